using Redline.Runtime;

namespace Redline;

public sealed partial class AutoPlayer
{
    /// <summary>Seconds between booster videos: a video restarts the interstitial count, so a longer gap lets interstitials come too.</summary>
    public float boosterInterval = 100f;
    LocalAdCards? adCards;
    float boosterTimer = 80f, adCardsLookup;
    int nextBooster = -1;

    /// <summary>Watches rewarded videos to their end, closes interstitials once it may and starts boosters; true while an advert covers the game.</summary>
    bool AdsStep()
    {
        if (adCards == null || adCards.Destroyed)
        {
            adCards = null;
            adCardsLookup -= Time.UnscaledDeltaTime;
            if (adCardsLookup > 0f) return false;
            adCardsLookup = 1f;
            adCards = Game.FindObjectOfType<LocalAdCards>(true);
            if (adCards == null) return false;
        }
        if (RateUsStep()) return true;
        var net = adCards.Network;
        if (net?.Showing == AdFormat.Rewarded)
        {
            if (net.RewardedLeft <= 0f) adCards.rewardedClose?.Click();
            return true;
        }
        if (net?.Showing == AdFormat.Interstitial)
        {
            if (net.InterstitialClosable) adCards.interstitialClose?.Click();
            return true;
        }

        boosterTimer += Time.DeltaTime;
        if (boosterTimer < boosterInterval) return false;
        // One booster at a time, the next one in turn.
        if (RewardManager.instance is not { autoClickerActive: false, speed2xActive: false, income2XOfferActive: false } rm) return false;
        for (int i = 0; i < 3; i++)
        {
            nextBooster = (nextBooster + 1) % 3;
            var b = nextBooster == 0 ? rm.autoClickOfferButton : nextBooster == 1 ? rm.speed2xOfferButton : rm.income2XOfferButton;
            if (!Offered(b)) continue;
            // Passing on a video waits for the next booster's turn, as a click would.
            if (!WatchesVideo() || b!.button!.Click()) { boosterTimer = 0f; break; }
        }
        return false;
    }

    RateUsPanel? rateUs;
    float rateUsLookup;

    /// <summary>Gives five stars when asked, and taps the thank-you card away.</summary>
    bool RateUsStep()
    {
        if (adCards is { reviewCard.ActiveSelf: true })
        {
            adCards.ReviewCardTapped();
            return true;
        }
        if (rateUs == null || rateUs.Destroyed)
        {
            rateUs = null;
            rateUsLookup -= Time.UnscaledDeltaTime;
            if (rateUsLookup > 0f) return false;
            rateUsLookup = 1f;
            rateUs = Game.FindObjectOfType<RateUsPanel>(true);
            if (rateUs == null) return false;
        }
        if (!rateUs.IsOpen) return false;
        rateUs.StarClick(4);
        rateUs.SubmitButton();
        return true;
    }

    static bool Offered(OfferButton? b) => b is { isUsable: true, button: not null } && b.GameObject.ActiveInHierarchy;
}
