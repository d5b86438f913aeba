using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Redline.Desktop;

/// <summary>
/// Sleeps out the rest of a frame so the loop runs at the game's target frame rate. It sleeps to the end of the
/// frame in one go, or in steps of about a millisecond when input must be polled meanwhile; it never spins.
/// </summary>
public sealed partial class FramePacer
{
    /// <summary>Rate used when the game sets none.</summary>
    public const int DefaultRate = 60;

    /// <summary>Longest sleep between two polls while input is polled.</summary>
    const long PollStepNanoseconds = 1_000_000;

    /// <summary>
    /// Waits until the frame's time is up. With <paramref name="poll"/> the wait is cut into steps of about a
    /// millisecond with a poll after each, so input that comes and goes during the wait is still seen.
    /// </summary>
    public void Wait(long frameStartTimestamp, int targetFrameRate, Action? poll = null) =>
        WaitUntil(frameStartTimestamp + Period(targetFrameRate), poll);

    /// <summary>A frame's length in stopwatch ticks at the target rate (the default without one).</summary>
    public static long Period(int targetFrameRate) => Stopwatch.Frequency / (targetFrameRate > 0 ? Math.Min(targetFrameRate, 1000) : DefaultRate);

    /// <summary>Waits until the stopwatch reaches <paramref name="end"/>, polling as <see cref="Wait"/> does.</summary>
    public void WaitUntil(long end, Action? poll = null)
    {
        while (true)
        {
            long left = end - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            long ns = (long)(left * (1e9 / Stopwatch.Frequency));
            if (poll != null)
            {
                poll();
                ns = Math.Min(ns, PollStepNanoseconds);
            }
            if (!Sleep(ns)) return;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    private static partial int NanoSleep(in TimeSpec request, out TimeSpec remaining);

    static readonly bool fine = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>Sleeps about <paramref name="ns"/> nanoseconds; false when there is less left than this system can sleep.</summary>
    static bool Sleep(long ns)
    {
        if (fine)
        {
            var t = new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
            NanoSleep(t, out _);   // woken early by a signal: the caller's loop sleeps the rest
            return true;
        }
        // Elsewhere a sleep is whole milliseconds: the last fraction of one is not worth waiting for.
        if (ns < 500_000) return false;
        Thread.Sleep((int)Math.Max(1, ns / 1_000_000));
        return true;
    }
}
