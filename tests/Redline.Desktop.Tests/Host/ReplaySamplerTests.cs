/*
 * Checks when the sampler is due, how it orders and separates its two kinds of measurement, and
 * which game frames count towards the processor time. The timings are fixed numbers fed in by the
 * tests, through the Sample callback or GameFrame, so no result depends on the machine's speed.
 */
namespace Redline.Desktop.Tests.Host;

public class ReplaySamplerTests
{
    /// <summary>
    /// Frames count from zero, so 99 is the hundredth and 199 the two hundredth; negative numbers
    /// are not due.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(98, false)]
    [InlineData(99, true)]
    [InlineData(100, false)]
    [InlineData(199, true)]
    public void Every_hundredth_frame_of_steady_play_is_sampled(int steadyFrame, bool due) =>
        Assert.Equal(due, ReplaySampler.Due(steadyFrame));

    [Fact]
    public void A_sample_takes_turns_between_the_replay_and_the_empty_frame_and_keeps_their_times_apart()
    {
        var s = new ReplaySampler();
        var order = new List<bool>();
        s.Sample(replay => { order.Add(replay); return replay ? 3.0 : 1.0; });
        Assert.Equal(2 * ReplaySampler.Repeats, order.Count);
        Assert.Equal(ReplaySampler.Repeats, order.Count(r => r));
        // Neither always goes first: the order alternates from one repeat to the next.
        Assert.True(order[0] && !order[1] && !order[2] && order[3], string.Join(",", order));
        Assert.Equal(3.0, s.Replay.FramePercentile(0.5));
        Assert.Equal(1.0, s.Floor.FramePercentile(0.5));
        Assert.Equal(1, s.Samples);
    }

    [Fact]
    public void The_games_processor_time_is_taken_over_as_many_frames_as_the_replay_right_before_each_sample()
    {
        var s = new ReplaySampler();
        // Older game frames are not counted: only the last Repeats before the sample.
        for (int i = 0; i < 50; i++) s.GameFrame(100.0);
        for (int i = 0; i < ReplaySampler.Repeats; i++) s.GameFrame(12.0);
        s.Sample(_ => 1.0);
        // With even one of the older 100.0 frames included, the average would rise above 12.
        Assert.Equal(12.0, s.CpuPerFrame.Game, 6);
        var line = s.Report("bench").Single(l => l.StartsWith("bench cpu:", StringComparison.Ordinal));
        Assert.Contains($"over {ReplaySampler.Repeats} paced frames each", line);
    }
}
