using System.Globalization;

namespace Redline;

/// <summary>Number texts without culture surprises.</summary>
public static class Labels
{
    // Small numbers (speeds, ranks) are shown every frame; their texts are made once and shared.
    static readonly string?[] small = new string?[4096];

    public static string Int(int v)
    {
        if ((uint)v >= (uint)small.Length) return v.ToString(CultureInfo.InvariantCulture);
        return small[v] ??= v.ToString(CultureInfo.InvariantCulture);
    }
    public static string Long(long v) => v.ToString(CultureInfo.InvariantCulture);
}
