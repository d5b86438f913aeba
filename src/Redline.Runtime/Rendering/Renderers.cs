using System.Numerics;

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

/// <summary>Holds the mesh an object shows.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with its materials (one per sub-mesh; the first is used for the whole mesh).</summary>
public sealed class MeshRenderer : Component
{
    Material[] materials = [];

    public bool Enabled { get; set; } = true;
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The materials; the array is used as given (no copy), null means none.</summary>
    public Material[] Materials { get => materials; set => materials = value ?? []; }

    /// <summary>The first material. Setting it replaces the first entry (or makes a one-entry list).
    /// The material is shared, never copied.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value == null) { materials = []; return; }
            if (materials.Length == 0) materials = [value];
            else materials[0] = value;
        }
    }

    MeshFilter? filter;

    /// <summary>The object's mesh filter, looked up once and again only after it was destroyed.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (filter == null || filter.Destroyed) filter = IsAttached ? GetComponent<MeshFilter>() : null;
            return filter;
        }
    }

    /// <summary>Whatever the drawing layer keeps for this renderer between frames; the game never reads it.</summary>
    public object? DrawCache { get; set; }

    /// <summary>Drawn this frame: enabled, on an active object, with a mesh.</summary>
    public bool IsVisible => Enabled && IsAttached && !Destroyed && GameObject.ActiveInHierarchy && GetComponent<MeshFilter>()?.Mesh != null;

    /// <summary>The world axis-aligned box around the mesh (a zero box at the position without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.Mesh;
            if (mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            var b = mesh.Bounds;
            return OrientedBox.From(Transform, b.Center, b.Size).ToBounds();
        }
    }
}

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }

/// <summary>A light: directional lights shine along the transform's +z; point and spot lights reach <see cref="Range"/>.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;
    public LightShadows Shadows { get; set; } = LightShadows.Soft;
    public float ShadowStrength { get; set; } = 1f;

    /// <summary>The world direction the light travels in (directional and spot lights).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Game.Render.AddLight(this);
    protected internal override void OnDisable() => Game.Render.RemoveLight(this);
}

public enum TextAlignment { Left, Center, Right }

/// <summary>A text drawn in the world at the object's position (a floating label).</summary>
public sealed class TextMesh : Component
{
    string text = "";
    Color color = Color.White;
    float characterSize = 1f;
    int fontSize = 32;

    public bool Enabled { get; set; } = true;

    /// <summary>The text; null becomes empty. Changing it bumps <see cref="Version"/>.</summary>
    public string Text { get => text; set { value ??= ""; if (value == text) return; text = value; Version++; } }
    public Color Color { get => color; set { if (value == color) return; color = value; Version++; } }
    /// <summary>Scale of the text: one line is <see cref="CharacterSize"/> × <see cref="FontSize"/> / 32 world units high.</summary>
    public float CharacterSize { get => characterSize; set { characterSize = value > 0f && float.IsFinite(value) ? value : 1f; Version++; } }
    public int FontSize { get => fontSize; set { fontSize = value > 0 ? value : 32; Version++; } }
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    /// <summary>Turns to face the main camera when drawn (a billboard).</summary>
    public bool FaceCamera { get; set; } = true;
    /// <summary>Grows whenever the text or its look changes, so that the drawer re-lays it out only then.</summary>
    public int Version { get; private set; }

    /// <summary>World height of one line of text.</summary>
    public float LineHeight => characterSize * fontSize / 32f;
}

/// <summary>A strip through a list of points.</summary>
public sealed class LineRenderer : Component
{
    Vector3[] positions = [];
    int count;

    public bool Enabled { get; set; } = true;
    /// <summary>Points are world positions; otherwise local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Material? Material { get; set; }
    /// <summary>Grows when a point changes.</summary>
    public int Version { get; private set; }

    public int PositionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            count = value;
            Version++;
        }
    }

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);
    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? positions[index] : Vector3.Zero;

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) return;
        positions[index] = position;
        Version++;
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }
}
