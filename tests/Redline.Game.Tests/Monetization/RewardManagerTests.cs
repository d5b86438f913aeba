/*
 * Tests the rewarded-video offers: the timed boosters (auto clicker, double speed, double income,
 * nitro), the free speed upgrade and the car reward. Racing starts a race with known duration
 * tables, Watch makes an offer call and sees its video through, and CloseAfter breaks a video off
 * early. The checks then read the effect on the engine or car, the analytics events and the "RW_"
 * counters in the preferences. An offer can come from a button or from a pop-up, and each way
 * reports its own source.
 */
using static Redline.GameTests.Monetization.AdFixture;

namespace Redline.GameTests.Monetization;

public class RewardManagerTests
{
    /// <summary>
    /// The auto click table has two entries, so a third use shows what happens past the end. The
    /// first entries, 30, 20 and 10 s, are the lengths that the timings in the tests below rely on.
    /// </summary>
    const string Tables = "{\"AutoClickTimeJson\": [30, 60], \"SpeedTimeJson\": [20], \"IncomeTimeJson\": [10, 15]}";

    static RaceFixture Racing(string? offerTimes = Tables)
    {
        var f = Create(remote: rc => { if (offerTimes != null) rc.variables["OfferTimeJson"] = offerTimes; rc.variables["inter_start_level"] = "99"; });
        f.StartLevel();
        return f;
    }

    /// <summary>Seconds the booster stays on after its video, to the nearest half second.</summary>
    static float Lasts(RaceFixture f, Func<RewardManager, bool> active)
    {
        var rm = f.Get<RewardManager>();
        Assert.True(active(rm));
        float t = 0f;
        // Steps of 0.5 s can put the result about half a second off, hence the ranges of ±0.5 in
        // the caller. The 200 s limit ends the loop for a booster that does not go off; the result
        // then fails the range check instead of hanging the run.
        while (active(rm) && t < 200f) { f.Run(0.5f); t += 0.5f; }
        return t;
    }

    [Fact]
    public void TheAutoClickerTakesItsTableInOrderAndStartsAgainAfterASceneLoad()
    {
        using var f = Racing();
        Watch(f, () => f.Get<RewardManager>().AutoClicker(false));
        Assert.InRange(Lasts(f, r => r.autoClickerActive), 29.5f, 30.5f);
        Watch(f, () => f.Get<RewardManager>().AutoClicker(false));
        Assert.InRange(Lasts(f, r => r.autoClickerActive), 59.5f, 60.5f);
        // Past the end of the table the last entry is used again: the third use lasts 60 s and
        // does not wrap round to 30.
        Watch(f, () => f.Get<RewardManager>().AutoClicker(false));
        Assert.InRange(Lasts(f, r => r.autoClickerActive), 59.5f, 60.5f);
        Assert.Equal(3, Count(f, "booster_used"));

        using (f.Game.Enter()) f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        f.Frames(2);
        // The place in the table is not kept across a scene load. It is back at 0, so the next use
        // takes the first entry, 30 s.
        Assert.Equal(0, f.Get<RewardManager>().autoClickerTimeCounter);
        Watch(f, () => f.Get<RewardManager>().AutoClicker(false));
        Assert.InRange(Lasts(f, r => r.autoClickerActive), 29.5f, 30.5f);
    }

    /// <summary>
    /// Each member is judged on its own, and its table is taken whole or not at all. [5] is used
    /// while the missing speed table stays at 20, 30, 40. An empty list, a fraction such as 1.5 or
    /// a negative entry rejects the table, so [-3, 4] does not shrink to [4], yet the [7, 8] beside
    /// it is accepted. A top-level array has no members, so both tables stay built in.
    /// </summary>
    [Theory]
    [InlineData("{\"AutoClickTimeJson\": [5]}", new[] { 5 }, new[] { 20, 30, 40 })]
    [InlineData("{\"AutoClickTimeJson\": [], \"SpeedTimeJson\": [1.5]}", new[] { 30, 45, 60 }, new[] { 20, 30, 40 })]
    [InlineData("{\"AutoClickTimeJson\": [-3, 4], \"SpeedTimeJson\": [7, 8]}", new[] { 30, 45, 60 }, new[] { 7, 8 })]
    [InlineData("[1, 2]", new[] { 30, 45, 60 }, new[] { 20, 30, 40 })]
    public void AnUnreadableTableMemberKeepsItsBuiltInTable(string json, int[] autoClick, int[] speed)
    {
        using var f = Racing(json);
        var rm = f.Get<RewardManager>();
        Assert.Equal(autoClick, rm.autoClickerTime);
        Assert.Equal(speed, rm.speed2xtime);
    }

    [Fact]
    public void BoosterExtraSpeedIsAddedOnceAndRemovedOnce()
    {
        using var f = Racing();
        var e = f.Engine;
        float baseline = e.extraSpeedMultiplier;
        Watch(f, () => f.Get<RewardManager>().AutoClicker(false));
        Watch(f, () => f.Get<RewardManager>().Speed2X(false));
        // 0.4 is what the two boosters add together. It is compared with a baseline read before
        // the first video, since the engine may have a multiplier of its own.
        Assert.Equal(baseline + 0.4f, e.extraSpeedMultiplier, 4);
        // A second video while both run changes nothing but the reports.
        Watch(f, () => f.Get<RewardManager>().AutoClicker(false));
        Watch(f, () => f.Get<RewardManager>().Speed2X(false));
        Assert.Equal(baseline + 0.4f, e.extraSpeedMultiplier, 4);
        // Four videos were completed but two boosters started. The RW_ counter follows the videos,
        // so auto click stands at 2 after a single use.
        Assert.Equal(2, Count(f, "booster_used"));
        Assert.Equal(4, Count(f, "rw_ad_completed"));
        Assert.Equal(2, f.Prefs.GetInt("RW_auto_click_offer", 0));
        // 65 s is past the longest table entry, 60 s, so both boosters are over whichever entry
        // was taken. Landing on the baseline shows that the repeated videos left no extra addition
        // or removal behind.
        f.Run(65f);
        Assert.Equal(baseline, e.extraSpeedMultiplier, 4);
        Assert.False(f.Get<RewardManager>().autoClickerActive);
    }

    [Fact]
    public void TheAutoClickerKeepsTheEngineRevvedWithoutTaps()
    {
        using var f = Racing();
        Watch(f, () => f.Get<RewardManager>().AutoClicker(false));
        // The first entry is 30 s: 10 s falls well inside it and 35 s is past it. No tap is made
        // in between, so the booster alone holds the flag up.
        f.Run(10f);
        Assert.True(f.Engine.animatorSpeedMultiplierUp);
        f.Run(25f);
        Assert.False(f.Engine.animatorSpeedMultiplierUp);
    }

    [Fact]
    public void DoubleSpeedEndingDuringNitroLeavesTheMultiplierToNitro()
    {
        using var f = Racing();
        var car = f.Get<CarManager>();
        Watch(f, () => f.Get<RewardManager>().Speed2X(false));
        Assert.Equal(2f, car.rewardSpeedMultiplier);
        // Double speed and nitro share rewardSpeedMultiplier. Double speed ends after 20 s while
        // nitro has 30 s, so if the first to end set the value back to 1, nitro would lose its
        // effect for the last 10 s. The value may return to 1 when nitro is over as well.
        Do(f, () => car.Nitro(30));
        f.Run(20f);
        Assert.False(f.Get<RewardManager>().speed2xActive);
        Assert.Equal(2f, car.rewardSpeedMultiplier);
        f.Run(10f);
        Assert.False(car.nitroActive);
        Assert.Equal(1f, car.rewardSpeedMultiplier);
    }

    [Fact]
    public void DoubleIncomeDoublesThenRestoresAndTheButtonShowsItsCountdown()
    {
        using var f = Racing();
        var rm = f.Get<RewardManager>();
        var car = f.Get<CarManager>();
        Watch(f, () => rm.Income2x(false));
        Assert.Equal(2f, car.rewardIncomeMultiplier);
        var button = rm.income2XOfferButton!;
        Assert.False(button.isUsable);
        // Half of the 10 s entry has gone, so the fill is near 0.5.
        f.Run(5f);
        Assert.InRange(rm.income2XImage!.FillAmount, 0.4f, 0.6f);
        // 5 + 6 = 11 s, one second past the entry. The image then returns to full, not to empty,
        // as the offer can be used again.
        f.Run(6f);
        Assert.False(rm.income2XOfferActive);
        Assert.Equal(1f, car.rewardIncomeMultiplier);
        Assert.True(button.isUsable);
        Assert.Equal(1f, rm.income2XImage.FillAmount);
        Assert.Equal("x2_income", f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "booster_used")!.Text("booster"));
    }

    [Theory]
    [InlineData("auto_click_offer", "auto_click")]
    [InlineData("speed_up_offer", "speed_up")]
    [InlineData("x2_income_offer", "x2_income")]
    [InlineData("nitro_skip", "nitro")]
    public void EachBoosterReportsItsSourceAndName(string source, string booster)
    {
        using var f = Racing();
        var rm = f.Get<RewardManager>();
        // The source says where the offer was made and the booster says what it gave, so the two
        // names differ, as with nitro_skip and nitro. The last arm serves nitro_skip.
        Action offer = source switch
        {
            "auto_click_offer" => () => rm.AutoClicker(false),
            "speed_up_offer" => () => rm.Speed2X(false),
            "x2_income_offer" => () => rm.Income2x(false),
            _ => () => rm.Nitro(0, true),
        };
        Watch(f, offer);
        Assert.Equal(source, f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "rw_ad_started")!.Text("source"));
        var done = f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "rw_ad_completed")!;
        Assert.Equal(source, done.Text("source"));
        Assert.Equal("1", done.Text("amount"));
        Assert.Equal(booster, f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "booster_used")!.Text("booster"));
        // The app service gets the amount as an integer, where the publisher gets the text "1".
        // Counting the records, instead of reading the last one, also catches a video that is
        // reported twice.
        Assert.Equal(1, f.Services.Recorder.Find(AnalyticsServiceNames.App, "watch_rewarded").Count(r => r.Integer("amount") == 1));
    }

    [Fact]
    public void AFreeUpgradeIsAppliedOnlyAfterAWatchedVideo()
    {
        using var f = Racing();
        int level = f.Engine.speedLevel;
        // This video is closed after 2 s and must give nothing. The level was read before both
        // videos, so level + 1 at the end also shows that the closed one was not credited late.
        CloseAfter(f, () => f.Get<RewardManager>().SpeedUp(), 2f);
        Assert.Equal(level, f.Engine.speedLevel);
        f.Run(0.5f);
        Watch(f, () => f.Get<RewardManager>().SpeedUp());
        Assert.Equal(level + 1, f.Engine.speedLevel);
        Assert.Equal("speed_up_free_upgrade", f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "rw_ad_completed")!.Text("source"));
    }

    [Fact]
    public void OfferButtonLooksSwitchBothWays()
    {
        using var f = Racing();
        var b = f.Get<RewardManager>().speed2xOfferButton!;
        // Called directly, with no booster running, so this covers the looks alone. The same
        // properties are checked in both states, so one that is changed but not put back shows up.
        Do(f, b.ClickedOpr);
        Assert.False(b.button!.Interactable);
        Assert.True(b.fillAmountImage!.GameObject.ActiveSelf);
        Assert.False(b.watchSprite!.ActiveSelf);
        Assert.Equal(0.5f, ((Image)b.button.TargetGraphic!).Color.a);
        Do(f, () => b.CancelClickOpr(true));
        Assert.True(b.button.Interactable);
        Assert.False(b.fillAmountImage.GameObject.ActiveSelf);
        Assert.Equal(0f, b.fillAmountImage.FillAmount);
        Assert.True(b.watchSprite.ActiveSelf);
        Assert.Equal(1f, ((Image)b.button.TargetGraphic!).Color.a);
    }

    // ---- the booster pop-ups' own path ----

    [Theory]
    [InlineData("auto_click", false, true)]
    [InlineData("auto_click", true, true)]      // already running: still closed as claimed
    [InlineData("speed_up", true, true)]
    [InlineData("x2_income", false, true)]
    [InlineData("x2_income", true, false)]      // already running: double income leaves its pop-up open
    public void ClaimingABoosterPopUpWatchesForItsPopUpSource(string booster, bool alreadyRunning, bool closes)
    {
        // The pop-up gives the same booster as the button under another source: auto_click_popup
        // here, auto_click_offer from the button. Each source has its own RW_ counter, so the one
        // read below is 1 even when the button was used first.
        using var f = Racing();
        var rm = f.Get<RewardManager>();
        var pm = f.Get<PopUpManager>();
        var (popUp, fromButton, running) = booster switch
        {
            "auto_click" => (pm.autoTapOffer!, (Action)(() => rm.AutoClicker(false)), (Func<bool>)(() => rm.autoClickerActive)),
            "speed_up" => (pm.speedUpOffer!, () => rm.Speed2X(false), () => rm.speed2xActive),
            _ => (pm.doubleIncomeOffer!, () => rm.Income2x(false), () => rm.income2XOfferActive),
        };
        // Started from the button, so this use of the booster is already reported. The claim below
        // still plays its video, but must not add a second booster_used.
        if (alreadyRunning) Watch(f, fromButton);
        Do(f, () => pm.PopUpOpen(popUp, false));
        // The pop-up gets 1.5 s before its claim button is expected to take a click.
        f.Run(1.5f);
        Assert.True(popUp.claimButton!.Interactable);
        Watch(f, () => popUp.claimButton.Click());

        string source = booster + "_popup";
        Assert.Equal(source, f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "rw_ad_started")!.Text("source"));
        Assert.Equal(source, f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "rw_ad_completed")!.Text("source"));
        Assert.Equal(1, f.Prefs.GetInt("RW_" + source, 0));
        Assert.True(running());
        Assert.Equal(closes ? 1 : 0, Count(f, "popup_claimed"));
        Assert.Equal(!closes, pm.popUpActive);
        // One use of the booster however it was offered.
        Assert.Equal(1, f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "booster_used").Count(r => r.Text("booster") == booster));
    }

    // ---- car rewards ----

    [Theory]
    [InlineData(false, "next_car_offer", false)]
    [InlineData(true, "car_upgrade_free_upgrade", true)]
    public void ACarRewardMovesToTheNextModelAndResetsThePistonsOnlyFromTheUpgradeButton(bool fromUpgradeButton, string source, bool reset)
    {
        // Two saved pistons give the engine two active ones, so a reset can be told from no reset.
        // Starting the offer count at 4 shows that it is raised by one, to 5, and not simply set.
        using var f = Create(prefs: p => { p.SetInt("piston0", 3); p.SetInt("piston1", 3); p.SetInt("carUpdateCountWithOffer", 4); });
        f.StartLevel();
        f.Run(0.5f);
        var car = f.Get<CarManager>();
        Assert.Equal(2, f.Engine.activePistons.Count);
        int model = car.ActiveCarModelIndex;
        var rm = f.Get<RewardManager>();
        // Both calls move the car one model on and save it. They differ in the source they report
        // and in the pistons: the upgrade button clears them, the plain offer keeps them.
        Watch(f, () => { if (fromUpgradeButton) rm.NewCarModelForIncButton(); else rm.NewCarModel(); });
        Assert.Equal(source, f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "rw_ad_completed")!.Text("source"));
        Assert.Equal(reset, car.pistonResetActive);
        Assert.Equal(model + 1, car.ActiveCarModelIndex);
        Assert.Equal(model + 1, f.Prefs.GetInt("CarModel", 0));
        Assert.Equal(5, car.carUpdateCountWithOffer);
        Assert.Equal(5, f.Prefs.GetInt("carUpdateCountWithOffer", 0));
        Assert.Equal("rewarded", f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "new_car_unlocked")!.Text("source"));
        // The default of -1 tells a missing key from a stored 0: a reset has to write the 0.
        Assert.Equal(reset ? 0 : 3, f.Prefs.GetInt("piston1", -1));
        // After a reset the engine runs on one piston, not on none, even though piston1 is saved
        // as 0.
        f.Run(1f);
        Assert.Equal(reset ? 1 : 2, f.Engine.activePistons.Count);
    }
}
