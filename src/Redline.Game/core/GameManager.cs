using System.Collections;
using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>The game state, both currencies, the income upgrade, offline income and the economy summary events.</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? Instance { get => Singleton<GameManager>.Instance; private set => Singleton<GameManager>.Instance = value; }

    public GameState _gameState = GameState.NotStarted;
    /// <summary>The money balance (the name is the saved key's: it holds money, not diamonds). Changed by <see cref="MoneyTransaction"/>.</summary>
    public long totalDiamond { get; private set; }
    /// <summary>The diamond balance (the saved key's name). Changed by <see cref="GemTransaction"/>.</summary>
    public float totalGem { get; private set; }
    public int incomeLevel;
    public int incomePrice;
    public float diamondMultiplierByIncomeLevel = RemoteKeys.DiamondMultiplierByIncomeLevel.Default;
    public float incomeMultiplier = 1f;
    public int offlineIncomeLevel;
    public int offlineIncomeBaseValue = 1;
    public float offlineIncomeBaseValueMultiplier;
    public int offlineIncomeMax;
    public int offlineIncomeOpenPanelSeconds;
    public float offlineIncomeExpRatio = RemoteKeys.OfflineIncomeExpRatio.Default;
    public int offlineIncomeMoney = 1;
    public DateTime unbiasedTimerEndTimestamp;
    public TimeSpan unbiasedRemaining;
    public bool offlineOfferCompleted;
    public GameData gameData = new();
    public GearUIManager? gearUIManager;

    public GameState gameState => _gameState;

    static readonly WaitForSeconds OneSecond = new(1f);

    MoneyLedger? ledger;

    protected override void Awake()
    {
        Instance ??= this;
        ledger = MoneyLedger.Of(Game);
        gameData.Overwrite(RemoteKeys.GameData.Get());
        Game.Application.TargetFrameRate = 60;
        totalDiamond = SaveKeys.TotalDiamond.Get(Prefs);
        totalGem = SaveKeys.TotalGem.Get(Prefs);
        // A damaged save can hold a negative balance or diamonds that are not a number, which no play
        // produces: they count as nothing, and are written back so the save is sound again. One rule for both.
        if (totalDiamond < 0) { totalDiamond = 0; SaveKeys.TotalDiamond.Set(Prefs, 0); }
        if (!float.IsFinite(totalGem) || totalGem < 0f) { totalGem = 0f; SaveKeys.TotalGem.Set(Prefs, 0f); }
        offlineIncomeLevel = SaveKeys.OfflineIncomeLevel.Get(Prefs);
        var rc = RemoteConfig.GetInstance();
        offlineIncomeBaseValueMultiplier = RemoteKeys.OfflineIncomeBaseValueMultiplier.Get(rc);
        offlineIncomeMax = RemoteKeys.OfflineIncomeMax.Get(rc);
        offlineIncomeOpenPanelSeconds = RemoteKeys.OfflineIncomeOpenPanelSeconds.Get(rc);
        offlineIncomeExpRatio = RemoteKeys.OfflineIncomeExpRatio.Get(rc);
        incomeLevel = SaveKeys.IncomeButtonCount.Get(Prefs);
        diamondMultiplierByIncomeLevel = RemoteKeys.DiamondMultiplierByIncomeLevel.Get(rc);
    }

    protected override void Start()
    {
        incomePrice = EconomyManager.instance!.getIncomeUpgradePrice(SaveKeys.IncomeButtonCount.Get(Prefs));
        UIManager.Instance?.incomeButton?.SetPrice(incomePrice, "");
        // Time away is counted once per launch: a level reload is not a return from being away.
        if (!LaunchFacts.Of(Game).offlineIncomeChecked) Invoke(ComputeOfflineIncome, 0.5f);
        IncomeButtonCheck();
        Invoke(PlayTransactionEvent, 4f);
    }

    /// <summary>Seconds of play between two writes of the time the game was last seen running.</summary>
    public const float LastSeenPeriod = 5f;
    float lastSeenAt = float.NegativeInfinity;
    LaunchFacts? launch;

    // The quit time is also written every few seconds of play, so that a run ended without a quit notice
    // (killed, crashed, power lost) counts its time away from when it was last seen, not from the quit
    // before it. Not before this launch's time away has been counted, or the absence would be lost.
    protected override void Update()
    {
        launch ??= LaunchFacts.Of(Game);
        if (!launch.offlineIncomeChecked) return;
        float now = Time.RealtimeSinceStartup;
        if (now - lastSeenAt < LastSeenPeriod) return;
        lastSeenAt = now;
        WriteTimestamp(SaveKeys.UnbiasedTimer.Name, Game.Clock.Now);
    }

    protected override void OnApplicationQuit()
    {
        // A quit in the first moments of a launch comes before the time away was counted: it is counted now (and owed),
        // or writing the quit time would erase it.
        if (!LaunchFacts.Of(Game).offlineIncomeChecked) ComputeOfflineIncome();
        WriteTimestamp(SaveKeys.UnbiasedTimer.Name, Game.Clock.Now);
        GameServices.Of(Game)?.Flush();
    }

    public void ChangeGameState(GameState state) => _gameState = state;

    // ---- currencies ----

    /// <summary>
    /// The only way money changes: the new balance is saved in the same frame, then the label shows it.
    /// A change that would overflow the balance stops at the largest (or smallest) value.
    /// </summary>
    public void MoneyTransaction(long amount, MoneySource source = MoneySource.Other)
    {
        // Read before the change: called from outside the game this throws with nothing half done.
        var ui = UIManager.Instance;
        totalDiamond = AddClamped(totalDiamond, amount);
        ledger?.Record(amount, source);
        SaveKeys.TotalDiamond.Set(Prefs, totalDiamond);
        ui?.UpdateCollectedDiamondText(totalDiamond, amount);
    }

    /// <summary>
    /// Whether the balance covers a price. Every paid buy asks this itself: a button's look is only a hint,
    /// and a buy that goes through anyway must never take the balance below zero.
    /// </summary>
    public bool CanPay(long price) => price <= 0 || totalDiamond >= price;

    /// <summary>Diamonds stop at the largest float rather than turning infinite.</summary>
    public static float AddClamped(float balance, float amount) => Math.Clamp(balance + amount, -float.MaxValue, float.MaxValue);

    public static long AddClamped(long balance, long amount)
    {
        long sum = unchecked(balance + amount);
        // Overflow happened when both signs agree and the sum's sign differs.
        if (((balance ^ sum) & (amount ^ sum)) < 0) return amount > 0 ? long.MaxValue : long.MinValue;
        return sum;
    }

    /// <summary>The only way diamonds change; with a source it is reported.</summary>
    public void GemTransaction(float amount, string sourceForEvent)
    {
        if (!float.IsFinite(amount)) return;
        var ui = UIManager.Instance;
        if (!string.IsNullOrEmpty(sourceForEvent))
        {
            int level = LevelManager.LevelNumber;
            Ombrel.Transaction("diamond", level, (long)amount, (long)(totalGem + amount), sourceForEvent);
            ProgressionAnalytics.AddResourceEvent(amount > 0 ? ResourceFlow.Source : ResourceFlow.Sink, "diamond", MathF.Abs(amount), "GearGame", sourceForEvent);
        }
        totalGem = AddClamped(totalGem, amount);
        SaveKeys.TotalGem.Set(Prefs, totalGem);
        ui?.WriteTotalGemText();
        if (GameChangeController.instance is { isGearGameActive: 1 }) gearUIManager?.CheckPurchasableProduct();
    }

    // ---- income upgrade ----

    public void IncomeUpgradeCall()
    {
        if (UIManager.Instance?.incomeButton is { isOffer: true }) RewardManager.instance?.IncomeUpgrade();
        else IncomeUpgrade(false);
        PistonsControl.instance?.IncButtonGeneralControl();
    }

    public void IncomeUpgrade(bool isReward)
    {
        if (!isReward && !CanPay(incomePrice)) return;
        var ui = UIManager.Instance;
        ui?.incomeButton?.AnimPlay();
        ui?.IncrementalButtonFeedback(ui.incomeIncFeedback);
        if (!isReward)
        {
            PistonsControl.instance?.ClickOprCall();
            MoneyTransaction(-incomePrice);
        }
        Haptics.Play(HapticTypes.MediumImpact);
        SoundManager.instance?.PlaySound(1);
        incomeLevel++;
        int count = SaveKeys.IncomeButtonCount.Increment(Prefs);
        incomePrice = EconomyManager.instance!.getIncomeUpgradePrice(count);
        ui?.incomeButton?.SetPrice(incomePrice, "");
        PistonsControl.instance?.EarningForPistons();
        IncomeButtonCheck();
        Ombrel.Event("upgrade", LevelManager.LevelNumber, Params.New()
            .Set("buttonType", "income").Set("source", isReward ? "rewarded" : "money")
            .Set("level", count.ToString(CultureInfo.InvariantCulture)));
    }

    public void IncomeButtonCheck()
    {
        if (UIManager.Instance is { } ui) UIManager.ApplyButton(ui.incomeButton, RaceButtons.Income(totalDiamond, incomeLevel, incomePrice));
    }

    public void IncreaseOfflineIncomeLevel()
    {
        offlineIncomeLevel = MoneyMath.CountUp(offlineIncomeLevel, 1, SaveKeys.OfflineIncomeLevel.Max);
        SaveKeys.OfflineIncomeLevel.Set(Prefs, offlineIncomeLevel);
    }

    // ---- offline income ----

    void ComputeOfflineIncome()
    {
        LaunchFacts.Of(Game).offlineIncomeChecked = true;
        float earning = PistonsControl.instance?.resultEarningMoney ?? 0f;
        offlineIncomeBaseValue = (int)MathF.Max(earning * offlineIncomeBaseValueMultiplier, 1f);
        DateTime now = Game.Clock.Now;
        unbiasedTimerEndTimestamp = ReadTimestamp(SaveKeys.UnbiasedTimer.Name, now);
        unbiasedRemaining = now - unbiasedTimerEndTimestamp;
        var r = OfflineIncome.Compute(unbiasedRemaining.TotalSeconds, offlineIncomeOpenPanelSeconds, offlineIncomeExpRatio,
            offlineIncomeLevel, offlineIncomeBaseValue, offlineIncomeMax);
        if (r is { } grant)
        {
            offlineIncomeMoney = grant.raw;
            totalDiamond = SaveKeys.TotalDiamond.Get(Prefs);
            Game.Log.Info("YOU GAINED OFFLINE: " + offlineIncomeMoney.ToString(CultureInfo.InvariantCulture));
            OfflineIncomeLedger.Add(Prefs, grant.granted, now);
        }
        // What an earlier launch computed but never paid is offered again.
        int owed = OfflineIncomeLedger.Owed(Prefs);
        if (owed <= 0) return;
        offlineIncomeMoney = owed;
        Invoke(MaybeStartOfflineOffer, 0.33f);
    }

    /// <summary>
    /// Pays the owed offline income once, times <paramref name="multiplier"/>, reported with
    /// <paramref name="source"/>; false when it was already paid.
    /// </summary>
    public bool CollectOfflineIncome(float multiplier, string source) => CollectOfflineIncome(owed => MoneyMath.Multiply(multiplier, owed), source);

    /// <summary>Pays the owed offline income once as it is, added as a whole number; false when it was already paid.</summary>
    public bool CollectOfflineIncome(string source) => CollectOfflineIncome(static owed => owed, source);

    bool CollectOfflineIncome(Func<int, long> pay, string source)
    {
        int owed = OfflineIncomeLedger.Take(Prefs);
        if (owed <= 0) return false;
        long amount = pay(owed);
        Ombrel.Transaction("money", LevelManager.LevelNumber, amount, AddClamped(totalDiamond, amount), source);
        MoneyTransaction(amount);
        UIManager.Instance?.TotalEarningTextDoScale();
        return true;
    }

    void MaybeStartOfflineOffer()
    {
        if (offlineIncomeMoney > 0 && CarManager.instance is { raceCount: < 1000 }) StartCoroutine(OfflineOfferRoutine());
    }

    IEnumerator OfflineOfferRoutine()
    {
        while (true)
        {
            if (offlineOfferCompleted) yield break;
            // Done only once the panel really opened: another pop-up open at launch must not use up the offer.
            // It does not wait for a video: its plain collect needs none (the multiplied one says when no video is ready),
            // and with no video to be had the money would never be shown at all.
            if (PopUpManager.instance is { } pm && pm.OpenOfflineIncomeOffer())
                offlineOfferCompleted = true;
            yield return OneSecond;
        }
    }

    // ---- events ----

    public void PlayTransactionEvent()
    {
        var ip = new Dictionary<string, int>
        {
            ["current_money"] = unchecked((int)totalDiamond),
            ["base_income"] = (int)(PistonsControl.instance?.resultEarningMoney ?? 0f),
            ["current_diamond"] = (int)totalGem,
            ["base_income_from_geargame"] = (int)(GearManager.instance?.getTotalEarning(true) ?? 0f),
        };
        Ombrel.Event("play_transaction", LevelManager.LevelNumber, new Params { intVals = ip });
    }

    public void TimeSpentEvent()
    {
        int? n = TimeSpentMilestone(Time.RealtimeSinceStartup);
        if (n is not int m) return;
        string name = "time_spent_" + m.ToString(CultureInfo.InvariantCulture);
        SocialAnalytics.LogAppEvent(name);
        AppAnalytics.LogEvent(name);
    }

    /// <summary>The play-time milestone in minutes for t seconds, or null (before 5 min and from 55 min on).</summary>
    public static int? TimeSpentMilestone(float seconds)
    {
        if (seconds >= 3300f || seconds < 300f) return null;
        ReadOnlySpan<int> at = [300, 600, 900, 1200, 1500, 1800, 2400, 3000];
        ReadOnlySpan<int> minutes = [5, 10, 15, 20, 25, 30, 40, 50];
        int n = 5;
        for (int i = 0; i < at.Length; i++) if (seconds >= at[i]) n = minutes[i];
        return n;
    }

    public DateTime ReadTimestamp(string key, DateTime defaultValue) => Timestamps.Read(Prefs, key, defaultValue);
    public void WriteTimestamp(string key, DateTime time) => Timestamps.Write(Prefs, key, time);
}
