/*
 * Puts an obstacle in a data folder, runs the program without a window, and checks its exit code,
 * its two output streams and the files left behind. Obstacles are folders where files belong,
 * links to devices, a pipe, a lock already held and damaged text. Most tests go through Headless,
 * which adds the shared arguments; those needing other arguments call ProgramRunner directly.
 * Trouble with the log, save or settings must still end in exit code 0, while a lock that cannot
 * be had must refuse the run.
 */
using Redline.Desktop.Tests.Support;

namespace Redline.Desktop.Tests.Smoke;

/// <summary>The real program on data folders that are in the way, in use or full: it plays, says why, and quits cleanly.</summary>
public class FaultyFolderTests
{
    /// <summary>
    /// Seconds are formatted with the invariant culture, so 0.5 is never passed as "0,5". The extra
    /// options go after the shared ones.
    /// </summary>
    static ProgramRunner.Result Headless(string dataDir, double seconds = 3, params string[] more) =>
        ProgramRunner.Run(["--headless", "--simulate", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir, .. more], window: false, timeoutSeconds: 120);

    [Fact]
    public void A_log_that_cannot_be_opened_is_no_reason_not_to_play()
    {
        using var dir = new TempFolder();
        // A folder under the log's name makes opening it as a file fail even for an administrator,
        // which permission bits would not.
        Directory.CreateDirectory(dir.File(DataFolder.LogFileName));
        var r = Headless(dir.Path);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("logging to standard error", r.Stderr);
        Assert.True(File.Exists(dir.File(DataFolder.PreferencesFileName)), "the save is still written");
    }

    [Fact]
    public void A_full_disk_under_the_log_does_not_end_the_program_with_an_error()
    {
        if (!File.Exists("/dev/full")) return; // no device that is always full here
        using var dir = new TempFolder();
        // /dev/full opens normally and fails on writing with "no space left", so this reaches the
        // write path, where the folder in the test above stops the log at opening.
        File.CreateSymbolicLink(dir.File(DataFolder.LogFileName), "/dev/full");
        var r = Headless(dir.Path);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.DoesNotContain("Unhandled exception", r.Stderr);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_with_a_clear_message()
    {
        using var dir = new TempFolder();
        // The test itself holds the lock, and the using declaration keeps it until the method
        // ends, so it is still held while the program runs.
        using var running = InstanceLock.TryAcquire(dir.Path, out _);
        var r = Headless(dir.Path);

        Assert.Equal(GameSession.InUseExitCode, r.ExitCode);
        Assert.Contains("already running", r.Stderr);
        Assert.Contains("one game per save", r.Stderr);
        Assert.False(File.Exists(dir.File(DataFolder.PreferencesFileName)), "the refused game never touched the save");
    }

    [Fact]
    public void A_lock_that_cannot_be_taken_refuses_the_game_with_the_reason()
    {
        using var dir = new TempFolder();
        // A folder where the lock file goes: no game can hold it, so none may write the save.
        Directory.CreateDirectory(dir.File(DataFolder.LockFileName));
        var r = Headless(dir.Path);

        Assert.True(r.ExitCode == GameSession.InUseExitCode, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("cannot be locked", r.Stderr);
        Assert.Contains("is a folder", r.Stderr);
        Assert.False(File.Exists(dir.File(DataFolder.PreferencesFileName)), "the refused game never touched the save");

        // Importing must meet the same lock. none.json is not created here, so expecting the lock
        // message also shows that the lock is reported rather than the missing file.
        var import = ProgramRunner.Run(["--data-dir", dir.Path, "--import-save", dir.File("none.json")], window: false, timeoutSeconds: 60);
        Assert.Equal(2, import.ExitCode);
        Assert.Contains("cannot be locked", import.Stderr);
    }

    /// <summary>
    /// The first case has a whole line before the torn one, so the cut must stop after its newline.
    /// The second has no newline at all, so the cut must go back to the start of the file.
    /// </summary>
    [Theory]
    [InlineData("{\"time\":\"2026-12-24T01:00:00Z\",\"service\":\"publisher\",\"name\":\"earlier\",\"params\":{}}\n{\"time\":\"2026-12-24T01:0")]
    [InlineData("{\"time\":\"2026-12-24T01:0")]
    public void An_event_line_a_full_disk_cut_short_is_cut_off_at_the_next_start(string before)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("events.jsonl"), before);
        var r = Headless(dir.Path, 2, "--autoplay", "--seed", "7");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");

        var lines = File.ReadAllLines(dir.File("events.jsonl"));
        // The first case begins with one whole line, so more than one line means that this run
        // added its own.
        Assert.True(lines.Length > 1, "the run recorded events");
        // Parse throws on malformed JSON, so a torn piece left in place, or joined to the next
        // event, fails the test.
        foreach (var line in lines) using (System.Text.Json.JsonDocument.Parse(line)) { }
        // The whole line before the torn one is kept as it was.
        if (before.Contains('\n')) Assert.Contains("\"name\":\"earlier\"", lines[0]);
    }

    [Fact]
    public void A_save_that_cannot_be_opened_is_said_on_the_terminal()
    {
        using var dir = new TempFolder();
        // A folder where the database file belongs keeps the store from opening; the game must
        // then play on and exit with 0.
        Directory.CreateDirectory(dir.File(DataFolder.PreferencesFileName));
        var r = Headless(dir.Path);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("kept in memory only", r.Stderr);
    }

    [Fact]
    public void A_normal_run_keeps_developer_lines_in_the_log_and_off_the_terminal()
    {
        using var dir = new TempFolder();
        var r = Headless(dir.Path, 60, "--autoplay", "--seed", "7");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        string log = File.ReadAllText(dir.File(DataFolder.LogFileName));
        // Each text must first be found in the log; otherwise its absence from the terminal would
        // prove nothing.
        foreach (var line in (string[])["Engine spawned", "eklendi"])
        {
            Assert.Contains(line, log);
            Assert.DoesNotContain(line, r.Stdout + r.Stderr);
        }
        Assert.Contains("simulate:", r.Stdout);
    }

    [Fact]
    public void A_remote_settings_path_naming_a_folder_says_so()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("settings"));
        var r = Headless(dir.Path, 1, "--remote-config", dir.File("settings"));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("is a folder", r.Stderr);
    }

    [Theory]
    [InlineData("publisher.json", "bad-byte")]
    [InlineData("publisher.json", "fifo")]
    [InlineData("publisher.json", "zero")]
    [InlineData("remote-config.json", "fifo")]
    [InlineData("remote-config.json", "zero")]
    public void Nothing_in_a_settings_file_stops_the_game_from_starting(string name, string kind)
    {
        using var dir = new TempFolder();
        string path = dir.File(name);
        // Each kind defeats a simple read differently. The byte 0xE9 followed by a quote is not
        // valid UTF-8, a pipe with no writer blocks whoever opens it for reading, and /dev/zero
        // never reaches an end.
        switch (kind)
        {
            // One Latin-1 accented letter in a text value.
            case "bad-byte": File.WriteAllBytes(path, [.. "{ \"GameID\": \"caf"u8, 0xE9, .. "\" }"u8]); break;
            case "fifo":
                // Where the pipe or device is not available the case returns early and counts as
                // passed.
                if (OperatingSystem.IsWindows()) return;
                using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
                break;
            case "zero":
                if (!File.Exists("/dev/zero")) return;
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
        // The time limit matters here: a read that blocks or never ends shows up as a run that
        // does not finish.
        var r = ProgramRunner.Run(["--headless", "--simulate", "2", "--data-dir", dir.Path], window: false, timeoutSeconds: 60);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var said = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Exactly one line may name the file, so both silence and a repeated warning fail.
        Assert.Single(said, l => l.Contains(name, StringComparison.Ordinal));
        Assert.DoesNotContain(said, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void A_headless_run_without_a_data_folder_plays_in_a_fresh_temporary_one()
    {
        var r = ProgramRunner.Run(["--headless", "--simulate", "2"], window: false, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        // The dot stops at the line's end, so the group holds the rest of that line; Trim removes
        // a trailing carriage return.
        var m = System.Text.RegularExpressions.Regex.Match(r.Stdout, "headless: data in (.+)");
        Assert.True(m.Success, r.Stdout);
        string used = m.Groups[1].Value.Trim();
        // No TempFolder owns this directory, so the test deletes it itself, even when an assertion
        // fails.
        try
        {
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), used);
            Assert.True(File.Exists(Path.Combine(used, DataFolder.PreferencesFileName)));
        }
        finally { Directory.Delete(used, recursive: true); }
    }
}
