using System.Numerics;

namespace Redline.Desktop.Tests.Host;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]        // exact fit
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]    // same shape, larger (high-density screens)
    [InlineData(800, 600, 231, 0, 338, 600)]      // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]     // taller than the view: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(541, 960, 0, 0, 540, 960)]        // one spare column stays at the right edge
    public void The_view_is_the_largest_centred_portrait_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Letterbox(x, y, vw, vh), Letterbox.Fit(w, h, 540, 960));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 100)]
    public void A_degenerate_window_gives_a_usable_view(int w, int h)
    {
        var lb = Letterbox.Fit(w, h, 540, 960);
        Assert.True(lb.Width >= 1 && lb.Height >= 1);
    }

    [Theory]
    [InlineData(231, 0, 0, 600)]       // top-left corner of the view: the game's y is the full height
    [InlineData(231, 600, 0, 0)]       // bottom-left corner: the game's origin
    [InlineData(400, 300, 169, 300)]   // the window's centre is the view's centre
    [InlineData(100, 300, -131, 300)]  // in the left bar: outside the view, negative x
    public void Window_points_map_to_view_pixels_with_the_origin_bottom_left(float wx, float wy, float gx, float gy)
    {
        var lb = Letterbox.Fit(800, 600, 540, 960);
        Assert.Equal(new Vector2(gx, gy), lb.ToView(wx, wy));
    }
}
