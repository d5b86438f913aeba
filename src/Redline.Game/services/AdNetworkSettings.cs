using System.Globalization;

namespace Redline;

/// <summary>How one ad format behaves on the local ad network.</summary>
/// <param name="FillRate">Chance, 0 to 1, that a load attempt brings an ad.</param>
/// <param name="LoadDelay">Seconds a load attempt takes (again after each show and after a miss).</param>
/// <param name="FailureRate">Chance, 0 to 1, that a shown ad breaks off (a banner: that its load fails).</param>
public readonly record struct AdFormatSettings(float FillRate, float LoadDelay, float FailureRate)
{
    /// <summary>The same values brought into range: rates 0 to 1, delays 0 to 600 s; a value that is not a number takes the fallback's.</summary>
    public AdFormatSettings Sanitized(AdFormatSettings fallback) => new(
        Clamp(FillRate, fallback.FillRate, 0f, 1f),
        Clamp(LoadDelay, fallback.LoadDelay, 0f, 600f),
        Clamp(FailureRate, fallback.FailureRate, 0f, 1f));

    static float Clamp(float v, float fallback, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : fallback;

    /// <summary>Reads "fill,delay,failure" (invariant numbers); null when the text does not hold three numbers.</summary>
    public static AdFormatSettings? Parse(string? text, AdFormatSettings fallback)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 3) return null;
        Span<float> v = stackalloc float[3];
        for (int i = 0; i < 3; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i])) return null;
        return new AdFormatSettings(v[0], v[1], v[2]).Sanitized(fallback);
    }
}

/// <summary>The local ad network's behaviour per format and the length of a rewarded video.</summary>
public sealed record AdNetworkSettings
{
    public static readonly AdFormatSettings DefaultRewarded = new(0.9f, 3f, 0.03f);
    public static readonly AdFormatSettings DefaultInterstitial = new(0.9f, 2f, 0f);
    public static readonly AdFormatSettings DefaultBanner = new(1f, 1.5f, 0f);
    public const float DefaultRewardedSeconds = 5f;

    public AdFormatSettings Rewarded { get; init; } = DefaultRewarded;
    public AdFormatSettings Interstitial { get; init; } = DefaultInterstitial;
    public AdFormatSettings Banner { get; init; } = DefaultBanner;
    /// <summary>Seconds a rewarded video must run before closing it counts as watched.</summary>
    public float RewardedSeconds { get; init; } = DefaultRewardedSeconds;

    /// <summary>Every format filled at once and never failing: for tests that need an ad right away.</summary>
    public static AdNetworkSettings Always { get; } = new()
    {
        Rewarded = new(1f, 0f, 0f), Interstitial = new(1f, 0f, 0f), Banner = new(1f, 0f, 0f),
    };

    public AdFormatSettings For(AdFormat format) => format switch
    {
        AdFormat.Rewarded => Rewarded,
        AdFormat.Interstitial => Interstitial,
        _ => Banner,
    };
}

public enum AdFormat { Rewarded, Interstitial, Banner }
