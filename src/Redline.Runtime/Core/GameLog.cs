namespace Redline.Runtime;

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
    // Oldest first; a queue, so dropping the oldest of a full record does not move every other line.
    readonly Queue<string> recent = new();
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
                while (recent.Count > 0 && recent.Count >= MaxRecorded) recent.Dequeue();
                recent.Enqueue(line);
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

    public bool Contains(string text)
    {
        lock (gate)
        {
            foreach (var l in recent) if (l.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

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
