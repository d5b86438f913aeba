namespace Redline.GameTests.Core;

/// <summary>The time away after a run that ended without a quit notice starts when the game was last seen running.</summary>
public class LastSeenTests
{
    /// <summary>One device: a store and a clock that outlive each launch; its last quit some minutes ago.</summary>
    sealed class Device
    {
        public readonly MemoryPreferencesBackend Store = new();
        public readonly ManualClock Clock = new();

        public Device(double minutesSinceQuit)
        {
            var p = new PreferencesStore(Store);
            p.SetInt("tutorialAllCompleted", 1);
            p.SetInt("raceCount", 999);
            Timestamps.Write(p, "unbiasedTimer", Clock.Now - TimeSpan.FromMinutes(minutesSinceQuit));
            p.Flush();
        }

        public RaceFixture Launch() => new(backend: Store, clock: Clock);

        public DateTime SavedLastSeen => Timestamps.Read(new PreferencesStore(Store), "unbiasedTimer", DateTime.MinValue);
    }

    static bool Granted(RaceFixture f) => f.Game.Log.Contains("YOU GAINED OFFLINE");

    [Theory]
    // Quit 50 min before a 30 s run that was killed; back 20 min after the kill: 20 min away, under the hour.
    [InlineData(50, 20, 0)]
    // Back two hours after the kill: one a minute at a fresh engine, for two hours (plus at most a few seconds).
    [InlineData(50, 120, 120)]
    public void AfterAKillTheTimeAwayStartsAtTheLastMomentSeen(double minutesSinceQuit, double minutesAfterKill, int granted)
    {
        var d = new Device(minutesSinceQuit);
        using (var f = d.Launch())
        {
            f.Run(30f);
            Assert.False(Granted(f));
            // Killed: dropped without a quit notice.
        }
        var killedAt = d.Clock.Now;
        Assert.True(killedAt - d.SavedLastSeen <= TimeSpan.FromSeconds(GameManager.LastSeenPeriod + 0.1));
        d.Clock.Advance(minutesAfterKill * 60);
        using var again = d.Launch();
        again.Run(1f);
        Assert.Equal(granted > 0, Granted(again));
        if (granted > 0) Assert.Equal(granted, again.Get<GameManager>().offlineIncomeMoney);
    }

    [Fact]
    public void AKillBeforeTheTimeAwayIsCountedKeepsTheQuitBeforeIt()
    {
        var d = new Device(120);
        var quit = d.SavedLastSeen;
        using (var f = d.Launch()) f.Run(0.3f);
        Assert.Equal(quit, d.SavedLastSeen);
        using var again = d.Launch();
        again.Run(1f);
        Assert.True(Granted(again));
    }

    [Fact]
    public void TheLastSeenTimeKeepsTheStoredFormat()
    {
        var d = new Device(10);
        using var f = d.Launch();
        f.Run(12f);
        string text = new PreferencesStore(d.Store).GetString("unbiasedTimer");
        Assert.StartsWith("-", text);
        Assert.True(long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _));
        Assert.True(d.Clock.Now - d.SavedLastSeen < TimeSpan.FromSeconds(GameManager.LastSeenPeriod + 0.1));
    }
}
