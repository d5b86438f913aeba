/*
 * Checks the two calculations behind a comparison of milestone times: Spread.Of reduces the times
 * of many games to three percentiles, and Change words the move from one time to another. In both,
 * null means not reached.
 */
using Redline.Desktop.Balance;

namespace Redline.Desktop.Tests.Balance;

public class SpreadTests
{
    /// <summary>
    /// Attribute arguments cannot hold a nullable double, so -1 stands in for null until the test
    /// body converts it.
    /// </summary>
    const double Never = -1; // a milestone not reached within the run

    /// <summary>
    /// For 10, 20, 30 the 10th percentile sits at position 0.1 * 2 = 0.2, giving 10 + 0.2 * 10 =
    /// 12.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5, 5)]
    [InlineData(new double[] { 30, 10, 20 }, 12, 20, 28)]
    // One of three never reached it: the median is still the middle game's time, the 90th percentile is beyond the run.
    [InlineData(new double[] { 10, Never, 20 }, 12, 20, Never)]
    [InlineData(new double[] { Never, 40, Never }, 40, Never, Never)]
    [InlineData(new double[] { Never, Never }, Never, Never, Never)]
    [InlineData(new double[] { 0, 100, 100, 100, 100, 100, 100, 100, 100, 100, 1000 }, 100, 100, 100)]
    public void Percentiles_count_a_milestone_not_reached_as_later_than_any_reached(double[] values, double p10, double p50, double p90)
    {
        var s = Spread.Of(values.Select(v => v == Never ? (double?)null : v));
        Assert.Equal(Expect(p10), s.P10);
        Assert.Equal(Expect(p50), s.P50);
        Assert.Equal(Expect(p90), s.P90);
    }

    static double? Expect(double v) => v == Never ? null : v;

    /// <summary>
    /// From 100 to 62 is -38 %, so sooner; a move of 0.2 % reads as the same.
    /// </summary>
    [Theory]
    [InlineData(100.0, 62.0, "38 % sooner")]
    [InlineData(100.0, 112.0, "12 % later")]
    [InlineData(100.0, 100.2, "the same")]
    [InlineData(100.0, null, "not reached under B")]
    [InlineData(null, 50.0, "reached only under B")]
    [InlineData(null, null, "reached under neither")]
    public void A_change_says_which_way_a_milestone_moved(double? a, double? b, string text)
    {
        var c = new Change("active", 0, a, b);
        Assert.Equal(text, c.Text);
    }
}
