/*
 * Checks punch and shake tweens, which swing a value around its start and must bring it back
 * there. The punch tests work out when each swing ends and sample the scale at those times, or
 * sample densely and track the lowest value. The shake tests measure the angle from the starting
 * rotation with AngleBetween, and compare whole runs made from equal and different seeds.
 */
using System.Numerics;

namespace Redline.Runtime.Tests.Tweening;

public class PunchShakeTests
{
    [Theory]
    // vibrato, duration, elasticity, punch; N = max(2, ⌊vibrato × duration⌋), T = 1 + … + N;
    // the first swing ends at duration/T on +punch, the second at 3·duration/T on −punch·e·(N−2)/(N−1)
    [InlineData(10, 0.5f, 0.5f, 0.5f, 1.5f, 0.8125f)]   // N 5, T 15
    [InlineData(7, 0.5f, 0.5f, 0.2f, 1.2f, 0.95f)]      // N 3, T 6
    [InlineData(1, 1f, 1f, 0.5f, 1.5f, 1f)]             // N 2, T 3: the second swing is the return
    public void PunchSwingsFollowGrowingSegmentsWithFallingStrength(int vibrato, float duration, float elasticity,
        float punch, float firstPeak, float secondPeak)
    {
        var g = new Game();
        var go = new GameObject(g, "gear");
        go.Transform.TweenPunchScale(new Vector3(punch), duration, vibrato, elasticity);
        // Repeats the segment count from the table. For vibrato 7 over 0.5 s, 3.5 is floored to 3
        // and total is 6, so the first swing ends at 0.5/6 s.
        int n = Math.Max(2, (int)MathF.Floor(vibrato * duration));
        float total = n * (n + 1) / 2f;
        Frames.Advance(g, duration / total);
        Assert.Equal(firstPeak, go.Transform.LocalScale.X, 4);
        // The second segment is twice as long as the first, so this stops at 3·duration/total. For
        // the first row the scale there is 1 − 0.5 × 0.5 × 3/4 = 0.8125.
        Frames.Advance(g, 2f * duration / total);
        Assert.Equal(secondPeak, go.Transform.LocalScale.Y, 4);
    }

    [Theory]
    [InlineData(10, 0.5f, 1f)]
    [InlineData(7, 0.5f, 0.5f)]
    [InlineData(10, 0.7f, 0f)]
    [InlineData(0, 0.3f, 0f)]
    public void PunchEndsExactlyAtTheStartAndWithoutElasticityNeverCrossesIt(int vibrato, float duration, float elasticity)
    {
        var g = new Game();
        var go = new GameObject(g, "gear");
        var start = new Vector3(100f, 100f, 100f);
        go.Transform.LocalScale = start;
        go.Transform.TweenPunchScale(start * 0.2f, duration, vibrato, elasticity);
        float lowest = float.MaxValue;
        // 90 frames of 1/120 s make 0.75 s, more than the longest duration in the table (0.7 s),
        // so each row has finished by the end of the loop.
        for (int i = 0; i < 90; i++)
        {
            Frames.Advance(g, 1f / 120f);
            lowest = MathF.Min(lowest, go.Transform.LocalScale.X);
        }
        // Compared without tolerance: the tween has to write the start itself at the end, not a
        // sum that has drifted from it.
        Assert.Equal(start, go.Transform.LocalScale);
        if (elasticity == 0f) Assert.True(lowest >= start.X, $"went down to {lowest}");
        else Assert.True(lowest < start.X, "an elastic punch swings to the other side");
    }

    [Fact]
    public void ShakeRotationStaysWithinItsStrengthAndEndsExactlyAtTheStart()
    {
        var g = new Game(new GameOptions { Seed = 5 });
        var cam = new GameObject(g, "camera");
        var start = Euler.ToQuaternion(15f, 30f, 0f);
        cam.Transform.LocalRotation = start;
        // Read back so that the later comparisons use the rotation as the transform reports it.
        start = cam.Transform.LocalRotation;
        cam.Transform.TweenShakeRotation(2f, 0.33f, 15, 90f, fadeOut: true);
        float widest = 0f;
        for (int i = 0; i < 40; i++)
        {
            Frames.Advance(g, 1f / 100f);
            widest = MathF.Max(widest, AngleBetween(start, cam.Transform.LocalRotation));
        }
        // The strength of 2 holds per axis, so three axes together can reach about 2·√3 = 3.46
        // degrees. The lower bound shows that the camera did shake.
        Assert.InRange(widest, 0.5f, 2f * MathF.Sqrt(3f) + 0.01f);
        var end = cam.Transform.LocalRotation;
        // q and −q are the same rotation, hence the absolute value. The X and W checks below also
        // fix the sign.
        Assert.True(Math.Abs(Quaternion.Dot(start, end)) > 1f - 1e-6f, $"ended at {end}, started at {start}");
        Assert.Equal(start.X, end.X, 6);
        Assert.Equal(start.W, end.W, 6);
    }

    [Fact]
    public void ShakeUsesTheGamesRandomSourceSoASeedRepeatsIt()
    {
        static List<Quaternion> Run(int seed)
        {
            // Each run gets its own game, so its random source starts afresh from the seed and is
            // not moved on by an earlier run.
            var g = new Game(new GameOptions { Seed = seed });
            var cam = new GameObject(g, "camera");
            cam.Transform.TweenShakeRotation(new Vector3(2f, 2f, 0f), 0.5f, 10, 90f);
            var seen = new List<Quaternion>();
            for (int i = 0; i < 10; i++) { Frames.Advance(g, 0.05f); seen.Add(cam.Transform.LocalRotation); }
            return seen;
        }
        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
    }

    static float AngleBetween(Quaternion a, Quaternion b)
    {
        // Rounding can push the dot product just above 1, where Acos returns NaN. The absolute
        // value picks the shorter of the two equivalent angles.
        float d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(d) * Mathf.Rad2Deg;
    }
}
