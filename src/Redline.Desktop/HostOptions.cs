using System.Globalization;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>How the window's loop runs the game's frame beside its drawing.</summary>
public enum LoopMode
{
    /// <summary>Input, the game's frame, its picture and the present, one after the other on the window's thread.</summary>
    Serial,
    /// <summary>The game runs the next frame on a thread of its own while the window draws the one before.</summary>
    Threaded,
    /// <summary>
    /// The game runs its frame on its own thread in the quiet end of the frame before, from the input of that moment,
    /// just in time for the window to draw it: the draw is not slowed by the game and a picture shows fresh input.
    /// </summary>
    Overlap,
}

/// <summary>The program's command line. A normal launch takes no flags; the flags exist for tests and automation.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Besides being the starting window size, these set the 9:16 shape WindowHost fits the game's
    /// view to, so changing them changes the letterbox in a window of any size.
    /// </summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    /// <summary>The one-line usage printed on a bad command line.</summary>
    public const string Usage =
        "usage: Redline.Desktop [--data-dir DIR] [--seed N] [--remote-config FILE] [--frames N] [--screenshot PATH] " +
        "[--autoplay] [--bench] [--loop overlap|serial|threaded] [--fixed-step] [--headless --simulate SECONDS] [--dev] [--content NAME] [--window WxH] [--export-save FILE | --import-save FILE] [--export-sounds DIR] [--export-icons DIR] [--version] " +
        "[--balance OUTDIR [--seeds N] [--simulate SECONDS] [--profile NAME[,NAME...]] [--jobs J] [--seed FIRST] [--remote-config A.json] [--against B.json] [--from-save FILE] [--shard K/N]] " +
        "[--balance-merge OUTDIR PARTDIR...] [--help]";

    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public string? RemoteConfig { get; private set; }
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; private set; }
    /// <summary>Where to write a PNG of the last frame at quit.</summary>
    public string? Screenshot { get; private set; }
    public bool Autoplay { get; private set; }
    public bool Bench { get; private set; }
    /// <summary>Every window frame advances the game by exactly 1/60 s, whatever time passed: pictures that repeat.</summary>
    public bool FixedStep { get; private set; }
    /// <summary>How the window's loop runs the game beside its drawing.</summary>
    public LoopMode Loop { get; private set; } = LoopMode.Overlap;
    public bool Headless { get; private set; }
    /// <summary>Game seconds a headless run simulates.</summary>
    public double? SimulateSeconds { get; private set; }
    public bool Dev { get; private set; }
    /// <summary>Which content to run; null for the default.</summary>
    public string? Content { get; private set; }
    public int WindowWidth { get; private set; } = DefaultWidth;
    public int WindowHeight { get; private set; } = DefaultHeight;
    public bool Help { get; private set; }
    /// <summary>Print the game's version and exit.</summary>
    public bool Version { get; private set; }
    /// <summary>Write the save to this file and exit.</summary>
    public string? ExportSave { get; private set; }
    /// <summary>Replace the save with this file's and exit.</summary>
    public string? ImportSave { get; private set; }
    /// <summary>Write every synthesised clip as a WAV file into this folder and exit.</summary>
    public string? ExportSounds { get; private set; }
    /// <summary>Draw the icon at every size and write it into this folder (PNG, .ico, .icns), and exit.</summary>
    public string? ExportIcons { get; private set; }
    /// <summary>Run the balance lab and write its report into this folder.</summary>
    public string? Balance { get; private set; }
    /// <summary>Games per profile and settings file in the balance lab.</summary>
    public int? Seeds { get; private set; }
    /// <summary>Bot profiles of the balance lab: built-in names or profile files.</summary>
    public IReadOnlyList<string>? Profiles { get; private set; }
    /// <summary>Games the balance lab runs at the same moment.</summary>
    public int? Jobs { get; private set; }
    /// <summary>A second remote-settings file the balance lab compares with the first.</summary>
    public string? Against { get; private set; }
    /// <summary>A portable save file every balance game starts from.</summary>
    public string? FromSave { get; private set; }
    /// <summary>The slice of the seeds this run takes: number K (from 1) of N.</summary>
    public (int K, int N)? Shard { get; private set; }
    /// <summary>Combine balance folders into a report in this folder.</summary>
    public string? BalanceMerge { get; private set; }
    /// <summary>The partial folders <see cref="BalanceMerge"/> combines.</summary>
    public IReadOnlyList<string> MergeParts { get; private set; } = [];

    /// <summary>The flags that only the balance lab takes.</summary>
    public static readonly IReadOnlyList<string> BalanceOnlyFlags = ["--seeds", "--profile", "--jobs", "--against", "--from-save", "--shard"];

    /// <summary>The settings handed to the content.</summary>
    public LaunchOptions ToLaunchOptions(string dataDirectory) => new()
    {
        DataDirectory = dataDirectory,
        Seed = Seed,
        RemoteConfigPath = RemoteConfig,
        Autoplay = Autoplay,
        Development = Dev,
        Headless = Headless,
    };

    /// <summary>Reads the command line; on error <paramref name="error"/> says what is wrong and null is returned.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            if (name is "-h" or "--help") { o.Help = true; continue; }
            if (!name.StartsWith("--", StringComparison.Ordinal)) { error = $"unexpected argument '{arg}'"; return null; }
            if (!seen.Add(name)) { error = $"{name} is given twice"; return null; }

            bool takesValue = name is "--data-dir" or "--seed" or "--remote-config" or "--frames" or "--screenshot"
                or "--simulate" or "--content" or "--window" or "--loop" or "--export-save" or "--import-save" or "--export-sounds" or "--export-icons"
                or "--balance" or "--seeds" or "--profile" or "--jobs" or "--against" or "--from-save" or "--shard" or "--balance-merge";
            string value = "";
            if (takesValue)
            {
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else { error = $"{name} needs a value"; return null; }
                if (value.Length == 0) { error = $"{name} needs a value"; return null; }
            }
            else if (inline != null) { error = $"{name} takes no value"; return null; }

            if (name is "--data-dir" or "--remote-config" or "--screenshot" or "--export-sounds" or "--export-icons" or "--balance" or "--against" or "--from-save" or "--balance-merge"
                && PathProblem(value) is { } problem)
            { error = $"{name} {problem}"; return null; }

            switch (name)
            {
                case "--data-dir": o.DataDir = value; break;
                case "--remote-config": o.RemoteConfig = value; break;
                case "--screenshot": o.Screenshot = value; break;
                case "--content": o.Content = value; break;
                case "--export-save": o.ExportSave = value; break;
                case "--import-save": o.ImportSave = value; break;
                case "--export-sounds": o.ExportSounds = value; break;
                case "--export-icons": o.ExportIcons = value; break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = $"--seed needs a whole number, not '{value}'"; return null; }
                    o.Seed = seed;
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1) { error = $"--frames needs a positive whole number, not '{value}'"; return null; }
                    o.Frames = frames;
                    break;
                case "--simulate":
                    if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double secs) || !(secs > 0) || secs > 1e8)
                    { error = $"--simulate needs a positive number of seconds, not '{value}'"; return null; }
                    o.SimulateSeconds = secs;
                    break;
                case "--window":
                    if (!TryParseSize(value, out int w, out int h)) { error = $"--window needs WIDTHxHEIGHT between 100 and 8192, not '{value}'"; return null; }
                    o.WindowWidth = w; o.WindowHeight = h;
                    break;
                case "--loop":
                    if (value == "serial") o.Loop = LoopMode.Serial;
                    else if (value == "threaded") o.Loop = LoopMode.Threaded;
                    else if (value == "overlap") o.Loop = LoopMode.Overlap;
                    else { error = $"--loop needs overlap, serial or threaded, not '{value}'"; return null; }
                    break;
                case "--balance": o.Balance = value; break;
                case "--against": o.Against = value; break;
                case "--from-save": o.FromSave = value; break;
                case "--seeds":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int seeds) || seeds < 1 || seeds > MaxSeeds)
                    { error = $"--seeds needs a whole number from 1 to {MaxSeeds}, not '{value}'"; return null; }
                    o.Seeds = seeds;
                    break;
                case "--jobs":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int jobs) || jobs < 1 || jobs > MaxJobs)
                    { error = $"--jobs needs a whole number from 1 to {MaxJobs}, not '{value}'"; return null; }
                    o.Jobs = jobs;
                    break;
                case "--shard":
                    if (!TryParseShard(value, out int k, out int n)) { error = $"--shard needs K/N with 1 <= K <= N, not '{value}'"; return null; }
                    o.Shard = (k, n);
                    break;
                case "--profile":
                    var names = value.Split(',', StringSplitOptions.TrimEntries);
                    foreach (var profile in names)
                    {
                        if (profile.Length == 0) { error = $"--profile has an empty name in '{value}'"; return null; }
                        if (BotProfile.Find(profile) == null && !profile.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                        { error = $"unknown profile '{profile}' (known: {string.Join(", ", BotProfile.BuiltIn.Select(b => b.Name))}, or a profile file NAME.json)"; return null; }
                    }
                    if (names.Distinct(StringComparer.OrdinalIgnoreCase).Count() != names.Length) { error = $"--profile names a profile twice in '{value}'"; return null; }
                    o.Profiles = names;
                    break;
                case "--balance-merge":
                    o.BalanceMerge = value;
                    var parts = new List<string>();
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        string part = args[++i];
                        if (PathProblem(part) is { } partProblem) { error = $"--balance-merge folder '{part}' {partProblem}"; return null; }
                        parts.Add(part);
                    }
                    if (parts.Count == 0) { error = "--balance-merge needs OUTDIR and at least one PARTDIR"; return null; }
                    o.MergeParts = parts;
                    break;
                case "--autoplay": o.Autoplay = true; break;
                case "--bench": o.Bench = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--headless": o.Headless = true; break;
                case "--dev": o.Dev = true; break;
                case "--version": o.Version = true; break;
                default: error = $"unknown flag '{name}'"; return null;
            }
        }

        if (o.Version)
        {
            if (seen.Count > 1 || o.Help) { error = "--version takes no other flag"; return null; }
            return o;
        }
        if (o.BalanceMerge != null)
        {
            if (seen.Count > 1) { error = "--balance-merge takes only its folders"; return null; }
            return o;
        }
        if (o.Balance != null)
        {
            foreach (string other in seen)
                if (other is not ("--balance" or "--simulate" or "--seed" or "--remote-config") && !BalanceOnlyFlags.Contains(other))
                { error = $"{other} does not go with --balance"; return null; }
            if (o.Against != null && o.Against == o.RemoteConfig) { error = "--against names the same file as --remote-config"; return null; }
            return o;
        }
        foreach (string flag in BalanceOnlyFlags)
            if (seen.Contains(flag)) { error = $"{flag} runs only with --balance"; return null; }
        if (o.ExportSounds != null)
        {
            if (seen.Count > 1) { error = "--export-sounds runs alone"; return null; }
            return o;
        }
        if (o.ExportIcons != null)
        {
            if (seen.Count > 1) { error = "--export-icons runs alone"; return null; }
            return o;
        }
        if (o.ExportSave != null || o.ImportSave != null)
        {
            // Moving a save runs alone: it touches the store and exits, so no game may share the folder.
            foreach (string other in seen)
                if (other is not ("--data-dir" or "--export-save" or "--import-save"))
                { error = "--export-save and --import-save take only --data-dir beside them"; return null; }
            if (o.ExportSave != null && o.ImportSave != null) { error = "--export-save and --import-save cannot run together"; return null; }
            return o;
        }
        if (o.Headless && o.SimulateSeconds == null) { error = "--headless needs --simulate SECONDS"; return null; }
        if (!o.Headless && o.SimulateSeconds != null) { error = "--simulate runs only with --headless"; return null; }
        if (o.Headless && (o.Frames != null || o.Screenshot != null || seen.Contains("--window") || seen.Contains("--loop") || o.FixedStep))
        { error = "--frames, --screenshot, --window, --loop and --fixed-step need a window, not --headless"; return null; }
        return o;
    }

    /// <summary>Most games per profile, and most games at once, the balance lab takes.</summary>
    public const int MaxSeeds = 100_000, MaxJobs = 1024;

    static bool TryParseShard(string text, out int k, out int n)
    {
        k = n = 0;
        int slash = text.IndexOf('/');
        return slash > 0
            && int.TryParse(text.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out k)
            && int.TryParse(text.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out n)
            && k >= 1 && k <= n && n <= MaxSeeds;
    }

    /// <summary>Longest path and path segment the flags accept: what common file systems take.</summary>
    public const int MaxPathLength = 4000, MaxSegmentLength = 255;

    /// <summary>Why <paramref name="value"/> cannot name a file or folder, or null when it can.</summary>
    static string? PathProblem(string value)
    {
        if (string.IsNullOrWhiteSpace(value)) return "needs a value";
        string full;
        // Resolves against the current folder without needing the path to exist, so the length
        // limits below apply to the whole path, not just the part typed.
        try { full = Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "is not a usable path"; }
        if (full.Length > MaxPathLength) return $"is longer than {MaxPathLength} characters";
        foreach (var segment in full.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
            if (segment.Length > MaxSegmentLength) return $"has a name longer than {MaxSegmentLength} characters";
        return null;
    }

    static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // For "540x960" x is 3, leaving "540" and "960". A missing separator gives -1 and a
        // leading one 0, both refused; a second one, as in "1x2x3", fails in the height. The sizes
        // may be partly set on failure, so use them only when the result is true.
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 100 and <= 8192 && h is >= 100 and <= 8192;
    }
}
