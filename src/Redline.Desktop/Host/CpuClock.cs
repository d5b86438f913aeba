using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Redline.Desktop;

/// <summary>The processor time the whole process has used (user and system, every thread), from the OS.</summary>
public static partial class CpuClock
{
    const int ProcessCpuTimeId = 2, ThreadCpuTimeId = 3; // CLOCK_PROCESS_CPUTIME_ID, CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    // Linux counts each thread's time to the nanosecond; elsewhere the process's own figure serves (coarser).
    static readonly bool precise = OperatingSystem.IsLinux() && Probe();

    static bool Probe()
    {
        try { return ClockGetTime(ProcessCpuTimeId, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Milliseconds of processor time used so far.</summary>
    public static double Milliseconds()
    {
        if (precise && ClockGetTime(ProcessCpuTimeId, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>Milliseconds of processor time the calling thread has used, where the OS tells (Linux); else NaN.</summary>
    public static double ThreadMilliseconds() =>
        precise && ClockGetTime(ThreadCpuTimeId, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
}
