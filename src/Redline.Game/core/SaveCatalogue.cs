using System.Globalization;
using System.Reflection;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// One saved key as the catalogue knows it: its stored kind and the values a sound save holds. A prefix
/// entry stands for a family ("piston" + N, "RW_" + source).
/// </summary>
public sealed record SaveKeyInfo(string Name, PrefKind Kind, bool IsPrefix, long Min, long Max, SaveShape Shape = SaveShape.None, IntKeyFamily? Family = null)
{
    /// <summary>True for the key itself, or for a member of the family as the game names them ("piston0", never "pistonEVIL").</summary>
    public bool Matches(string key) => IsPrefix
        ? key.StartsWith(Name, StringComparison.Ordinal) && key.Length > Name.Length && (Family is not { } f || f.IsMemberSuffix(key.AsSpan(Name.Length)))
        : key == Name;

    /// <summary>Null when <paramref name="v"/> is a value a sound save holds under this key, else why not.</summary>
    public string? Check(PrefValue v)
    {
        if (v.Kind != Kind) return $"is saved as {KindName(Kind)}, not {KindName(v.Kind)}";
        switch (Kind)
        {
            case PrefKind.Int:
                return v.Int < Min || v.Int > Max ? $"holds {v.Int.ToString(CultureInfo.InvariantCulture)}, outside {Min.ToString(CultureInfo.InvariantCulture)}..{Max.ToString(CultureInfo.InvariantCulture)}" : null;
            case PrefKind.Float:
                return !float.IsFinite(v.Float) || v.Float < Min || v.Float > Max ? $"holds {v.Float.ToString("R", CultureInfo.InvariantCulture)}, not a number from {Min.ToString(CultureInfo.InvariantCulture)}" : null;
            default:
                string text = v.Text ?? "";
                if (text.Length > Max) return $"holds {text.Length.ToString(CultureInfo.InvariantCulture)} characters, more than {Max.ToString(CultureInfo.InvariantCulture)}";
                return Shape switch
                {
                    SaveShape.Timestamp => IsSavedTime(text) ? null : "is not a saved time",
                    SaveShape.BoardMatrix => text.Length == 0 || JsonText.TryIntMatrix(text) is { Length: GearSaves.Lines } m && Array.TrueForAll(m, r => r.Length == GearSaves.Slots && Array.TrueForAll(r, IsGearLevel)) ? null : "is not a board of 4 lines of 5 gear levels from 0 to " + GearSaves.MaxGearLevel.ToString(CultureInfo.InvariantCulture),
                    SaveShape.MergeCells => text.Length == 0 || JsonText.TryIntArray(text) is { Length: GearSaves.Cells } a && Array.TrueForAll(a, IsGearLevel) ? null : "is not 3 merge cells of gear levels from 0 to " + GearSaves.MaxGearLevel.ToString(CultureInfo.InvariantCulture),
                    _ => null,
                };
        }
    }

    static bool IsGearLevel(int level) => level >= 0 && level <= GearSaves.MaxGearLevel;

    /// <summary>
    /// "0" (no time), or a time as the game writes one: the minus sign of the local flag and plain digits,
    /// a date this century or later. "+1" or the bare flag would read as a time two thousand years ago.
    /// </summary>
    static bool IsSavedTime(string text)
    {
        if (text == "0") return true;
        if (text.Length < 2 || text.Length > 20 || text[0] != '-' || text[1] == '0') return false;
        for (int i = 1; i < text.Length; i++) if (!char.IsAsciiDigit(text[i])) return false;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)) return false;
        try
        {
            var t = DateTime.FromBinary(v);
            return t.Kind == DateTimeKind.Local && t.ToUniversalTime().Year >= 2000;
        }
        catch (ArgumentException) { return false; }
    }

    public static string KindName(PrefKind k) => k switch { PrefKind.Int => "int", PrefKind.Float => "float", PrefKind.String => "string", _ => "unknown" };
}

/// <summary>What a saved text must look like.</summary>
public enum SaveShape { None, Timestamp, BoardMatrix, MergeCells }

/// <summary>
/// Every saved key with its kind and sound range, read from <see cref="SaveKeys"/> itself: a key added
/// there is exported, validated and fuzzed without more code.
/// </summary>
public static class SaveCatalogue
{
    public const int MaxTextLength = 64 * 1024;

    static readonly Dictionary<string, (long Min, long Max)> Ranges = new(StringComparer.Ordinal)
    {
        // The game reads any level index (one past the levels resets the save), but no sound save holds one.
        [SaveKeys.CurrentLevel.Name] = (0, LevelPalette.All.Length - 1),
        // The rank counts down past 1 while the level's end is on its way.
        [SaveKeys.RaceCount.Name] = (-1000, 1000),
    };

    static readonly Dictionary<string, SaveShape> Shapes = new(StringComparer.Ordinal)
    {
        [SaveKeys.UnbiasedTimer.Name] = SaveShape.Timestamp,
        [SaveKeys.PistonSaveMatrix.Name] = SaveShape.BoardMatrix,
        [SaveKeys.MergeAreaSaveArray.Name] = SaveShape.MergeCells,
    };

    /// <summary>The 64-bit values, whose halves are checked together.</summary>
    public static IReadOnlyList<LongKey> Longs { get; }

    public static IReadOnlyList<SaveKeyInfo> All { get; }

    static SaveCatalogue()
    {
        var all = new List<SaveKeyInfo>();
        var longs = new List<LongKey>();
        foreach (var f in typeof(SaveKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            switch (f.GetValue(null))
            {
                case IntKey k: all.Add(Int(k.Name, false, k.Min, k.Max)); break;
                case IntKeyFamily k: all.Add(Int(k.Prefix, true, k.Min, k.Max) with { Family = k }); break;
                case FloatKey k: all.Add(new SaveKeyInfo(k.Name, PrefKind.Float, false, 0, long.MaxValue)); break;
                case StringKey k: all.Add(new SaveKeyInfo(k.Name, PrefKind.String, false, 0, MaxTextLength, Shapes.GetValueOrDefault(k.Name))); break;
                case LongKey k:
                    longs.Add(k);
                    all.Add(new SaveKeyInfo(k.Name + "_lowBits", PrefKind.Int, false, int.MinValue, int.MaxValue));
                    all.Add(new SaveKeyInfo(k.Name + "_highBits", PrefKind.Int, false, int.MinValue, int.MaxValue));
                    break;
            }
        }
        All = all;
        Longs = longs;
    }

    static SaveKeyInfo Int(string name, bool prefix, int min, int max)
    {
        // A key without a lower end still holds no negative value in a sound save.
        var (lo, hi) = Ranges.TryGetValue(name, out var r) ? r : (min == int.MinValue ? 0 : min, max);
        return new SaveKeyInfo(name, PrefKind.Int, prefix, lo, hi);
    }

    /// <summary>The entry for a stored key: its exact name, else the longest family prefix; null when unknown.</summary>
    public static SaveKeyInfo? Find(string key)
    {
        SaveKeyInfo? best = null;
        foreach (var e in All)
        {
            if (!e.Matches(key)) continue;
            if (!e.IsPrefix) return e;
            if (best == null || e.Name.Length > best.Name.Length) best = e;
        }
        return best;
    }

    /// <summary>Null when every key is known and holds a sound value, else the first problem found.</summary>
    public static string? Validate(IReadOnlyDictionary<string, PrefValue> values)
    {
        foreach (var kv in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            var info = Find(kv.Key);
            if (info == null) return $"\"{kv.Key}\" is not a key this game saves";
            if (info.Check(kv.Value) is { } why) return $"\"{kv.Key}\" {why}";
        }
        foreach (var l in Longs)
        {
            int low = values.TryGetValue(l.Name + "_lowBits", out var lo) ? lo.Int : 0;
            int high = values.TryGetValue(l.Name + "_highBits", out var hi) ? hi.Int : 0;
            long v = (long)(uint)low | ((long)high << 32);
            if (v < 0) return $"\"{l.Name}\" holds {v.ToString(CultureInfo.InvariantCulture)}, a negative amount";
        }
        return null;
    }
}
