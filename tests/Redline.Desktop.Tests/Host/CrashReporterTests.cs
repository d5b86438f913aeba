/*
 * Checks the crash reporter against real files in a temporary folder: what a report says, how its
 * file is named, which old reports are deleted, what goes to stderr, and how the next start learns
 * of a report. Thrown supplies an exception with a cause, and Reporter builds a reporter whose
 * clock stands at Noon, so file names and times can be compared literally. Compose returns the
 * text, Write puts it in a file and returns the path, and Crash does the whole job and returns the
 * exit code.
 */
using Redline.Desktop.Tests.Support;

namespace Redline.Desktop.Tests.Host;

public class CrashReporterTests
{
    /// <summary>
    /// Marked as UTC, this gives both the report's time, 2027-01-02T12:00:00Z, and the file name
    /// crash-20270102-120000.txt that tests below expect.
    /// </summary>
    static readonly DateTime Noon = new(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Both exceptions are really thrown and caught, since one that is merely constructed has no
    /// stack trace and the report would then lack the "   at " lines.
    /// </summary>
    static Exception Thrown()
    {
        try
        {
            try { throw new FormatException("the inner cause"); }
            catch (FormatException inner) { throw new InvalidOperationException("the outer fault", inner); }
        }
        catch (InvalidOperationException e) { return e; }
    }

    /// <summary>
    /// Gives a new reporter on each call, so tests can have a second one that has not yet handled a
    /// crash. The log is filled before it is handed over, with lines numbered from 1.
    /// </summary>
    static CrashReporter Reporter(string dir, int logLines = 0, string home = "/home/ann")
    {
        // The log records no more lines than a report prints, so the oldest are gone before the
        // report is composed.
        var log = new GameLog { Record = true, MaxRecorded = CrashReporter.LogLines };
        for (int i = 1; i <= logLines; i++) log.Info("line " + i);
        return new CrashReporter { DataDirectory = dir, Log = log, Graphics = "SoftPipe 1.0, OpenGL 3.3", UtcNow = () => Noon, HomeDirectory = home };
    }

    [Fact]
    public void The_report_gives_version_system_runtime_graphics_thread_the_chain_of_causes_and_the_last_log_lines()
    {
        using var dir = new TempFolder();
        var e = Thrown();
        // The thread noted in the exception's data wins over the "window" passed to Compose.
        e.Data[CrashReporter.ThreadKey] = "Game";
        string text = Reporter(dir.Path, logLines: 300).Compose(e, "window", Noon);

        Assert.StartsWith("Redline crash report\n", text);
        Assert.Contains("time: 2027-01-02T12:00:00Z\n", text);
        Assert.Contains("version: " + GameVersion.Full + "\n", text);
        Assert.Contains("system: " + System.Runtime.InteropServices.RuntimeInformation.OSDescription, text);
        Assert.Contains(".NET: " + Environment.Version, text);
        Assert.Contains("graphics: SoftPipe 1.0, OpenGL 3.3\n", text);
        Assert.Contains("thread: Game\n", text); // where it was thrown, not where it was caught
        // The chain runs from the outermost exception inwards, one line for each, with "caused by"
        // before the inner one.
        Assert.Contains("  System.InvalidOperationException: the outer fault\n  caused by System.FormatException: the inner cause\n", text);
        Assert.Contains("   at ", text);
        Assert.Contains("the log's last 200 lines:\nline 101\n", text);
        Assert.EndsWith("line 300\n", text);
        Assert.DoesNotContain("line 100\n", text);
    }

    /// <summary>
    /// The home path is replaced where a slash or the end of the text follows it. /home/anne merely
    /// begins with the same letters as /home/ann and must stay whole.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.local/share/redline/prefs.db", "~/.local/share/redline/prefs.db")]
    [InlineData("at Foo() in /home/ann/src/x.cs:line 3", "at Foo() in ~/src/x.cs:line 3")]
    [InlineData("/home/anne/file", "/home/anne/file")]
    [InlineData("home is /home/ann", "home is ~")]
    public void The_players_home_folder_is_written_as_a_tilde(string line, string expected)
    {
        using var dir = new TempFolder();
        Assert.Equal(expected, Reporter(dir.Path).Scrub(line));
    }

    [Fact]
    public void A_report_goes_to_a_new_file_each_time_and_stderr_says_where()
    {
        using var dir = new TempFolder();
        var reporter = Reporter(dir.Path);
        var err = new StringWriter();
        Assert.Equal(1, reporter.Crash(Thrown(), "window", err));
        string first = dir.File("crash-20270102-120000.txt");
        Assert.True(File.Exists(first));
        Assert.Contains("A crash report was written to " + first, err.ToString());
        Assert.Contains("the outer fault", err.ToString());
        // The clock has not moved, so the plain name is already taken; the second report gets "-2"
        // instead of overwriting the first.
        Assert.Equal(dir.File("crash-20270102-120000-2.txt"), Reporter(dir.Path).Write(Thrown(), "window"));
    }

    [Fact]
    public void When_the_report_cannot_be_written_the_exception_goes_to_stderr_and_the_exit_code_is_still_1()
    {
        using var dir = new TempFolder();
        var reporter = Reporter(dir.Path);
        // Makes the write fail, so stderr is the one place left where the exception and its cause
        // can be read.
        reporter.BreakWriting = true;
        var err = new StringWriter();

        Assert.Equal(CrashReporter.ExitCode, reporter.Crash(Thrown(), "window", err));
        Assert.Contains("the crash report could not be written", err.ToString());
        Assert.Contains("System.InvalidOperationException: the outer fault", err.ToString());
        Assert.Contains("System.FormatException: the inner cause", err.ToString());
        // The pattern has no .txt, so a half-written file under another ending would be found too.
        Assert.Empty(Directory.GetFiles(dir.Path, "crash-*"));
    }

    [Fact]
    public void Only_the_first_of_two_crashes_is_reported()
    {
        using var dir = new TempFolder();
        var reporter = Reporter(dir.Path);
        reporter.Crash(Thrown(), "window", new StringWriter());
        var err = new StringWriter();
        // The same reporter is used again: the exit code is still 1, but no second file appears
        // and stderr stays empty.
        Assert.Equal(1, reporter.Crash(Thrown(), "Game", err));
        Assert.Single(Directory.GetFiles(dir.Path, "crash-*.txt"));
        Assert.Equal("", err.ToString());
    }

    [Fact]
    public void The_folder_keeps_the_ten_newest_reports_by_write_order()
    {
        using var dir = new TempFolder();
        var start = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        var names = new List<string>();
        // Names and write times run in opposite directions: report 0 is named for December and
        // written first, report 11 for January and written last. Pruning by name would delete the
        // wrong files.
        for (int i = 0; i < 12; i++)
        {
            // Names from a clock that ran ahead: the oldest files carry the latest names.
            string name = dir.File($"crash-2099{12 - i:00}01-000000.txt");
            File.WriteAllText(name, "report " + i);
            // Set after the text is written, because writing stamps the file with the current
            // time.
            File.SetLastWriteTimeUtc(name, start.AddHours(i));
            names.Add(name);
        }
        // Shares the "crash-" beginning but is no report, so pruning must neither count nor delete
        // it.
        File.WriteAllText(dir.File("crash-reports.seen"), "x\n");
        string written = Reporter(dir.Path).Write(Thrown(), "window")!;

        var left = Directory.GetFiles(dir.Path, "crash-*.txt").Order(StringComparer.Ordinal).ToList();
        // Twelve old reports and the new one make 13, of which 10 stay.
        Assert.Equal(CrashReporter.ReportsKept, left.Count);
        Assert.Contains(written, left);
        // The nine written last before it stay; the three oldest go.
        Assert.Equal(names.Skip(3).Append(written).Order(StringComparer.Ordinal), left);
        Assert.True(File.Exists(dir.File("crash-reports.seen")));
    }

    [Fact]
    public void The_report_just_written_is_kept_even_when_its_clock_is_far_behind()
    {
        using var dir = new TempFolder();
        for (int i = 0; i < 12; i++)
        {
            // The day repeats after nine files, but the seconds equal i, so the names stay
            // distinct: 0 and 9 both fall on day 1, with seconds 00 and 09.
            string name = dir.File($"crash-2000010{i % 9 + 1}-0000{i:00}.txt");
            File.WriteAllText(name, "report " + i);
            // Written "later" than now by a clock that was ahead.
            File.SetLastWriteTimeUtc(name, DateTime.UtcNow.AddYears(5).AddHours(i));
        }
        // By write time this is now the oldest of 13 files, so it survives only if pruning spares
        // the report just written.
        string written = Reporter(dir.Path).Write(Thrown(), "window")!;
        Assert.True(File.Exists(written));
        Assert.Equal(CrashReporter.ReportsKept, Directory.GetFiles(dir.Path, "crash-*.txt").Length);
    }

    [Fact]
    public void The_next_start_hears_of_the_newest_report_once()
    {
        using var dir = new TempFolder();
        // An empty folder has nothing to tell.
        Assert.Null(CrashReporter.TakeUnnoticedReport(dir.Path));
        string path = Reporter(dir.Path).Write(Thrown(), "window")!;
        Assert.Equal(path, CrashReporter.TakeUnnoticedReport(dir.Path));
        Assert.Null(CrashReporter.TakeUnnoticedReport(dir.Path));

        // Puts the first report clearly behind the second, however close together the two were
        // really written.
        File.SetLastWriteTimeUtc(path, new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var later = Reporter(dir.Path);
        // Five minutes later gives the second report a time, and so a name, of its own.
        later.UtcNow = () => Noon.AddMinutes(5);
        string second = later.Write(Thrown(), "window")!;
        Assert.Equal(second, CrashReporter.TakeUnnoticedReport(dir.Path));
        Assert.Contains(second, CrashReporter.NoticeText(second));
    }
}
