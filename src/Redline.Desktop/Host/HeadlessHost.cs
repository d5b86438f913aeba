using System.Diagnostics;
using System.Globalization;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// Runs the game loop without a window or sound device: fixed 1/60 s frames on a manual clock, as fast
/// as the machine allows, for the given game time.
/// </summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Frames between two collections of the young generation (ten game minutes).</summary>
    public const int YoungCollectionFrames = 36000;

    public static int Run(HostOptions options, IGameContent content, QuitSignals signals)
    {
        GameSession session;
        // The clock starts at the real time of launch and moves with game time: quit times written here
        // read sensibly in the next real session, and a real session's quit time is in this run's past.
        #pragma warning disable RS0030 // this is where the headless clock is set: at the real time of launch
        try { session = GameSession.Start(options, content, new ManualClock(DateTime.Now)); }
        #pragma warning restore RS0030
        catch (DataFolderInUseException e) { Console.Error.WriteLine("error: " + e.Message); return GameSession.InUseExitCode; }
        catch (Exception e) { Console.Error.WriteLine("ERROR could not start: " + e); return 1; }

        CrashReporter.Current.DataDirectory = session.DataDirectory;
        CrashReporter.Current.Log = session.Log;
        TestFault.OnStartUp(signals);
        using (session)
        {
            var game = session.Game;
            if (options.DataDir == null) session.Log.Report("headless: data in " + session.DataDirectory);
            // Nobody sees particles without a window; emitters still count their bursts.
            game.Animation.SimulateParticles = false;
            // Thousands of frames pass per real second: write the store every 10 ms of real time, not every frame.
            game.PrefsFlushIntervalSeconds = 0.01;
            long frames = (long)Math.Ceiling(options.SimulateSeconds!.Value / FrameSeconds - 1e-6);
            var stats = options.Bench ? new FrameStats((int)Math.Min(frames, 1 << 22)) : null;
            // Frame times in microseconds: a steady frame is far below the millisecond figures' resolution.
            var micros = new float[stats != null ? (int)Math.Min(frames, 1 << 22) : 0];
            // A bot's long run is a soak: its summary says whether anything leaked or broke.
            var soak = options.Autoplay ? new SoakProbe(game) : null;
            // With --bench the phases of every frame are timed too, so a slow run says where it went.
            if (options.Bench) game.Profiler = new FrameProfiler { SampleEvery = 8 };
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            var sw = Stopwatch.StartNew();
            long last = sw.ElapsedTicks;
            bool whileStarting = false;
            int loadsSeen = 0;
            for (long i = 0; i < frames && !game.Application.QuitRequested; i++)
            {
                // Ctrl+C ends the run early with the save written, as a closed window does.
                // One that came while the game was starting waits for the first frame, which brings the scene up.
                if (i > 0 && signals.Received is string signal) { session.Log.Info("Quit: " + signal + (i == 1 && whileStarting ? " (while starting)" : "")); break; }
                if (i == 0) whileStarting = signals.Received != null;
                game.Step(FrameSeconds);
                // A new scene replaced the last one: the old scene's objects (megabytes, long since moved out of the young
                // generation) are garbage now, which the young collections below never reach; each level left its
                // predecessor behind until the older generation filled.
                if (i == 0) loadsSeen = game.Scenes.LoadCount;
                else if (game.Scenes.LoadCount != loadsSeen)
                {
                    loadsSeen = game.Scenes.LoadCount;
                    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
                }
                // The young generation is collected every ten game minutes: left to itself it grows to its full budget
                // over an hour or two (about 30 MB of memory touched for garbage) before its first collection.
                if ((i + 1) % YoungCollectionFrames == 0) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
                if (stats != null)
                {
                    if (i == 0) stats.FirstFrameMs = FrameStats.MillisecondsSinceLaunch();
                    long now = sw.ElapsedTicks;
                    stats.Add((now - last) * 1000.0 / Stopwatch.Frequency, 0);
                    if (i < micros.Length) micros[i] = (float)((now - last) * 1e6 / Stopwatch.Frequency);
                    last = now;
                }
            }
            sw.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            double wall = Math.Max(sw.Elapsed.TotalSeconds, 1e-9);
            double simulated = game.Time.UnscaledTimeAsDouble;
            var inv = CultureInfo.InvariantCulture;
            session.Log.Report(string.Format(inv,
                "simulate: {0:F1} game seconds in {1:F3} wall seconds = {2:F0} game seconds per wall second ({3} frames, {4:F1} B/frame, gen0 {5})",
                simulated, wall, simulated / wall, game.Time.FrameCount, allocated / (double)Math.Max(1, game.Time.FrameCount), GC.CollectionCount(0) - gen0));
            if (stats != null) foreach (var line in stats.Report("bench", includeProcessFigures: true)) session.Log.Report(line);
            if (stats != null) session.Log.Report(SteadyFrameLine(micros, (int)Math.Min(frames, micros.Length)));
            if (soak != null) foreach (var line in soak.Finish().Lines()) session.Log.Report(line);
            if (game.Profiler != null)
            {
                session.Log.Report("phases (every 8th frame timed): " + game.Profiler.Report(Math.Max(1, game.Profiler.SampledFrames)));
                session.Log.Report("phase allocations: " + game.Profiler.AllocationReport(Math.Max(1, game.Profiler.SampledFrames)));
            }
        }
        return 0;
    }

    // Median and tenth percentile of the frames after the first game minute (start-up and warm-up left out):
    // the low percentile moves least when other work shares the machine.
    static string SteadyFrameLine(float[] micros, int count)
    {
        int first = Math.Min(count, (int)(60 / FrameSeconds));
        if (count - first < 1) first = 0;
        var steady = new float[count - first];
        Array.Copy(micros, first, steady, 0, steady.Length);
        Array.Sort(steady);
        float At(double q) => steady.Length == 0 ? 0 : steady[Math.Clamp((int)Math.Ceiling(q * steady.Length) - 1, 0, steady.Length - 1)];
        double sum = 0;
        foreach (var m in steady) sum += m;
        return string.Format(CultureInfo.InvariantCulture, "bench: steady frame median {0:F2} us  p10 {1:F2} us  p90 {2:F2} us  mean {3:F2} us ({4} frames after the first minute)",
            At(0.5), At(0.1), At(0.9), sum / Math.Max(1, steady.Length), steady.Length);
    }
}
