/*
 * Runs the workshop's three ad-rewarded boosters from their offer buttons and reports them. Each
 * booster's entry method reports the ad's start, asks AdManager for the ad and leaves everything
 * else to the reward callback, so without a finished ad nothing is granted. The callback reports
 * the completion, raises the booster's active flag, puts the offer button in its clicked state and
 * hands the timed part to RunDown, whose end step lowers the flag and releases the button. The
 * active flags keep a second run from overlapping the first. Awake has to run before the first use
 * for remote durations to count.
 */
using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>The workshop's rewarded boosters: automatic tapping, double income and a low-tier gear, each on an offer button with its cool-down.</summary>
public sealed class GearRewardManager : Behaviour
{
    public static GearRewardManager? instance { get => Singleton<GearRewardManager>.Instance; private set => Singleton<GearRewardManager>.Instance = value; }

    /// <summary>
    /// These strings are both the analytics source and the index into the saved per-source reward
    /// counters, so changing one starts a new count.
    /// </summary>
    public const string AutoClickSource = "gear_auto_click_offer", IncomeX2Source = "gear_x2_income_offer", LowTierSource = "gear_lowtier_offer";

    public bool gearAutoClickerActive;
    public bool gearAutoClickExtraSpeedAddded;
    public bool gearIncomeX2Active;
    public bool addGearActive;
    public OfferButton? gearAutoClickOfferButton, gearIncomeX2OfferButton, addGearOfferButton;
    public Image? gearAutoClickerImage, gearIncomeX2Image, addGearImage;
    /// <summary>
    /// Seconds per use, read through Duration with the matching counter: the first use lasts 30,
    /// the second 45, the third and later ones 60.
    /// </summary>
    public int[] gearAutoClickerTime = { 30, 45, 60 };
    public int[] gearIncomeX2Time = { 30, 45, 60 };
    /// <summary>
    /// Number of uses so far, which selects the table entry. This class never saves it, so it
    /// starts from 0 with a new component.
    /// </summary>
    public int gearAutoClickerTimeCounter;
    public int gearIncomeX2TimeCounter;
    /// <summary>
    /// The low-tier gear has a single waiting time in seconds, with no table and no use counter.
    /// </summary>
    public int addGearOfferFiilingTime = RemoteKeys.AddGearOfferFiilingTime.Default;
    public GearManager? gearManager;

    GearManager? Board => gearManager ?? GearManager.instance;

    protected override void Awake()
    {
        instance ??= this;
        var rc = RemoteConfig.GetInstance();
        string times = RemoteKeys.GearRewardTimes.Get(rc);
        if (times.Length > 0 && JsonText.TryObject(times) is { } obj)
        {
            // Each table is replaced on its own, so a bad or missing member leaves that booster's
            // built-in times and doesn't affect the other.
            gearAutoClickerTime = Positive(JsonText.IntArrayMember(obj, "GearAutoClickTimeJson")) ?? gearAutoClickerTime;
            gearIncomeX2Time = Positive(JsonText.IntArrayMember(obj, "GearIncomeX2TimeJson")) ?? gearIncomeX2Time;
        }
        addGearOfferFiilingTime = RemoteKeys.AddGearOfferFiilingTime.Get(rc);
    }

    // A remote table must have at least one entry and no negative durations to replace the built-in one.
    static int[]? Positive(int[]? v)
    {
        if (v == null || v.Length == 0) return null;
        // One negative entry rejects the whole table, for example 30, -1, 60. Zero is accepted.
        for (int i = 0; i < v.Length; i++) if (v[i] < 0) return null;
        return v;
    }

    /// <summary>The duration of the <paramref name="uses"/>-th use (from 0): the table's last entry once the uses run past it.</summary>
    public static int Duration(int[] table, int uses) => table.Length == 0 ? 0 : table[Math.Clamp(uses, 0, table.Length - 1)];

    // ---- boosters ----

    public void GearAutoClicker(bool popUp)
    {
        // Reported before the ad is requested, so starts can outnumber completions.
        SendRewardedAdStartedEvent(AutoClickSource);
        AdManager.Instance?.ShowRewardedAd(() =>
        {
            SendRewardedAdCompletedEvents(AutoClickSource);
            if (popUp) PopUpManager.instance?.PopUpClose(true);
            // A reward that arrives while the booster runs stops here. A second RunDown would end
            // on its own schedule and switch off a booster that the other one still counts as
            // running.
            if (gearAutoClickerActive) return;
            SetAutoClicker(true);
            var board = Board;
            if (board != null) board.tapToSpeedDelayTimer = 0.5f;
            gearAutoClickOfferButton?.ClickedOpr();
            // Read before the counter goes up below, so the first use takes entry 0, which is 30
            // seconds in the built-in table.
            int d = Duration(gearAutoClickerTime, gearAutoClickerTimeCounter);
            gearAutoClickExtraSpeedAddded = true;
            RunDown(gearAutoClickerImage, 0f, d, () =>
            {
                // The end step undoes what the callback set: button, both copies of the flag, and
                // the extra-speed flag. Anything new switched on above needs its counterpart here.
                gearAutoClickOfferButton?.CancelClickOpr(false);
                SetAutoClicker(false);
                gearAutoClickExtraSpeedAddded = false;
            });
            gearAutoClickerTimeCounter++;
        });
    }

    public void GearX2Income(bool popUp)
    {
        SendRewardedAdStartedEvent(IncomeX2Source);
        AdManager.Instance?.ShowRewardedAd(() =>
        {
            SendRewardedAdCompletedEvents(IncomeX2Source);
            if (gearIncomeX2Active) return;
            SetIncomeX2(true);
            if (popUp) PopUpManager.instance?.PopUpClose(true);
            gearIncomeX2OfferButton?.ClickedOpr();
            int d = Duration(gearIncomeX2Time, gearIncomeX2TimeCounter);
            RunDown(gearIncomeX2Image, 0f, d, () =>
            {
                gearIncomeX2OfferButton?.CancelClickOpr(false);
                SetIncomeX2(false);
            });
            gearIncomeX2TimeCounter++;
        });
    }

    public void AddGear(bool popUp)
    {
        SendRewardedAdStartedEvent(LowTierSource);
        AdManager.Instance?.ShowRewardedAd(() =>
        {
            SendRewardedAdCompletedEvents(LowTierSource);
            // Given ahead of the active check, so an ad completed during the cool-down still asks
            // the board for its gear; only the cool-down isn't started again.
            Board?.lowTierGearWithOfferButton();
            if (addGearActive) return;
            addGearActive = true;
            if (popUp) PopUpManager.instance?.PopUpClose(true);
            addGearOfferButton?.ClickedOpr();
            // This fill runs up to 1 while the other two run to 0, because the time measured here
            // is the wait until the offer returns and not a booster being used up.
            RunDown(addGearImage, 1f, addGearOfferFiilingTime, () =>
            {
                addGearOfferButton?.CancelClickOpr(true);
                addGearActive = false;
            });
        });
    }

    // The board reads its own copies of the two booster flags.
    void SetAutoClicker(bool on)
    {
        gearAutoClickerActive = on;
        if (Board is { } b) b.gearAutoClickerActive = on;
    }

    void SetIncomeX2(bool on)
    {
        // Set even when there is no board, so the booster's own state and its end step still work.
        gearIncomeX2Active = on;
        if (Board is not { } b) return;
        // The order matters: the board's flag first, then each point's earning, and last the
        // income text, which is built from the board's total.
        b.gearIncomeX2Active = on;
        // Every point's earning follows the doubled (or plain) income at once.
        for (int i = 0; i < b.pistonListForEarn.Count; i++) b.pistonListForEarn[i].calculateEarning();
        b.GearUIManager?.UpdateCurrentMoneyIncomeText();
    }

    /// <summary>Shows the button's timer image and runs its fill to <paramref name="end"/> over the booster's time, then ends it.</summary>
    void RunDown(Image? fill, float end, float seconds, Action done)
    {
        // Without an image the end step still has to come, or the active flag would stay up and
        // block the booster from then on.
        if (fill == null) { Game.Tweens.DelayedCall(seconds, done); return; }
        fill.GameObject.SetActive(true);
        // Linear easing makes the image an honest clock: after 15 of 30 seconds the fill is
        // halfway to its end value.
        fill.TweenFill(end, seconds).SetEase(Ease.Linear).OnComplete(done);
    }

    // ---- reports ----

    public void OnClick_OfferButtons(string offerType)
    {
        // The tap is counted in the saved prefs first, so the event carries the running count for
        // this offer type. The count is sent as culture-independent text.
        int n = SaveKeys.OfferTaps[offerType].Increment(Prefs);
        Ombrel.Event("offer_tapped", LevelManager.LevelNumber, new Params
        {
            stringVals = new Dictionary<string, string> { ["offer_type"] = offerType, ["amount"] = n.ToString(CultureInfo.InvariantCulture) },
        });
    }

    public void SendRewardedAdStartedEvent(string source) =>
        Ombrel.Event("rw_ad_started", LevelManager.LevelNumber, Params.New().Set("source", source));

    public void SendRewardedAdCompletedEvents(string source)
    {
        // Counted once per completed ad and then shared by both reports below; a second Increment
        // would count the same ad twice.
        int n = SaveKeys.RewardedBySource[source].Increment(Prefs);
        Ombrel.Event("rw_ad_completed", LevelManager.LevelNumber, new Params
        {
            stringVals = new Dictionary<string, string> { ["source"] = source, ["amount"] = n.ToString(CultureInfo.InvariantCulture) },
        });
        AppAnalytics.LogEvent("watch_rewarded", new AnalyticsParameter("source", source), new AnalyticsParameter("amount", (long)n));
        ProgressionAnalytics.AddAdEvent(AdEventAction.RewardReceived, AdEventType.RewardedVideo, AdImpressionFeed.MediationName, source);
    }
}
