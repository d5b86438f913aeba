/*
 * Checks the load test that clones one gear many times in an outward spiral. Spiral builds a gear
 * train, adds a PerformanceTest pointed at its first gear and runs one frame, after which the
 * tests inspect the clones' positions, count and drive links.
 */
using System.Numerics;
using Redline.GameTests.Gears;

namespace Redline.GameTests.Debug;

public class PerformanceTestTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it.
    /// </summary>
    static (GearRig Rig, PerformanceTest Test) Spiral(int count)
    {
        var rig = GearRig.Train(12);
        PerformanceTest t;
        using (rig.Game.Enter())
            t = new GameObject(rig.Game, "Load").AddComponent(new PerformanceTest { machine = rig.Machine, gearToTest = rig.Gears[0], numberOfInstances = count });
        rig.Frames(1);
        return (rig, t);
    }

    [Fact]
    public void FourInstancesAreThreeClonesDownThenLeftThenUp()
    {
        var (rig, t) = Spiral(4);
        using var _ = rig;
        // The count includes the test gear itself, so 4 asked for means 3 clones.
        Assert.Equal(3, t.instances.Count);
        var p0 = rig.Gears[0].Transform.Position;
        var p = t.instances.Select(g => g.Transform.Position).ToArray();
        Assert.True(p[0].Y < p0.Y - 0.5f && MathF.Abs(p[0].X - p0.X) < 1e-3f, "first clone below the test gear");
        Assert.True(p[1].X < p[0].X - 0.5f && MathF.Abs(p[1].Y - p[0].Y) < 1e-3f, "second left of the first");
        Assert.True(p[2].Y > p[1].Y + 0.5f && MathF.Abs(p[2].X - p[1].X) < 1e-3f, "third above the second");
        // The clones form a chain in which the first is driven by the test gear and the third by
        // the second.
        Assert.Same(rig.Gears[0], t.instances[0].DrivenBy);
        Assert.Same(t.instances[1], t.instances[2].DrivenBy);
    }

    /// <summary>
    /// Counts below 1 are raised to 1 in the field itself, which leaves the test gear alone with no
    /// clones.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(-3, 1, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(10, 10, 9)]
    public void TheCountIsKeptExactly(int asked, int countAfter, int clones)
    {
        var (rig, t) = Spiral(asked);
        using var _ = rig;
        Assert.Equal(countAfter, t.numberOfInstances);
        Assert.Equal(clones, t.instances.Count);
    }

    [Fact]
    public void TheSpiralWindsOutwardWithoutOverlap()
    {
        var (rig, t) = Spiral(10);
        using var _ = rig;
        // The test gear is put in front of its 9 clones, so overlaps with it are caught too: 10
        // gears, 45 pairs.
        var all = t.instances.Select(g => g.Transform.Position).Prepend(rig.Gears[0].Transform.Position).ToArray();
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
                Assert.True(Vector3.Distance(all[i], all[j]) > 0.5f, $"gears {i} and {j} overlap");
    }
}
