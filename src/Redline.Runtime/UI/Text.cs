using System.Text;

namespace Redline.Runtime;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A label. Its markup (see <see cref="RichTextParser"/>) is parsed into <see cref="Runs"/> once per change
/// of the text; setting the same text again costs nothing.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    float fontSize = 40f, lineSpacing = 1f, minFontSize = 10f;
    TextAnchor alignment = TextAnchor.MiddleCenter;
    bool wrap, bold, autoSize, richText = true;

    readonly List<TextRun> runs = new();
    RichTextParser? parser;
    StringBuilder? scratch;
    string? plain;
    bool parsed;

    /// <summary>Width of a dark rim drawn around every glyph, in canvas units; 0 draws none. Keeps a label readable over any background.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Colour of the rim and of the drop shadow beneath it.</summary>
    public Color OutlineColor { get; set; } = new(0.05f, 0.06f, 0.1f, 0.85f);

    /// <summary>The text as written, markup included; null reads as empty.</summary>
    public string Value { get => value; set => SetText(value); }

    /// <summary>Sets the text; the same text again changes nothing.</summary>
    public void SetText(string? text)
    {
        text ??= "";
        if (string.Equals(text, value, StringComparison.Ordinal)) return;
        value = text;
        Invalidate();
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get => fontSize; set { float v = Positive(value, 40f); if (fontSize != v) { fontSize = v; SetDirty(); } } }

    /// <summary>Smallest size auto-sizing may shrink to.</summary>
    public float MinFontSize { get => minFontSize; set { float v = Positive(value, 10f); if (minFontSize != v) { minFontSize = v; SetDirty(); } } }

    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; SetDirty(); } } }

    /// <summary>Breaks lines at the rectangle's width; otherwise lines break only at new-line characters.</summary>
    public bool Wrap { get => wrap; set { if (wrap != value) { wrap = value; SetDirty(); } } }

    public bool Bold { get => bold; set { if (bold != value) { bold = value; SetDirty(); } } }

    /// <summary>Line height as a multiple of the font's.</summary>
    public float LineSpacing { get => lineSpacing; set { float v = Positive(value, 1f); if (lineSpacing != v) { lineSpacing = v; SetDirty(); } } }

    /// <summary>Drawing shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool AutoSize { get => autoSize; set { if (autoSize != value) { autoSize = value; SetDirty(); } } }

    /// <summary>Markup is read; when cleared the text is shown exactly as written.</summary>
    public bool RichText { get => richText; set { if (richText != value) { richText = value; Invalidate(); } } }

    /// <summary>The styled runs of the text, in order.</summary>
    public IReadOnlyList<TextRun> Runs { get { EnsureParsed(); return runs; } }

    /// <summary>The text without its markup.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return plain ??= RichTextParser.PlainText(runs, scratch ??= new StringBuilder());
        }
    }

    public override string ToString() => $"Text({Name}: {value})";

    void Invalidate()
    {
        parsed = false;
        plain = null;
        SetDirty();
    }

    void EnsureParsed()
    {
        if (parsed) return;
        if (richText) (parser ??= new RichTextParser()).Parse(value, runs);
        else
        {
            runs.Clear();
            if (value.Length > 0) runs.Add(new TextRun(0, value.Length, value, 1f, 0f, null, false));
        }
        parsed = true;
    }

    static float Positive(float v, float fallback) => float.IsFinite(v) && v > 0f ? v : fallback;
}
