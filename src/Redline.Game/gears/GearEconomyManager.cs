/*
 * Turns upgrade levels into workshop prices and a gear's level into money, using tuning numbers
 * held in public fields. The fields start at the keys' defaults and Awake replaces them with the
 * remote config's values, so a calculation made before Awake uses the defaults. The price methods
 * and GearEarning only read these fields and their arguments; levels and booster state come from
 * the caller. Prices are returned as unrounded floats, while earnings end as a whole int.
 */
using Redline.Runtime;

namespace Redline;

/// <summary>Workshop prices in diamonds and the money a gear earns per piston firing.</summary>
public sealed class GearEconomyManager : Behaviour
{
    public static GearEconomyManager? instance { get => Singleton<GearEconomyManager>.Instance; private set => Singleton<GearEconomyManager>.Instance = value; }

    public float gearAddBaseValue = RemoteKeys.GearAddBaseValue.Default;
    public float gearAddIncrementValue = RemoteKeys.GearAddIncrementValue.Default;
    public float gearAddExpRatio = RemoteKeys.GearAddExpRatio.Default;
    public float gearSpeedBaseValue = RemoteKeys.GearSpeedBaseValue.Default;
    public float gearSpeedIncrementValue = RemoteKeys.GearSpeedIncrementValue.Default;
    public float gearSpeedExpRatio = RemoteKeys.GearSpeedExpRatio.Default;
    public float gearIncomeBaseValue = RemoteKeys.GearIncomeBaseValue.Default;
    public float gearIncomeIncrementValue = RemoteKeys.GearIncomeIncrementValue.Default;
    public float gearIncomeExpRatio = RemoteKeys.GearIncomeExpRatio.Default;
    public float gearOfflineIncomeBaseValue = RemoteKeys.GearOfflineIncomeBaseValue.Default;
    public float gearOfflineIncomeIncrementValue = RemoteKeys.GearOfflineIncomeIncrementValue.Default;
    public float gearOfflineIncomeExpRatio = RemoteKeys.GearOfflineIncomeExpRatio.Default;
    public int baseGearEarning = RemoteKeys.BaseGearEarning.Default;
    public float gearEarningMultiplier = RemoteKeys.GearEarningMultiplier.Default;

    protected override void Awake()
    {
        // The first instance to wake keeps the slot; a later one still loads its own fields.
        instance ??= this;
        var rc = RemoteConfig.GetInstance();
        gearSpeedBaseValue = RemoteKeys.GearSpeedBaseValue.Get(rc);
        gearSpeedIncrementValue = RemoteKeys.GearSpeedIncrementValue.Get(rc);
        gearAddBaseValue = RemoteKeys.GearAddBaseValue.Get(rc);
        gearAddIncrementValue = RemoteKeys.GearAddIncrementValue.Get(rc);
        gearIncomeBaseValue = RemoteKeys.GearIncomeBaseValue.Get(rc);
        gearIncomeIncrementValue = RemoteKeys.GearIncomeIncrementValue.Get(rc);
        gearOfflineIncomeBaseValue = RemoteKeys.GearOfflineIncomeBaseValue.Get(rc);
        gearOfflineIncomeIncrementValue = RemoteKeys.GearOfflineIncomeIncrementValue.Get(rc);
        gearSpeedExpRatio = RemoteKeys.GearSpeedExpRatio.Get(rc);
        gearAddExpRatio = RemoteKeys.GearAddExpRatio.Get(rc);
        gearIncomeExpRatio = RemoteKeys.GearIncomeExpRatio.Get(rc);
        gearOfflineIncomeExpRatio = RemoteKeys.GearOfflineIncomeExpRatio.Get(rc);
        baseGearEarning = RemoteKeys.BaseGearEarning.Get(rc);
        gearEarningMultiplier = RemoteKeys.GearEarningMultiplier.Get(rc);
    }

    // Triangle numbers in 64 bits: a long run of gear buys must not wrap into a negative price.
    static float T(int l) => (float)((long)l * ((long)l + 1) / 2);

    /// <summary>
    /// Grows with the square of the level plus a triangle number: index 3 gives base + 9 ×
    /// increment + 6 × ratio, and index 0 the base alone.
    /// </summary>
    public float getGearAddPrice(int levelIndex)
    {
        // Squaring as a float avoids int overflow, which would begin at level 46341.
        float l = levelIndex;
        return gearAddBaseValue + l * l * gearAddIncrementValue + gearAddExpRatio * T(levelIndex);
    }

    /// <summary>
    /// The increment counts once per level here, so index 3 gives base + 3 × increment + 6 × ratio.
    /// </summary>
    public float getGearSpeedPrice(int levelIndex) =>
        gearSpeedBaseValue + gearSpeedIncrementValue * levelIndex + gearSpeedExpRatio * T(levelIndex);

    /// <summary>
    /// The steepest curve, cubic and doubled as a whole: index 3 gives 2 × (base + 27 × increment +
    /// 6 × ratio), and index 0 twice the base.
    /// </summary>
    public float getGearIncomePrice(int levelIndex)
    {
        float l = levelIndex;
        return 2f * (gearIncomeBaseValue + gearIncomeIncrementValue * (l * l * l) + gearIncomeExpRatio * T(levelIndex));
    }

    public float getGearOfflineIncomePrice(int levelIndex) =>
        gearOfflineIncomeBaseValue + gearOfflineIncomeIncrementValue * levelIndex + gearOfflineIncomeExpRatio * T(levelIndex);

    /// <summary>
    /// Money of one firing of a gear of <paramref name="level"/>: (M^(L−1) × B) × I^N, doubled by the
    /// income booster, times the line multiplier of a full unlocked line, floored. Values past the int
    /// range stay at its top rather than wrapping.
    /// </summary>
    public int GearEarning(int level, int incomeLevel, float incomeMultiplier, bool incomeX2, float lineMultiplier)
    {
        // Level 1 makes the first power 1, so it pays the base times the income factor.
        float c = MathF.Pow(gearEarningMultiplier, level - 1) * baseGearEarning * MathF.Pow(incomeMultiplier, incomeLevel);
        // Doubling precedes the floor, so 10.7 pays 21, not 20.
        if (incomeX2) c = c + c;
        // Flooring first makes a line pay an exact multiple of the whole amount: 10.7 at ×4 gives
        // 40, not 42. A NaN multiplier is skipped.
        if (!float.IsNaN(lineMultiplier) && lineMultiplier != 1f) c = lineMultiplier * MathF.Floor(c);
        return ToInt(MathF.Floor(c));
    }

    /// <summary>
    /// int.MaxValue becomes 2147483648 as a float, so only values that fit reach the cast.
    /// </summary>
    static int ToInt(float f) => float.IsNaN(f) || f <= 0f ? 0 : f >= int.MaxValue ? int.MaxValue : (int)f;
}
