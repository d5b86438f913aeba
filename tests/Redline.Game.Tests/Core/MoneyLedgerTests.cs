/*
 * Checks that the money ledger agrees with the game. One test lets the bot play with a PacingProbe
 * attached and compares the probe's ledger with the GameManager balance, the sum over the sources
 * and the probe's own sample. The other feeds a bare ledger with extreme amounts and needs no
 * game.
 */
namespace Redline.GameTests.Core;

public class MoneyLedgerTests
{
    [Fact]
    public void The_ledger_of_a_played_game_adds_up_to_its_balance_and_knows_the_workshop_money()
    {
        using var f = new RaceFixture(seed: 4, load: false);
        var probe = new PacingProbe(f.Game);
        // The probe was built before this load, so the ledger can see money from the first frame
        // on; a change it missed would break the balance equation below.
        using (f.Game.Enter())
        {
            AutoPlayer.Attach(f.Game);
            f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        }
        // Past the workshop's opening and some turns of its first line.
        f.Run(420);
        var ledger = probe.Ledger;
        long balance = f.Get<GameManager>().totalDiamond;
        Assert.Equal(balance, ledger.TotalEarned - ledger.Spent);
        long bySource = 0;
        foreach (var s in Enum.GetValues<MoneySource>()) bySource += ledger.Earned(s);
        Assert.Equal(ledger.TotalEarned, bySource);
        // With the workshop on, overtakes pay diamonds, not money.
        Assert.True(ledger.Earned(MoneySource.Engine) > 0 && ledger.Earned(MoneySource.Workshop) > 0,
            $"engine {ledger.Earned(MoneySource.Engine)}, workshop {ledger.Earned(MoneySource.Workshop)}");
        var sample = probe.Sample(420);
        Assert.Equal((ledger.TotalEarned, ledger.Earned(MoneySource.Workshop), balance), (sample.Earned, sample.EarnedWorkshop, sample.Money));
    }

    /// <summary>
    /// 5, -3, 7 gives 5 + 7 = 12 earned and 3 spent, as a negative change counts by its size. The
    /// size of long.MinValue is one more than long.MaxValue, so it cannot simply be negated.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 5, -3, 7 }, 12, 3)]
    [InlineData(new long[] { long.MaxValue, 10 }, long.MaxValue, 0)]
    [InlineData(new long[] { long.MinValue, -1 }, 0, long.MaxValue)]
    [InlineData(new long[] { 0, 0 }, 0, 0)]
    public void Earned_and_spent_stop_at_the_largest_amount_rather_than_wrap(long[] changes, long earned, long spent)
    {
        var ledger = new MoneyLedger();
        foreach (long c in changes) ledger.Record(c, MoneySource.Other);
        Assert.Equal((earned, spent), (ledger.TotalEarned, ledger.Spent));
    }
}
