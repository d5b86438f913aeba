namespace Redline;

/// <summary>Reward arithmetic that keeps balances sound: no wrap into negative money.</summary>
public static class MoneyMath
{
    /// <summary>a + b, held at the ends of the 64-bit range.</summary>
    public static long Add(long a, long b)
    {
        long r = unchecked(a + b);
        if (((a ^ r) & (b ^ r)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return r;
    }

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
}
