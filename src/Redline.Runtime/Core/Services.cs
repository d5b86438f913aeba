using System.Diagnostics;

namespace Redline.Runtime;

/// <summary>Source of wall-clock time; injectable so that tests control it.</summary>
public interface IClock
{
    /// <summary>Current local wall-clock time.</summary>
    DateTime Now { get; }
    /// <summary>Real seconds since the game was created.</summary>
    double RealtimeSinceStartup { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    readonly Stopwatch sw = Stopwatch.StartNew();
    public DateTime Now => DateTime.Now;
    public double RealtimeSinceStartup => sw.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told; real time follows the frames the game runs.</summary>
public sealed class ManualClock : IClock
{
    /// <summary>A clock on a fixed date, so that test runs repeat.</summary>
    public ManualClock() { }
    /// <summary>A clock that starts at <paramref name="start"/> (a headless run starts at the real time of launch).</summary>
    public ManualClock(DateTime start) { Now = start; }
    public DateTime Now { get; set; } = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
    public double RealtimeSinceStartup { get; set; }
    public void Advance(double seconds) { Now = Now.AddSeconds(seconds); RealtimeSinceStartup += seconds; }
}

/// <summary>Seedable random numbers with the ranges game code expects.</summary>
public sealed class GameRandom
{
    Random rng;
    public GameRandom(int seed) { rng = new Random(seed); }
    public GameRandom() { rng = new Random(); }
    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>An int in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // Map 0..2^24 onto the closed interval so that both ends can occur.
        float u = rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * u;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}

/// <summary>How much a log line matters; the terminal shows only the lines at or above its threshold.</summary>
public enum LogLevel { Info = 0, Warning = 1, Error = 2 }

/// <summary>
/// Plain-text log lines to a file, the terminal and any listeners. Logging never stops the game: a file
/// that cannot be opened or written sends the lines to standard error instead, and closing never throws.
/// </summary>
public sealed class GameLog
{
    readonly object gate = new();
    TextWriter? file;
    bool fallback;
    readonly List<string> recent = new();
    public bool ToConsole { get; set; }
    /// <summary>Least level shown on the terminal (the file gets every line).</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    /// <summary>Where terminal lines go; standard output and standard error unless a test sets others.</summary>
    public TextWriter? Out { get; set; }
    public TextWriter? Err { get; set; }
    /// <summary>Keeps every line in memory (tests read them).</summary>
    public bool Record { get; set; } = true;
    public int MaxRecorded { get; set; } = 10000;
    public event Action<string>? LineWritten;

    /// <summary>True when the log file could not be used and every line goes to standard error.</summary>
    public bool UsesStandardErrorFallback { get { lock (gate) return fallback; } }

    public IReadOnlyList<string> Lines { get { lock (gate) return recent.ToArray(); } }

    /// <summary>
    /// Appends lines to a file (created as needed). When it cannot be opened the log falls back to
    /// standard error, says why there, and false is returned.
    /// </summary>
    public bool OpenFile(string path)
    {
        string? problem = null;
        lock (gate)
        {
            CloseQuietly();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)) { AutoFlush = true };
                fallback = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                file = null;
                fallback = true;
                problem = e.Message;
            }
        }
        if (problem != null) Warning("Log file " + path + " could not be opened (" + problem + "); logging to standard error.");
        return problem == null;
    }

    /// <summary>Logs to a writer the caller owns instead of a file (tests).</summary>
    public void OpenWriter(TextWriter writer)
    {
        lock (gate) { CloseQuietly(); file = writer; fallback = false; }
    }

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) { Interlocked.Increment(ref errors); Write(LogLevel.Error, "ERROR " + line); }
    public void Exception(Exception e) { Interlocked.Increment(ref exceptions); Interlocked.Increment(ref errors); Write(LogLevel.Error, "ERROR " + e); }

    int errors, exceptions;
    /// <summary>Error lines written so far, exceptions included.</summary>
    public int ErrorCount => Volatile.Read(ref errors);
    /// <summary>Exceptions caught and logged so far.</summary>
    public int ExceptionCount => Volatile.Read(ref exceptions);

    /// <summary>A line the person at the terminal asked for (figures of a run): always shown, and logged.</summary>
    public void Report(string line)
    {
        lock (gate) { if (ToConsole && !fallback) SafeWrite(Out ?? Console.Out, line); }
        Write(LogLevel.Info, line, toConsole: false);
    }

    void Write(LogLevel level, string line, bool toConsole = true)
    {
        lock (gate)
        {
            if (Record)
            {
                if (recent.Count >= MaxRecorded) recent.RemoveAt(0);
                recent.Add(line);
            }
            if (fallback) SafeWrite(Err ?? Console.Error, line);
            else
            {
                if (toConsole && ToConsole && level >= ConsoleLevel) SafeWrite(level >= LogLevel.Warning ? Err ?? Console.Error : Out ?? Console.Out, line);
                if (file != null && !SafeWrite(file, line))
                {
                    // A file that fails once (disk full) is dropped: the rest goes to standard error.
                    CloseQuietly();
                    fallback = true;
                    SafeWrite(Err ?? Console.Error, line);
                }
            }
        }
        LineWritten?.Invoke(line);
    }

    static bool SafeWrite(TextWriter w, string line)
    {
        try { w.WriteLine(line); return true; }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException) { return false; }
    }

    public bool Contains(string text) { lock (gate) return recent.Exists(l => l.Contains(text, StringComparison.Ordinal)); }

    /// <summary>Closes the file; a last write that fails (disk full) is dropped, never thrown.</summary>
    public void Close() { lock (gate) CloseQuietly(); }

    void CloseQuietly()
    {
        var f = file;
        file = null;
        if (f == null) return;
        try { f.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException) { }
    }
}

/// <summary>Application-level settings the game sets and the host honours.</summary>
public sealed class ApplicationState
{
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>Development mode: rewarded offers grant at once and debug entries are available.</summary>
    public bool IsDevelopment { get; set; }
    public int QualityLevel { get; set; } = 2;
    public string DataPath { get; set; } = "";
    public bool QuitRequested { get; internal set; }
}

/// <summary>The game's view: its size in pixels (origin bottom-left) and density.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    public float Dpi { get; set; } = 160f;
}
