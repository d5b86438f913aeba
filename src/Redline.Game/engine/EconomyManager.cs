/*
 * Prices the race upgrades from tuning numbers and a count of purchases. EconomyManager starts
 * with the remote keys' defaults, and Awake replaces them with the values RemoteConfig returns and
 * works out the surcharge for completed levels. Each price getter then hands its own ratio,
 * increment and base, plus that shared surcharge, to one of three curves in Prices. The curves do
 * their sums in float, floor the result and add the surcharge as an integer. PistonsControl asks
 * for the next speed price right after saving the new speed level, so the getters must be given
 * the updated count.
 */
using Redline.Runtime;

namespace Redline;

/// <summary>Race upgrade prices: they grow with the purchases made on this level and with the levels completed.</summary>
public sealed class EconomyManager : Behaviour
{
    public static EconomyManager? instance { get => Singleton<EconomyManager>.Instance; private set => Singleton<EconomyManager>.Instance = value; }

    public int speedBaseValue = RemoteKeys.SpeedBaseValue2.Default;
    public int speedIncrementValue = RemoteKeys.SpeedIncrementValue2.Default;
    public float speedExpRatio = RemoteKeys.SpeedExpRatio2.Default;
    public int pistonAddBaseValue = RemoteKeys.PistonAddBaseValue2.Default;
    public int pistonAddIncrementValue = RemoteKeys.PistonAddIncrementValue2.Default;
    public float pistonAddExpRatio = RemoteKeys.PistonAddExpRatio2.Default;
    public int pistonMergeBaseValue = RemoteKeys.PistonMergeBaseValue2.Default;
    public int pistonMergeIncrementValue = RemoteKeys.PistonMergeIncrementValue2.Default;
    public float pistonMergeExpRatio = RemoteKeys.PistonMergeExpRatio2.Default;
    public int carUpgradeBaseValue = RemoteKeys.CarUpgradeBaseValue2.Default;
    public int carUpgradeIncrementValue = RemoteKeys.CarUpgradeIncrementValue2.Default;
    public float carUpgradeExpRatio = RemoteKeys.CarUpgradeExpRatio2.Default;
    public int incomeBaseValue = RemoteKeys.IncomeBaseValue2.Default;
    public int incomeIncrementValue = RemoteKeys.IncomeIncrementValue2.Default;
    public float incomeExpRatio = RemoteKeys.IncomeExpRatio2.Default;
    public int amountOfIncreasePerLevel = RemoteKeys.AmountOfIncreasePerLevel2.Default;
    /// <summary>
    /// Not part of any price: PistonsControl.EarningForPistons multiplies it by the levels
    /// completed and adds the product to the engine's payout.
    /// </summary>
    public int amountOfEarningPerLevel = RemoteKeys.AmountOfEarningPerLevel2.Default;
    /// <summary>
    /// Lets PistonsControl.OnLeadStroke pay out while the race is not shown; with false, strokes
    /// pay only during the race.
    /// </summary>
    public bool giveMoneyPerKmInGearGame;

    /// <summary>Added to every price: <see cref="amountOfIncreasePerLevel"/> × levels completed.</summary>
    public int extraPricePerLevel;

    protected override void Awake()
    {
        // The first manager to wake keeps the slot; a later one still loads its own tuning but
        // does not replace it.
        instance ??= this;
        var rc = RemoteConfig.GetInstance();
        speedBaseValue = RemoteKeys.SpeedBaseValue2.Get(rc);
        speedIncrementValue = RemoteKeys.SpeedIncrementValue2.Get(rc);
        speedExpRatio = RemoteKeys.SpeedExpRatio2.Get(rc);
        pistonAddBaseValue = RemoteKeys.PistonAddBaseValue2.Get(rc);
        pistonAddIncrementValue = RemoteKeys.PistonAddIncrementValue2.Get(rc);
        pistonAddExpRatio = RemoteKeys.PistonAddExpRatio2.Get(rc);
        pistonMergeBaseValue = RemoteKeys.PistonMergeBaseValue2.Get(rc);
        pistonMergeIncrementValue = RemoteKeys.PistonMergeIncrementValue2.Get(rc);
        pistonMergeExpRatio = RemoteKeys.PistonMergeExpRatio2.Get(rc);
        carUpgradeBaseValue = RemoteKeys.CarUpgradeBaseValue2.Get(rc);
        carUpgradeIncrementValue = RemoteKeys.CarUpgradeIncrementValue2.Get(rc);
        carUpgradeExpRatio = RemoteKeys.CarUpgradeExpRatio2.Get(rc);
        incomeBaseValue = RemoteKeys.IncomeBaseValue2.Get(rc);
        incomeIncrementValue = RemoteKeys.IncomeIncrementValue2.Get(rc);
        incomeExpRatio = RemoteKeys.IncomeExpRatio2.Get(rc);
        amountOfIncreasePerLevel = RemoteKeys.AmountOfIncreasePerLevel2.Get(rc);
        amountOfEarningPerLevel = RemoteKeys.AmountOfEarningPerLevel2.Get(rc);
        giveMoneyPerKmInGearGame = RemoteKeys.GiveMoneyPerKmInGearGame.Get(rc);
        // Widened to long before multiplying, so a huge setting saturates instead of wrapping.
        // With 200 per level and 3 levels completed the surcharge is 600. It is worked out here
        // once, not on each price request.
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
        // A negative count is priced like zero purchases, which leaves base plus surcharge.
        n = Math.Max(0, n);
        float nf = n;
        // Squared as a float because an int square would overflow from n = 46341; the cost is
        // rounding once values pass 2^24.
        float sq = nf * nf;
        // With exp 10, increment 5, base 100 and n = 3: 10 × 6 + (9 × 5 + 100) = 205; a surcharge
        // of 50 then makes 255.
        float value = exp * (float)Triangular(n) + (sq * increment + baseValue);
        return Add(Floor(value), extra);
    }

    /// <summary>⌊exp × T(n) + (base + n × increment)⌋ + E, with the product in integers.</summary>
    public static int Linear(float exp, int increment, int baseValue, int n, int extra)
    {
        n = Math.Max(0, n);
        // The 64-bit product cannot wrap, and it is held to the int range before it becomes a
        // float.
        long lin = baseValue + (long)n * increment;
        float value = exp * (float)Triangular(n) + (float)Saturate(lin);
        return Add(Floor(value), extra);
    }

    /// <summary>2 × ⌊n³ × increment + base + exp × T(n)⌋ + E; E is added after the doubling.</summary>
    public static int Income(float exp, int increment, int baseValue, int n, int extra)
    {
        n = Math.Max(0, n);
        // The cube stays in float, since an int would overflow from n = 1291.
        float cube = MathF.Pow(n, 3f);
        float value = cube * increment + baseValue + exp * (float)Triangular(n);
        // Flooring comes before doubling, so 10.75 gives 20, not 21. The 2L keeps the doubling in
        // 64 bits, where a floor already at int.MaxValue saturates instead of turning negative.
        return Add(Saturate(2L * Floor(value)), extra);
    }

    static int Floor(float v)
    {
        // NaN passes neither range test below and has no defined int value, so it counts as 0 and
        // the price falls back to the surcharge.
        if (float.IsNaN(v)) return 0;
        double f = Math.Floor((double)v);
        // Compared as a double, which holds int.MaxValue exactly where a float would round it up;
        // infinities end at the bounds too.
        return f >= int.MaxValue ? int.MaxValue : f <= int.MinValue ? int.MinValue : (int)f;
    }

    // A price is never below zero: a negative one (from absurd remote tuning) would pay the player to buy.
    static int Add(int a, int b) => Math.Max(0, Saturate((long)a + b));

    /// <summary>
    /// Negative values keep their sign here; only Add raises them to zero.
    /// </summary>
    public static int Saturate(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
