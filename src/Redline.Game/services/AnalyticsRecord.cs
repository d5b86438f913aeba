using System.Globalization;

namespace Redline;

/// <summary>The kind of value an analytics parameter carries.</summary>
public enum AnalyticsValueKind : byte { Text, Integer, Number }

/// <summary>One named analytics value: a text, a 64-bit integer or a double.</summary>
public readonly struct AnalyticsParameter : IEquatable<AnalyticsParameter>
{
    public string Name { get; }
    public AnalyticsValueKind Kind { get; }
    public string? Text { get; }
    public long Integer { get; }
    public double Number { get; }

    public AnalyticsParameter(string name, string? value) { Name = name ?? ""; Kind = AnalyticsValueKind.Text; Text = value ?? ""; Integer = 0; Number = 0; }
    public AnalyticsParameter(string name, long value) { Name = name ?? ""; Kind = AnalyticsValueKind.Integer; Text = null; Integer = value; Number = 0; }
    public AnalyticsParameter(string name, double value) { Name = name ?? ""; Kind = AnalyticsValueKind.Number; Text = null; Integer = 0; Number = value; }

    /// <summary>The value as an object (for tests and display).</summary>
    public object Value => Kind switch { AnalyticsValueKind.Integer => Integer, AnalyticsValueKind.Number => Number, _ => Text ?? "" };

    public bool Equals(AnalyticsParameter o) =>
        Name == o.Name && Kind == o.Kind && Text == o.Text && Integer == o.Integer && Number.Equals(o.Number);
    public override bool Equals(object? obj) => obj is AnalyticsParameter p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(Name, Kind, Text, Integer, Number);
    public static bool operator ==(AnalyticsParameter a, AnalyticsParameter b) => a.Equals(b);
    public static bool operator !=(AnalyticsParameter a, AnalyticsParameter b) => !a.Equals(b);

    public override string ToString() => Name + "=" + Kind switch
    {
        AnalyticsValueKind.Integer => Integer.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Number => Number.ToString("R", CultureInfo.InvariantCulture),
        _ => Text,
    };
}

/// <summary>Names of the services that record calls.</summary>
public static class AnalyticsServiceNames
{
    public const string Publisher = "publisher";
    public const string Progression = "progression";
    public const string App = "app";
    public const string Social = "social";
    public const string Attribution = "attribution";
}

/// <summary>One recorded call of the publisher client or an analytics service.</summary>
public sealed class AnalyticsRecord(DateTime time, string service, string name, int? level, AnalyticsParameter[] parameters)
{
    static readonly AnalyticsParameter[] None = [];

    public DateTime Time { get; } = time;
    public string Service { get; } = service;
    public string Name { get; } = name;
    /// <summary>The level number shown to the player, when the call carries one.</summary>
    public int? Level { get; } = level;
    public IReadOnlyList<AnalyticsParameter> Parameters { get; } = parameters ?? None;

    public bool Has(string name) => Find(name) >= 0;

    /// <summary>The text parameter of that name, or null.</summary>
    public string? Text(string name) { int i = Find(name); return i >= 0 && Parameters[i].Kind == AnalyticsValueKind.Text ? Parameters[i].Text : null; }

    /// <summary>The integer parameter of that name, or null.</summary>
    public long? Integer(string name) { int i = Find(name); return i >= 0 && Parameters[i].Kind == AnalyticsValueKind.Integer ? Parameters[i].Integer : null; }

    /// <summary>The double parameter of that name, or null.</summary>
    public double? Number(string name) { int i = Find(name); return i >= 0 && Parameters[i].Kind == AnalyticsValueKind.Number ? Parameters[i].Number : null; }

    int Find(string name)
    {
        for (int i = 0; i < Parameters.Count; i++) if (Parameters[i].Name == name) return i;
        return -1;
    }

    public override string ToString() => Service + ":" + Name + (Level is int l ? "@" + l.ToString(CultureInfo.InvariantCulture) : "") + "(" + string.Join(", ", Parameters) + ")";
}
