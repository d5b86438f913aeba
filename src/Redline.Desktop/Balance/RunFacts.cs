/*
 * Holds the speed, memory and load figures of one lab run, words them as lines of text and carries
 * them through JSON. The builder of the record sets the raw figures; the speeds and the memory per
 * game are worked out from them at each read, so they are not stored twice in the record. Write
 * and Read are a pair tied by their property names, and Read skips the derived speeds that Write
 * puts out.
 */
using System.Globalization;
using System.Text.Json;

namespace Redline.Desktop.Balance;

/// <summary>How one run of the lab went on its machine: speed, memory, load. Not part of the study's results.</summary>
public sealed record RunFacts
{
    public int Cores { get; init; }
    public int Jobs { get; init; }
    public int Games { get; init; }
    public double GameSeconds { get; init; }
    public double WallSeconds { get; init; }
    /// <summary>Processor time the process used while the games ran (all threads): on a shared machine, what it was given.</summary>
    public double CpuSeconds { get; init; }
    /// <summary>One game of the study run alone in the same process after the others, and how long it took.</summary>
    public double AloneGameSeconds { get; init; }
    public double AloneWallSeconds { get; init; }
    /// <summary>Whether the game run alone wrote the same rows as in the batch; null when it was not run.</summary>
    public bool? AloneMatched { get; init; }
    public long PeakWorkingSet { get; init; }
    public int PeakAlive { get; init; }
    public string Load { get; init; } = "";
    public int Exceptions { get; init; }

    /// <summary>
    /// Without a wall time this gives 0, not infinity or NaN, which the JSON writer refuses as
    /// numbers. 36000 game seconds in 12 s give 3000.
    /// </summary>
    public double Speed => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;
    public double AloneSpeed => AloneWallSeconds > 0 ? AloneGameSeconds / AloneWallSeconds : 0;
    /// <summary>
    /// Spreads the whole process's peak over the games, shared memory included: 2048 MB with 64
    /// games alive gives 32.
    /// </summary>
    public double PerGameMegabytes => PeakAlive > 0 ? PeakWorkingSet / 1048576.0 / PeakAlive : 0;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public string SpeedLine() => string.Format(Inv,
        "{0} games, {1:0.#} game-hours in {2:F2} s wall on {3} threads ({4} cores) = {5:N0} game seconds per second, with {6:0.0} cores' worth of processor time on average",
        Games, GameSeconds / 3600, WallSeconds, Jobs, Cores, Speed, WallSeconds > 0 ? CpuSeconds / WallSeconds : 0);

    /// <summary>
    /// The factor compares whole-lab speed with single-game speed: 3000 against 500 prints 6.0x. An
    /// unknown match adds no ending.
    /// </summary>
    public string AloneLine() => AloneWallSeconds <= 0 ? "one game alone: not measured" : string.Format(Inv,
        "one game alone in the same process: {0:0} game seconds in {1:F2} s = {2:N0} game seconds per second; the lab ran {3:F1}x that{4}",
        AloneGameSeconds, AloneWallSeconds, AloneSpeed, AloneSpeed > 0 ? Speed / AloneSpeed : 0,
        AloneMatched switch { true => "; its rows matched its rows in the batch byte for byte", false => "; ITS ROWS DIFFERED FROM THE BATCH", _ => "" });

    public string MemoryLine() => string.Format(Inv, "peak working set {0:N0} MB with {1} games alive = {2:F1} MB per game", PeakWorkingSet / 1048576.0, PeakAlive, PerGameMegabytes);

    /// <summary>
    /// The caller must already have opened a JSON object, as only its properties are written here.
    /// A name changed here must change in Read too, or Read returns null for the new output.
    /// </summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteNumber("cores", Cores);
        w.WriteNumber("jobs", Jobs);
        w.WriteNumber("games", Games);
        w.WriteNumber("gameSeconds", GameSeconds);
        // Rounded to milliseconds, so a speed worked out after reading back can differ slightly
        // from the one before.
        w.WriteNumber("wallSeconds", Math.Round(WallSeconds, 3));
        w.WriteNumber("cpuSeconds", Math.Round(CpuSeconds, 3));
        w.WriteNumber("gameSecondsPerSecond", Math.Round(Speed));
        w.WriteNumber("aloneGameSeconds", AloneGameSeconds);
        w.WriteNumber("aloneWallSeconds", Math.Round(AloneWallSeconds, 3));
        w.WriteNumber("aloneGameSecondsPerSecond", Math.Round(AloneSpeed));
        // An unknown match is written as null, not left out, because Read requires the property to
        // exist.
        if (AloneMatched is bool m) w.WriteBoolean("aloneMatched", m); else w.WriteNull("aloneMatched");
        w.WriteNumber("peakWorkingSetBytes", PeakWorkingSet);
        w.WriteNumber("peakGamesAlive", PeakAlive);
        w.WriteString("load", Load);
        w.WriteNumber("exceptions", Exceptions);
    }

    /// <summary>
    /// Gives null when a required property is missing, has the wrong kind or holds a number that
    /// does not fit. Only cpuSeconds may be absent, and then counts as 0.
    /// </summary>
    public static RunFacts? Read(JsonElement e)
    {
        try
        {
            return new RunFacts
            {
                Cores = e.GetProperty("cores").GetInt32(),
                Jobs = e.GetProperty("jobs").GetInt32(),
                Games = e.GetProperty("games").GetInt32(),
                GameSeconds = e.GetProperty("gameSeconds").GetDouble(),
                WallSeconds = e.GetProperty("wallSeconds").GetDouble(),
                CpuSeconds = e.TryGetProperty("cpuSeconds", out var cpu) ? cpu.GetDouble() : 0,
                AloneGameSeconds = e.GetProperty("aloneGameSeconds").GetDouble(),
                AloneWallSeconds = e.GetProperty("aloneWallSeconds").GetDouble(),
                AloneMatched = e.GetProperty("aloneMatched") is { ValueKind: JsonValueKind.True or JsonValueKind.False } am ? am.GetBoolean() : null,
                PeakWorkingSet = e.GetProperty("peakWorkingSetBytes").GetInt64(),
                PeakAlive = e.GetProperty("peakGamesAlive").GetInt32(),
                Load = e.GetProperty("load").GetString() ?? "",
                Exceptions = e.GetProperty("exceptions").GetInt32(),
            };
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException) { return null; }
    }

    /// <summary>The machine's load averages as /proc/loadavg gives them, or empty where there is none.</summary>
    public static string ReadLoad()
    {
        // A missing file or folder raises a kind of IOException, so systems without this path end
        // up with the empty text.
        try
        {
            // Fields after the third are dropped: "0.52 0.58 0.59 1/467 12345" becomes "load
            // average 0.52, 0.58, 0.59".
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length >= 3 ? $"load average {parts[0]}, {parts[1]}, {parts[2]}" : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }
}
