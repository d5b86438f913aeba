/*
 * Checks the export and import of a save between data folders, together with the backup that an
 * import leaves behind. Tests prepare a store with WriteSave, run the command and look at the
 * result through Reopen. Some call SaveCommands inside the test process through Run, and others
 * start the real program to see its exit code and output. A store is closed before a command uses
 * its folder, so the command opens what was really saved.
 */
using Redline.Desktop.Tests.Support;
using Redline.Runtime;

namespace Redline.Desktop.Tests.Host;

public class SaveCommandsTests
{
    /// <summary>
    /// Parses and runs a command inside the test process, with string writers in place of the
    /// console. Arguments that do not parse fail the test with the parser's message, so tests of
    /// bad arguments call HostOptions.Parse themselves.
    /// </summary>
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = HostOptions.Parse(args, out string? error);
        Assert.True(o != null, error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        int code = SaveCommands.Run(o, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Disposes the store before returning, so a command can open the same file straight after.
    /// </summary>
    static void WriteSave(string dataDir, Action<PreferencesStore> write)
    {
        using var store = new PreferencesStore(new SqlitePreferencesBackend(Path.Combine(dataDir, DataFolder.PreferencesFileName)));
        write(store);
    }

    /// <summary>
    /// The caller owns the store and has to dispose it.
    /// </summary>
    static PreferencesStore Reopen(string dataDir) =>
        new(new SqlitePreferencesBackend(Path.Combine(dataDir, DataFolder.PreferencesFileName)));

    [Fact]
    public void A_save_moves_to_another_data_folder_and_the_replaced_one_is_kept()
    {
        using var from = new TempFolder();
        using var to = new TempFolder();
        // Six billion does not fit in an int, so the move has to keep both halves of the long.
        WriteSave(from.Path, s => { s.SetLong("totalDiamond", 6_000_000_000L); s.SetInt("currentLevelText", 8); s.SetFloat("totalGem", 3.25f); });
        WriteSave(to.Path, s => s.SetLong("totalDiamond", 5));
        string file = from.File("out/my-save.json");

        var export = Run("--data-dir", from.Path, "--export-save", file);
        Assert.Equal((0, ""), (export.Code, export.Err));
        // Three values make four keys, because the long is saved as a low and a high half.
        Assert.Contains("Exported 4 saved keys", export.Out);

        var import = Run("--data-dir", to.Path, "--import-save", file);
        Assert.Equal((0, ""), (import.Code, import.Err));
        using (var moved = Reopen(to.Path))
        {
            Assert.Equal(6_000_000_000L, moved.GetLong("totalDiamond"));
            Assert.Equal(8, moved.GetInt("currentLevelText"));
            Assert.Equal(3.25f, moved.GetFloat("totalGem"));
        }
        var kept = Assert.Single(new PreferenceBackups(Path.Combine(to.Path, "backups")).List());
        // The replaced save held no level, and its copy is labelled level 1.
        Assert.Equal("level1-before-import", kept.Label);
        Assert.Equal(5, SaveBackupService.MoneyOf(PreferenceBackups.Read(kept, out _)!));
    }

    [Theory]
    [InlineData("tamper", "checksum does not match")]
    [InlineData("missing", "there is no file")]
    [InlineData("garbage", "not a save export")]
    public void A_refused_import_exits_2_with_the_reason_and_changes_nothing(string how, string reason)
    {
        using var dir = new TempFolder();
        WriteSave(dir.Path, s => s.SetLong("totalDiamond", 77));
        string file = dir.File("save.json");
        Assert.Equal(0, Run("--data-dir", dir.Path, "--export-save", file).Code);
        // Changes the value but leaves the checksum as exported. The search text includes the
        // space after the colon, so if the export's layout changed, nothing would be replaced and
        // the import would succeed, failing the test.
        if (how == "tamper") File.WriteAllText(file, File.ReadAllText(file).Replace("\"value\": 77", "\"value\": 99999", StringComparison.Ordinal));
        if (how == "missing") File.Delete(file);
        if (how == "garbage") File.WriteAllText(file, "this is not json");

        var r = Run("--data-dir", dir.Path, "--import-save", file);

        Assert.Equal(2, r.Code);
        Assert.Contains(reason, r.Err);
        Assert.Contains("Nothing was changed.", r.Err);
        using var after = Reopen(dir.Path);
        Assert.Equal(77, after.GetLong("totalDiamond"));
        Assert.Empty(new PreferenceBackups(Path.Combine(dir.Path, "backups")).List());
    }

    [Fact]
    public void A_save_is_not_moved_while_a_game_runs_on_its_folder()
    {
        using var dir = new TempFolder();
        WriteSave(dir.Path, s => s.SetLong("totalDiamond", 77));
        string file = dir.File("save.json");
        Assert.Equal(0, Run("--data-dir", dir.Path, "--export-save", file).Code);
        // Stands in for a running game by holding the folder's lock until the test ends. The
        // export comes first, so the import is the only command run under the lock.
        using var running = InstanceLock.TryAcquire(dir.Path, out _);
        Assert.True(running is { Held: true });

        var r = Run("--data-dir", dir.Path, "--import-save", file);

        Assert.Equal(2, r.Code);
        Assert.Contains("a game is running on", r.Err);
    }

    [Theory]
    [InlineData("--export-save and --import-save take only --data-dir beside them", "--export-save", "a.json", "--autoplay")]
    [InlineData("--export-save and --import-save cannot run together", "--export-save", "a.json", "--import-save", "b.json")]
    [InlineData("--import-save needs a value", "--import-save")]
    public void Moving_a_save_runs_alone(string reason, params string[] args)
    {
        // A refused command line gives null options and the reason, so nothing is run here.
        Assert.Null(HostOptions.Parse(args, out string? error));
        Assert.Equal(reason, error);
    }

    [Theory]
    [InlineData("--export-save")]
    [InlineData("--import-save")]
    public void A_save_that_cannot_be_opened_is_neither_exported_nor_replaced(string command)
    {
        using var dir = new TempFolder();
        using var other = new TempFolder();
        WriteSave(other.Path, s => s.SetLong("totalDiamond", 5));
        string file = other.File("save.json");
        Assert.Equal(0, Run("--data-dir", other.Path, "--export-save", file).Code);
        // With the earlier export removed, a file found at this path afterwards can only have been
        // written by the command under test.
        if (command == "--export-save") File.Delete(file);
        // A folder where the store file should be: no store can be opened there, by anyone.
        Directory.CreateDirectory(dir.File(DataFolder.PreferencesFileName));

        var r = ProgramRunner.Run(["--data-dir", dir.Path, command, file], window: false, timeoutSeconds: 60);

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("cannot be opened", r.Stderr);
        Assert.DoesNotContain("Exported", r.Stdout);
        Assert.DoesNotContain("Imported", r.Stdout);
        if (command == "--export-save") Assert.False(File.Exists(file), "an export of nothing was written");
    }

    [Fact]
    public void An_import_that_cannot_be_written_says_so_and_the_save_stays()
    {
        using var dir = new TempFolder();
        WriteSave(dir.Path, s => s.SetLong("totalDiamond", 77));
        using var from = new TempFolder();
        WriteSave(from.Path, s => s.SetLong("totalDiamond", 5_000));
        string file = from.File("save.json");
        Assert.Equal(0, Run("--data-dir", from.Path, "--export-save", file).Code);
        // The block ends before the store is reopened below, so the check of the saved value does
        // not run under the read-only hold.
        using (var ro = ReadOnlyFile.Make(dir.File(DataFolder.PreferencesFileName)))
        {
            if (ro == null) return; // no way to make a file read-only here
            var r = ProgramRunner.Run(["--data-dir", dir.Path, "--import-save", file], window: false, timeoutSeconds: 60);

            Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
            Assert.Contains("could not be written", r.Stderr);
            Assert.DoesNotContain("Imported", r.Stdout);
        }
        using var after = Reopen(dir.Path);
        Assert.Equal(77, after.GetLong("totalDiamond"));
    }

    [Fact]
    public void The_copy_kept_before_an_import_exists_even_beside_backups_named_in_the_future()
    {
        using var dir = new TempFolder();
        WriteSave(dir.Path, s => s.SetLong("totalDiamond", 77));
        // A full folder of copies from a run whose clock ran years ahead.
        using (var s = Reopen(dir.Path))
        {
            var ahead = new PreferenceBackups(Path.Combine(dir.Path, SaveBackupService.FolderName)) { Keep = SaveBackupService.DefaultKeep };
            // The copies are a minute apart, so each has its own time, and they fill the folder to
            // its limit. A copy taken now is older than all of them by date, so clearing out the
            // oldest would remove the very copy the import has just made.
            for (int i = 0; i < SaveBackupService.DefaultKeep; i++) Assert.NotNull(ahead.Take(s, "level9", new DateTime(2099, 1, 1, 0, i, 0, DateTimeKind.Utc)));
        }
        using var from = new TempFolder();
        WriteSave(from.Path, s => s.SetLong("totalDiamond", 5_000));
        string file = from.File("save.json");
        Assert.Equal(0, Run("--data-dir", from.Path, "--export-save", file).Code);

        var r = ProgramRunner.Run(["--data-dir", dir.Path, "--import-save", file], window: false, timeoutSeconds: 60);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        // With Multiline, $ matches before a line feed only, so on Windows the group can end in a
        // carriage return, which the Trim below removes.
        var m = System.Text.RegularExpressions.Regex.Match(r.Stdout, "the previous save is kept as (.+)$", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(m.Success, r.Stdout);
        string kept = m.Groups[1].Value.Trim();
        Assert.True(File.Exists(kept), "the named copy does not exist: " + kept);
        // 77 is the replaced save's money; 5000 would mean that the copy was taken after the
        // import.
        Assert.Equal(77, SaveBackupService.MoneyOf(SqlitePreferencesBackend.ReadFile(kept, out _)!));
    }

    [Fact]
    public void The_program_exits_2_on_a_refused_import()
    {
        using var dir = new TempFolder();
        // Valid JSON with none of an export's content, unlike the garbage case above, which is not
        // JSON at all.
        File.WriteAllText(dir.File("bad.json"), "{}");
        var r = ProgramRunner.Run(["--data-dir", dir.Path, "--import-save", dir.File("bad.json")], window: false, timeoutSeconds: 60);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("The save was not imported: the file is not a save export", r.Stderr);
    }
}
