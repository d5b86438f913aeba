namespace Redline.Desktop.Tests.Host;

public class FrameStatsTests
{
    [Theory]
    [InlineData(0.5, 5)]
    [InlineData(0.99, 10)]
    [InlineData(0.9, 9)]
    [InlineData(0.0, 1)]
    [InlineData(1.0, 10)]
    public void Percentiles_take_the_nearest_rank(double q, double expected)
    {
        double[] sorted = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
        Assert.Equal(expected, FrameStats.Percentile(sorted, q));
    }

    [Fact]
    public void The_report_leaves_out_the_warm_up_and_splits_update_from_draw()
    {
        var stats = new FrameStats(capacity: 100, warmupFrames: 10);
        for (int i = 0; i < 10; i++) stats.Add(50, 50);            // a slow start that must not count
        for (int i = 0; i < 90; i++) stats.Add(1, i < 45 ? 2 : 4);
        var lines = stats.Report("bench", includeProcessFigures: false);

        Assert.Contains("bench: frames 100 (figures over 90 after 10 warm-up frames)", lines);
        Assert.Contains(lines, l => l.StartsWith("bench: update median 1.00 ms  p99 1.00 ms", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("bench: draw   median 2.00 ms  p99 4.00 ms", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("bench: frame  median 3.00 ms  p99 5.00 ms", StringComparison.Ordinal));
    }

    [Fact]
    public void A_frame_whose_update_ran_beside_its_draw_counts_its_own_time_and_both_threads_bytes()
    {
        var stats = new FrameStats(capacity: 10, warmupFrames: 0);
        // The update (2 ms, on the game's thread) ran while the draw (3 ms) did: the frame took 3.1 ms, not 5.
        for (int i = 0; i < 4; i++) stats.Add(3.1, 2, 3, otherThreadBytes: 1000, writtenMs: 0.5);
        var lines = stats.Report("bench", includeProcessFigures: false);
        Assert.Equal(3.1, stats.FramePercentile(0.5), 6);
        Assert.Contains(lines, l => l.StartsWith("bench: frame  median 3.10 ms", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("bench: update median 2.00 ms", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("bench: picture written (game thread, beside the draw) median 0.50 ms  p99 0.50 ms; update and picture together median 2.50 ms", StringComparison.Ordinal));
        // The game thread's bytes are counted with this thread's (nothing allocated here between the calls but the test's own few).
        var alloc = lines.Single(l => l.StartsWith("bench: allocated", StringComparison.Ordinal));
        double perFrame = double.Parse(alloc.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(perFrame, 1000, 1000 + 512);
    }

    [Fact]
    public void The_frame_line_gives_whole_frames_not_the_update_and_draw_sorted_apart()
    {
        // A slow update comes with a quick draw and the other way round: every frame takes 4 ms.
        var stats = new FrameStats(capacity: 10, warmupFrames: 0);
        for (int i = 0; i < 5; i++) { stats.Add(1, 3); stats.Add(3, 1); }
        var lines = stats.Report("bench", includeProcessFigures: false);
        Assert.Contains(lines, l => l.StartsWith("bench: frame  median 4.00 ms  p99 4.00 ms  max 4.00 ms", StringComparison.Ordinal));
        Assert.Equal(4.0, stats.FramePercentile(0.99), 6);
    }
}
