/*
 * Checks the pure calculations behind the race display and rewards: rank labels, needle angle,
 * nitro time, speed rate and overtake pay. Apart from the speed case, which sets up a CarManager,
 * each test calls a static function, so no game is built.
 */
namespace Redline.GameTests.Race;

public class RankTests
{
    /// <summary>
    /// The suffix is shrunk by a size tag, except that numbers ending in 11, 12 or 13 get a plain
    /// "th".
    /// </summary>
    [Theory]
    [InlineData(1000, "1000<size=50%>th</size>")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(113, "113th")]
    [InlineData(101, "101<size=50%>st</size>")]
    [InlineData(21, "21<size=50%>st</size>")]
    [InlineData(11, "11th")]
    [InlineData(2, "2<size=50%>nd</size>")]
    [InlineData(3, "3<size=50%>rd</size>")]
    [InlineData(1, "1<size=50%>st</size>")]
    public void RankText(int rank, string expected) => Assert.Equal(expected, CarManager.GetRankText(rank));

    /// <summary>
    /// One degree per four whole units from -10: 639 / 4 = 159 gives -169. The angle stops at -170.
    /// </summary>
    [Theory]
    [InlineData(0, -10f)]
    [InlineData(3, -10f)]
    [InlineData(4, -11f)]
    [InlineData(639, -169f)]
    [InlineData(640, -170f)]
    [InlineData(5000, -170f)]
    public void NeedleLimits(int shown, float angle) => Assert.Equal(angle, CarManager.NeedleAngle(shown));

    /// <summary>
    /// An index past the end takes the last entry.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20, 15 }, 0, 20)]
    [InlineData(new[] { 20, 15 }, 1, 15)]
    [InlineData(new[] { 20, 15 }, 7, 15)]
    [InlineData(new[] { 9 }, 3, 9)]
    public void NitroDurationByTable(int[] table, int k, int seconds) => Assert.Equal(seconds, CarManager.NitroDuration(table, k));

    /// <summary>
    /// The rate grows by 0.025 per unit from 1.25 at 6, and stays at 1.85 from 30 up.
    /// </summary>
    [Theory]
    [InlineData(6f, 1.25f)]
    [InlineData(30f, 1.85f)]
    [InlineData(50f, 1.85f)]
    [InlineData(18f, 1.55f)]
    public void SpeedFactor(float minSpeed, float rate)
    {
        var c = new CarManager();
        c.SetCalmSpeed(minSpeed);
        Assert.Equal(minSpeed, c.minSpeed);
        Assert.Equal(rate, c.maxSpeedRate, 4);
        Assert.Equal(rate, CarManager.RevFactor(minSpeed), 4);
    }

    /// <summary>
    /// Second row: 12 * 10 * (3 + 1) * 2 = 960.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1f, 10f)]
    [InlineData(12, 3, 2f, 960f)]
    [InlineData(5, 2, 1.9f, 150f)] // the booster factor is truncated to an int
    public void OvertakeMoney(int level, int income, float mul, float expected) =>
        Assert.Equal(expected, RaceCounterDedector.MoneyAmount(level, income, mul));

    [Fact]
    public void OvertakeDiamonds() => Assert.Equal(11.25f, RaceCounterDedector.DiamondAmount(1.5f, 2, 5, 1f), 4);
}
