/*
 * Checks tweens that carry an object along a curve through waypoints: even speed, easing over the
 * length, the choice of start point, facing and yoyo loops. Each test builds a game and one
 * object, starts TweenPath, advances time in known frames and compares positions with values
 * worked out from length and duration.
 */
using System.Numerics;

namespace Redline.Runtime.Tests.Tweening;

public class PathTweenTests
{
    /// <summary>
    /// The gaps are uneven (2, 8 and about 8.06 units), so giving each segment the same time would
    /// show up as uneven speed.
    /// </summary>
    static readonly Vector3[] Corner = { new(0, 0, 0), new(2, 0, 0), new(2, 0, 8), new(10, 1, 8) };

    [Fact]
    public void MovesAtConstantSpeedAlongTheCurveAndEndsOnTheLastPoint()
    {
        var g = new Game();
        var car = new GameObject(g, "car");
        car.Transform.TweenPath(Corner, 2f, resolution: 20).SetEase(Ease.Linear);
        var seen = new List<Vector3> { car.Transform.Position };
        // 40 frames of 0.05 s cover the 2 s exactly. With the starting position that makes 41
        // samples and 40 steps.
        for (int i = 0; i < 40; i++) { Frames.Advance(g, 0.05f); seen.Add(car.Transform.Position); }

        var steps = new List<float>();
        for (int i = 1; i < seen.Count; i++) steps.Add(Vector3.Distance(seen[i - 1], seen[i]));
        float mean = steps.Average();
        Assert.All(steps, s => Assert.InRange(s, mean * 0.95f, mean * 1.05f));
        Assert.Equal(Corner[^1], car.Transform.Position);
        // The curve goes through every waypoint.
        foreach (var p in Corner) Assert.True(seen.Min(s => Vector3.Distance(s, p)) < mean, $"missed {p}");
    }

    [Fact]
    public void EaseMapsTimeToAFractionOfThePathLength()
    {
        var g = new Game();
        var car = new GameObject(g, "car");
        car.Transform.TweenPath(new[] { Vector3.Zero, new Vector3(10, 0, 0) }, 1f);
        Frames.Advance(g, 0.5f);
        Assert.Equal(7.5f, car.Transform.Position.X, 3);   // out-quad at half time is three quarters of the way
    }

    [Fact]
    public void AnObjectAwayFromTheFirstPointStartsFromWhereItIs()
    {
        var g = new Game();
        var car = new GameObject(g, "car");
        car.Transform.Position = new Vector3(-6, 0, 0);
        var path = new[] { new Vector3(0, 0, 0), new Vector3(6, 0, 0) };
        car.Transform.TweenPath(path, 1.2f).SetEase(Ease.Linear);
        // The route is now 18 units from -12 to 6 in 1.2 s, or 15 units a second. After 0.001 s
        // the car has moved 0.015, and after 0.8 s it has moved 12 and is at x = 0.
        car.Transform.Position = new Vector3(-12, 0, 0);   // where it is when the tween starts counts
        Frames.Advance(g, 0.001f);
        Assert.True(Vector3.Distance(new Vector3(-12, 0, 0), car.Transform.Position) < 0.05f, $"{car.Transform.Position}");
        Frames.Advance(g, 0.799f);                                    // two thirds of 18 units
        Assert.Equal(0f, car.Transform.Position.X, 1);
        Frames.Advance(g, 0.4f);
        Assert.Equal(path[^1], car.Transform.Position);
    }

    [Fact]
    public void LookAheadTurnsTheObjectAlongThePath()
    {
        var g = new Game();
        var car = new GameObject(g, "car");
        var path = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 20), new Vector3(20, 0, 20) };
        car.Transform.TweenPath(path, 3f, resolution: 15, lookAhead: 0.01f).SetEase(Ease.Linear);
        Vector3 prev = car.Transform.Position;
        for (int i = 0; i < 30; i++)
        {
            Frames.Advance(g, 0.1f);
            Vector3 now = car.Transform.Position;
            // The last frame is left out here; the facing at the end is checked after the loop
            // against +X, the direction from the third point to the fourth.
            if (i < 29)
            {
                // A dot product above 0.95 allows about 18 degrees between the facing and the step
                // just taken, which leaves room for the bend within one frame.
                float facing = Vector3.Dot(car.Transform.Forward, Vector3.Normalize(now - prev));
                Assert.True(facing > 0.95f, $"frame {i}: forward {car.Transform.Forward}, moving {now - prev}");
            }
            prev = now;
        }
        Assert.Equal(1f, Vector3.Dot(car.Transform.Forward, Vector3.UnitX), 2);
    }

    [Fact]
    public void AYoyoPathComesBackToTheStart()
    {
        var g = new Game();
        var car = new GameObject(g, "car");
        car.Transform.TweenPath(Corner, 1f).SetLoops(2, LoopType.Yoyo);
        TweenValueTests.Play(g, 2f);
        Assert.Equal(Corner[0], car.Transform.Position);
    }
}
