using Redline.Runtime;

namespace Redline;

public sealed partial class AdManager : Behaviour
{
    public static AdManager? Instance { get => Singleton<AdManager>.Instance; private set => Singleton<AdManager>.Instance = value; }

    public int noAds;
    public bool isSdkInitialized;
    Action? onRewardFinished;

    /// <summary>A rewarded video can be shown now.</summary>
    public static bool RewardedReady => Instance is { } a && a.IsRewardedVideoAvailable();

    protected override void Awake()
    {
        if (Instance != null && Instance != this) { Destroy(GameObject); return; }
        Instance = this;
        Game.DontDestroyOnLoad(GameObject);
        noAds = SaveKeys.NoAdsLower.Get(Prefs);
    }

    public bool IsRewardedVideoAvailable() => false;

    /// <summary>Runs the reward once the ad was watched; at once with ads off or in development mode.</summary>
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
    }

    public void AdNotReady()
    {
        Ombrel.Event("ad_not_ready", LevelManager.LevelNumber, null);
        UIManager.Instance?.ShowNotice("Ad is not ready");
    }
}
