namespace Redline.Desktop;

/// <summary>
/// The game's portrait view inside a window of any shape: the largest rectangle of the view's aspect that
/// fits, centred, with bars on the other sides. All values are framebuffer pixels, origin top-left.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <summary>Fits a view of aspect <paramref name="viewWidth"/>:<paramref name="viewHeight"/> into the window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int viewWidth, int viewHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || viewWidth <= 0 || viewHeight <= 0) return new Letterbox(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        // Compare aspects in integers to avoid rounding flicker at exact fits.
        long lhs = (long)windowWidth * viewHeight, rhs = (long)windowHeight * viewWidth;
        int w, h;
        if (lhs > rhs) { h = windowHeight; w = (int)Math.Max(1, Math.Round((double)windowHeight * viewWidth / viewHeight)); }
        else { w = windowWidth; h = (int)Math.Max(1, Math.Round((double)windowWidth * viewHeight / viewWidth)); }
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>
    /// A window point (framebuffer pixels, origin top-left) in view pixels with the origin at the view's
    /// bottom-left, the way the game reads the pointer. Points in the bars fall outside 0..size.
    /// </summary>
    public System.Numerics.Vector2 ToView(float windowX, float windowY) =>
        new(windowX - X, Height - (windowY - Y));

    public bool Contains(float windowX, float windowY) =>
        windowX >= X && windowX < X + Width && windowY >= Y && windowY < Y + Height;
}
