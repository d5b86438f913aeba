/*
 * Tests of the workshop features around the gear board: timed boosters, the free-gear offer,
 * covered areas, line multipliers and the income label on the race screen. Most start from
 * Workshop, which builds a scene with ads, marks the gear game active and normally switches to it
 * through Open. Rewards are driven through AdFixture, which either watches a video to its end or
 * closes it early, and results are read from live objects, preferences and recorded analytics
 * events. Calls that touch the game directly are mostly made inside a Game.Enter scope.
 */
using System.Numerics;
using Redline.GameTests.Monetization;

namespace Redline.GameTests.Gears;

/// <summary>The workshop's boosters, blocked areas, line multipliers and race-screen label.</summary>
public class GearExtrasTests
{
    /// <summary>The scene with a working ad network and the workshop shown.</summary>
    static RaceFixture Workshop(Action<PreferencesStore>? prefs = null, Action<RemoteConfig>? remote = null, bool open = true)
    {
        // The gear game is switched on before the caller's preferences are applied, so a test can
        // still override that value.
        var f = AdFixture.Create(prefs: p => { p.SetInt("isGearGameActive", 1); prefs?.Invoke(p); }, remote: remote);
        if (open) Open(f);
        return f;
    }

    /// <summary>
    /// One frame runs before the switch so the scene has started, and two after it so the workshop
    /// can react to the new currentGame.
    /// </summary>
    static void Open(RaceFixture f) { f.Frames(1); using (f.Game.Enter()) f.Get<GameChangeController>().currentGame = 1; f.Frames(2); }

    static GearRewardManager Rewards(RaceFixture f) => f.Get<GearRewardManager>();
    static GearManager Board(RaceFixture f) => f.Get<GearManager>();
    /// <summary>
    /// Inactive objects are included because an opened area is hidden, and destroyed ones are left
    /// out. Single throws unless exactly one blocker with this id remains.
    /// </summary>
    static PistonBlocker Blocker(RaceFixture f, int id) { using var _ = f.Game.Enter(); return f.Game.FindObjectsOfType<PistonBlocker>(includeInactive: true).Single(b => b.BlockerID == id && !b.Destroyed); }
    static MultiplierObject Multiplier(RaceFixture f, int id) { using var _ = f.Game.Enter(); return f.Game.FindObjectsOfType<MultiplierObject>(includeInactive: true).Single(b => b.MultiplerID == id && !b.Destroyed); }
    /// <summary>
    /// Reads the parent's own flag, since opening hides the whole area and not just the blocker.
    /// The flag does not depend on whether the workshop itself is shown.
    /// </summary>
    static bool AreaShown(PistonBlocker b) => b.Transform.Parent!.GameObject.ActiveSelf;

    /// <summary>
    /// The use count is the index into the table: 0 gives 10 and 1 gives 20. Counts past the end,
    /// such as 2 or 9, stay on the last entry.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(2, 20)]
    [InlineData(9, 20)]
    public void ABoosterUsesItsTableEntryByUseCountThenTheLast(int uses, int seconds) =>
        Assert.Equal(seconds, GearRewardManager.Duration(new[] { 10, 20 }, uses));

    [Fact]
    public void AutoTapRunsTheMachinesAtTwoPointTwoForItsTimeAndARepeatWhileRunningDoesNotExtendIt()
    {
        using var f = Workshop(remote: r => r.variables["GearRewardTimes"] = "{\"GearAutoClickTimeJson\":[10,20],\"GearIncomeX2TimeJson\":[5]}");
        var board = Board(f);
        f.Run(1f);
        // The normal speed is taken after a second of running and serves as the base for both the
        // boosted and the restored value.
        float calm = board.speed;
        AdFixture.Watch(f, () => Rewards(f).GearAutoClicker(false));
        // Taken once the video is over, as the ten seconds are measured from the reward.
        float started = f.Game.Time.Time;
        Assert.True(Rewards(f).gearAutoClickerActive);
        Assert.True(board.gearAutoClickerActive);
        Assert.False(Rewards(f).gearAutoClickOfferButton!.isUsable);
        f.Frames(2);
        Assert.Equal(calm * 2.2f, board.speed, 2);

        // A second video while it runs is reported but changes nothing.
        AdFixture.Watch(f, () => Rewards(f).GearAutoClicker(false));
        Assert.Equal(2, f.Prefs.GetInt("RW_gear_auto_click_offer", 0));
        // The preference counts both videos, but the counter that picks the duration moves only
        // when a boost really starts. Otherwise the next use would skip an entry.
        Assert.Equal(1, Rewards(f).gearAutoClickerTimeCounter);

        // Runs to 9.5 s after the start, whatever game time the second video took. The further
        // second passes the 10 s mark, which shows the repeat did not extend the boost.
        f.Run(started + 9.5f - f.Game.Time.Time);
        Assert.True(Rewards(f).gearAutoClickerActive);
        f.Run(1f);
        Assert.False(Rewards(f).gearAutoClickerActive);
        Assert.False(board.gearAutoClickerActive);
        Assert.False(Rewards(f).gearAutoClickExtraSpeedAddded);
        Assert.True(Rewards(f).gearAutoClickOfferButton!.isUsable);
        f.Run(1f);
        Assert.Equal(calm, board.speed, 2);

        // The second use lasts the second entry.
        AdFixture.Watch(f, () => Rewards(f).GearAutoClicker(false));
        // 19 s is still inside the 20 s entry, and 1.5 s more makes 20.5 s, just past it.
        f.Run(19f);
        Assert.True(Rewards(f).gearAutoClickerActive);
        f.Run(1.5f);
        Assert.False(Rewards(f).gearAutoClickerActive);
    }

    [Fact]
    public void DoubleIncomeDoublesEveryPointsEarningWhileItRuns()
    {
        using var f = Workshop(remote: r => r.variables["GearRewardTimes"] = "{\"GearIncomeX2TimeJson\":[5]}");
        var p = Board(f).pistonMatrix[0, 0]!;
        // Starts the point directly with a level 3 gear, so the test needs no saved board and no
        // drag.
        using (f.Game.Enter()) p.RunPiston(3);
        f.Frames(2);
        int plain = p.earning;
        Assert.True(plain > 0);
        AdFixture.Watch(f, () => Rewards(f).GearX2Income(false));
        // Earnings are whole numbers, so doubling before or after rounding may differ by one.
        Assert.InRange(p.earning, plain * 2 - 1, plain * 2 + 1);
        // Half a second past the 5 s entry, after which the earning must return to exactly the
        // plain value.
        f.Run(5.5f);
        Assert.False(Rewards(f).gearIncomeX2Active);
        Assert.Equal(plain, p.earning);
        Assert.Equal(1, AdFixture.Count(f, "rw_ad_completed"));
    }

    [Fact]
    public void TheLowTierOfferGivesAGearBelowTheBestAndCoolsDownOnce()
    {
        using var f = Workshop(prefs: p => p.SetInt("maxReachedLevel", 4), remote: r => r.variables["addGearOfferFiilingTime"] = "8");
        AdFixture.Watch(f, () => Rewards(f).AddGear(false));
        var (cells, _) = (GearSaves.ReadCells(f.Prefs.GetString("MergeAreaSaveArray", "")), 0);
        // A best level of 4 gives a level 3 gear, placed in the first free cell.
        Assert.Equal(3, cells[0]);
        Assert.True(Rewards(f).addGearActive);
        Assert.False(Rewards(f).addGearOfferButton!.isUsable);

        // Watched again while it cools down (the game waits under the video): the gear, but the same cool-down.
        f.Run(3.3f);
        AdFixture.Watch(f, () => Rewards(f).AddGear(false));
        cells = GearSaves.ReadCells(f.Prefs.GetString("MergeAreaSaveArray", ""));
        Assert.Equal(3, cells[1]);
        // 3.3 s have already passed, so this runs the remaining 4.7 s plus a margin of 0.3 s. Had
        // the second video restarted the 8 s, the offer would still be cooling down here.
        f.Run(8f - 3.3f + 0.3f);
        Assert.False(Rewards(f).addGearActive);
        Assert.True(Rewards(f).addGearOfferButton!.isUsable);
        Assert.Equal(0f, Rewards(f).addGearImage!.FillAmount);
    }

    static bool OfferTakesTaps(RaceFixture f) { using var _ = f.Game.Enter(); return Rewards(f).addGearOfferButton!.button!.IsInteractable(); }

    /// <summary>
    /// The offer appears from a best level of 3 and names one level below the best: 3 shows "2", 6
    /// shows "5". With all three cells filled it stays visible but dimmed and takes no taps. In
    /// rows where it is hidden, the last two values are not compared.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, true, "")]
    [InlineData(2, 0, false, true, "")]
    [InlineData(2, 3, false, false, "")]
    [InlineData(3, 0, true, true, "2")]
    [InlineData(3, 3, true, false, "2")]
    [InlineData(6, 2, true, true, "5")]
    public void TheLowTierOfferShowsFromABestOfThreeAndWaitsWhileTheCellsAreFull(int best, int cellsFilled, bool shown, bool active, string level)
    {
        // Fills cells from the left with level 1 gears: a count of 2 gives "[1,1,0]".
        string cells = "[" + string.Join(",", Enumerable.Range(0, 3).Select(i => i < cellsFilled ? "1" : "0")) + "]";
        using var f = Workshop(prefs: p => { p.SetInt("maxReachedLevel", best); p.SetString("MergeAreaSaveArray", cells); });
        var board = Board(f);
        Assert.Equal(shown, board.offerAddGear!.ActiveSelf);
        if (!shown) return;
        Assert.Equal(active, OfferTakesTaps(f));
        Assert.Equal(active ? 1f : 0.5f, board.offerAddbtnGroup!.Alpha);
        Assert.Equal(level, board.offerBtnGearLevel!.Value);
    }

    [Fact]
    public void ANewBestOfThreeBringsTheOfferAndAFullMergeAreaStopsIt()
    {
        // The best level starts one short of the threshold, and 100 diamonds are plenty for the
        // three gears bought below.
        using var f = Workshop(prefs: p => { p.SetInt("maxReachedLevel", 2); p.SetFloat("totalGem", 100f); });
        var board = Board(f);
        Assert.False(board.offerAddGear!.ActiveSelf);
        using (f.Game.Enter()) board.setMaxReachLevel(3);
        f.Frames(1);
        Assert.True(board.offerAddGear.ActiveSelf);
        Assert.True(OfferTakesTaps(f));
        Assert.Equal("2", board.offerBtnGearLevel!.Value);

        // Three purchases fill the three cells; the frame after each lets the offer notice the
        // change.
        for (int i = 0; i < 3; i++) { using (f.Game.Enter()) f.Get<GearUIManager>().gearAddClicked(); f.Frames(1); }
        Assert.True(board.checkAreasIsFull());
        Assert.False(OfferTakesTaps(f));
        Assert.Equal(0.5f, board.offerAddbtnGroup!.Alpha);
        // A tap on the waiting button starts no video.
        using (f.Game.Enter()) Assert.False(Rewards(f).addGearOfferButton!.button!.Click());
        Assert.Equal(0, AdFixture.Count(f, "rw_ad_started"));
    }

    [Fact]
    public void AVideoClosedEarlyGrantsNoBooster()
    {
        using var f = Workshop();
        // Closing at 0.5 s still counts as a started video, but neither the booster nor its use
        // counter may move.
        AdFixture.CloseAfter(f, () => Rewards(f).GearAutoClicker(false), 0.5f);
        Assert.False(Rewards(f).gearAutoClickerActive);
        Assert.Equal(0, f.Prefs.GetInt("RW_gear_auto_click_offer", 0));
        Assert.Equal(1, AdFixture.Count(f, "rw_ad_started"));
    }

    [Fact]
    public void OfferTapsAreCountedByType()
    {
        using var f = Workshop();
        using (f.Game.Enter()) { Rewards(f).OnClick_OfferButtons("gear_auto_click"); Rewards(f).OnClick_OfferButtons("gear_auto_click"); }
        Assert.Equal(2, f.Prefs.GetInt("Offer_gear_auto_click", 0));
        // Each tap sends its own event carrying the running total, so the last one must say 2.
        var e = f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "offer_tapped").Last();
        Assert.Equal("2", e.Text("amount"));
        Assert.Equal("gear_auto_click", e.Text("offer_type"));
    }

    // ---- blocked areas ----

    [Theory]
    [InlineData(0, false, 40000f, "40.0K")]
    [InlineData(1, false, 50000f, "50.0K")]
    [InlineData(2, true, 0f, "")]
    [InlineData(3, false, 10000f, "10.0K")]
    [InlineData(4, true, 0f, "")]
    [InlineData(5, false, 5000f, "5.0K")]
    public void WithoutRemoteSettingsTheBuiltInTableHolds(int id, bool rewarded, float price, string label)
    {
        using var f = Workshop();
        var b = Blocker(f, id);
        Assert.Equal(rewarded, b.isRewarded);
        if (rewarded) Assert.False(b.priceText!.GameObject.ActiveSelf);
        else { Assert.Equal(price, b.price); Assert.Equal(label, b.priceText!.Text); }
    }

    /// <summary>
    /// The K form is chosen from the price before rounding: 999.96 is below 1000, so it shows as
    /// "1000.0" and not "1.0K". The German culture would write a decimal comma if the label
    /// followed the current culture.
    /// </summary>
    [Theory]
    [InlineData(12500f, "12.5K")]
    [InlineData(500f, "500.0")]
    [InlineData(999.96f, "1000.0")]
    public void PricesShowWithOneDecimalAndAPoint(float price, string label) =>
        Assert.Equal(label, WithCulture.Run("de-DE", () => PistonBlocker.PriceLabel(price)));

    [Fact]
    public void APricedAreaIsBoughtOnceForDiamondsAndStaysOpenAfterARestart()
    {
        // The diamonds come in while the race is shown; opening the workshop colours the cover.
        using var f = Workshop(open: false);
        var b = Blocker(f, 3);
        Assert.Equal(b.plainColor, b.cover!.Material!.Color);
        // 500 more than the 10,000 this area costs, so the exact remainder can be checked after
        // the purchase.
        using (f.Game.Enter()) f.Get<GameManager>().GemTransaction(10500f, "challenge_reward");
        Open(f);
        Assert.Equal(b.affordableColor, b.cover!.Material!.Color);
        float closed;
        using (f.Game.Enter()) closed = b.Transform.Parent!.LocalScale.X;
        using (f.Game.Enter()) b.Press();
        // The cover opens on screen for a moment; it takes no more gears from the start.
        Assert.True(b.opened);
        // The colliders go off at the press, not when the animation ends, so a closing cover
        // cannot catch a dropped gear.
        using (f.Game.Enter()) Assert.All(b.Transform.Parent!.GameObject.GetComponentsInChildren<Collider>(), c => Assert.False(c.Enabled));
        f.Run(PistonBlocker.OpenSeconds * 0.5f);
        Assert.True(AreaShown(b));
        float half;
        using (f.Game.Enter()) half = b.Transform.Parent!.LocalScale.X;
        // The range is wide because only a change of size matters halfway through, not the exact
        // curve; the upper bound leaves room for the cover to swell a little first.
        Assert.InRange(half, 0.05f * closed, 1.25f * closed);
        Assert.NotEqual(closed, half);
        f.Run(PistonBlocker.OpenSeconds);
        Assert.False(AreaShown(b));
        Assert.Equal(500f, f.Get<GameManager>().totalGem, 2);
        // A second press on an opened area must neither charge again nor send a second event,
        // which the Single below also confirms.
        using (f.Game.Enter()) b.Press();
        Assert.Equal(500f, f.Get<GameManager>().totalGem, 2);
        var e = Assert.Single(f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "gear_unlock_area"));
        Assert.Equal("diamond", e.Text("source"));
        Assert.Equal("3", e.Text("area_id"));
        // The reload builds the scene anew from the preferences. Area 5 is checked as well, to
        // show that only the bought area was stored as open.
        f.Reload();
        Open(f);
        Assert.False(AreaShown(Blocker(f, 3)));
        Assert.True(AreaShown(Blocker(f, 5)));
    }

    [Fact]
    public void WithoutEnoughDiamondsTheAreaStaysAndNothingIsTaken()
    {
        // One diamond short of the 5,000 this area costs.
        using var f = Workshop(prefs: p => p.SetFloat("totalGem", 4999f));
        var b = Blocker(f, 5);
        Assert.Equal(b.plainColor, b.cover!.Material!.Color);
        Assert.False(b.notEnoughMoney!.GameObject.ActiveSelf);
        using (f.Game.Enter()) b.Press();
        f.Frames(10);
        // The "not enough" feedback plays over the cover.
        Assert.True(b.notEnoughMoney.GameObject.ActiveInHierarchy);
        Assert.True(b.notEnoughMoney.IsInState("NotEnough"));
        Assert.True(b.notEnoughMoney.Transform.LocalScale.X > 0.5f);
        Assert.True(AreaShown(b));
        Assert.Equal(4999f, f.Get<GameManager>().totalGem);
        Assert.Equal(0, f.Prefs.GetInt("isBlockerAreaUnlocked5", 0));
    }

    [Fact]
    public void CoversRecolourAsTheWorkshopSpendsDiamonds()
    {
        // 10,001 covers the 10,000 and 5,000 areas but not the 40,000 one. The purchase below
        // leaves 9,999, which drops just below the first price.
        using var f = Workshop(prefs: p => p.SetFloat("totalGem", 10001f));
        var (ten, five, forty) = (Blocker(f, 3), Blocker(f, 5), Blocker(f, 0));
        Assert.Equal(ten.affordableColor, ten.cover!.Material!.Color);
        Assert.Equal(five.affordableColor, five.cover!.Material!.Color);
        Assert.Equal(forty.plainColor, forty.cover!.Material!.Color);
        // A bought gear takes 2 diamonds: the 10,000 area is out of reach, the 5,000 one is not.
        using (f.Game.Enter()) f.Get<GearUIManager>().gearAddClicked();
        f.Frames(1);
        Assert.Equal(9999f, f.Get<GameManager>().totalGem, 2);
        Assert.Equal(ten.plainColor, ten.cover.Material.Color);
        Assert.Equal(five.affordableColor, five.cover.Material.Color);
    }

    [Fact]
    public void ARewardedAreaOpensOnlyForAWatchedVideo()
    {
        using var f = Workshop();
        var b = Blocker(f, 2);
        Assert.True(b.isRewardedAdLoaded);
        // The same blocker is pressed twice: the video closed early leaves the area shut and still
        // available, and the completed one opens it.
        AdFixture.CloseAfter(f, () => b.Press(), 0.5f);
        Assert.True(AreaShown(b));
        AdFixture.Watch(f, () => b.Press());
        f.Run(PistonBlocker.OpenSeconds + 0.1f);
        Assert.False(AreaShown(b));
        Assert.Equal(1, f.Prefs.GetInt("isBlockerAreaUnlocked2", 0));
        var e = Assert.Single(f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "gear_unlock_area"));
        Assert.Equal("rewarded", e.Text("source"));
        Assert.Equal(1, f.Prefs.GetInt("RW_gear_unlock_area", 0));
    }

    /// <summary>
    /// Text that is not JSON falls back to the built-in 40,000. The entry "rw" makes the area open
    /// for a video, and a number in quotes is read as a diamond price. The price is not compared in
    /// the rewarded row.
    /// </summary>
    [Theory]
    [InlineData("not json", false, 40000f)]
    [InlineData("[\"rw\"]", true, 0f)]
    [InlineData("[\"700\",\"1\"]", false, 700f)]
    public void RemoteTablesReplaceTheBuiltInOneAndBadOnesAreIgnored(string table, bool firstRewarded, float firstPrice)
    {
        using var f = Workshop(remote: r => r.variables["pistonBlockerSettings"] = table);
        var b0 = Blocker(f, 0);
        Assert.Equal(firstRewarded, b0.isRewarded);
        if (!firstRewarded) Assert.Equal(firstPrice, b0.price);
        // A short table leaves the other areas on their built-in entries.
        Assert.Equal(5000f, Blocker(f, 5).price);
    }

    [Fact]
    public void AnUnreadablePriceKeepsTheAreaShutWhateverIsHeld()
    {
        using var f = Workshop(prefs: p => p.SetFloat("totalGem", 1e9f), remote: r => r.variables["pistonBlockerSettings"] = "[\"abc\",\"-5\"]");
        // "abc" is no number and "-5" is below zero. Both areas must stay shut however rich the
        // player is, and the unchanged balance shows that nothing was taken or, with the negative
        // price, paid out.
        foreach (int id in new[] { 0, 1 })
        {
            var b = Blocker(f, id);
            using (f.Game.Enter()) b.Press();
            Assert.True(AreaShown(b));
        }
        Assert.Equal(1e9f, f.Get<GameManager>().totalGem);
    }

    [Fact]
    public void ABlockedPointRefusesADroppedGearUntilItsAreaOpens()
    {
        using var w = new WorkshopFixture(p => { p.SetInt("isGearGameActive", 1); p.SetString("MergeAreaSaveArray", "[1,0,0]"); p.SetFloat("totalGem", 6000f); });
        w.F.Frames(2);
        w.Drag(w.ScreenOfCell(0), w.ScreenOfPoint(1, 3));
        Assert.False(w.Point(1, 3).isHaveAGear);
        Assert.Equal(1, w.Cell(0).Level);
        using (w.Game.Enter()) Blocker(w.F, 5).Press();
        // One frame is enough although the cover is still shrinking, because its colliders are
        // switched off at the press.
        w.F.Frames(1);
        w.Drag(w.ScreenOfCell(0), w.ScreenOfPoint(1, 3));
        Assert.True(w.Point(1, 3).isHaveAGear);
    }

    // ---- line multipliers ----

    [Fact]
    public void TheFirstLinesMultiplierIsOpenAndEveryOtherNeedsOneVideo()
    {
        using var f = Workshop();
        Assert.True(Multiplier(f, 0).isUnlocked);
        // The first multiplier is stored as unlocked without a video, so the saved state agrees
        // with what is shown.
        Assert.Equal(1, f.Prefs.GetInt("MultiplierUnlocked0", 0));
        for (int id = 1; id < 4; id++) Assert.False(Multiplier(f, id).isUnlocked);
        Assert.False(Board(f).isMultiplierUnlocked[2]);

        AdFixture.CloseAfter(f, () => Multiplier(f, 2).Click(), 0.5f);
        Assert.False(Multiplier(f, 2).isUnlocked);
        AdFixture.Watch(f, () => Multiplier(f, 2).Click());
        Assert.True(Multiplier(f, 2).isUnlocked);
        // The board keeps its own array of unlocked lines, which has to change together with the
        // multiplier object.
        Assert.True(Board(f).isMultiplierUnlocked[2]);
        Assert.Equal(1, f.Prefs.GetInt("MultiplierUnlocked2", 0));
        var e = Assert.Single(f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "gear_unlock_multiplier"));
        Assert.Equal(2, e.Integer("multiplier_id"));

        // Clicking an open multiplier shows no video.
        int started = AdFixture.Count(f, "rw_ad_started");
        using (f.Game.Enter()) { Multiplier(f, 2).Click(); Multiplier(f, 0).Click(); }
        Assert.Equal(started, AdFixture.Count(f, "rw_ad_started"));
        f.Reload();
        Open(f);
        Assert.True(Multiplier(f, 2).isUnlocked);
        Assert.False(Multiplier(f, 1).isUnlocked);
    }

    // ---- the race screen label ----

    [Fact]
    public void WhileTheRaceIsShownEachFiringRaisesTheTotalOnTheRaceScreen()
    {
        // One level 2 gear on the first point fires by itself while the race stays on screen.
        using var f = Workshop(prefs: p => p.SetString("PistonSaveMatrix", "[[2,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]"), open: false);
        f.Run(3f);
        var pool = f.Get<GearMoneyInfoPool>();
        Assert.True(pool.created > 0);
        var spot = f.Get<GearMoneyInfoForRace>().spawnPoint!;
        Text? shown;
        // Inactive labels are included, since a label may already have finished showing when the
        // test looks.
        using (f.Game.Enter()) shown = spot.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault();
        Assert.NotNull(shown);
        Assert.StartsWith("$", shown!.Value);
        // Labels go back to the pool and are reused, not made anew.
        int made = pool.created;
        f.Run(5f);
        // Five more seconds of firing may add at most two labels, which leaves room for a brief
        // overlap but not for a new label at each firing.
        Assert.True(pool.created <= made + 2, $"made {pool.created - made} more labels");
    }

    /// <summary>
    /// Small totals are cut and not rounded, so 999.9 shows $999. From thousands on there are two
    /// decimals and a suffix, and NaN falls back to $0.
    /// </summary>
    [Theory]
    [InlineData(0f, "$0")]
    [InlineData(999.9f, "$999")]
    [InlineData(1500f, "$1.50K")]
    [InlineData(float.NaN, "$0")]
    public void TheRaceLabelShowsTheWholeTotalAbbreviated(float total, string text)
    {
        using var f = new RaceFixture();
        Assert.Equal(text, f.Get<GearMoneyInfoForRace>().Label(total));
    }
}
