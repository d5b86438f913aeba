using Redline.Runtime;

namespace Redline;

/// <summary>
/// Puts the local ad network's adverts on screen: the rewarded video card with its countdown and close
/// button, the interstitial card that may be closed after its first seconds, and the banner strip.
/// It only mirrors the network's state and passes the player's taps back to it.
/// </summary>
public sealed class LocalAdCards : Behaviour
{
    public GameObject? rewardedCard, interstitialCard, bannerStrip;
    public Text? rewardedCountdown, interstitialCountdown;
    public Image? rewardedDial;
    public Button? rewardedClose, interstitialClose;
    public Text? rewardedCloseLabel;
    public RectTransform? bannerRect;
    /// <summary>
    /// The banner's house advert line: it points at the other half of the game from the one on screen, and
    /// before the workshop opens to the player, at what the race lets them do now.
    /// </summary>
    public Text? bannerText;
    public const string BannerRaceLine = "Try the gear workshop: gears pay while you race!";
    public const string BannerEarlyRaceLine = "Merge two pistons of a kind for a faster engine!";
    public const string BannerWorkshopLine = "Merge pistons, rev the engine, race to first place!";
    /// <summary>The review prompt's stand-in: a small "thank you" card.</summary>
    public GameObject? reviewCard;
    /// <summary>The card's five stars: gold up to the rating the player chose, grey after it.</summary>
    public readonly Image?[] reviewStars = new Image?[5];
    public static readonly Color UnchosenStar = new(1f, 1f, 1f, 0.28f);
    int shownStars = -1;

    LocalAdNetwork? network;
    ReviewService? review;
    int shownRewardedSeconds = -1, shownInterstitialSeconds = -1;
    float bannerDpi = -1f;
    int bannerScreenHeight = -1;

    public LocalAdNetwork? Network => network;

    protected override void Awake()
    {
        network = MVAdvertisementManager.Of(Game).Network;
        review = ReviewService.Of(Game);
        rewardedClose?.OnClick.AddListener(CloseShown);
        interstitialClose?.OnClick.AddListener(CloseShown);
        Apply();
    }

    /// <summary>The close button of the card on screen.</summary>
    public void CloseShown() => network?.Close();

    /// <summary>A tap on the advert itself.</summary>
    public void AdvertTapped() => network?.Click();

    /// <summary>A tap on the "thank you" card.</summary>
    public void ReviewCardTapped() => review?.DismissPrompt();

    // The cards play and take taps while the game under them is paused.
    protected override bool RunsWhileSuspended => true;

    protected override void Update()
    {
        Apply();
        // Esc and Enter close an advert once its close is offered: the interstitial's after its first seconds,
        // the video's once the reward is earned (a key never skips a reward away).
        var net = network;
        if (net?.Showing == null || !(Game.Input.GetKeyDown(Key.Escape) || Game.Input.GetKeyDown(Key.Enter))) return;
        if (net.Showing == AdFormat.Interstitial ? net.InterstitialClosable : net.RewardedLeft <= 0f) CloseShown();
    }

    void Apply()
    {
        SetActive(reviewCard, review is { PromptVisible: true });
        if (review is { PromptVisible: true } && review.StarsChosen != shownStars)
        {
            shownStars = review.StarsChosen;
            for (int i = 0; i < reviewStars.Length; i++)
                if (reviewStars[i] is { } star) star.Color = i < shownStars ? Palette.Gold : UnchosenStar;
        }
        var net = network;
        if (net == null) return;
        bool rewarded = net.Showing == AdFormat.Rewarded, inter = net.Showing == AdFormat.Interstitial;
        SetActive(rewardedCard, rewarded);
        SetActive(interstitialCard, inter);
        SetActive(bannerStrip, net.BannerVisible);
        if (net.BannerVisible && bannerText != null)
        {
            string line = !GameChangeController.IsRaceShown ? BannerWorkshopLine
                : GameChangeController.WorkshopReachable ? BannerRaceLine : BannerEarlyRaceLine;
            if (!ReferenceEquals(bannerText.Value, line)) bannerText.Value = line;
        }

        if (rewarded)
        {
            float left = net.RewardedLeft;
            int secs = (int)MathF.Ceiling(left);
            if (rewardedDial != null) rewardedDial.FillAmount = net.Settings.RewardedSeconds > 0f ? left / net.Settings.RewardedSeconds : 0f;
            if (secs != shownRewardedSeconds)
            {
                shownRewardedSeconds = secs;
                if (rewardedCountdown != null) rewardedCountdown.Value = secs > 0 ? "Reward in " + Labels.Int(secs) + " s" : "Reward earned!";
                if (rewardedCloseLabel != null) rewardedCloseLabel.Value = secs > 0 ? "SKIP" : "CLOSE";
            }
        }
        else shownRewardedSeconds = -1;

        if (inter)
        {
            int secs = (int)MathF.Ceiling(MathF.Max(0f, LocalAdNetwork.InterstitialClosableAfter - net.ShowElapsed));
            if (secs != shownInterstitialSeconds)
            {
                shownInterstitialSeconds = secs;
                if (interstitialCountdown != null) interstitialCountdown.Value = secs > 0 ? Labels.Int(secs) : "";
                SetActive(interstitialClose?.GameObject, secs == 0);
            }
        }
        else shownInterstitialSeconds = -1;

        if (net.BannerVisible && bannerRect != null && (Game.Screen.Dpi != bannerDpi || Game.Screen.Height != bannerScreenHeight))
        {
            bannerDpi = Game.Screen.Dpi;
            bannerScreenHeight = Game.Screen.Height;
            float px = MathF.Round(bannerDpi / 160f * 62f, MidpointRounding.AwayFromZero);
            var canvas = GameObject.GetComponentInParent<Canvas>();
            float units = canvas != null && bannerScreenHeight > 0 ? px * canvas.Size.Y / bannerScreenHeight : px;
            bannerRect.SizeDelta = bannerRect.SizeDelta with { Y = units };
        }
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }
}
