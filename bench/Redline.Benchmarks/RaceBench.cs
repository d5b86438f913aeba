/*
 * Runs the race scene with AutoPlayer attached and reports allocations, collider counts and
 * simulation speed. One game carries through the whole run: a warm-up of 3,600 frames, an
 * allocation count over the next 3,600, then 300 seconds of game time at 60, 30 and 20 frames per
 * second. The later figures therefore describe a race already advanced by the earlier ones.
 * ManualClock and a fixed seed go into the game's options, and the frame length is passed to Step.
 */
using System.Diagnostics;
using Redline;
using Redline.Runtime;

namespace Redline.Benchmarks;

/// <summary>The race scene driven by the bot: simulation speed and steady-state allocations.</summary>
public sealed class RaceBench : IBenchmark
{
    public string Name => "race";

    public void Run(TextWriter output)
    {
        var clock = new ManualClock();
        using var game = new Game(new GameOptions { Clock = clock, Seed = 5 });
        RedlineContent.InstallForTests(game);
        using (game.Enter())
        {
            // The preference is written before the scene loads, so it is in place for whatever
            // reads it during loading.
            game.Prefs.SetInt("tutorialAllCompleted", 1);
            game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
            AutoPlayer.Attach(game);
        }
        const float dt = 1f / 60f;
        // Warm up into a busy race: traffic on the road, engine revving.
        for (int i = 0; i < 60 * 60; i++) game.Step(dt);

        GC.Collect();
        // The baselines are taken after the collection, so the forced one is not counted in gen0.
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 60 * 60;
        for (int i = 0; i < frames; i++) game.Step(dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"60 s of racing: {bytes / (double)frames:F1} B/frame, gen0 collections {GC.CollectionCount(0) - gen0}, rank {game.Prefs.GetInt("raceCount", 1000)}");

        using (game.Enter())
        {
            var cols = game.FindObjectsOfType<Collider>();
            var all = game.FindObjectsOfType<Collider>(true);
            output.WriteLine($"colliders: {cols.Count} active ({all.Count} in all), triggers {cols.Count(c => c.IsTrigger)}, on bodies {cols.Count(c => c.AttachedRigidbody != null)}, bodies {game.FindObjectsOfType<Rigidbody>().Count}, particle systems {game.FindObjectsOfType<ParticleSystem>().Count}, animators {game.FindObjectsOfType<Animator>().Count}");
        }
        game.Animation.SimulateParticles = false; // as the headless host runs it
        foreach (int fps in new[] { 60, 30, 20 })
        {
            var sw = Stopwatch.StartNew();
            // Game time stays the same while the frame count varies: 18,000, 9,000 and 6,000
            // frames for the three rates.
            int simFrames = fps * 300;
            // A new profiler for each rate keeps one rate's totals out of the next report. It is
            // attached during the timed loop, so its own cost is part of the wall time.
            game.Profiler = new FrameProfiler();
            for (int i = 0; i < simFrames; i++) game.Step(1f / fps);
            double wall = sw.Elapsed.TotalSeconds;
            output.WriteLine("  per frame: " + game.Profiler.Report(simFrames));
            game.Profiler = null;
            // The speed is game seconds over wall seconds: 300 s simulated in 2 s prints 150x.
            output.WriteLine($"{fps} fps: 300 s of game time in {wall:F2} s wall: {300 / wall:F0}x real time, rank {game.Prefs.GetInt("raceCount", 1000)}, levels done {game.Prefs.GetInt("currentLevelText")}");
        }
    }
}
