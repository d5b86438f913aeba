using System.Globalization;
using System.Text.Json;

namespace Redline;

/// <summary>
/// How a kind of player plays, as numbers the bot reads: how often it revs, how often it shops, how many
/// of the offered videos it watches, whether it goes to the workshop and plays the boss duels. Profiles
/// differ only in these values; the bot has no path of its own for any of them.
/// </summary>
public sealed record BotProfile
{
    public required string Name { get; init; }
    /// <summary>Seconds between taps that rev the engine; 0 never revs (the touch that starts a level and a tutorial's asked-for taps still come).</summary>
    public float TapInterval { get; init; }
    /// <summary>Seconds between shopping decisions.</summary>
    public float ThinkInterval { get; init; } = 0.6f;
    /// <summary>Share of the offered videos it watches, 0 to 1: boosters, pop-ups, the win panel's claim, the workshop's offers.</summary>
    public float AdAcceptance { get; init; } = 1f;
    /// <summary>Seconds between booster videos it looks for.</summary>
    public float BoosterInterval { get; init; } = 100f;
    public bool VisitsWorkshop { get; init; } = true;
    /// <summary>Seconds of racing between visits to the workshop.</summary>
    public float WorkshopInterval { get; init; } = 75f;
    /// <summary>Whether it plays the boss duels at all; one it leaves alone runs out and is lost.</summary>
    public bool PlaysDuels { get; init; } = true;
    /// <summary>Chance that it plays a duel well.</summary>
    public float DuelSkill { get; init; } = 0.6f;

    /// <summary>Today's bot: quick taps, shops often, watches every video it is offered.</summary>
    public static BotProfile Active { get; } = new() { Name = "active", TapInterval = 0.18f };

    /// <summary>Taps about twice a second, watches half the videos, plays duels less well.</summary>
    public static BotProfile Casual { get; } = new() { Name = "casual", TapInterval = 0.5f, ThinkInterval = 1.5f, AdAcceptance = 0.5f, DuelSkill = 0.4f };

    /// <summary>Never taps, buys when it can, never watches a video and lets every duel run out.</summary>
    public static BotProfile Idle { get; } = new() { Name = "idle", TapInterval = 0f, ThinkInterval = 1f, AdAcceptance = 0f, PlaysDuels = false, DuelSkill = 0f };

    public static IReadOnlyList<BotProfile> BuiltIn { get; } = [Idle, Casual, Active];

    /// <summary>A built-in profile by name (any letter case), or null.</summary>
    public static BotProfile? Find(string name)
    {
        foreach (var p in BuiltIn) if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }

    /// <summary>
    /// A profile from a JSON object whose fields are the property names in camel case ("tapInterval": 0.3);
    /// missing fields take the values of <paramref name="basis"/>. Null with the reason when a field is
    /// unknown, of the wrong type or out of range.
    /// </summary>
    public static BotProfile? FromJson(ReadOnlySpan<byte> utf8, string fallbackName, BotProfile basis, out string? error)
    {
        error = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 }); }
        catch (JsonException e) { error = "is not JSON (" + e.Message + ")"; return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "is not a JSON object"; return null; }
            var p = basis with { Name = fallbackName };
            foreach (var f in doc.RootElement.EnumerateObject())
            {
                var v = f.Value;
                switch (f.Name)
                {
                    case "name" when v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString()): p = p with { Name = v.GetString()!.Trim() }; break;
                    case "tapInterval" when Seconds(v) is float s: p = p with { TapInterval = s }; break;
                    case "thinkInterval" when Seconds(v) is float s && s > 0f: p = p with { ThinkInterval = s }; break;
                    case "adAcceptance" when Number(v) is float a && a is >= 0f and <= 1f: p = p with { AdAcceptance = a }; break;
                    case "boosterInterval" when Seconds(v) is float s && s > 0f: p = p with { BoosterInterval = s }; break;
                    case "visitsWorkshop" when v.ValueKind is JsonValueKind.True or JsonValueKind.False: p = p with { VisitsWorkshop = v.GetBoolean() }; break;
                    case "workshopInterval" when Seconds(v) is float s && s > 0f: p = p with { WorkshopInterval = s }; break;
                    case "playsDuels" when v.ValueKind is JsonValueKind.True or JsonValueKind.False: p = p with { PlaysDuels = v.GetBoolean() }; break;
                    case "duelSkill" when Number(v) is float d && d is >= 0f and <= 1f: p = p with { DuelSkill = d }; break;
                    default:
                        error = Known.Contains(f.Name) ? $"has a bad value for \"{f.Name}\": {v.GetRawText()}" : $"has an unknown field \"{f.Name}\" (known: {string.Join(", ", Known)})";
                        return null;
                }
            }
            return p;
        }
    }

    static readonly string[] Known = ["name", "tapInterval", "thinkInterval", "adAcceptance", "boosterInterval", "visitsWorkshop", "workshopInterval", "playsDuels", "duelSkill"];

    static float? Number(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) ? (float)d : null;
    // A day is the longest gap that still means something in an hour-long study.
    static float? Seconds(JsonElement v) => Number(v) is float s && s is >= 0f and <= 86400f ? s : null;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}: {1}, shops every {2} s, watches {3:P0} of the videos offered, looks for boosters every {4} s, workshop {5}, duels {6}",
        Name, TapInterval > 0f ? "taps every " + TapInterval.ToString(CultureInfo.InvariantCulture) + " s" : "never taps", ThinkInterval, AdAcceptance, BoosterInterval,
        VisitsWorkshop ? "every " + WorkshopInterval.ToString(CultureInfo.InvariantCulture) + " s" : "never", PlaysDuels ? "skill " + DuelSkill.ToString(CultureInfo.InvariantCulture) : "not played");
}
