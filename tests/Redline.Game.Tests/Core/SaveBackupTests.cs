/*
 * Exercises the save backups through a running game: when one is taken (before a reset, on a win,
 * after enough play time, before a restore), how many are kept, and what a restore does. Each test
 * seeds a RaceFixture whose data folder is a temporary directory, acts inside Game.Enter(), then
 * reads the result from the service's list and the preferences. Restores are given two frames to
 * take effect before the game is inspected.
 */
using Redline.GameTests.Services;

namespace Redline.GameTests.Core;

public sealed class SaveBackupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with a folder of its
    /// own and no backups from another.
    /// </summary>
    readonly TempDataDir dir = new();

    public void Dispose() => dir.Dispose();

    RaceFixture Fixture(Action<PreferencesStore>? seed = null, Action<RemoteConfig>? remote = null) => new(seed, remote, dataDir: dir.Path);

    static SaveBackupService Service(RaceFixture f) => SaveBackupService.Of(f.Game)!;

    [Fact]
    public void ASaveThatPointsPastTheLevelsIsBackedUpBeforeItIsErased()
    {
        // Level index 7 lies past the last level, which triggers the reset. The saved counter is
        // one below the level shown, so 11 gives level 12 in the label and the entry.
        using var f = Fixture(p => { p.SetInt("currentLevel", 7); p.SetInt("currentLevelText", 11); p.SetLong("totalDiamond", 5_000_000_000L); });
        f.Frames(1);

        Assert.Equal(0L, f.Prefs.GetLong("totalDiamond"));
        var entry = Assert.Single(Service(f).List());
        Assert.Equal("level12-before-reset", entry.File.Label);
        Assert.Equal(12, entry.Level);
        Assert.Equal(5_000_000_000L, entry.Money);
        Assert.True(entry.Readable);
    }

    [Fact]
    public void EveryWinTakesABackupOfTheLevelReached()
    {
        using var f = Fixture(p => { p.SetInt("currentLevelText", 2); p.SetLong("totalDiamond", 777); });
        f.StartLevel();
        // The saved counter 2 means level 3 is being played; winning it reaches level 4, which is
        // the level the backup must carry.
        using (f.Game.Enter()) f.Get<LevelManager>().LevelCompleted();

        var entry = Assert.Single(Service(f).List());
        Assert.Equal("level4", entry.File.Label);
        Assert.Equal(4, entry.Level);
        Assert.Equal(777, entry.Money);
    }

    [Fact]
    public void AnHourOfPlayTakesOneBackup()
    {
        using var f = Fixture();
        var s = Service(f);
        using (f.Game.Enter())
        {
            s.AddPlayTime(SaveBackupService.PlaySecondsPerBackup - 1);
            Assert.Empty(s.List());
            // Neither value may touch the sum, which is one second short here. Adding NaN would
            // keep it from ever reaching the limit, and adding -5 would leave it 5 seconds short
            // after the last call.
            s.AddPlayTime(double.NaN);
            s.AddPlayTime(-5);
            s.AddPlayTime(1);
        }
        Assert.Single(s.List());
    }

    [Fact]
    public void TheRemoteSettingDecidesHowManyAreKept()
    {
        using var f = Fixture(remote: rc => rc.variables[RemoteKeys.SaveBackupsKept.Name] = "2");
        using (f.Game.Enter())
            for (int i = 0; i < 4; i++)
            {
                // Moves the clock so that the four backups carry different times.
                f.Clock.Advance(1);
                Service(f).Take();
            }
        Assert.Equal(2, Service(f).List().Count);
    }

    [Fact]
    public void RestoringABackupBringsItsSaveBackIntoTheRunningGame()
    {
        using var f = Fixture(p => { p.SetLong("totalDiamond", 9_000_000_000L); p.SetInt("currentLevelText", 5); p.SetInt("currentLevel", 1); });
        f.Frames(2);
        var s = Service(f);
        BackupFile backup;
        using (f.Game.Enter()) backup = s.Take()!;
        // These go straight into the store after the backup. The restore must undo the first two
        // and drop "stray", which the backup lacks, so it has to replace the whole store and not
        // merge into it.
        f.Prefs.SetLong("totalDiamond", 3);
        f.Prefs.SetInt("currentLevelText", 0);
        f.Prefs.SetInt("stray", 1);

        string? error;
        using (f.Game.Enter()) error = s.Restore(backup);
        f.Frames(2);

        Assert.Null(error);
        Assert.Equal(9_000_000_000L, f.Prefs.GetLong("totalDiamond"));
        Assert.Equal(9_000_000_000L, f.Get<GameManager>().totalDiamond);
        Assert.Equal(6, f.Get<LevelManager>().currentLevelText);
        Assert.False(f.Prefs.HasKey("stray"));
        // What was replaced is kept too.
        var before = Assert.Single(s.List(), e => e.File.Label.EndsWith("before-restore", StringComparison.Ordinal));
        Assert.Equal(3, before.Money);
    }

    [Fact]
    public void ABackupThatCannotBeReadChangesNothing()
    {
        using var f = Fixture(p => p.SetLong("totalDiamond", 42));
        f.Frames(1);
        var s = Service(f);
        Directory.CreateDirectory(s.Backups.Folder);
        // The name has the form of a real backup, so the file is listed, but its content is no
        // database; the entry must appear as unreadable.
        string path = Path.Combine(s.Backups.Folder, "save-20261224T011500000Z-level9.db");
        File.WriteAllText(path, "garbage");
        var entry = Assert.Single(s.List());
        Assert.False(entry.Readable);
        // An unchanged count afterwards shows that the refused restore did not reload the scene
        // either.
        int loads = f.Game.Scenes.LoadCount;

        string? error;
        using (f.Game.Enter()) error = s.Restore(entry.File);
        f.Frames(2);

        Assert.NotNull(error);
        Assert.Equal(loads, f.Game.Scenes.LoadCount);
        Assert.Equal(42, f.Prefs.GetLong("totalDiamond"));
    }
}
