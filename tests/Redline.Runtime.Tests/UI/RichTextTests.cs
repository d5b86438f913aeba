/*
 * Checks how Text turns markup into styled runs, and when it does so again. Describe flattens the
 * runs into one string, so that a whole parse can be compared in a single row of the table. The
 * remaining tests cover what that string leaves out: the position of a run in the source, its
 * final size and colour against the label, and the reuse of runs while the text stays equal.
 */
using System.Globalization;
using System.Text;

namespace Redline.Runtime.Tests.UI;

public class RichTextTests
{
    /// <summary>Each run as text{style}: a size as % of the label's or an absolute number, a colour as #RRGGBBAA, b for bold.</summary>
    static string Describe(IReadOnlyList<TextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var r in runs)
        {
            if (sb.Length > 0) sb.Append('|');
            sb.Append(r.Text).Append('{');
            var parts = new List<string>();
            // An absolute size wins over the factor, and zero means there is none. A factor of 1
            // is left out, so unstyled text reads as {}.
            if (r.AbsoluteSize > 0) parts.Add(r.AbsoluteSize.ToString(CultureInfo.InvariantCulture));
            else if (r.SizeFactor != 1f) parts.Add((r.SizeFactor * 100f).ToString("0.##", CultureInfo.InvariantCulture) + "%");
            if (r.Color is Color c) parts.Add("#" + Hex(c.r) + Hex(c.g) + Hex(c.b) + Hex(c.a));
            if (r.Bold) parts.Add("b");
            sb.Append(string.Join(",", parts)).Append('}');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Expects channels from 0 to 1. Rounding matters: 128 / 255 × 255 may come out just under 128,
    /// and a plain cast would then print 7F instead of 80.
    /// </summary>
    static string Hex(float v) => ((int)MathF.Round(v * 255f)).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Nested sizes multiply, so 50% inside 40 gives 20, and a closing tag restores the enclosing
    /// style. A tag starts a new run even if the style stays the same, as in the nested bold row.
    /// Unknown, malformed or unmatched tags stay in the text as written, and a span without text
    /// yields no run.
    /// </summary>
    [Theory]
    [InlineData("1000<size=50%>th</size>", "1000{}|th{50%}")]
    [InlineData("12 <size=65%>/km</size>", "12 {}|/km{65%}")]
    [InlineData("<size=40>big</size> normal", "big{40}| normal{}")]
    [InlineData("<color=#ff0000>red</color> plain", "red{#FF0000FF}| plain{}")]
    [InlineData("<color=#00ff0080>half</color>", "half{#00FF0080}")]
    [InlineData("<COLOR=\"blue\">z</Color>", "z{#0000FFFF}")]
    [InlineData("<color=red>never closed", "never closed{#FF0000FF}")]
    [InlineData("<size=40>a<size=50%>b<b>c</b></size>d</size>e", "a{40}|b{20}|c{20,b}|d{40}|e{}")]
    [InlineData("<size=50%><size=50%>q", "q{25%}")]
    [InlineData("<size=1.5em>q", "q{150%}")]
    [InlineData("<color=red>r<color=#0000ff>b</color>r</color>", "r{#FF0000FF}|b{#0000FFFF}|r{#FF0000FF}")]
    [InlineData("<b>x<b>y</b>z</b>w", "x{b}|y{b}|z{b}|w{}")]
    [InlineData("<i>x</i>", "<i>x</i>{}")]
    [InlineData("<size=abc>x", "<size=abc>x{}")]
    [InlineData("<size=-5>x", "<size=-5>x{}")]
    [InlineData("<color=#12345>x", "<color=#12345>x{}")]
    [InlineData("<color=nocolour>x", "<color=nocolour>x{}")]
    [InlineData("x</b></size></color>", "x</b></size></color>{}")]
    [InlineData("a < b <b>c", "a < b {}|c{b}")]
    [InlineData("tail <b", "tail <b{}")]
    [InlineData("<>", "<>{}")]
    [InlineData("<b></b>", "")]
    [InlineData("", "")]
    public void ParsesMarkupIntoRuns(string markup, string expected)
    {
        var ui = new UiFixture();
        var text = ui.Element("Label", 0, 0, 300, 60).AddComponent(new Text());
        text.Value = markup;
        Assert.Equal(expected, Describe(text.Runs));
    }

    [Fact]
    public void RunsPointIntoTheTextAndResolveAgainstTheLabel()
    {
        var ui = new UiFixture();
        var text = ui.Element("Label", 0, 0, 300, 60).AddComponent(new Text { FontSize = 60, Color = new Color(1, 1, 1, 0.5f) });
        text.Value = "1000<size=50%><color=#ff0000>th</color></size>";
        var runs = text.Runs;
        Assert.Equal(2, runs.Count);
        // Start and Length count in the markup, not in PlainText: "th" starts at 4 + 10 + 15 = 29
        // here, but at 4 in the plain text.
        Assert.Equal("th", text.Value.Substring(runs[1].Start, runs[1].Length));
        Assert.Equal(30f, runs[1].ResolveSize(text.FontSize));
        Assert.Equal(60f, runs[0].ResolveSize(text.FontSize));
        Assert.Equal(new Color(1, 0, 0, 0.5f), runs[1].ResolveColor(text.Color));   // the label's fade still applies
        Assert.Equal(text.Color, runs[0].ResolveColor(text.Color));
        Assert.Equal("1000th", text.PlainText);
    }

    /// <summary>
    /// Version serves as the sign of a new parse. Equality has to go by content, since the second
    /// string is a different object, and the run's text must still be the very same instance.
    /// </summary>
    [Fact]
    public void SameTextIsNotParsedAgain()
    {
        var ui = new UiFixture();
        var text = ui.Element("Label", 0, 0, 300, 60).AddComponent(new Text());
        text.SetText("$ <size=50%>1.00K</size>");
        var first = text.Runs[1];
        int version = text.Version;

        text.SetText(new string("$ <size=50%>1.00K</size>".ToCharArray()));   // equal text, another string object
        Assert.Equal(version, text.Version);
        Assert.Same(first.Text, text.Runs[1].Text);

        text.SetText("$ <size=50%>2.00K</size>");
        Assert.NotEqual(version, text.Version);
        Assert.Equal("2.00K", text.Runs[1].Text);
    }

    [Fact]
    public void WithoutRichTextTheMarkupIsShownAsWritten()
    {
        var ui = new UiFixture();
        var text = ui.Element("Label", 0, 0, 300, 60).AddComponent(new Text { Value = "<b>x</b>" });
        Assert.Equal("x{b}", Describe(text.Runs));
        // The runs have already been read once, so this switch must discard them although Value
        // has not changed.
        text.RichText = false;
        Assert.Equal("<b>x</b>{}", Describe(text.Runs));
        // A null value counts as empty text: no runs, and PlainText is "" and not null.
        text.Value = null!;
        Assert.Empty(text.Runs);
        Assert.Equal("", text.PlainText);
    }
}
