/*
 * Checks that FramePacer.Wait holds a frame until its time is up and sleeps meanwhile, by
 * comparing wall time with the thread's processor time.
 */
using System.Diagnostics;

namespace Redline.Desktop.Tests.Host;

public class FramePacerTests
{
    [Theory]
    [InlineData(500, false)]
    [InlineData(500, true)]
    [InlineData(60, true)]
    public void A_frame_ends_no_sooner_than_its_time_and_the_wait_sleeps_rather_than_spins(int rate, bool polled)
    {
        var pacer = new FramePacer();
        int polls = 0;
        Action? poll = polled ? () => polls++ : null;
        // About 50 ms of frames: 25 at a rate of 500; at 60 the division gives 3, raised to 4.
        int frames = Math.Max(4, rate / 20);
        double cpu = CpuClock.ThreadMilliseconds();
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            pacer.Wait(start, rate, poll);
            // A frame at 500 lasts 2 ms; returning up to 0.1 ms early is tolerated.
            Assert.True(Stopwatch.GetElapsedTime(start).TotalSeconds >= 1.0 / rate - 1e-4, "returned before the frame's time was up");
        }
        wall.Stop();
        if (polled) Assert.True(polls >= frames, $"{polls} polls in {frames} frames");
        // A NaN reading stays NaN here and skips the check below.
        cpu = CpuClock.ThreadMilliseconds() - cpu;
        // Sleeping uses next to no processor time; spinning (yields included) would use about all of the wall time.
        if (!double.IsNaN(cpu)) Assert.True(cpu < wall.Elapsed.TotalMilliseconds * 0.25, $"{cpu:F1} ms of processor time in {wall.Elapsed.TotalMilliseconds:F1} ms");
    }
}
