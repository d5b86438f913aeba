using Redline.Runtime;
using System.Diagnostics;
using System.Globalization;

namespace Redline.Desktop;

/// <summary>
/// Click-to-picture for <c>--bench</c>: now and then a synthetic press "arrives" at a random moment of a frame.
/// Like a window event gathered while the loop waits, it is handed over with the input of the first step that
/// starts after it; the picture that step writes carries a small mark, and every picture played while the press
/// is outstanding is read back from the framebuffer before it is presented. The first one whose pixels show the
/// mark ends the trial: its present time minus the arrival is the latency, counted in presented frames too.
/// </summary>
public sealed class LatencyProbe
{
    enum Phase { Idle, Arriving, Delivered }

    readonly GameRandom random;
    readonly int every, warmup;
    readonly List<double> millis = new(256);
    readonly List<int> frames = new(256);
    int depthMin = int.MaxValue, depthMax;
    Phase phase;
    long arrival;
    int presentsSinceArrival, presentsSinceHandOver, missed;

    /// <param name="everyFrames">Passes between trials.</param>
    /// <param name="warmupFrames">Passes before the first trial.</param>
    /// <param name="seed">Where in its frame each press arrives (uniform), so runs can be repeated.</param>
    public LatencyProbe(int everyFrames, int warmupFrames, int seed = 31)
    {
        every = Math.Max(4, everyFrames);
        warmup = Math.Max(0, warmupFrames);
        random = new GameRandom(seed);
    }

    /// <summary>Trials that ended with the mark seen.</summary>
    public int Trials => millis.Count;

    /// <summary>Whether a press is on its way or waiting to be seen (no replay may come between).</summary>
    public bool Busy => phase != Phase.Idle;

    /// <summary>At the start of pass <paramref name="pass"/>: maybe lets a press arrive somewhere in the frame to come.</summary>
    public void BeginPass(int pass, long passStart, long framePeriodTicks)
    {
        if (phase != Phase.Idle || pass < warmup || (pass - warmup) % every != every / 2) return;
        arrival = passStart + (long)(random.Value * framePeriodTicks);
        presentsSinceArrival = 0;
        phase = Phase.Arriving;
    }

    /// <summary>At an input hand-off: whether the press has arrived by now and goes with this step (mark its picture).</summary>
    public bool HandOver(long now)
    {
        if (phase != Phase.Arriving || now < arrival) return false;
        phase = Phase.Delivered;
        presentsSinceHandOver = 0;
        return true;
    }

    /// <summary>Whether the picture about to be presented needs reading back.</summary>
    public bool Watching => phase == Phase.Delivered;

    /// <summary>After a present at <paramref name="presented"/>; <paramref name="markSeen"/> is what the read-back found.</summary>
    public void Presented(long presented, bool markSeen)
    {
        if (phase == Phase.Idle || presented < arrival) return;
        presentsSinceArrival++;
        if (phase != Phase.Delivered) return;
        presentsSinceHandOver++;
        if (markSeen)
        {
            millis.Add(Stopwatch.GetElapsedTime(arrival, presented).TotalMilliseconds);
            frames.Add(presentsSinceArrival);
            depthMin = Math.Min(depthMin, presentsSinceHandOver);
            depthMax = Math.Max(depthMax, presentsSinceHandOver);
            phase = Phase.Idle;
        }
        else if (presentsSinceArrival > 8)
        {
            // A mark never seen is a fault of the probe, not a latency: counted apart so it cannot hide.
            missed++;
            phase = Phase.Idle;
        }
    }

    /// <summary>The report line: median presented frames and milliseconds, with the spread.</summary>
    public string Report(string label)
    {
        var inv = CultureInfo.InvariantCulture;
        if (millis.Count == 0) return string.Format(inv, "{0} latency: no trials ({1} marks never seen)", label, missed);
        var ms = millis.ToArray();
        Array.Sort(ms);
        var fr = frames.ToArray();
        Array.Sort(fr);
        return string.Format(inv, "{0} latency: {1} frames ({2:F1} ms) median over {3} presses, click to picture on screen; ms min {4:F1} p90 {5:F1} max {6:F1}; frames min {7} max {8}; " +
            "shown by the picture presented {9}-{10} passes after the one it was handed to; {11} marks never seen",
            label, fr[(fr.Length - 1) / 2], FrameStats.Percentile(ms, 0.5), ms.Length, ms[0], FrameStats.Percentile(ms, 0.9), ms[^1], fr[0], fr[^1], depthMin - 1, depthMax - 1, missed);
    }

    public double MedianMs
    {
        get
        {
            if (millis.Count == 0) return 0;
            var ms = millis.ToArray();
            Array.Sort(ms);
            return FrameStats.Percentile(ms, 0.5);
        }
    }
}
