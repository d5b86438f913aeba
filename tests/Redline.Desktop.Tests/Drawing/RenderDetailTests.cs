/*
 * Pins the quality levels at which RenderDetail thins particles and drops fog, and the names under
 * which ContentCatalog finds the spiral load test.
 */
namespace Redline.Desktop.Tests.Drawing;

public class RenderDetailTests
{
    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(1, 2, true)]
    [InlineData(2, 1, true)]
    [InlineData(5, 1, true)]
    public void LowerQualityDrawsFewerParticlesAndNoFog(int quality, int stride, bool fog)
    {
        Assert.Equal(stride, RenderDetail.ParticleStride(quality));
        Assert.Equal(fog, RenderDetail.Fog(quality));
    }

    [Theory]
    [InlineData("spiral", 1000)]
    [InlineData("spiral-4", 4)]
    [InlineData("spiral-10000", 10000)]
    [InlineData("spiral-0", 0)]
    [InlineData("spiral-x", 0)]
    [InlineData("spiral--3", 0)]
    [InlineData("spiral-999999", 0)]
    public void TheSpiralLoadTestIsNamedWithItsGearCount(string name, int count)
    {
        var c = ContentCatalog.Find(name);
        // A count of 0 marks a name that must find nothing. The bare "spiral" is expected to come
        // back under its full name, "spiral-1000".
        if (count == 0) Assert.Null(c);
        else Assert.Equal("spiral-" + count, c!.Name);
    }
}
