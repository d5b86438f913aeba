/*
 * Exercises PreferenceBackups, which copies a PreferencesStore into labelled, time-stamped files,
 * and the store's ReplaceAll. Most tests take copies with made-up times, then look at them through
 * List and Read, so naming, order, pruning and content are checked together. Files planted by hand
 * stand for unfinished, damaged or unrelated ones. Each test gets its own temporary folder, and
 * log collects messages from the backups and the SQLite backend.
 */
namespace Redline.Runtime.Tests.Prefs;

public sealed class PreferenceBackupsTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly List<string> log = new();
    static readonly DateTime T0 = new(2026, 12, 24, 1, 15, 0, DateTimeKind.Utc);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each call builds a new object over the same folder, so a test can look at existing copies
    /// through a fresh instance.
    /// </summary>
    PreferenceBackups Backups(int keep = 10) => new(folder.File("backups"), log.Add) { Keep = keep };

    /// <summary>
    /// Values that a careless copy would change: a long beyond 32 bits, a negative zero, a NaN, and
    /// text with non-ASCII characters and an embedded NUL.
    /// </summary>
    static void Fill(PreferencesStore s)
    {
        s.SetLong("totalDiamond", 5_000_000_000L);
        s.SetFloat("totalGem", -0f);
        s.SetFloat("nan", float.NaN);
        s.SetString("PistonSaveMatrix", "[[1,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]");
        s.SetString("text", "关卡 \0 end");
        s.SetInt("currentLevelText", 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABackupHoldsEveryValueBitForBitIncludingPendingWrites(bool onDisk)
    {
        using var store = onDisk ? new PreferencesStore(new SqlitePreferencesBackend(folder.File("prefs.db"), log.Add)) : PreferencesStore.InMemory();
        Fill(store);
        // Flushing here puts the filled values on disk and leaves only "pending" unflushed, so the
        // disk row covers both kinds at once.
        if (onDisk) store.Flush();
        store.SetInt("pending", 9); // not flushed yet: the copy still has it

        var taken = Backups().Take(store, "Level 5", T0);

        Assert.NotNull(taken);
        var values = PreferenceBackups.Read(taken, out string? error);
        Assert.Null(error);
        // Both sides are sorted by key because the comparison is by sequence and the order of
        // enumeration is not what is being tested.
        Assert.Equal(store.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => (kv.Key, Bits(kv.Value))),
                     values!.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => (kv.Key, Bits(kv.Value))));
        // The label comes back in the form used in the file name: "Level 5" becomes "level-5".
        Assert.Equal("level-5", taken.Label);
        Assert.Equal(T0, taken.TimeUtc);
        // One self-contained file: no log or index beside it, nothing unfinished.
        Assert.Equal([Path.GetFileName(taken.Path)], Directory.GetFiles(Backups().Folder).Select(Path.GetFileName));
        Assert.Empty(log);
    }

    /// <summary>
    /// Floats are compared by their bits, since == calls -0f and 0f equal and would hide a lost
    /// sign.
    /// </summary>
    static (PrefKind, int, int, string?) Bits(PrefValue v) => (v.Kind, v.Int, BitConverter.SingleToInt32Bits(v.Float), v.Text);

    [Fact]
    public void OnlyTheNewestAreKeptAndUnfinishedCopiesAreSweptAway()
    {
        var store = PreferencesStore.InMemory();
        var backups = Backups(keep: 3);
        Directory.CreateDirectory(backups.Folder);
        // Has the shape of a backup name plus the unfinished suffix. Taking backups must remove it
        // and its journal, yet leave notes.txt, which matches no backup name.
        string leftover = Path.Combine(backups.Folder, "save-20261201T000000000Z-level1.db.partial");
        File.WriteAllText(leftover, "cut short");
        File.WriteAllText(leftover + "-journal", "cut short");
        File.WriteAllText(Path.Combine(backups.Folder, "notes.txt"), "the player's own file");

        for (int i = 0; i < 5; i++)
        {
            store.SetInt("n", i);
            Assert.NotNull(backups.Take(store, "level" + i, T0.AddMinutes(i)));
        }

        var list = backups.List();
        // Five copies with room for three: level0 and level1 are pruned, and the list runs newest
        // first.
        Assert.Equal(["level4", "level3", "level2"], list.Select(b => b.Label));
        // Reading "n" shows that each label still belongs to the content stored when it was taken.
        Assert.Equal([4, 3, 2], list.Select(b => PreferenceBackups.Read(b, out _)!["n"].Int));
        Assert.False(File.Exists(leftover));
        Assert.False(File.Exists(leftover + "-journal"));
        Assert.True(File.Exists(Path.Combine(backups.Folder, "notes.txt")));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void The_copy_just_written_is_kept_whatever_times_the_others_are_named_with(int keep)
    {
        var store = PreferencesStore.InMemory();
        var ahead = Backups(keep);
        // A run whose clock was far ahead (a headless run, a clock set back since) named its copies in 2099.
        for (int i = 0; i < keep; i++) { store.SetInt("n", 100 + i); Assert.NotNull(ahead.Take(store, "level9", new DateTime(2099, 1, 1, 0, 0, i, DateTimeKind.Utc))); }

        // These copies carry 2026 times, so ordering by name alone would put each behind the 2099
        // ones and prune it first.
        var backups = Backups(keep);
        // Two more copies than are kept. With keep 3, n runs from 0 to 4 and 4, 3, 2 remain; with
        // keep 1, n runs from 0 to 2 and only 2 remains.
        for (int i = 0; i < keep + 2; i++)
        {
            store.SetInt("n", i);
            var b = backups.Take(store, "level" + i, T0.AddMinutes(i));
            Assert.NotNull(b);
            Assert.True(File.Exists(b.Path), "the copy just taken is gone");
            // Checked after every copy, because the one just written must head the list even while
            // future-named files are still there.
            Assert.Equal(b.Path, backups.List()[0].Path);
        }
        // The newest by write order stay, the future-named ones went first.
        Assert.Equal(Enumerable.Range(2, keep).Reverse().Select(i => i), backups.List().Select(b => PreferenceBackups.Read(b, out _)!["n"].Int));
    }

    [Fact]
    public void Copies_taken_before_a_replace_are_kept_apart_from_the_rolling_count()
    {
        var store = PreferencesStore.InMemory();
        var backups = Backups(keep: 2);
        store.SetInt("n", -1);
        var beforeImport = backups.Take(store, "level3-before-import", T0);
        var beforeReset = backups.Take(store, "level3-before-reset", T0.AddSeconds(1));
        for (int i = 0; i < 5; i++) { store.SetInt("n", i); backups.Take(store, "level" + i, T0.AddMinutes(i)); }

        var list = backups.List();
        // Four files remain with keep at 2, since labels ending in a before- part are counted
        // separately from the rolling ones. The list still merges both groups, newest first.
        Assert.Equal(["level4", "level3", "level3-before-reset", "level3-before-import"], list.Select(b => b.Label));
        Assert.True(File.Exists(beforeImport!.Path) && File.Exists(beforeReset!.Path));

        // They roll among themselves: a third before-copy pushes out the oldest of them only.
        backups.Take(store, "level5-before-restore", T0.AddHours(1));
        Assert.Equal(["level5-before-restore", "level4", "level3", "level3-before-reset"], backups.List().Select(b => b.Label));
    }

    [Fact]
    public void TwoBackupsInOneMillisecondBothSurvive()
    {
        var store = PreferencesStore.InMemory();
        var backups = Backups();
        var a = backups.Take(store, "x", T0);
        // Same label and same time, so the name needs something further to differ, or the second
        // copy would overwrite the first.
        var b = backups.Take(store, "x", T0);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotEqual(a.Path, b.Path);
        Assert.Equal(2, backups.List().Count);
        // Times tie here, so the order must come from the sequence of writing.
        Assert.Equal(b.Path, backups.List()[0].Path);
    }

    [Theory]
    [InlineData("")]                               // empty file
    [InlineData("SQLite format 3")]                // too short
    [InlineData("not a database at all, just some text that is long enough to pass for a header of a file, surely")]
    public void ADamagedBackupReadsAsAnErrorAndIsLeftAlone(string content)
    {
        var backups = Backups();
        Directory.CreateDirectory(backups.Folder);
        string path = Path.Combine(backups.Folder, "save-20261224T011500000Z-level2.db");
        File.WriteAllText(path, content);

        // List still shows the file, as its name is valid; the damage only appears when Read opens
        // it.
        var listed = Assert.Single(backups.List());
        Assert.Null(PreferenceBackups.Read(listed, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Theory]
    [InlineData("save-20261224T011500123Z-level3.db", true, "level3")]
    [InlineData("save-20261224T011500123Z-level3-before-import.42.db", true, "level3-before-import")]
    [InlineData("save-20261224T011500123Z-level3.4x.db", false, "")]
    [InlineData("save-20261224T011500123Z-level3..4.db", false, "")]
    [InlineData("save-20261224T011500123Z-.db", true, "")]
    [InlineData("save-20261224T011500123Z-level3.db.partial", false, "")]
    [InlineData("save-20261324T011500123Z-level3.db", false, "")]   // month 13
    [InlineData("save-20261224T0115-level3.db", false, "")]
    [InlineData("prefs.db", false, "")]
    public void BackupNamesAreReadStrictly(string name, bool ok, string label)
    {
        // A number between label and extension is accepted and left out of the label, so
        // "level3-before-import.42" gives "level3-before-import". A non-numeric tail or a doubled
        // dot is refused, while an empty label is allowed.
        Assert.Equal(ok, PreferenceBackups.TryParseName(name, out var time, out string l));
        if (!ok) return;
        Assert.Equal(label, l);
        Assert.Equal(new DateTime(2026, 12, 24, 1, 15, 0, 123, DateTimeKind.Utc), time);
    }

    [Fact]
    public void ReplacingEverythingIsOneWriteThatSurvivesReopening()
    {
        string path = folder.File("prefs.db");
        var backend = new MemoryPreferencesBackend();
        var store = new PreferencesStore(backend);
        store.SetInt("old", 1);
        store.SetInt("kept", 2);
        store.Flush();
        // Counted after the flush, so the difference below belongs to ReplaceAll alone.
        int commits = backend.Commits;

        store.ReplaceAll(new Dictionary<string, PrefValue> { ["kept"] = PrefValue.OfInt(3), ["new"] = PrefValue.OfString("n") });

        // No Flush is called in between: ReplaceAll commits by itself, and exactly once, so no
        // state between the old and new values is ever stored.
        Assert.Equal(commits + 1, backend.Commits);
        var reopened = new PreferencesStore(backend);
        Assert.Equal(["kept", "new"], reopened.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(3, reopened.GetInt("kept"));
        Assert.Equal("n", reopened.GetString("new"));

        // The inner block disposes the first store before the file is opened again, so the second
        // store's keys come from disk. "old" was flushed there first, which proves that replacing
        // removes stored keys too.
        using (var disk = new PreferencesStore(new SqlitePreferencesBackend(path, log.Add)))
        {
            disk.SetInt("old", 1);
            disk.Flush();
            disk.ReplaceAll(reopened.Values.ToDictionary());
        }
        using var again = new PreferencesStore(new SqlitePreferencesBackend(path, log.Add));
        Assert.Equal(["kept", "new"], again.Keys.Order(StringComparer.Ordinal));
    }
}
