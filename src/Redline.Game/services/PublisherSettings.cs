using System.Text.Json;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// Identifiers and keys of the platform services. They are configuration, never logged, recorded or
/// printed: <see cref="ToString"/> shows none of them.
/// </summary>
public sealed record PublisherSettings
{
    /// <summary>Optional settings file in the data folder.</summary>
    public const string FileName = "publisher.json";
    public const string GameIdVariable = "REDLINE_PUBLISHER_GAME_ID";
    public const string GameSecretVariable = "REDLINE_PUBLISHER_GAME_SECRET";
    public const string MediationAppKeyVariable = "REDLINE_MEDIATION_APP_KEY";
    /// <summary>Five comma-separated tokens, in milestone order.</summary>
    public const string AttributionTokensVariable = "REDLINE_ATTRIBUTION_TOKENS";
    /// <summary>Local ad network behaviour per format, each "fill,delay,failure" (for example "1,3,0").</summary>
    public const string AdRewardedVariable = "REDLINE_AD_REWARDED", AdInterstitialVariable = "REDLINE_AD_INTERSTITIAL", AdBannerVariable = "REDLINE_AD_BANNER";
    /// <summary>Seconds a rewarded video runs.</summary>
    public const string AdRewardedSecondsVariable = "REDLINE_AD_REWARDED_SECONDS";

    /// <summary>Counts of bought pistons on the first level that are attribution milestones.</summary>
    public static IReadOnlyList<int> AddPistonMilestones { get; } = Array.AsReadOnly(new[] { 13, 45, 82, 109, 135 });

    /// <summary>
    /// Empty means not set, which is how ToString reports it.
    /// </summary>
    public string GameID { get; init; } = "";
    public string GameSecret { get; init; } = "";
    public string MediationAppKey { get; init; } = "";
    public AdNetworkSettings AdNetwork { get; init; } = new();
    /// <summary>One attribution token per entry of <see cref="AddPistonMilestones"/>.</summary>
    public IReadOnlyList<string> AttributionTokens { get; init; } = Array.AsReadOnly(new[] { "dev013", "dev045", "dev082", "dev109", "dev135" });

    /// <summary>The token of the milestone reached at <paramref name="addButtonCount"/> bought pistons, or null.</summary>
    public string? TokenForAddPistonCount(int addButtonCount)
    {
        // Only an exact count matches: 45 returns the second token, 46 returns null. A caller that
        // skips over a milestone count therefore gets no token for it. The length check covers a
        // token list set through the initialiser with fewer entries than there are milestones.
        for (int i = 0; i < AddPistonMilestones.Count; i++)
            if (AddPistonMilestones[i] == addButtonCount) return i < AttributionTokens.Count ? AttributionTokens[i] : null;
        return null;
    }

    /// <summary>The milestone name a token stands for ("add_piston_13"), never the token itself.</summary>
    public string MilestoneForToken(string? token)
    {
        // An empty token skips the search, so it cannot match an empty slot in the list. If two
        // slots hold the same token, the earlier milestone is named.
        if (!string.IsNullOrEmpty(token))
            for (int i = 0; i < AttributionTokens.Count && i < AddPistonMilestones.Count; i++)
                if (AttributionTokens[i] == token) return "add_piston_" + AddPistonMilestones[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        return "unknown_milestone";
    }

    /// <summary>
    /// Defaults, then <see cref="FileName"/> in <paramref name="dataDir"/> when present, then the environment
    /// variables. An unreadable file is logged (without its content) and ignored.
    /// </summary>
    public static PublisherSettings Load(string? dataDir, Func<string, string?>? environment = null, GameLog? log = null)
    {
        var s = new PublisherSettings();
        if (!string.IsNullOrEmpty(dataDir))
        {
            string path = Path.Combine(dataDir, FileName);
            if (File.Exists(path) || Directory.Exists(path)) s = FromFile(s, path, log);
        }
        environment ??= Environment.GetEnvironmentVariable;
        if (NonEmpty(environment(GameIdVariable)) is { } id) s = s with { GameID = id };
        if (NonEmpty(environment(GameSecretVariable)) is { } secret) s = s with { GameSecret = secret };
        if (NonEmpty(environment(MediationAppKeyVariable)) is { } key) s = s with { MediationAppKey = key };
        if (NonEmpty(environment(AttributionTokensVariable)) is { } tokens)
        {
            var list = tokens.Split(',', StringSplitOptions.TrimEntries);
            if (list.Length == AddPistonMilestones.Count) s = s with { AttributionTokens = Array.AsReadOnly(list) };
            else log?.Error("Ignored " + AttributionTokensVariable + ": it must hold " + AddPistonMilestones.Count + " tokens.");
        }
        var ads = s.AdNetwork;
        if (AdFormatSettings.Parse(environment(AdRewardedVariable), ads.Rewarded) is { } rw) ads = ads with { Rewarded = rw };
        if (AdFormatSettings.Parse(environment(AdInterstitialVariable), ads.Interstitial) is { } inter) ads = ads with { Interstitial = inter };
        if (AdFormatSettings.Parse(environment(AdBannerVariable), ads.Banner) is { } banner) ads = ads with { Banner = banner };
        if (float.TryParse(environment(AdRewardedSecondsVariable), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float secs))
            ads = ads with { RewardedSeconds = SaneSeconds(secs, ads.RewardedSeconds) };
        return s with { AdNetwork = ads };
    }

    /// <summary>
    /// Caps the duration at 120 seconds and rejects zero, negative and non-finite values: 600
    /// becomes 120, 0 gives the fallback. The finite test comes first because Math.Min would
    /// otherwise turn infinity into 120.
    /// </summary>
    static float SaneSeconds(float v, float fallback) => float.IsFinite(v) && v > 0f ? Math.Min(v, 120f) : fallback;

    /// <summary>"AdNetwork": { "Rewarded": { "FillRate", "LoadDelay", "FailureRate" }, "Interstitial", "Banner", "RewardedSeconds" }.</summary>
    static AdNetworkSettings AdsFromFile(JsonElement root, AdNetworkSettings ads, List<string> bad)
    {
        if (!root.TryGetProperty("AdNetwork", out var o)) return ads;
        if (o.ValueKind != JsonValueKind.Object) { bad.Add("AdNetwork"); return ads; }
        ads = ads with
        {
            Rewarded = Format(o, "Rewarded", ads.Rewarded, bad),
            Interstitial = Format(o, "Interstitial", ads.Interstitial, bad),
            Banner = Format(o, "Banner", ads.Banner, bad),
        };
        float secs = Number(o, "RewardedSeconds", float.NaN, "AdNetwork.", bad);
        if (!float.IsNaN(secs)) ads = ads with { RewardedSeconds = SaneSeconds(secs, ads.RewardedSeconds) };
        return ads;
    }

    static AdFormatSettings Format(JsonElement o, string name, AdFormatSettings d, List<string> bad)
    {
        if (!o.TryGetProperty(name, out var f)) return d;
        if (f.ValueKind != JsonValueKind.Object) { bad.Add("AdNetwork." + name); return d; }
        string at = "AdNetwork." + name + ".";
        return new AdFormatSettings(Number(f, "FillRate", d.FillRate, at, bad), Number(f, "LoadDelay", d.LoadDelay, at, bad), Number(f, "FailureRate", d.FailureRate, at, bad)).Sanitized(d);
    }

    static float Number(JsonElement o, string name, float d, string at, List<string> bad)
    {
        if (!o.TryGetProperty(name, out var v)) return d;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        bad.Add(at + name);
        return d;
    }

    /// <summary>Largest settings file read; anything bigger is not one.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    static PublisherSettings FromFile(PublisherSettings s, string path, GameLog? log)
    {
        // Only the file is ever named: its content may hold the secret.
        var bytes = SmallFile.TryRead(path, MaxFileBytes, out string? problem);
        if (bytes == null) { log?.Warning("Ignored " + FileName + ": it could not be read (" + problem + ")."); return s; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(WithoutByteOrderMark(bytes), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 }); }
        catch (JsonException) { log?.Warning("Ignored " + FileName + ": it is not JSON."); return s; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { log?.Warning("Ignored " + FileName + ": it is not a JSON object."); return s; }
            var bad = new List<string>();
            if (Text(root, "GameID", bad) is { } id) s = s with { GameID = id };
            if (Text(root, "GameSecret", bad) is { } secret) s = s with { GameSecret = secret };
            if (Text(root, "MediationAppKey", bad) is { } key) s = s with { MediationAppKey = key };
            s = s with { AdNetwork = AdsFromFile(root, s.AdNetwork, bad) };
            if (root.TryGetProperty("AttributionTokens", out var arr) && arr.ValueKind == JsonValueKind.Array)
            {
                var list = new List<string>();
                foreach (var e in arr.EnumerateArray())
                    if (e.ValueKind == JsonValueKind.String && TryString(e, out string? t)) list.Add(t);
                if (list.Count == AddPistonMilestones.Count) s = s with { AttributionTokens = list.AsReadOnly() };
                else bad.Add("AttributionTokens (it must hold " + AddPistonMilestones.Count + " tokens)");
            }
            if (bad.Count > 0) log?.Warning("Ignored in " + FileName + ": " + string.Join(", ", bad) + ".");
        }
        return s;
    }

    /// <summary>The UTF-8 text without a leading byte-order mark (editors on some systems add one).</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    // A string holding bytes that are not UTF-8 parses as JSON but cannot be read as text.
    static bool TryString(JsonElement e, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        try { text = e.GetString(); return text != null; }
        catch (InvalidOperationException) { text = null; return false; }
    }

    static string? Text(JsonElement root, string name, List<string> bad)
    {
        if (!root.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String && TryString(v, out string? t)) return NonEmpty(t);
        bad.Add(name);
        return null;
    }

    /// <summary>
    /// Besides mapping blank text to null, this trims what it returns, so " abc " is stored as
    /// "abc".
    /// </summary>
    static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    /// <summary>Shows whether values are set, never the values.</summary>
    public override string ToString() =>
        "PublisherSettings { GameID " + (GameID.Length > 0 ? "set" : "empty") + ", GameSecret " + (GameSecret.Length > 0 ? "set" : "empty") +
        ", MediationAppKey " + (MediationAppKey.Length > 0 ? "set" : "empty") + ", AttributionTokens " + AttributionTokens.Count + " }";
}
