using System.Diagnostics;

namespace Redline.Desktop.Tests.Host;

public class QuitSignalsTests
{
    static long After(long start, double seconds) => start + (long)(seconds * Stopwatch.Frequency);

    [Theory]
    [InlineData(0.0, true)]      // the terminal's SIGHUP and the shell's, together
    [InlineData(2.9, true)]      // a second Ctrl+C while the quit is under way
    [InlineData(3.0, false)]     // the quit hangs: the next one ends the program
    [InlineData(60.0, false)]
    public void The_first_signal_asks_to_quit_and_later_ones_are_held_only_for_a_while(double secondsLater, bool held)
    {
        using var signals = new QuitSignals();
        long start = Stopwatch.GetTimestamp();
        Assert.True(signals.Hold("SIGHUP", start));
        Assert.Equal("SIGHUP", signals.Received);
        Assert.Equal(held, signals.Hold("SIGTERM", After(start, secondsLater)));
        // The first one is the reason the game gives.
        Assert.Equal("SIGHUP", signals.Received);
    }
}
