/*
 * Drives the saves panel through its buttons and compares the result with the preferences, the
 * scene loads and the files on disk. Most tests start a race with chosen progress, open the panel
 * from the settings and click buttons by name. The last two instead ruin a SQLite file and read
 * the notice made at the next start. Exports, imports and backups of one test share its temporary
 * folder. The stored level counts levels done, so the level shown is one higher: 3 reads as LEVEL
 * 4.
 */
using Redline.GameTests.Services;

namespace Redline.GameTests.Hud;

public sealed class SavesPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files.
    /// </summary>
    readonly TempDataDir dir = new();

    public void Dispose() => dir.Dispose();

    RaceFixture Fixture(long money, int levelsDone) =>
        new(p => { p.SetLong("totalDiamond", money); p.SetInt("currentLevelText", levelsDone); }, dataDir: dir.Path);

    /// <summary>
    /// Inactive objects are searched too, because the panel may be hidden when it is looked up.
    /// </summary>
    static SavesPanel Panel(RaceFixture f) => f.Game.FindObjectOfType<SavesPanel>(includeInactive: true)!;

    /// <summary>
    /// Finds the button by its path under root, and fails if it is missing or refuses the click.
    /// Two frames then run so that the effect is in place before the caller asserts.
    /// </summary>
    static void Click(RaceFixture f, GameObject root, string name)
    {
        var b = root.Transform.Find(name)?.GameObject.GetComponent<Button>();
        Assert.True(b != null, name);
        using (f.Game.Enter()) Assert.True(b.Click(), name + " did not take the click");
        f.Frames(2);
    }

    /// <summary>Opens the saves panel as a player does: settings, then SAVES.</summary>
    static SavesPanel OpenFromSettings(RaceFixture f)
    {
        var ui = f.Get<UIManager>();
        using (f.Game.Enter()) ui.SettingsButton();
        f.Frames(1);
        Click(f, ui.settingsArea!, "Saves");
        var panel = Panel(f);
        Assert.True(panel.panel!.ActiveSelf);
        return panel;
    }

    [Fact]
    public void TheListShowsEachBackupsTimeLevelAndMoney()
    {
        using var f = Fixture(1500, 3);
        f.Frames(2);
        var service = SaveBackupService.Of(f.Game)!;
        using (f.Game.Enter())
        {
            service.Take();
            // A minute passes so the two backups carry different times. The newer one must come
            // first in the list: LEVEL 10 in row 0, LEVEL 4 in row 1.
            f.Clock.Advance(60);
            f.Prefs.SetLong("totalDiamond", 2_500_000);
            f.Prefs.SetInt("currentLevelText", 9);
            service.Take();
        }

        var panel = OpenFromSettings(f);

        // Only active rows count, as the row list may hold unused ones.
        Assert.Equal(2, panel.rows.Count(r => r.Root.ActiveSelf));
        Assert.Contains("LEVEL 10", panel.rows[0].Label.Value);
        Assert.Contains("$2.5M", panel.rows[0].Label.Value);
        Assert.Contains("LEVEL 4", panel.rows[1].Label.Value);
        Assert.Contains("$1.5K", panel.rows[1].Label.Value);
        Assert.Contains(panel.Entries[1].TakenLocal.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture), panel.rows[1].Label.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARestoreHappensOnlyAfterTheConfirmation(bool confirm)
    {
        using var f = Fixture(1500, 3);
        f.Frames(2);
        using (f.Game.Enter()) SaveBackupService.Of(f.Game)!.Take();
        // 1500 less 1000 leaves 500, so the live money differs from the backup and a restore can
        // be told from no restore.
        using (f.Game.Enter()) f.Get<GameManager>().MoneyTransaction(-1000);
        var panel = OpenFromSettings(f);
        // Read after the panel is open, so only a load caused by the restore adds to it.
        int loads = f.Game.Scenes.LoadCount;

        Click(f, panel.rows[0].Root, "Restore");
        Assert.True(panel.confirm!.ActiveSelf);
        Assert.Equal(500, f.Prefs.GetLong("totalDiamond"));

        Click(f, panel.confirm, confirm ? "Yes" : "No");

        // The panel is looked up again because a confirmed restore loads the scene, and the
        // earlier reference may belong to the scene that went.
        Assert.False(Panel(f).confirm!.ActiveSelf);
        Assert.Equal(confirm ? loads + 1 : loads, f.Game.Scenes.LoadCount);
        Assert.Equal(confirm ? 1500 : 500, f.Prefs.GetLong("totalDiamond"));
        // The running game must show the restored money as well as the store.
        Assert.Equal(confirm ? 1500 : 500, f.Get<GameManager>().totalDiamond);
    }

    [Fact]
    public void AnExportedSaveImportsBackAndAnEditedOneIsRefused()
    {
        using var f = Fixture(777, 5);
        f.Frames(2);
        var panel = OpenFromSettings(f);
        Click(f, panel.panel!, "Export");
        string exported = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, SavesPanel.ExportFolder)));
        Assert.Contains(exported, panel.status!.Value);

        string import = Path.Combine(dir.Path, SavesPanel.ImportFileName);
        // The edit changes one digit and leaves the file well formed, so only the checksum can
        // give it away. The searched text must match the exporter's spacing exactly; otherwise
        // nothing is replaced and the import is not refused.
        File.WriteAllText(import, File.ReadAllText(exported).Replace("\"value\": 777", "\"value\": 778", StringComparison.Ordinal));
        Click(f, panel.panel!, "Import");
        Assert.False(panel.confirm!.ActiveSelf);
        Assert.Contains("checksum does not match", panel.status.Value);

        File.Copy(exported, import, overwrite: true);
        // 777 less 700 leaves 77, the amount by which the backup taken before the import is
        // recognised below.
        using (f.Game.Enter()) f.Get<GameManager>().MoneyTransaction(-700);
        Click(f, panel.panel!, "Import");
        Assert.True(panel.confirm.ActiveSelf);
        Assert.Contains("LEVEL 6", panel.confirmText!.Value);
        Click(f, panel.confirm, "Yes");

        Assert.Equal(777, f.Prefs.GetLong("totalDiamond"));
        // A confirmed import first backs up the progress it replaces: the store is back at 777
        // while the backup labelled before-import holds 77.
        Assert.Contains(SaveBackupService.Of(f.Game)!.List(), e => e.File.Label.EndsWith("before-import", StringComparison.Ordinal) && e.Money == 77);
    }

    [Theory]
    [InlineData("bad-byte", "not UTF-8 text")]
    [InlineData("lone-surrogate", "not valid Unicode")]
    [InlineData("folder", "cannot be read")]
    public void An_import_file_that_cannot_be_a_save_shows_the_player_why(string kind, string reason)
    {
        using var f = Fixture(777, 5);
        f.Frames(2);
        var panel = OpenFromSettings(f);
        Click(f, panel.panel!, "Export");
        string exported = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, SavesPanel.ExportFolder)));
        string import = Path.Combine(dir.Path, SavesPanel.ImportFileName);
        var bytes = File.ReadAllBytes(exported);
        switch (kind)
        {
            // In UTF-8 the byte 0xE9 opens a three-byte sequence, so followed by plain JSON text
            // it makes the file undecodable.
            case "bad-byte": File.WriteAllBytes(import, [.. bytes.AsSpan(0, 30), 0xE9, .. bytes.AsSpan(30)]); break;
            // The escape is plain ASCII in the file, so decoding succeeds; the fault is half a
            // surrogate pair, found only once the JSON string is read.
            case "lone-surrogate": File.WriteAllText(import, File.ReadAllText(exported).Replace("\"currentLevelText\"", "\"\\ud800\"", StringComparison.Ordinal)); break;
            // A folder at the import path makes reading itself fail.
            case "folder": Directory.CreateDirectory(import); break;
        }
        Click(f, panel.panel!, "Import");

        Assert.False(panel.confirm!.ActiveSelf);
        Assert.Contains(reason, panel.status!.Value);
        // The reason belongs in the panel's status, and the log must hold no error for it.
        Assert.DoesNotContain(f.Game.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.Equal(777, f.Prefs.GetLong("totalDiamond"));
    }

    [Fact]
    public void With_a_save_that_cannot_be_opened_export_and_import_say_so()
    {
        // This store keeps nothing on disk, yet its values can still be exported; the status then
        // has to carry the warning as well.
        var store = PreferencesStore.NotKept("in use");
        store.SetLong("totalDiamond", 321);
        using var f = new RaceFixture(store: store, dataDir: dir.Path);
        f.Frames(2);
        var panel = OpenFromSettings(f);
        Click(f, panel.panel!, "Export");
        string exported = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, SavesPanel.ExportFolder)));
        Assert.Contains("cannot be opened", panel.status!.Value);

        // The file is a genuine export, so the refusal comes from the store and not from the
        // file's content.
        File.Copy(exported, Path.Combine(dir.Path, SavesPanel.ImportFileName));
        Click(f, panel.panel!, "Import");
        Assert.False(panel.confirm!.ActiveSelf);
        Assert.Equal(SavesPanel.CannotKeepImport, panel.status.Value);
    }

    [Fact]
    public void EscapeClosesTheConfirmationThenThePanel()
    {
        using var f = Fixture(1500, 3);
        f.Frames(2);
        using (f.Game.Enter()) SaveBackupService.Of(f.Game)!.Take();
        var panel = OpenFromSettings(f);
        Click(f, panel.rows[0].Root, "Restore");

        // The first pass finds the confirmation open and closes it, the second finds it closed and
        // closes the panel. Each pass releases the key for a frame so the next Escape is a new
        // press.
        foreach (bool confirmOpen in new[] { true, false })
        {
            Assert.Equal(confirmOpen, panel.confirm!.ActiveSelf);
            f.Game.Input.SetKey(Key.Escape, true);
            f.Frames(1);
            f.Game.Input.SetKey(Key.Escape, false);
            f.Frames(1);
        }
        Assert.False(panel.panel!.ActiveSelf);
        Assert.Equal(1500, f.Prefs.GetLong("totalDiamond"));
    }

    [Fact]
    public void The_backup_offered_after_a_damaged_save_is_the_last_written_not_the_latest_named()
    {
        string db = dir.File("prefs.db");
        var backups = new PreferenceBackups(dir.File(SaveBackupService.FolderName));
        // The store is disposed at the end of this block, before its file is overwritten.
        using (var good = new PreferencesStore(new SqlitePreferencesBackend(db)))
        {
            // An early copy, taken by a run whose clock was years ahead; then the real progress, today.
            good.SetInt("currentLevelText", 1);
            backups.Take(good, "level2", new DateTime(2099, 6, 1, 0, 0, 0, DateTimeKind.Utc));
            good.SetInt("currentLevelText", 6);
            good.SetLong("totalDiamond", 4_200_000);
            backups.Take(good, "level7", DateTime.UtcNow);
        }
        File.WriteAllText(db, "damaged beyond reading, and long enough to be more than a header of a database file at all");
        // SQLite's write-ahead log and shared-memory files go too, so no good data is left beside
        // the damaged database.
        foreach (var side in new[] { "-wal", "-shm" }) File.Delete(db + side);

        var store = new PreferencesStore(new SqlitePreferencesBackend(db));
        using var game = new Game(new GameOptions { Clock = new ManualClock(), Seed = 1, Prefs = store });
        game.Application.DataPath = dir.Path;
        var notices = StartNotices.Of(game);
        using (game.Enter()) SaveBackupService.OfferNewestBackup(game, notices);

        // The backup written last has 6 levels done and reads LEVEL 7. Choosing by the date in the
        // name would pick the 2099 copy, LEVEL 2.
        Assert.Contains("LEVEL 7, $4.2M", notices.Text);
        store.Dispose();
    }

    [Fact]
    public void ASaveSetAsideAtStartIsOfferedItsNewestBackup()
    {
        string db = dir.File("prefs.db");
        using (var good = new PreferencesStore(new SqlitePreferencesBackend(db)))
        {
            good.SetLong("totalDiamond", 4_200_000);
            good.SetInt("currentLevelText", 6);
            good.Flush();
            new PreferenceBackups(dir.File(SaveBackupService.FolderName)).Take(good, "level7", DateTime.UtcNow);
        }
        File.WriteAllText(db, "damaged beyond reading, and long enough to be more than a header of a database file at all");
        foreach (var side in new[] { "-wal", "-shm" }) File.Delete(db + side);

        var store = new PreferencesStore(new SqlitePreferencesBackend(db));
        // Opening the damaged file does not throw: the store reports that it was moved aside, and
        // the offer below follows from that state.
        Assert.Equal(StoreTrouble.MovedAside, store.Trouble);
        using var game = new Game(new GameOptions { Clock = new ManualClock(), Seed = 1, Prefs = store });
        game.Application.DataPath = dir.Path;
        var notices = StartNotices.Of(game);
        using (game.Enter()) SaveBackupService.OfferNewestBackup(game, notices);

        Assert.Contains("A BACKUP CAN BRING IT BACK", notices.Text);
        Assert.Contains("LEVEL 7, $4.2M", notices.Text);
        store.Dispose();
    }
}
