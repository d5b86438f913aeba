using System.Numerics;

namespace Redline.GameTests.Hud;

/// <summary>A widget's box on its canvas (canvas units, origin at the lower left, y up).</summary>
readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public bool Overlaps(Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    public bool Inside(Box o) => X0 >= o.X0 - 0.5f && X1 <= o.X1 + 0.5f && Y0 >= o.Y0 - 0.5f && Y1 <= o.Y1 + 0.5f;
    public override string ToString() => $"({X0:0},{Y0:0})-({X1:0},{Y1:0})";

    /// <summary>The box of <paramref name="t"/> as drawn now (its scale and its parents' included).</summary>
    public static Box Of(Transform t)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        ((RectTransform)t).GetCanvasCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new Box(min.X, min.Y, max.X, max.Y);
    }

    public static Box Of(Component c) => Of(c.Transform);

    /// <summary>The whole canvas the widget is on.</summary>
    public static Box CanvasOf(Transform t)
    {
        var size = ((RectTransform)t).Canvas!.Size;
        return new Box(0f, 0f, size.X, size.Y);
    }
}

/// <summary>How readable a colour is on another, as the web's accessibility guidance measures it (1 to 21).</summary>
static class Contrast
{
    static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    public static float Luminance(Color c) => 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);

    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary><paramref name="top"/> laid with its alpha over an opaque <paramref name="under"/>.</summary>
    public static Color Over(Color top, Color under) =>
        new(top.r * top.a + under.r * (1f - top.a), top.g * top.a + under.g * (1f - top.a), top.b * top.a + under.b * (1f - top.a), 1f);
}
