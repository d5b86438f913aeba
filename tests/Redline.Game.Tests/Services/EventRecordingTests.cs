/*
 * Checks how analytics calls become records in memory and lines in a log file. The static service
 * classes act on the game entered on the current thread, and the GameServices installed in it pass
 * each call to a recorder. EventRecordingTests looks at those records and at what happens without
 * services. EventLogFileTests follows them into events.jsonl, which a background writer fills, so
 * tests flush or wait before reading it. It also covers settings, rotation, disposal and a log
 * that cannot be written.
 */
using System.Text.Json;

namespace Redline.GameTests.Services;

// The test namespace sits under Redline.Game, which would otherwise hide the runtime\'s Game.
using Game = Redline.Runtime.Game;

public class EventRecordingTests
{
    /// <summary>
    /// Each row holds a label, the call, and the service, name and level expected in the record; a
    /// null level means that the record carries none. The calls are delegates because they must run
    /// after the test has entered its game. Progression takes its level as text, so "12" is
    /// recorded as 12, while the attribution count 45 becomes part of the name.
    /// </summary>
    public static TheoryData<string, Action, string, string, int?> Calls => new()
    {
        { "publisher event", () => Ombrel.Event("booster_used", 4, Params.New().Set("booster", "nitro")), AnalyticsServiceNames.Publisher, "booster_used", 4 },
        { "publisher event without params", () => Ombrel.Event("chest_shown", 2), AnalyticsServiceNames.Publisher, "chest_shown", 2 },
        { "level started", () => Ombrel.LevelStarted(7), AnalyticsServiceNames.Publisher, "level_started", 7 },
        { "level completed", () => Ombrel.LevelCompleted(7), AnalyticsServiceNames.Publisher, "level_completed", 7 },
        { "level failed", () => Ombrel.LevelFailed(7), AnalyticsServiceNames.Publisher, "level_failed", 7 },
        { "settings view", Ombrel.ShowSettingsView, AnalyticsServiceNames.Publisher, "show_settings_view", null },
        { "progression", () => ProgressionAnalytics.AddProgressionEvent(ProgressionStatus.Complete, "12"), AnalyticsServiceNames.Progression, "progression", 12 },
        { "progression ad", () => ProgressionAnalytics.AddAdEvent(AdEventAction.RewardReceived, AdEventType.RewardedVideo, AdImpressionFeed.MediationName, "nitro"), AnalyticsServiceNames.Progression, "ad", null },
        { "progression resource", () => ProgressionAnalytics.AddResourceEvent(ResourceFlow.Sink, "diamond", 2.5f, "gear", "buy"), AnalyticsServiceNames.Progression, "resource", null },
        { "app event", () => AppAnalytics.LogEvent("time_spent_15"), AnalyticsServiceNames.App, "time_spent_15", null },
        { "app event with integer", () => AppAnalytics.LogEvent("watch_rewarded", new AnalyticsParameter("source", "nitro"), new AnalyticsParameter("amount", 3L)), AnalyticsServiceNames.App, "watch_rewarded", null },
        { "social app event", () => SocialAnalytics.LogAppEvent("level_completed_20"), AnalyticsServiceNames.Social, "level_completed_20", null },
        { "social activate", SocialAnalytics.ActivateApp, AnalyticsServiceNames.Social, "activate_app", null },
        { "attribution", () => Attribution.TrackAddPistonMilestone(45), AnalyticsServiceNames.Attribution, "add_piston_45", null },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void EveryCallIsRecordedOnceWithItsServiceNameAndLevel(string what, Action call, string service, string name, int? level)
    {
        var g = new Game();
        using var entered = g.Enter();
        var s = GameServices.InstallForTests(g);
        call();
        var all = s.Recorder.Records;
        // Checked before the fields are read, so a missing or doubled record fails with the row's
        // label and everything that was recorded.
        Assert.True(all.Count == 1, what + ": " + string.Join("; ", all));
        Assert.Equal(service, all[0].Service);
        Assert.Equal(name, all[0].Name);
        Assert.Equal(level, all[0].Level);
    }

    /// <summary>
    /// The amounts are picked to expose narrowing: -5,000,000,000 does not fit in 32 bits, and
    /// long.MaxValue would not survive a trip through a double.
    /// </summary>
    [Fact]
    public void ATransactionKeepsItsSixtyFourBitAmounts()
    {
        var g = new Game();
        using var entered = g.Enter();
        var s = GameServices.InstallForTests(g);
        Ombrel.Transaction("money", 3, -5_000_000_000L, long.MaxValue, "offline_income");
        var r = s.Recorder.Last(AnalyticsServiceNames.Publisher, "transaction")!;
        Assert.Equal("money", r.Text("type"));
        Assert.Equal(-5_000_000_000L, r.Integer("amount"));
        Assert.Equal(long.MaxValue, r.Integer("finalAmount"));
        Assert.Equal("offline_income", r.Text("source"));
        Assert.Equal(3, r.Level);
    }

    /// <summary>
    /// Params is mutable and the caller still holds it after sending. The record must keep "a"
    /// although the same object says "b" afterwards.
    /// </summary>
    [Fact]
    public void ParamsAreCopiedWhenTheEventIsSent()
    {
        var g = new Game();
        using var entered = g.Enter();
        var s = GameServices.InstallForTests(g);
        var p = Params.New().Set("source", "a");
        Ombrel.Event("rw_ad_started", 1, p);
        p.Set("source", "b");
        Assert.Equal("a", s.Recorder.Last(AnalyticsServiceNames.Publisher)!.Text("source"));
    }

    /// <summary>
    /// Nothing is installed in this game, so each call has to return quietly. Queries answer null
    /// or false, and the empty log shows that the missing services are not reported either.
    /// </summary>
    [Fact]
    public void WithoutServicesCallsDoNothingAndQueriesAnswerDefaults()
    {
        var g = new Game();
        using var entered = g.Enter();
        Ombrel.Event("x", 1);
        Ombrel.Transaction("money", 1, 1, 1, "s");
        Ombrel.ShowSettingsView();
        AppAnalytics.LogEvent("x");
        SocialAnalytics.LogAppEvent("x");
        ProgressionAnalytics.AddProgressionEvent(ProgressionStatus.Start, "1");
        Attribution.TrackEvent("abc123");
        Haptics.Play(HapticTypes.Success);
        Assert.Null(OmbrelCore.Instance);
        Assert.False(SocialAnalytics.IsInitialized);
        Assert.False(Haptics.Enabled);
        Assert.Null(Attribution.TokenForAddPistonCount(13));
        Assert.Empty(g.Log.Lines);
    }

    /// <summary>
    /// OmbrelCore.Instance follows the client's state, not the installation: null before Start, the
    /// installed publisher's client while it runs, and null again after Stop. Callers must
    /// therefore expect null even in a game that has services.
    /// </summary>
    [Fact]
    public void OmbrelCoreIsPresentOnlyWhileTheClientRuns()
    {
        var g = new Game();
        using var entered = g.Enter();
        var s = GameServices.InstallForTests(g, publisherRunning: false);
        Assert.Null(OmbrelCore.Instance);
        s.Publisher.Start();
        Assert.Same(s.Publisher, OmbrelCore.Instance!.Client);
        s.Publisher.Stop();
        Assert.Null(OmbrelCore.Instance);
    }

    /// <summary>
    /// The call only raises SettingsViewRequested; showing a panel is up to the subscriber. The
    /// handler has run by the time the call returns, so the count can be checked at once.
    /// </summary>
    [Fact]
    public void ShowSettingsViewAsksTheGameForItsPrivacyPanel()
    {
        var g = new Game();
        using var entered = g.Enter();
        var s = GameServices.InstallForTests(g);
        int asked = 0;
        s.Publisher.SettingsViewRequested += () => asked++;
        Ombrel.ShowSettingsView();
        Assert.Equal(1, asked);
    }

    /// <summary>
    /// The entered game belongs to the thread, so the same static call reaches a different recorder
    /// on each. An event that strayed would show up as a wrong count or as a second name.
    /// </summary>
    [Fact]
    public void TwoGamesInParallelKeepTheirOwnRecords()
    {
        var results = new string[2][];
        var counts = new int[2];
        var barrier = new Barrier(2);
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            // A copy for the closure: the loop variable is shared by both lambdas and would have
            // moved on by the time they read it.
            int id = t;
            threads[t] = new Thread(() =>
            {
                var g = new Game();
                using var entered = g.Enter();
                var s = GameServices.InstallForTests(g);
                // Lets both threads begin sending together, so that their calls really overlap.
                barrier.SignalAndWait();
                for (int i = 0; i < 200; i++) Ombrel.Event("g" + id, i);
                // Neither thread reads its records until both have finished sending, so a late
                // stray event would still be seen.
                barrier.SignalAndWait();
                results[id] = s.Recorder.Records.Select(r => r.Name).Distinct().ToArray();
                counts[id] = s.Recorder.Count(AnalyticsServiceNames.Publisher);
            });
            threads[t].Start();
        }
        foreach (var th in threads) th.Join();
        Assert.Equal([200, 200], counts);
        Assert.Equal(["g0"], results[0]);
        Assert.Equal(["g1"], results[1]);
    }
}

/// <summary>
/// Each test writes to its own temporary folder, so logs and settings files do not mix between
/// tests.
/// </summary>
public class EventLogFileTests
{
    /// <summary>
    /// A distinctive value, so that a plain text search finds it wherever it might be written.
    /// </summary>
    const string Secret = "s3cr3t-value-that-must-not-leak";

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and only the doubled ones insert a
    /// value.
    /// </summary>
    static string PublisherJson => $$"""
        { "GameID": "game-id-xyz", "GameSecret": "{{Secret}}", "MediationAppKey": "appkey-777",
          "AttributionTokens": ["tk0001", "tk0002", "tk0003", "tk0004", "tk0005"] }
        """;

    /// <summary>
    /// One event of each kind goes through the real installation with a settings file full of
    /// secrets, then the raw text is searched before the lines are parsed. Order matters: docs[0]
    /// to docs[4] match the five calls as they were made.
    /// </summary>
    [Fact]
    public void EachCallBecomesOneJsonLineWithoutAnySecret()
    {
        using var dir = new TempDataDir();
        dir.Write("publisher.json", PublisherJson);
        var g = new Game(new GameOptions { Clock = new ManualClock() });
        using var entered = g.Enter();
        // The variable lookup answers null for every name, so the machine's own environment cannot
        // replace the values in the file.
        var s = GameServices.Install(g, dir.Path, null, static _ => null);
        // Proves that the secret was loaded; otherwise the searches below would pass without
        // testing anything.
        Assert.Equal(Secret, s.Settings.GameSecret);

        Ombrel.Event("upgrade", 5, Params.New().Set("buttonType", "speed").Set("level", "3"));
        Ombrel.Transaction("diamond", 5, 10, 1234567890123L, "gear_add");
        // The call is given a token, but the file must show the milestone's name, add_piston_109,
        // in its place.
        Attribution.TrackEvent(Attribution.TokenForAddPistonCount(109)!);
        // JSON has no number for NaN, so the value is written as null and the line still parses.
        AppAnalytics.LogEvent("ad_impression", new AnalyticsParameter("value", double.NaN));
        ProgressionAnalytics.AddResourceEvent(ResourceFlow.Source, "diamond", 1.25f, "reward", "chest");
        // The writer works in the background; without this the file might be read before the lines
        // are in it.
        s.Flush();

        string text = File.ReadAllText(dir.File("events.jsonl"));
        foreach (var secret in new[] { Secret, "game-id-xyz", "appkey-777", "tk0001", "tk0002", "tk0003", "tk0004", "tk0005" })
            Assert.DoesNotContain(secret, text);
        Assert.DoesNotContain(Secret, string.Join("\n", g.Log.Lines));
        Assert.DoesNotContain(Secret, s.Settings.ToString());

        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal("publisher", docs[0].GetProperty("service").GetString());
        Assert.Equal("upgrade", docs[0].GetProperty("name").GetString());
        Assert.Equal(5, docs[0].GetProperty("level").GetInt32());
        Assert.Equal("speed", docs[0].GetProperty("params").GetProperty("buttonType").GetString());
        // A new ManualClock starts at the same instant as the game's, which has not moved, so the
        // time must come from the game clock and not from the system.
        Assert.Equal(new DateTimeOffset(new ManualClock().Now), docs[0].GetProperty("time").GetDateTimeOffset());
        Assert.Equal(1234567890123L, docs[1].GetProperty("params").GetProperty("finalAmount").GetInt64());
        Assert.Equal("add_piston_109", docs[2].GetProperty("name").GetString());
        // A record without a level leaves the property out instead of writing null.
        Assert.False(docs[2].TryGetProperty("level", out _));
        Assert.Equal(JsonValueKind.Null, docs[3].GetProperty("params").GetProperty("value").ValueKind);
        Assert.Equal(1.25, docs[4].GetProperty("params").GetProperty("amount").GetDouble());
    }

    /// <summary>
    /// Variables win one setting at a time: the secret and tokens come from the environment, while
    /// GameID, which has no variable here, still comes from the file. The token list is split at
    /// commas, and 109 pistons pick the fourth, a4. A count that is no milestone, such as 14, gives
    /// null.
    /// </summary>
    [Fact]
    public void EnvironmentVariablesOverrideTheSettingsFile()
    {
        using var dir = new TempDataDir();
        dir.Write("publisher.json", PublisherJson);
        var env = new Dictionary<string, string> { [PublisherSettings.GameSecretVariable] = "from-env", [PublisherSettings.AttributionTokensVariable] = "a1,a2,a3,a4,a5" };
        var s = PublisherSettings.Load(dir.Path, k => env.GetValueOrDefault(k));
        Assert.Equal("from-env", s.GameSecret);
        Assert.Equal("game-id-xyz", s.GameID);
        Assert.Equal("a4", s.TokenForAddPistonCount(109));
        Assert.Null(s.TokenForAddPistonCount(14));
    }

    /// <summary>
    /// The padding alone is 20 * 40 = 800 characters, more than the 600 bytes allowed, so the log
    /// has to move at least once. Both files must stay within the limit, which means the move
    /// happens before a line would cross it.
    /// </summary>
    [Fact]
    public void TheLogMovesToTheOlderFileWhenItOutgrowsItsLimit()
    {
        using var dir = new TempDataDir();
        var g = new Game();
        using var entered = g.Enter();
        var file = new EventLogFile(dir.Path) { MaxBytes = 600 };
        var channel = new EventChannel(g, new EventRecorder(), file);
        for (int i = 0; i < 20; i++)
        {
            channel.Record("publisher", "e" + i, i, [new AnalyticsParameter("pad", new string('x', 40))]);
            // Each line is written by itself, so the size is checked between lines and not once
            // for a large batch.
            file.Flush();
        }
        var current = File.ReadAllLines(dir.File("events.jsonl"));
        var older = File.ReadAllLines(dir.File("events.1.jsonl"));
        Assert.True(new FileInfo(dir.File("events.jsonl")).Length <= 600);
        Assert.True(new FileInfo(dir.File("events.1.jsonl")).Length <= 600);
        // The newest lines survive, in order, and the current file continues where the older one stopped.
        var names = older.Concat(current).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToArray();
        // The first surviving number is left open, because lines from before an earlier move may
        // be gone. From there on each number is one higher than the last, across the border
        // between the files too.
        Assert.Equal("e19", names[^1]);
        for (int i = 1; i < names.Length; i++)
            Assert.Equal(int.Parse(names[i - 1]![1..]) + 1, int.Parse(names[i]![1..]));
    }

    /// <summary>
    /// The channel is given its game directly, so nothing has to be entered. The order of the names
    /// shows that the queue is first in, first out.
    /// </summary>
    [Fact]
    public void LinesReachTheFileWithoutAFlushInTheOrderTheyCame()
    {
        using var dir = new TempDataDir();
        var g = new Game();
        var file = new EventLogFile(dir.Path);
        var channel = new EventChannel(g, new EventRecorder(), file);
        for (int i = 0; i < 50; i++) channel.Record("publisher", "e" + i, i, []);
        // The writer thread writes on its own: wait for it (no flush), within a generous bound.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (file.LinesWritten < 50 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        // Repeats the loop's condition, since the loop also ends when the ten seconds run out.
        Assert.Equal(50, file.LinesWritten);
        var names = File.ReadAllLines(dir.File("events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "e" + i), names);
        // Once the file is disposed, recording through the channel must still not throw, and the
        // line is dropped.
        file.Dispose();
        channel.Record("publisher", "after", 1, []);
        Assert.Equal(50, File.ReadAllLines(dir.File("events.jsonl")).Length);
    }

    /// <summary>
    /// A folder with the log's name makes every attempt to open the file fail. The recorder still
    /// counts all three events, since it does not depend on the file. Two flushes bring two
    /// attempts, yet the game's log gets a single message, so a lasting failure does not flood it.
    /// </summary>
    [Fact]
    public void AnUnwritableLogNeverReachesTheGame()
    {
        using var dir = new TempDataDir();
        Directory.CreateDirectory(dir.File("events.jsonl")); // a folder where the file should be
        var g = new Game();
        using var entered = g.Enter();
        var file = new EventLogFile(dir.Path);
        var recorder = new EventRecorder();
        var channel = new EventChannel(g, recorder, file);
        channel.Record("publisher", "a", 1, []);
        file.Flush();
        channel.Record("publisher", "b", 1, []);
        file.Flush();
        channel.Record("publisher", "c", 1, []);
        Assert.Equal(3, recorder.Count("publisher"));
        Assert.True(file.FailedBatches >= 1);
        Assert.Single(g.Log.Lines, l => l.Contains("Event log could not be written"));
    }
}
