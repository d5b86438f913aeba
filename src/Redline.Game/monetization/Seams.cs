/*
 * Gives the race its rewarded offers, its advertising door and a handful of scene singletons that
 * other code reaches through static accessors. An offer usually goes through RewardManager.Offer,
 * which hands AdManager.ShowRewardedAd a callback that counts the watched ad and then grants the
 * reward through PistonsControl, GameManager or CarManager. The singletons are set in Awake and
 * may be null, so callers use null-conditional access and an absent manager turns the call into a
 * no-op. Remote settings are read while the objects start up.
 */
using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// Rewarded offers of the race. Every offer reports the started ad, asks the ad manager for an ad and
/// runs its reward once the ad was watched (at once when ads are off).
/// </summary>
public sealed partial class RewardManager : Behaviour
{
    public static RewardManager? instance { get => Singleton<RewardManager>.Instance; private set => Singleton<RewardManager>.Instance = value; }

    public IncButton? addOfferButton, mergeOfferButton;
    public GameObject? nextCarButton;
    public bool autoClickerActive, speed2xActive, income2XOfferActive;
    public string OfferTimeJson = "";
    public bool pistonResetForOffer;

    protected override void Awake()
    {
        // The first manager to wake keeps the slot. The offer JSON is read here rather than in
        // Start because CarManager.Start looks into it for the nitro duration table.
        instance ??= this;
        OfferTimeJson = RemoteConfig.GetInstance().Get("OfferTimeJson", "");
    }

    protected override void Start() => pistonResetForOffer = RemoteConfig.GetInstance().GetBool("pistonResetForOffer", false);

    /// <summary>
    /// The started event goes out before the ad manager is looked up, so it counts requests and not
    /// ads shown. In the callback the completed events come first and the reward second.
    /// </summary>
    void Offer(string source, Action reward)
    {
        SendRewardedAdStartedEvent(source);
        var ads = AdManager.Instance;
        if (ads == null) return;
        ads.ShowRewardedAd(() => { SendRewardedAdCompletedEvents(source); reward(); });
    }

    public void AddPiston(bool freeUpgradeWithIncremental) =>
        Offer(freeUpgradeWithIncremental ? "add_piston_free_upgrade" : "add_piston_offer", () => PistonsControl.instance?.AddPiston(true));

    /// <summary>
    /// Goes straight to the ad manager and not through Offer, so a merge sends neither the started
    /// nor the completed event and adds nothing to the per-source counts.
    /// </summary>
    public void MergePiston() => AdManager.Instance?.ShowRewardedAd(() => PistonsControl.instance?.MergePiston(true));

    public void SpeedUp() => Offer("speed_up_free_upgrade", () => PistonsControl.instance?.SpeedUp(true));

    public void IncomeUpgrade() => Offer("income_free_upgrade", () => GameManager.Instance?.IncomeUpgrade(true));

    /// <summary>
    /// Passes false, so the pistons survive the new car unless the remote pistonResetForOffer
    /// switch is on; the button variant below passes true and resets them in either case.
    /// </summary>
    public void NewCarModel() => Offer("next_car_offer", () => CarReward(false));

    public void NewCarModelForIncButton() => Offer("car_upgrade_free_upgrade", () => CarReward(true));

    void CarReward(bool resetPistons)
    {
        var car = CarManager.instance;
        if (car == null) return;
        // Must be set before CarModelUpdate, which reads the flag to decide on the piston reset.
        // The flag is not cleared afterwards, so each reward writes it anew.
        car.pistonResetActive = resetPistons;
        car.carUpdateCountWithOffer = SaveKeys.CarUpdateCountWithOffer.Increment(Prefs);
        car.CarModelUpdate(true);
    }

    /// <summary>
    /// The skip flag only picks the source name in the events. A time of 0 lets CarManager.Nitro
    /// take the duration from its table.
    /// </summary>
    public void Nitro(int time, bool skip) => Offer(skip ? "nitro_skip" : "nitro_popup", () =>
    {
        Ombrel.Event("booster_used", LevelManager.LevelNumber, Params.New().Set("booster", "nitro"));
        CarManager.instance?.Nitro(time);
    });

    public void SendRewardedAdStartedEvent(string adSource) =>
        Ombrel.Event("rw_ad_started", LevelManager.LevelNumber, Params.New().Set("source", adSource));

    public void SendRewardedAdCompletedEvents(string adSource)
    {
        // Counts are kept per source in the saved preferences, and the number returned here is the
        // amount in both events below: invariant text for one, so the device's language cannot
        // change it, and a long for the other.
        int n = SaveKeys.RewardedBySource[adSource].Increment(Prefs);
        string amount = n.ToString(CultureInfo.InvariantCulture);
        Ombrel.Event("rw_ad_completed", LevelManager.LevelNumber, new Params
        {
            stringVals = new Dictionary<string, string> { ["source"] = adSource, ["amount"] = amount },
        });
        AppAnalytics.LogEvent("watch_rewarded", new AnalyticsParameter("source", adSource), new AnalyticsParameter("amount", (long)n));
        ProgressionAnalytics.AddAdEvent(AdEventAction.RewardReceived, AdEventType.RewardedVideo, AdImpressionFeed.MediationName, adSource);
    }

    public void OnClick_OfferButtons(string offer_type)
    {
        // Taps are counted per offer type, separately from the rewarded counts, so a tap is
        // recorded whether or not an ad follows.
        int n = SaveKeys.OfferTaps[offer_type].Increment(Prefs);
        Ombrel.Event("offer_tapped", LevelManager.LevelNumber, new Params
        {
            stringVals = new Dictionary<string, string> { ["offer_type"] = offer_type, ["amount"] = n.ToString(CultureInfo.InvariantCulture) },
        });
    }
}

/// <summary>The game's door to advertising. Until an ad wrapper is wired, no ad is ever available.</summary>
public sealed partial class AdManager : Behaviour
{
    public static AdManager? Instance { get => Singleton<AdManager>.Instance; private set => Singleton<AdManager>.Instance = value; }

    public int noAds;
    public bool isSdkInitialized;
    /// <summary>
    /// Holds the reward of the latest ShowRewardedAd call; a newer request replaces it.
    /// </summary>
    Action? onRewardFinished;

    /// <summary>A rewarded video can be shown now.</summary>
    public static bool RewardedReady => Instance is { } a && a.IsRewardedVideoAvailable();

    protected override void Awake()
    {
        // Unlike the other singletons here, a second ad manager destroys its whole game object.
        // The early return keeps it from taking the slot or being carried over scene loads.
        if (Instance != null && Instance != this) { Destroy(GameObject); return; }
        Instance = this;
        Game.DontDestroyOnLoad(GameObject);
        // The saved value is copied once. A later change to the preference must also be written to
        // this field, because ShowRewardedAd reads only the field.
        noAds = SaveKeys.NoAdsLower.Get(Prefs);
    }

    /// <summary>
    /// With this at false, RewardedReady is false too. A rewarded request then either grants at
    /// once (ads off or development mode) or ends in AdNotReady without a reward, and
    /// CarManager.NitroCall does not reach its skip-by-ad branch.
    /// </summary>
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

    /// <summary>
    /// Reports the miss and tells the player. ShowRewardedAd uses it, and so does
    /// CarManager.NitroCall when the cooldown cannot be skipped.
    /// </summary>
    public void AdNotReady()
    {
        Ombrel.Event("ad_not_ready", LevelManager.LevelNumber, null);
        UIManager.Instance?.ShowNotice("Ad is not ready");
    }
}

/// <summary>Modal offers. (Its schedules come with the pop-up work.)</summary>
public sealed partial class PopUpManager : Behaviour
{
    public static PopUpManager? instance { get => Singleton<PopUpManager>.Instance; private set => Singleton<PopUpManager>.Instance = value; }
    public bool popUpActive;
    /// <summary>
    /// The first one to wake keeps the slot; a later duplicate stays alive but is not reachable
    /// through instance.
    /// </summary>
    protected override void Awake() => instance ??= this;
    public void PopUpClose(bool reward) { popUpActive = false; }
    public void SignBoardCounter() { }
    public void OpenMorePistonOffer(int level) { }
    public void OpenOfflineIncomeOffer() { }
}

/// <summary>Boss challenges at rank thresholds. (The duels come with the challenge work.)</summary>
public sealed partial class ChallengeManager : Behaviour
{
    public static ChallengeManager? instance { get => Singleton<ChallengeManager>.Instance; private set => Singleton<ChallengeManager>.Instance = value; }
    public bool challengeStarted;
    protected override void Awake() => instance ??= this;
    public void ChallengeCheck() { }
}

/// <summary>Shows the race or the gear workshop.</summary>
public sealed partial class GameChangeController : Behaviour
{
    public static GameChangeController? instance { get => Singleton<GameChangeController>.Instance; private set => Singleton<GameChangeController>.Instance = value; }
    /// <summary>
    /// Only the exact value 1 switches the workshop on; 0 or 2 both read as off, and so does a
    /// missing controller.
    /// </summary>
    public int isGearGameActive = 1;
    /// <summary>
    /// The value 1 takes the race off screen. Any other value counts as the race, and IsRaceShown
    /// is also true without a controller, so scenes that lack one behave as a race.
    /// </summary>
    public int currentGame;
    public float carPitSpeed = 1.3f;

    /// <summary>The race is on screen (also when no mode switch exists).</summary>
    public static bool IsRaceShown => instance is not { currentGame: 1 };
    /// <summary>The workshop is switched on: overtakes pay diamonds.</summary>
    public static bool IsGearGameActive => instance is { isGearGameActive: 1 };

    protected override void Awake()
    {
        instance ??= this;
        // The fallbacks repeat the field initializers, so an absent remote value leaves the
        // defaults of 1 and 1.3 in force.
        isGearGameActive = RemoteConfig.GetInstance().GetInt("isGearGameActive", 1);
        carPitSpeed = RemoteConfig.GetInstance().GetFloat("carPitSpeed", 1.3f);
        OpenTheRaceGame();
    }

    public void OpenTheRaceGame() => currentGame = 0;
    public void OpenTheGearGame() { }
}

public sealed partial class GearTutorialControl : Behaviour
{
    public static GearTutorialControl? instance { get => Singleton<GearTutorialControl>.Instance; private set => Singleton<GearTutorialControl>.Instance = value; }
    public bool gearTutorialStarted, gearTutorialCompleted;
    protected override void Awake() => instance ??= this;
    public void AddGearOpr() { }
}

public sealed partial class GearUIManager : Behaviour
{
    public void CheckPurchasableProduct() { }
    public void checkButtonsActive() { }
}

public sealed partial class GearManager : Behaviour
{
    public static GearManager? instance { get => Singleton<GearManager>.Instance; private set => Singleton<GearManager>.Instance = value; }
    protected override void Awake() => instance ??= this;
    public float getTotalEarning(bool baseEarningWithoutTap) => 0f;
}

/// <summary>The bomb launcher on each car model, used by the bomb boss.</summary>
public sealed partial class CarBombArm : Behaviour
{
    public Transform? main, lookAtObject, bombOutPos;
    public bool followActive;
}

