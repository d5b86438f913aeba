/*
 * Starts the real program on a virtual screen with a fault named in an environment variable, then
 * checks what it leaves: exit code, printed text and files in the data folder. Run launches the
 * program and RunWithFault wraps it with a frame count meant never to be reached. Two tests start
 * the program again on the same folder, so the order of runs within them matters: a later start is
 * judged by what the crash left behind.
 */
using Redline.Desktop.Tests.Support;

namespace Redline.Desktop.Tests.Smoke;

/// <summary>The real program meeting a deliberate fault (the test hook's environment variable).</summary>
public class CrashTests
{
    /// <summary>Runs the program on a private X server to its end: its exit code and what it printed.</summary>
    static (int ExitCode, string Stderr) Run(TempFolder dir, string? fault, int frames = 120)
    {
        using var screen = VirtualScreen.Start();
        var env = new Dictionary<string, string>();
        // With a null fault the variable is not added, which is how the tests make an ordinary
        // follow-up start through the same helper.
        if (fault != null) env[TestFault.Variable] = fault;
        using var game = screen.Launch(["--data-dir", dir.Path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)], env);
        Assert.True(game.WaitForExit(120) != null, "the program did not end:\n" + game.Output);
        return (game.ExitCode, game.Output);
    }

    /// <summary>Runs to the fault: the program is given frames enough that only the fault ends it.</summary>
    static (int ExitCode, string Stderr) RunWithFault(TempFolder dir, string fault) => Run(dir, fault, frames: 1_000_000);

    [VirtualScreenFact]
    public void A_fault_on_the_games_thread_writes_a_report_exits_1_and_the_next_start_says_so_once()
    {
        using var dir = new TempFolder();
        var r = RunWithFault(dir, "game");

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        // Assert.Single fails on none or several reports and returns the one path, which the later
        // checks look for in the printed text and in the next start's log.
        string report = Assert.Single(Directory.GetFiles(dir.Path, "crash-*.txt"));
        Assert.Contains("A crash report was written to " + report, r.Stderr);
        string text = File.ReadAllText(report);
        Assert.Contains("version: " + GameVersion.Full, text);
        // The newline pins the whole thread name, so a longer name beginning with Game would not
        // match.
        Assert.Contains("thread: Game\n", text);
        Assert.Matches(@"graphics: .+OpenGL \d", text);
        Assert.Contains("caused by System.FormatException: the cause the test fault carries", text);
        Assert.Contains("Redline " + GameVersion.Full + " on ", text); // the log's first line, among its last lines

        var next = Run(dir, null, frames: 5);
        Assert.True(next.ExitCode == 0, next.Stderr);
        Assert.Contains("crash report is " + report, File.ReadAllText(dir.File("redline.log")));
        // This third start shows the notice is given once. The check reads the whole log, so it
        // also needs the second start's lines to be gone from it.
        var again = Run(dir, null, frames: 5);
        Assert.True(again.ExitCode == 0, again.Stderr);
        Assert.DoesNotContain("crash report is", File.ReadAllText(dir.File("redline.log")));
    }

    [VirtualScreenFact]
    public void A_fault_on_a_thread_of_its_own_is_reported_too()
    {
        using var dir = new TempFolder();
        var r = RunWithFault(dir, "thread");
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("thread: Test fault\n", File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "crash-*.txt"))));
    }

    [VirtualScreenFact]
    public void When_the_report_cannot_be_written_the_exception_is_on_stderr_and_the_exit_code_is_1()
    {
        using var dir = new TempFolder();
        var r = RunWithFault(dir, "report");
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("the crash report could not be written", r.Stderr);
        Assert.Contains("System.InvalidOperationException: test fault on the window's thread", r.Stderr);
        // The pattern has no extension, so a partly written report under another ending would fail
        // here too.
        Assert.Empty(Directory.GetFiles(dir.Path, "crash-*"));
        // The save the crash left opens again.
        var next = Run(dir, null, frames: 5);
        Assert.True(next.ExitCode == 0, next.Stderr);
    }
}
