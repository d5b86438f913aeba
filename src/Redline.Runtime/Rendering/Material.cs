namespace Redline.Runtime;

/// <summary>Surface look of a mesh: flat colour, glow and an optional texture by name. Shared by the renderers that use it.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name ?? "";
        Color = color;
    }

    public Material(string name = "Material") : this(name, Color.White) { }

    /// <summary>A copy that can change without touching the original.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        TextureName = source.TextureName;
        Smoothness = source.Smoothness;
        Metallic = source.Metallic;
        Unlit = source.Unlit;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    /// <summary>Light the surface gives off itself (black: none).</summary>
    public Color EmissionColor { get; set; } = Color.Black;
    /// <summary>Name of a texture the drawing layer knows, or null for a plain colour.</summary>
    public string? TextureName { get; set; }
    public float Smoothness { get; set; } = 0.3f;
    public float Metallic { get; set; }
    /// <summary>Drawn at full colour without lighting.</summary>
    public bool Unlit { get; set; }

    public override string ToString() => Name;
}
