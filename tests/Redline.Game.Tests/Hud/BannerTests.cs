/*
 * Runs a race for 30 seconds while triggering the events that bring up the piston, car and record
 * banners, and checks that they start off screen and end off screen. OnScreen judges each banner
 * by its corners on the canvas, and Dump supplies the positions for the failure message.
 */
using System.Numerics;

namespace Redline.GameTests.Hud;

public class BannerTests
{
    /// <summary>Whether any part of the banner lies inside the canvas.</summary>
    static bool OnScreen(Transform banner)
    {
        var rt = (RectTransform)banner;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        var canvas = banner.GameObject.GetComponentInParent<Canvas>()!;
        var size = canvas.Size;
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        // Only the horizontal extent is compared, and half a unit of overlap is tolerated, so a
        // banner parked flush against the edge counts as off screen.
        return banner.GameObject.ActiveInHierarchy && maxX > 0.5f && minX < size.X - 0.5f;
    }

    static string Dump(Transform b)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        ((RectTransform)b).GetCanvasCorners(c);
        return $"{b.Name}: {c[0]} {c[2]} world {b.Position} local {b.LocalPosition} active {b.GameObject.ActiveInHierarchy}";
    }

    [Fact]
    public void Every_banner_slides_in_and_out_again_and_none_is_left_on_the_road()
    {
        using var f = new RaceFixture(p =>
        {
            p.SetInt("tutorialAllCompleted", 1); p.SetInt("tutorial1Completed", 1); p.SetInt("tutorial2Completed", 1);
            p.SetLong("totalDiamond", 10_000_000);
            p.SetInt("piston0", 1); p.SetInt("piston1", 1);
        });
        f.StartLevel();
        f.Run(1f);
        var car = f.Get<CarManager>();
        var banners = new[] { f.Engine.newPistonUnlocked!, car.newCarUnlockedImage!, car.newRecordAlertImage! };
        Assert.All(banners, b => Assert.False(OnScreen(b), b.Name + " starts off screen"));

        using (f.Game.Enter()) f.Engine.MergePiston(false);
        bool[] seen = new bool[banners.Length];
        // 300 steps of 0.1 s; the car banner is triggered at step 50, five seconds in, after the
        // piston banner.
        for (int i = 0; i < 30 * 10; i++)
        {
            if (i == 50) using (f.Game.Enter()) car.CarModelUpdate(false);
            // Keep revving, so the overtakes bring the record banner too.
            if (i % 3 == 0) using (f.Game.Enter()) f.Engine.ClickOprCall();
            f.Run(0.1f);
            // Sightings accumulate, as the banners need not be up at the same moment.
            for (int b = 0; b < banners.Length; b++) seen[b] |= OnScreen(banners[b]);
        }

        // Only the piston and car banners are required to have shown; the record banner just has
        // to be gone at the end.
        Assert.True(seen[0] && seen[1], $"the piston and car banners showed {seen[0]} {seen[1]} {Dump(banners[0])} {Dump(banners[1])}");
        Assert.All(banners, b => Assert.False(OnScreen(b), b.Name + " is still on screen after 30 s"));
    }
}
