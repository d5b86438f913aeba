namespace Redline.Desktop.Tests.Text;

public class DistanceFieldTests
{
    /// <summary>A shape drawn with smooth edges: each pixel's coverage from 8×8 samples.</summary>
    static byte[] Draw(int size, Func<float, float, bool> inside)
    {
        var img = new byte[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < 8; sy++)
                    for (int sx = 0; sx < 8; sx++)
                        if (inside(x + (sx + 0.5f) / 8f, y + (sy + 0.5f) / 8f)) hits++;
                img[y * size + x] = (byte)Math.Round(hits * 255 / 64.0);
            }
        return img;
    }

    [Theory]
    [InlineData(12.0f, 32.0f, 32.0f)]
    [InlineData(9.3f, 31.6f, 30.2f)]
    [InlineData(17.7f, 33.25f, 32.9f)]
    public void Distances_outside_a_round_shape_follow_its_outline_not_its_pixels(float radius, float cx, float cy)
    {
        const int Size = 64;
        var img = Draw(Size, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius);
        var d = DistanceField.Outside(img, Size, Size);
        double worst = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float truth = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - radius;
                if (truth < 0.5f || truth > 10f) continue;   // the band a rim is cut from
                worst = Math.Max(worst, Math.Abs(d[y * Size + x] - truth));
            }
        // Pixel steps would be off by over half a pixel; the outline is followed to within a quarter of one.
        Assert.True(worst < 0.25, $"worst error {worst:F3} px");
    }

    [Theory]
    [InlineData(20.0f)]
    [InlineData(20.3f)]
    [InlineData(20.75f)]
    public void A_straight_edge_between_pixels_is_placed_by_its_coverage(float edge)
    {
        const int Size = 48;
        var img = Draw(Size, (x, _) => x <= edge);
        var d = DistanceField.Outside(img, Size, Size);
        for (int x = (int)edge + 1; x < Size; x++)
            Assert.Equal(x + 0.5f - edge, d[24 * Size + x], 1);
        // Inside (at least half covered) is no distance at all.
        Assert.Equal(0f, d[24 * Size + 5]);
    }

    [Fact]
    public void An_empty_image_is_far_from_everything()
    {
        var d = DistanceField.Outside(new byte[16 * 16], 16, 16);
        Assert.All(d, v => Assert.Equal(float.MaxValue, v));
    }
}
