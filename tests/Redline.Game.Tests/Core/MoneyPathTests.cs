/*
 * Follows a change of the money balance from GameManager to the saved value and the label on
 * screen. The bot plays one level frame by frame while the test compares all three, and shorter
 * tests drive single transactions at the numeric limits and from a foreign thread. Transactions
 * run inside Game.Enter(), which binds the game to the calling thread.
 */
namespace Redline.GameTests.Core;

public class MoneyPathTests
{
    [Fact]
    public void EveryBalanceChangeOfAPlayedRaceIsSavedAndShownInThatFrame()
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1), seed: 3);
        using (f.Game.Enter()) AutoPlayer.Attach(f.Game);
        f.Frames(1);
        var gm = f.Get<GameManager>();
        long last = gm.totalDiamond;
        // The count is taken before play, so the first reload, which follows the win, ends the
        // loop. Without a win the loop gives up after 7200 * 60 = 432,000 frames and the LoadCount
        // assertion fails.
        int rises = 0, falls = 0, loads = f.Game.Scenes.LoadCount;
        // Earnings, overtakes, every kind of purchase, then the win reward in the frame that reloads the scene.
        for (int frame = 0; frame < 7200 * 60 && f.Game.Scenes.LoadCount == loads; frame++)
        {
            f.Frames(1);
            long money = gm.totalDiamond;
            if (money == last) continue;
            // Counts the net change of a frame: income and a purchase in the same frame make one
            // rise or one fall.
            if (money > last) rises++; else falls++;
            last = money;
            Assert.Equal(money, SaveKeys.TotalDiamond.Get(f.Prefs));
            // In the frame of the reload only the saved value is compared; the label is checked
            // two frames later, once the next level is up.
            if (f.Game.Scenes.LoadCount == loads)
                Assert.Equal(UIManager.AbbrevationUtility.AbbreviateNumber(money, "0.00"), f.Get<UIManager>().totalEarningAmount!.Value);
        }
        Assert.Equal(loads + 1, f.Game.Scenes.LoadCount);
        Assert.True(rises > 100 && falls > 10, $"rises {rises}, falls {falls}");
        // The next level starts from the balance saved with the win reward, and shows it.
        f.Frames(2);
        Assert.Equal(last, f.Get<GameManager>().totalDiamond);
        Assert.Equal(UIManager.AbbrevationUtility.AbbreviateNumber(last, "0.00"), f.Get<UIManager>().totalEarningAmount!.Value);
    }

    [Theory]
    [InlineData(100L, 25L, 125L)]
    [InlineData(100L, -130L, -30L)]
    [InlineData(long.MaxValue - 5, 10L, long.MaxValue)]         // a reward never wraps a huge balance negative
    [InlineData(long.MaxValue, long.MaxValue, long.MaxValue)]
    [InlineData(long.MinValue + 5, -10L, long.MinValue)]
    [InlineData(long.MaxValue, -1L, long.MaxValue - 1)]
    public void ABalanceStopsAtItsLimitsInsteadOfWrapping(long balance, long amount, long expected) =>
        Assert.Equal(expected, GameManager.AddClamped(balance, amount));

    /// <summary>
    /// Runs body on a fresh thread that has not entered the game. Join waits for its end, so result
    /// is set before it is read. body has to return its exception, because one left unhandled on
    /// that thread would bring down the test process.
    /// </summary>
    static Exception? OnOtherThread(Func<Exception?> body)
    {
        Exception? result = null;
        var t = new Thread(() => result = body());
        t.Start();
        t.Join();
        return result;
    }

    [Fact]
    public void ATransactionFromAThreadWithoutTheGameFailsWithNothingChanged()
    {
        using var f = new RaceFixture(p => p.SetLong("totalDiamond", 500));
        f.Frames(2);
        var gm = f.Get<GameManager>();
        string shown = f.Get<UIManager>().totalEarningAmount!.Value;
        // gm was fetched on the test's thread, so the call itself is what fails here, not the
        // lookup.
        Assert.IsType<InvalidOperationException>(OnOtherThread(() => Record.Exception(() => gm.MoneyTransaction(12345))));
        Assert.Equal(500, gm.totalDiamond);
        Assert.Equal(500, SaveKeys.TotalDiamond.Get(f.Prefs));
        Assert.Equal(shown, f.Get<UIManager>().totalEarningAmount!.Value);
        Assert.IsType<InvalidOperationException>(OnOtherThread(() => Record.Exception(() => gm.GemTransaction(2f, ""))));
        Assert.Equal(0f, gm.totalGem);
    }

    [Fact]
    public void ATransactionSavesTheClampedBalanceAndTheLabelShowsIt()
    {
        using var f = new RaceFixture(p => p.SetLong("totalDiamond", long.MaxValue - 1));
        f.Frames(2);
        var gm = f.Get<GameManager>();
        // The plain sum would pass long.MaxValue by 999.
        using (f.Game.Enter()) gm.MoneyTransaction(1_000);
        Assert.Equal(long.MaxValue, SaveKeys.TotalDiamond.Get(f.Prefs));
        Assert.Equal(UIManager.AbbrevationUtility.AbbreviateNumber(long.MaxValue, "0.00"), f.Get<UIManager>().totalEarningAmount!.Value);
    }
}
