/*
 * Measures widgets as boxes in canvas units while a race runs, and fails when they overlap, leave
 * the canvas or are drawn in the wrong order. Small helpers find what is visible at the moment:
 * the notice, the floating amounts, a widget's place in the drawing. Because these widgets move
 * and fade, most tests advance in short steps and measure again at each one. They also count what
 * they saw, so a widget that never appeared cannot make a test pass.
 */
using System.Numerics;
using Redline.GameTests.Challenge;

namespace Redline.GameTests.Hud;

/// <summary>What shares the middle of the race screen: notices, hints, floating amounts, the tap ring and the duel's texts.</summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Starts a level with the tutorial marked as done, and runs half a second before anything is
    /// measured.
    /// </summary>
    static RaceFixture Racing()
    {
        var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        f.StartLevel();
        f.Run(0.5f);
        return f;
    }

    /// <summary>The not-ready notice on show (its card as it rises), if any.</summary>
    static Box? AdNotice(RaceFixture f)
    {
        // The first active child is the notice on show, and its own first child is the card that
        // moves.
        var spot = f.Get<AdManager>().adNotReadyParent!;
        for (int i = 0; i < spot.ChildCount; i++)
            if (spot.GetChild(i).GameObject.ActiveSelf) return Box.Of(spot.GetChild(i).GetChild(0));
        return null;
    }

    [Fact]
    public void A_notice_and_the_tap_hints_never_share_a_spot()
    {
        using var f = Racing();
        var ui = f.Get<UIManager>();
        var tut = f.Get<TutorialControl>();
        Box idleHint, tutorialHint;
        using (f.Game.Enter())
        {
            ui.tapToSpeed!.GameObject.SetActive(true);
            tut.tapToSpeedUp!.SetActive(true);
            // The hints are measured once, before the notices start; later steps compare against
            // these fixed boxes.
            idleHint = Box.Of(ui.tapToSpeed);
            tutorialHint = Box.Of(tut.tapToSpeedUp.Transform);
            // Both kinds of notice are raised together, the ad manager's and the HUD's, so each
            // step can check up to two.
            AdManager.Instance!.AdNotReady();
            ui.ShowNotice("Ad is not ready");
        }
        int looked = 0;
        for (int step = 0; step < 16; step++)
        {
            f.Frames(1);
            using (f.Game.Enter())
            {
                var notices = new List<Box>();
                if (AdNotice(f) is { } shown) notices.Add(shown);
                if (ui.notice!.GameObject.ActiveSelf) notices.Add(Box.Of(ui.notice));
                foreach (var n in notices)
                {
                    looked++;
                    Assert.False(n.Overlaps(idleHint), $"notice {n} covers the tap hint {idleHint}");
                    Assert.False(n.Overlaps(tutorialHint), $"notice {n} covers the tutorial's hint {tutorialHint}");
                    Assert.True(n.Inside(Box.CanvasOf(ui.tapToSpeed.Transform)), $"notice {n} leaves the screen");
                }
            }
            f.Run(0.1f);
        }
        // Sixteen steps must give at least sixteen sightings, so notices that vanish early or
        // never show fail the test.
        Assert.True(looked >= 16, $"the notices were on show {looked} times");
    }

    /// <summary>Where <paramref name="t"/> comes in the drawing: its canvas's order, then its place in that canvas's tree.</summary>
    static (int Canvas, int Index) DrawnAt(Transform t)
    {
        var canvas = ((RectTransform)t).Canvas!;
        int index = 0, found = -1;
        // Numbers the tree with each parent before its children and siblings in order: the root is
        // 0, its first child 1, that child's child 2, the next sibling 3. An object outside the
        // tree keeps -1.
        void Walk(Transform n) { if (n == t) found = index; index++; for (int i = 0; i < n.ChildCount; i++) Walk(n.GetChild(i)); }
        Walk(canvas.Transform);
        return (canvas.SortOrder, found);
    }

    /// <summary>The last of <paramref name="t"/> and everything under it to be drawn.</summary>
    static (int Canvas, int Index) LastDrawnOf(Transform t)
    {
        while (t.ChildCount > 0) t = t.GetChild(t.ChildCount - 1);
        // Following the last child down to a leaf gives the highest number in the subtree, as
        // parents and earlier siblings are numbered first.
        return DrawnAt(t);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the HUD's own notice, when the pooled one cannot be had
    public void A_notice_is_drawn_over_an_open_pop_up(bool hudNotice)
    {
        var d = new ReturningDevice(TimeSpan.FromHours(2), money: 1000);
        using var f = d.Launch();
        f.Run(2f);
        var pm = f.Get<PopUpManager>();
        var ads = f.Get<AdManager>();
        Transform notice;
        using (f.Game.Enter())
        {
            // The offer for the two hours away may already be open by now; it is opened by hand
            // only if not.
            if (pm.activePopUp != pm.offlineIncomeOFfer) Assert.True(pm.OpenOfflineIncomeOffer());
            // Without its text the ad manager cannot use its pooled notice, and the HUD's notice
            // has to appear instead.
            if (hudNotice) ads.adNotReadyText = null;
            ads.AdNotReady();
        }
        f.Frames(2);
        using (f.Game.Enter())
        {
            // The pop-up must still be open, or the drawing order below would prove nothing.
            Assert.Same(pm.offlineIncomeOFfer, pm.activePopUp);
            notice = hudNotice ? f.Get<UIManager>().notice!.Transform : ads.adNotReadyParent!.GetChild(0);
            Assert.True(notice.GameObject.ActiveInHierarchy);
            var popUp = pm.offlineIncomeOFfer!.cg.Transform;
            // Tuples compare the canvas order first and the tree index second: (1, 3) comes after
            // (0, 40), and (0, 41) after (0, 40).
            Assert.True(DrawnAt(notice).CompareTo(LastDrawnOf(popUp)) > 0,
                $"the notice ({DrawnAt(notice)}) is drawn before the pop-up's last part ({LastDrawnOf(popUp)})");
        }
    }

    /// <summary>The drawn part (icon and digits) of every floating amount on show.</summary>
    static List<Box> Amounts(RaceFixture f)
    {
        var spot = f.Get<UIManager>().infoMoneyParentSample!;
        var found = new List<Box>();
        using var _ = f.Game.Enter();
        for (int i = 0; i < spot.ChildCount; i++)
        {
            var amount = spot.GetChild(i);
            // Pooled amounts that are inactive or almost transparent are skipped, since nobody can
            // see them overlap.
            if (!amount.GameObject.ActiveSelf || amount.GameObject.GetComponent<CanvasGroup>()!.Alpha < 0.05f) continue;
            var b = Box.Of(amount.GetChild(0));
            // Only the drawn share of the width is kept, from the left edge: with a share of 0.6,
            // a box from 100 to 200 would end at 160.
            found.Add(b with { X1 = b.X0 + (b.X1 - b.X0) * UIManager.PayoffDrawnShare });
        }
        return found;
    }

    /// <summary>
    /// The gap is the time between two amounts. A short one has more of them in the air together, a
    /// long one follows each further along its rise.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    public void Floating_amounts_stay_whole_on_screen_as_they_pop_in_and_rise(float gap)
    {
        using var f = Racing();
        var ui = f.Get<UIManager>();
        Box screen;
        using (f.Game.Enter()) screen = Box.CanvasOf(ui.infoMoneyParentSample!);
        int seen = 0;
        for (int n = 0; n < 16; n++)
        {
            using (f.Game.Enter()) ui.SpawnInfoMoneyParent(123456f, n % 2 == 0);
            for (float t = 0f; t < gap; t += 0.05f)
            {
                // Measuring every 0.05 seconds catches an amount that leaves the screen only
                // briefly while popping in.
                f.Run(0.05f);
                foreach (var a in Amounts(f))
                {
                    seen++;
                    Assert.True(a.Inside(screen), $"amount {a} is cut off by the screen's edge {screen}");
                }
            }
        }
        Assert.True(seen > 16);
    }

    [Fact]
    public void Floating_amounts_keep_off_the_offer_column_while_it_shows()
    {
        using var f = Racing();
        var ui = f.Get<UIManager>();
        int seen = 0;
        for (int n = 0; n < 14; n++)
        {
            // The column as it shows while a video is ready (the ad manager would hide it without one).
            using (f.Game.Enter())
            {
                ui.offerButtonsParent!.GameObject.SetActive(true);
                ui.offerButtonsParent.Alpha = 1f;
                ui.SpawnInfoMoneyParent(1f, true);
            }
            f.Frames(1);
            var buttons = new List<Box>();
            using (f.Game.Enter())
            {
                var col = ui.offerButtonsParent!.Transform;
                for (int k = 0; k < col.ChildCount; k++)
                {
                    var b = col.GetChild(k);
                    // Every button is forced on, so the amounts are held against the full column
                    // and not just the offers that happen to show.
                    b.GameObject.SetActive(true);
                    if (b.GameObject.GetComponent<CanvasGroup>() is { } g) g.Alpha = 1f;
                    buttons.Add(Box.Of(b));
                }
            }
            Assert.NotEmpty(buttons);
            foreach (var a in Amounts(f))
            {
                seen++;
                foreach (var b in buttons) Assert.False(a.Overlaps(b), $"amount {a} lies under the offer button {b}");
            }
        }
        Assert.True(seen > 14);
    }

    static OpponentCar[] SpawnCars(RaceFixture f, int n)
    {
        var cars = new List<OpponentCar>();
        using (f.Game.Enter())
            for (int i = 0; i < n; i++)
            {
                // The spawn point is marked free before each car, as the cars are wanted at once
                // and not as the road clears. The result is whatever the spawned list holds, which
                // may not be n cars, so the caller checks the length.
                SpawnPoint.instance!.isFree = true;
                f.Get<OpponentCars>().SpawnOpr();
            }
        using (f.Game.Enter())
            foreach (var go in f.Get<OpponentCars>().spawned) cars.Add(go.GetComponent<OpponentCar>()!);
        return cars.ToArray();
    }

    static void Pass(RaceFixture f, OpponentCar car)
    {
        using var _ = f.Game.Enter();
        // Hands the car's collider straight to the race counter's trigger, so a pass is counted
        // without driving past the car.
        f.Game.FindObjectOfType<RaceCounterDedector>()!.OnTriggerEnterForTest(car.GetComponent<BoxCollider>()!);
    }

    [Fact]
    public void No_floating_amount_covers_the_duels_countdown()
    {
        using var d = new Duel(rank: 903);
        var cars = SpawnCars(d.F, 6);
        // Five cars are needed: three to start the duel and two to pass during the countdown.
        Assert.True(cars.Length >= 5);
        // Two passes just before the threshold, one that reaches it, and more while the countdown runs.
        Pass(d.F, cars[0]);
        d.F.Run(0.2f);
        Pass(d.F, cars[1]);
        d.F.Run(0.2f);
        // Amounts from the first passes must still be floating when the countdown begins, or the
        // overlap that matters is not tested.
        Assert.NotEmpty(Amounts(d.F));
        Pass(d.F, cars[2]);
        Assert.True(d.Cm.challengeStarted);
        var countdown = d.Cm.countdownText!;
        int looked = 0;
        for (int i = 0; i < 30; i++)
        {
            // Cars 3 and 4 are passed about 0.5 and 1.2 seconds into the countdown, adding new
            // amounts while the digits show.
            if (i is 5 or 12) Pass(d.F, cars[i == 5 ? 3 : 4]);
            d.F.Run(0.1f);
            using (d.F.Game.Enter())
                if (!countdown.GameObject.ActiveInHierarchy) continue;
            looked++;
            Box digits;
            using (d.F.Game.Enter()) digits = Box.Of(countdown);
            foreach (var a in Amounts(d.F)) Assert.False(a.Overlaps(digits), $"amount {a} covers the countdown {digits}");
        }
        // Steps with the countdown hidden are skipped above, so 25 of the 30 must have seen it.
        Assert.True(looked >= 25, $"the countdown was seen {looked} times");
    }

    [Fact]
    public void An_open_pop_up_covers_the_tap_ring_and_the_road_still_shows_it()
    {
        using var f = Racing();
        var pm = f.Get<PopUpManager>();
        var ring = f.Game.FindObjectOfType<PressRing>()!;
        var p = pm.bonusPistonForLevelStarted!;
        using (f.Game.Enter()) { f.Get<AdManager>().isSdkInitialized = true; Assert.True(pm.PopUpOpen(p, false)); }
        f.Run(1.5f);
        Vector2 onCard;
        using (f.Game.Enter())
        {
            // The claim button's parent stands for the card. Its centre is turned from canvas
            // units into a screen point, which is what the input takes.
            var b = Box.Of(p.claimButton!.Transform.Parent!);
            var canvas = ((RectTransform)p.claimButton.Transform).Canvas!;
            onCard = canvas.CanvasToScreen(new Vector2((b.X0 + b.X1) / 2f, (b.Y0 + b.Y1) / 2f));
        }
        f.Game.Input.Press(onCard);
        f.Frames(1);
        f.Game.Input.Release();
        f.Frames(1);
        // No press came before this one, so every slot must still have the infinite age of a ring
        // that has not opened.
        using (f.Game.Enter())
            for (int i = 0; i < ring.rings.Length; i++) Assert.True(float.IsPositiveInfinity(ring.AgeOf(i)), "a ring opened over the pop-up");

        using (f.Game.Enter()) pm.PopUpClose(false);
        f.Run(1f);
        f.Game.Input.Press(new Vector2(f.Game.Screen.Width * 0.5f, f.Game.Screen.Height * 0.45f));
        f.Frames(1);
        f.Game.Input.Release();
        f.Frames(1);
        // Any slot will do, so the check does not depend on which ring takes the press.
        using (f.Game.Enter()) Assert.Contains(Enumerable.Range(0, ring.rings.Length), i => !float.IsPositiveInfinity(ring.AgeOf(i)));
    }
}
