using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Redline.Desktop;

/// <summary>
/// The font drawn at each of its bake sizes into one RGBA image, on any thread and without the graphics library:
/// glyph coverage in alpha, how far outside the glyph each texel lies in red (a sixteenth of a texel a step, for
/// rims drawn in one pass), and a small white block for flat shapes. Each glyph keeps enough empty texels around it
/// for the widest rim and its shadow, so a rim never reaches into a neighbour.
/// </summary>
public sealed unsafe class FontBake : IDisposable
{
    public static readonly int[] BakeSizes = [24, 48, 96];

    /// <summary>The widest rim the atlas leaves room for, as a fraction of the font size (rims are clamped to it).</summary>
    public const float MaxRimEm = 0.07f;

    /// <summary>Rim and shadow below it: the shadow sits this many rim widths under the glyph.</summary>
    public const float ShadowDrop = 1.6f;

    /// <summary>Steps of the distance channel per texel (255 is the farthest it keeps).</summary>
    public const float DistanceSteps = 16f;

    const int AtlasWidth = 1024, WhiteBlock = 4;

    public int Width { get; private init; }
    public int Height { get; private init; }
    // RGBA outside the managed heap: freed the moment it is uploaded, where an atlas-sized array would leave its
    // pages committed to the large-object heap for the rest of the run.
    byte* pixels;

    /// <summary>RGBA, row by row from the top; empty once uploaded (<see cref="Dispose"/>).</summary>
    public ReadOnlySpan<byte> Pixels => pixels == null ? default : new ReadOnlySpan<byte>(pixels, Width * Height * 4);

    /// <summary>Whether the pixels are still held (not yet uploaded).</summary>
    public bool HasPixels => pixels != null;
    /// <summary>Advance, offset and atlas rectangle per bake and glyph: [bake][glyph].</summary>
    internal GlyphMetrics[][] Metrics { get; private init; } = [];
    internal Dictionary<int, int> Index { get; private init; } = new();
    /// <summary>Centre of the white block, in texels.</summary>
    public Vector2 WhiteTexel { get; private init; }
    /// <summary>Empty texels around each glyph of each bake.</summary>
    public int[] Padding { get; private init; } = [];

    /// <summary>Texels of room each side of a glyph of this bake: the widest rim's shadow and a texel of edge softness.</summary>
    public static int PaddingFor(int bakeSize) => (int)MathF.Ceiling(MaxRimEm * ShadowDrop * bakeSize) + 2;

    /// <summary>Reads the font and bakes it; null, with the reason in <paramref name="error"/>, when the file cannot be read or baked.</summary>
    public static FontBake? Build(string path, out string? error)
    {
        error = null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Font: cannot read {path}: {e.Message}";
            return null;
        }
        int[] codepoints = OpenTypeCmap.ReadCodepoints(data);
        if (codepoints.Length == 0) { error = $"Font: {path} maps no characters"; return null; }

        // Glyph images per bake, copied out of the library's memory.
        var images = new (byte[] Pixels, int W, int H)[BakeSizes.Length][];
        var metrics = new GlyphMetrics[BakeSizes.Length][];
        var index = new Dictionary<int, int>(codepoints.Length);
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            for (int b = 0; b < BakeSizes.Length; b++)
            {
                var glyphs = Raylib.LoadFontData(d, data.Length, BakeSizes[b], cps, codepoints.Length, FontType.Default);
                if (glyphs == null) { error = $"Font: {path} could not be baked at {BakeSizes[b]} px"; return null; }
                images[b] = new (byte[], int, int)[codepoints.Length];
                metrics[b] = new GlyphMetrics[codepoints.Length];
                for (int g = 0; g < codepoints.Length; g++)
                {
                    var info = glyphs[g];
                    var img = info.Image;
                    int w = img.Data == null ? 0 : img.Width, h = img.Data == null ? 0 : img.Height;
                    var px = new byte[w * h];
                    if (w * h > 0) new ReadOnlySpan<byte>(img.Data, w * h).CopyTo(px);
                    images[b][g] = (px, w, h);
                    metrics[b][g] = new GlyphMetrics(info.AdvanceX > 0 ? info.AdvanceX : w, info.OffsetX, info.OffsetY, default);
                    if (b == 0) index[info.Value] = g;
                }
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }

        // Shelves of glyphs, tallest first, each bake below the one before, the white block last.
        var padding = new int[BakeSizes.Length];
        var bandTop = new int[BakeSizes.Length + 1];
        int top = 0;
        var places = new (int X, int Y)[BakeSizes.Length][];
        for (int b = 0; b < BakeSizes.Length; b++)
        {
            int pad = padding[b] = PaddingFor(BakeSizes[b]);
            bandTop[b] = top;
            var order = Enumerable.Range(0, codepoints.Length).OrderByDescending(g => images[b][g].H).ToArray();
            places[b] = new (int, int)[codepoints.Length];
            int x = 0, rowHeight = 0;
            foreach (int g in order)
            {
                var (_, w, h) = images[b][g];
                int cw = w + 2 * pad, ch = h + 2 * pad;
                if (x + cw > AtlasWidth) { top += rowHeight; x = 0; rowHeight = 0; }
                places[b][g] = (x + pad, top + pad);
                x += cw;
                rowHeight = Math.Max(rowHeight, ch);
            }
            top += rowHeight;
        }
        bandTop[BakeSizes.Length] = top;
        int whiteY = top + 2;
        int height = whiteY + WhiteBlock + 2;

        int length = AtlasWidth * height * 4;
        var rgba = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            var atlas = new Span<byte>(rgba, length);
            atlas.Fill(255);
            for (int i = 3; i < length; i += 4) rgba[i] = 0;
            for (int b = 0; b < BakeSizes.Length; b++)
                for (int g = 0; g < codepoints.Length; g++)
                {
                    var (px, w, h) = images[b][g];
                    var (gx, gy) = places[b][g];
                    for (int row = 0; row < h; row++)
                    {
                        int to = ((gy + row) * AtlasWidth + gx) * 4 + 3;
                        for (int col = 0; col < w; col++) rgba[to + 4 * col] = px[row * w + col];
                    }
                    var m = metrics[b][g];
                    metrics[b][g] = m with { Source = new Rectangle(gx, gy, w, h) };
                }
            // Each bake's rows on their own: no glyph is within a rim's reach of another bake's.
            for (int b = 0; b < BakeSizes.Length; b++)
                DistanceField.WriteRed(rgba, length, AtlasWidth, bandTop[b], bandTop[b + 1], DistanceSteps, reach: MaxRimEm * BakeSizes[b] + 2f);
            // The white block is plain white: flat shapes multiply it by their colour.
            for (int row = 0; row < WhiteBlock; row++)
                for (int col = 2; col < 2 + WhiteBlock; col++) rgba[4 * ((whiteY + row) * AtlasWidth + col) + 3] = 255;
        }
        catch
        {
            NativeMemory.Free(rgba);
            throw;
        }
        return new FontBake
        {
            Width = AtlasWidth, Height = height, pixels = rgba, Metrics = metrics, Index = index, Padding = padding,
            WhiteTexel = new Vector2(2 + WhiteBlock * 0.5f, whiteY + WhiteBlock * 0.5f),
        };
    }

    /// <summary>Lets the pixels go (after the upload, or when the bake is not used).</summary>
    public void Dispose()
    {
        if (pixels != null) { NativeMemory.Free(pixels); pixels = null; }
        GC.SuppressFinalize(this);
    }

    ~FontBake()
    {
        if (pixels != null) NativeMemory.Free(pixels);
    }
}

/// <summary>One glyph of one bake: its advance and offset in bake pixels and its rectangle in the atlas.</summary>
internal readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, Rectangle Source);
