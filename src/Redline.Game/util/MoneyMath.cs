namespace Redline;

/// <summary>Reward arithmetic that keeps amounts sound: no wrap into negative money.</summary>
public static class MoneyMath
{
    /// <summary>
    /// multiplier × amount in 32-bit floating point, truncated toward zero. A multiplier that is zero,
    /// negative or not a finite number (a broken setting) counts as 1, so a reward never takes money or
    /// pays nothing; a fraction pays that fraction. A product past the 64-bit range keeps the largest value.
    /// </summary>
    public static long Multiply(float multiplier, long amount)
    {
        if (!(multiplier > 0f) || !float.IsFinite(multiplier)) multiplier = 1f;
        float v = multiplier * amount;
        if (float.IsNaN(v)) return 0;
        if (v >= 9.2233715E18f) return long.MaxValue;
        if (v <= -9.2233715E18f) return long.MinValue;
        return (long)v;
    }

    /// <summary>A saved counter plus <paramref name="by"/>, stopping at <paramref name="max"/> instead of wrapping negative.</summary>
    public static int CountUp(int value, int by, int max) =>
        by <= 0 ? value : value >= max - by ? Math.Max(value, max) : value + by;
}
