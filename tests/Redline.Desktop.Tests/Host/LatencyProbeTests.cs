using System.Diagnostics;

namespace Redline.Desktop.Tests.Host;

public class LatencyProbeTests
{
    static readonly long Period = Stopwatch.Frequency / 60;
    static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    /// <summary>Drives a probe through passes of one period each; the press goes with the step at a pass's start and shows
    /// after <paramref name="depth"/> presents. Returns the probe and the arrivals it chose.</summary>
    static LatencyProbe Run(int passes, int depth, double presentMs, int every = 10)
    {
        var probe = new LatencyProbe(every, warmupFrames: 0, seed: 5);
        long t0 = Ms(1000);
        int handedAt = -1;
        for (int pass = 0; pass < passes; pass++)
        {
            long start = t0 + pass * Period;
            probe.BeginPass(pass, start, Period);
            if (probe.HandOver(start)) handedAt = pass;
            bool seen = probe.Watching && handedAt >= 0 && pass == handedAt + depth - 1;
            probe.Presented(start + Ms(presentMs), seen);
        }
        return probe;
    }

    [Theory]
    [InlineData(1)]   // serial: the step that takes the press writes the next picture shown
    [InlineData(2)]   // two threads: that picture is shown a pass later
    public void A_press_counts_from_its_arrival_to_the_present_of_the_first_picture_carrying_it(int depth)
    {
        var probe = Run(passes: 200, depth, presentMs: 3);
        Assert.Equal(20, probe.Trials);
        string line = probe.Report("bench");
        // Each press arrives somewhere in a frame and waits for the next pass: between 0 and one period, plus the
        // passes of pipeline depth and the present.
        Assert.InRange(probe.MedianMs, 3 + 16.67 * (depth - 1), 3 + 16.67 * depth);
        Assert.Contains("0 marks never seen", line);
        Assert.StartsWith("bench latency: ", line);
    }

    [Fact]
    public void A_press_is_handed_over_only_after_it_arrived_and_only_once()
    {
        var probe = new LatencyProbe(everyFrames: 4, warmupFrames: 0, seed: 1);
        long start = Ms(500);
        probe.BeginPass(2, start, Period);           // 2 = every / 2: a trial begins
        Assert.True(probe.Busy);
        Assert.False(probe.HandOver(start - 1));     // before the pass began: cannot have arrived yet
        Assert.True(probe.HandOver(start + Period)); // by the next pass it has
        Assert.False(probe.HandOver(start + Period + 1));
        Assert.True(probe.Watching);
        probe.Presented(start + Period + Ms(2), markSeen: true);
        Assert.False(probe.Busy);
        Assert.Equal(1, probe.Trials);
    }

    [Fact]
    public void A_mark_never_seen_is_reported_apart_and_is_not_a_latency()
    {
        var probe = new LatencyProbe(everyFrames: 40, warmupFrames: 0, seed: 2);
        long t = Ms(100);
        for (int pass = 0; pass < 40; pass++, t += Period)
        {
            probe.BeginPass(pass, t, Period);
            probe.HandOver(t);
            probe.Presented(t + Ms(1), markSeen: false);
        }
        Assert.Equal(0, probe.Trials);
        Assert.Equal("bench latency: no trials (1 marks never seen)", probe.Report("bench"));
    }
}
