using System.Numerics;
using Redline.Runtime;

namespace Redline.Benchmarks;

/// <summary>Per-frame cost and allocations of 10,000 running tweens (a third each: moves, scales, floats).</summary>
public sealed class TweenBench : IBenchmark
{
    const int Count = 10_000;
    const int Frames = 600;
    public string Name => "tweens";

    sealed class Gauge { public float Value; }

    public void Run(TextWriter output)
    {
        var idle = Build(withTweens: false);
        Measure.PerCall(output, $"frame, {Count} objects, no tweens", 120, Frames, () => idle.Frame(1f / 60f));

        var busy = Build(withTweens: true);
        Measure.PerCall(output, $"frame, {Count} objects, {Count} tweens", 120, Frames, () => busy.Frame(1f / 60f));

        // The harness counts its own timing array; count the frames alone as well.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) busy.Frame(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"allocated by {Frames} frames with {busy.Tweens.ActiveCount} running tweens: {bytes} B ({bytes / (double)Frames:F1} B/frame)");
    }

    static Game Build(bool withTweens)
    {
        var g = new Game(new GameOptions { Seed = 1 });
        // The scene first, as a level loads; the tweens are started afterwards, as play goes on.
        var objects = new Transform[Count];
        for (int i = 0; i < Count; i++) objects[i] = new GameObject(g, "o").Transform;
        if (!withTweens) return g;
        for (int i = 0; i < Count; i++)
        {
            float d = 0.5f + (i % 17) * 0.1f;
            switch (i % 3)
            {
                case 0:
                    objects[i].TweenMove(new Vector3(i % 50, 3f, 10f), d).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    objects[i].TweenScale(1.5f, d).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart);
                    break;
                default:
                    g.Tweens.To(new Gauge(), static x => x.Value, static (x, v) => x.Value = v, 100f, d)
                        .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        return g;
    }
}
