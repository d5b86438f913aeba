using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>Character widths and vertical metrics of a font, in units of the font size.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of a character at <paramref name="size"/>.</summary>
    float Advance(int codepoint, float size);
    /// <summary>Baseline-to-baseline distance as a fraction of the size.</summary>
    float LineHeight { get; }
    /// <summary>Top of the line box to the baseline, as a fraction of the size.</summary>
    float Ascent { get; }
}

/// <summary>A character placed by <see cref="TextLayout"/>: its pen position on the baseline, in the label's own space (y up).</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Baseline, float Size, int Run);

/// <summary>
/// Lays styled runs out in a rectangle: line breaks at new lines and (when wrapping) between words or
/// around Chinese characters, per-line horizontal alignment, vertical alignment of the block and
/// optional shrinking until it fits. Built only when the label changes; the lists are reused.
/// </summary>
public sealed class TextLayout
{
    readonly List<PlacedGlyph> glyphs = new();
    readonly List<Item> items = new();
    readonly List<Line> lines = new();

    readonly record struct Item(int Codepoint, int Run, float Size, float Advance);
    readonly record struct Line(int Start, int End, float Width, float MaxSize);

    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;
    public int LineCount => lines.Count;
    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }
    /// <summary>Height of the block of lines.</summary>
    public float Height { get; private set; }
    /// <summary>The factor auto-sizing applied to every size (1 when it did not shrink).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// Lays out <paramref name="runs"/> in <paramref name="rect"/> (the label's own space, y up). The anchor places the block;
    /// <paramref name="lineColumn"/> (0 left, 1 centre, 2 right) aligns lines within it, by default as the anchor does.
    /// </summary>
    public void Build(IReadOnlyList<TextRun> runs, float fontSize, UIRect rect, TextAnchor alignment, bool wrap,
        float lineSpacing, bool autoSize, float minFontSize, IGlyphMetrics metrics, int lineColumn = -1)
    {
        float scale = 1f;
        Measure(runs, fontSize, scale, rect.Width, wrap, lineSpacing, metrics);
        if (autoSize && !Fits(rect) && fontSize > 0f)
        {
            float lo = Math.Clamp(minFontSize / fontSize, 0.01f, 1f), hi = 1f;
            Measure(runs, fontSize, lo, rect.Width, wrap, lineSpacing, metrics);
            if (Fits(rect))
            {
                // The largest scale that still fits, to a fraction of a percent.
                for (int i = 0; i < 10; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    Measure(runs, fontSize, mid, rect.Width, wrap, lineSpacing, metrics);
                    if (Fits(rect)) lo = mid; else hi = mid;
                }
            }
            scale = lo;
            Measure(runs, fontSize, scale, rect.Width, wrap, lineSpacing, metrics);
        }
        Scale = scale;
        Place(rect, alignment, lineSpacing, metrics, lineColumn);
    }

    bool Fits(UIRect rect) => Height <= rect.Height + 0.01f && Width <= rect.Width + 0.01f;

    void Measure(IReadOnlyList<TextRun> runs, float fontSize, float scale, float maxWidth, bool wrap, float lineSpacing, IGlyphMetrics metrics)
    {
        items.Clear();
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float size = run.ResolveSize(fontSize) * scale;
            string s = run.Text;
            for (int i = 0; i < s.Length; i++)
            {
                int cp = s[i];
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
                if (cp == '\r') continue;
                items.Add(new Item(cp, r, size, cp == '\n' ? 0f : metrics.Advance(cp, size)));
            }
        }

        lines.Clear();
        int start = 0;
        float x = 0f;
        int lastBreak = -1;   // where the current line may end: the index of the first item of the next line
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Codepoint == '\n')
            {
                AddLine(start, i);
                start = i + 1; x = 0f; lastBreak = -1;
                continue;
            }
            if (IsWide(it.Codepoint) && i > start) lastBreak = i;
            if (wrap && !IsSpace(it.Codepoint) && x + it.Advance > maxWidth && i > start)
            {
                // Break at the last opportunity; a word wider than the line breaks where it must.
                int cut = lastBreak > start ? lastBreak : i;
                AddLine(start, cut);
                start = cut;
                while (start < i && IsSpace(items[start].Codepoint)) start++;
                x = 0f;
                lastBreak = -1;
                for (int k = start; k < i; k++)
                {
                    x += items[k].Advance;
                    if (IsSpace(items[k].Codepoint) || IsWide(items[k].Codepoint)) lastBreak = k + 1;
                }
            }
            x += it.Advance;
            if (IsSpace(it.Codepoint) || IsWide(it.Codepoint)) lastBreak = i + 1;
        }
        AddLine(start, items.Count);

        float w = 0f, h = 0f;
        for (int i = 0; i < lines.Count; i++)
        {
            w = MathF.Max(w, lines[i].Width);
            h += lines[i].MaxSize * metrics.LineHeight * lineSpacing;
        }
        Width = w;
        Height = h;

        void AddLine(int from, int to)
        {
            float width = 0f, maxSize = 0f;
            int end = to;
            while (end > from && IsSpace(items[end - 1].Codepoint)) end--;
            for (int k = from; k < to; k++)
            {
                if (k < end) width += items[k].Advance;
                maxSize = MathF.Max(maxSize, items[k].Size);
            }
            if (maxSize <= 0f) maxSize = fontSize * scale;
            lines.Add(new Line(from, end, width, maxSize));
        }
    }

    void Place(UIRect rect, TextAnchor alignment, float lineSpacing, IGlyphMetrics metrics, int lineColumn)
    {
        glyphs.Clear();
        int blockColumn = (int)alignment % 3;   // 0 left, 1 centre, 2 right
        int column = lineColumn is >= 0 and <= 2 ? lineColumn : blockColumn;
        int row = (int)alignment / 3;      // 0 upper, 1 middle, 2 lower
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height * 0.5f + Height * 0.5f,
            _ => rect.Y + Height,
        };
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float lineHeight = line.MaxSize * metrics.LineHeight * lineSpacing;
            // The em box sits in the middle of the line box; the baseline is the ascent below its top.
            float baseline = top - (lineHeight - line.MaxSize) * 0.5f - metrics.Ascent * line.MaxSize;
            // The block (as wide as the widest line) is placed by the anchor; each line inside it by its column.
            float blockWidth = MathF.Max(Width, 0f);
            float blockX = blockColumn switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - blockWidth) * 0.5f,
                _ => rect.XMax - blockWidth,
            };
            float x = column switch
            {
                0 => blockX,
                1 => blockX + (blockWidth - line.Width) * 0.5f,
                _ => blockX + blockWidth - line.Width,
            };
            for (int i = line.Start; i < line.End; i++)
            {
                var it = items[i];
                if (!IsSpace(it.Codepoint)) glyphs.Add(new PlacedGlyph(it.Codepoint, x, baseline, it.Size, it.Run));
                x += it.Advance;
            }
            top -= lineHeight;
        }
    }

    static bool IsSpace(int cp) => cp is ' ' or '\t' or '\n' or 0x3000;

    /// <summary>Characters that may break on either side without a space (Chinese, Japanese and Korean scripts).</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;
}
