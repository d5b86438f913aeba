using Redline.Runtime;

namespace Redline;

/// <summary>Small changes to a graphic that keep the rest of its look.</summary>
public static class GraphicExtensions
{
    /// <summary>Changes only the opacity of a graphic.</summary>
    public static void SetAlpha(this Graphic graphic, float alpha)
    {
        var c = graphic.Color;
        graphic.Color = new Color(c.r, c.g, c.b, alpha);
    }
}
