/*
 * Drives the player's car at the engine's speed and holds the race state around it: rank, car
 * model and nitro. Awake reads the remote settings and the saved rank, then Start takes the
 * level's models and shows the saved one, so the level settings must be in place by Start. From
 * there FixedUpdate copies the engine's speed to the body and the speedometer, while overtakes,
 * upgrades and nitro taps arrive through public methods. Nitro is a cycle of callbacks: Nitro
 * burns, CancelNitro starts the cooldown and NitroBecomesReady ends it. Engine and UI may be
 * missing, so most steps tolerate null.
 */
using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The player's car: drives at the engine's speed, keeps the rank, switches car models and runs nitro.</summary>
public sealed class CarManager : Behaviour
{
    /// <summary>
    /// Awake fills this only when it is empty, so the first car manager keeps the slot.
    /// </summary>
    public static CarManager? instance { get => Singleton<CarManager>.Instance; private set => Singleton<CarManager>.Instance = value; }

    public Rigidbody rb = null!;
    public GameObject? lastGround;
    /// <summary>
    /// The current rank, counting down as cars are overtaken. Progress is shown as 1000 minus this,
    /// so rank 990 puts the level slider at 10.
    /// </summary>
    public int raceCount = 1000;
    /// <summary>
    /// Index into cars, saved as the car model. It is 0 even when the level has no cars, so go
    /// through ActiveCarObject, which checks the range.
    /// </summary>
    public int ActiveCarModelIndex;
    public int carUpdateCountWithOffer;
    /// <summary>
    /// Overtakes left until the next record alert; the backup below is the value it restarts from.
    /// </summary>
    public int newRecordAlertLoopCount = RemoteKeys.NewRecordAlertLoopCount.Default;
    public int newRecordAlertLoopCountBackup = 50;
    public Text? raceCountText, raceCountText2;
    public Text? speedText;
    public Transform? speedMeterLine;
    public Transform? newCarUnlockedImage, newRecordAlertImage;
    public List<GameObject> cars = new();
    public ParticleSystem? confettiForCar;
    public Slider? levelCompleteSlider;
    public Image? bg2;
    /// <summary>The engine's calm speed, set by the engine through <see cref="SetCalmSpeed"/>.</summary>
    public float minSpeed { get; private set; }
    /// <summary>The factor of the revved speed over the calm speed; follows <see cref="minSpeed"/>.</summary>
    public float maxSpeedRate { get; private set; } = 1.25f;
    /// <summary>
    /// 2 during nitro. CancelNitro returns it to 1 unless the double-speed reward is still running.
    /// </summary>
    public float rewardSpeedMultiplier = 1f;
    public float rewardIncomeMultiplier = 1f;
    /// <summary>
    /// Nitro durations in seconds by number of use, the last entry repeating: 20, then 15 from the
    /// second on. Start may replace the table from the offer data.
    /// </summary>
    public int[] nitroTime = { 20, 15 };
    /// <summary>
    /// Position of the next table entry; only a nitro started with time 0 moves it on.
    /// </summary>
    public int nitroTimeCounter;
    public bool nitroOpened;
    /// <summary>
    /// False from the start of a nitro until its cooldown ends, whereas nitroActive covers the burn
    /// alone.
    /// </summary>
    public bool nitroReady = true;
    public bool nitroActive;
    public ParticleSystem[] nitroParticles = Array.Empty<ParticleSystem>();
    public int nitroSkipTime = RemoteKeys.NitroSkipTime.Default;
    /// <summary>
    /// Added to the engine when nitro starts and subtracted when it ends, so it must not change in
    /// between or the engine keeps the difference.
    /// </summary>
    public float nitroSpeedIncreaseWithTap = RemoteKeys.NitroSpeedIncreaseWithTap.Default;
    public int speedCal;
    /// <summary>
    /// When set, a rewarded model change resets the pistons too, as a paid one does.
    /// </summary>
    public bool pistonResetActive;
    /// <summary>
    /// Pairs the extra speed's addition with its removal, so restarting a running nitro does not
    /// add it twice.
    /// </summary>
    public bool nitroExtraSpeedAdded;

    Tween? consumeFill, cooldownFill;
    /// <summary>
    /// Starts at a value no real speed gives, so the first physics step writes the label.
    /// </summary>
    int lastShownSpeed = int.MinValue;

    /// <summary>
    /// Looked up at each use rather than cached, so it can be null and callers keep a local copy
    /// for a run of steps.
    /// </summary>
    PistonsControl? engine => PistonsControl.instance;
    UIManager? ui => UIManager.Instance;

    /// <summary>The model on show.</summary>
    public GameObject? ActiveCarObject => ActiveCarModelIndex >= 0 && ActiveCarModelIndex < cars.Count ? cars[ActiveCarModelIndex] : null;
    public Car? ActiveCar => ActiveCarObject?.GetComponent<Car>();
    public Car? ActiveCarComponent => ActiveCar;

    protected override void Awake()
    {
        instance ??= this;
        rb = GetComponent<Rigidbody>()!;
        var rc = RemoteConfig.GetInstance();
        newRecordAlertLoopCount = RemoteKeys.NewRecordAlertLoopCount.Get(rc);
        // The restart value follows the remote setting, replacing the field's default of 50.
        newRecordAlertLoopCountBackup = newRecordAlertLoopCount;
        nitroSkipTime = RemoteKeys.NitroSkipTime.Get(rc);
        raceCount = SaveKeys.RaceCount.Get(Prefs);
    }

    protected override void Start()
    {
        cars = new List<GameObject>(LevelManager.Instance?.levelSettings?.cars ?? new List<GameObject>());
        if (SaveKeys.NitroOpened.Get(Prefs) == 1) { nitroOpened = true; ui?.NitroButton?.SetActive(true); }
        foreach (var ps in nitroParticles) ps.Stop();

        int m = SaveKeys.CarModel.Get(Prefs);
        if (m >= cars.Count) m = cars.Count - 1; // a saved model this level does not have
        // Covers model 0 and also an empty list, where the clamp above gives -1; hence the count
        // check before the first car is shown.
        if (m < 1)
        {
            foreach (var c in cars) c.SetActive(false);
            if (cars.Count > 0) cars[0].SetActive(true);
            ActiveCarModelIndex = 0;
        }
        else
        {
            // Here m is at least 1, so cars[m - 1] exists. The saved model comes in through the
            // normal switch with zero duration, which also moves the engine onto it.
            cars[0].SetActive(false);
            ActiveCarModelIndex = m;
            SwitchModel(cars[m - 1], cars[m], 0f, true);
        }
        carUpdateCountWithOffer = SaveKeys.CarUpdateCountWithOffer.Get(Prefs);
        ShowRank();
        if (levelCompleteSlider != null) levelCompleteSlider.Value = 1000 - raceCount;
        // For model 0 this is the only step of Start that puts the engine on the car, since no
        // switch runs.
        Invoke(SetEnginePosAndScale, 0.01f);
        if (ActiveCarModelIndex >= cars.Count - 1) ui?.NextCarButtonRightTop?.SetActive(false);
        if (engine != null)
        {
            engine.carUpgradrePrice = EconomyManager.instance!.getCarUpgradePrice(SaveKeys.CarModel.Get(Prefs));
            ui?.carUpgradeButton?.SetPrice(engine.carUpgradrePrice, "");
        }
        // Only a non-empty array replaces the table; missing or empty offer data leaves the
        // durations as they are.
        var offerJson = RewardManager.instance?.OfferTimeJson ?? "";
        if (offerJson.Length > 0 && JsonText.IntArrayMember(JsonText.TryObject(offerJson), "NitroTimeJson") is { Length: > 0 } table)
            nitroTime = table;
        if (nitroOpened) ui?.NitroButton?.SetActive(true);
        nitroSpeedIncreaseWithTap = RemoteKeys.NitroSpeedIncreaseWithTap.Get();
    }

    protected override void FixedUpdate()
    {
        // Without an engine the car stands still. The whole velocity is overwritten each physics
        // step, so a push on the body from elsewhere does not last.
        float speed = engine?.animatorSpeed ?? 0f;
        if (rb != null) rb.Velocity = new Vector3(0f, 0f, speed);
        if (bg2 != null && levelCompleteSlider != null) bg2.FillAmount = levelCompleteSlider.Value / 1000f;
        // The shown speed is five times the engine's, cut to a whole number: 12.5 shows as 62.
        speedCal = (int)(speed * 5f);
        if (speedText != null && speedCal != lastShownSpeed)
        {
            lastShownSpeed = speedCal;
            speedText.Value = Labels.Int(speedCal);
        }
        // The division by 4 is on integers, so the needle moves in whole degrees: 62 gives 15 and
        // thus −25°. From 640 on it rests at the stop.
        if (speedMeterLine != null) speedMeterLine.LocalEulerAngles = new Vector3(0f, 0f, NeedleAngle(speedCal));
    }

    /// <summary>The speedometer needle: −10° at 0, one degree per 4 shown km/h, stopping at −170°.</summary>
    public static float NeedleAngle(int shownSpeed) => MathF.Max(-10 - shownSpeed / 4, -170);

    /// <summary>Takes the engine's new calm speed, and the revved factor that goes with it.</summary>
    public void SetCalmSpeed(float speed)
    {
        // Both are set together because the factor derives from the speed: 18 gives 12 / 40 + 1.25
        // = 1.55.
        minSpeed = speed;
        maxSpeedRate = RevFactor(speed);
    }

    /// <summary>The factor of the revved speed over a calm speed: 1.25 at 6 or less, rising to 1.85 at 30 and above.</summary>
    public static float RevFactor(float calmSpeed) => (MathF.Min(calmSpeed, 30f) - 6f) / 40f + 1.25f;

    /// <summary>
    /// Not a plain getter: it rewrites the field from the first active model, or 0 if none is.
    /// During a switch the outgoing model stays active until the end, and its lower index is the
    /// one found.
    /// </summary>
    public int GetActiveCarModelIndex()
    {
        ActiveCarModelIndex = 0;
        for (int i = 0; i < cars.Count; i++) if (cars[i].ActiveSelf) { ActiveCarModelIndex = i; break; }
        return ActiveCarModelIndex;
    }

    // ---- rank ----

    /// <summary>The rank with its ordinal suffix; 11th–13th keep a full-size "th".</summary>
    public static string GetRankText(int rank)
    {
        string n = rank.ToString(CultureInfo.InvariantCulture);
        // The last two digits are tested before the last one: 112 gives "th" through 12, while 121
        // falls through to 1 and gets "st".
        int mod100 = Math.Abs(rank % 100), mod10 = Math.Abs(rank % 10);
        if (mod100 is 11 or 12 or 13) return n + "th";
        return mod10 switch
        {
            1 => n + "<size=50%>st</size>",
            2 => n + "<size=50%>nd</size>",
            3 => n + "<size=50%>rd</size>",
            _ => n + "<size=50%>th</size>",
        };
    }

    void ShowRank()
    {
        string t = GetRankText(raceCount);
        if (raceCountText != null) raceCountText.Value = t;
        if (raceCountText2 != null) raceCountText2.Value = t;
    }

    /// <summary>One overtake.</summary>
    public void RaceOrderUpdate()
    {
        Haptics.Play(HapticTypes.MediumImpact);
        raceCount--;
        SaveKeys.RaceCount.Set(Prefs, raceCount);
        ShowRank();
        if (raceCountText != null)
        {
            // The callbacks hold this local, so the label that turned green is the one turned
            // white again, after growing and shrinking for 0.33 s in all.
            var label = raceCountText;
            label.Color = Palette.RankGreen;
            label.Transform.TweenScale(1.1f, 0.165f).SetEase(Ease.OutQuad).OnComplete(() =>
                label.Transform.TweenScale(1f, 0.165f).SetEase(Ease.OutQuad).OnComplete(() => label.Color = Color.White));
        }
        if (levelCompleteSlider != null) levelCompleteSlider.Value = 1000 - raceCount;
        ui?.SliderHandleEffect();
        newRecordAlertLoopCount--;
        // With a restart value of 3 the alert shows on each third overtake; with 0 or less it
        // shows on each one.
        if (newRecordAlertLoopCount <= 0)
        {
            SlideBanner(newRecordAlertImage, 2.5f);
            newRecordAlertLoopCount = newRecordAlertLoopCountBackup;
        }
        PopUpManager.instance?.SignBoardCounter();
    }

    /// <summary>
    /// Slides the banner in to x = 0, and the completion callback starts the way out, delayed by
    /// the hold time in seconds.
    /// </summary>
    static void SlideBanner(Transform? banner, float hold)
    {
        if (banner == null) return;
        banner.TweenMoveX(0f, 0.33f).SetEase(Ease.OutSine).OnComplete(() =>
            banner.TweenLocalMoveX(-360f, 0.33f).SetEase(Ease.Linear).SetDelay(hold));
    }

    // ---- car models ----

    public void CarModelUpdateCall()
    {
        // An offer takes precedence over paying and hands the change to the reward manager. If
        // there is no offer and the money is short, the method returns before the event is sent.
        bool offer = ui?.carUpgradeButton is { isOffer: true };
        if (offer) RewardManager.instance?.NewCarModelForIncButton();
        else if (GameManager.Instance is { } gm && gm.CanPay(engine?.carUpgradrePrice ?? 0)) CarModelUpdate(false);
        else return;
        Ombrel.Event("upgrade", LevelManager.LevelNumber, Params.New()
            .Set("buttonType", "car_upgrade").Set("source", offer ? "rewarded" : "money")
            .Set("level", ActiveCarModelIndex.ToString(CultureInfo.InvariantCulture)));
    }

    public void CarModelUpdate(bool isReward)
    {
        // Checked again because this method is public and can be reached without
        // CarModelUpdateCall.
        if (!isReward && GameManager.Instance is { } payer && !payer.CanPay(engine?.carUpgradrePrice ?? 0)) return;
        // At the last model it stops before any money is taken or anything is saved.
        if (ActiveCarModelIndex >= cars.Count - 1)
        {
            RewardManager.instance?.nextCarButton?.SetActive(false);
            return;
        }
        var from = cars[ActiveCarModelIndex];
        // The index moves on at once, so ActiveCar already means the new model while the old one
        // is still shrinking.
        ActiveCarModelIndex++;
        SwitchModel(from, cars[ActiveCarModelIndex], 0.15f, false);
        var e = engine;
        if (!isReward)
        {
            var gm = GameManager.Instance!;
            // Must come before the price is replaced below, or the player would be charged for the
            // following model.
            gm.MoneyTransaction(-(e?.carUpgradrePrice ?? 0));
            e?.PistonReset();
            e?.AddAndStepCounterReset();
        }
        else if (pistonResetActive || RewardManager.instance is { pistonResetForOffer: true })
        {
            e?.PistonReset();
            e?.AddAndStepCounterReset();
        }
        SaveKeys.CarModel.Set(Prefs, ActiveCarModelIndex);
        if (e != null)
        {
            e.carUpgradrePrice = EconomyManager.instance!.getCarUpgradePrice(ActiveCarModelIndex);
            ui?.carUpgradeButton?.SetPrice(e.carUpgradrePrice, "");
            e.carNeedUpgraded = false;
            ui?.carUpgradeButton?.SetOfferImage(false);
            e.SetGeneralInfo();
        }
        SlideBanner(newCarUnlockedImage, 2.5f);
        if (ActiveCarModelIndex >= cars.Count - 1) RewardManager.instance?.nextCarButton?.SetActive(false);
        string source = isReward ? "rewarded" : "money";
        AppAnalytics.LogEvent(AppAnalytics.EventLevelUp, new AnalyticsParameter(AppAnalytics.ParameterCharacter, "MyCar"),
            new AnalyticsParameter(AppAnalytics.ParameterLevel, (long)ActiveCarModelIndex), new AnalyticsParameter("source", source));
        Ombrel.Event("new_car_unlocked", LevelManager.LevelNumber, Params.New()
            .Set("level", ActiveCarModelIndex.ToString(CultureInfo.InvariantCulture)).Set("source", source));
    }

    /// <summary>
    /// Shrinks a, moves the engine across, grows b, then hides a. Each stage starts in the previous
    /// one's completion, so the whole takes twice d.
    /// </summary>
    void SwitchModel(GameObject a, GameObject b, float d, bool showA)
    {
        if (showA) a.SetActive(true);
        confettiForCar?.Play();
        a.Transform.TweenScale(0.5f, d).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            // Set before activation, so b does not appear at full size before it grows.
            b.Transform.LocalScale = Vector3.Zero;
            b.SetActive(true);
            var car = b.GetComponent<Car>();
            var e = engine;
            if (e != null && car != null)
            {
                // The engine leaves the old car before that car is deactivated; as its child it
                // would vanish with it.
                e.Transform.SetParent(car.body, false);
                e.SetEnginePos();
                e.Transform.TweenScale(EngineScaleFor(e, car), d).SetEase(Ease.OutQuad);
            }
            b.Transform.TweenScale(1f, d).SetEase(Ease.OutQuad).OnComplete(() =>
            {
                a.SetActive(false);
                // Undoes the shrink to 0.5, leaving the hidden model at normal size if it is shown
                // again.
                a.Transform.LocalScale = Vector3.One;
                // The new body has not been tilted, so a switch made while the engine revs has to
                // start the tilt here.
                if (engine is { animatorSpeedMultiplierUp: true }) car?.Acceleration();
            });
        });
    }

    /// <summary>
    /// Divides out the car's own scale: on a car scaled to 2 the engine gets half its first scale.
    /// Only x is read, and 0 counts as 1 to avoid dividing by zero.
    /// </summary>
    static Vector3 EngineScaleFor(PistonsControl e, Car car)
    {
        float sx = car.carObject.LocalScale.X;
        if (sx == 0f) sx = 1f;
        return e.firstScale / sx;
    }

    public void SetEnginePosAndScale()
    {
        var e = engine; var car = ActiveCar;
        if (e == null || car == null) return;
        e.Transform.SetParent(car.body, false);
        e.SetEnginePos();
        e.Transform.TweenScale(EngineScaleFor(e, car), 0.1f).SetEase(Ease.OutQuad);
    }

    public void CheckCarModelUpgrade()
    {
        if (engine != null) engine.activeCarHpEnough = engine.diamondPistonCount != 5;
    }

    public void SetPistonResetState(bool value) => pistonResetActive = value;

    // ---- road contact ----

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Tags.Ground) || other.GameObject == lastGround) return;
        lastGround = other.GameObject;
        // Only the piece the car was on moves the road on: the car's second collider leaves it again later.
        LevelManager.Instance?.levelSettings?.groundManager?.Left(other.GameObject);
        // Forgetting the piece after 0.33 s lets the same piece count again when the road brings
        // it back.
        Invoke(clearLastGround ??= ClearLastGround, 0.33f);
    }

    /// <summary>
    /// Kept so that one delegate serves all road contacts instead of a new one for each.
    /// </summary>
    Action? clearLastGround;
    void ClearLastGround() => lastGround = null;

    // ---- nitro ----

    public void NitroCall()
    {
        // Taps during a burn do nothing. Otherwise a ready nitro starts at once, and one still
        // cooling down goes through a rewarded ad if one is available.
        if (nitroActive) return;
        Haptics.Play(HapticTypes.RigidImpact);
        if (nitroReady)
        {
            Ombrel.Event("button_tapped", LevelManager.LevelNumber, Params.New().Set("source", "nitro_button"));
            Nitro(0);
        }
        else if (AdManager.Instance is { isSdkInitialized: true } && AdManager.RewardedReady)
        {
            RewardManager.instance?.Nitro(0, true);
            Ombrel.Event("button_tapped", LevelManager.LevelNumber, Params.New().Set("source", "nitro_skip_button"));
        }
        else AdManager.Instance?.AdNotReady();
    }

    /// <summary>Nitro for <paramref name="time"/> seconds, or by the duration table when 0.</summary>
    public void Nitro(int time)
    {
        // Both timers must go first: an old cooldown would mark nitro ready in mid-burn, and an
        // old burn timer would end the new one early.
        cooldownFill?.Kill();
        consumeFill?.Kill();
        var e = engine;
        if (!nitroExtraSpeedAdded)
        {
            e?.ExtraSpeedIncreaseDecrease(nitroSpeedIncreaseWithTap);
            nitroExtraSpeedAdded = true;
        }
        if (ui?.nitroConsumeFillImage is { } consume) consume.FillAmount = 1f;
        ui?.NitroSkipButton?.SetActive(false);
        if (ui?.nitroSkipFillImage is { } skip) skip.FillAmount = 0f;
        ui?.NitroButton?.SetActive(true);

        // Set before RevAgain so that the engine heads for a target with the doubled multiplier.
        rewardSpeedMultiplier = 2f;
        if (e != null)
        {
            e.RevAgain();
            e.lastTapTime = 0f;
        }
        foreach (var ps in nitroParticles) ps.Play();
        nitroActive = true;
        if (e != null && e.speedParticle.Length > 1) e.speedParticle[1]?.Stop();
        nitroReady = false;

        // An explicit time leaves the table counter alone, so such a run does not use up a table
        // entry.
        float duration = time != 0 ? time : NitroDuration(nitroTime, nitroTimeCounter++);
        // The fill animation doubles as the burn timer; without the image a plain delayed call of
        // the same length ends the nitro.
        consumeFill = ui?.nitroConsumeFillImage is { } img
            ? img.TweenFill(0f, duration).SetEase(Ease.Linear).OnComplete(CancelNitro)
            : Game.Tweens.DelayedCall(duration, CancelNitro);
    }

    /// <summary>Seconds of the k-th nitro by table (the last entry repeats).</summary>
    public static int NitroDuration(int[] table, int k) => table.Length == 0 ? 0 : table[Math.Min(k, table.Length - 1)];

    /// <summary>
    /// Ends the burn and starts the cooldown, whose length is nitroSkipTime in seconds.
    /// </summary>
    public void CancelNitro()
    {
        var e = engine;
        if (nitroExtraSpeedAdded)
        {
            e?.ExtraSpeedIncreaseDecrease(-nitroSpeedIncreaseWithTap);
            nitroExtraSpeedAdded = false;
        }
        if (RewardManager.instance is not { speed2xActive: true }) rewardSpeedMultiplier = 1f;
        nitroActive = false;
        if (e != null)
        {
            // The multiplier just dropped: the engine goes again to its state's target without it.
            if (e.animatorSpeedMultiplierUp) e.RevAgain();
            else e.CalmAgain();
        }
        foreach (var ps in nitroParticles) ps.Stop();
        // Nitro stopped this engine effect when it began, so it returns only if the engine is
        // still revving.
        if (e is { animatorSpeedMultiplierUp: true } && e.speedParticle.Length > 1) e.speedParticle[1]?.Play();
        ui?.NitroButton?.SetActive(false);
        if (ui?.nitroConsumeFillImage is { } consume) consume.FillAmount = 1f;
        ui?.NitroSkipButton?.SetActive(true);
        cooldownFill = ui?.nitroSkipFillImage is { } skip
            ? skip.TweenFill(1f, nitroSkipTime).SetEase(Ease.Linear).OnComplete(NitroBecomesReady)
            : Game.Tweens.DelayedCall(nitroSkipTime, NitroBecomesReady);
    }

    /// <summary>
    /// Runs when the cooldown completes and swaps the skip button for the normal one; the next tap
    /// then takes the direct path in NitroCall.
    /// </summary>
    void NitroBecomesReady()
    {
        nitroReady = true;
        ui?.NitroSkipButton?.SetActive(false);
        ui?.NitroButton?.SetActive(true);
    }
}
