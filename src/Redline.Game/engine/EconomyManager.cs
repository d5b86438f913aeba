using Redline.Runtime;

namespace Redline;

/// <summary>Race upgrade prices: they grow with the purchases made on this level and with the levels completed.</summary>
public sealed class EconomyManager : Behaviour
{
    public static EconomyManager? instance { get => Singleton<EconomyManager>.Instance; private set => Singleton<EconomyManager>.Instance = value; }

    public int speedBaseValue = 100;
    public int speedIncrementValue = 800;
    public float speedExpRatio = 0.25f;
    public int pistonAddBaseValue = 5;
    public int pistonAddIncrementValue = 6;
    public float pistonAddExpRatio = 4f;
    public int pistonMergeBaseValue = 15;
    public int pistonMergeIncrementValue = 6;
    public float pistonMergeExpRatio = 50f;
    public int carUpgradeBaseValue = 50000;
    public int carUpgradeIncrementValue = 20000;
    public float carUpgradeExpRatio = 1f;
    public int incomeBaseValue = 25;
    public int incomeIncrementValue = 50;
    public float incomeExpRatio = 200f;
    public int amountOfIncreasePerLevel = 4000;
    public int amountOfEarningPerLevel = 200;
    public bool giveMoneyPerKmInGearGame;

    /// <summary>Added to every price: <see cref="amountOfIncreasePerLevel"/> × levels completed.</summary>
    public int extraPricePerLevel;

    protected override void Awake()
    {
        instance ??= this;
        var rc = RemoteConfig.GetInstance();
        speedBaseValue = rc.GetInt("speedBaseValue2", speedBaseValue);
        speedIncrementValue = rc.GetInt("speedIncrementValue2", speedIncrementValue);
        speedExpRatio = rc.GetFloat("speedExpRatio2", speedExpRatio);
        pistonAddBaseValue = rc.GetInt("pistonAddBaseValue2", pistonAddBaseValue);
        pistonAddIncrementValue = rc.GetInt("pistonAddIncrementValue2", pistonAddIncrementValue);
        pistonAddExpRatio = rc.GetFloat("pistonAddExpRatio2", pistonAddExpRatio);
        pistonMergeBaseValue = rc.GetInt("pistonMergeBaseValue2", pistonMergeBaseValue);
        pistonMergeIncrementValue = rc.GetInt("pistonMergeIncrementValue2", pistonMergeIncrementValue);
        pistonMergeExpRatio = rc.GetFloat("pistonMergeExpRatio2", pistonMergeExpRatio);
        carUpgradeBaseValue = rc.GetInt("carUpgradeBaseValue2", carUpgradeBaseValue);
        carUpgradeIncrementValue = rc.GetInt("carUpgradeIncrementValue2", carUpgradeIncrementValue);
        carUpgradeExpRatio = rc.GetFloat("carUpgradeExpRatio2", carUpgradeExpRatio);
        incomeBaseValue = rc.GetInt("incomeBaseValue2", incomeBaseValue);
        incomeIncrementValue = rc.GetInt("incomeIncrementValue2", incomeIncrementValue);
        incomeExpRatio = rc.GetFloat("incomeExpRatio2", incomeExpRatio);
        amountOfIncreasePerLevel = rc.GetInt("amountOfIncreasePerLevel2", amountOfIncreasePerLevel);
        amountOfEarningPerLevel = rc.GetInt("amountOfEarningPerLevel2", amountOfEarningPerLevel);
        giveMoneyPerKmInGearGame = rc.GetBool("giveMoneyPerKmInGearGame", giveMoneyPerKmInGearGame);
        extraPricePerLevel = Prices.Saturate((long)amountOfIncreasePerLevel * SaveKeys.CurrentLevelText.Get(Prefs));
    }

    public int getSpeedPrice(int levelIndex) =>
        Prices.Squared(speedExpRatio, speedIncrementValue, speedBaseValue, levelIndex, extraPricePerLevel);

    public int getPistonAddPrice(int levelIndex) =>
        Prices.Squared(pistonAddExpRatio, pistonAddIncrementValue, pistonAddBaseValue, levelIndex, extraPricePerLevel);

    public int getPistonMergePrice(int levelIndex) =>
        Prices.Linear(pistonMergeExpRatio, pistonMergeIncrementValue, pistonMergeBaseValue, levelIndex, extraPricePerLevel);

    public int getCarUpgradePrice(int levelIndex) =>
        Prices.Linear(carUpgradeExpRatio, carUpgradeIncrementValue, carUpgradeBaseValue, levelIndex, extraPricePerLevel);

    public int getIncomeUpgradePrice(int levelIndex) =>
        Prices.Income(incomeExpRatio, incomeIncrementValue, incomeBaseValue, levelIndex, extraPricePerLevel);
}

/// <summary>
/// The price formulas in 32-bit float arithmetic. Results that would leave the int range (absurd saved
/// counts) saturate instead of wrapping into negative prices, and no price is below zero.
/// </summary>
public static class Prices
{
    /// <summary>n × (n + 1) / 2.</summary>
    public static long Triangular(int n) => (long)n * ((long)n + 1) / 2;

    /// <summary>⌊exp × T(n) + (n² × increment + base)⌋ + E, with n² a float.</summary>
    public static int Squared(float exp, int increment, int baseValue, int n, int extra)
    {
        n = Math.Max(0, n);
        float nf = n;
        float sq = nf * nf;
        float value = exp * (float)Triangular(n) + (sq * increment + baseValue);
        return Add(Floor(value), extra);
    }

    /// <summary>⌊exp × T(n) + (base + n × increment)⌋ + E, with the product in integers.</summary>
    public static int Linear(float exp, int increment, int baseValue, int n, int extra)
    {
        n = Math.Max(0, n);
        long lin = baseValue + (long)n * increment;
        float value = exp * (float)Triangular(n) + (float)Saturate(lin);
        return Add(Floor(value), extra);
    }

    /// <summary>2 × ⌊n³ × increment + base + exp × T(n)⌋ + E; E is added after the doubling.</summary>
    public static int Income(float exp, int increment, int baseValue, int n, int extra)
    {
        n = Math.Max(0, n);
        float cube = MathF.Pow(n, 3f);
        float value = cube * increment + baseValue + exp * (float)Triangular(n);
        return Add(Saturate(2L * Floor(value)), extra);
    }

    static int Floor(float v)
    {
        if (float.IsNaN(v)) return 0;
        double f = Math.Floor((double)v);
        return f >= int.MaxValue ? int.MaxValue : f <= int.MinValue ? int.MinValue : (int)f;
    }

    // A price is never below zero: a negative one (from absurd remote tuning) would pay the player to buy.
    static int Add(int a, int b) => Math.Max(0, Saturate((long)a + b));

    public static int Saturate(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
