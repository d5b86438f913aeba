/*
 * Times gear trains and gear mesh generation and prints the figures through Measure.PerCall. Run
 * first measures machines of 1,000 and 10,000 gears, then one mesh on its own, then a board of 27
 * meshes fetched through GearMeshCache and again generated directly. Machine builds its gears as
 * children of one root, so a gear's child index equals its loop number, and the branching relies
 * on that.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline.Benchmarks;

/// <summary>Gear trains stepped per frame, and generated gear meshes with and without the cache.</summary>
public sealed class GearBench : IBenchmark
{
    public string Name => "gears";

    public void Run(TextWriter output)
    {
        foreach (int n in new[] { 1_000, 10_000 }) Machine(output, n);

        var proc = new GFGearGenProc();
        var shape = GearShape.Default(24, 2f) with { innerRadius = 0.4f, tipAngleOffset = 0.05f, valleyAngleOffset = 0.03f, thickness = 0.3f };
        Measure.PerCall(output, "one 24-tooth gear mesh generated", 5, 50, () => proc.Generate(new Mesh("g"), shape));

        // The largest board: 4 lines of 5 points, 3 merge cells and 4 shafts, most gears of a few levels.
        Measure.PerCall(output, "a board's 27 gear meshes through the cache", 2, 20, () =>
        {
            // The game is created and disposed inside the timed call, so its cost is part of this
            // figure and absent from the uncached one. The 27 requests cover three distinct
            // shapes, with 12, 13 and 14 teeth.
            using var g = new Game(new GameOptions { Seed = 1, Clock = new ManualClock() });
            var cache = GearMeshCache.For(g);
            for (int i = 0; i < 27; i++) cache.Get(WorkshopBuilderShape(i % 3));
        });
        Measure.PerCall(output, "a board's 27 gear meshes without the cache", 2, 20, () =>
        {
            for (int i = 0; i < 27; i++) proc.Generate(new Mesh("g"), WorkshopBuilderShape(i % 3));
        });
    }

    static GearShape WorkshopBuilderShape(int variant) => WorkshopBuilder.PointGear with { numberOfTeeth = 12 + variant };

    static void Machine(TextWriter output, int count)
    {
        using var g = new Game(new GameOptions { Seed = 1, Clock = new ManualClock() });
        using var _ = g.Enter();
        var root = new GameObject(g, "Machine");
        var machine = root.AddComponent(new GFMachine { isDriverShaft = true, speed = 90f });
        GFGear? previous = null;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject(g, "Gear" + i, parent: root.Transform);
            // The integer division comes first and lays the gears out in rows of 100: gear 250
            // sits at x 80, y 3.2.
            go.Transform.LocalPosition = new Vector3(i % 100 * 1.6f, i / 100 * 1.6f, 0f);
            // A long chain with branches: every tenth gear hangs off the one ten places back.
            var driver = i % 10 == 9 && i >= 10 ? root.Transform.GetChild(i - 10).GameObject.GetComponent<GFGear>() : previous;
            // A branch gear also becomes previous, so the main chain goes on from it. Gear 9
            // drives both 10 and 19, gear 20 is driven by 19, and the run from 10 to 18 ends as a
            // side branch.
            previous = go.AddComponent(new GFGear { numberOfTeeth = 10 + i % 7, DrivenBy = driver });
        }
        machine.PoweredGear = root.Transform.GetChild(0).GameObject.GetComponent<GFGear>();
        g.Step(1f / 60f);
        Measure.PerCall(output, $"{count} gears: machine step", 30, 300, () => machine.Step(90f));
        Measure.PerCall(output, $"{count} gears: whole frame (firing check and step)", 30, 300, () => g.Step(1f / 60f));
    }
}
