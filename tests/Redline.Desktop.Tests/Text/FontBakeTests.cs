namespace Redline.Desktop.Tests.Text;

public class FontBakeTests
{
    static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FontSet.FontFile);

    static readonly Lazy<FontBake> Bake = new(() => FontBake.Build(FontPath, out string? error) ?? throw new InvalidOperationException(error));

    [Fact]
    public void Every_glyph_has_room_for_the_widest_rim_and_shadow_without_reaching_a_neighbour()
    {
        var bake = Bake.Value;
        for (int b = 0; b < FontBake.BakeSizes.Length; b++)
        {
            int pad = bake.Padding[b];
            // The padding holds the widest rim's shadow and a texel of softness.
            Assert.True(pad >= FontBake.MaxRimEm * FontBake.ShadowDrop * FontBake.BakeSizes[b] + 1.5f, $"bake {b}: {pad}");
            var cells = bake.Metrics[b].Select(m => m.Source).Where(r => r.Width > 0 && r.Height > 0)
                .Select(r => (X0: r.X - pad, Y0: r.Y - pad, X1: r.X + r.Width + pad, Y1: r.Y + r.Height + pad)).ToArray();
            foreach (var c in cells) Assert.True(c.X0 >= 0 && c.Y0 >= 0 && c.X1 <= bake.Width && c.Y1 <= bake.Height, $"{c} outside the atlas");
            for (int i = 0; i < cells.Length; i++)
                for (int j = i + 1; j < cells.Length; j++)
                {
                    var (p, q) = (cells[i], cells[j]);
                    bool overlap = p.X0 < q.X1 && q.X0 < p.X1 && p.Y0 < q.Y1 && q.Y0 < p.Y1;
                    Assert.False(overlap, $"bake {b}: cells {p} and {q} overlap");
                }
        }
    }

    [Fact]
    public void The_red_channel_tells_how_far_outside_its_glyph_a_texel_is_and_the_white_block_is_white()
    {
        var bake = Bake.Value;
        var px = bake.Pixels.ToArray();
        int W = bake.Width;
        // 'I' in the largest bake: a bar, so texels beside it are as far from it as they are from its side.
        int g = bake.Index['I'];
        var r = bake.Metrics[^1][g].Source;
        int y = (int)(r.Y + r.Height / 2), right = (int)(r.X + r.Width);
        byte Red(int x, int yy) => px[4 * (yy * W + x)];
        byte Alpha(int x, int yy) => px[4 * (yy * W + x) + 3];
        Assert.Equal(255, Alpha((int)(r.X + r.Width / 2), y));
        Assert.Equal(0, Red((int)(r.X + r.Width / 2), y));
        // Find the bar's right edge from its coverage, then check distances further out grow a texel a texel.
        int last = right - 1;
        while (Alpha(last, y) < 128) last--;
        for (int k = 2; k <= 6; k++)
            Assert.InRange(Red(last + k, y) / FontBake.DistanceSteps, k - 1f, k + 0.2f);
        var white = bake.WhiteTexel;
        int wi = 4 * ((int)white.Y * W + (int)white.X);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, px[wi..(wi + 4)]);
    }
}
