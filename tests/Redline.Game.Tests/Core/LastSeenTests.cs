namespace Redline.GameTests.Core;

/// <summary>The time away after a run that ended without a quit notice starts when the game was last seen running.</summary>
public class LastSeenTests
{
    static ReturningDevice Device(double minutesSinceQuit) => new(TimeSpan.FromMinutes(minutesSinceQuit));

    static DateTime SavedLastSeen(ReturningDevice d) => Timestamps.Read(d.Saved, "unbiasedTimer", DateTime.MinValue);

    static bool Granted(RaceFixture f) => f.Game.Log.Contains("YOU GAINED OFFLINE");

    [Theory]
    // Quit 50 min before a 30 s run that was killed; back 20 min after the kill: 20 min away, under the hour.
    [InlineData(50, 20, 0)]
    // Back two hours after the kill: one a minute at a fresh engine, for two hours (plus at most a few seconds).
    [InlineData(50, 120, 120)]
    public void AfterAKillTheTimeAwayStartsAtTheLastMomentSeen(double minutesSinceQuit, double minutesAfterKill, int granted)
    {
        var d = Device(minutesSinceQuit);
        using (var f = d.Launch())
        {
            f.Run(30f);
            Assert.False(Granted(f));
            // Killed: dropped without a quit notice.
        }
        var killedAt = d.Clock.Now;
        Assert.True(killedAt - SavedLastSeen(d) <= TimeSpan.FromSeconds(GameManager.LastSeenPeriod + 0.1));
        d.Clock.Advance(minutesAfterKill * 60);
        using var again = d.Launch();
        again.Run(1f);
        Assert.Equal(granted > 0, Granted(again));
        if (granted > 0) Assert.Equal(granted, again.Get<GameManager>().offlineIncomeMoney);
    }

    [Fact]
    public void AKillBeforeTheTimeAwayIsCountedKeepsTheQuitBeforeIt()
    {
        var d = Device(120);
        var quit = SavedLastSeen(d);
        using (var f = d.Launch()) f.Run(0.3f);
        Assert.Equal(quit, SavedLastSeen(d));
        using var again = d.Launch();
        again.Run(1f);
        Assert.True(Granted(again));
    }

    [Fact]
    public void TheLastSeenTimeKeepsTheStoredFormat()
    {
        var d = Device(10);
        using var f = d.Launch();
        f.Run(12f);
        string text = new PreferencesStore(d.Store).GetString("unbiasedTimer");
        Assert.StartsWith("-", text);
        Assert.True(long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _));
        Assert.True(d.Clock.Now - SavedLastSeen(d) < TimeSpan.FromSeconds(GameManager.LastSeenPeriod + 0.1));
    }
}
