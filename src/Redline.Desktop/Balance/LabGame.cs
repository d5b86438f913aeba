using Redline.Runtime;

namespace Redline.Desktop.Balance;

/// <summary>What one finished game of a study leaves: its samples, milestones and how its log went.</summary>
public sealed record GameResult(GameSpec Spec, IReadOnlyList<PacingSample> Samples, IReadOnlyList<double?> Milestones, int Exceptions, int Errors, IReadOnlyList<string> FirstErrors);

/// <summary>
/// One headless game of a study: the whole game with its bot, on a save in memory (no file is read or
/// written, so no player's save is ever touched) and a clock that moves with its frames. It can be run in
/// slices on any thread; each slice runs with this game current on that thread.
/// </summary>
public sealed class LabGame : IDisposable
{
    const int FramesPerSecond = 60;
    const int MaxErrorsKept = 10;

    readonly Game game;
    readonly PacingProbe probe;
    readonly long frames;
    readonly List<PacingSample> samples;
    readonly List<string> firstErrors = new();
    long frame;

    public GameSpec Spec { get; }
    public long Frame => frame;
    public long Frames => frames;
    public bool Done => frame >= frames;

    public LabGame(GameSpec spec, StartSave? save, long frames)
    {
        Spec = spec;
        this.frames = frames;
        samples = new List<PacingSample>((int)(frames / (FramesPerSecond * BalanceSetup.SampleSeconds)) + 2);
        var prefs = PreferencesStore.InMemory();
        var clock = new ManualClock();
        if (save != null)
        {
            prefs.ReplaceAll(save.Values);
            prefs.Flush();
            // The player comes back the moment they left: an hour of play from that save, with no time away paid for.
            var left = Timestamps.Read(prefs, SaveKeys.UnbiasedTimer.Name, default);
            if (left != default) clock = new ManualClock(left);
        }
        var log = new GameLog { ToConsole = false, Record = false };
        log.LineWritten += line =>
        {
            if (line.StartsWith("ERROR", StringComparison.Ordinal) && firstErrors.Count < MaxErrorsKept) firstErrors.Add(line);
        };
        game = new Game(new GameOptions { Clock = clock, Seed = spec.Seed, Log = log, Prefs = prefs });
        using (game.Enter())
        {
            // No data folder: no event log, no backups, no settings read from disk; the study's settings are set here.
            RedlineContent.Install(game, dataDir: null, remoteConfigPath: null);
            var config = RemoteConfig.GetInstance();
            config.variables.Clear();
            foreach (var kv in spec.Settings.Values) config.variables[kv.Key] = kv.Value;
            probe = new PacingProbe(game);
            game.Animation.SimulateParticles = false;
            // The store lives in memory: writing it out every frame would only copy it.
            game.PrefsFlushIntervalSeconds = 1;
            AutoPlayer.Attach(game, spec.Profile, spec.Seed);
            game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        }
        // What the start save has already reached counts as reached at 0.
        probe.Check();
        Sample();
    }

    /// <summary>Runs up to <paramref name="count"/> more frames, sampling on the way.</summary>
    public void Run(long count)
    {
        long end = Math.Min(frames, frame + count);
        using var _ = game.Enter();
        while (frame < end)
        {
            game.Step(PacingProbe.FrameSeconds);
            frame++;
            bool second = frame % FramesPerSecond == 0;
            if (second) probe.Check();
            // A run whose length is not a whole number of samples still ends with one.
            if (frame % (FramesPerSecond * BalanceSetup.SampleSeconds) == 0 || frame == frames)
            {
                if (!second) probe.Check();
                Sample();
            }
        }
    }

    void Sample() => samples.Add(probe.Sample((int)(frame / FramesPerSecond)));

    public GameResult Result()
    {
        var reached = new double?[PacingProbe.Milestones];
        for (int i = 0; i < reached.Length; i++) reached[i] = probe.Reached((Milestone)i);
        return new GameResult(Spec, samples, reached, game.Log.ExceptionCount, game.Log.ErrorCount, firstErrors.ToArray());
    }

    public void Dispose()
    {
        using (game.Enter()) game.Quit();
        game.Dispose();
    }
}
