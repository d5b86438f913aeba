using System.Numerics;

namespace Redline.Runtime;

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
