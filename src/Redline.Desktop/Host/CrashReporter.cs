using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Redline;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// What happens when the program meets an exception nobody handled, on any thread: a report, crash-TIME.txt in the
/// data folder (the version, the system, .NET, the graphics driver, the exception with its causes and the log's last
/// lines), a line on standard error saying where it is, and exit code 1. The save is left as the last whole frame
/// wrote it. The next start shows one notice that a report was written.
/// </summary>
public sealed class CrashReporter
{
    public const int ExitCode = 1;
    public const int LogLines = 200;
    public const string FilePrefix = "crash-";
    /// <summary>Names the newest report the player has been told about, so the notice shows once.</summary>
    public const string SeenFileName = "crash-reports.seen";
    /// <summary>Key of <see cref="Exception.Data"/> naming the thread an exception was thrown on, when it was caught on another.</summary>
    public const string ThreadKey = "redline.thread";

    /// <summary>The program's reporter; the host fills in what it learns as it starts.</summary>
    public static CrashReporter Current { get; } = new();

    int crashed;

    public string? DataDirectory { get; set; }
    public GameLog? Log { get; set; }
    /// <summary>The graphics driver, once a window has a context.</summary>
    public string Graphics { get; set; } = "no window opened yet";
    #pragma warning disable RS0030 // a crash may come before any game or clock exists, or from the game itself; tests set their own
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;
    #pragma warning restore RS0030
    /// <summary>The folder written as "~" in a report (the player's name is often part of it).</summary>
    public string? HomeDirectory { get; set; } = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    /// <summary>Test hook: writing the report fails, as on a full disk.</summary>
    public bool BreakWriting { get; set; }

    /// <summary>How long a crash on another thread waits for the window to close before the program ends anyway.</summary>
    public static readonly TimeSpan WindowCloseWait = TimeSpan.FromSeconds(30);

    // Set while no window is open: a crash elsewhere may end the program at once.
    readonly ManualResetEventSlim windowClosed = new(true);
    readonly ManualResetEventSlim reported = new(false);

    /// <summary>Waits until the crash seen by <see cref="Crashed"/> has its report written (or its writing failed).</summary>
    public void WaitForReport() => reported.Wait(WindowCloseWait);

    /// <summary>Whether a crash has been reported: a window's loop that sees it stops and closes the window.</summary>
    public bool Crashed => Volatile.Read(ref crashed) != 0;

    /// <summary>The window host opens its window: until <see cref="WindowClosed"/>, a crash elsewhere waits for it to close.</summary>
    public void WindowOpening() => windowClosed.Reset();

    /// <summary>The window host has closed its window (or never opened it).</summary>
    public void WindowClosed() => windowClosed.Set();

    /// <summary>Catches what no thread caught: report, then exit with <see cref="ExitCode"/>.</summary>
    public static void InstallForProcess()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, args) =>
        {
            if (args.ExceptionObject is not Exception e) return;
            Current.Crash(e, Thread.CurrentThread.Name ?? "a worker thread", Console.Error);
            // Ending the process runs the graphics driver's exit handlers: with the window's thread still drawing that
            // ends in a segfault instead of exit 1. The window's loop sees the crash and closes the window first.
            Current.windowClosed.Wait(WindowCloseWait);
            Environment.Exit(ExitCode);
        };
    }

    /// <summary>
    /// Writes the report and says where it is on <paramref name="stderr"/>; returns <see cref="ExitCode"/>. When the
    /// report cannot be written, the exception itself goes to <paramref name="stderr"/>. Never throws.
    /// </summary>
    public int Crash(Exception e, string thread, TextWriter stderr)
    {
        // A second crash while the first is reported (another thread) adds nothing but a race.
        if (Interlocked.Exchange(ref crashed, 1) != 0) return ExitCode;
        try { Report(e, thread, stderr); }
        finally { reported.Set(); }
        return ExitCode;
    }

    void Report(Exception e, string thread, TextWriter stderr)
    {
        string? path = null;
        Exception? writeFailure = null;
        try { path = Write(e, thread); }
        catch (Exception w) { writeFailure = w; }
        // The log gets it after the report, whose log lines then end where the crash began.
        try
        {
            if (Log != null) Log.ToConsole = false; // the terminal gets the one message below
            Log?.Exception(e);
        }
        catch (Exception) { /* the log is best effort here */ }
        try
        {
            if (path != null) stderr.WriteLine($"Redline stopped after an error ({e.GetType().Name}: {e.Message}). A crash report was written to {path}");
            else
            {
                stderr.WriteLine("Redline stopped after an error, and the crash report could not be written"
                    + (writeFailure != null ? $" ({writeFailure.GetType().Name}: {writeFailure.Message})" : " (no data folder)") + ". The error was:");
                stderr.WriteLine(e.ToString());
            }
            stderr.Flush();
        }
        catch (Exception) { /* nowhere left to say it */ }
    }

    /// <summary>Writes crash-TIME.txt into the data folder and returns its path; null without a data folder.</summary>
    public string? Write(Exception e, string thread)
    {
        if (string.IsNullOrEmpty(DataDirectory)) return null;
        if (BreakWriting) throw new IOException("test fault: the crash report cannot be written");
        DateTime now = UtcNow();
        string text = Compose(e, thread, now);
        Directory.CreateDirectory(DataDirectory);
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(DataDirectory, FilePrefix + stamp + ".txt");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(DataDirectory, $"{FilePrefix}{stamp}-{n}.txt");
        File.WriteAllText(path, text, new UTF8Encoding(false));
        KeepNewest(DataDirectory, path);
        return path;
    }

    /// <summary>Reports kept in the data folder: the newest ones, by the order they were written.</summary>
    public const int ReportsKept = 10;

    /// <summary>
    /// Deletes all but the <see cref="ReportsKept"/> newest reports, by their files' own write times (a name's time is
    /// the clock's, which may have gone back); the one just written is always kept. Never throws: a report is written.
    /// </summary>
    static void KeepNewest(string dataDir, string written)
    {
        try
        {
            var older = new DirectoryInfo(dataDir).GetFiles(FilePrefix + "*.txt")
                .Where(f => !string.Equals(f.FullName, Path.GetFullPath(written), StringComparison.Ordinal))
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal)
                .Skip(ReportsKept - 1);
            foreach (var f in older)
            {
                try { f.Delete(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The report's text.</summary>
    public string Compose(Exception e, string thread, DateTime utcNow)
    {
        var sb = new StringBuilder();
        sb.Append("Redline crash report\n\n");
        sb.Append("time: ").Append(utcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("version: ").Append(GameVersion.Full).Append('\n');
        sb.Append("system: ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.OSArchitecture).Append(")\n");
        sb.Append(".NET: ").Append(Environment.Version).Append(" (").Append(RuntimeInformation.FrameworkDescription).Append(", ")
          .Append(RuntimeInformation.RuntimeIdentifier).Append(RuntimeFeature() ).Append(")\n");
        sb.Append("graphics: ").Append(Graphics).Append('\n');
        sb.Append("thread: ").Append(e.Data[ThreadKey] as string ?? thread).Append('\n');
        sb.Append("data folder: ").Append(DataDirectory ?? "none").Append('\n');
        sb.Append("\nerror:\n");
        int depth = 0;
        for (var x = e; x != null && depth < 16; x = x.InnerException, depth++)
            sb.Append(depth == 0 ? "  " : "  caused by ").Append(x.GetType().FullName).Append(": ").Append(x.Message).Append('\n');
        sb.Append('\n').Append(e.ToString()).Append('\n');
        var lines = Log?.Lines ?? [];
        int from = Math.Max(0, lines.Count - LogLines);
        sb.Append("\nthe log's last ").Append(lines.Count - from).Append(" lines:\n");
        for (int i = from; i < lines.Count; i++) sb.Append(lines[i]).Append('\n');
        return Scrub(sb.ToString());
    }

    static string RuntimeFeature() =>
        System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "" : ", Native AOT";

    /// <summary>The player's home folder written as "~": a report names no folder of theirs but the game's.</summary>
    public string Scrub(string text)
    {
        string? home = HomeDirectory;
        if (string.IsNullOrEmpty(home) || home.Length < 2) return text;
        home = Path.TrimEndingDirectorySeparator(home);
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var sb = new StringBuilder(text.Length);
        int at = 0;
        while (true)
        {
            int hit = text.IndexOf(home, at, comparison);
            if (hit < 0) break;
            int end = hit + home.Length;
            // Only the folder itself or a path under it: not /home/ann inside /home/anne.
            bool whole = end == text.Length || text[end] is '/' or '\\' or ' ' or '\n' or '\r' or '"' or '\'' or ')' or ':' or ',';
            sb.Append(text, at, hit - at).Append(whole ? "~" : text.Substring(hit, home.Length));
            at = end;
        }
        return sb.Append(text, at, text.Length - at).ToString();
    }

    /// <summary>The report the player has not been told about yet, or null; marks it told.</summary>
    public static string? TakeUnnoticedReport(string dataDir)
    {
        try
        {
            var newest = new DirectoryInfo(dataDir).GetFiles(FilePrefix + "*.txt")
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).FirstOrDefault();
            if (newest == null) return null;
            string seenPath = Path.Combine(dataDir, SeenFileName);
            string seen = File.Exists(seenPath) ? File.ReadAllText(seenPath).Trim() : "";
            if (string.Equals(seen, newest.Name, StringComparison.Ordinal)) return null;
            File.WriteAllText(seenPath, newest.Name + "\n");
            return newest.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The start screen's notice about a report.</summary>
    public static string NoticeText(string path) =>
        "THE GAME STOPPED AFTER AN ERROR LAST TIME\nA crash report was written to " + path + ". Please send it to us with a few words on what you were doing.";
}
