using System.Globalization;
using Redline.Runtime;

namespace Redline;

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
        instance ??= this;
        OfferTimeJson = RemoteConfig.GetInstance().Get("OfferTimeJson", "");
    }

    protected override void Start() => pistonResetForOffer = RemoteConfig.GetInstance().GetBool("pistonResetForOffer", false);

    void Offer(string source, Action reward)
    {
        SendRewardedAdStartedEvent(source);
        var ads = AdManager.Instance;
        if (ads == null) return;
        ads.ShowRewardedAd(() => { SendRewardedAdCompletedEvents(source); reward(); });
    }

    public void AddPiston(bool freeUpgradeWithIncremental) =>
        Offer(freeUpgradeWithIncremental ? "add_piston_free_upgrade" : "add_piston_offer", () => PistonsControl.instance?.AddPiston(true));

    public void MergePiston() => AdManager.Instance?.ShowRewardedAd(() => PistonsControl.instance?.MergePiston(true));

    public void SpeedUp() => Offer("speed_up_free_upgrade", () => PistonsControl.instance?.SpeedUp(true));

    public void IncomeUpgrade() => Offer("income_free_upgrade", () => GameManager.Instance?.IncomeUpgrade(true));

    public void NewCarModel() => Offer("next_car_offer", () => CarReward(false));

    public void NewCarModelForIncButton() => Offer("car_upgrade_free_upgrade", () => CarReward(true));

    void CarReward(bool resetPistons)
    {
        var car = CarManager.instance;
        if (car == null) return;
        car.pistonResetActive = resetPistons;
        car.carUpdateCountWithOffer = SaveKeys.CarUpdateCountWithOffer.Increment(Prefs);
        car.CarModelUpdate(true);
    }

    public void Nitro(int time, bool skip) => Offer(skip ? "nitro_skip" : "nitro_popup", () =>
    {
        Ombrel.Event("booster_used", LevelManager.LevelNumber, Params.New().Set("booster", "nitro"));
        CarManager.instance?.Nitro(time);
    });

    public void SendRewardedAdStartedEvent(string adSource) =>
        Ombrel.Event("rw_ad_started", LevelManager.LevelNumber, Params.New().Set("source", adSource));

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

    public void OnClick_OfferButtons(string offer_type)
    {
        int n = SaveKeys.OfferTaps[offer_type].Increment(Prefs);
        Ombrel.Event("offer_tapped", LevelManager.LevelNumber, new Params
        {
            stringVals = new Dictionary<string, string> { ["offer_type"] = offer_type, ["amount"] = n.ToString(CultureInfo.InvariantCulture) },
        });
    }
}
