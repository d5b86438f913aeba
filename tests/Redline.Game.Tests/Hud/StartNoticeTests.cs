/*
 * Runs a race scene through RaceFixture and checks the card on which the start screen tells the
 * player about the save. The texts come from three sources: the store handed to the fixture,
 * StartNotices.Post, and a backend that refuses its writes. A test changes the source, advances a
 * few frames so the panel can follow, and then reads the panel through Shown and Text. The last
 * test watches the small notice used during play, because the card is down by then.
 */
namespace Redline.GameTests.Hud;

public class StartNoticeTests
{
    /// <summary>
    /// Looks the panel up anew on each call instead of keeping it, so Shown and Text also work
    /// after Reload. The lookup runs inside Game.Enter.
    /// </summary>
    static StartNoticePanel Panel(RaceFixture f) { using var _ = f.Game.Enter(); return f.Game.FindObjectOfType<StartNoticePanel>()!; }
    static bool Shown(RaceFixture f) => Panel(f).panel!.ActiveInHierarchy;
    static string Text(RaceFixture f) => Panel(f).label!.Value;

    [Fact]
    public void A_save_that_cannot_be_kept_is_told_on_every_start_screen_of_the_launch()
    {
        using var f = new RaceFixture(store: PreferencesStore.NotKept("database is locked"));
        f.Frames(2);
        Assert.True(Shown(f));
        Assert.Contains("NOT BEING SAVED", Text(f));

        f.StartLevel();
        Assert.False(Shown(f), "the notice leaves with the start screen");
        // Reload stays within one fixture, and so within one launch: the store still cannot be
        // kept, which is why the notice has to return.
        f.Reload();
        f.Frames(2);
        Assert.True(Shown(f), "and comes back on the next start screen: nothing of this launch is kept");
    }

    [Fact]
    public void A_save_set_aside_is_told_once()
    {
        using var dir = new Services.TempDataDir();
        string db = Path.Combine(dir.Path, "prefs.db");
        // 500 letters x are no SQLite database, so OpenFile meets a file it cannot read as a save.
        File.WriteAllText(db, new string('x', 500));
        using var f = new RaceFixture(store: SqlitePreferencesBackend.OpenFile(db, new GameLog()));
        f.Frames(2);
        Assert.True(Shown(f));
        Assert.Contains("SET ASIDE", Text(f).ToUpperInvariant());

        // The second start screen of the same launch stays quiet. Setting a file aside happens
        // once, unlike a store that goes on losing what it is given.
        f.StartLevel();
        f.Reload();
        f.Frames(2);
        Assert.False(Shown(f));
    }

    [Fact]
    public void Any_part_of_the_game_can_show_a_text_and_a_healthy_save_shows_nothing()
    {
        using var f = new RaceFixture();
        f.Frames(2);
        Assert.False(Shown(f));

        // The same text is posted twice on purpose: the exact comparison below would fail if the
        // panel showed both copies.
        StartNotices.Of(f.Game).Post("Your save was restored from its backup.");
        StartNotices.Of(f.Game).Post("Your save was restored from its backup.");
        f.Frames(1);
        Assert.True(Shown(f));
        Assert.Equal("Your save was restored from its backup.", Text(f));
    }

    /// <summary>A store on a disk that can be made to refuse writes, as a full disk or a read-only folder does.</summary>
    sealed class RefusingBackend : IPreferencesBackend
    {
        /// <summary>
        /// Accepted changes go to this store in memory; refused ones are dropped and not queued.
        /// </summary>
        readonly MemoryPreferencesBackend inner = new();
        public bool Refuse;
        public int Commits;
        /// <summary>
        /// Changes only inside Commit, so flipping Refuse has no effect until the next write. That
        /// is why the tests make a money transaction after each flip.
        /// </summary>
        public bool WritesFailing { get; private set; }
        public Dictionary<string, PrefValue> LoadAll() => inner.LoadAll();
        public void Commit(IReadOnlyList<PrefChange> changes, bool deleteAllFirst)
        {
            // A refusal throws nothing: the caller learns of it from WritesFailing alone.
            Commits++;
            WritesFailing = Refuse;
            if (!Refuse) inner.Commit(changes, deleteAllFirst);
        }
        public void Dispose() { }
    }

    [Fact]
    public void Writes_that_fail_put_the_notice_up_once_and_writes_that_succeed_take_it_down()
    {
        var disk = new RefusingBackend();
        using var f = new RaceFixture(backend: disk);
        f.Frames(3);
        Assert.False(Shown(f));

        disk.Refuse = true;
        using (f.Game.Enter()) f.Get<GameManager>().MoneyTransaction(10);
        f.Frames(2);
        var notices = StartNotices.Of(f.Game);
        // Remembers the version after the first failure; posting the notice again would move it,
        // even with an unchanged text.
        int version = notices.Version;
        Assert.True(Shown(f));
        Assert.Contains("cannot be written", Text(f));
        // Failing on: the notice is not posted again every frame.
        for (int i = 0; i < 5; i++) { using (f.Game.Enter()) f.Get<GameManager>().MoneyTransaction(1); f.Frames(1); }
        Assert.Equal(version, notices.Version);

        disk.Refuse = false;
        // The write that succeeds is what clears WritesFailing and lets the notice be withdrawn.
        using (f.Game.Enter()) f.Get<GameManager>().MoneyTransaction(1);
        f.Frames(2);
        Assert.False(Shown(f));
        Assert.Equal(0, notices.Count);
    }

    [Fact]
    public void Writes_that_fail_during_play_are_told_by_a_small_notice_once_a_spell()
    {
        var disk = new RefusingBackend();
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1), backend: disk);
        f.StartLevel();
        f.Frames(3);
        var notice = f.Get<UIManager>().notice!;
        int shows = 0;
        bool was = false;
        // Counts the moments at which the notice appears, not the frames it stays up: 100 frames
        // in a row add one. The variable was outlives the call, so a notice still up from the
        // previous Play is not counted twice. The transaction in each frame gives the store
        // something to write.
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                using (f.Game.Enter()) f.Get<GameManager>().MoneyTransaction(1);
                f.Frames(1);
                // The text is compared as well, so another message on the same notice does not
                // count.
                bool up = notice.GameObject.ActiveInHierarchy && notice.Value.Contains("NOT BEING SAVED", StringComparison.Ordinal);
                if (up && !was) shows++;
                was = up;
            }
        }
        Play(60);
        Assert.Equal(0, shows);
        Assert.False(Shown(f), "the start screen's card is not up during play");

        disk.Refuse = true;
        Play(600);   // ten seconds of failing writes: told once
        Assert.Equal(1, shows);

        disk.Refuse = false;
        // These 60 frames of good writes end the first spell; without them the next failures would
        // belong to it and shows would stay at 1.
        Play(60);
        disk.Refuse = true;
        Play(120);   // a new spell of failures is told again
        Assert.Equal(2, shows);
    }
}
