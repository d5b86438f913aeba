using System.Globalization;
using System.Security.Cryptography;
using Redline.Runtime;

namespace Redline.Desktop.Balance;

/// <summary>A set of remote settings a study runs under: "A" (the first, or the defaults) or "B" (--against).</summary>
public sealed record SettingsSet(string Label, string Name, string? Path, IReadOnlyDictionary<string, string?> Values, string Sha256);

/// <summary>A save every game of a study starts from.</summary>
public sealed record StartSave(string Name, IReadOnlyDictionary<string, PrefValue> Values, string Sha256);

/// <summary>One game of a study: which settings, which player, which seed.</summary>
public sealed record GameSpec(SettingsSet Settings, BotProfile Profile, int Seed);

/// <summary>Everything a balance study is, checked: the files read, the games it consists of.</summary>
public sealed class BalanceSetup
{
    public const int DefaultSeeds = 32, DefaultFirstSeed = 1;
    public const double DefaultSeconds = 3600;
    public const string DefaultProfile = "active";
    /// <summary>A sample is taken every this many game seconds.</summary>
    public const int SampleSeconds = 10;
    const long MaxFileBytes = 8 * 1024 * 1024;

    public required string OutDir { get; init; }
    public required int Seeds { get; init; }
    public required int FirstSeed { get; init; }
    /// <summary>Game seconds each game runs: whole frames of 1/60 s.</summary>
    public required double Seconds { get; init; }
    public required IReadOnlyList<BotProfile> Profiles { get; init; }
    public required int Jobs { get; init; }
    public required IReadOnlyList<SettingsSet> Sets { get; init; }
    public StartSave? FromSave { get; init; }
    public (int K, int N)? Shard { get; init; }
    /// <summary>The local ad network's behaviour the games run with (it can be set in the environment), as text.</summary>
    public string Ads { get; init; } = DescribeAds(new AdNetworkSettings());

    /// <summary>"rewarded 0.9/3/0.03, interstitial ..., banner ..., video 5 s": fill rate, load delay and failure rate per format.</summary>
    public static string DescribeAds(AdNetworkSettings a)
    {
        static string F(AdFormatSettings f) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", f.FillRate, f.LoadDelay, f.FailureRate);
        return string.Format(CultureInfo.InvariantCulture, "rewarded {0}, interstitial {1}, banner {2}, video {3} s", F(a.Rewarded), F(a.Interstitial), F(a.Banner), a.RewardedSeconds);
    }

    public long FramesPerGame => (long)Math.Ceiling(Seconds * 60 - 1e-6);

    /// <summary>The seed numbers this run takes: all of them, or its shard's contiguous slice.</summary>
    public IReadOnlyList<int> SeedsTaken
    {
        get
        {
            var (k, n) = Shard ?? (1, 1);
            int from = (int)((long)(k - 1) * Seeds / n), to = (int)((long)k * Seeds / n);
            var list = new List<int>(to - from);
            for (int i = from; i < to; i++) list.Add(FirstSeed + i);
            return list;
        }
    }

    /// <summary>The games in report order: settings, then profile, then seed.</summary>
    public List<GameSpec> Games()
    {
        var games = new List<GameSpec>();
        var seeds = SeedsTaken;
        foreach (var set in Sets)
            foreach (var p in Profiles)
                foreach (int seed in seeds) games.Add(new GameSpec(set, p, seed));
        return games;
    }

    /// <summary>Reads and checks the files the options name; null with the reason (for exit code 2) when something is wrong.</summary>
    public static BalanceSetup? From(HostOptions o, out string? error)
    {
        error = null;
        string outDir = Path.GetFullPath(o.Balance!);
        if (OutputProblem(outDir) is { } outProblem) { error = outProblem; return null; }

        var profiles = new List<BotProfile>();
        foreach (string name in o.Profiles ?? [DefaultProfile])
        {
            var p = BotProfile.Find(name);
            if (p == null)
            {
                if (ReadFile(name, "--profile", out error) is not { } bytes) return null;
                string fallback = System.IO.Path.GetFileNameWithoutExtension(name);
                p = BotProfile.FromJson(bytes, fallback, BotProfile.Active, out string? why);
                if (p == null) { error = $"--profile {name} {why}"; return null; }
            }
            if (profiles.Exists(q => string.Equals(q.Name, p.Name, StringComparison.OrdinalIgnoreCase))) { error = $"--profile names the profile '{p.Name}' twice"; return null; }
            if (p.Name.IndexOfAny([',', '"', '\n', '\r']) >= 0) { error = $"--profile {name}: a profile's name cannot hold a comma, a quote or a line break"; return null; }
            profiles.Add(p);
        }

        var sets = new List<SettingsSet>();
        if (LoadSettings("A", o.RemoteConfig, "--remote-config", out error) is not { } a) return null;
        sets.Add(a);
        if (o.Against != null)
        {
            if (LoadSettings("B", o.Against, "--against", out error) is not { } b) return null;
            sets.Add(b);
        }

        StartSave? save = null;
        if (o.FromSave != null)
        {
            if (ReadFile(o.FromSave, "--from-save", out error) is not { } bytes) return null;
            var values = SaveTransfer.Import(bytes, out string? why);
            // The same checks as an import; the sentence is the player's, reworded for a study.
            if (values == null) { error = $"--from-save {o.FromSave} is refused: " + (why ?? "").Replace("The save was not imported: ", "").Replace(" Nothing was changed.", ""); return null; }
            save = new StartSave(System.IO.Path.GetFileName(o.FromSave), values, Hash(bytes));
        }

        return new BalanceSetup
        {
            OutDir = outDir,
            Seeds = o.Seeds ?? DefaultSeeds,
            FirstSeed = o.Seed ?? DefaultFirstSeed,
            Seconds = o.SimulateSeconds ?? DefaultSeconds,
            Profiles = profiles,
            Jobs = o.Jobs ?? Environment.ProcessorCount,
            Sets = sets,
            FromSave = save,
            Shard = o.Shard,
            // As each game reads it: no data folder, so the defaults and the environment.
            Ads = DescribeAds(PublisherSettings.Load(null).AdNetwork),
        };
    }

    static SettingsSet? LoadSettings(string label, string? path, string flag, out string? error)
    {
        error = null;
        if (path == null) return new SettingsSet(label, "defaults", null, new Dictionary<string, string?>(), Hash([]));
        if (ReadFile(path, flag, out error) is not { } bytes) return null;
        var values = RemoteConfigLoader.Parse(bytes, out string? problem);
        if (values == null) { error = $"{flag} {path} is not a remote-settings file: {problem}"; return null; }
        return new SettingsSet(label, System.IO.Path.GetFileName(path), System.IO.Path.GetFullPath(path), values, Hash(bytes));
    }

    /// <summary>A regular file's bytes, read with a limit; null with the reason otherwise.</summary>
    internal static byte[]? ReadFile(string path, string flag, out string? error)
    {
        error = null;
        if (!File.Exists(path) && !Directory.Exists(path)) { error = $"{flag} {path} does not exist"; return null; }
        var bytes = SmallFile.TryRead(path, MaxFileBytes, out string? problem);
        if (bytes == null) error = $"{flag} {path} cannot be used: {problem}";
        return bytes;
    }

    /// <summary>Why the output folder cannot take the report, or null: it must be a folder (or not exist yet) we can write in.</summary>
    internal static string? OutputProblem(string outDir)
    {
        if (File.Exists(outDir)) return $"the output folder {outDir} is a file";
        try
        {
            Directory.CreateDirectory(outDir);
            string probe = System.IO.Path.Combine(outDir, ".redline-balance-probe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the output folder {outDir} is not writable ({e.Message})";
        }
    }

    static string Hash(byte[] bytes) => "sha256:" + Convert.ToHexStringLower(SHA256.HashData(bytes));
}
