/*
 * Checks the income paid for time away, the stored timestamps it is measured from, the gem balance
 * and the cap on income upgrades. The first tests call static functions directly, while the rest
 * start a race through RaceFixture, let some frames run and read the result from the manager, the
 * preferences, the log or the analytics recorder. The key "unbiasedTimer" joins the two halves:
 * quitting writes it and the next launch reads it. A test that needs an absence therefore builds
 * the fixture with load: false, writes the time and loads the scene only then.
 */
namespace Redline.GameTests.Core;

public class GameManagerTests
{
    [Theory]
    [InlineData(3600.0, 3600, 1.05f, 0, 10, 50, null, 0)]          // exactly the threshold: nothing
    [InlineData(7200.0, 3600, 1.05f, 0, 10, 50, 1200, 1200)]       // 2 h at level 0
    [InlineData(300.0, 60, 1.05f, 0, 10, 50, 20, 50)]              // under base × max: the small grant
    [InlineData(-500.0, 60, 1.05f, 0, 10, 50, null, 0)]            // clock set backwards
    [InlineData(1e12, 60, 1.05f, 0, 10, 50, int.MaxValue, int.MaxValue)] // an absurd absence keeps the largest sound amount
    [InlineData(7200.0, 3600, 1.05f, 3, 10, 50, 1440, 1440)]       // 1.05³ × 10 = 11.58 → 12 per minute
    public void OfflineIncome(double away, int threshold, float ratio, int level, int baseValue, int max, int? granted, int raw)
    {
        // Time away is in seconds and income is per minute: 7200 / 60 × 10 = 1200, which is not
        // under 10 × 50 = 500, so it is granted whole. 300 s gives 5 × 10 = 50, under 500, so 20
        // is granted while raw stays 50.
        var r = Redline.OfflineIncome.Compute(away, threshold, ratio, level, baseValue, max);
        Assert.Equal(granted, r?.granted);
        // raw is compared only when there is a result, so the 0 in the null rows is never checked.
        if (r is { } v) Assert.Equal(raw, v.raw);
    }

    /// <summary>
    /// Seconds go in and minutes come out. Lower bounds are inclusive: 2399 still gives 30 and 2400
    /// gives 40. Outside 300 to 3299 there is no milestone.
    /// </summary>
    [Theory]
    [InlineData(299f, null)]
    [InlineData(300f, 5)]
    [InlineData(2399f, 30)]
    [InlineData(2400f, 40)]
    [InlineData(3299f, 50)]
    [InlineData(3300f, null)]
    public void TimeSpentMilestones(float t, int? n) => Assert.Equal(n, GameManager.TimeSpentMilestone(t));

    [Theory]
    [InlineData("0")]
    [InlineData("")]
    [InlineData("not a number")]
    [InlineData("99999999999999999999999")]
    public void MalformedTimestampsUseTheFallback(string text)
    {
        var p = PreferencesStore.InMemory();
        p.SetString("unbiasedTimer", text);
        var fallback = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Local);
        // Reading must hand back the caller's fallback instead of throwing, and "0" counts as
        // malformed although it parses as a number.
        Assert.Equal(fallback, Timestamps.Read(p, "unbiasedTimer", fallback));
    }

    [Fact]
    public void TimestampsRoundTripAsNegativeDecimalText()
    {
        var p = PreferencesStore.InMemory();
        // The extra 1234 ticks are 123.4 microseconds, so a format that rounds to seconds or
        // milliseconds would fail the equality below.
        var t = new DateTime(2026, 12, 22, 21, 30, 15, DateTimeKind.Local).AddTicks(1234);
        Timestamps.Write(p, "unbiasedTimer", t);
        // Plain Ticks are never negative, so the minus sign pins the stored format, not just the
        // value.
        Assert.StartsWith("-", p.GetString("unbiasedTimer"));
        Assert.Equal(t, Timestamps.Read(p, "unbiasedTimer", DateTime.MinValue));
    }

    [Fact]
    public void OfflineIncomeIsComputedFromTheLastQuit()
    {
        var away = TimeSpan.FromHours(2);
        using var f = new RaceFixture(load: false);
        Timestamps.Write(f.Prefs, "unbiasedTimer", f.Clock.Now - away);
        using (f.Game.Enter()) f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        f.Run(1f);
        var gm = f.Get<GameManager>();
        // Base value: max(earning × 0.1, 1) = 1 on a fresh engine; 1 × 7200 / 60 = 120 ≥ 50, so 120 stays.
        Assert.Equal(1, gm.offlineIncomeBaseValue);
        Assert.Equal(120, gm.offlineIncomeMoney);
        Assert.True(f.Game.Log.Contains("YOU GAINED OFFLINE: 120"));
    }

    [Fact]
    public void OfflineIncomeIsGrantedOncePerLaunchNotAgainOnLevelReloads()
    {
        using var f = new RaceFixture(load: false);
        // Each reload builds the scene again within one launch, so the record that the income was
        // paid has to outlive the scene's objects.
        Timestamps.Write(f.Prefs, "unbiasedTimer", f.Clock.Now - TimeSpan.FromHours(3));
        f.Reload();
        f.Run(1f);
        f.Reload();
        f.Run(1f);
        f.Reload();
        f.Run(1f);
        Assert.Single(f.Game.Log.Lines, l => l.StartsWith("YOU GAINED OFFLINE", StringComparison.Ordinal));
    }

    [Fact]
    public void NoStoredQuitTimeMeansNoOfflineIncome()
    {
        using var f = new RaceFixture();
        f.Run(1f);
        // Without a grant the amount reads 1, not 0, so it is the missing log line that proves
        // nothing was paid.
        Assert.Equal(1, f.Get<GameManager>().offlineIncomeMoney);
        Assert.False(f.Game.Log.Contains("YOU GAINED OFFLINE"));
    }

    [Fact]
    public void QuitWritesTheTimestampAndFlushes()
    {
        using var f = new RaceFixture();
        f.Run(0.5f);
        f.Game.Quit();
        var read = Timestamps.Read(f.Prefs, "unbiasedTimer", DateTime.MinValue);
        Assert.Equal(f.Clock.Now, read);
    }

    [Fact]
    public void GemTransactionReportsOnlyWithASource()
    {
        using var f = new RaceFixture();
        f.Run(0.2f);
        var gm = f.Get<GameManager>();
        using (f.Game.Enter())
        {
            // Clearing the recorder first makes the zero count below speak for this transaction
            // alone.
            f.Services.Recorder.Clear();
            // An empty source still changes the balance; only the report is left out.
            gm.GemTransaction(2.5f, "");
            Assert.Equal(0, f.Services.Recorder.Count(AnalyticsServiceNames.Publisher));
            Assert.Equal(2.5f, gm.totalGem);
            gm.GemTransaction(-1f, "add_gear");
            // 2.5 - 1 = 1.5, read from the store to show that the transaction is saved as well as
            // held in memory.
            Assert.Equal(1.5f, f.Prefs.GetFloat("totalGem"));
            var tx = f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "transaction");
            Assert.NotNull(tx);
            Assert.Equal("add_gear", tx!.Text("source"));
            var res = f.Services.Recorder.Last(AnalyticsServiceNames.Progression, "resource");
            Assert.NotNull(res);
        }
    }

    [Fact]
    public void FifteenIncomeUpgradesShowMax()
    {
        using var f = new RaceFixture(p => p.SetLong("totalDiamond", 10_000_000_000L));
        f.Run(0.5f);
        var gm = f.Get<GameManager>();
        using (f.Game.Enter()) for (int i = 0; i < 15; i++) gm.IncomeUpgrade(false);
        f.Run(0.6f);
        var b = f.Get<UIManager>().incomeButton!;
        // The button is read after another 0.6 s of frames, so it need not change in the frame of
        // the fifteenth upgrade.
        Assert.Equal("MAX", b.txtPrice!.Value);
        Assert.Equal(IncButton.State.HalfClosed, b.state);
        Assert.False(b.isOffer);
        Assert.Equal(15, f.Prefs.GetInt("IncomeButtonCount"));
    }
}
