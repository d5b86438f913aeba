using System.Numerics;

namespace Redline.Desktop.Tests.Drawing;

public class PainterClipTests
{
    // A shape is left out only when all of it lies past one edge of a 540 x 960 view; anything touching it stays.
    [Theory]
    [InlineData(10f, 10f, 50f, 50f, false)]         // inside
    [InlineData(-40f, 10f, 5f, 50f, false)]         // across the left edge
    [InlineData(-40f, -80f, 600f, 1000f, false)]    // bigger than the view
    [InlineData(-40f, 10f, -1f, 50f, true)]         // left of it
    [InlineData(541f, 10f, 600f, 50f, true)]        // right of it
    [InlineData(10f, -90f, 50f, -0.5f, true)]       // above
    [InlineData(10f, 961f, 50f, 990f, true)]        // below (a panel slid off the bottom)
    [InlineData(540f, 960f, 560f, 980f, false)]     // touching the corner
    public void OnlyShapesWhollyOutsideTheViewAreLeftOut(float x0, float y0, float x1, float y1, bool outside)
    {
        Vector2[] quad = [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
        Assert.Equal(outside, Painter.OutsideView(quad, new Vector2(540f, 960f)));
    }

    [Fact]
    public void WithoutAViewSizeEverythingIsSent()
    {
        Vector2[] far = [new(-5000f, -5000f), new(-4000f, -5000f), new(-4000f, -4000f)];
        Assert.False(Painter.OutsideView(far, Vector2.Zero));
        Assert.True(Painter.OutsideView(far, new Vector2(540f, 960f)));
    }
}
