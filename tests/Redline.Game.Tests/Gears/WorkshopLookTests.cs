/*
 * Measures how the workshop looks: contrast and depth of the level numbers, room around the "$"
 * labels, the state of upgrade buttons, drawing order and overlap with the frame rate label. Board
 * tests work in world units and read the scene frame by frame, while interface tests compare boxes
 * in canvas units. DrawIndex and DrawsUnder work out which of two elements is painted later, and
 * Drawn collects what is visible under a root. Scene objects are read inside Game.Enter, with
 * frames run outside it.
 */
using System.Numerics;
using Redline.GameTests.Hud;

namespace Redline.GameTests.Gears;

/// <summary>What the workshop shows stays readable and in its own place: level numbers, "$" labels, the upgrade rows, the labels on the race.</summary>
public class WorkshopLookTests
{
    /// <summary>
    /// Four lines of five points with no zero among them, so each point holds a gear.
    /// </summary>
    const string Full = "[[5,4,3,2,1],[1,2,3,4,5],[9,9,9,9,9],[2,2,2,2,2]]";

    [Fact]
    public void Every_gears_level_sits_on_a_light_cap_that_reads_dark_text()
    {
        using var w = new WorkshopFixture(p => { p.SetString("PistonSaveMatrix", Full); p.SetString("MergeAreaSaveArray", "[3,1,7]"); });
        using var _ = w.Game.Enter();
        var texts = new List<(TextMesh Text, Transform Gear)>();
        for (int k = 0; k < 4; k++)
            for (int s = 0; s < 5; s++)
                texts.Add((w.Point(k, s).gearLevelText!, w.Point(k, s).gearController!));
        foreach (var g in w.Game.FindObjectsOfType<MyGear>()) texts.Add((g.levelText!, g.Transform.Find("Model")!));
        // Four lines of five points and the three seeded cells make 23. The exact count keeps the
        // loop below from passing with gears left out.
        Assert.Equal(23, texts.Count);
        foreach (var (text, gear) in texts)
        {
            var model = gear.Find("GearModel")!;
            var cap = model.Find(WorkshopBuilder.LevelCapName);
            Assert.NotNull(cap);
            var mat = cap.GameObject.GetComponent<MeshRenderer>()!.Material!;
            // A ratio of 4.5 to 1 is the usual lower limit for readable body text.
            Assert.True(Contrast.Ratio(text.Color, mat.Color) >= 4.5f, $"level text on its cap: {Contrast.Ratio(text.Color, mat.Color):0.0}");
            // Wider than the digits, and between the gear and the number as the board's camera looks (along +z).
            float capRadius = cap.LossyScale.X * 0.5f;
            // Half the line height would just reach the digits' top and bottom; 0.6 leaves a rim
            // of the cap around them.
            Assert.True(capRadius >= text.LineHeight * text.Transform.LossyScale.Y * 0.6f, $"cap radius {capRadius}");
            float gearFront = model.GameObject.GetComponent<MeshRenderer>()!.Bounds.Min.Z;
            // The camera looks along +z, so a smaller z is nearer to it: the number comes first,
            // then the cap, then the gear's front. The gap of 0.01 keeps number and cap from
            // sharing a depth.
            Assert.True(cap.Position.Z < gearFront && text.Transform.Position.Z < cap.Position.Z - 0.01f);
        }
    }

    [Fact]
    public void A_pistons_dollar_label_stays_over_its_own_gear_clear_of_its_number_the_line_above_and_the_income()
    {
        using var w = new WorkshopFixture(p => { p.SetString("PistonSaveMatrix", Full); p.SetInt("gearIncomeLevel", 44); });
        var cam = w.Board.boardCamera!;
        Box pill;
        using (w.Game.Enter()) pill = Box.Of(w.Ui.totalMoneyIncomeText!.Transform.Parent!);
        // Hidden labels are asked for too, because a label that is off now may be shown in a later
        // frame.
        var labels = w.Game.FindObjectsOfType<GearMoneyLabel>(true);
        var longest = 0;
        int looked = 0;
        // Labels come and go as the pistons fire, so each frame of about eight seconds is looked
        // at, not a single moment.
        for (int f = 0; f < 60 * 8; f++)
        {
            w.F.Frames(1);
            using var _ = w.Game.Enter();
            foreach (var l in labels)
            {
                if (!l.GameObject.ActiveSelf || l.text == null) continue;
                looked++;
                longest = Math.Max(longest, l.text.Text.Length);
                var (c, size) = l.Extent;
                // Its point: the one whose square holds the label's centre.
                PistonObject? own = null;
                // Each point owns a rectangle one slot spacing wide and one line spacing high,
                // centred on it. These don't overlap, so at most one point fits; a label centred
                // outside them all leaves null and fails the assert after the loops.
                for (int k = 0; k < 4 && own == null; k++)
                    for (int s = 0; s < 5; s++)
                    {
                        var p = w.Point(k, s).Transform.Position;
                        if (MathF.Abs(c.X - p.X) < GearBoardBuilder.SlotSpacing / 2f && MathF.Abs(c.Y - p.Y) < GearBoardBuilder.LineSpacing / 2f) { own = w.Point(k, s); break; }
                    }
                Assert.NotNull(own);
                var at = own.Transform.Position;
                float x0 = c.X - size.X / 2f, x1 = c.X + size.X / 2f, y0 = c.Y - size.Y / 2f, y1 = c.Y + size.Y / 2f;
                Assert.True(x0 >= at.X - GearBoardBuilder.SlotSpacing / 2f && x1 <= at.X + GearBoardBuilder.SlotSpacing / 2f, $"label {l.text.Text} is {size.X:0.00} wide: it reaches the next point");
                // The label's lower edge must be at least a cap's radius above the point, as the
                // number sits on that cap.
                Assert.True(y0 >= at.Y + GearBoardBuilder.LevelCapRadius, $"label {l.text.Text} covers its gear's number");
                // The gear of the line above starts a tooth's length under its own square's edge.
                Assert.True(y1 <= at.Y + GearBoardBuilder.LineSpacing - GearBoardBuilder.SlotSpacing / 2f - 0.1f, $"label {l.text.Text} reaches the line above");
                // Nor the line's multiplier badge at the top right of the last point.
                var badge = w.Board.machines[2 * own.myIndex.x].Transform.Find("Multiplier" + own.myIndex.x)?.Find("Badge")?.GameObject.GetComponent<MeshRenderer>()?.Bounds;
                // A missing machine part or badge makes the lookup null; it fails here, so a
                // renamed object can't quietly switch the overlap check off.
                Assert.NotNull(badge);
                var bb = badge.Value;
                    // Two rectangles overlap just when their ranges cross on both axes, so one
                    // axis apart is enough to pass.
                    Assert.False(x0 < bb.Max.X && bb.Min.X < x1 && y0 < bb.Max.Y && bb.Min.Y < y1, $"label {l.text.Text} covers the multiplier badge");
                var top = cam.WorldToScreenPoint(new Vector3(c.X, y1, c.Z));
                var canvas = ((RectTransform)w.Ui.totalMoneyIncomeText!.Transform).Canvas!;
                // The label lives in the world and the pill in a canvas, so the label's top centre
                // goes from world to screen to canvas before the two are compared. It passes when
                // it is below the pill or to either side of it.
                var inCanvas = canvas.ScreenToCanvas(new Vector2(top.X, top.Y));
                Assert.True(inCanvas.Y < pill.Y0 || inCanvas.X < pill.X0 || inCanvas.X > pill.X1, $"label {l.text.Text} reaches the income pill");
            }
        }
        // These two guard the test itself: with few labels seen, or only short ones, the checks
        // above would have passed without meeting the hard cases.
        Assert.True(looked > 100, $"{looked} labels seen");
        Assert.True(longest >= 6, $"the longest label was {longest} characters");
    }

    [Fact]
    public void At_the_last_level_an_upgrade_button_says_MAX_instead_of_standing_empty()
    {
        // 44 is the last level for gear speed. The other upgrades are left unseeded, which lets
        // the same test show that they keep their prices.
        using var w = new WorkshopFixture(p => p.SetInt("gearSpeedLevel", 44));
        using (w.Game.Enter()) w.Ui.checkButtonsActive();
        using var _ = w.Game.Enter();
        var maxed = w.Ui.gearSpeedButton!.Transform.Find(GearUIManager.MaxedLabel)!.GameObject;
        Assert.True(maxed.ActiveSelf);
        Assert.Equal("MAX", maxed.GetComponent<Text>()!.Value);
        Assert.False(w.Ui.gearSpeedPriceBadge!.ActiveSelf);
        Assert.False(w.Ui.gearSpeedPriceText!.GameObject.ActiveSelf);
        // The others, below their last level, show their prices and no mark.
        Assert.False(w.Ui.gearIncomeButton!.Transform.Find(GearUIManager.MaxedLabel)!.GameObject.ActiveSelf);
        Assert.True(w.Ui.gearIncomePriceText!.GameObject.ActiveSelf);
    }

    /// <summary>The place of <paramref name="t"/> in its canvas's drawing order (later draws over earlier).</summary>
    static int DrawIndex(Transform t)
    {
        // Climbs to the topmost parent and numbers the tree from there, a parent before its
        // children and the children in order. With a root holding A and B, and A holding A1, the
        // numbers are root 0, A 1, A1 2, B 3. Starting above the canvas shifts the numbers but
        // keeps their order within it.
        var root = t;
        while (root.Parent != null) root = root.Parent;
        int i = 0, found = -1;
        void Walk(Transform n) { if (n == t) found = i; i++; for (int k = 0; k < n.ChildCount; k++) Walk(n.GetChild(k)); }
        Walk(root);
        return found;
    }

    /// <summary>Whether <paramref name="a"/> is drawn before <paramref name="b"/>: by their canvases' order, then by their order in the canvas.</summary>
    static bool DrawsUnder(Transform a, Transform b)
    {
        var ca = ((RectTransform)a).Canvas!;
        var cb = ((RectTransform)b).Canvas!;
        // Two canvases with equal sort order count as not under, whichever way round they are
        // asked, so a tie fails the test.
        if (ca != cb) return ca.SortOrder < cb.SortOrder;
        return DrawIndex(a) < DrawIndex(b);
    }

    [Fact]
    public void The_race_screens_gear_label_and_the_workshops_offers_draw_under_the_panels()
    {
        using var w = new WorkshopFixture(open: false);
        using var _ = w.Game.Enter();
        var spot = GearMoneyInfoForRace.instance!.spawnPoint!;
        var saves = w.Game.FindObjectOfType<SavesPanel>(true)!;
        var ui = UIManager.Instance!;
        foreach (var panel in new[] { saves.Transform, saves.confirm!.Transform, ui.settingsArea!.Transform, ui.giveUpConfirm!.Transform })
            Assert.True(DrawsUnder(spot, panel), $"the gear label draws over {panel.GameObject.Name}");
        var upgrade = w.Ui.upgradePanel!.Transform;
        foreach (var offer in new[] { GearRewardManager.instance!.gearAutoClickOfferButton!, GearRewardManager.instance.gearIncomeX2OfferButton!, GearRewardManager.instance.addGearOfferButton! })
            Assert.True(DrawsUnder(offer.Transform, upgrade), $"{offer.GameObject.Name} draws over the upgrade panel");
    }

    /// <summary>Every text and image on show under <paramref name="root"/>, full-screen holders and shades aside.</summary>
    static List<(string Name, Box Box)> Drawn(Transform root)
    {
        var found = new List<(string, Box)>();
        void Walk(Transform t)
        {
            // Hidden objects end the walk for all below them, and so do nearly transparent groups
            // on the next line.
            if (!t.GameObject.ActiveSelf) return;
            if (t.GameObject.GetComponent<CanvasGroup>() is { Alpha: < 0.05f }) return;
            var b = Box.Of(t);
            // Both sides must be large to count as a full-screen holder. Such an object is left
            // out of the list, but its children are still visited.
            bool fill = b.X1 - b.X0 >= 1000f && b.Y1 - b.Y0 >= 1500f;
            // Takes a text with at least one character, or an enabled image whose own alpha is
            // above 0.05.
            if (!fill && (t.GameObject.GetComponent<Text>() is { } tx && tx.Value.Length > 0 || t.GameObject.GetComponent<Image>() is { Enabled: true } im && im.Color.a > 0.05f))
                found.Add((t.GameObject.Name, b));
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(root);
        return found;
    }

    [Fact]
    public void The_development_frame_rate_label_covers_nothing_on_the_race_or_the_workshop()
    {
        // The scene is not loaded yet, because the development flag below has to be set before the
        // scene starts.
        using var f = new RaceFixture(p => { p.SetInt("tutorialAllCompleted", 1); p.SetInt("pitButtonOpened", 1); p.SetInt("gearTutorialCompleted", 1); }, load: false);
        using (f.Game.Enter())
        {
            f.Game.Application.IsDevelopment = true;
            f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        }
        f.StartLevel();
        f.Run(1f);
        Box fps;
        using (f.Game.Enter()) fps = Box.Of(f.Game.FindObjectOfType<FPSGUIText>()!.Transform);
        using (f.Game.Enter())
            foreach (var (name, box) in Drawn(UIManager.Instance!.gameMenu!.Transform))
                Assert.False(fps.Overlaps(box), $"the frame rate {fps} covers the race's {name} {box}");
        using (f.Game.Enter()) f.Get<GameChangeController>().OpenTheGearGame();
        f.Run(2f);
        using (f.Game.Enter())
        {
            // Makes sure that the workshop is really open; otherwise the loop below might look at
            // a screen that isn't showing.
            Assert.Equal(1, f.Get<GameChangeController>().currentGame);
            foreach (var (name, box) in Drawn(GearManager.instance!.hudRoot!.Transform))
                Assert.False(fps.Overlaps(box), $"the frame rate {fps} covers the workshop's {name} {box}");
        }
    }
}
