using System.Globalization;
using System.Text.Json;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The remote settings of one game: key → text, filled at start-up by the publisher client and only
/// read by the game. Every getter returns the caller's default when it cannot supply a value of the asked type.
/// </summary>
public sealed class RemoteConfig
{
    /// <summary>The settings by key; a null value reads as absent.</summary>
    public Dictionary<string, string?> variables = new(StringComparer.Ordinal);

    /// <summary>
    /// The current game's settings; an empty set (all defaults) when the game has none registered. Throws when
    /// no game is current on this thread.
    /// </summary>
    public static RemoteConfig GetInstance() => Game.Current.Services.Get<RemoteConfig>() ?? new RemoteConfig();

    /// <summary>The stored text; <paramref name="def"/> when the key is absent or its value is null.</summary>
    public string Get(string key, string def) => Lookup(key) ?? def;

    /// <summary>The stored text as a 32-bit decimal integer (optional sign, surrounding white space).</summary>
    public int GetInt(string key, int def) =>
        Lookup(key) is { } s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : def;

    /// <summary>The stored text as a float in any invariant number style; non-finite results count as unreadable.</summary>
    public float GetFloat(string key, float def) =>
        Lookup(key) is { } s && float.TryParse(s, NumberStyles.Any, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : def;

    /// <summary>The stored text read as "true" or "false" in any letter case.</summary>
    public bool GetBool(string key, bool def) =>
        Lookup(key) is { } s && bool.TryParse(s, out bool v) ? v : def;

    /// <summary>When set, every key the game asks for is added to it (to list the settings a build reads).</summary>
    public HashSet<string>? keysRead;

    string? Lookup(string key)
    {
        var vars = variables;
        if (key == null) return null;
        keysRead?.Add(key);
        if (vars == null) return null;
        return vars.TryGetValue(key, out var s) ? s : null;
    }
}

/// <summary>Fills a game's <see cref="RemoteConfig"/> from a remote-settings payload file.</summary>
public static class RemoteConfigLoader
{
    /// <summary>The payload file looked for in the data folder when none is given.</summary>
    public const string DefaultFileName = "remote-config.json";
    const long MaxBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Loads <paramref name="explicitPath"/> when given (a missing file there is logged once), otherwise
    /// <see cref="DefaultFileName"/> in <paramref name="dataDir"/> when present. Returns the number of keys read.
    /// </summary>
    public static int LoadFor(Game game, string? dataDir, string? explicitPath)
    {
        if (!string.IsNullOrEmpty(explicitPath))
        {
            if (Directory.Exists(explicitPath))
            {
                Config(game).variables.Clear();
                game.Log.Warning("Remote settings path " + explicitPath + " is a folder, not a file; using defaults.");
                return 0;
            }
            if (!File.Exists(explicitPath))
            {
                Config(game).variables.Clear();
                game.Log.Warning("Remote settings file not found: " + explicitPath + "; using defaults.");
                return 0;
            }
            return Load(game, explicitPath);
        }
        if (string.IsNullOrEmpty(dataDir)) return 0;
        return Load(game, Path.Combine(dataDir, DefaultFileName));
    }

    /// <summary>
    /// Replaces the settings with the payload at <paramref name="path"/>: a JSON object of key → value
    /// (strings as they are, numbers and booleans as their text, null as a null value, nested values as
    /// their JSON text). A missing file leaves all defaults silently; an unreadable or malformed file, or
    /// one that is not an object, leaves all defaults and writes one log line. Returns the number of keys read.
    /// </summary>
    public static int Load(Game game, string path)
    {
        var config = Config(game);
        config.variables.Clear();
        if (Directory.Exists(path))
        {
            game.Log.Warning("Remote settings path " + path + " is a folder, not a file; using defaults.");
            return 0;
        }
        if (!File.Exists(path)) return 0;
        var bytes = SmallFile.TryRead(path, MaxBytes, out string? problem);
        var parsed = bytes == null ? null : Parse(bytes, out problem, out int unreadable);
        if (parsed == null)
        {
            game.Log.Warning("Remote settings could not be read from " + path + " (" + problem + "); using defaults.");
            return 0;
        }
        if (problem != null) game.Log.Warning("Remote settings in " + path + ": " + problem + "; those keys keep their defaults.");
        foreach (var kv in parsed) config.variables[kv.Key] = kv.Value;
        return parsed.Count;
    }

    /// <summary>Parses a payload; null with a reason when it is not a JSON object.</summary>
    public static Dictionary<string, string?>? Parse(ReadOnlySpan<byte> utf8, out string? problem) => Parse(utf8, out problem, out _);

    /// <summary>
    /// Parses a payload; null with a reason when it is not a JSON object. A member whose name or text is
    /// not UTF-8 is left out and counted in <paramref name="unreadable"/>, and <paramref name="problem"/> then says so.
    /// </summary>
    public static Dictionary<string, string?>? Parse(ReadOnlySpan<byte> utf8, out string? problem, out int unreadable)
    {
        problem = null;
        unreadable = 0;
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 });
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "the payload is not a JSON object"; return null; }
            var result = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                try
                {
                    var v = p.Value;
                    result[p.Name] = v.ValueKind switch
                    {
                        JsonValueKind.String => v.GetString(),
                        JsonValueKind.Null or JsonValueKind.Undefined => null,
                        JsonValueKind.True => "true",
                        JsonValueKind.False => "false",
                        _ => v.GetRawText(),
                    };
                }
                catch (InvalidOperationException) { unreadable++; }
            }
            if (unreadable > 0) problem = unreadable.ToString(CultureInfo.InvariantCulture) + " key(s) hold bytes that are not UTF-8 text";
            return result;
        }
        catch (JsonException e) { problem = "malformed JSON: " + e.Message; return null; }
        catch (ArgumentException e) { problem = e.Message; return null; }
        catch (InvalidOperationException e) { problem = e.Message; return null; }
    }

    static RemoteConfig Config(Game game)
    {
        var c = game.Services.GetOrAdd(static () => new RemoteConfig());
        c.variables ??= new(StringComparer.Ordinal);
        return c;
    }
}
