namespace Redline;

/// <summary>Offline income rules.</summary>
public static class OfflineIncome
{
    /// <summary>
    /// The grant for an absence, or null when the absence is not strictly longer than the threshold.
    /// <c>raw</c> is the computed amount (logged), the result the amount granted: under base × max it
    /// becomes 2 × base. A 32-bit amount that would overflow keeps the largest sound value.
    /// </summary>
    public static (int granted, int raw)? Compute(double secondsAway, int openPanelSeconds, float expRatio, int level, int baseValue, int max)
    {
        if (!(secondsAway > openPanelSeconds)) return null;
        float perMinute = MathF.Round(MathF.Pow(expRatio, level) * baseValue, MidpointRounding.ToEven);
        float money = MathF.Round(perMinute * (float)secondsAway / 60f, MidpointRounding.ToEven);
        int raw = ToInt(money);
        int granted = raw < (long)baseValue * max ? ToInt(2f * baseValue) : raw;
        return (granted, raw);
    }

    static int ToInt(float v) => float.IsNaN(v) || v <= 0f ? 0 : v >= int.MaxValue ? int.MaxValue : (int)v;
}
