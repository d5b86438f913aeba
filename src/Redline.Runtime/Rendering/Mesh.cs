using System.Numerics;

namespace Redline.Runtime;

/// <summary>
/// Triangles for the drawing layer: vertices with optional normals, texture coordinates and colours.
/// Front faces wind clockwise seen from outside (left-handed world), so the outward normal of a
/// triangle (a, b, c) is cross(b − a, c − a). A read-only mesh can be shared by any number of
/// objects and games; <see cref="Version"/> grows on every change of a writable one.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = [], normals = [];
    Vector2[] uvs = [];
    Color[] colors = [];
    int[] triangles = [];

    public Mesh(string name = "Mesh") { Name = name ?? ""; }

    public string Name { get; }
    public bool IsReadOnly { get; private set; }
    /// <summary>Grows on every change, so that the drawer re-uploads only then.</summary>
    public int Version { get; private set; }
    /// <summary>Local axis-aligned box around the vertices.</summary>
    public Bounds Bounds { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => vertices;
    /// <summary>One per vertex, or empty.</summary>
    public ReadOnlySpan<Vector3> Normals => normals;
    /// <summary>One per vertex, or empty.</summary>
    public ReadOnlySpan<Vector2> Uvs => uvs;
    /// <summary>One per vertex, or empty (the material colour alone).</summary>
    public ReadOnlySpan<Color> Colors => colors;
    /// <summary>Vertex indices, three per triangle.</summary>
    public ReadOnlySpan<int> Triangles => triangles;
    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    /// <summary>Replaces the vertices. Attributes whose count no longer matches are dropped, and so are
    /// the triangles when they point past the new vertices.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> value)
    {
        EnsureWritable();
        vertices = value.ToArray();
        if (normals.Length != vertices.Length) normals = [];
        if (uvs.Length != vertices.Length) uvs = [];
        if (colors.Length != vertices.Length) colors = [];
        if (!IndicesValid(triangles, vertices.Length)) triangles = [];
        RecalculateBounds();
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> value) { EnsureWritable(); CheckCount(value.Length); normals = value.ToArray(); Version++; }
    public void SetUvs(ReadOnlySpan<Vector2> value) { EnsureWritable(); CheckCount(value.Length); uvs = value.ToArray(); Version++; }
    public void SetColors(ReadOnlySpan<Color> value) { EnsureWritable(); CheckCount(value.Length); colors = value.ToArray(); Version++; }

    /// <summary>Replaces the triangles; the count must be a multiple of three and every index a vertex.</summary>
    public void SetTriangles(ReadOnlySpan<int> value)
    {
        EnsureWritable();
        if (value.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(value));
        var copy = value.ToArray();
        if (!IndicesValid(copy, vertices.Length)) throw new ArgumentOutOfRangeException(nameof(value), "A triangle index is not a vertex.");
        triangles = copy;
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        EnsureWritable();
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vec.Up;
        }
        normals = n;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public void Clear()
    {
        EnsureWritable();
        vertices = []; normals = []; uvs = []; colors = []; triangles = [];
        Bounds = default;
        Version++;
    }

    /// <summary>Freezes the mesh so that it can be shared; later changes throw.</summary>
    public Mesh MakeReadOnly() { IsReadOnly = true; return this; }

    /// <summary>A writable copy.</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            vertices = (Vector3[])vertices.Clone(), normals = (Vector3[])normals.Clone(), uvs = (Vector2[])uvs.Clone(),
            colors = (Color[])colors.Clone(), triangles = (int[])triangles.Clone(), Bounds = Bounds,
        };
        return m;
    }

    void EnsureWritable()
    {
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is read-only; clone it to change it.");
    }

    void CheckCount(int count)
    {
        if (count != 0 && count != vertices.Length) throw new ArgumentException("One value per vertex is needed.");
    }

    static bool IndicesValid(int[] tris, int vertexCount)
    {
        for (int i = 0; i < tris.Length; i++) if ((uint)tris[i] >= (uint)vertexCount) return false;
        return true;
    }

    // ---- primitives: each call builds a new read-only mesh; share one per shape (see Meshes) ----

    /// <summary>A box of the given size (default 1 × 1 × 1) centred on the origin, flat-shaded.</summary>
    public static Mesh Box(Vector3? size = null) => MeshShapes.Box(size ?? Vector3.One).MakeReadOnly();

    /// <summary>An upright cylinder (y axis) of the given radius and height centred on the origin.</summary>
    public static Mesh Cylinder(int segments = 24, float radius = 0.5f, float height = 2f) =>
        MeshShapes.Cylinder(Math.Max(3, segments), radius, height).MakeReadOnly();

    /// <summary>A sphere centred on the origin.</summary>
    public static Mesh Sphere(int segments = 24, int rings = 16, float radius = 0.5f) =>
        MeshShapes.Sphere(Math.Max(3, segments), Math.Max(2, rings), radius).MakeReadOnly();

    /// <summary>A flat square on the x–z plane facing +y.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int subdivisions = 1) =>
        MeshShapes.Plane(width, depth, Math.Clamp(subdivisions, 1, 256)).MakeReadOnly();

    /// <summary>A square on the x–y plane facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f) => MeshShapes.Quad(width, height).MakeReadOnly();

    /// <summary>An upright capsule (y axis) of the given radius and total height.</summary>
    public static Mesh Capsule(int segments = 24, int capRings = 6, float radius = 0.5f, float height = 2f) =>
        MeshShapes.Capsule(Math.Max(3, segments), Math.Max(1, capRings), radius, height).MakeReadOnly();

    /// <summary>An upright cone centred on the origin: base at −height/2, apex at +height/2.</summary>
    public static Mesh Cone(int segments = 24, float radius = 0.5f, float height = 1f) =>
        MeshShapes.Cone(Math.Max(3, segments), radius, height).MakeReadOnly();

    internal static Mesh FromBuilder(string name, MeshShapes.Builder b)
    {
        var m = new Mesh(name)
        {
            vertices = b.Vertices.ToArray(), normals = b.Normals.ToArray(), uvs = b.Uvs.ToArray(), triangles = b.Triangles.ToArray(),
        };
        m.RecalculateBounds();
        return m;
    }
}

/// <summary>Read-only primitive meshes shared by every game (they never change).</summary>
public static class Meshes
{
    public static readonly Mesh Box = Mesh.Box();
    public static readonly Mesh Cylinder = Mesh.Cylinder();
    public static readonly Mesh Sphere = Mesh.Sphere();
    public static readonly Mesh Plane = Mesh.Plane();
    public static readonly Mesh Quad = Mesh.Quad();
    public static readonly Mesh Capsule = Mesh.Capsule();
    public static readonly Mesh Cone = Mesh.Cone();
}
