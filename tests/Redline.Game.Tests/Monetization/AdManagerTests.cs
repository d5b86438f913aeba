/*
 * Tests AdManager's rules: when interstitials come, what a rewarded video grants, what is counted
 * and reported, and what happens without ads or without a ready video. Most tests set remote
 * variables or saved values before AdFixture.Create loads the scene, since the manager starts from
 * them. They then run frames, closing adverts as they come, and compare the recorded events with
 * the manager's and the network's state. Times are mostly game times, which stand still while an
 * advert is up.
 */
using static Redline.GameTests.Monetization.AdFixture;

namespace Redline.GameTests.Monetization;

public class AdManagerTests
{
    /// <summary>Runs frame by frame, closing each interstitial once it may be closed; returns the game times at which they started.</summary>
    static List<float> RunClosingInterstitials(RaceFixture f, float seconds)
    {
        var starts = new List<float>();
        var net = Network(f);
        // Starts from the current number, so an advert shown before the call is not listed.
        int shown = net.ShowsStarted;
        // Counts the frames run and not game time, so seconds spent under an advert use up the
        // budget without moving the recorded times.
        for (float t = 0f; t < seconds; t += RaceFixture.Frame)
        {
            f.Frames(1);
            // Read before the close below, so the start is noted in the frame in which it is seen.
            if (net.ShowsStarted != shown) { shown = net.ShowsStarted; starts.Add(f.Game.Time.Time); }
            if (net.InterstitialClosable) net.Close();
        }
        return starts;
    }

    [Fact]
    public void TheFirstInterstitialComesJustAfterNinetySecondsAndARewardedVideoRestartsTheCount()
    {
        using var f = Create();
        // Create has already run the scene for a while; subtracting the current time stops at 88 s
        // of game time, just before the ninety.
        f.Run(88f - f.Game.Time.Time);
        Assert.Equal(0, Count(f, "int_ad_started"));
        f.Run(3f);
        Assert.Equal(1, Count(f, "int_ad_started"));
        Assert.Equal(AdFormat.Interstitial, Network(f).Showing);

        using var g = Create();
        g.Run(80f - g.Game.Time.Time);
        // Both games are alive here. Do enters g before the lambda runs, so AdManager.Instance is
        // looked up inside that game.
        Watch(g, () => AdManager.Instance!.ShowRewardedAd(() => { }));
        g.Run(95f - g.Game.Time.Time);
        Assert.Equal(0, Count(g, "int_ad_started"));
        var starts = RunClosingInterstitials(g, 90f);
        // The video was watched at about 80 s and the count began again there: 80 + 90 = 170.
        // Without the restart an interstitial would have come at 90.
        Assert.InRange(starts[0], 170f, 172f);
    }

    [Fact]
    public void AFrequencyTableGivesTheFirstGapThenRepeatsTheLast()
    {
        using var f = Create(remote: rc => rc.variables["inter_frequency"] = "{\"inter_frequency\": [30, 60]}");
        // With gaps of 30, 60 and 60 the starts fall at about 30, 90 and 150 s of game time. A
        // fourth would be due at 210, beyond the 200 s run.
        var starts = RunClosingInterstitials(f, 200f);
        Assert.Equal(3, starts.Count);
        Assert.InRange(starts[0], 30f, 31f);
        Assert.InRange(starts[1] - starts[0], 60f, 60.5f);
        Assert.InRange(starts[2] - starts[1], 60f, 60.5f);
        Assert.Equal(3, Count(f, "journey_started"));
    }

    /// <summary>
    /// An empty list, a text that is no JSON and a list holding a word: none may replace the
    /// default gaps or stop the scene from loading.
    /// </summary>
    [Theory]
    [InlineData("{\"inter_frequency\": []}")]
    [InlineData("not json")]
    [InlineData("{\"inter_frequency\": [\"a\"]}")]
    public void AnUnreadableFrequencyKeepsNinetySeconds(string text)
    {
        using var f = Create(remote: rc => rc.variables["inter_frequency"] = text);
        Assert.Equal(new[] { 90f, 90f, 90f }, f.Get<AdManager>().inter_frequency);
    }

    [Fact]
    public void OnlySomeInterstitialsAndRewardedVideosGetANumberedImpression()
    {
        // A saved count of 8 makes the next two videos the 9th and 10th, one on each side of the
        // rule. The gap of one second fits at least five interstitials into the 20 s.
        using var f = Create(prefs: p => p.SetInt("rwCounter", 8), remote: rc => rc.variables["inter_frequency"] = "{\"inter_frequency\": [1]}");
        RunClosingInterstitials(f, 20f);
        var started = f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "int_ad_started");
        // Shows that a fourth interstitial did start, so the missing impression event below is the
        // rule at work and not a missing advert.
        Assert.Contains(started, r => r.Integer("amount") == 4);
        foreach (var service in new[] { AnalyticsServiceNames.Social, AnalyticsServiceNames.App })
        {
            Assert.Equal(0, Count(f, "int_ad_impression_4", service));
            Assert.Equal(1, Count(f, "int_ad_impression_5", service));
        }
        Assert.True(Count(f, "journey_completed") >= 5);

        // Interstitials keep coming every second; a rewarded video waits for the gap between them.
        void WatchOne()
        {
            // Both conditions are needed: another advert may be on screen, or the next video may
            // still be loading. Interstitials met on the way are closed, or the wait would not
            // end.
            while (Network(f).Showing != null || !Network(f).IsReady(AdFormat.Rewarded)) { f.Frames(1); if (Network(f).InterstitialClosable) Network(f).Close(); }
            Do(f, () => f.Get<AdManager>().ShowRewardedAd(() => { }));
            f.Frames(1);
        }
        WatchOne();
        // The count has already risen while the video is still up, so it does not depend on
        // watching to the end.
        Assert.Equal(9, f.Prefs.GetInt("rwCounter", 0));
        Assert.Equal(0, Count(f, "rw_ad_impression_9", AnalyticsServiceNames.Social));
        Network(f).Close();
        WatchOne();
        Assert.Equal(1, Count(f, "rw_ad_impression_10", AnalyticsServiceNames.Social));
        Assert.Equal(1, Count(f, "rw_ad_impression_10", AnalyticsServiceNames.App));
    }

    /// <summary>
    /// Adding one to int.MaxValue would overflow to a negative number, and adding one to MaxCounter
    /// would pass the limit. Both have to end at exactly MaxCounter, in the save and in the
    /// manager.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(SaveKeys.MaxCounter)]
    public void The_rewarded_count_stops_at_its_top_and_the_save_still_imports(int stored)
    {
        using var f = Create(prefs: p => p.SetInt("rwCounter", stored));
        f.Run(5f);
        Watch(f, () => AdManager.Instance!.ShowRewardedAd(() => { }));
        f.Run(1f);

        // The impression is still reported, though the count can no longer rise.
        Assert.Equal(1, Count(f, "rw_ad_impression"));
        Assert.Equal(SaveKeys.MaxCounter, f.Prefs.GetInt("rwCounter", 0));
        Assert.Equal(SaveKeys.MaxCounter, f.Get<AdManager>().rwCounter);
        // What the game wrote is what its own import accepts.
        var text = SaveTransfer.Export(f.Prefs.Values, DateTime.UtcNow);
        Assert.NotNull(SaveTransfer.Import(System.Text.Encoding.UTF8.GetBytes(text), out string? error));
        Assert.Null(error);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]    // any value but 0 switches ads off, also one the game never writes
    [InlineData(7)]
    public void NoAdsRequestsNoBannerShowsNoInterstitialAndRewardsAtOnce(int stored)
    {
        using var f = Create(prefs: p => p.SetInt("noAds", stored));
        // Well past the ninety seconds at which the first interstitial would otherwise come.
        f.Run(120f);
        Assert.False(Network(f).BannerRequested);
        Assert.Equal(0, Count(f, "int_ad_started"));
        int ran = 0;
        Do(f, () => f.Get<AdManager>().ShowRewardedAd(() => ran++));
        // No frame runs between the request and this check: without ads the reward is granted
        // inside the call.
        Assert.Equal(1, ran);
        Assert.Null(Network(f).Showing);
        Do(f, () => f.Get<RewardManager>().SpeedUp());
        // The report still names its source, with a free_upgrade ending, so rewards given without
        // a video can be told apart.
        Assert.Equal("speed_up_free_upgrade", f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "rw_ad_completed")!.Text("source"));
    }

    [Fact]
    public void TheBannerIsRequestedWithItsBackdropOnceTheNetworkStarts()
    {
        using var f = Create();
        Assert.True(f.Get<AdManager>().isSdkInitialized);
        Assert.True(Network(f).BannerVisible);
        Assert.True(f.Get<UIManager>().bannerWhiteBoxForAndroid?.ActiveSelf ?? true);
    }

    [Fact]
    public void TwoRequestsBeforeTheFirstVideoEndsRunOnlyTheSecondReward()
    {
        using var f = Create();
        var runs = new List<string>();
        Do(f, () => f.Get<AdManager>().ShowRewardedAd(() => runs.Add("first")));
        f.Frames(1);
        // The first video is still up when the second request comes. The new reward takes the
        // place of the waiting one, and Watch then lets the video on screen run out.
        Watch(f, () => f.Get<AdManager>().ShowRewardedAd(() => runs.Add("second")));
        Assert.Equal(new[] { "second" }, runs);
        // A further Finished report finds nothing left to run.
        Watch(f, () => { });
        Assert.Single(runs);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AFailedOrSkippedVideoGrantsNothing(bool fails, int notices)
    {
        var ads = fails ? AdNetworkSettings.Always with { Rewarded = new(1f, 0f, 1f) } : AdNetworkSettings.Always;
        using var f = Create(ads);
        int pistons = f.Engine.activePistons.Count;
        // Four seconds is short of the video's five, so without a failure this closes it early and
        // counts as a skip.
        CloseAfter(f, () => f.Get<RewardManager>().AddPiston(false), 4f);
        Assert.Equal(pistons, f.Engine.activePistons.Count);
        Assert.Equal(0, Count(f, "rw_ad_completed"));
        Assert.Equal(1, Count(f, "rw_ad_started"));
        // A failure is reported and shows the notice, while a skip is the player's choice and does
        // neither; both count as started and as an impression.
        Assert.Equal(notices, Count(f, "rw_ad_failed"));
        Assert.Equal(notices, Count(f, "ad_not_ready"));
        Assert.Equal(1, Count(f, "rw_ad_impression"));
    }

    [Fact]
    public void NoVideoReadyShowsTheNoticeAndReusesItOnceItsAnimationEnded()
    {
        using var f = Create(AdNetworkSettings.Always with { Rewarded = new(0f, 1f, 0f) });
        var ads = f.Get<AdManager>();
        Do(f, () => f.Get<RewardManager>().IncomeUpgrade());
        Assert.Equal(1, Count(f, "ad_not_ready"));
        Assert.Equal(0, Count(f, "rw_ad_completed"));
        // Time for the notice's animation to end, after which the notice goes into listAdNotReady.
        // That list holds idle notices waiting to be used again.
        f.Run(3f);
        Assert.Single(ads.listAdNotReady);
        var pooled = ads.listAdNotReady[0];
        Do(f, ads.AdNotReady);
        // The second notice took the idle object out of the list and switched it on, instead of
        // making another.
        Assert.Empty(ads.listAdNotReady);
        Assert.True(pooled.ActiveSelf);
    }

    [Fact]
    public void TheOfferButtonsShowExactlyWhileAVideoIsReady()
    {
        using var f = Create(AdNetworkSettings.Always with { Rewarded = new(1f, 4f, 0f) });
        var group = f.Get<UIManager>().offerButtonsParent!.GameObject;
        // With these settings no video is ready about 2.6 s after the scene loads, counting the
        // 1.5 s in Create; four seconds later one is.
        f.Run(1.1f);
        Assert.False(group.ActiveSelf);
        f.Run(4f);
        Assert.True(group.ActiveSelf);
        // The game waits under the video; once it closes no video is ready until the next one loads.
        Do(f, () => f.Get<AdManager>().ShowRewardedAd(() => { }));
        f.Run(0.5f);
        Network(f).Close();
        f.Run(1.1f);
        Assert.False(group.ActiveSelf);
    }

    [Fact]
    public void TheSurvivingManagerKeepsItsCountsAcrossASceneLoad()
    {
        using var f = Create(remote: rc => rc.variables["inter_frequency"] = "{\"inter_frequency\": [5]}");
        var ads = f.Get<AdManager>();
        // Eight seconds hold one interstitial, at 5 s of game time; the next would be due five
        // seconds after it closes.
        RunClosingInterstitials(f, 8f);
        Assert.Equal(1, ads.interCounter);
        using (f.Game.Enter()) f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        f.Frames(2);
        // The newly loaded scene must not leave a second manager beside the survivor, or adverts
        // would be timed and counted twice.
        Assert.Same(ads, f.Get<AdManager>());
        Assert.Single(f.Game.FindObjectsOfType<AdManager>());
        Assert.Equal(1, ads.interCounter);
        // About 2.5 s have passed since the interstitial closed. A timer reset by the load would
        // stand at two frames, far below 2.
        Assert.True(ads.adTimer > 2f);
        // The survivor shows its notice on the new scene's notice layer.
        Assert.True(GameObject.Alive(ads.adNotReadyParent!.GameObject));
        Assert.Equal("RaceNotices", ads.adNotReadyParent.Parent!.GameObject.Name);
    }

    [Theory]
    [InlineData(3, 4, false)]   // level 3 on show, interstitials from level 4
    [InlineData(4, 4, true)]    // exactly the start level
    [InlineData(1, 0, true)]
    public void InterstitialsWaitForTheirStartLevel(int shownLevel, int startLevel, bool shows)
    {
        // The saved level is one less than the level on show: to show level 3 the test saves 2.
        using var f = Create(prefs: p => p.SetInt("currentLevelText", shownLevel - 1),
            remote: rc => { rc.variables["inter_start_level"] = startLevel.ToString(System.Globalization.CultureInfo.InvariantCulture); rc.variables["inter_frequency"] = "{\"inter_frequency\": [30]}"; });
        Assert.Equal(shownLevel, f.Get<LevelManager>().currentLevelText);
        // 100 s is over three times the 30 s gap, so an empty list means the level held the
        // interstitials back and not the clock.
        var starts = RunClosingInterstitials(f, 100f);
        Assert.Equal(shows, starts.Count > 0);
        if (shows) Assert.InRange(starts[0], 30f, 31.5f);
    }

    [Theory]
    [InlineData(AdFormat.Rewarded, "rw_ad_tapped")]
    [InlineData(AdFormat.Interstitial, "int_ad_tapped")]
    public void TappingTheShownAdvertIsReported(AdFormat format, string tapped)
    {
        using var f = Create(remote: rc => rc.variables["inter_frequency"] = "{\"inter_frequency\": [5]}");
        if (format == AdFormat.Rewarded) Do(f, () => f.Get<AdManager>().ShowRewardedAd(() => { }));
        else f.Run(6f);
        f.Frames(1);
        Assert.Equal(format, Network(f).Showing);
        Assert.Equal(0, Count(f, tapped));
        LocalAdCards cards;
        using (f.Game.Enter()) cards = f.Game.FindObjectOfType<LocalAdCards>(true)!;
        Do(f, cards.AdvertTapped);
        f.Frames(2);
        Assert.Equal(1, Count(f, tapped));
        // The tap must be reported under the format on show and not under the other.
        Assert.Equal(0, Count(f, format == AdFormat.Rewarded ? "int_ad_tapped" : "rw_ad_tapped"));
    }
}
