/*
 * Drives the local ad network by hand: time moves only through Tick, so delays are tested without
 * waiting. The order is Init, a Tick past the start delay, a Tick that lets ads load, then Show,
 * Tick and Close, with the outcomes read from a queue of notices. The remaining tests cover the
 * settings that tune the network, whose three numbers are fill rate, load delay and failure rate,
 * and the form of an app key.
 */
namespace Redline.GameTests.Services;

public class LocalAdNetworkTests
{
    /// <summary>
    /// Returns a network whose start delay has just passed. Tests tick once more, even by zero
    /// seconds, before they show an ad, so that formats without a load delay can fill.
    /// </summary>
    static LocalAdNetwork Started(AdNetworkSettings s)
    {
        var n = new LocalAdNetwork(s);
        n.Init("7c3e91a05");
        n.Tick(LocalAdNetwork.InitDelay);
        return n;
    }

    /// <summary>
    /// Empties the queue, oldest notice first, so a later call returns only what has happened
    /// since.
    /// </summary>
    static List<AdNotice> Drain(LocalAdNetwork n)
    {
        var list = new List<AdNotice>();
        while (n.TryTake(out var x)) list.Add(x);
        return list;
    }

    [Fact]
    public void StartsAfterASecondThenLoadsAfterEachFormatsDelayAndAgainAfterAShow()
    {
        var n = new LocalAdNetwork(AdNetworkSettings.Always with { Rewarded = new(1f, 3f, 0f) });
        n.Init("7c3e91a05");
        // The ticks stop just short of a limit and then just past it: 0.9 and 1.01 seconds for the
        // start, then 2.9 and 3.1 for the load. The margins keep float rounding from deciding the
        // result.
        n.Tick(0.9f);
        Assert.False(n.Initialized);
        n.Tick(0.11f);
        Assert.True(n.Initialized);
        n.Tick(2.9f);
        Assert.False(n.IsReady(AdFormat.Rewarded));
        n.Tick(0.2f);
        Assert.True(n.IsReady(AdFormat.Rewarded));
        Assert.True(n.Show(AdFormat.Rewarded));
        // An ad on screen makes the other formats unavailable too.
        Assert.False(n.IsReady(AdFormat.Interstitial));
        n.Tick(6f);
        n.Close();
        // Six seconds have passed since the show, twice the load delay, and still nothing is
        // ready: the next load starts at the close, not at the show.
        Assert.False(n.IsReady(AdFormat.Rewarded));
        n.Tick(3.1f);
        Assert.True(n.IsReady(AdFormat.Rewarded));
    }

    /// <summary>
    /// The video lasts five seconds and the limit is inclusive: 4.9 counts as skipped, exactly 5 as
    /// finished.
    /// </summary>
    [Theory]
    [InlineData(2f, MVRewardedAdResult.Skipped)]
    [InlineData(4.9f, MVRewardedAdResult.Skipped)]
    [InlineData(5f, MVRewardedAdResult.Finished)]
    public void ClosingAVideoReportsWhetherItWasWatched(float watched, MVRewardedAdResult expected)
    {
        var n = Started(AdNetworkSettings.Always);
        n.Tick(0f);
        n.Show(AdFormat.Rewarded);
        n.Tick(watched);
        n.Close();
        var notices = Drain(n);
        Assert.Equal(AdNoticeKind.RewardedShown, notices.Find(x => x.Kind is AdNoticeKind.RewardedShown).Kind);
        var results = notices.FindAll(x => x.Kind == AdNoticeKind.RewardedResult);
        Assert.Equal(expected, Assert.Single(results).Result);
    }

    [Fact]
    public void ABrokenVideoFailsOnItsOwnAndAnEmptyNetworkNeverFills()
    {
        // A fill rate of 1 with a failure rate of 1 gives a video that loads and then breaks. The
        // loop allows 300 frames, or five seconds, for that without calling Close. A result notice
        // still follows the failure, so whoever waits for one gets an answer.
        var n = Started(AdNetworkSettings.Always with { Rewarded = new(1f, 0f, 1f) });
        n.Tick(0f);
        Drain(n);
        n.Show(AdFormat.Rewarded);
        for (int i = 0; i < 300 && n.Showing != null; i++) n.Tick(1f / 60f);
        Assert.Null(n.Showing);
        var kinds = Drain(n).ConvertAll(x => x.Kind);
        Assert.Equal(new[] { AdNoticeKind.RewardedShown, AdNoticeKind.RewardedFailed, AdNoticeKind.RewardedResult }, kinds);

        var empty = Started(AdNetworkSettings.Always with { Rewarded = new(0f, 1f, 0f), Banner = new(0f, 1f, 0f) });
        empty.LoadBanner();
        for (int i = 0; i < 60; i++) empty.Tick(1f);
        Assert.False(empty.IsReady(AdFormat.Rewarded));
        Assert.False(empty.BannerVisible);
        Assert.Contains(Drain(empty), x => x.Kind == AdNoticeKind.BannerFailed);
        Assert.False(empty.Show(AdFormat.Rewarded));
    }

    [Fact]
    public void AnInterstitialClosesOnlyAfterTwoSeconds()
    {
        var n = Started(AdNetworkSettings.Always);
        n.Tick(0f);
        Drain(n);
        n.Show(AdFormat.Interstitial);
        n.Tick(1.9f);
        // Comes at 1.9 seconds and is refused without leaving a notice; the same call at 2.0
        // seconds succeeds.
        n.Close();
        Assert.Equal(AdFormat.Interstitial, n.Showing);
        n.Click();
        n.Tick(0.1f);
        n.Close();
        Assert.Null(n.Showing);
        Assert.Equal(new[] { AdNoticeKind.InterstitialShown, AdNoticeKind.InterstitialClicked, AdNoticeKind.InterstitialDismissed },
            Drain(n).ConvertAll(x => x.Kind));
    }

    /// <summary>
    /// Rates are limited to 0 to 1 and the delay to no less than 0, so "2,-1,7" becomes 1, 0, 1.
    /// NaN cannot be limited, so that one value is taken from the defaults, here a delay of 3.
    /// </summary>
    [Theory]
    [InlineData("1,3,0", 1f, 3f, 0f)]
    [InlineData(" 0.5 , 2.5 , 0.25 ", 0.5f, 2.5f, 0.25f)]
    [InlineData("2,-1,7", 1f, 0f, 1f)]
    [InlineData("1,NaN,0", 1f, 3f, 0f)]
    public void FormatSettingsAreReadAndBroughtIntoRange(string text, float fill, float delay, float failure)
    {
        var s = AdFormatSettings.Parse(text, new AdFormatSettings(0.9f, 3f, 0.03f))!.Value;
        Assert.Equal(new AdFormatSettings(fill, delay, failure), s);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2")]
    [InlineData("a,b,c")]
    public void UnreadableFormatSettingsAreIgnored(string text) => Assert.Null(AdFormatSettings.Parse(text, default));

    [Fact]
    public void TheSettingsFileAndTheEnvironmentTuneTheNetwork()
    {
        using var dir = new TempDataDir();
        // Rewarded gives no failure rate and keeps the default one. Banner is a number where an
        // object is expected, so its defaults stay and the other settings are still read.
        dir.Write(PublisherSettings.FileName, "{\"MediationAppKey\": \"0a1b2c3d4\", \"AdNetwork\": {\"Rewarded\": {\"FillRate\": 0, \"LoadDelay\": 9}, \"RewardedSeconds\": 3, \"Banner\": 5}}");
        var env = new Dictionary<string, string> { [PublisherSettings.AdInterstitialVariable] = "0.5,1,0" };
        var s = PublisherSettings.Load(dir.Path, k => env.GetValueOrDefault(k));
        Assert.Equal(new AdFormatSettings(0f, 9f, AdNetworkSettings.DefaultRewarded.FailureRate), s.AdNetwork.Rewarded);
        Assert.Equal(new AdFormatSettings(0.5f, 1f, 0f), s.AdNetwork.Interstitial);
        Assert.Equal(AdNetworkSettings.DefaultBanner, s.AdNetwork.Banner);
        Assert.Equal(3f, s.AdNetwork.RewardedSeconds);
        Assert.True(MVAdvertisementManager.IsAppKey(s.MediationAppKey));
        Assert.DoesNotContain("0a1b2c3d4", s.ToString());
    }

    [Theory]
    [InlineData("7c3e91a05", true)]
    [InlineData("7C3E91A05", false)]
    [InlineData("7c3e91a0", false)]
    [InlineData("7c3e91a0g", false)]
    public void AnAppKeyIsNineLowercaseHexCharacters(string key, bool ok) => Assert.Equal(ok, MVAdvertisementManager.IsAppKey(key));
}
