/*
 * Turns label markup into a flat list of styled text runs in one left-to-right scan. Parse looks
 * for bracketed tags, TryTag decides whether one is valid in the current state, Flush emits the
 * text before it in the style held so far, and Apply then changes that style. The style lives in
 * the parser's fields, which Parse resets on entry, so one instance must not run two parses at
 * once. Runs hold only what the markup set; their Resolve methods combine that with the label's
 * own size, colour and weight when asked.
 */
using System.Globalization;
using System.Text;

namespace Redline.Runtime;

/// <summary>
/// One styled piece of a label: a span of the label's text and the style the markup gave it.
/// Sizes and colours left unset by markup fall back to the label's own.
/// </summary>
public readonly record struct TextRun(int Start, int Length, string Text, float SizeFactor, float AbsoluteSize, Color? Color, bool Bold)
{
    /// <summary>The size to draw with, given the label's font size.</summary>
    public float ResolveSize(float fontSize) => AbsoluteSize > 0f ? AbsoluteSize : fontSize * SizeFactor;

    /// <summary>The colour to draw with: the markup colour with the label's alpha, else the label's colour.</summary>
    public Color ResolveColor(Color baseColor) => Color is Color c ? c with { a = c.a * baseColor.a } : baseColor;

    /// <summary>
    /// Markup can only add weight: in a label that is already bold, closing a bold tag does not
    /// make the text regular.
    /// </summary>
    public bool ResolveBold(bool baseBold) => Bold || baseBold;
}

/// <summary>
/// Splits label markup into runs: &lt;size=50%&gt; (of the enclosing size), &lt;size=40&gt; (canvas units),
/// &lt;size=1.5em&gt;, &lt;color=#rrggbb&gt; / #rrggbbaa / a colour name, &lt;b&gt;, and their closing tags. Tags nest
/// and may be left open; anything else in angle brackets (and closing tags with nothing to close) is shown as written.
/// One parser per label: its stacks are reused between parses.
/// </summary>
public sealed class RichTextParser
{
    /// <summary>
    /// Open size tags, outermost first. The whole stack is kept because closing one must restore
    /// the size computed from those still open.
    /// </summary>
    readonly List<SizeMark> sizes = new();
    readonly List<Color> colors = new();
    int boldDepth;
    /// <summary>
    /// The result of folding the size stack, refreshed by RecomputeSize on each push or pop. An
    /// absoluteSize of 0 means no absolute size is open, so sizeFactor applies to the label's font
    /// size.
    /// </summary>
    float sizeFactor = 1f, absoluteSize;

    readonly record struct SizeMark(bool Absolute, float Value);

    /// <summary>Fills <paramref name="runs"/> with the runs of <paramref name="text"/> (cleared first).</summary>
    public void Parse(string? text, List<TextRun> runs)
    {
        runs.Clear();
        sizes.Clear();
        colors.Clear();
        boldDepth = 0;
        sizeFactor = 1f;
        absoluteSize = 0f;
        // Comes after the resets, so null or empty text still leaves the list empty rather than
        // holding the previous runs.
        if (string.IsNullOrEmpty(text)) return;

        int segmentStart = 0, i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // With no closing bracket left, no later tag can complete either; the final Flush
                // emits the rest as plain text.
                if (close < 0) break;
                int openAt = i;
                if (TryTag(text.AsSpan(i + 1, close - i - 1), out var tag))
                {
                    // Must run before Apply, because Flush reads the current style and this text
                    // precedes the tag.
                    Flush(text, segmentStart, openAt, runs);
                    Apply(tag);
                    i = close + 1;
                    segmentStart = i;
                    continue;
                }
            }
            // A rejected bracket advances by one character, not past its closing bracket, so a
            // real tag inside is still found: in "<<b>" the first bracket stays as text and the
            // bold tag is applied.
            i++;
        }
        Flush(text, segmentStart, text.Length, runs);
    }

    /// <summary>The runs' texts joined: what the label shows with the markup taken out.</summary>
    public static string PlainText(List<TextRun> runs, StringBuilder scratch)
    {
        if (runs.Count == 0) return "";
        if (runs.Count == 1) return runs[0].Text;
        scratch.Clear();
        for (int i = 0; i < runs.Count; i++) scratch.Append(runs[i].Text);
        return scratch.ToString();
    }

    void Flush(string text, int start, int end, List<TextRun> runs)
    {
        // Adjacent tags, or a tag at either end of the text, leave an empty span, which yields no
        // run.
        if (end <= start) return;
        string piece = start == 0 && end == text.Length ? text : text.Substring(start, end - start);
        // The innermost open colour replaces the outer ones entirely; colours are not blended,
        // unlike relative sizes, which multiply.
        Color? color = colors.Count > 0 ? colors[^1] : null;
        runs.Add(new TextRun(start, end - start, piece, sizeFactor, absoluteSize, color, boldDepth > 0));
    }

    enum TagKind { Bold, EndBold, Size, EndSize, Color, EndColor }

    readonly record struct Tag(TagKind Kind, SizeMark Size, Color Color);

    /// <summary>
    /// Changes no parser state. A closing tag is accepted only while one of its kind is open, which
    /// lets Apply pop or decrement without checking. Kinds are tracked separately, so bold may
    /// close before a colour opened inside it. On a false return the out value may already be
    /// filled and must be ignored.
    /// </summary>
    bool TryTag(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        body = body.Trim();
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            var name = body[1..].Trim();
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.EndBold, default, default); return boldDepth > 0; }
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.EndSize, default, default); return sizes.Count > 0; }
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.EndColor, default, default); return colors.Count > 0; }
            return false;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.Bold, default, default); return true; }

        int eq = body.IndexOf('=');
        // Rejects a body with no equals sign and one with nothing before it.
        if (eq <= 0) return false;
        var key = body[..eq].Trim();
        var value = Unquote(body[(eq + 1)..].Trim());
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseSize(value, out var mark)) return false;
            tag = new Tag(TagKind.Size, mark, default);
            return true;
        }
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase) || key.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(value, out var c)) return false;
            tag = new Tag(TagKind.Color, default, c);
            return true;
        }
        return false;
    }

    void Apply(in Tag tag)
    {
        switch (tag.Kind)
        {
            case TagKind.Bold: boldDepth++; break;
            case TagKind.EndBold: boldDepth--; break;
            case TagKind.Size: sizes.Add(tag.Size); RecomputeSize(); break;
            case TagKind.EndSize: sizes.RemoveAt(sizes.Count - 1); RecomputeSize(); break;
            case TagKind.Color: colors.Add(tag.Color); break;
            case TagKind.EndColor: colors.RemoveAt(colors.Count - 1); break;
        }
    }

    /// <summary>
    /// Folds from the outermost tag inwards. An absolute size discards everything outside it, and
    /// relative sizes then scale whichever base is in force: 50%, then 40, then 50% gives factor
    /// 0.5, then absolute 40, then absolute 20. Closing the innermost returns to 40.
    /// </summary>
    void RecomputeSize()
    {
        float factor = 1f, absolute = 0f;
        for (int i = 0; i < sizes.Count; i++)
        {
            var m = sizes[i];
            if (m.Absolute) { absolute = m.Value; factor = 1f; }
            else if (absolute > 0f) absolute *= m.Value;
            else factor *= m.Value;
        }
        sizeFactor = factor;
        absoluteSize = absolute;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // The length check stops a lone quote from counting as its own pair. Mismatched quotes
        // stay in the value, which then fails to parse.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1].Trim();
        return v;
    }

    static bool TryParseSize(ReadOnlySpan<char> v, out SizeMark mark)
    {
        mark = default;
        bool percent = false, em = false;
        // Percent and em are both relative to the enclosing size, so 150% equals 1.5em; px and a
        // bare number are absolute.
        if (v.EndsWith("%")) { percent = true; v = v[..^1]; }
        else if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { em = true; v = v[..^2]; }
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        // Zero must be refused because an absolute size of 0 stands for "none". The invariant
        // culture keeps the point as decimal separator on every system.
        if (!float.TryParse(v.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f) || f <= 0f)
            return false;
        mark = percent ? new SizeMark(false, f / 100f) : em ? new SizeMark(false, f) : new SizeMark(true, f);
        return true;
    }

    static bool TryParseColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.White;
        if (v.Length == 0) return false;
        if (v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint x)) return false;
            // Six digits are shifted up to make room for an opaque alpha, so both forms unpack
            // alike: ff8000 becomes ff8000ff, giving about (1, 0.5, 0, 1).
            if (hex.Length == 6) x = (x << 8) | 0xFF;
            c = new Color(((x >> 24) & 0xFF) / 255f, ((x >> 16) & 0xFF) / 255f, ((x >> 8) & 0xFF) / 255f, (x & 0xFF) / 255f);
            return true;
        }
        return TryNamedColor(v, out c);
    }

    static bool TryNamedColor(ReadOnlySpan<char> name, out Color c)
    {
        c = Color.White;
        if (Is(name, "white")) { c = Color.White; return true; }
        if (Is(name, "black")) { c = Color.Black; return true; }
        if (Is(name, "red")) { c = Color.Red; return true; }
        if (Is(name, "green")) { c = Color.Green; return true; }
        if (Is(name, "yellow")) { c = Color.Yellow; return true; }
        if (Is(name, "grey") || Is(name, "gray")) { c = Color.Grey; return true; }
        if (Is(name, "blue")) { c = new Color(0f, 0f, 1f); return true; }
        if (Is(name, "orange")) { c = new Color(1f, 0.5f, 0f); return true; }
        if (Is(name, "purple")) { c = new Color(0.5f, 0f, 0.5f); return true; }
        if (Is(name, "cyan")) { c = new Color(0f, 1f, 1f); return true; }
        if (Is(name, "magenta")) { c = new Color(1f, 0f, 1f); return true; }
        // An unknown name fails the whole tag, which therefore appears in the label as written.
        return false;
    }

    static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);
}
