using Redline.Desktop.Tests.Support;

namespace Redline.Desktop.Tests.Smoke;

/// <summary>The real program meeting a deliberate fault (the test hook's environment variable).</summary>
public class CrashTests
{
    static ProgramRunner.Result RunWithFault(TempFolder dir, string fault) =>
        ProgramRunner.Run(["--data-dir", dir.Path, "--frames", "120"], window: true,
            environment: new Dictionary<string, string> { [TestFault.Variable] = fault });

    [WindowFact]
    public void A_fault_on_the_games_thread_writes_a_report_exits_1_and_the_next_start_says_so_once()
    {
        using var dir = new TempFolder();
        var r = RunWithFault(dir, "game");

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        string report = Assert.Single(Directory.GetFiles(dir.Path, "crash-*.txt"));
        Assert.Contains("A crash report was written to " + report, r.Stderr);
        string text = File.ReadAllText(report);
        Assert.Contains("version: " + GameVersion.Full, text);
        Assert.Contains("thread: Game\n", text);
        Assert.Matches(@"graphics: .+OpenGL \d", text);
        Assert.Contains("caused by System.FormatException: the cause the test fault carries", text);
        Assert.Contains("Redline " + GameVersion.Full + " on ", text); // the log's first line, among its last lines

        var next = ProgramRunner.Run(["--data-dir", dir.Path, "--frames", "5"], window: true);
        Assert.True(next.ExitCode == 0, next.Stderr);
        Assert.Contains("crash report is " + report, File.ReadAllText(dir.File("redline.log")));
        var again = ProgramRunner.Run(["--data-dir", dir.Path, "--frames", "5"], window: true);
        Assert.True(again.ExitCode == 0, again.Stderr);
        Assert.DoesNotContain("crash report is", File.ReadAllText(dir.File("redline.log")));
    }

    [WindowFact]
    public void A_fault_on_a_thread_of_its_own_is_reported_too()
    {
        using var dir = new TempFolder();
        var r = RunWithFault(dir, "thread");
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("thread: Test fault\n", File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "crash-*.txt"))));
    }

    [WindowFact]
    public void When_the_report_cannot_be_written_the_exception_is_on_stderr_and_the_exit_code_is_1()
    {
        using var dir = new TempFolder();
        var r = RunWithFault(dir, "report");
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("the crash report could not be written", r.Stderr);
        Assert.Contains("System.InvalidOperationException: test fault on the window's thread", r.Stderr);
        Assert.Empty(Directory.GetFiles(dir.Path, "crash-*"));
        // The save the crash left opens again.
        var next = ProgramRunner.Run(["--data-dir", dir.Path, "--frames", "5"], window: true);
        Assert.True(next.ExitCode == 0, next.Stderr);
    }
}
