using System.Collections;
using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The game's one door to advertising: starts the ad wrapper, keeps the banner up, shows an interstitial
/// whenever its timer runs out, shows rewarded videos and runs the requester's reward when one was watched
/// to the end, and shows a short notice when no video is ready. Kept across scene loads.
/// </summary>
public sealed class AdManager : Behaviour
{
    public static AdManager? Instance { get => Singleton<AdManager>.Instance; private set => Singleton<AdManager>.Instance = value; }

    /// <summary>Our mediation application key; the publisher settings may give another.</summary>
    public const string BuiltInAppKey = "7c3e91a05";

    public string _appKey = BuiltInAppKey;
    public int noAds;
    public bool isSdkInitialized;
    public float adTimer;
    public int inter_start_level = 1;
    public List<float> inter_frequency = new() { 90f, 90f, 90f };
    public string interFrequencyJson = RemoteKeys.InterFrequency.Default;
    public int interCounter;
    public int rwCounter;
    /// <summary>The not-ready notice of the race HUD and of the workshop HUD.</summary>
    public Prefab? adNotReadyText, adNotReadyTextForGearGame;
    /// <summary>Where each HUD shows its notice (the template's place); scene references, handed on at every load.</summary>
    public Transform? adNotReadyParent, adNotReadyParentForGearGame;
    public readonly List<GameObject> listAdNotReady = new();
    public readonly WaitForSeconds forCheckRewardAdsAvailable = new(1f);

    Action? onRewardFinished;
    MVAdvertisementManager? wrapper;
    bool checkLoopRunning;

    /// <summary>The step numbers that get their own impression event.</summary>
    static readonly int[] InterstitialMilestones = { 1, 2, 3, 5, 7, 8, 10, 15, 20, 25, 30, 40 };
    static readonly int[] RewardedMilestones = { 1, 2, 3, 4, 5, 6, 7, 8, 10, 15, 20, 25 };

    /// <summary>A rewarded video can be shown now.</summary>
    public static bool RewardedReady => Instance is { wrapper: { } w } && w.isRewardedVideoAvailable();

    public bool IsRewardedVideoAvailable() => wrapper?.isRewardedVideoAvailable() ?? false;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.Destroyed)
        {
            // This load's copy hands its scene's notice places to the survivor, then goes.
            Instance.adNotReadyParent = adNotReadyParent;
            Instance.adNotReadyParentForGearGame = adNotReadyParentForGearGame;
            Instance.adNotReadyText ??= adNotReadyText;
            Instance.adNotReadyTextForGearGame ??= adNotReadyTextForGearGame;
            Destroy(GameObject);
            return;
        }
        Instance = this;
        Game.DontDestroyOnLoad(GameObject);
        var settings = Game.Services.Get<PublisherSettings>();
        if (settings != null && MVAdvertisementManager.IsAppKey(settings.MediationAppKey)) _appKey = settings.MediationAppKey;
        wrapper = MVAdvertisementManager.Of(Game);
        wrapper.init(_appKey);
        wrapper.rewardedAdResultCallback = RewardedAdResult;
        Game.Log.Info("awake called");
        Game.Scenes.SceneLoaded += SceneLoaded;
        wrapper.OnMorvekAdsSdkInitializedEvent += SdkInitialized;
        wrapper.OnMorvekAdsAdLoadedEvent += ShowBannerBackdrop;
        wrapper.OnMorvekAdsAdFailedEvent += BannerFailed;
        wrapper.OnMorvekAdsRewardedVideoLoadedEvent += RewardedVideoLoaded;
        wrapper.OnMorvekAdsRewardedVideoShownEvent += RewardedVideoShown;
        wrapper.OnMorvekAdsRewardedVideoClickedEvent += RewardedVideoClicked;
        wrapper.OnMorvekAdsRewardedVideoFailedEvent += RewardedVideoFailed;
        wrapper.OnMorvekAdsInterstitialShownEvent += InterstitialShown;
        wrapper.OnMorvekAdsInterstitialClickedEvent += InterstitialClicked;
        wrapper.OnMorvekAdsInterstitialDismissedEvent += InterstitialDismissed;

        if (isSdkInitialized) BannerAndCheck();

        // Read as stored, not clamped to the flag's range: any value but 0 means no ads.
        noAds = Prefs.GetInt(SaveKeys.NoAdsLower.Name, SaveKeys.NoAdsLower.Default);
        rwCounter = SaveKeys.RwCounter.Get(Prefs);
        var rc = RemoteConfig.GetInstance();
        inter_start_level = RemoteKeys.InterStartLevel.Get(rc);
        interFrequencyJson = RemoteKeys.InterFrequency.Get(rc);
        if (interFrequencyJson.Length > 0) ReadInterFrequency(interFrequencyJson);
    }

    /// <summary>Takes the "inter_frequency" member of the remote object; an unreadable text, or one with no usable seconds, keeps the list.</summary>
    void ReadInterFrequency(string json)
    {
        var list = JsonText.FloatArrayMember(JsonText.TryObject(json), "inter_frequency");
        if (list == null || list.Length == 0) return;
        foreach (float f in list) if (!float.IsFinite(f)) return;
        inter_frequency = new List<float>(list);
    }

    protected override void OnDestroy()
    {
        if (Instance != this || wrapper == null) return;
        Game.Scenes.SceneLoaded -= SceneLoaded;
        wrapper.OnMorvekAdsSdkInitializedEvent -= SdkInitialized;
        wrapper.OnMorvekAdsAdLoadedEvent -= ShowBannerBackdrop;
        wrapper.OnMorvekAdsAdFailedEvent -= BannerFailed;
        wrapper.OnMorvekAdsRewardedVideoLoadedEvent -= RewardedVideoLoaded;
        wrapper.OnMorvekAdsRewardedVideoShownEvent -= RewardedVideoShown;
        wrapper.OnMorvekAdsRewardedVideoClickedEvent -= RewardedVideoClicked;
        wrapper.OnMorvekAdsRewardedVideoFailedEvent -= RewardedVideoFailed;
        wrapper.OnMorvekAdsInterstitialShownEvent -= InterstitialShown;
        wrapper.OnMorvekAdsInterstitialClickedEvent -= InterstitialClicked;
        wrapper.OnMorvekAdsInterstitialDismissedEvent -= InterstitialDismissed;
        wrapper.rewardedAdResultCallback = null;
    }

    void SceneLoaded(int index)
    {
        Game.Log.Info("SceneLoaded");
        if (isSdkInitialized) BannerAndCheck();
    }

    void BannerAndCheck()
    {
        ShowBannerAd();
        StartAvailabilityCheck();
        ShowBannerBackdrop();
    }

    void SdkInitialized()
    {
        ShowBannerAd();
        StartAvailabilityCheck();
        isSdkInitialized = true;
    }

    void StartAvailabilityCheck()
    {
        // Every start would add a loop doing the same; one is enough.
        if (checkLoopRunning) return;
        checkLoopRunning = true;
        StartCoroutine(CheckRewardAdsAvailable());
    }

    IEnumerator CheckRewardAdsAvailable()
    {
        while (true)
        {
            yield return forCheckRewardAdsAvailable;
            if (Game.Application.IsDevelopment) continue;
            var group = UIManager.Instance?.offerButtonsParent;
            if (group == null) continue;
            bool ready = IsRewardedVideoAvailable();
            if (group.GameObject.ActiveSelf != ready) group.GameObject.SetActive(ready);
        }
    }

    void ShowBannerBackdrop()
    {
        if (noAds != 0) return;
        UIManager.Instance?.bannerWhiteBoxForAndroid?.SetActive(true);
    }

    void BannerFailed(string message) => Game.Log.Info("BANNER FAILED : " + message);
    void RewardedVideoLoaded(string _) { }
    void RewardedVideoShown() => Publisher("rw_ad_impression");
    void RewardedVideoClicked() => Publisher("rw_ad_tapped");

    void RewardedVideoFailed(string _, string __)
    {
        Publisher("rw_ad_failed");
        AdNotReady();
    }

    void InterstitialShown()
    {
        Publisher("int_ad_impression");
        ProgressionAnalytics.AddAdEvent(AdEventAction.Show, AdEventType.Interstitial, AdImpressionFeed.MediationName, "");
    }

    void InterstitialClicked() => Publisher("int_ad_tapped");
    void InterstitialDismissed() => Publisher("journey_started");

    static void Publisher(string name) => Ombrel.Event(name, LevelManager.LevelNumber, null);

    // ---- interstitials ----

    protected override void Update()
    {
        if (noAds == 1 && Game.Application.IsDevelopment) return;
        if (LevelManager.LevelNumber < inter_start_level) return;
        float limit = inter_frequency.Count == 0 ? 90f : inter_frequency[Math.Min(interCounter, inter_frequency.Count - 1)];
        if (adTimer <= limit) adTimer += Time.DeltaTime;
        else ShowInterstitialAd();
    }

    /// <summary>
    /// Shows an interstitial when one is ready and no boss fight runs (one would hide the fight and take its taps);
    /// otherwise the timer keeps its value and the next frame tries again.
    /// </summary>
    public void ShowInterstitialAd()
    {
        if (noAds != 0 || wrapper == null || !wrapper.isInterstitialReady() || ChallengeManager.DuelOnScreen) return;
        adTimer = 0f;
        interCounter++;
        if (Array.IndexOf(InterstitialMilestones, interCounter) >= 0)
        {
            string name = "int_ad_impression_" + interCounter.ToString(CultureInfo.InvariantCulture);
            SocialAnalytics.LogAppEvent(name);
            AppAnalytics.LogEvent(name);
        }
        Ombrel.Event("int_ad_started", LevelManager.LevelNumber, Params.New().Set("amount", interCounter));
        Publisher("journey_completed");
        GameManager.Instance?.PlayTransactionEvent();
        GameManager.Instance?.TimeSpentEvent();
        wrapper.showInterstitial();
    }

    // ---- rewarded videos ----

    /// <summary>Runs the reward once the ad was watched to the end; at once with ads off or in development mode; never on failure or skip.</summary>
    public void ShowRewardedAd(Action reward)
    {
        onRewardFinished = reward;
        if (noAds != 0 || Game.Application.IsDevelopment)
        {
            reward();
            return;
        }
        if (!IsRewardedVideoAvailable())
        {
            AdNotReady();
            return;
        }
        adTimer = 0f;
        rwCounter = MoneyMath.CountUp(rwCounter, 1, SaveKeys.RwCounter.Max);
        SaveKeys.RwCounter.Set(Prefs, rwCounter);
        if (Array.IndexOf(RewardedMilestones, rwCounter) >= 0)
        {
            string name = "rw_ad_impression_" + rwCounter.ToString(CultureInfo.InvariantCulture);
            SocialAnalytics.LogAppEvent(name);
            AppAnalytics.LogEvent(name);
        }
        wrapper!.showRewardedVideo();
    }

    void RewardedAdResult(MVRewardedAdResult result)
    {
        switch (result)
        {
            case MVRewardedAdResult.Failed: Game.Log.Info("AD IS FAILED"); break;
            case MVRewardedAdResult.Skipped: Game.Log.Info("AD IS SKIPPED"); break;
            default:
                // Taken first, so a reward runs once even if the wrapper reported twice.
                var reward = onRewardFinished;
                onRewardFinished = null;
                reward?.Invoke();
                break;
        }
    }

    // ---- the not-ready notice ----

    public void AdNotReady()
    {
        Publisher("ad_not_ready");
        bool gear = GameChangeController.instance is { currentGame: not 0 };
        var template = gear && adNotReadyTextForGearGame != null ? adNotReadyTextForGearGame : adNotReadyText;
        var parent = gear && adNotReadyParentForGearGame != null ? adNotReadyParentForGearGame : adNotReadyParent;
        if (template == null || !GameObject.Alive(parent?.GameObject))
        {
            UIManager.Instance?.ShowNotice("Ad is not ready");
            return;
        }
        // Notices of an unloaded scene are gone: drop them as they come up.
        while (listAdNotReady.Count > 0 && listAdNotReady[0].Destroyed) listAdNotReady.RemoveAt(0);
        if (listAdNotReady.Count > 0)
        {
            var notice = listAdNotReady[0];
            listAdNotReady.RemoveAt(0);
            notice.Transform.SetParent(parent, false);
            notice.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            notice.SetActive(true);
            if (notice.Transform.ChildCount > 0 && notice.Transform.GetChild(0).GameObject.GetComponent<Animator>() is { } anim) anim.Replay();
        }
        else
        {
            var notice = template.Instantiate(Game, parent);
            notice.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            notice.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            notice.SetActive(true);
        }
    }

    /// <summary>Puts a notice that finished its animation back into the pool.</summary>
    public void AddList(GameObject notice)
    {
        if (listAdNotReady.Contains(notice)) return;
        notice.SetActive(false);
        listAdNotReady.Add(notice);
    }

    // ---- banner ----

    public void ShowBannerAd()
    {
        if (noAds != 0) return;
        wrapper?.loadBanner();
    }

    public void HideBannerAd()
    {
        wrapper?.hideBanner();
        UIManager.Instance?.bannerWhiteBoxForAndroid?.SetActive(false);
    }
}
