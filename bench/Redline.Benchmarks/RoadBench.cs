/*
 * Measures SetGround on the race scene's ground manager alone, together with a 0.02 s game step,
 * and then the step alone. The three figures share a game and run in that order, so the step alone
 * is timed on a road that SetGround has already moved on many times. A last run of 2,000 steps
 * with a profiler attached splits the frame cost into its parts.
 */
using System.Diagnostics;
using Redline;
using Redline.Runtime;

namespace Redline.Benchmarks;

/// <summary>Cost of recycling one road piece and of one physics step in the race scene.</summary>
public sealed class RoadBench : IBenchmark
{
    public string Name => "road";

    public void Run(TextWriter output)
    {
        using var game = new Game(new GameOptions { Clock = new ManualClock(), Seed = 5 });
        RedlineContent.InstallForTests(game);
        using var _ = game.Enter();
        game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        // Two seconds of game time pass before the managers are looked up and timed.
        for (int i = 0; i < 120; i++) game.Step(1f / 60f);
        var gm = Singleton<LevelManager>.Instance!.levelSettings!.groundManager!;
        Measure.PerCall(output, "SetGround", 200, 2000, gm.SetGround);
        // Comparing this with the two separate figures shows what a moved road piece adds to the
        // step that follows it.
        Measure.PerCall(output, "SetGround + step", 200, 2000, () => { gm.SetGround(); game.Step(0.02f); });
        Measure.PerCall(output, "step", 200, 2000, () => game.Step(0.02f));
        game.Profiler = new FrameProfiler();
        for (int i = 0; i < 2000; i++) game.Step(0.02f);
        output.WriteLine("per frame: " + game.Profiler.Report(2000));
        output.WriteLine($"colliders in contact: {game.Physics.ContactCount}, animators {game.Animation.AnimatorCount}, particle systems {game.Animation.ParticleSystemCount}");
    }
}
