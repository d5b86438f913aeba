/*
 * Pins the price formulas with worked numbers, then their limits and their label. Most tests
 * create an EconomyManager directly and set the extra per level by hand; one starts a race to see
 * that extra worked out from saved progress.
 */
namespace Redline.GameTests.Engine;

public class PriceTests
{
    static EconomyManager Defaults(int extra = 0) => new() { extraPricePerLevel = extra };

    [Theory]
    [InlineData(0, 100, 5, 15, 50000, 50)]
    [InlineData(1, 900, 15, 71, 70001, 550)]
    [InlineData(2, 3300, 41, 177, 90003, 2050)]
    [InlineData(3, 7301, 83, 333, 110006, 5150)]
    public void WorkedValuesOnTheFirstLevel(int n, int speed, int add, int merge, int car, int income)
    {
        var e = Defaults();
        Assert.Equal(speed, e.getSpeedPrice(n));
        Assert.Equal(add, e.getPistonAddPrice(n));
        Assert.Equal(merge, e.getPistonMergePrice(n));
        Assert.Equal(car, e.getCarUpgradePrice(n));
        Assert.Equal(income, e.getIncomeUpgradePrice(n));
    }

    [Fact]
    public void TheLevelExtraIsAddedToEveryPriceAndNotDoubled()
    {
        var e = Defaults(40000);
        Assert.Equal(40005, e.getPistonAddPrice(0));
        Assert.Equal(40100, e.getSpeedPrice(0));
        // The income price at count 1 is 550, twice 275. The doubling must leave the extra alone:
        // 550 + 4000 = 4550, where doubling both would give 8550.
        Assert.Equal(2 * 275 + 4000, Defaults(4000).getIncomeUpgradePrice(1));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(100000)]
    [InlineData(-5)]
    public void AbsurdCountsNeverGiveANegativePrice(int n)
    {
        // This extra leaves room for just 10 more in an int, so a plain sum with a larger base
        // price would wrap to a negative number.
        var e = Defaults(int.MaxValue - 10);
        Assert.True(e.getSpeedPrice(n) >= 0);
        Assert.True(e.getPistonAddPrice(n) >= 0);
        Assert.True(e.getPistonMergePrice(n) >= 0);
        Assert.True(e.getCarUpgradePrice(n) >= 0);
        Assert.True(e.getIncomeUpgradePrice(n) >= 0);
    }

    [Fact]
    public void ExtraPerLevelComesFromLevelsCompletedWhenTheSceneWakes()
    {
        // Ten completed levels give an extra of 40000, so the first add costs 40000 + 5.
        using var f = new RaceFixture(p => p.SetInt("currentLevelText", 10));
        var eco = f.Get<EconomyManager>();
        Assert.Equal(40000, eco.extraPricePerLevel);
        Assert.Equal(40005, eco.getPistonAddPrice(0));
    }

    /// <summary>
    /// A non-empty text replaces the price, even a negative one. The culture is fixed so that the
    /// decimal point does not depend on the machine.
    /// </summary>
    [Theory]
    [InlineData(500, "", "$ 500")]
    [InlineData(1500, "", "$ 1.50K")]
    [InlineData(1234567, "", "$ 1.23M")]
    [InlineData(0, "MAX", "MAX")]
    [InlineData(-20, "合并活塞 ", "合并活塞 ")]
    public void PriceLabel(int price, string text, string expected) =>
        Assert.Equal(expected, WithCulture.Run("en-US", () => IncButton.PriceText(price, text)));
}
