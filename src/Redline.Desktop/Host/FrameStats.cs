using System.Diagnostics;
using System.Globalization;

namespace Redline.Desktop;

/// <summary>
/// Per-frame timings and allocations for <c>--bench</c>. Storage is allocated up front, so recording
/// allocates nothing; frames past the capacity are counted but not kept.
/// </summary>
public sealed class FrameStats
{
    readonly double[] frameTime, update, draw, written;
    bool anyWritten;
    readonly long[] bytes;
    readonly int warmup;
    int count, total;
    long lastBytes;
    int gen0AtSteady = -1, gen1AtSteady, gen2AtSteady;

    /// <summary>Frames at the start left out of the figures: the splash's second, the race scene it loads at its
    /// end (a one-off build of ~50 ms and a few MB) and the race's first second.</summary>
    public const int DefaultWarmupFrames = 120;

    public FrameStats(int capacity, int warmupFrames = DefaultWarmupFrames)
    {
        capacity = Math.Max(1, capacity);
        frameTime = new double[capacity];
        update = new double[capacity];
        written = new double[capacity];
        draw = new double[capacity];
        bytes = new long[capacity];
        warmup = Math.Max(0, warmupFrames);
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Frames recorded so far (including those beyond the capacity).</summary>
    public int Frames => total;

    /// <summary>Milliseconds from launch to the first frame on screen, if recorded.</summary>
    public double? FirstFrameMs { get; set; }

    /// <summary>Records one frame whose update and draw ran one after the other; call once per frame after it was presented.</summary>
    public void Add(double updateMs, double drawMs) => Add(updateMs + drawMs, updateMs, drawMs, 0);

    /// <summary>
    /// Records one frame: its whole time, and the time of its update and of its draw, which may have run side by side;
    /// <paramref name="otherThreadBytes"/> is what another thread allocated for it (this thread's are counted here), and
    /// <paramref name="writtenMs"/> the time that thread took to write the frame's picture after the update.
    /// </summary>
    public void Add(double frameMs, double updateMs, double drawMs, long otherThreadBytes, double writtenMs = 0)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        long delta = now - lastBytes + otherThreadBytes;
        lastBytes = now;
        if (total == warmup) { gen0AtSteady = GC.CollectionCount(0); gen1AtSteady = GC.CollectionCount(1); gen2AtSteady = GC.CollectionCount(2); }
        if (count < update.Length)
        {
            frameTime[count] = frameMs;
            update[count] = updateMs;
            written[count] = writtenMs;
            anyWritten |= writtenMs > 0;
            draw[count] = drawMs;
            bytes[count] = delta;
            count++;
        }
        total++;
    }

    /// <summary>A percentile (q in [0, 1]) of whole frame times after the warm-up; 0 without frames.</summary>
    public double FramePercentile(double q)
    {
        int first = count > warmup ? warmup : 0;
        int n = count - first;
        if (n <= 0) return 0;
        var t = new double[n];
        Array.Copy(frameTime, first, t, 0, n);
        Array.Sort(t);
        return Percentile(t, q);
    }

    /// <summary>The figures as plain lines, each starting with <paramref name="label"/>.</summary>
    public List<string> Report(string label, bool includeProcessFigures)
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string>();
        int first = count > warmup ? warmup : 0;
        int n = count - first;
        lines.Add(string.Format(inv, "{0}: frames {1} (figures over {2} after {3} warm-up frames)", label, total, n, first));
        if (n > 0)
        {
            var u = Slice(update, first, n);
            var d = Slice(draw, first, n);
            var t = Slice(frameTime, first, n);
            lines.Add(string.Format(inv, "{0}: frame  median {1:F2} ms  p99 {2:F2} ms  max {3:F2} ms", label, Percentile(t, 0.5), Percentile(t, 0.99), Percentile(t, 1)));
            lines.Add(string.Format(inv, "{0}: update median {1:F2} ms  p99 {2:F2} ms", label, Percentile(u, 0.5), Percentile(u, 0.99)));
            if (anyWritten)
            {
                var w = Slice(written, first, n);
                var step = new double[n];
                for (int i = 0; i < n; i++) step[i] = update[first + i] + written[first + i];
                Array.Sort(step);
                lines.Add(string.Format(inv, "{0}: picture written (game thread, beside the draw) median {1:F2} ms  p99 {2:F2} ms; update and picture together median {3:F2} ms  p99 {4:F2} ms",
                    label, Percentile(w, 0.5), Percentile(w, 0.99), Percentile(step, 0.5), Percentile(step, 0.99)));
            }
            lines.Add(string.Format(inv, "{0}: draw   median {1:F2} ms  p99 {2:F2} ms", label, Percentile(d, 0.5), Percentile(d, 0.99)));
            long sum = 0, max = 0, nonZero = 0;
            for (int i = first; i < count; i++) { sum += bytes[i]; max = Math.Max(max, bytes[i]); if (bytes[i] > 0) nonZero++; }
            long warm = 0;
            for (int i = 0; i < first; i++) warm += bytes[i];
            lines.Add(string.Format(inv, "{0}: allocated {1:F1} B/frame in steady play (max {2} B, {3} frames allocating); {4} B during warm-up",
                label, sum / (double)n, max, nonZero, warm));
        }
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        string steady = gen0AtSteady < 0 ? "n/a" : string.Format(inv, "{0}/{1}/{2}", g0 - gen0AtSteady, g1 - gen1AtSteady, g2 - gen2AtSteady);
        lines.Add(string.Format(inv, "{0}: collections gen0/gen1/gen2 {1}/{2}/{3} in the whole run, {4} in steady play", label, g0, g1, g2, steady));
        if (includeProcessFigures)
        {
            if (FirstFrameMs is double ff) lines.Add(string.Format(inv, "{0}: first frame on screen {1:F0} ms after launch", label, ff));
            using var p = Process.GetCurrentProcess();
            var gc = GC.GetGCMemoryInfo();
            lines.Add(string.Format(inv, "{0}: peak working set {1:F1} MB (managed heap: {2:F1} MB committed, {3:F1} MB after the last collection, {4:F1} MB allocated in all)",
                label, p.PeakWorkingSet64 / (1024.0 * 1024.0), gc.TotalCommittedBytes / (1024.0 * 1024.0), gc.HeapSizeBytes / (1024.0 * 1024.0),
                GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0)));
        }
        return lines;
    }

    static double[] Slice(double[] a, int start, int n)
    {
        var s = new double[n];
        Array.Copy(a, start, s, 0, n);
        Array.Sort(s);
        return s;
    }

    /// <summary>The nearest-rank percentile of sorted values (q in [0, 1]).</summary>
    public static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(q * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Milliseconds since the process was launched.</summary>
    public static double MillisecondsSinceLaunch()
    {
        using var p = Process.GetCurrentProcess();
        #pragma warning disable RS0030 // the process's start is wall-clock time, so the time since it is too
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
        #pragma warning restore RS0030
    }
}
