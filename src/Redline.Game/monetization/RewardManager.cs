/*
 * Pays out the race's rewarded ads: a public offer method only requests a video, and the gift is
 * given later in the callback handed to AdManager. The three timed boosters add a cycle to this:
 * their reward method sets an active flag, applies the effect and starts a countdown, and the
 * countdown's completion calls the matching End method, which undoes the effect. A counter per
 * booster picks the duration from a table that Awake may replace from remote config, while Start
 * reads the speed amounts and finds the engine. PopUpManager reads the same tables for its labels
 * and has its open panel closed from here.
 */
using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// Turns rewarded ads of the race into gifts. Every offer reports the started ad, asks the ad manager for a
/// video and hands it the reward, which reports the completed ad and then grants. Three gifts are timed
/// boosters whose k-th use in a scene lasts entry min(k, n − 1) of their table.
/// </summary>
public sealed partial class RewardManager : Behaviour
{
    public static RewardManager? instance { get => Singleton<RewardManager>.Instance; private set => Singleton<RewardManager>.Instance = value; }

    public Image? autoClickerImage, speed2XImage, income2XImage;
    public OfferButton? autoClickOfferButton, speed2xOfferButton, income2XOfferButton;
    public IncButton? addOfferButton, mergeOfferButton;
    public GameObject? nextCarButton;
    /// <summary>
    /// Set when a booster's reward starts it and cleared by its End method; a reward that arrives
    /// while the flag is true starts nothing.
    /// </summary>
    public bool autoClickerActive, speed2xActive, income2XOfferActive;
    /// <summary>
    /// Uses started so far by this component, not ads watched: a reward that finds its booster
    /// still running leaves the counter as it was. They are not saved.
    /// </summary>
    public int autoClickerTimeCounter, speed2xTimeCounter, income2XTimeCounter;
    public int[] autoClickerTime = { 30, 45, 60 };
    public int[] speed2xtime = { 20, 30, 40 };
    public int[] income2XTime = { 30, 45, 60 };
    public string OfferTimeJson = RemoteKeys.OfferTimeJson.Default;
    public int bonusPistonCountForLevelStarted = RemoteKeys.BonusPistonCountForLevelStarted.Default;
    public float autoTapSpeedIncreaseWithTap = 0.2f, speed2xSpeedIncreaseWithTap = 0.2f;
    public bool pistonResetForOffer;
    /// <summary>
    /// Whether the booster's extra speed is currently added to the engine. Adding happens only when
    /// false and subtracting only when true, so the two stay paired.
    /// </summary>
    public bool autoClickExtraSpeedAddded, speed2XExtraSpeedAdded;
    public PistonsControl? pistonsControl;

    /// <summary>
    /// The running countdowns, null when none runs; kept so that OnDestroy can stop them before
    /// they call their End methods.
    /// </summary>
    Tween? autoClickerRun, speed2xRun, income2XRun;

    protected override void Awake()
    {
        // Takes the slot only when it reads as null, so a second component leaves the first in
        // place yet still loads its own tables below.
        instance ??= this;
        OfferTimeJson = RemoteKeys.OfferTimeJson.Get();
        if (OfferTimeJson.Length > 0)
        {
            var obj = JsonText.TryObject(OfferTimeJson);
            // Each member is judged alone: if one list is unusable, that booster keeps its
            // built-in table while the other two are still replaced.
            autoClickerTime = TableOr(obj, "AutoClickTimeJson", autoClickerTime);
            speed2xtime = TableOr(obj, "SpeedTimeJson", speed2xtime);
            income2XTime = TableOr(obj, "IncomeTimeJson", income2XTime);
        }
    }

    /// <summary>A member that is a non-empty list of whole seconds, none negative; otherwise the built-in table.</summary>
    static int[] TableOr(System.Text.Json.Nodes.JsonObject? obj, string member, int[] builtIn)
    {
        var t = JsonText.IntArrayMember(obj, member);
        if (t == null || t.Length == 0) return builtIn;
        // One negative entry rejects the whole list: 30, -1, 60 gives back the built-in table
        // rather than a shortened one. Zero is accepted.
        foreach (int s in t) if (s < 0) return builtIn;
        return t;
    }

    protected override void Start()
    {
        var rc = RemoteConfig.GetInstance();
        bonusPistonCountForLevelStarted = RemoteKeys.BonusPistonCountForLevelStarted.Get(rc);
        pistonsControl = PistonsControl.instance;
        // The same amount is added when a booster starts and subtracted when it ends, so changing
        // either field while its booster runs would leave a remainder in the engine's speed.
        autoTapSpeedIncreaseWithTap = RemoteKeys.AutoTapSpeedIncreaseWithTap.Get(rc);
        speed2xSpeedIncreaseWithTap = RemoteKeys.Speed2xSpeedIncreaseWithTap.Get(rc);
        pistonResetForOffer = RemoteKeys.PistonResetForOffer.Get(rc);
    }

    protected override void OnDestroy()
    {
        // A running booster ends with its scene; its end must not reach the next scene's engine.
        autoClickerRun?.Kill();
        speed2xRun?.Kill();
        income2XRun?.Kill();
    }

    /// <summary>Seconds of the k-th use of a booster with this table: the entries in order, the last one repeating.</summary>
    public static int Duration(int[] table, int k) => table.Length == 0 ? 0 : table[Math.Clamp(k, 0, table.Length - 1)];

    /// <summary>The seconds the next use of each booster would get (the booster pop-ups show them).</summary>
    public int NextAutoClickerSeconds => Duration(autoClickerTime, autoClickerTimeCounter);
    /// <summary>
    /// Looks without using up an entry. With the table 20, 30, 40, a counter of 0 gives 20, 2 gives
    /// 40, and 5 is clamped to index 2 and gives 40 again.
    /// </summary>
    public int NextSpeed2xSeconds => Duration(speed2xtime, speed2xTimeCounter);
    public int NextIncome2xSeconds => Duration(income2XTime, income2XTimeCounter);

    /// <summary>
    /// The path of the one-shot gifts. The started report goes out even when there is no ad
    /// manager, in which case nothing is granted; the completed report precedes the gift.
    /// </summary>
    void Offer(string source, Action reward)
    {
        SendRewardedAdStartedEvent(source);
        var ads = AdManager.Instance;
        if (ads == null) return;
        ads.ShowRewardedAd(() => { SendRewardedAdCompletedEvents(source); reward(); });
    }

    /// <summary>
    /// Falls back to the current engine when the one kept in Start is missing or destroyed. The
    /// result can still be null, so callers have to allow for that.
    /// </summary>
    PistonsControl? Engine => pistonsControl != null && !pistonsControl.Destroyed ? pistonsControl : PistonsControl.instance;

    // ---- boosters ----

    public void AutoClicker(bool popUp)
    {
        string source = popUp ? "auto_click_popup" : "auto_click_offer";
        SendRewardedAdStartedEvent(source);
        AdManager.Instance?.ShowRewardedAd(() => AutoClickerReward(source, popUp));
    }

    /// <summary>
    /// The order matters: the ad is counted and the pop-up closed even if the booster is already
    /// running, and only then does the active check stop a second start, which would add another
    /// countdown and use up a table entry.
    /// </summary>
    void AutoClickerReward(string source, bool popUp)
    {
        SendRewardedAdCompletedEvents(source);
        if (popUp) PopUpManager.instance?.PopUpClose(true);
        if (autoClickerActive) return;
        BoosterUsed("auto_click");
        autoClickerActive = true;
        var engine = Engine;
        if (engine != null) engine.lastTapTime = 0f;
        StartLook(autoClickOfferButton, autoClickerImage);
        // Read before the counter grows below, so the first use gets entry 0 (30 seconds in the
        // built-in table) and the second entry 1 (45).
        int duration = Duration(autoClickerTime, autoClickerTimeCounter);
        if (!autoClickExtraSpeedAddded)
        {
            engine?.ExtraSpeedIncreaseDecrease(autoTapSpeedIncreaseWithTap);
            autoClickExtraSpeedAddded = true;
        }
        autoClickerRun = Run(autoClickerImage, duration, EndAutoClicker);
        autoClickerTimeCounter++;
    }

    void EndAutoClicker()
    {
        // The countdown has completed by now, so its handle is dropped and OnDestroy has nothing
        // left to kill.
        autoClickerRun = null;
        autoClickOfferButton?.CancelClickOpr(false);
        autoClickerActive = false;
        if (autoClickExtraSpeedAddded)
        {
            Engine?.ExtraSpeedIncreaseDecrease(-autoTapSpeedIncreaseWithTap);
            autoClickExtraSpeedAddded = false;
        }
    }

    public void Speed2X(bool popUp)
    {
        string source = popUp ? "speed_up_popup" : "speed_up_offer";
        SendRewardedAdStartedEvent(source);
        AdManager.Instance?.ShowRewardedAd(() => Speed2XReward(source, popUp));
    }

    void Speed2XReward(string source, bool popUp)
    {
        SendRewardedAdCompletedEvents(source);
        if (popUp) PopUpManager.instance?.PopUpClose(true);
        if (speed2xActive) return;
        BoosterUsed("speed_up");
        var engine = Engine;
        if (!speed2XExtraSpeedAdded)
        {
            speed2XExtraSpeedAdded = true;
            engine?.ExtraSpeedIncreaseDecrease(speed2xSpeedIncreaseWithTap);
        }
        speed2xActive = true;
        // Stays at 2 until EndSpeed2X puts it back to 1, which it does only when nitro is not
        // running.
        if (CarManager.instance is { } car) car.rewardSpeedMultiplier = 2f;
        if (engine != null)
        {
            engine.RevAgain();
            engine.lastTapTime = 0f;
        }
        StartLook(speed2xOfferButton, speed2XImage);
        speed2xRun = Run(speed2XImage, Duration(speed2xtime, speed2xTimeCounter), EndSpeed2X);
        speed2xTimeCounter++;
    }

    void EndSpeed2X()
    {
        speed2xRun = null;
        var car = CarManager.instance;
        var engine = Engine;
        // While nitro runs, the multiplier and the revved state stay for nitro.
        if (car is not { nitroActive: true })
        {
            // The test above also passes when there is no car: the engine is still calmed, and
            // only the multiplier needs this null check.
            if (car != null) car.rewardSpeedMultiplier = 1f;
            engine?.CalmAgain();
        }
        // Outside the nitro test on purpose of pairing: the extra speed was added by this booster,
        // so it is taken back even while nitro keeps the multiplier.
        if (speed2XExtraSpeedAdded)
        {
            speed2XExtraSpeedAdded = false;
            engine?.ExtraSpeedIncreaseDecrease(-speed2xSpeedIncreaseWithTap);
        }
        speed2xOfferButton?.CancelClickOpr(false);
        speed2xActive = false;
    }

    public void Income2x(bool popUp)
    {
        string source = popUp ? "x2_income_popup" : "x2_income_offer";
        SendRewardedAdStartedEvent(source);
        AdManager.Instance?.ShowRewardedAd(() => Income2xReward(source, popUp));
    }

    /// <summary>
    /// Works on the car's income multiplier alone, so it needs no engine and no extra-speed flag;
    /// EndIncome2x sets the multiplier back to 1 whatever else is running.
    /// </summary>
    void Income2xReward(string source, bool popUp)
    {
        SendRewardedAdCompletedEvents(source);
        // A running booster leaves the pop-up open.
        if (income2XOfferActive) return;
        BoosterUsed("x2_income");
        income2XOfferActive = true;
        if (CarManager.instance is { } car) car.rewardIncomeMultiplier = 2f;
        if (popUp) PopUpManager.instance?.PopUpClose(true);
        StartLook(income2XOfferButton, income2XImage);
        income2XRun = Run(income2XImage, Duration(income2XTime, income2XTimeCounter), EndIncome2x);
        income2XTimeCounter++;
    }

    void EndIncome2x()
    {
        income2XRun = null;
        income2XOfferButton?.CancelClickOpr(false);
        income2XOfferActive = false;
        if (CarManager.instance is { } car) car.rewardIncomeMultiplier = 1f;
    }

    /// <summary>
    /// The timed boosters call this after their active check, so an ad watched during a running
    /// booster counts as completed but not as a use.
    /// </summary>
    static void BoosterUsed(string booster) =>
        Ombrel.Event("booster_used", LevelManager.LevelNumber, Params.New().Set("booster", booster));

    static void StartLook(OfferButton? button, Image? fill)
    {
        fill?.GameObject.SetActive(true);
        button?.ClickedOpr();
    }

    /// <summary>Empties the countdown image over the booster's seconds, or just waits when there is none; then ends the booster.</summary>
    Tween Run(Image? fill, int seconds, Action end) =>
        fill != null ? fill.TweenFill(0f, seconds).SetEase(Ease.Linear).OnComplete(end) : Game.Tweens.DelayedCall(seconds, end);

    // ---- other race offers ----

    public void AddPiston(bool freeUpgradeWithIncremental) =>
        Offer(freeUpgradeWithIncremental ? "add_piston_free_upgrade" : "add_piston_offer", () => Engine?.AddPiston(true));

    /// <summary>The merge offer reports no started or completed ad.</summary>
    public void MergePiston() => AdManager.Instance?.ShowRewardedAd(() => Engine?.MergePiston(true));

    /// <summary>
    /// The engine is looked up when the reward arrives, not when the offer is pressed, so the
    /// upgrade goes to the engine current at that moment.
    /// </summary>
    public void SpeedUp() => Offer("speed_up_free_upgrade", () => Engine?.SpeedUp(true));

    public void IncomeUpgrade() => Offer("income_free_upgrade", () => GameManager.Instance?.IncomeUpgrade(true));

    public void NewCarModel() => Offer("next_car_offer", () => CarReward(false));

    public void NewCarModelForIncButton() => Offer("car_upgrade_free_upgrade", () => CarReward(true));

    /// <summary>
    /// Without a car it returns before the saved count grows. Both fields are set ahead of
    /// CarModelUpdate so that they are in place when it runs.
    /// </summary>
    void CarReward(bool resetPistons)
    {
        var car = CarManager.instance;
        if (car == null) return;
        car.pistonResetActive = resetPistons;
        car.carUpdateCountWithOffer = SaveKeys.CarUpdateCountWithOffer.Increment(Prefs);
        car.CarModelUpdate(true);
    }

    /// <summary>
    /// The caller gives the duration, with no table or counter here; skip only changes the source
    /// that is reported.
    /// </summary>
    public void Nitro(int time, bool skip) => Offer(skip ? "nitro_skip" : "nitro_popup", () =>
    {
        BoosterUsed("nitro");
        CarManager.instance?.Nitro(time);
    });

    // ---- reports ----

    public void SendRewardedAdStartedEvent(string adSource) =>
        Ombrel.Event("rw_ad_started", LevelManager.LevelNumber, Params.New().Set("source", adSource));

    /// <summary>
    /// Adds one to the saved count of this source on each call, so it must run once per completed
    /// ad. The count goes out as text in the first report and as a number in the second; the third
    /// carries only the source.
    /// </summary>
    public void SendRewardedAdCompletedEvents(string adSource)
    {
        int n = SaveKeys.RewardedBySource[adSource].Increment(Prefs);
        string amount = n.ToString(CultureInfo.InvariantCulture);
        Ombrel.Event("rw_ad_completed", LevelManager.LevelNumber, new Params
        {
            stringVals = new Dictionary<string, string> { ["source"] = adSource, ["amount"] = amount },
        });
        AppAnalytics.LogEvent("watch_rewarded", new AnalyticsParameter("source", adSource), new AnalyticsParameter("amount", (long)n));
        ProgressionAnalytics.AddAdEvent(AdEventAction.RewardReceived, AdEventType.RewardedVideo, AdImpressionFeed.MediationName, adSource);
    }

    /// <summary>
    /// Counts and reports a tap per offer type, separately from the ad counts; it neither requests
    /// an ad nor grants anything.
    /// </summary>
    public void OnClick_OfferButtons(string offer_type)
    {
        int n = SaveKeys.OfferTaps[offer_type].Increment(Prefs);
        Ombrel.Event("offer_tapped", LevelManager.LevelNumber, new Params
        {
            stringVals = new Dictionary<string, string> { ["offer_type"] = offer_type, ["amount"] = n.ToString(CultureInfo.InvariantCulture) },
        });
    }
}
