using System.Diagnostics;

namespace Redline.Desktop.Balance;

/// <summary>How far a run has come, read by the progress display while the workers run.</summary>
public sealed class LabProgress
{
    long framesDone;
    int gamesDone, gamesAlive;
    public required int Games { get; init; }
    public required long FramesTotal { get; init; }
    public long FramesDone => Interlocked.Read(ref framesDone);
    public int GamesDone => Volatile.Read(ref gamesDone);
    public int GamesAlive => Volatile.Read(ref gamesAlive);
    /// <summary>Most games that were alive at one moment, and the largest working set seen (bytes).</summary>
    public int PeakAlive { get; private set; }
    public long PeakWorkingSet { get; private set; }
    internal void AddFrames(long n) => Interlocked.Add(ref framesDone, n);
    internal void GameDone() => Interlocked.Increment(ref gamesDone);
    internal void Alive(int delta)
    {
        int now = Interlocked.Add(ref gamesAlive, delta);
        lock (this) if (now > PeakAlive) PeakAlive = now;
    }
    /// <summary>Notes the working set now; called by whoever watches the run.</summary>
    public void Watch()
    {
        long ws = Environment.WorkingSet;
        lock (this) if (ws > PeakWorkingSet) PeakWorkingSet = ws;
    }
}

/// <summary>
/// Runs the games of a study side by side on <c>jobs</c> threads of one process. The games are cut into
/// slices of ten game seconds; a free thread takes the live game that is furthest behind, so all of them
/// finish close together and no thread idles at the end. At most a window of games is alive at once
/// (their memory); while games are still waiting to start, the furthest ahead goes first, so games finish
/// one by one and make room. Each game's result depends only on its own seed, settings and profile, never
/// on which thread ran which slice.
/// </summary>
public sealed class LabRunner
{
    const long SliceFrames = 600;

    readonly BalanceSetup setup;
    readonly IReadOnlyList<GameSpec> specs;
    readonly int jobs, window;
    readonly GameResult?[] results;
    readonly LabGame?[] live;
    readonly bool[] busy;
    int nextToStart;
    Exception? failure;

    public LabProgress Progress { get; }

    public LabRunner(BalanceSetup setup, IReadOnlyList<GameSpec> specs, int jobs)
    {
        this.setup = setup;
        this.specs = specs;
        this.jobs = Math.Max(1, Math.Min(jobs, specs.Count));
        // Enough games alive to keep every thread busy to the end, few enough to keep memory in bounds.
        window = Math.Min(specs.Count, Math.Max(64, 4 * this.jobs));
        results = new GameResult?[specs.Count];
        live = new LabGame?[specs.Count];
        busy = new bool[specs.Count];
        Progress = new LabProgress { Games = specs.Count, FramesTotal = setup.FramesPerGame * specs.Count };
    }

    /// <summary>Most games alive at once.</summary>
    public int Window => window;

    Action? betweenSlices;

    /// <summary>Runs every game; the results are in the order of the specs. <paramref name="between"/> runs on a worker after each slice.</summary>
    public IReadOnlyList<GameResult> Run(Action? between = null)
    {
        betweenSlices = between;
        var threads = new Thread[jobs];
        for (int t = 0; t < jobs; t++)
        {
            threads[t] = new Thread(Work) { IsBackground = true, Name = "balance-" + t };
            threads[t].Start();
        }
        foreach (var t in threads) t.Join();
        if (failure != null) throw new InvalidOperationException("a balance game failed: " + failure.Message, failure);
        return results!;
    }

    void Work()
    {
        try
        {
            while (true)
            {
                int pick = Pick(out bool start);
                if (pick < 0) return;
                LabGame game;
                if (start)
                {
                    game = new LabGame(specs[pick], setup.FromSave, setup.FramesPerGame);
                    Progress.Alive(1);
                    lock (gate) { live[pick] = game; liveList.Add(pick); starting--; }
                }
                else game = live[pick]!;
                long before = game.Frame;
                game.Run(SliceFrames);
                Progress.AddFrames(game.Frame - before);
                betweenSlices?.Invoke();
                if (game.Done)
                {
                    results[pick] = game.Result();
                    game.Dispose();
                    Progress.Alive(-1);
                    Progress.GameDone();
                    lock (gate) { live[pick] = null; liveList.Remove(pick); Monitor.PulseAll(gate); }
                }
                else lock (gate) { busy[pick] = false; Monitor.PulseAll(gate); }
            }
        }
        catch (Exception e)
        {
            lock (gate) { failure ??= e; nextToStart = specs.Count; Monitor.PulseAll(gate); }
        }
    }

    readonly object gate = new();
    readonly List<int> liveList = new();
    int starting;

    /// <summary>The game this thread runs next (-1 when nothing is left); <paramref name="start"/> when it must be built first.</summary>
    int Pick(out bool start)
    {
        lock (gate)
        {
            while (true)
            {
                start = false;
                if (failure != null) return -1;
                bool waiting = nextToStart < specs.Count;
                if (waiting && liveList.Count + starting < window)
                {
                    start = true;
                    int s = nextToStart++;
                    busy[s] = true;
                    starting++;
                    return s;
                }
                int best = -1;
                long bestFrame = 0;
                foreach (int i in liveList)
                {
                    if (busy[i]) continue;
                    long f = live[i]!.Frame;
                    // Furthest behind first once all have started; furthest ahead first while some still wait for room.
                    if (best < 0 || (waiting ? f > bestFrame : f < bestFrame)) { best = i; bestFrame = f; }
                }
                if (best >= 0) { busy[best] = true; return best; }
                if (liveList.Count == 0 && starting == 0 && !waiting) return -1;
                // Every live game is on another thread: wait until one comes back.
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>Runs one game alone on this thread and times it: the single-game speed the lab's is compared with.</summary>
    public static (GameResult Result, double WallSeconds) RunAlone(GameSpec spec, BalanceSetup setup)
    {
        var sw = Stopwatch.StartNew();
        using var game = new LabGame(spec, setup.FromSave, setup.FramesPerGame);
        game.Run(long.MaxValue);
        var result = game.Result();
        sw.Stop();
        return (result, sw.Elapsed.TotalSeconds);
    }
}
