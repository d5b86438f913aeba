/*
 * Tests the cards and the banner strip that LocalAdCards draws for the local ad network, from the
 * countdown and close buttons to the banner's size and text. AdFixture.Create gives a race scene
 * with the network already loaded; a test then asks AdManager for a video or waits for an
 * interstitial, clicks the card's own buttons and reads the result from the card or the recorded
 * events. The last test lets AutoPlayer play and compares the event counts.
 */
using static Redline.GameTests.Monetization.AdFixture;

namespace Redline.GameTests.Monetization;

public class AdCardTests
{
    [Fact]
    public void TheRewardedCardCountsDownAndItsCloseButtonSkipsUntilTheEnd()
    {
        using var f = Create();
        var cards = f.Game.FindObjectOfType<LocalAdCards>(true)!;
        // Counts the rewards granted over both videos, so the final 1 also proves that the skipped
        // video added nothing later.
        int ran = 0;
        Do(f, () => f.Get<AdManager>().ShowRewardedAd(() => ran++));
        f.Frames(1);
        Assert.True(cards.rewardedCard!.ActiveSelf);
        Assert.Equal("Reward in 5 s", cards.rewardedCountdown!.Value);
        f.Run(2f);
        Assert.Equal("Reward in 3 s", cards.rewardedCountdown.Value);
        // The dial shows the share of time left: after 2 of 5 seconds that is 3 / 5 = 0.6, with
        // some room for frame timing.
        Assert.InRange(cards.rewardedDial!.FillAmount, 0.55f, 0.65f);
        Do(f, () => cards.rewardedClose!.Click());
        f.Frames(2);
        Assert.False(cards.rewardedCard.ActiveSelf);
        Assert.Equal(0, ran);

        // Time for the network to load another video; the one just skipped is used up.
        f.Run(0.5f);
        Do(f, () => f.Get<AdManager>().ShowRewardedAd(() => ran++));
        // Just past the five seconds: the same button that skipped before now closes a watched
        // video.
        f.Run(5.1f);
        Assert.Equal("CLOSE", cards.rewardedCloseLabel!.Value);
        Do(f, () => cards.rewardedClose!.Click());
        f.Frames(2);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void TheInterstitialCardOffersItsCloseButtonAfterTwoSeconds()
    {
        // A gap of three seconds brings the interstitial soon, instead of after the usual ninety.
        using var f = Create(remote: rc => rc.variables["inter_frequency"] = "{\"inter_frequency\": [3]}");
        var cards = f.Game.FindObjectOfType<LocalAdCards>(true)!;
        while (!cards.interstitialCard!.ActiveSelf) f.Frames(1);
        Assert.False(cards.interstitialClose!.GameObject.ActiveSelf);
        // Just over the two seconds for which the close button is held back.
        f.Run(2.05f);
        Assert.True(cards.interstitialClose.GameObject.ActiveSelf);
        Do(f, () => cards.interstitialClose.Click());
        f.Frames(2);
        Assert.False(cards.interstitialCard.ActiveSelf);
        // journey_started is recorded when the interstitial closes, so it shows that the click
        // reached the network and did not merely hide the card.
        Assert.Equal(1, Count(f, "journey_started"));
    }

    [Fact]
    public void TheBannerStripAndItsBackdropAreOneBannerHighAndBelowTheButtons()
    {
        using var f = Create();
        var cards = f.Game.FindObjectOfType<LocalAdCards>(true)!;
        var ui = f.Get<UIManager>();
        Assert.True(cards.bannerStrip!.ActiveSelf);
        float strip = cards.bannerRect!.SizeDelta.Y;
        // 62 density-independent pixels on a 1080×1920 view of 160 dpi.
        Assert.Equal(62f, strip, 2);
        Assert.Equal(strip, Kit.Rect(ui.bannerWhiteBoxForAndroid!).SizeDelta.Y, 2);
        foreach (var button in new[] { ui.addButton!.GameObject, f.Game.FindObjectOfType<GearUIManager>(true)!.GameObject.Transform.Find("AddGearButton")?.GameObject })
        {
            var r = Kit.Rect(button!);
            // Half the height below the anchored position is the button's lower edge: a button at
            // 200 that is 100 high ends at 150, clear of a strip of 62.
            Assert.True(r.AnchoredPosition.Y - r.SizeDelta.Y / 2f > strip, button!.Name + " stands clear of the banner");
        }
    }

    [Fact]
    public void TheBannersHouseLinePointsAtTheOtherHalfOfTheGame()
    {
        // With the pit already open and active, the banner begins with the line for that state and
        // not with the early one.
        using var f = Create(prefs: p => { p.SetInt("pitButtonOpened", 1); p.SetInt("tutorial1Completed", 1); p.SetInt("tutorial2Completed", 1); },
                             remote: rc => rc.variables["isPitSceneActive"] = "1");
        var cards = f.Game.FindObjectOfType<LocalAdCards>(true)!;
        var gc = f.Get<GameChangeController>();
        Assert.Equal(LocalAdCards.BannerRaceLine, cards.bannerText!.Value);

        Do(f, gc.OpenTheGearGame);
        f.Frames(2);
        Assert.Equal(1, gc.currentGame);
        Assert.Equal(LocalAdCards.BannerWorkshopLine, cards.bannerText.Value);

        Do(f, gc.OpenTheRaceGame);
        f.Run(3f);
        Assert.Equal(LocalAdCards.BannerRaceLine, cards.bannerText.Value);
    }

    [Fact]
    public void BeforeThePitButtonComesTheBannerPointsAtTheRaceAndThenAtTheWorkshop()
    {
        // Opens the pit five seconds into play, so the two frames before the first check fall
        // before it and the six seconds after it reach past it.
        using var f = Create(remote: rc => rc.variables["pitOpenTime"] = "5");
        var cards = f.Game.FindObjectOfType<LocalAdCards>(true)!;
        f.StartLevel();
        f.Frames(2);
        Assert.False(f.Get<GameChangeController>().pitButtonOpened);
        Assert.Equal(LocalAdCards.BannerEarlyRaceLine, cards.bannerText!.Value);
        f.Run(6f);
        Assert.True(f.Get<GameChangeController>().pitButtonOpened);
        Assert.Equal(LocalAdCards.BannerRaceLine, cards.bannerText.Value);
    }

    /// <summary>
    /// The height is 62 × dpi / 160 in whole pixels: 480 dpi gives 186, and 96 dpi gives 37.2, of
    /// which 37 is kept.
    /// </summary>
    [Theory]
    [InlineData(160f, 62)]
    [InlineData(96f, 37)]
    [InlineData(480f, 186)]
    public void TheBannerIsSixtyTwoDensityIndependentPixelsHigh(float dpi, int pixels) =>
        Assert.Equal(pixels, BannerWhiteBoxFitter.HeightPixels(dpi));

    [Fact]
    public void TheBotWatchesVideosClosesInterstitialsAndUsesBoosters()
    {
        using var f = Create(AdNetworkSettings.Always with { Rewarded = new(1f, 3f, 0f), Interstitial = new(1f, 2f, 0f) });
        using (f.Game.Enter()) AutoPlayer.Attach(f.Game);
        // Five minutes of play leave the bot time for several videos, boosters and interstitials.
        f.Run(300f);
        Assert.True(Count(f, "booster_used") >= 2);
        // Every video was watched to its end, but for one that may still be playing.
        Assert.Equal(Count(f, "rw_ad_started") - (Network(f).Showing == AdFormat.Rewarded ? 1 : 0), Count(f, "rw_ad_completed"));
        Assert.True(Count(f, "int_ad_started") >= 1);
        // Every interstitial was closed, but for one that may still be up.
        Assert.InRange(Count(f, "journey_started"), Count(f, "int_ad_started") - 1, Count(f, "int_ad_started"));
    }
}
