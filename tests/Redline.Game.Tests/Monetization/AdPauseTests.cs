/*
 * Checks that a full-screen advert freezes game time, money, the rate-us schedule and a boss
 * fight's clock, and that an interstitial waits until a fight has left the screen. The tests note
 * a value, open an advert through Show, run many more seconds of frames and compare. Closing the
 * advert must set things going again. The last tests cover the gap counted from the moment of
 * closing, and the keys that may close an advert.
 */
using Redline.GameTests.Challenge;
using static Redline.GameTests.Monetization.AdFixture;

namespace Redline.GameTests.Monetization;

/// <summary>A full-screen advert pauses the game under it, as a phone pauses an app, and stays out of boss fights.</summary>
public class AdPauseTests
{
    /// <summary>
    /// Asks the manager for an advert directly, so the test need not wait for the interstitial's
    /// timer.
    /// </summary>
    static void Show(RaceFixture f, AdFormat format) => Do(f, () =>
    {
        if (format == AdFormat.Rewarded) AdManager.Instance!.ShowRewardedAd(() => { });
        else AdManager.Instance!.ShowInterstitialAd();
    });

    static long Money(RaceFixture f) => f.Get<GameManager>().totalDiamond;

    [Theory]
    [InlineData(AdFormat.Rewarded)]
    [InlineData(AdFormat.Interstitial)]
    public void While_an_advert_is_on_screen_game_time_money_and_the_pop_up_schedule_stand_still(AdFormat format)
    {
        // Brings the rate-us panel forward to 10 s, so it would open during the 30 s under the
        // advert if its clock kept running.
        using var f = Create(remote: rc => rc.variables["rateUsPanelTimer"] = "10");
        f.StartLevel();
        // The engine's strokes pay without a tap: the money moves while nothing covers the game.
        long m0 = Money(f);
        f.Run(3f);
        Assert.True(Money(f) > m0, "the engine pays as it runs");

        Show(f, format);
        f.Frames(1);
        Assert.Equal(format, Network(f).Showing);
        float time = f.Game.Time.Time;
        long money = Money(f);
        f.Run(30f);
        // Exact equality: not even one frame of game time may pass under the advert.
        Assert.Equal(time, f.Game.Time.Time);
        Assert.Equal(money, Money(f));
        // The rate-us panel was due 10 s into the scene; it waits for the game, not opening under the advert.
        RateUsPanel rateUs;
        using (f.Game.Enter()) rateUs = f.Game.FindObjectOfType<RateUsPanel>(true)!;
        Assert.False(rateUs.IsOpen);

        Network(f).Close();
        f.Run(1f);
        Assert.True(Money(f) > money, "the game goes on after the advert");
        Assert.False(rateUs.IsOpen);
        // About 5.5 s of game time have passed by now, 1.5 in Create, 3 before the advert and 1
        // after it; ten more carry the panel past its due time.
        f.Run(10f);
        Assert.True(rateUs.IsOpen);
    }

    /// <summary>
    /// Duel builds its own fixture without AdFixture.Create, so the network gets its settings
    /// afterwards and two seconds to load with them.
    /// </summary>
    static Duel DuelWithAds()
    {
        var d = new Duel();
        Network(d.F).Settings = AdNetworkSettings.Always;
        d.F.Run(2f);
        return d;
    }

    [Fact]
    public void A_boss_fights_clock_stands_still_under_a_rewarded_video()
    {
        using var d = DuelWithAds();
        d.Overtake();
        Assert.True(d.Cm.challengeStarted);
        d.F.Run(3f);
        float left = d.Cm.counter;
        Show(d.F, AdFormat.Rewarded);
        // Longer than the fight has left, so a clock that kept running would decide it under the
        // video.
        d.F.Run(40f);
        Assert.True(d.Cm.challengeStarted, "the fight is not decided under the video");
        Assert.Equal(left, d.Cm.counter);

        Network(d.F).Close();
        // The remaining time and a little more: the fight ends as late as it would have without
        // the video.
        d.F.Run(left + 1.5f);
        Assert.False(d.Cm.challengeStarted);
    }

    [Fact]
    public void No_interstitial_starts_while_a_boss_fight_is_on_screen_and_one_that_is_due_comes_after_it()
    {
        using var d = DuelWithAds();
        d.Overtake();
        Assert.True(d.Cm.challengeStarted);
        // An interstitial is overdue from the fight's first frame.
        d.F.Get<AdManager>().adTimer = 1000f;
        int started = -1;
        // Up to 40 s at 60 frames a second, leaving as soon as an interstitial has started.
        for (int i = 0; i < 60 * 40 && started < 0; i++)
        {
            bool duel;
            // Read before the frame runs, so an interstitial that starts in a frame begun with the
            // fight on screen fails the test.
            using (d.F.Game.Enter()) duel = ChallengeManager.DuelOnScreen;
            d.F.Frames(1);
            if (Count(d.F, "int_ad_started") > 0)
            {
                Assert.False(duel, "an interstitial started during the fight");
                started = i;
            }
        }
        Assert.True(started >= 0, "the overdue interstitial came once the fight was over");
        // The fight was decided exactly once, won or lost, so the interstitial did not cut it
        // short.
        Assert.Equal(1, d.Events("challenge_failed").Count + d.Events("challenge_succeed").Count);
    }

    [Fact]
    public void The_time_to_the_next_interstitial_runs_from_when_the_last_one_closed()
    {
        using var f = Create();
        var net = Network(f);
        while (net.Showing != AdFormat.Interstitial) f.Frames(1);
        // Left open a minute before the player closes it.
        f.Run(60f);
        net.Close();
        f.Frames(1);
        // Unscaled time, since game time stands still under an advert.
        float closedAt = f.Game.Time.UnscaledTime;
        int shown = net.ShowsStarted;
        while (net.ShowsStarted == shown) f.Frames(1);
        // Counted from the close the gap is the full 90 s. Counted from the interstitial's start,
        // the minute it was left open would leave about 30.
        Assert.InRange(f.Game.Time.UnscaledTime - closedAt, 90f, 91f);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so the game sees a whole key
    /// press.
    /// </summary>
    static void Tap(RaceFixture f, Key k)
    {
        f.Game.Input.SetKey(k, true);
        f.Frames(1);
        f.Game.Input.SetKey(k, false);
        f.Frames(1);
    }

    /// <summary>
    /// An interstitial offers its close after 2 s and a rewarded video has been watched after 5 s.
    /// The times lie on both sides of these limits, so 1 s and 2 s leave the advert up while 2.2 s
    /// and 5.2 s let the key close it.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, Key.Escape, 1f, true)]       // not closable yet
    [InlineData(AdFormat.Interstitial, Key.Escape, 2.2f, false)]
    [InlineData(AdFormat.Interstitial, Key.Enter, 2.2f, false)]
    [InlineData(AdFormat.Rewarded, Key.Escape, 2f, true)]           // a key never skips the reward away
    [InlineData(AdFormat.Rewarded, Key.Enter, 5.2f, false)]         // watched: closed, and the reward runs
    [InlineData(AdFormat.Rewarded, Key.Escape, 5.2f, false)]
    public void Esc_and_Enter_close_an_advert_once_its_close_is_offered(AdFormat format, Key key, float after, bool stillShown)
    {
        using var f = Create();
        bool rewarded = false;
        Do(f, () =>
        {
            if (format == AdFormat.Rewarded) AdManager.Instance!.ShowRewardedAd(() => rewarded = true);
            else AdManager.Instance!.ShowInterstitialAd();
        });
        f.Run(after);
        Tap(f, key);
        f.Frames(2);
        Assert.Equal(stillShown ? format : null, Network(f).Showing);
        // The reward runs in just one case, a rewarded video closed after its end; an interstitial
        // grants nothing.
        Assert.Equal(format == AdFormat.Rewarded && !stillShown, rewarded);
    }
}
