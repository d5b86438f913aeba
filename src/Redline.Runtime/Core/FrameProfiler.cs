namespace Redline.Runtime;

/// <summary>Phases of a frame, for <see cref="FrameProfiler"/>.</summary>
public enum FramePhase { FixedUpdate, Physics, Events, Update, Routines, Animation, Tweens, LateUpdate, EndOfFrame }

/// <summary>Adds up the time a game spends, and the bytes it allocates, in each phase of its frames.</summary>
public sealed class FrameProfiler
{
    readonly long[] ticks = new long[9], bytes = new long[9];
    long mark, allocMark;

    /// <summary>Only every n-th frame is timed: the clock reads would otherwise be a noticeable part of a
    /// frame of a few microseconds. The figures are per timed frame.</summary>
    public int SampleEvery { get; init; } = 1;

    /// <summary>Frames timed so far.</summary>
    public int SampledFrames { get; private set; }

    internal bool Samples(long frame)
    {
        if (frame % Math.Max(1, SampleEvery) != 0) return false;
        SampledFrames++;
        return true;
    }

    public void Begin()
    {
        mark = System.Diagnostics.Stopwatch.GetTimestamp();
        allocMark = GC.GetAllocatedBytesForCurrentThread();
    }

    public void End(FramePhase phase)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        ticks[(int)phase] += now - mark;
        bytes[(int)phase] += alloc - allocMark;
        mark = now;
        allocMark = alloc;
    }

    public long Bytes(FramePhase phase) => bytes[(int)phase];

    public double Milliseconds(FramePhase phase) => ticks[(int)phase] * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    public void Reset() { Array.Clear(ticks); Array.Clear(bytes); SampledFrames = 0; }

    public string Report(int frames)
    {
        var sb = new System.Text.StringBuilder();
        foreach (FramePhase p in Enum.GetValues<FramePhase>())
            sb.Append(p).Append(' ').Append((Milliseconds(p) * 1000.0 / Math.Max(1, frames)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)).Append(" us  ");
        return sb.ToString();
    }

    /// <summary>Bytes allocated per frame in each phase.</summary>
    public string AllocationReport(int frames)
    {
        var sb = new System.Text.StringBuilder();
        foreach (FramePhase p in Enum.GetValues<FramePhase>())
            sb.Append(p).Append(' ').Append((Bytes(p) / (double)Math.Max(1, frames)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)).Append(" B  ");
        return sb.ToString();
    }
}
