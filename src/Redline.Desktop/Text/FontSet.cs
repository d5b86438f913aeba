using System.Numerics;
using Raylib_cs;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// The game's font baked at a few pixel sizes into one texture, which also holds a small white block for
/// flat shapes: the whole UI then draws from a single texture, in few draw calls. Text is drawn from the
/// smallest bake at least as large as asked (scaled down a little), which keeps glyphs sharp at every size.
/// The texture also tells how far outside its glyph each texel is, so a rim is drawn with the glyph in one quad.
/// </summary>
public sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    public const string FontFile = "NotoSansCJKsc-Bold-subset.otf";
    static int[] BakeSizes => FontBake.BakeSizes;

    readonly Texture2D atlas;
    readonly Dictionary<int, int> glyphIndex;
    /// <summary>Advance, offset and atlas rectangle per bake and glyph: [bake][glyph].</summary>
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

    /// <summary>The texture of every glyph and of the white block.</summary>
    public uint TextureId => atlas.Id;

    /// <summary>Texture coordinates of a white texel, for flat shapes drawn with the atlas bound.</summary>
    public Vector2 WhiteUv { get; }

    FontSet(Texture2D atlas, GlyphMetrics[][] metrics, Dictionary<int, int> index, int fallback, Vector2 whiteUv)
    {
        this.atlas = atlas; this.metrics = metrics; glyphIndex = index; fallbackGlyph = fallback; WhiteUv = whiteUv;
    }

    /// <summary>Bakes the font and loads it. Returns null (with an error line) when the file cannot be read.</summary>
    public static FontSet? Load(string path, GameLog log) => FromBake(FontBake.Build(path, out string? error), error, log);

    /// <summary>Loads a bake made on another thread (null when it failed: <paramref name="error"/> goes to the log).</summary>
    public static FontSet? FromBake(FontBake? bake, string? error, GameLog log)
    {
        if (bake != null) return FromBake(bake);
        log.Error(error ?? "Font: not baked");
        return null;
    }

    /// <summary>The bake's glyphs with no texture behind them, for writing frames without a window (tests).</summary>
    internal static FontSet WithoutTexture(FontBake bake)
    {
        var set = new FontSet(new Texture2D { Id = 1, Width = bake.Width, Height = bake.Height }, bake.Metrics, bake.Index,
            bake.Index.TryGetValue('?', out int q) ? q : 0, new Vector2(bake.WhiteTexel.X / bake.Width, bake.WhiteTexel.Y / bake.Height));
        set.MeasureAscent();
        bake.Dispose();        // its pixels are not needed
        set.disposed = true;   // nothing to unload
        return set;
    }

    /// <summary>Hands a bake to the graphics library (the window's thread, after the window opened); the bake's pixels are let go.</summary>
    public static FontSet FromBake(FontBake bake)
    {
        if (!bake.HasPixels) throw new InvalidOperationException("this bake was uploaded already");
        Texture2D texture;
        fixed (byte* p = bake.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = bake.Width, Height = bake.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        bake.Dispose();
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var whiteUv = new Vector2(bake.WhiteTexel.X / bake.Width, bake.WhiteTexel.Y / bake.Height);
        int fallback = bake.Index.TryGetValue('?', out int q) ? q : 0;
        var set = new FontSet(texture, bake.Metrics, bake.Index, fallback, whiteUv);
        set.MeasureAscent();
        return set;
    }

    void MeasureAscent()
    {
        // The top of a capital H sits at offsetY in the largest bake; the baseline is at its bottom.
        int b = metrics.Length - 1;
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

    /// <summary>Horizontal advance of one character at <paramref name="size"/> (measured on the largest bake).</summary>
    public float Advance(int codepoint, float size)
    {
        if (codepoint == '\t') return Advance(' ', size) * 4;
        int b = metrics.Length - 1;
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
        return new GlyphImage(atlas.Id, atlas.Width, atlas.Height, m.Source, m.OffsetX, m.OffsetY, BakeSizes[b]);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadTexture(atlas);
    }

}

/// <summary>
/// One character's picture in the font atlas: the source rectangle in atlas pixels and its offset from the
/// top-left of its line box, in pixels of a font baked at <see cref="BakeSize"/>.
/// </summary>
public readonly record struct GlyphImage(uint TextureId, int TextureWidth, int TextureHeight, Rectangle Source, float OffsetX, float OffsetY, int BakeSize);
