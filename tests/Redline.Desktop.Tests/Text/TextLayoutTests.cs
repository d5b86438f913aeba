namespace Redline.Desktop.Tests.Text;

public class TextLayoutTests
{
    /// <summary>Every character is as wide as the size, lines are twice the size apart, the baseline is at 0.8 of the size.</summary>
    sealed class Mono : IGlyphMetrics
    {
        public float Advance(int codepoint, float size) => size;
        public float LineHeight => 2f;
        public float Ascent => 0.8f;
    }

    static readonly Mono Metrics = new();

    static TextLayout Lay(string markup, float size, UIRect rect, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = false, bool autoSize = false, float min = 1f)
    {
        var runs = new List<TextRun>();
        new RichTextParser().Parse(markup, runs);
        var layout = new TextLayout();
        layout.Build(runs, size, rect, anchor, wrap, 1f, autoSize, min, Metrics);
        return layout;
    }

    /// <summary>The lines top to bottom, joined by '|'; the gaps spaces leave come back as spaces.</summary>
    static string Lines(TextLayout layout)
    {
        return string.Join("|", layout.Glyphs.GroupBy(g => g.Baseline).OrderByDescending(g => g.Key).Select(line =>
        {
            var sb = new System.Text.StringBuilder();
            PlacedGlyph? prev = null;
            foreach (var g in line)
            {
                if (prev is { } p) for (float x = p.X + p.Size; x < g.X - 0.01f; x += g.Size) sb.Append(' ');
                sb.Append(char.ConvertFromUtf32(g.Codepoint));
                prev = g;
            }
            return sb.ToString();
        }));
    }

    [Theory]
    [InlineData("one two three", 6, "one|two|three")]
    [InlineData("one two three", 7, "one two|three")]
    [InlineData("one two three", 13, "one two three")]
    [InlineData("abcdefghij", 4, "abcd|efgh|ij")]              // a word wider than the line breaks where it must
    [InlineData("关卡关卡关卡", 4, "关卡关卡|关卡")]               // Chinese breaks between any two characters
    [InlineData("合并活塞 $100", 5, "合并活塞|$100")]
    [InlineData("a\nb c", 10, "a|b c")]                       // a new line always breaks
    [InlineData("a   b", 2, "a|b")]                            // spaces at a break vanish
    public void Wrapping_breaks_between_words_and_around_Chinese_characters(string text, float width, string expected)
    {
        Assert.Equal(expected, Lines(Lay(text, 1f, new UIRect(0, 0, width, 100), wrap: true)));
    }

    [Fact]
    public void Without_wrapping_only_new_lines_break()
    {
        var layout = Lay("one two three\nfour", 1f, new UIRect(0, 0, 3, 100));
        Assert.Equal("one two three|four", Lines(layout));
        Assert.Equal(13f, layout.Width);
        Assert.Equal(4f, layout.Height);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 98.7f)]        // top 100, line box 2: em box centred in it, baseline 0.8 below its top
    [InlineData(TextAnchor.MiddleCenter, 48f, 49.7f)]
    [InlineData(TextAnchor.LowerRight, 96f, 0.7f)]
    public void Alignment_places_the_block_and_each_line(TextAnchor anchor, float firstX, float baseline)
    {
        var layout = Lay("abcd", 1f, new UIRect(0, 0, 100, 100), anchor);
        Assert.Equal(firstX, layout.Glyphs[0].X, 3);
        Assert.Equal(baseline, layout.Glyphs[0].Baseline, 3);
    }

    [Fact]
    public void Lines_are_aligned_each_on_their_own()
    {
        var layout = Lay("ab\nabcd", 1f, new UIRect(0, 0, 10, 10), TextAnchor.UpperRight);
        Assert.Equal(8f, layout.Glyphs[0].X, 3);   // "ab" ends at the right edge
        Assert.Equal(6f, layout.Glyphs[2].X, 3);   // so does "abcd"
    }

    [Fact]
    public void Size_markup_scales_a_run_and_colours_stay_with_their_run()
    {
        var layout = Lay("关卡 <size=50%><color=#FFD23F>12</color></size>", 40f, new UIRect(0, 0, 1000, 100));
        Assert.Equal(new[] { 40f, 40f, 20f, 20f }, layout.Glyphs.Select(g => g.Size).ToArray());
        // Widths: two characters of 40, a space of 40, then the smaller digits right after.
        Assert.Equal(120f, layout.Glyphs[2].X, 3);
        Assert.Equal(140f, layout.Glyphs[3].X, 3);
        Assert.Equal(1, layout.Glyphs[2].Run);
    }

    [Theory]
    [InlineData("abcdefghij", 5f, 100f, false, 0.5f)]   // one line: shrinks until it is as wide as the rectangle
    [InlineData("abc", 5f, 100f, false, 1f)]            // fits: untouched
    [InlineData("abcdefghij", 1f, 100f, false, 0.25f)]  // would need 0.1: stops at the minimum size
    public void Auto_size_shrinks_to_fit_but_not_below_the_minimum(string text, float width, float height, bool wrap, float expectedScale)
    {
        var layout = Lay(text, 1f, new UIRect(0, 0, width, height), wrap: wrap, autoSize: true, min: 0.25f);
        Assert.Equal(expectedScale, layout.Scale, 2);
        if (expectedScale > 0.25f) Assert.True(layout.Width <= width + 0.01f);
    }

    [Fact]
    public void Auto_size_with_wrapping_fits_the_height()
    {
        // At full size the words wrap to two lines, 4 high; 3 fit once three quarters of the size make room.
        var layout = Lay("aaaa bbbb cccc dddd", 1f, new UIRect(0, 0, 9, 3), wrap: true, autoSize: true, min: 0.1f);
        Assert.True(layout.Height <= 3.01f, $"height {layout.Height}");
        Assert.InRange(layout.Scale, 0.74f, 0.76f);
    }
}
