/*
 * Starts games from saves seeded with extreme numbers and checks what the running game makes of
 * them. Counters are looked at through the level number, the income level and the engine's earning
 * and speed; balances through both GameManager and the preferences, so a repair has to reach the
 * store as well. Each game is stepped before it is inspected, which gives it time to load and
 * correct the seeded values.
 */
namespace Redline.GameTests.Core;

/// <summary>Edited or damaged saves with values the game never writes: sums saturate, counters read within range.</summary>
public class SavedRangeTests
{
    /// <summary>
    /// Each row damages one counter, so the other expectation is that of a fresh save: level 1 or
    /// income 0. The level number is the counter plus one, which would wrap for int.MaxValue if the
    /// counter were not limited first.
    /// </summary>
    [Theory]
    [InlineData("currentLevelText", int.MaxValue, SaveKeys.MaxLevelsCompleted + 1, 0)]
    [InlineData("currentLevelText", -50, 1, 0)]
    [InlineData("IncomeButtonCount", -7, 1, 0)]
    [InlineData("IncomeButtonCount", int.MaxValue, 1, SaveKeys.MaxIncomeUpgrades)]
    [InlineData("SpeedLevel", int.MinValue, 1, 0)]
    public void Counters_out_of_range_read_as_the_nearest_value_the_game_can_produce(string key, int stored, int expectedLevel, int expectedIncome)
    {
        using var f = new RaceFixture(p => { p.SetInt("tutorialAllCompleted", 1); p.SetInt(key, stored); });
        f.StartLevel();
        f.Run(5f);

        Assert.Equal(expectedLevel, LevelNumber(f));
        Assert.Equal(expectedIncome, f.Get<GameManager>().incomeLevel);
        var engine = f.Engine;
        Assert.True(engine.resultEarningMoney > 0f && float.IsFinite(engine.resultEarningMoney), $"earning {engine.resultEarningMoney}");
        Assert.True(engine.animatorSpeed > 0f, $"speed {engine.animatorSpeed}");
        Assert.True(f.Get<GameManager>().totalDiamond >= 0);
    }

    /// <summary>
    /// LevelNumber is static, so it is read with the game entered; the using leaves the game again
    /// once the value is taken.
    /// </summary>
    static int LevelNumber(RaceFixture f) { using var _ = f.Game.Enter(); return LevelManager.LevelNumber; }

    [Fact]
    public void A_balance_at_the_top_stays_there_through_income()
    {
        using var f = new RaceFixture(p => { p.SetInt("tutorialAllCompleted", 1); p.SetLong("totalDiamond", long.MaxValue - 3); });
        f.StartLevel();
        // The balance starts 3 below the limit, and 20 clicks with half a second each bring in
        // more than that. A sum that wrapped would turn negative.
        for (int i = 0; i < 20; i++)
        {
            using (f.Game.Enter()) f.Engine.ClickOprCall();
            f.Run(0.5f);
        }
        Assert.Equal(long.MaxValue, f.Get<GameManager>().totalDiamond);
        Assert.Equal(long.MaxValue, f.Prefs.GetLong("totalDiamond"));
    }

    /// <summary>
    /// 3e38 + 3e38 is beyond float.MaxValue, about 3.4e38, and would become infinity. In the second
    /// row the repaired 0 takes the -3e38, so the result is -3e38 and not a sum of both.
    /// </summary>
    [Theory]
    [InlineData(3e38f, 3e38f, float.MaxValue)]
    [InlineData(-3e38f, -3e38f, -3e38f)]    // a stored negative balance is repaired to 0 first
    [InlineData(10f, 2.5f, 12.5f)]
    public void Diamonds_saturate_at_the_largest_number_instead_of_turning_infinite(float balance, float amount, float expected)
    {
        using var f = new RaceFixture(p => p.SetFloat("totalGem", balance));
        f.Frames(2);
        using (f.Game.Enter()) f.Get<GameManager>().GemTransaction(amount, "");
        Assert.Equal(expected, f.Get<GameManager>().totalGem);
        Assert.Equal(expected, f.Prefs.GetFloat("totalGem"));
    }

    [Theory]
    [InlineData("totalGem", -1e30f)]
    [InlineData("totalGem", -1f)]
    [InlineData("totalGem", float.NaN)]
    [InlineData("totalGem", float.NegativeInfinity)]
    public void A_balance_no_play_produces_is_repaired_to_nothing_and_saved_so(string key, float stored)
    {
        using var f = new RaceFixture(p => { p.SetFloat(key, stored); p.SetLong("totalDiamond", -5); });
        f.Frames(2);
        Assert.Equal(0f, f.Get<GameManager>().totalGem);
        // The fallback 99 tells a saved 0 from a missing key: had the repair only deleted the
        // entry, this would read 99.
        Assert.Equal(0f, f.Prefs.GetFloat(key, 99f));
        Assert.Equal(0L, f.Get<GameManager>().totalDiamond);
        Assert.Equal(0L, f.Prefs.GetLong("totalDiamond"));
    }
}
