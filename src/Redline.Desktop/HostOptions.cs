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
}

/// <summary>The program's command line. A normal launch takes no flags; the flags exist for tests and automation.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    /// <summary>The one-line usage printed on a bad command line.</summary>
    public const string Usage =
        "usage: Redline.Desktop [--data-dir DIR] [--seed N] [--remote-config FILE] [--frames N] [--screenshot PATH] " +
        "[--autoplay] [--bench] [--loop serial|threaded] [--fixed-step] [--headless --simulate SECONDS] [--dev] [--content NAME] [--window WxH] [--export-save FILE | --import-save FILE] [--export-sounds DIR] [--help]";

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
    public LoopMode Loop { get; private set; } = LoopMode.Threaded;
    public bool Headless { get; private set; }
    /// <summary>Game seconds a headless run simulates.</summary>
    public double? SimulateSeconds { get; private set; }
    public bool Dev { get; private set; }
    /// <summary>Which content to run; null for the default.</summary>
    public string? Content { get; private set; }
    public int WindowWidth { get; private set; } = DefaultWidth;
    public int WindowHeight { get; private set; } = DefaultHeight;
    public bool Help { get; private set; }
    /// <summary>Write the save to this file and exit.</summary>
    public string? ExportSave { get; private set; }
    /// <summary>Replace the save with this file's and exit.</summary>
    public string? ImportSave { get; private set; }
    /// <summary>Write every synthesised clip as a WAV file into this folder and exit.</summary>
    public string? ExportSounds { get; private set; }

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
                or "--simulate" or "--content" or "--window" or "--loop" or "--export-save" or "--import-save" or "--export-sounds";
            string value = "";
            if (takesValue)
            {
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else { error = $"{name} needs a value"; return null; }
                if (value.Length == 0) { error = $"{name} needs a value"; return null; }
            }
            else if (inline != null) { error = $"{name} takes no value"; return null; }

            if (name is "--data-dir" or "--remote-config" or "--screenshot" or "--export-sounds" && PathProblem(value) is { } problem)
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
                    else { error = $"--loop needs serial or threaded, not '{value}'"; return null; }
                    break;
                case "--autoplay": o.Autoplay = true; break;
                case "--bench": o.Bench = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--headless": o.Headless = true; break;
                case "--dev": o.Dev = true; break;
                default: error = $"unknown flag '{name}'"; return null;
            }
        }

        if (o.ExportSounds != null)
        {
            if (seen.Count > 1) { error = "--export-sounds runs alone"; return null; }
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

    /// <summary>Longest path and path segment the flags accept: what common file systems take.</summary>
    public const int MaxPathLength = 4000, MaxSegmentLength = 255;

    /// <summary>Why <paramref name="value"/> cannot name a file or folder, or null when it can.</summary>
    static string? PathProblem(string value)
    {
        if (string.IsNullOrWhiteSpace(value)) return "needs a value";
        string full;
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
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 100 and <= 8192 && h is >= 100 and <= 8192;
    }
}
