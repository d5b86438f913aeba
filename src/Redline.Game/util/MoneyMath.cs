namespace Redline;

/// <summary>Reward arithmetic that keeps amounts sound: no wrap into negative money.</summary>
public static class MoneyMath
{
    /// <summary>
    /// multiplier × amount in 32-bit floating point, truncated toward zero. A reward never pays less than
    /// the plain amount: a multiplier under 1 (or not a number) counts as 1; a product past the 64-bit
    /// range keeps the largest value.
    /// </summary>
    public static long Multiply(float multiplier, long amount)
    {
        if (!(multiplier >= 1f)) multiplier = 1f;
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
