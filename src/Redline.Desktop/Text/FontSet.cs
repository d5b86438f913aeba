using System.Numerics;
using Raylib_cs;
using Redline.Runtime;
using Image = Raylib_cs.Image;

namespace Redline.Desktop;

/// <summary>
/// The game's font baked at a few pixel sizes into one texture, which also holds a small white block for
/// flat shapes: the whole UI then draws from a single texture, in few draw calls. Text is drawn from the
/// smallest bake at least as large as asked (scaled down a little), which keeps glyphs sharp at every size.
/// </summary>
public sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    public const string FontFile = "NotoSansCJKsc-Bold-subset.otf";
    static readonly int[] BakeSizes = [24, 48, 96];
    const int WhiteBlock = 4;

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

        var metrics = new GlyphMetrics[BakeSizes.Length][];
        var images = new Image[BakeSizes.Length];
        var index = new Dictionary<int, int>(codepoints.Length);
        string ext = Path.GetExtension(path).ToLowerInvariant();
        int width = WhiteBlock, height = 0;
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
                    for (int k = 0; k < b; k++) Raylib.UnloadImage(images[k]);
                    if (f.Texture.Id != 0) Raylib.UnloadFont(f);
                    return null;
                }
                images[b] = Raylib.LoadImageFromTexture(f.Texture);
                Raylib.ImageFormat(ref images[b], PixelFormat.UncompressedR8G8B8A8);
                // Bakes are stacked top to bottom in the shared atlas.
                var m = new GlyphMetrics[f.GlyphCount];
                for (int g = 0; g < f.GlyphCount; g++)
                {
                    var info = f.Glyphs[g];
                    var rec = f.Recs[g];
                    rec.Y += height;
                    m[g] = new GlyphMetrics(info.AdvanceX > 0 ? info.AdvanceX : rec.Width, info.OffsetX, info.OffsetY, rec);
                    if (b == 0) index[info.Value] = g;
                }
                metrics[b] = m;
                width = Math.Max(width, images[b].Width);
                height += images[b].Height;
                Raylib.UnloadFont(f);
            }
        }

        var combined = Raylib.GenImageColor(width, height + WhiteBlock, new Raylib_cs.Color(255, 255, 255, 0));
        int y = 0;
        for (int b = 0; b < images.Length; b++)
        {
            var src = new Rectangle(0, 0, images[b].Width, images[b].Height);
            Raylib.ImageDraw(ref combined, images[b], src, new Rectangle(0, y, images[b].Width, images[b].Height), Raylib_cs.Color.White);
            y += images[b].Height;
            Raylib.UnloadImage(images[b]);
        }
        Raylib.ImageDrawRectangle(ref combined, 0, height, WhiteBlock, WhiteBlock, Raylib_cs.Color.White);
        var texture = Raylib.LoadTextureFromImage(combined);
        Raylib.UnloadImage(combined);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var whiteUv = new Vector2(WhiteBlock * 0.5f / texture.Width, (height + WhiteBlock * 0.5f) / texture.Height);

        int fallback = index.TryGetValue('?', out int q) ? q : 0;
        var set = new FontSet(texture, metrics, index, fallback, whiteUv);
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

    readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, Rectangle Source);
}

/// <summary>
/// One character's picture in the font atlas: the source rectangle in atlas pixels and its offset from the
/// top-left of its line box, in pixels of a font baked at <see cref="BakeSize"/>.
/// </summary>
public readonly record struct GlyphImage(uint TextureId, int TextureWidth, int TextureHeight, Rectangle Source, float OffsetX, float OffsetY, int BakeSize);
