using Redline.Runtime;

namespace Redline;

public enum MVRewardedAdResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>
/// The ad wrapper the game talks to: initialisation with the app key, the rewarded video, interstitial and
/// banner operations, and ten events. It runs over the local ad network and hands every event and result
/// over on the main loop, from the network's per-frame tick.
/// </summary>
public sealed class MVAdvertisementManager
{
    /// <summary>The current game's wrapper (one per game).</summary>
    public static MVAdvertisementManager Instance => Of(Game.Current);

    public static MVAdvertisementManager Of(Game game) => game.Services.GetOrAdd(() => new MVAdvertisementManager(game));

    readonly Game game;

    MVAdvertisementManager(Game game)
    {
        this.game = game;
        var settings = game.Services.Get<PublisherSettings>()?.AdNetwork ?? new AdNetworkSettings();
        Network = new LocalAdNetwork(settings);
    }

    /// <summary>The network behind the wrapper: the ad cards draw it, tests and QA tune it.</summary>
    public LocalAdNetwork Network { get; }

    /// <summary>Called once per rewarded video with its outcome.</summary>
    public Action<MVRewardedAdResult>? rewardedAdResultCallback;

    public event Action? OnMorvekAdsSdkInitializedEvent;
    /// <summary>The banner loaded.</summary>
    public event Action? OnMorvekAdsAdLoadedEvent;
    /// <summary>The banner failed to load.</summary>
    public event Action<string>? OnMorvekAdsAdFailedEvent;
    public event Action<string>? OnMorvekAdsRewardedVideoLoadedEvent;
    public event Action? OnMorvekAdsRewardedVideoShownEvent;
    public event Action? OnMorvekAdsRewardedVideoClickedEvent;
    public event Action<string, string>? OnMorvekAdsRewardedVideoFailedEvent;
    public event Action? OnMorvekAdsInterstitialShownEvent;
    public event Action? OnMorvekAdsInterstitialClickedEvent;
    public event Action? OnMorvekAdsInterstitialDismissedEvent;

    /// <summary>Starts the network; its initialised event follows about a second later.</summary>
    public void init(string appKey)
    {
        if (!IsAppKey(appKey)) game.Log.Error("Ad network: the app key is not 9 lowercase hexadecimal characters.");
        Network.Init(appKey);
        AdNetworkTicker.Ensure(game, this);
    }

    public bool isRewardedVideoAvailable() => Network.IsReady(AdFormat.Rewarded);
    public void showRewardedVideo() => CoverWhileShown(Network.Show(AdFormat.Rewarded));
    public bool isInterstitialReady() => Network.IsReady(AdFormat.Interstitial);
    public void showInterstitial() => CoverWhileShown(Network.Show(AdFormat.Interstitial));

    // A full-screen advert pauses the game under it, as a phone's system pauses an app: the game's time,
    // routines and timers stand still until it closes.
    void CoverWhileShown(bool shown)
    {
        if (shown) game.Suspended = true;
    }
    public void loadBanner() => Network.LoadBanner();
    public void hideBanner() => Network.HideBanner();

    /// <summary>9 lowercase hexadecimal characters.</summary>
    public static bool IsAppKey(string? key)
    {
        if (key is not { Length: 9 }) return false;
        foreach (char c in key) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>Moves the network on and delivers what it reported (called once per frame on the main loop).</summary>
    public void Tick(float unscaledDelta)
    {
        Network.Tick(unscaledDelta);
        while (Network.TryTake(out var n)) Deliver(n);
        // A reward runs above while the game is still paused; the game goes on from the next frame.
        game.Suspended = Network.Showing != null;
    }

    void Deliver(AdNotice n)
    {
        switch (n.Kind)
        {
            case AdNoticeKind.Initialized: OnMorvekAdsSdkInitializedEvent?.Invoke(); break;
            case AdNoticeKind.BannerLoaded: OnMorvekAdsAdLoadedEvent?.Invoke(); break;
            case AdNoticeKind.BannerFailed: OnMorvekAdsAdFailedEvent?.Invoke(n.Text); break;
            case AdNoticeKind.RewardedLoaded: OnMorvekAdsRewardedVideoLoadedEvent?.Invoke(n.Text); break;
            case AdNoticeKind.RewardedShown:
                Impression("rewarded_video");
                OnMorvekAdsRewardedVideoShownEvent?.Invoke();
                break;
            case AdNoticeKind.RewardedClicked: OnMorvekAdsRewardedVideoClickedEvent?.Invoke(); break;
            case AdNoticeKind.RewardedFailed: OnMorvekAdsRewardedVideoFailedEvent?.Invoke("house", n.Text); break;
            case AdNoticeKind.RewardedResult: rewardedAdResultCallback?.Invoke(n.Result); break;
            case AdNoticeKind.InterstitialShown:
                Impression("interstitial");
                OnMorvekAdsInterstitialShownEvent?.Invoke();
                break;
            case AdNoticeKind.InterstitialClicked: OnMorvekAdsInterstitialClickedEvent?.Invoke(); break;
            case AdNoticeKind.InterstitialDismissed: OnMorvekAdsInterstitialDismissedEvent?.Invoke(); break;
        }
    }

    // House adverts earn nothing; the feed still hears of each one.
    void Impression(string unit) => game.Services.Get<AdImpressionFeed>()?.Raise(new AdImpression("house", "house_" + unit, unit, 0d));
}

/// <summary>Ticks the ad wrapper every frame, on real time, for the whole run.</summary>
public sealed class AdNetworkTicker : Behaviour
{
    MVAdvertisementManager? wrapper;

    internal static void Ensure(Game game, MVAdvertisementManager wrapper)
    {
        if (game.FindObjectOfType<AdNetworkTicker>(true) != null) return;
        var go = new GameObject(game, "AdNetwork");
        game.DontDestroyOnLoad(go);
        go.AddComponent(new AdNetworkTicker { wrapper = wrapper });
    }

    protected override bool RunsWhileSuspended => true;

    protected override void Update() => wrapper?.Tick(Time.UnscaledDeltaTime);
}
