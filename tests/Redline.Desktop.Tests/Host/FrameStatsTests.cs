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
}
