using System.Numerics;

namespace Redline.Runtime;

/// <summary>
/// What an image shows: a named picture drawn from a shape (icons are drawn from shapes, not files).
/// Sprites are shared descriptors; they are not changed once made.
/// </summary>
public sealed class Sprite
{
    /// <summary>The sprite's name (the look it stands for).</summary>
    public string Name { get; }

    /// <summary>Key of the shape that draws it (for example "coin", "gear", "circle"); null draws a plain rectangle.</summary>
    public string? Shape { get; }

    /// <summary>The sprite's own colour, multiplied by the image colour; null is white.</summary>
    public Color? Tint { get; }

    /// <summary>Natural size in canvas units; zero when it has none (fills any rectangle).</summary>
    public Vector2 Size { get; }

    public Sprite(string name, string? shape = null, Color? tint = null, Vector2 size = default)
    {
        Name = name ?? "";
        Shape = shape;
        Tint = tint;
        Size = new Vector2(float.IsFinite(size.X) && size.X > 0 ? size.X : 0f, float.IsFinite(size.Y) && size.Y > 0 ? size.Y : 0f);
    }

    /// <summary>Width over height, or 0 when the sprite has no natural size.</summary>
    public float Aspect => Size.X > 0 && Size.Y > 0 ? Size.X / Size.Y : 0f;

    public override string ToString() => Name;
}
