/*
 * Checks that money earned while the game was closed is worked out at launch, kept as a debt in
 * the preference "offlineIncomeOwed", and paid once when the player answers the panel. A
 * ReturningDevice keeps its store and clock between launches, so a test can launch, quit or be
 * killed, advance the clock and launch again. Launch settles the amount, Offer gets the panel open
 * with its buttons ready, and Press clicks a choice and measures the balance change; they have to
 * be called in that order. Further tests cover the rounding of multiplied rewards and a launch
 * where no rewarded video is available.
 */
namespace Redline.GameTests.Monetization;

public class OfflineIncomeOfferTests
{
    static ReturningDevice Device(TimeSpan away) => new(away, money: 1000);

    /// <summary>Starts the game and lets the offline income be worked out.</summary>
    static RaceFixture Launch(ReturningDevice d, bool dev = false, Action<RemoteConfig>? remote = null)
    {
        var f = d.Launch(remote);
        // The tests that press the multiplied choice pass dev: true and see the reward in the same
        // frame, without setting up an advert.
        if (dev) using (f.Game.Enter()) f.Game.Application.IsDevelopment = true;
        // Callers read offlineIncomeMoney straight after Launch, so this second has to cover the
        // calculation of the time away.
        f.Run(1f);
        return f;
    }

    /// <summary>The panel as the offer routine opens it (by itself, or here when the launch keeps it out); false when nothing is owed.</summary>
    static bool Offer(RaceFixture f)
    {
        var gm = f.Get<GameManager>();
        // The saved debt decides, and nothing is opened without one, so a test can assert false to
        // show that there is no second offer.
        if (OfflineIncomeLedger.Owed(f.Prefs) <= 0) return false;
        var pm = f.Get<PopUpManager>();
        // The launch routine may have opened the panel already, and opening is refused while a
        // pop-up is active, so this steps in only when another panel or none is up.
        if (pm.activePopUp != pm.offlineIncomeOFfer) using (f.Game.Enter()) Assert.True(pm.OpenOfflineIncomeOffer());
        // The panel fades in first and its buttons after it, about 1.4 seconds in all; a shorter
        // run would leave Press clicking a button that does not respond yet.
        f.Run(2f);
        Assert.Equal(gm.offlineIncomeMoney, pm.offlineIncomeOFfer!.cg.GetComponent<OflineIncomeOffer>()!.offlineIncome);
        return true;
    }

    /// <summary>Presses a choice and returns the money it added in that frame.</summary>
    static long Press(RaceFixture f, bool multiplied)
    {
        var gm = f.Get<GameManager>();
        var p = f.Get<PopUpManager>().offlineIncomeOFfer!;
        // The scope lasts to the end of the method and no frame runs inside it, so the difference
        // between the two balance reads is the payment alone and not income from the running race.
        using var _ = f.Game.Enter();
        long before = gm.totalDiamond;
        Assert.True((multiplied ? p.claimButton : p.declineButton)!.Click());
        return gm.totalDiamond - before;
    }

    /// <summary>
    /// The prefix matches both "offline_income" and "offline_income_rw", so a single result rules
    /// out a plain and a multiplied payment for the same debt.
    /// </summary>
    static List<AnalyticsRecord> Transactions(RaceFixture f) =>
        f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "transaction").FindAll(r => r.Text("source")!.StartsWith("offline_income", StringComparison.Ordinal));

    [Fact]
    public void TheCollectedAmountIsPaidOnceAndNotOfferedAgainAfterARelaunch()
    {
        var d = Device(TimeSpan.FromHours(2));
        long paid;
        using (var f = Launch(d))
        {
            int owed = f.Get<GameManager>().offlineIncomeMoney;
            Assert.True(owed > 0);
            Assert.True(Offer(f));
            Assert.Equal("Earn\n $" + owed, f.Get<PopUpManager>().offlineIncomeOFfer!.cg.GetComponent<OflineIncomeOffer>()!.txt1!.Value);
            paid = Press(f, multiplied: false);
            Assert.Equal(owed, paid);
            var tx = Assert.Single(Transactions(f));
            Assert.Equal(("offline_income", (long?)owed), (tx.Text("source"), tx.Integer("amount")));
            Assert.Single(f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "popup_declined"));
            // A second press on the fading panel pays nothing.
            using (f.Game.Enter()) f.Get<PopUpManager>().offlineIncomeOFfer!.cg.GetComponent<OflineIncomeOffer>()!.Button1Call();
            Assert.Single(Transactions(f));
            f.Run(0.5f);
            f.Game.Quit();
        }
        Assert.Equal(0, d.Saved.GetInt("offlineIncomeOwed"));
        // A minute away is expected to earn nothing, so an offer after this relaunch could only be
        // the old debt coming back.
        d.Clock.Advance(60);
        using var again = Launch(d);
        Assert.False(Offer(again));
        Assert.Empty(Transactions(again));
    }

    [Fact]
    public void KilledWithThePanelOpenTheAmountIsStillOfferedAndThenPaidOnce()
    {
        var d = Device(TimeSpan.FromHours(2));
        int owed;
        using (var f = Launch(d))
        {
            owed = f.Get<GameManager>().offlineIncomeMoney;
            Assert.True(Offer(f));
            // Killed: no quit, the panel never answered.
        }
        // The fixture was disposed without Quit, so this value shows that the debt reaches the
        // store before the player answers, not at shutdown.
        Assert.Equal(owed, d.Saved.GetInt("offlineIncomeOwed"));
        d.Clock.Advance(30);
        using var again = Launch(d, dev: true);
        // The absence was counted once: the same amount, not a second one on top.
        Assert.Equal(owed, again.Get<GameManager>().offlineIncomeMoney);
        Assert.True(Offer(again));
        long paid = Press(again, multiplied: true);
        // The default multiplier is 3. The long literal keeps the product from overflowing an int.
        Assert.Equal(3L * owed, paid);
        var tx = Assert.Single(Transactions(again));
        Assert.Equal("offline_income_rw", tx.Text("source"));
        Assert.Equal("offline_income", Assert.Single(again.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "popup_claimed")).Text("popup_type"));
        // The payment and the cleared debt reach the store when a frame ends, so one frame has to
        // pass before the saved value is read.
        again.Frames(1);
        Assert.Equal(0, d.Saved.GetInt("offlineIncomeOwed"));
    }

    [Fact]
    public void AKillInTheFrameOfThePaymentLeavesItEitherPaidOrStillOwed()
    {
        var d = Device(TimeSpan.FromHours(2));
        using var f = Launch(d);
        Assert.True(Offer(f));
        int owed = f.Get<GameManager>().offlineIncomeMoney;
        long savedBefore = d.Saved.GetLong("totalDiamond");
        Press(f, multiplied: false);
        // Killed before the frame ends: the store has neither change.
        Assert.Equal((savedBefore, owed), (d.Saved.GetLong("totalDiamond"), d.Saved.GetInt("offlineIncomeOwed")));
        f.Frames(1);
        // One frame later it has both.
        Assert.Equal(0, d.Saved.GetInt("offlineIncomeOwed"));
        // A lower bound, because other income may be saved in the same frame as the payment.
        Assert.True(d.Saved.GetLong("totalDiamond") >= savedBefore + owed);
    }

    [Fact]
    public void QuittingWithThePanelUnansweredLosesNothing()
    {
        var d = Device(TimeSpan.FromHours(2));
        int owed;
        using (var f = Launch(d))
        {
            owed = f.Get<GameManager>().offlineIncomeMoney;
            Assert.True(Offer(f));
            f.Game.Quit();
        }
        d.Clock.Advance(10);
        using var again = Launch(d);
        // Equality covers both mistakes: a quit that drops the debt, and a relaunch that counts
        // the two hours again.
        Assert.Equal(owed, again.Get<GameManager>().offlineIncomeMoney);
        Assert.True(Offer(again));
    }

    [Theory]
    [InlineData(0)]    // quit before the first frame (a stop signal while the game starts)
    [InlineData(1)]
    [InlineData(20)]   // quit before the time away is worked out
    public void QuittingRightAfterTheLaunchKeepsTheTimeAway(int frames)
    {
        var d = Device(TimeSpan.FromHours(2));
        // Launches through the device and not the helper above, whose one-second run would already
        // have worked out the time away.
        using (var f = d.Launch())
        {
            f.Frames(frames);
            f.Game.Quit();
        }
        d.Clock.Advance(10);
        using var again = Launch(d);
        Assert.True(again.Get<GameManager>().offlineIncomeMoney > 0, "the two hours away were lost by the quick quit");
        Assert.True(Offer(again));
    }

    [Fact]
    public void ANewAbsenceAddsToAnAmountStillOwed()
    {
        var d = Device(TimeSpan.FromHours(2));
        int first;
        using (var f = Launch(d)) { first = f.Get<GameManager>().offlineIncomeMoney; f.Game.Quit(); }
        d.Clock.Advance(TimeSpan.FromHours(3).TotalSeconds);
        using var again = Launch(d);
        // The three new hours must come on top of the first amount. The exact sum is left open, so
        // the test does not depend on the earning rate.
        Assert.True(again.Get<GameManager>().offlineIncomeMoney > first);
        Assert.Equal(again.Get<GameManager>().offlineIncomeMoney, d.Saved.GetInt("offlineIncomeOwed"));
    }

    [Fact]
    public void OnLaunchTheOfferWaitsForAnotherPanelToCloseAndThenOpens()
    {
        // Level 2 in development mode: the level-start bonus is open when the ad service comes up.
        var f = new RaceFixture(p =>
        {
            p.SetInt("tutorialAllCompleted", 1);
            p.SetInt("raceCount", 999);
            p.SetInt("currentLevel", 1);
            p.SetInt("currentLevelText", 1);
            // Puts the last saved moment two hours before the start of a new ManualClock, which
            // gives the launch an absence to pay for.
            Timestamps.Write(p, "unbiasedTimer", new ManualClock().Now - TimeSpan.FromHours(2));
        }, load: false);
        using (f)
        {
            // Development mode and the advert settings must be in place before LoadNow starts the
            // scene, which is why the fixture was built with load: false.
            using (f.Game.Enter()) f.Game.Application.IsDevelopment = true;
            AdFixture.Network(f).Settings = AdNetworkSettings.Always;
            using (f.Game.Enter()) f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
            f.Run(3f);
            var pm = f.Get<PopUpManager>();
            Assert.Same(pm.bonusPistonForLevelStarted, pm.activePopUp);
            using (f.Game.Enter()) pm.PopUpClose(false);
            // Long enough for the waiting offer to try again once the bonus has closed.
            f.Run(1.5f);
            Assert.Same(pm.offlineIncomeOFfer, pm.activePopUp);
            // It was tried (and reported) while the bonus kept it out, then opened.
            Assert.True(f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "popup_shown").Count(r => r.Text("popup_type") == "offline_income") >= 2);
            Assert.True(pm.offlineIncomeOFfer!.Shown);
        }
    }

    [Theory]
    [InlineData(16_777_217)]     // the first whole number a float cannot hold
    [InlineData(123_456_789)]
    [InlineData(int.MaxValue)]
    public void CollectingThePlainAmountPaysItToTheUnit(int owed)
    {
        // With no time away, the debt written below is all there is to collect.
        var d = new ReturningDevice(TimeSpan.Zero, money: 5);
        var p = new PreferencesStore(d.Store);
        p.SetInt("offlineIncomeOwed", owed);
        // The game reads the device's store at launch, so the seeded debt has to be flushed to it
        // first.
        p.Flush();
        using var f = Launch(d);
        Assert.True(Offer(f));
        // Going through a float would turn 16,777,217 into 16,777,216. With int.MaxValue, the five
        // already saved push the balance past the int range, so the total has to be a long.
        Assert.Equal(owed, Press(f, multiplied: false));
        var tx = Assert.Single(Transactions(f));
        Assert.Equal((long?)owed, tx.Integer("amount"));
        Assert.Equal(f.Get<GameManager>().totalDiamond, tx.Integer("finalAmount"));
    }

    [Fact]
    public void ARemoteMultiplierBelowOnePaysThatShareForTheVideo()
    {
        var d = new ReturningDevice(TimeSpan.Zero, money: 5);
        var p = new PreferencesStore(d.Store);
        p.SetInt("offlineIncomeOwed", 1001);
        p.Flush();
        using var f = Launch(d, dev: true, remote: r => r.variables["offlineIncomeOtherOfferMultiplier"] = "0.5");
        Assert.True(Offer(f));
        // Half of 1001 is 500.5, which is cut to 500. The label must promise the same figure that
        // the press pays.
        Assert.Equal("Earn\n $500", f.Get<PopUpManager>().offlineIncomeOFfer!.cg.GetComponent<OflineIncomeOffer>()!.txt2!.Value);
        Assert.Equal(500L, Press(f, multiplied: true));
    }

    /// <summary>
    /// A finite multiplier above zero is applied even when it is below one, and the fraction is
    /// dropped: 0.5 × 101 = 50.5 pays 50. NaN, infinity, zero and negative values pay the amount
    /// once. A product too large for a long stops at its maximum, as with 1e30 × 100.
    /// </summary>
    [Theory]
    [InlineData(3f, 1234L, 3702L)]
    [InlineData(5f, 250L, 1250L)]
    [InlineData(1.5f, 7L, 10L)]             // truncated toward zero
    [InlineData(float.NaN, 100L, 100L)]     // an unreadable multiplier pays the plain amount
    [InlineData(-3f, 100L, 100L)]
    [InlineData(0f, 100L, 100L)]
    [InlineData(float.PositiveInfinity, 100L, 100L)]
    [InlineData(0.5f, 101L, 50L)]           // a remote fraction pays that fraction
    [InlineData(0.25f, 1000L, 250L)]
    [InlineData(1e30f, 100L, long.MaxValue)]
    public void MultipliedRewards(float multiplier, long amount, long paid) => Assert.Equal(paid, MoneyMath.Multiply(multiplier, amount));
}

/// <summary>The offline panel does not wait for an advert: its plain collect needs none.</summary>
public class OfflineIncomeWithoutVideoTests
{
    [Theory]
    [InlineData(0f)]     // no rewarded video to be had at all
    [InlineData(1f)]
    public void The_offline_panel_opens_whether_or_not_a_video_is_ready_and_its_plain_collect_pays(float rewardedFill)
    {
        var d = new ReturningDevice(TimeSpan.FromHours(2), money: 1000);
        using var f = new RaceFixture(backend: d.Store, clock: d.Clock, load: false);
        // Copies the Always settings and replaces the rewarded part alone. It is done before the
        // scene loads so that the first video request already meets the chosen fill.
        MVAdvertisementManager.Of(f.Game).Network.Settings = AdNetworkSettings.Always with { Rewarded = new(rewardedFill, 3f, 0f) };
        using (f.Game.Enter()) f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        var gm = f.Get<GameManager>();
        var pm = f.Get<PopUpManager>();
        // Long enough for a video to load where there is one, and for the panel's buttons to fade in.
        f.Run(8f);
        // Confirms that the two cases really differ; otherwise the run with a fill of 0 would
        // prove nothing about a missing video.
        using (f.Game.Enter()) Assert.Equal(rewardedFill > 0f, AdManager.RewardedReady);
        Assert.Same(pm.offlineIncomeOFfer, pm.activePopUp);

        int owed = gm.offlineIncomeMoney;
        Assert.True(owed > 0);
        long before;
        // Balance and click share one scope with no frame between them, so race income cannot blur
        // the exact sum checked below.
        using (f.Game.Enter())
        {
            before = gm.totalDiamond;
            Assert.True(pm.offlineIncomeOFfer!.declineButton!.Click());
        }
        Assert.Equal(before + owed, gm.totalDiamond);
    }
}
