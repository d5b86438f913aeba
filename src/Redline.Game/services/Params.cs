using Redline.Runtime;

namespace Redline;

/// <summary>The parameter bag of a publisher event.</summary>
public sealed class Params
{
    /// <summary>Most entries a map takes through <see cref="Set(string, string)"/> or <see cref="Set(string, int)"/>.</summary>
    public const int MaxEntries = 4;
    /// <summary>The error written when a full map refuses an entry (for text and integer values alike).</summary>
    public const string LimitMessage = "You cannot set more than 4 string values for event parameters.";

    public Dictionary<string, string> stringVals = new(StringComparer.Ordinal);
    public Dictionary<string, int> intVals = new(StringComparer.Ordinal);
    public Dictionary<string, double> doubleVals = new(StringComparer.Ordinal);
    public string? customData;

    /// <summary>A new bag with empty maps.</summary>
    public static Params New() => new();

    /// <summary>Stores key → text (replacing an existing key); a fifth new key is refused and logged.</summary>
    public Params Set(string key, string value)
    {
        if (key == null) return this;
        stringVals ??= new(StringComparer.Ordinal);
        if (stringVals.Count >= MaxEntries && !stringVals.ContainsKey(key)) Game.Current.Log.Error(LimitMessage);
        else stringVals[key] = value ?? "";
        return this;
    }

    /// <summary>Stores key → integer (replacing an existing key); a fifth new key is refused and logged.</summary>
    public Params Set(string key, int value)
    {
        if (key == null) return this;
        intVals ??= new(StringComparer.Ordinal);
        if (intVals.Count >= MaxEntries && !intVals.ContainsKey(key)) Game.Current.Log.Error(LimitMessage);
        else intVals[key] = value;
        return this;
    }

    /// <summary>A snapshot as analytics parameters: texts, then integers, then doubles, then "customData".</summary>
    public AnalyticsParameter[] ToParameters()
    {
        int n = (stringVals?.Count ?? 0) + (intVals?.Count ?? 0) + (doubleVals?.Count ?? 0) + (string.IsNullOrEmpty(customData) ? 0 : 1);
        if (n == 0) return [];
        var result = new AnalyticsParameter[n];
        int i = 0;
        if (stringVals != null) foreach (var kv in stringVals) result[i++] = new AnalyticsParameter(kv.Key, kv.Value);
        if (intVals != null) foreach (var kv in intVals) result[i++] = new AnalyticsParameter(kv.Key, (long)kv.Value);
        if (doubleVals != null) foreach (var kv in doubleVals) result[i++] = new AnalyticsParameter(kv.Key, kv.Value);
        if (!string.IsNullOrEmpty(customData)) result[i++] = new AnalyticsParameter("customData", customData);
        return result;
    }
}
