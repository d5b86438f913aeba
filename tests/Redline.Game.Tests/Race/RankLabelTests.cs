/*
 * Checks when an opponent's rank label (NearFade) may be seen and how large it gets. Each test
 * spawns cars through OpponentCars, places them relative to the main camera, runs frames so the
 * label can update its scale and alpha, and then reads those. Covered are size and the top band at
 * several distances, giving way to an overtake amount drawn at the same spot, and two labels that
 * overlap. Positions are set inside Game.Enter, while frames run outside it.
 */
using System.Numerics;

namespace Redline.GameTests.Race;

public class RankLabelTests
{
    /// <summary>An opponent placed <paramref name="ahead"/> units in front of the camera, then one frame run.</summary>
    static (NearFade Label, Camera Cam) CarAhead(RaceFixture f, float ahead, float side)
    {
        f.StartLevel();
        var spawner = f.Get<OpponentCars>();
        Camera cam;
        using (f.Game.Enter())
        {
            // SpawnOpr refuses while the spawn point is taken, so it is freed first; otherwise
            // spawned[^1] would not be a new car.
            SpawnPoint.instance!.isFree = true;
            spawner.SpawnOpr();
            cam = f.Game.Render.MainCamera!;
            // The camera looks down at the road, so its forward is flattened and normalized to
            // make the distance run along the ground.
            var fwd = cam.Transform.Forward with { Y = 0f };
            var car = spawner.spawned[^1];
            car.Transform.Position = new Vector3(cam.Transform.Position.X + side, 0f, cam.Transform.Position.Z) + Vector3.Normalize(fwd) * ahead;
        }
        // The label works out its scale and alpha during a frame, so the values read before this
        // one would belong to the spawn position.
        f.Frames(1);
        return (spawner.spawned[^1].GetComponentInChildren<NearFade>()!, cam);
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(12f)]
    [InlineData(25f)]
    [InlineData(60f)]
    [InlineData(150f)]
    public void A_rank_label_stays_small_and_out_of_the_top_band(float ahead)
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        var (label, cam) = CarAhead(f, ahead, -2f);
        using var _ = f.Game.Enter();
        float scale = label.Transform.LocalScale.X;
        var centre = label.Transform.Position;
        // Depth is measured along the view axis, not as straight distance, because perspective
        // size depends only on it.
        float depth = Vector3.Dot(centre - cam.Transform.Position, cam.Transform.Forward);
        // At depth d the view is 2·d·tan(fov/2) high. With a 60° field of view and depth 10 that
        // is about 11.5 units, so a label 0.5 high would take about 4.3% of the screen.
        float share = label.labelHeight * scale / (2f * depth * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f));
        Assert.True(share <= label.maxScreenHeight * 1.02f, $"label takes {share:P1} of the screen's height");
        // Its digits stay well under the HUD's rank.
        var rank = f.Get<CarManager>().raceCountText!;
        // Digits fill 64/110 of the label's height, and the HUD's font size is taken against a
        // 1920-high layout, so both become shares of the screen height and can be compared.
        float labelDigits = share * 64f / 110f, rankDigits = rank.FontSize / 1920f;
        Assert.True(labelDigits < 0.6f * rankDigits, $"label digits {labelDigits:P1}, rank {rankDigits:P1}");

        float alpha = label.group!.Alpha;
        var top = cam.WorldToScreenPoint(centre + new Vector3(0f, label.labelHeight * scale * 0.5f, 0f));
        float fromTop = 1f - top.Y / cam.PixelHeight;
        // These two checks bind only where they apply: a label reaching into the top band, or
        // nearer than fadeTo, must be fully hidden. At other distances alpha is left open here,
        // and the next test covers the visible case.
        if (fromTop < label.topBand) Assert.Equal(0f, alpha);
        if (depth < label.fadeTo) Assert.Equal(0f, alpha);
    }

    [Fact]
    public void A_label_at_a_readable_distance_is_shown()
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        var (label, _) = CarAhead(f, 22f, -2f);
        using var __ = f.Game.Enter();
        Assert.True(label.group!.Alpha > 0.5f, $"alpha {label.group.Alpha}");
    }

    /// <summary>Moves the car so that its label's centre is seen at <paramref name="pixel"/> (origin lower left).</summary>
    static void PutLabelAt(RaceFixture f, GameObject car, NearFade label, Vector2 pixel)
    {
        using var _ = f.Game.Enter();
        var cam = f.Game.Render.MainCamera!;
        // The label hangs at a fixed offset from the car, so aiming the label and subtracting the
        // offset gives the car's position.
        var offset = label.Transform.Position - car.Transform.Position;
        var eye = cam.Transform.Position;
        var ray = cam.ScreenToWorldPoint(new Vector3(pixel, 1f)) - eye;
        // Finds where the ray through the pixel crosses the label's present height, which keeps
        // the car's own height unchanged. With the eye at 10, the label at 2 and ray.Y at −0.5, t
        // is (2 − 10) / −0.5 = 16. The ray must not be level, or this divides by zero.
        float t = (car.Transform.Position.Y + offset.Y - eye.Y) / ray.Y;
        car.Transform.Position = eye + ray * t - offset;
    }

    [Fact]
    public void A_label_steps_back_while_an_overtake_amount_is_shown_over_it_and_comes_back_after()
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        f.StartLevel();
        var ui = f.Get<UIManager>();
        var spawner = f.Get<OpponentCars>();
        GameObject car;
        Vector2 pixel;
        using (f.Game.Enter())
        {
            SpawnPoint.instance!.isFree = true;
            spawner.SpawnOpr();
            car = spawner.spawned[^1];
            // Where an amount's icon and digits are drawn when it has the spot to itself.
            var spot = (RectTransform)ui.infoMoneyParentSample!;
            var canvas = spot.Canvas!;
            // The drawn part sits at the left of the payoff box, so its centre lies left of the
            // box's centre by half the unused width. If 60% were drawn, the shift would be 20% of
            // the box width.
            var centre = spot.LocalToCanvas(new Vector2(-UIManager.PayoffBox.X * (1f - UIManager.PayoffDrawnShare) * 0.5f, 0f));
            var cam = f.Game.Render.MainCamera!;
            // Canvas units become screen pixels through the share of the canvas size, because
            // PutLabelAt expects pixels.
            pixel = centre / canvas.Size * new Vector2(cam.PixelWidth, cam.PixelHeight);
        }
        var label = car.GetComponentInChildren<NearFade>()!;
        // Car and camera both move in a frame, so the car is put back before each one to keep the
        // label under the same pixel while its alpha fades.
        void Hold(int frames) { for (int i = 0; i < frames; i++) { PutLabelAt(f, car, label, pixel); f.Frames(1); } }
        Hold(12);
        Assert.True(label.group!.Alpha > 0.5f, $"alone, the label is shown: alpha {label.group.Alpha}");

        using (f.Game.Enter()) ui.SpawnInfoMoneyParent(1f, false);
        Hold(12);
        Assert.True(label.group.Alpha < 0.05f, $"under the amount, alpha {label.group.Alpha}");
        // The car still has its rank; only the look changed.
        using (f.Game.Enter()) Assert.Equal(car.GetComponent<OpponentCar>()!.txt!.Value, CarManager.GetRankText(car.GetComponent<OpponentCar>()!.raceCount));

        // Long enough for the amount to disappear and for the label to fade in again; the spot
        // stays the same, so only the amount's absence can bring it back.
        Hold(90);
        Assert.True(label.group.Alpha > 0.5f, $"once the amount is gone, alpha {label.group.Alpha}");
    }

    [Theory]
    [InlineData(21f, 2f, 0f, true)]   // close in one lane, far up the road: the farther label would sit on the nearer one
    [InlineData(21f, 1f, 0f, true)]
    [InlineData(21f, 2f, 6f, false)]  // side by side in two lanes: both are read
    [InlineData(15f, 6f, 0f, false)]  // well apart in one lane
    public void Of_two_cars_whose_labels_meet_only_the_nearer_one_is_shown(float ahead, float gap, float side, bool farHidden)
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        f.StartLevel();
        var spawner = f.Get<OpponentCars>();
        GameObject near, far;
        using (f.Game.Enter())
        {
            // The spawn point is freed before each spawn, or the second car would be refused and
            // spawned[^2] would not be the first of this pair.
            for (int i = 0; i < 2; i++) { SpawnPoint.instance!.isFree = true; spawner.SpawnOpr(); }
            (near, far) = (spawner.spawned[^2], spawner.spawned[^1]);
        }
        void Place()
        {
            using var _ = f.Game.Enter();
            var cam = f.Game.Render.MainCamera!;
            var fwd = Vector3.Normalize(cam.Transform.Forward with { Y = 0f });
            var basePos = new Vector3(cam.Transform.Position.X - 3f, 0f, cam.Transform.Position.Z);
            near.Transform.Position = basePos + fwd * ahead;
            // Gap pushes the second car farther up the road and side moves it across, so the rows
            // can tell overlap by depth from cars standing in different lanes.
            far.Transform.Position = basePos + fwd * (ahead + gap) + new Vector3(side, 0f, 0f);
        }
        // Both cars are put back before each frame, which holds the gap constant while the alphas
        // reach their final values.
        for (int i = 0; i < 20; i++) { Place(); f.Frames(1); }
        var nearLabel = near.GetComponent<OpponentCar>()!.rankLabel!;
        var farLabel = far.GetComponent<OpponentCar>()!.rankLabel!;
        Assert.True(nearLabel.group!.Alpha > 0.5f, $"nearer label alpha {nearLabel.group.Alpha}");
        if (farHidden) Assert.True(farLabel.group!.Alpha < 0.05f, $"farther label alpha {farLabel.group.Alpha}");
        else Assert.True(farLabel.group!.Alpha > 0.5f, $"farther label alpha {farLabel.group.Alpha}");
    }
}
