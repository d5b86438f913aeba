namespace Redline.Desktop.Tests.Drawing;

public class TextRimTests
{
    /// <summary>What the rim's copies add up to where all of them overlap (behind the glyphs).</summary>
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
        float copy = UiDrawer.RimCopyAlpha(rim, text);
        // As dark as the full rim's stack, times the text's opacity: a faded label is a fainter label, not a smudge.
        Assert.Equal(text * Stacked(rim), Stacked(copy), 3);
        Assert.InRange(copy, 0f, rim);
    }

    [Fact]
    public void An_opaque_text_keeps_its_rim_and_an_invisible_one_draws_none()
    {
        Assert.Equal(0.85f, UiDrawer.RimCopyAlpha(0.85f, 1f));
        Assert.Equal(0f, UiDrawer.RimCopyAlpha(0.85f, 0f));
        Assert.Equal(0f, UiDrawer.RimCopyAlpha(0.85f, float.NaN));
    }
}
