/*
 * Holds the immutable settings of the platform services and builds them in layers. Load starts
 * from the defaults, lays the JSON file over them and then the environment variables, each step
 * making a changed copy with "with". A missing, blank or unusable value leaves what the earlier
 * layer supplied. Attribution tokens and piston milestones are paired by index, so both sources
 * accept a token list only when its length equals the number of milestones.
 */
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
            if (File.Exists(path)) s = FromFile(s, path, log);
        }
        // A null lookup falls back to the process environment; all the reads below go through this
        // delegate.
        environment ??= Environment.GetEnvironmentVariable;
        // A blank variable counts as unset, so it cannot clear a value that came from the file.
        if (NonEmpty(environment(GameIdVariable)) is { } id) s = s with { GameID = id };
        if (NonEmpty(environment(GameSecretVariable)) is { } secret) s = s with { GameSecret = secret };
        if (NonEmpty(environment(MediationAppKeyVariable)) is { } key) s = s with { MediationAppKey = key };
        if (NonEmpty(environment(AttributionTokensVariable)) is { } tokens)
        {
            // Empty entries are kept and counted: "a,b,,d,e" has five and is accepted, "a,b" has
            // two and is refused. On refusal the earlier tokens stay, and the log names the
            // variable but not its content.
            var list = tokens.Split(',', StringSplitOptions.TrimEntries);
            if (list.Length == AddPistonMilestones.Count) s = s with { AttributionTokens = Array.AsReadOnly(list) };
            else log?.Error("Ignored " + AttributionTokensVariable + ": it must hold " + AddPistonMilestones.Count + " tokens.");
        }
        // Starts from the file's ad settings, so each variable replaces one format and leaves the
        // others alone. The changes collect in this local and reach the result only in the return
        // statement.
        var ads = s.AdNetwork;
        if (AdFormatSettings.Parse(environment(AdRewardedVariable), ads.Rewarded) is { } rw) ads = ads with { Rewarded = rw };
        if (AdFormatSettings.Parse(environment(AdInterstitialVariable), ads.Interstitial) is { } inter) ads = ads with { Interstitial = inter };
        if (AdFormatSettings.Parse(environment(AdBannerVariable), ads.Banner) is { } banner) ads = ads with { Banner = banner };
        // Invariant culture makes "1.5" read the same under any system locale. Text that does not
        // parse keeps the earlier duration.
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
    static AdNetworkSettings AdsFromFile(JsonElement root, AdNetworkSettings ads)
    {
        if (!root.TryGetProperty("AdNetwork", out var o) || o.ValueKind != JsonValueKind.Object) return ads;
        ads = ads with
        {
            Rewarded = Format(o, "Rewarded", ads.Rewarded),
            Interstitial = Format(o, "Interstitial", ads.Interstitial),
            Banner = Format(o, "Banner", ads.Banner),
        };
        // The kind is checked first because TryGetSingle throws InvalidOperationException on a
        // non-number, which the catch in FromFile does not handle.
        if (o.TryGetProperty("RewardedSeconds", out var secs) && secs.ValueKind == JsonValueKind.Number && secs.TryGetSingle(out float f))
            ads = ads with { RewardedSeconds = SaneSeconds(f, ads.RewardedSeconds) };
        return ads;
    }

    static AdFormatSettings Format(JsonElement o, string name, AdFormatSettings d)
    {
        if (!o.TryGetProperty(name, out var f) || f.ValueKind != JsonValueKind.Object) return d;
        // Each number falls back separately: an object with only "LoadDelay" keeps the other two
        // values from d. The combined result then passes through Sanitized, with d as its
        // reference.
        return new AdFormatSettings(Number(f, "FillRate", d.FillRate), Number(f, "LoadDelay", d.LoadDelay), Number(f, "FailureRate", d.FailureRate)).Sanitized(d);
    }

    /// <summary>
    /// A number written in quotes is a JSON string, so it yields d.
    /// </summary>
    static float Number(JsonElement o, string name, float d) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) ? f : d;

    static PublisherSettings FromFile(PublisherSettings s, string path, GameLog? log)
    {
        try
        {
            // The whole document is parsed before any setting is taken, so a syntax error returns
            // the settings exactly as they came in. Comments and trailing commas are accepted.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            // This check must precede the property reads, since TryGetProperty throws
            // InvalidOperationException on anything but an object, and the catch below does not
            // cover that.
            if (root.ValueKind != JsonValueKind.Object) { log?.Error("Ignored " + FileName + ": it is not a JSON object."); return s; }
            if (Text(root, "GameID") is { } id) s = s with { GameID = id };
            if (Text(root, "GameSecret") is { } secret) s = s with { GameSecret = secret };
            if (Text(root, "MediationAppKey") is { } key) s = s with { MediationAppKey = key };
            s = s with { AdNetwork = AdsFromFile(root, s.AdNetwork) };
            if (root.TryGetProperty("AttributionTokens", out var arr) && arr.ValueKind == JsonValueKind.Array)
            {
                var list = new List<string>();
                // Entries that are not strings are dropped before the count is checked: four
                // strings and a number make four tokens, and the list is refused.
                foreach (var e in arr.EnumerateArray()) if (e.ValueKind == JsonValueKind.String) list.Add(e.GetString()!);
                if (list.Count == AddPistonMilestones.Count) s = s with { AttributionTokens = list.AsReadOnly() };
                else log?.Error("Ignored AttributionTokens in " + FileName + ": it must hold " + AddPistonMilestones.Count + " tokens.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The message of a parse error quotes no content, but keep it out anyway: only the file is named.
            log?.Error("Ignored " + FileName + ": it could not be read.");
        }
        return s;
    }

    /// <summary>
    /// Null covers an absent property, a non-string value and blank text alike, so the callers'
    /// pattern tests keep the earlier setting in all three cases.
    /// </summary>
    static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? NonEmpty(v.GetString()) : null;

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
