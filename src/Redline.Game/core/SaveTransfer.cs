using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// A save as one portable file, version 1:
/// <code>
/// { "format": "redline-save", "version": 1, "exported": "2026-12-24T01:40:00Z", "game": "1.0.0+1a2b3c4",
///   "keys": [ { "key": "totalDiamond_lowBits", "kind": "int", "value": 1500 },
///             { "key": "totalGem", "kind": "float", "value": 2.5 },
///             { "key": "unbiasedTimer", "kind": "string", "value": "-8584..." } ],
///   "checksum": "sha256:..." }
/// </code>
/// Every stored key appears once, sorted, with its stored kind; 64-bit amounts are their two int halves,
/// as stored. The checksum is SHA-256 over the version and each key's name, kind and exact value (a float
/// by its bits), so an edited file is noticed. An import is refused as a whole, with the reason, when
/// the version is unknown, the checksum differs, a key is unknown or of the wrong kind, or a value is
/// outside what the game ever saves.
/// </summary>
public static class SaveTransfer
{
    public const string Format = "redline-save";
    public const int Version = 1;
    /// <summary>A save of every key the game writes is a few kilobytes; a file past this is not one.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The export text of <paramref name="values"/>.</summary>
    public static string Export(IReadOnlyDictionary<string, PrefValue> values, DateTime utcNow)
    {
        var sorted = values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteString("exported", DateTime.SpecifyKind(utcNow, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            // Which build wrote the file, for a player's report; an import does not read it.
            w.WriteString("game", GameVersion.Full);
            w.WriteStartArray("keys");
            foreach (var (key, v) in sorted)
            {
                w.WriteStartObject();
                w.WriteString("key", key);
                w.WriteString("kind", SaveKeyInfo.KindName(v.Kind));
                switch (v.Kind)
                {
                    case PrefKind.Int: w.WriteNumber("value", v.Int); break;
                    // JSON has no NaN or infinity: those are written as text (and refused on import, as the game never saves them).
                    case PrefKind.Float when float.IsFinite(v.Float): w.WriteNumber("value", v.Float); break;
                    case PrefKind.Float: w.WriteString("value", v.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("value", v.Text ?? ""); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteString("checksum", Checksum(sorted));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Reads an export; null with <paramref name="error"/> (a sentence for the player) when it is refused.</summary>
    public static Dictionary<string, PrefValue>? Import(ReadOnlySpan<byte> utf8, out string? error)
    {
        var values = Parse(utf8, out string? why);
        error = why == null ? null : "The save was not imported: " + why + ". Nothing was changed.";
        return why == null ? values : null;
    }

    /// <summary>Reads an export file; null with <paramref name="error"/> when it is refused or unreadable.</summary>
    public static Dictionary<string, PrefValue>? ImportFile(string path, out string? error)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) { error = $"The save was not imported: there is no file {path}. Nothing was changed."; return null; }
        var bytes = SmallFile.TryRead(path, MaxFileBytes, out string? problem);
        if (bytes == null)
        {
            error = problem != null && problem.StartsWith("it is larger", StringComparison.Ordinal)
                ? $"The save was not imported: {path} is larger than any save. Nothing was changed."
                : $"The save was not imported: {path} cannot be read ({problem}). Nothing was changed.";
            return null;
        }
        return Import(bytes, out error);
    }

    /// <summary>Writes the export of <paramref name="values"/> to <paramref name="path"/>, whole or not at all.</summary>
    public static void ExportFile(IReadOnlyDictionary<string, PrefValue> values, string path, DateTime utcNow)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string partial = full + ".partial";
        try
        {
            File.WriteAllText(partial, Export(values, utcNow), new UTF8Encoding(false));
            File.Move(partial, full, overwrite: true);
        }
        catch
        {
            // A failed export leaves nothing half-written behind.
            try { File.Delete(partial); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    static Dictionary<string, PrefValue>? Parse(ReadOnlySpan<byte> utf8, out string? why)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        // The game writes UTF-8; other bytes would only surface later, as an exception reading a text.
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) { why = "the file is not a save export (it is not UTF-8 text)"; return null; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException) { why = "the file is not a save export (it is not JSON)"; return null; }
        try { return Read(doc, out why); }
        // An escaped lone surrogate ("\ud800") is valid JSON but no text.
        catch (InvalidOperationException) { why = "the file holds a text that is not valid Unicode"; return null; }
        finally { doc.Dispose(); }
    }

    static Dictionary<string, PrefValue>? Read(JsonDocument doc, out string? why)
    {
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var fmt) || fmt.ValueKind != JsonValueKind.String || fmt.GetString() != Format)
            { why = "the file is not a save export"; return null; }
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt32(out int version))
            { why = "the file does not say which version it is"; return null; }
            if (version != Version)
            { why = $"it is version {version.ToString(CultureInfo.InvariantCulture)}, and this game reads version {Version.ToString(CultureInfo.InvariantCulture)}"; return null; }
            if (!root.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array)
            { why = "the file has no list of keys"; return null; }

            var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            foreach (var e in keys.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String
                    || !e.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String || !e.TryGetProperty("value", out var val))
                { why = "an entry of the key list is not a key, a kind and a value"; return null; }
                string key = k.GetString()!;
                if (!TryValue(kind.GetString()!, val, out var v, out string? bad)) { why = $"\"{key}\" {bad}"; return null; }
                if (!values.TryAdd(key, v)) { why = $"\"{key}\" appears twice"; return null; }
            }
            if (!root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String
                || !string.Equals(sum.GetString(), Checksum(values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList()), StringComparison.Ordinal))
            { why = "its checksum does not match its content (the file was changed or damaged)"; return null; }
            why = SaveCatalogue.Validate(values);
            return why == null ? values : null;
        }
    }

    static bool TryValue(string kind, JsonElement val, out PrefValue v, out string? bad)
    {
        v = default;
        bad = null;
        switch (kind)
        {
            case "int":
                if (val.ValueKind == JsonValueKind.Number && val.TryGetInt32(out int i)) { v = PrefValue.OfInt(i); return true; }
                bad = "is said to be an int but holds " + Describe(val);
                return false;
            case "float":
                if (val.ValueKind == JsonValueKind.Number && val.TryGetSingle(out float f)) { v = PrefValue.OfFloat(f); return true; }
                if (val.ValueKind == JsonValueKind.String && float.TryParse(val.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) { v = PrefValue.OfFloat(f); return true; }
                bad = "is said to be a float but holds " + Describe(val);
                return false;
            case "string":
                if (val.ValueKind == JsonValueKind.String) { v = PrefValue.OfString(val.GetString()!); return true; }
                bad = "is said to be a string but holds " + Describe(val);
                return false;
            default:
                bad = $"has the unknown kind \"{kind}\"";
                return false;
        }
    }

    static string Describe(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }

    // LEN counts the bytes of the UTF-8 text, the one count every language agrees on (not UTF-16 units).
    static string Utf8Length(string s) => Encoding.UTF8.GetByteCount(s).ToString(CultureInfo.InvariantCulture);

    static string Checksum(IReadOnlyList<KeyValuePair<string, PrefValue>> sorted)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string s) => sha.AppendData(Encoding.UTF8.GetBytes(s));
        Add(Format + "\u001f" + Version.ToString(CultureInfo.InvariantCulture) + "\u001e");
        foreach (var (key, v) in sorted)
        {
            string value = v.Kind switch
            {
                PrefKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
                PrefKind.Float => BitConverter.SingleToInt32Bits(v.Float).ToString("x8", CultureInfo.InvariantCulture),
                _ => v.Text ?? "",
            };
            Add(Utf8Length(key) + ":" + key + "\u001f" + SaveKeyInfo.KindName(v.Kind) + "\u001f" + Utf8Length(value) + ":" + value + "\u001e");
        }
        return "sha256:" + Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
