/*
 * Pins down the texts for money, rates and diamonds: where the unit changes, how values round and
 * which decimal sign is used. Cases run under a named culture through WithCulture, as money
 * follows the locale while diamond amounts keep a point everywhere.
 */
namespace Redline.GameTests.Hud;

public class AbbreviationTests
{
    /// <summary>
    /// The unit is chosen before rounding, so 999999 is 999.999 thousands and reads 1000.00K, not
    /// 1.00M. Halves round away from zero: 1250 gives 1.3K. long.MinValue is there because its
    /// positive counterpart does not fit in a long.
    /// </summary>
    [Theory]
    [InlineData(999L, "0.00", "999")]
    [InlineData(1000L, "0.00", "1.00K")]
    [InlineData(1234567L, "0.00", "1.23M")]
    [InlineData(999999L, "0.00", "1000.00K")]
    [InlineData(-1500L, "0.00", "-1.50K")]
    [InlineData(1500L, "0", "2K")]
    [InlineData(15000L, "0", "15K")]
    [InlineData(999L, "0", "999")]
    [InlineData(2500000000L, "0.00", "2.50B")]
    [InlineData(1250L, "0.0", "1.3K")]
    [InlineData(1005L, "0.00", "1.01K")]
    [InlineData(long.MinValue, "0", "-9223372037B")]
    public void AbbreviateNumber(long n, string format, string expected) =>
        Assert.Equal(expected, WithCulture.Run("en-US", () => UIManager.AbbrevationUtility.AbbreviateNumber(n, format)));

    [Fact]
    public void TheLocaleSeparatorIsUsed() =>
        Assert.Equal("1,23M", WithCulture.Run("de-DE", () => UIManager.AbbrevationUtility.AbbreviateNumber(1234567, "0.00")));

    [Theory]
    [InlineData(12L, "12 <size=65%>/km</size>")]
    [InlineData(1250L, "1.3K <size=65%>/km</size>")]
    public void PerKmLabel(long rate, string expected) =>
        Assert.Equal(expected, WithCulture.Run("en-US", () => UIManager.EarningText(rate)));

    /// <summary>
    /// Here rounding can move a value up a unit: 999999 reads 1.00M, unlike the money format.
    /// Amounts below ten thousand stay whole, and infinity reads as the largest float.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.00")]
    [InlineData(9999.99f, "9999.99")]
    [InlineData(12345f, "12.35K")]
    [InlineData(999_994f, "999.99K")]
    [InlineData(999_999f, "1.00M")]
    [InlineData(-25_000f, "-25.00K")]
    [InlineData(2.5e9f, "2.50B")]
    [InlineData(7.1e14f, "710.00T")]
    [InlineData(1e30f, "1.00e30")]
    [InlineData(float.MaxValue, "3.40e38")]
    [InlineData(float.PositiveInfinity, "3.40e38")]
    public void Diamond_amounts_are_abbreviated_so_none_outgrows_its_box(float v, string expected)
    {
        string text = WithCulture.Run("de-DE", () => UIManager.AbbrevationUtility.AbbreviateGems(v));
        Assert.Equal(expected, text);
        Assert.True(text.Length <= 8, text);
        // Called outside WithCulture, so the result must not depend on the culture of the machine
        // that runs the test.
        Assert.Equal(expected, UIManager.GemText(v));
        Assert.Equal(expected, GearUIManager.GemText(v));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void DiamondLabelAlwaysUsesAPoint(string culture) =>
        Assert.Equal("3.46", WithCulture.Run(culture, () => UIManager.GemText(3.456f)));

    /// <summary>
    /// The flag decides the form: diamonds keep two decimals, other amounts show none.
    /// </summary>
    [Theory]
    [InlineData(11.25f, true, "11.25")]
    [InlineData(10f, false, "10")]
    [InlineData(960f, false, "960")]
    public void FloatingAmount(float v, bool diamonds, string expected) =>
        Assert.Equal(expected, WithCulture.Run("de-DE", () => UIManager.FloatingAmountText(v, diamonds)));
}
