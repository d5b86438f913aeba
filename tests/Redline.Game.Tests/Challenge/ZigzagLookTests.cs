/*
 * Drives the duel picked by bossCounter 3 by calling the boss's two steps directly, and checks the
 * result through the game's camera. One test advances frame by frame, projecting the corners of
 * the car's bounds to the screen and comparing its footprint with the boss's child objects. The
 * other samples the hint's hand and compares its direction with the car's movement on screen. Both
 * set a 540 by 960 screen before the duel starts, since the projected positions depend on it.
 */
using System.Numerics;

namespace Redline.GameTests.Challenge;

/// <summary>The zigzag as the player sees it: the car framed in both lanes and never inside a convoy car.</summary>
public class ZigzagLookTests
{
    /// <summary>
    /// Joins the bounds of the visible renderers below the object, and returns null when none
    /// qualifies, which callers treat as nothing to check.
    /// </summary>
    static Bounds? Around(GameObject go)
    {
        Bounds? all = null;
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsVisible) continue;
            var b = r.Bounds;
            // Bounds shorter than 0.001 across hold no real shape, and joining them could stretch
            // the box toward a stray point.
            if (b.Size.LengthSquared() < 1e-6f) continue;
            all = all is { } a ? a.Encapsulate(b) : b;
        }
        return all;
    }

    static IEnumerable<Vector3> Corners(Bounds b)
    {
        // The three bits of i choose min or max for X, Y and Z: i = 5 gives max X, min Y, max Z.
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_car_stays_in_view_in_both_lanes_and_clear_of_the_convoy(bool win)
    {
        using var d = new Duel(bossCounter: 3);
        using (d.F.Game.Enter()) { d.F.Game.Screen.Width = 540; d.F.Game.Screen.Height = 960; }
        d.Overtake();
        d.F.Run(0.2f);
        BossCar4 boss;
        using (d.F.Game.Enter()) boss = d.Cm.currentBossCopy!.GetComponent<BossCar4>()!;
        var cam = d.F.Game.FindObjectOfType<CameraFollow>()!.GetComponent<Camera>()!;
        int steps = 0, frames = 0;
        float outerSeen = 0f;
        // At most 840 frames, so a duel that never ends cannot hang the test.
        for (int i = 0; i < 60 * 14 && d.Cm.challengeStarted; i++)
        {
            // A swipe as soon as the next hint asks for it; losing means waiting out the limit after two.
            using (d.F.Game.Enter())
            {
                // At most one step is taken per frame, and only while its hint is active. When
                // losing, both branches close after two steps and the car stays where the second
                // one left it.
                if (boss.swipeRight!.ActiveSelf && (win || steps < 2)) { boss.Step1(); steps++; }
                else if (boss.swipeLeft!.ActiveSelf && (win || steps < 2)) { boss.Step2(); steps++; }
            }
            d.F.Frames(1);
            using var _ = d.F.Game.Enter();
            var model = CarManager.instance!.ActiveCarObject!;
            if (Around(model) is not { } car) continue;
            frames++;
            // Keeps the lowest local X reached, which is compared with the outer lane at the end.
            outerSeen = MathF.Min(outerSeen, model.Transform.LocalPosition.X);
            foreach (var c in Corners(car))
            {
                var s = cam.WorldToScreenPoint(c);
                // Only the sides are checked, not the top and bottom; a positive Z means the
                // corner lies in front of the camera.
                Assert.True(s.X >= 0f && s.X <= 540f && s.Z > 0f, $"frame {i}: the car's corner {c} is off screen at x {s.X:0}");
            }
            for (int k = 0; k < boss.Transform.ChildCount; k++)
            {
                var other = boss.Transform.GetChild(k).GameObject;
                if (Around(other) is not { } o) continue;
                // The footprints collide only if they overlap on both X and Z. Height is ignored,
                // and edges that merely touch do not count: 0..2 beside 2..4 is clear.
                bool hit = car.Min.X < o.Max.X && o.Min.X < car.Max.X && car.Min.Z < o.Max.Z && o.Min.Z < car.Max.Z;
                Assert.False(hit, $"frame {i}: the car {car.Min.X:0.0}..{car.Max.X:0.0} x {car.Min.Z:0.0}..{car.Max.Z:0.0} drives into {other.Name} {o.Min.X:0.0}..{o.Max.X:0.0} x {o.Min.Z:0.0}..{o.Max.Z:0.0}");
            }
        }
        // Guards against an empty pass: both lanes must have been asked for and the car seen in
        // over 200 frames.
        Assert.True(steps >= 2 && frames > 200, $"steps {steps}, frames {frames}");
        Assert.True(outerSeen <= BossCar4.OuterLaneX + 0.01f, "the car never reached the outer lane");
    }

    [Fact]
    public void Each_hint_animates_a_swipe_toward_the_side_its_step_takes_the_car()
    {
        using var d = new Duel(bossCounter: 3);
        using (d.F.Game.Enter()) { d.F.Game.Screen.Width = 540; d.F.Game.Screen.Height = 960; }
        d.Overtake();
        d.F.Run(3.3f);
        BossCar4 boss;
        using (d.F.Game.Enter()) boss = d.Cm.currentBossCopy!.GetComponent<BossCar4>()!;
        var cam = d.F.Game.FindObjectOfType<CameraFollow>()!.GetComponent<Camera>()!;
        // The order matters, because the second hint is expected only after Step1 has been taken
        // and the 1.2 s below have passed.
        foreach (bool first in new[] { true, false })
        {
            GameObject hint;
            float carBefore;
            using (d.F.Game.Enter())
            {
                hint = first ? boss.swipeRight! : boss.swipeLeft!;
                Assert.True(hint.ActiveSelf, (first ? "first" : "second") + " hint not shown");
                carBefore = cam.WorldToScreenPoint(CarManager.instance!.ActiveCarObject!.Transform.Position).X;
            }
            // The hand sweeps one way, again and again.
            var xs = new List<float>();
            for (int i = 0; i < 8; i++) { d.F.Run(0.1f); using (d.F.Game.Enter()) xs.Add(hint.Transform.Find("Hand")!.LocalPosition.X); }
            // Samples 0 and 6 lie 0.6 s apart. The sign gives the sweep's direction, and the 150
            // minimum rejects a hand that barely moves.
            float sweep = xs[6] - xs[0];
            Assert.True(MathF.Abs(sweep) > 150f, $"the hand moved {sweep:0}");
            using (d.F.Game.Enter()) { if (first) boss.Step1(); else boss.Step2(); }
            d.F.Run(1.2f);
            float carAfter;
            using (d.F.Game.Enter()) carAfter = cam.WorldToScreenPoint(CarManager.instance!.ActiveCarObject!.Transform.Position).X;
            // The car swerves on screen the way the hand swept (the camera leans after it, but less far).
            Assert.True(MathF.Sign(carAfter - carBefore) == MathF.Sign(sweep), $"hand swept {sweep:0}, car went {carAfter - carBefore:0}");
        }
    }
}
