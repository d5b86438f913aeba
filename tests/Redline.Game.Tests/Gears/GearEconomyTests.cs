/*
 * Pins the numbers of the gear economy: four prices by level and the earning of one point. Most
 * tests use a bare GearEconomyManager, which works on its default values, while the last one gets
 * it from a RaceFixture with remote values set.
 */
namespace Redline.GameTests.Gears;

public class GearEconomyTests
{
    [Theory]
    [InlineData(10, 27.5f, 290f, 213f, 107f)]
    [InlineData(0, 2f, 5f, 2f, 2f)]
    [InlineData(1, 2.3f, 11f, 2.4f, 8f)]
    [InlineData(2, 3.1f, 22f, 4.2f, 15f)]
    [InlineData(3, 4.4f, 38f, 8.6f, 23f)]
    public void PricesWithTheDefaults(int level, float add, float speed, float income, float offline)
    {
        // Row 10 of the add price, for example, is 2 + 0.2 × 10² + 0.1 × (1 + … + 10) = 2 + 20 +
        // 5.5 = 27.5.
        var e = new GearEconomyManager();
        Assert.Equal(add, e.getGearAddPrice(level), 4);
        Assert.Equal(speed, e.getGearSpeedPrice(level), 4);
        Assert.Equal(income, e.getGearIncomePrice(level), 4);
        Assert.Equal(offline, e.getGearOfflineIncomePrice(level), 4);
    }

    [Fact]
    public void PricesAreComputedIn32BitFloatsInTheirWrittenOrder()
    {
        var e = new GearEconomyManager();
        // 0.2f and 0.1f are not exact: the float sums in this order are what a player pays.
        Assert.Equal(2f + 7f * 7f * 0.2f + 0.1f * 28f, e.getGearAddPrice(7));
        Assert.Equal(2f * (1f + 0.1f * (7f * 7f * 7f) + 0.1f * 28f), e.getGearIncomePrice(7));
    }

    [Fact]
    public void AHugeBuyCountStillGivesAPositivePrice()
    {
        // 100,000 squared is 10,000,000,000, beyond the int range, so integer arithmetic could
        // wrap to a negative price.
        var e = new GearEconomyManager();
        Assert.True(e.getGearAddPrice(100_000) > 0f);
        Assert.True(e.getGearSpeedPrice(int.MaxValue) > 0f);
    }

    /// <summary>
    /// The base 10 grows by 2.5 per level and 1.1 per income level. The doubling comes before the
    /// fraction is cut and the line multiplier after it: level 3 gives 62.5, so 62 plain, 125
    /// doubled, but 62 × 4 = 248 on a ×4 line. Results beyond the int range stop at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, 1f, 10)]
    [InlineData(2, 0, false, 1f, 25)]
    [InlineData(3, 0, false, 1f, 62)]
    [InlineData(2, 1, false, 1f, 27)]
    [InlineData(3, 0, true, 1f, 125)]
    [InlineData(3, 0, false, 4f, 248)]
    [InlineData(2, 1, true, 2f, 110)]
    [InlineData(60, 40, true, 8f, int.MaxValue)]
    public void EarningOfOnePoint(int level, int incomeLevel, bool x2, float lineMultiplier, int expected) =>
        Assert.Equal(expected, new GearEconomyManager().GearEarning(level, incomeLevel, 1.1f, x2, lineMultiplier));

    [Fact]
    public void RemoteKeysReplaceTheDefaults()
    {
        using var f = new RaceFixture(remote: rc =>
        {
            rc.variables["gearAddBaseValue"] = "3";
            rc.variables["baseGearEarning"] = "20";
            rc.variables["gearSpeedExpRatio"] = "nonsense";
        });
        // The unreadable ratio is ignored by itself: the speed price stays at its default 290
        // while the two readable values take effect.
        var e = f.Get<GearEconomyManager>();
        Assert.Equal(3f, e.getGearAddPrice(0));
        Assert.Equal(20, e.GearEarning(1, 0, 1.1f, false, 1f));
        Assert.Equal(290f, e.getGearSpeedPrice(10));
    }
}
