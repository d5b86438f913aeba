/*
 * Turns upgrade levels into prices and a gear's level into the money of one firing. The price
 * methods depend on nothing but the level index and the tuning fields, which Awake may replace
 * from the remote config, so a price asked for earlier uses the built-in defaults. GearEarning
 * gets its income level, boosters and line multiplier from the caller and keeps no state.
 */
using Redline.Runtime;

namespace Redline;

/// <summary>Workshop prices in diamonds and the money a gear earns per piston firing.</summary>
public sealed class GearEconomyManager : Behaviour
{
    public static GearEconomyManager? instance { get => Singleton<GearEconomyManager>.Instance; private set => Singleton<GearEconomyManager>.Instance = value; }

    public float gearAddBaseValue = 2f;
    public float gearAddIncrementValue = 0.2f;
    public float gearAddExpRatio = 0.1f;
    public float gearSpeedBaseValue = 5f;
    public float gearSpeedIncrementValue = 1f;
    public float gearSpeedExpRatio = 5f;
    public float gearIncomeBaseValue = 1f;
    public float gearIncomeIncrementValue = 0.1f;
    public float gearIncomeExpRatio = 0.1f;
    public float gearOfflineIncomeBaseValue = 2f;
    public float gearOfflineIncomeIncrementValue = 5f;
    public float gearOfflineIncomeExpRatio = 1f;
    public int baseGearEarning = 10;
    public float gearEarningMultiplier = 2.5f;

    protected override void Awake()
    {
        // The first manager to wake becomes the shared one; a later one leaves it in place.
        instance ??= this;
        var rc = RemoteConfig.GetInstance();
        // Each field is passed as its own fallback, so the value set beforehand stands in for a
        // missing key.
        gearSpeedBaseValue = rc.GetFloat("gearSpeedBaseValue", gearSpeedBaseValue);
        gearSpeedIncrementValue = rc.GetFloat("gearSpeedIncrementValue", gearSpeedIncrementValue);
        gearAddBaseValue = rc.GetFloat("gearAddBaseValue", gearAddBaseValue);
        gearAddIncrementValue = rc.GetFloat("gearAddIncrementValue", gearAddIncrementValue);
        gearIncomeBaseValue = rc.GetFloat("gearIncomeBaseValue", gearIncomeBaseValue);
        gearIncomeIncrementValue = rc.GetFloat("gearIncomeIncrementValue", gearIncomeIncrementValue);
        gearOfflineIncomeBaseValue = rc.GetFloat("gearOfflineIncomeBaseValue", gearOfflineIncomeBaseValue);
        gearOfflineIncomeIncrementValue = rc.GetFloat("gearOfflineIncomeIncrementValue", gearOfflineIncomeIncrementValue);
        gearSpeedExpRatio = rc.GetFloat("gearSpeedExpRatio", gearSpeedExpRatio);
        gearAddExpRatio = rc.GetFloat("gearAddExpRatio", gearAddExpRatio);
        gearIncomeExpRatio = rc.GetFloat("gearIncomeExpRatio", gearIncomeExpRatio);
        gearOfflineIncomeExpRatio = rc.GetFloat("gearOfflineIncomeExpRatio", gearOfflineIncomeExpRatio);
        baseGearEarning = rc.GetInt("baseGearEarning", baseGearEarning);
        gearEarningMultiplier = rc.GetFloat("gearEarningMultiplier", gearEarningMultiplier);
    }

    // Triangle numbers in 64 bits: a long run of gear buys must not wrap into a negative price.
    static float T(int l) => (float)((long)l * ((long)l + 1) / 2);

    /// <summary>
    /// Grows with the square of the level: with the defaults, index 0 costs 2 and index 3 costs 2 +
    /// 9 × 0.2 + 0.1 × 6 = 4.4.
    /// </summary>
    public float getGearAddPrice(int levelIndex)
    {
        // Squaring as a float avoids the int overflow a large level would cause.
        float l = levelIndex;
        return gearAddBaseValue + l * l * gearAddIncrementValue + gearAddExpRatio * T(levelIndex);
    }

    /// <summary>
    /// With the defaults, index 2 costs 5 + 1 × 2 + 5 × 3 = 22.
    /// </summary>
    public float getGearSpeedPrice(int levelIndex) =>
        gearSpeedBaseValue + gearSpeedIncrementValue * levelIndex + gearSpeedExpRatio * T(levelIndex);

    /// <summary>
    /// The cubic term dominates at high levels, and the doubling covers the base too: by default
    /// index 0 costs 2 and index 2 costs 2 × (1 + 0.8 + 0.3) = 4.2.
    /// </summary>
    public float getGearIncomePrice(int levelIndex)
    {
        float l = levelIndex;
        return 2f * (gearIncomeBaseValue + gearIncomeIncrementValue * (l * l * l) + gearIncomeExpRatio * T(levelIndex));
    }

    /// <summary>
    /// With the defaults, index 2 costs 2 + 5 × 2 + 1 × 3 = 15.
    /// </summary>
    public float getGearOfflineIncomePrice(int levelIndex) =>
        gearOfflineIncomeBaseValue + gearOfflineIncomeIncrementValue * levelIndex + gearOfflineIncomeExpRatio * T(levelIndex);

    /// <summary>
    /// Money of one firing of a gear of <paramref name="level"/>: (M^(L−1) × B) × I^N, doubled by the
    /// income booster, times the line multiplier of a full unlocked line, floored. Values past the int
    /// range stay at its top rather than wrapping.
    /// </summary>
    public int GearEarning(int level, int incomeLevel, float incomeMultiplier, bool incomeX2, float lineMultiplier)
    {
        // Level 1 earns the plain base, as the power is then zero.
        float c = MathF.Pow(gearEarningMultiplier, level - 1) * baseGearEarning * MathF.Pow(incomeMultiplier, incomeLevel);
        if (incomeX2) c = c + c;
        // Flooring comes before the multiplier, so the order shows in the result: a default level
        // 3 gear at income level 0 makes 62.5, and a line multiplier of 2 pays 124, not 125.
        if (!float.IsNaN(lineMultiplier) && lineMultiplier != 1f) c = lineMultiplier * MathF.Floor(c);
        return ToInt(MathF.Floor(c));
    }

    /// <summary>
    /// NaN and negative amounts become 0. The upper test must precede the cast, which has no
    /// defined result for a float outside the int range.
    /// </summary>
    static int ToInt(float f) => float.IsNaN(f) || f <= 0f ? 0 : f >= int.MaxValue ? int.MaxValue : (int)f;
}
