using System.Runtime.InteropServices;
using Raylib_cs;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// The game's font baked at a few pixel sizes. Text is drawn from the smallest bake at least as large as
/// asked (scaled down a little), which keeps glyphs sharp at every UI size.
/// </summary>
public sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    public const string FontFile = "NotoSansCJKsc-Bold-subset.otf";
    static readonly int[] BakeSizes = [24, 48, 96];

    readonly Font[] fonts;
    readonly Dictionary<int, int> glyphIndex = new();
    /// <summary>Advance, offset and source rectangle per glyph and bake; indexed [bake][glyph].</summary>
    readonly GlyphMetrics[][] metrics;
    readonly int fallbackGlyph;
    bool disposed;

    /// <summary>Path of the committed subset next to the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FontFile);

    public IReadOnlyCollection<int> Codepoints => glyphIndex.Keys;

    /// <summary>Distance from one baseline to the next, as a fraction of the font size.</summary>
    public float LineHeight { get; } = 1.25f;

    /// <summary>Distance from the top of a line to its baseline, as a fraction of the font size.</summary>
    public float Ascent { get; private set; } = 0.9f;

    FontSet(Font[] fonts, GlyphMetrics[][] metrics, Dictionary<int, int> index, int fallback)
    {
        this.fonts = fonts; this.metrics = metrics; glyphIndex = index; fallbackGlyph = fallback;
    }

    /// <summary>Loads the font at each bake size. Returns null (with an error line) when the file cannot be read.</summary>
    public static FontSet? Load(string path, GameLog log)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Font: cannot read {path}: {e.Message}");
            return null;
        }
        int[] codepoints = OpenTypeCmap.ReadCodepoints(data);
        if (codepoints.Length == 0) { log.Error($"Font: {path} maps no characters"); return null; }

        var fonts = new Font[BakeSizes.Length];
        var metrics = new GlyphMetrics[BakeSizes.Length][];
        var index = new Dictionary<int, int>(codepoints.Length);
        string ext = Path.GetExtension(path).ToLowerInvariant();
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        fixed (byte* e = System.Text.Encoding.ASCII.GetBytes(ext + "\0"))
        {
            for (int b = 0; b < BakeSizes.Length; b++)
            {
                var f = Raylib.LoadFontFromMemory((sbyte*)e, d, data.Length, BakeSizes[b], cps, codepoints.Length);
                if (f.GlyphCount == 0 || f.Texture.Id == 0)
                {
                    log.Error($"Font: {path} could not be baked at {BakeSizes[b]} px");
                    for (int k = 0; k < b; k++) Raylib.UnloadFont(fonts[k]);
                    return null;
                }
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                fonts[b] = f;
                var m = new GlyphMetrics[f.GlyphCount];
                for (int g = 0; g < f.GlyphCount; g++)
                {
                    var info = f.Glyphs[g];
                    var rec = f.Recs[g];
                    m[g] = new GlyphMetrics(info.AdvanceX > 0 ? info.AdvanceX : rec.Width, info.OffsetX, info.OffsetY, rec);
                    if (b == 0) index[info.Value] = g;
                }
                metrics[b] = m;
            }
        }
        int fallback = index.TryGetValue('?', out int q) ? q : 0;
        var set = new FontSet(fonts, metrics, index, fallback);
        set.MeasureAscent();
        return set;
    }

    void MeasureAscent()
    {
        // The top of a capital H sits at offsetY in the largest bake; the baseline is at its bottom.
        int b = fonts.Length - 1;
        if (glyphIndex.TryGetValue('H', out int h))
        {
            var m = metrics[b][h];
            Ascent = (m.OffsetY + m.Source.Height) / BakeSizes[b];
        }
    }

    public bool HasGlyph(int codepoint) => glyphIndex.ContainsKey(codepoint);

    int BakeFor(float size)
    {
        for (int b = 0; b < BakeSizes.Length; b++) if (BakeSizes[b] >= size * 0.95f) return b;
        return BakeSizes.Length - 1;
    }

    int Glyph(int codepoint) => glyphIndex.TryGetValue(codepoint, out int g) ? g : fallbackGlyph;

    /// <summary>Horizontal advance of one character at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        if (codepoint == '\t') return Advance(' ', size) * 4;
        int b = fonts.Length - 1;
        return metrics[b][Glyph(codepoint)].Advance * size / BakeSizes[b];
    }

    /// <summary>Width of a single line of text.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            w += Advance(cp, size);
        }
        return w;
    }

    /// <summary>Where to find a character's picture for drawing at <paramref name="pixelSize"/> pixels.</summary>
    public GlyphImage GetGlyph(int codepoint, float pixelSize)
    {
        int b = BakeFor(pixelSize);
        var m = metrics[b][Glyph(codepoint)];
        var tex = fonts[b].Texture;
        return new GlyphImage(tex.Id, tex.Width, tex.Height, m.Source, m.OffsetX, m.OffsetY, BakeSizes[b]);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var f in fonts) Raylib.UnloadFont(f);
    }

    readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, Rectangle Source);
}

/// <summary>
/// One character's picture in a font atlas: the source rectangle in atlas pixels and its offset from the
/// top-left of its line box, in pixels of a font baked at <see cref="BakeSize"/>.
/// </summary>
public readonly record struct GlyphImage(uint TextureId, int TextureWidth, int TextureHeight, Rectangle Source, float OffsetX, float OffsetY, int BakeSize);
