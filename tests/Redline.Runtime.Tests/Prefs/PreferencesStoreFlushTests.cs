/*
 * Checks when a PreferencesStore sends changes to its backend and what each commit contains. The
 * first tests drive the store directly and inspect the commits or the value read back; the later
 * ones let a Game flush through Frame and Quit, or be abandoned, and count commits in a
 * MemoryPreferencesBackend. Changes gather in the store until a flush, which hands them over as
 * one unit.
 */
namespace Redline.Runtime.Tests.Prefs;

public class PreferencesStoreFlushTests
{
    /// <summary>Remembers every commit it is given, as a copy.</summary>
    sealed class RecordingBackend : IPreferencesBackend
    {
        public readonly List<(PrefChange[] Changes, bool DeleteAllFirst)> Commits = new();
        /// <summary>
        /// Starting values let a test delete a key that exists and set one to the value it already
        /// has.
        /// </summary>
        public Dictionary<string, PrefValue> LoadAll() => new(StringComparer.Ordinal) { ["old"] = PrefValue.OfInt(1), ["keep"] = PrefValue.OfInt(2) };
        /// <summary>
        /// Copies the list so that a recorded commit stays as it was even if the caller reuses its
        /// list.
        /// </summary>
        public void Commit(IReadOnlyList<PrefChange> changes, bool deleteAllFirst) => Commits.Add((changes.ToArray(), deleteAllFirst));
        public void Dispose() { }
    }

    [Fact]
    public void FlushCommitsEveryDirtyKeyInOneUnitAndNothingWhenClean()
    {
        var backend = new RecordingBackend();
        var store = new PreferencesStore(backend);
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        store.SetFloat("f", 0.5f);
        store.SetString("s", "x");
        store.DeleteKey("old");
        store.SetInt("keep", 2); // unchanged: not dirty
        store.DeleteKey("never-there");

        store.Flush();
        // The first flush left nothing dirty, so this one must not reach the backend.
        store.Flush();

        // Seven calls leave four changes: "a" appears once with its last value 2, "old" as a null
        // value meaning delete, while "keep" and "never-there" changed nothing.
        var (changes, deleteAllFirst) = Assert.Single(backend.Commits);
        Assert.False(deleteAllFirst);
        Assert.Equal(
            new[] { new PrefChange("a", PrefValue.OfInt(2)), new PrefChange("f", PrefValue.OfFloat(0.5f)), new PrefChange("old", null), new PrefChange("s", PrefValue.OfString("x")) },
            changes.OrderBy(c => c.Key, StringComparer.Ordinal));
    }

    [Fact]
    public void DeleteAllAndLaterWritesGoOutTogether()
    {
        var backend = new RecordingBackend();
        var store = new PreferencesStore(backend);
        store.SetInt("a", 5);
        store.DeleteAll();
        store.SetInt("b", 7);

        store.Flush();

        var (changes, deleteAllFirst) = Assert.Single(backend.Commits);
        Assert.True(deleteAllFirst);
        // "a" was set before DeleteAll, so it is dropped; only "b", written afterwards, follows
        // the deletion.
        Assert.Equal(new[] { new PrefChange("b", PrefValue.OfInt(7)) }, changes);
        Assert.Equal(new[] { "b" }, store.Keys);
    }

    [Fact]
    public void NegativeZeroReplacesZero()
    {
        var backend = new RecordingBackend();
        var store = new PreferencesStore(backend);
        store.SetFloat("f", 0f);
        store.Flush();
        store.SetFloat("f", -0f);
        store.Flush();

        Assert.Equal(2, backend.Commits.Count);
        // The default of 1f differs from both zeros, so a missing key could not pass for a stored
        // one.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(store.GetFloat("f", 1f)));
    }

    [Fact]
    public void TheGameCommitsOncePerFrameThatChangedSomething()
    {
        var memory = new MemoryPreferencesBackend();
        using var game = new Game(new GameOptions { Prefs = new PreferencesStore(memory) });

        game.Prefs.SetInt("x", 1);
        game.Prefs.SetString("y", "one");
        game.Frame(1f / 60f);
        game.Frame(1f / 60f);
        game.Prefs.SetInt("x", 2);
        game.Frame(1f / 60f);

        // Three frames but two commits: the middle frame changed nothing, and the first carried
        // both "x" and "y".
        Assert.Equal(2, memory.Commits);
        var saved = memory.LoadAll();
        Assert.Equal(PrefValue.OfInt(2), saved["x"]);
        Assert.Equal(PrefValue.OfString("one"), saved["y"]);
    }

    [Fact]
    public void AFlushIntervalBatchesFastFramesAndQuitStillWrites()
    {
        var memory = new MemoryPreferencesBackend();
        using var game = new Game(new GameOptions { Prefs = new PreferencesStore(memory) });
        game.PrefsFlushIntervalSeconds = 3600;   // far longer than this test runs

        game.Prefs.SetInt("x", 1);
        game.Frame(1f / 60f);                      // the first write is due at once
        // These 49 writes fall inside the interval and stay pending, so the backend still holds 1
        // until Quit writes 50.
        for (int i = 2; i <= 50; i++) { game.Prefs.SetInt("x", i); game.Frame(1f / 60f); }
        Assert.Equal(1, memory.Commits);
        Assert.Equal(PrefValue.OfInt(1), memory.LoadAll()["x"]);

        game.Quit();
        Assert.Equal(2, memory.Commits);
        Assert.Equal(PrefValue.OfInt(50), memory.LoadAll()["x"]);
    }

    [Fact]
    public void AnAbandonedStoreKeepsTheLastWholeFrameAndDropsWhatTheBrokenOneChanged()
    {
        var memory = new MemoryPreferencesBackend();
        var game = new Game(new GameOptions { Prefs = new PreferencesStore(memory) });
        game.Prefs.SetInt("money", 10);
        game.Frame(1f / 60f);
        // A frame that set one half of a change and then crashed.
        game.Prefs.SetInt("money", 5);
        game.Prefs.DeleteAll();

        // Must come before Dispose: it discards the pending 5 and the DeleteAll, so closing the
        // game adds no commit and the 10 from the finished frame stays.
        game.Prefs.Abandon();
        game.Dispose();

        Assert.Equal(1, memory.Commits);
        Assert.Equal(PrefValue.OfInt(10), memory.LoadAll()["money"]);
    }
}
