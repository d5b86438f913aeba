namespace Redline.Runtime;

/// <summary>Phases of a frame, for <see cref="FrameProfiler"/>.</summary>
public enum FramePhase { FixedUpdate, Physics, Events, Update, Routines, Animation, Tweens, LateUpdate, EndOfFrame }

/// <summary>Adds up the time a game spends in each phase of its frames.</summary>
public sealed class FrameProfiler
{
    readonly long[] ticks = new long[9];
    long mark;

    public void Begin() => mark = System.Diagnostics.Stopwatch.GetTimestamp();

    public void End(FramePhase phase)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        ticks[(int)phase] += now - mark;
        mark = now;
    }

    public double Milliseconds(FramePhase phase) => ticks[(int)phase] * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    public void Reset() => Array.Clear(ticks);

    public string Report(int frames)
    {
        var sb = new System.Text.StringBuilder();
        foreach (FramePhase p in Enum.GetValues<FramePhase>())
            sb.Append(p).Append(' ').Append((Milliseconds(p) * 1000.0 / Math.Max(1, frames)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)).Append(" us  ");
        return sb.ToString();
    }
}
