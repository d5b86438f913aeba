namespace Redline.Runtime;

/// <summary>
/// Tween shortcuts on the UI: canvas-group and graphic fades, colours and image fills. Each targets its
/// component (destroying the object kills it silently) and reads its start value at its first update.
/// </summary>
public static class GraphicTweens
{
    /// <summary>Fades a canvas group's alpha, which its children inherit.</summary>
    public static Tween TweenFade(this CanvasGroup g, float alpha, float duration) =>
        g.Game.Tweens.To(g, static g => g.Alpha, static (g, a) => g.Alpha = a, alpha, duration);

    /// <summary>Fades a graphic's own colour alpha; the colour itself stays.</summary>
    public static Tween TweenFade(this Graphic g, float alpha, float duration) =>
        g.Game.Tweens.To(g, static g => g.Color.a, static (g, a) => g.Color = g.Color.WithAlpha(a), alpha, duration);

    /// <summary>Tweens a graphic's colour, alpha included.</summary>
    public static Tween TweenColor(this Graphic g, Color end, float duration) =>
        g.Game.Tweens.To(g, static g => g.Color, static (g, c) => g.Color = c, end, duration);

    /// <summary>Tweens a filled image's fill amount.</summary>
    public static Tween TweenFill(this Image img, float end, float duration) =>
        img.Game.Tweens.To(img, static i => i.FillAmount, static (i, f) => i.FillAmount = f, end, duration);
}
