namespace Redline.Desktop.Tests.Drawing;

public class TextRimTests
{
    /// <summary>What a rim laid down nine times over adds up to (how dark a rim reads behind the glyphs).</summary>
    static float Stacked(float copyAlpha)
    {
        float through = 1f;
        for (int i = 0; i < 9; i++) through *= 1f - copyAlpha;
        return 1f - through;
    }

    [Theory]
    [InlineData(0.85f, 1f)]
    [InlineData(0.85f, 0.6f)]
    [InlineData(0.85f, 0.3f)]
    [InlineData(0.85f, 0.05f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(1f, 0.5f)]
    public void A_fading_text_rim_fades_with_the_text_instead_of_stacking_to_solid(float rim, float text)
    {
        float drawn = UiDrawer.RimAlpha(rim, text);
        // As dark as the full rim, times the text's opacity: a faded label is a fainter label, not a smudge.
        Assert.Equal(text * Stacked(rim), drawn, 3);
        Assert.InRange(drawn, 0f, text);
    }

    [Fact]
    public void An_opaque_text_keeps_its_rim_and_an_invisible_one_draws_none()
    {
        Assert.Equal(Stacked(0.85f), UiDrawer.RimAlpha(0.85f, 1f), 5);
        Assert.Equal(0f, UiDrawer.RimAlpha(0.85f, 0f));
        Assert.Equal(0f, UiDrawer.RimAlpha(0.85f, float.NaN));
    }
}
