using System.Numerics;

namespace Redline.Runtime;

/// <summary>
/// Triangles for the drawing layer: vertices with optional normals, texture coordinates and colours.
/// Front faces wind clockwise seen from outside (left-handed world), so the outward normal of a
/// triangle (a, b, c) is cross(b − a, c − a). A read-only mesh can be shared by any number of
/// objects and games; <see cref="Version"/> grows on every change of a writable one.
/// </summary>
public sealed partial class Mesh
{
    Vector3[] vertices = [], normals = [];
    Vector2[] uvs = [];
    Color[] colors = [];
    Vector4[] tangents = [];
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
    /// <summary>One per vertex, or empty: the texture's u direction (x, y, z) and the sign of its v direction (w = ±1).</summary>
    public ReadOnlySpan<Vector4> Tangents => tangents;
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
        if (tangents.Length != vertices.Length) tangents = [];
        if (!IndicesValid(triangles, vertices.Length)) triangles = [];
        RecalculateBounds();
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> value) { EnsureWritable(); CheckCount(value.Length); normals = value.ToArray(); Version++; }
    public void SetUvs(ReadOnlySpan<Vector2> value) { EnsureWritable(); CheckCount(value.Length); uvs = value.ToArray(); Version++; }
    public void SetColors(ReadOnlySpan<Color> value) { EnsureWritable(); CheckCount(value.Length); colors = value.ToArray(); Version++; }
    public void SetTangents(ReadOnlySpan<Vector4> value) { EnsureWritable(); CheckCount(value.Length); tangents = value.ToArray(); Version++; }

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
        vertices = []; normals = []; uvs = []; colors = []; tangents = []; triangles = [];
        Bounds = default;
        Version++;
    }

    /// <summary>A simpler mesh drawn in this one's place when it is small on screen, or null.</summary>
    public Mesh? LowDetail { get; private set; }

    /// <summary>Below this share of the view's height (the bounding sphere's diameter) <see cref="LowDetail"/> is drawn.</summary>
    public float LowDetailBelow { get; private set; }

    /// <summary>
    /// Gives the mesh a simpler stand-in for when its bounding sphere covers less than
    /// <paramref name="belowViewFraction"/> of the view's height. The shape is untouched, so a read-only
    /// mesh takes one too. A stand-in that would lead back to this mesh, or a fraction that is not a
    /// positive number, is refused (the mesh keeps drawing at full detail).
    /// </summary>
    public Mesh WithLowDetail(Mesh? low, float belowViewFraction)
    {
        if (low == null || !(belowViewFraction > 0f) || !float.IsFinite(belowViewFraction)) { LowDetail = null; return this; }
        for (var m = low; m != null; m = m.LowDetail) if (m == this) return this;
        LowDetail = low;
        LowDetailBelow = belowViewFraction;
        return this;
    }

    /// <summary>The mesh to draw when the bounding sphere covers <paramref name="viewFraction"/> of the view's height.</summary>
    public Mesh DetailFor(float viewFraction)
    {
        var m = this;
        while (m.LowDetail != null && viewFraction < m.LowDetailBelow) m = m.LowDetail;
        return m;
    }

    /// <summary>Freezes the mesh so that it can be shared; later changes throw.</summary>
    public Mesh MakeReadOnly() { IsReadOnly = true; return this; }

    /// <summary>A writable copy.</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            vertices = (Vector3[])vertices.Clone(), normals = (Vector3[])normals.Clone(), uvs = (Vector2[])uvs.Clone(),
            colors = (Color[])colors.Clone(), tangents = (Vector4[])tangents.Clone(), triangles = (int[])triangles.Clone(), Bounds = Bounds,
        };
        return m;
    }

    /// <summary>
    /// Tangents from the texture coordinates: per triangle the directions in which u and v grow, summed per
    /// vertex, then made perpendicular to the normal; w = −1 where the v direction is mirrored. Nothing
    /// happens without one normal and one texture coordinate per vertex. Returns false when a degenerate
    /// sum gave a non-number (such tangents fall back to a direction perpendicular to the normal).
    /// </summary>
    public bool RecalculateTangents()
    {
        EnsureWritable();
        int n = vertices.Length;
        if (n == 0 || uvs.Length != n || normals.Length != n) return true;
        var tan1 = new Vector3[n];
        var tan2 = new Vector3[n];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i1 = triangles[t], i2 = triangles[t + 1], i3 = triangles[t + 2];
            Vector3 v1 = vertices[i1], v2 = vertices[i2], v3 = vertices[i3];
            Vector2 w1 = uvs[i1], w2 = uvs[i2], w3 = uvs[i3];
            float x1 = v2.X - v1.X, x2 = v3.X - v1.X, y1 = v2.Y - v1.Y, y2 = v3.Y - v1.Y, z1 = v2.Z - v1.Z, z2 = v3.Z - v1.Z;
            float s1 = w2.X - w1.X, s2 = w3.X - w1.X, t1 = w2.Y - w1.Y, t2 = w3.Y - w1.Y;
            float det = s1 * t2 - s2 * t1;
            // A triangle without texture area gives no direction.
            float r = det == 0f ? 0f : 1f / det;
            var sdir = new Vector3((t2 * x1 - t1 * x2) * r, (t2 * y1 - t1 * y2) * r, (t2 * z1 - t1 * z2) * r);
            var tdir = new Vector3((s1 * x2 - s2 * x1) * r, (s1 * y2 - s2 * y1) * r, (s1 * z2 - s2 * z1) * r);
            tan1[i1] += sdir; tan1[i2] += sdir; tan1[i3] += sdir;
            tan2[i1] += tdir; tan2[i2] += tdir; tan2[i3] += tdir;
        }
        bool clean = true;
        var result = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            var nn = normals[i];
            var tt = tan1[i];
            if (!float.IsFinite(tt.X) || !float.IsFinite(tt.Y) || !float.IsFinite(tt.Z)) { clean = false; tt = Vector3.Zero; }
            var ortho = tt - nn * Vector3.Dot(nn, tt);
            if (ortho.LengthSquared() < 1e-20f)
                ortho = Vector3.Cross(nn, MathF.Abs(nn.X) < 0.9f ? Vec.Right : Vec.Up);
            ortho = ortho.LengthSquared() > 1e-20f ? Vector3.Normalize(ortho) : Vec.Right;
            float w = Vector3.Dot(Vector3.Cross(nn, tt), tan2[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(ortho, w);
        }
        tangents = result;
        Version++;
        return clean;
    }

    /// <summary>
    /// One mesh of several, each moved by its matrix (row vectors, as <see cref="Transform.LocalToWorld"/>).
    /// Normals and tangents turn with the matrix; an attribute is kept only when every part has it.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<(Mesh mesh, Matrix4x4 transform)> parts, string name = "Combined")
    {
        int vCount = 0, tCount = 0;
        bool hasN = parts.Count > 0, hasUv = parts.Count > 0, hasC = parts.Count > 0, hasT = parts.Count > 0;
        foreach (var (m, _) in parts)
        {
            vCount += m.VertexCount;
            tCount += m.triangles.Length;
            hasN &= m.normals.Length == m.VertexCount;
            hasUv &= m.uvs.Length == m.VertexCount;
            hasC &= m.colors.Length == m.VertexCount;
            hasT &= m.tangents.Length == m.VertexCount;
        }
        var v = new Vector3[vCount];
        var nrm = hasN ? new Vector3[vCount] : [];
        var uv = hasUv ? new Vector2[vCount] : [];
        var col = hasC ? new Color[vCount] : [];
        var tan = hasT ? new Vector4[vCount] : [];
        var tri = new int[tCount];
        int vo = 0, to = 0;
        foreach (var (m, mat) in parts)
        {
            // Directions turn by the inverse transpose, so that non-uniform scale keeps normals upright.
            var dirMat = Matrix4x4.Invert(mat, out var inv) ? Matrix4x4.Transpose(inv) : mat;
            for (int i = 0; i < m.VertexCount; i++)
            {
                v[vo + i] = Vector3.Transform(m.vertices[i], mat);
                if (hasN)
                {
                    var nn = Vector3.TransformNormal(m.normals[i], dirMat);
                    nrm[vo + i] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : nn;
                }
                if (hasUv) uv[vo + i] = m.uvs[i];
                if (hasC) col[vo + i] = m.colors[i];
                if (hasT)
                {
                    var tv = m.tangents[i];
                    var td = Vector3.TransformNormal(new Vector3(tv.X, tv.Y, tv.Z), mat);
                    if (td.LengthSquared() > 1e-20f) td = Vector3.Normalize(td);
                    tan[vo + i] = new Vector4(td, tv.W);
                }
            }
            // A mirroring matrix turns the winding inside out: swap two corners to keep faces outward.
            bool mirrored = mat.GetDeterminant() < 0f;
            for (int i = 0; i + 2 < m.triangles.Length; i += 3)
            {
                tri[to + i] = m.triangles[i] + vo;
                tri[to + i + 1] = m.triangles[mirrored ? i + 2 : i + 1] + vo;
                tri[to + i + 2] = m.triangles[mirrored ? i + 1 : i + 2] + vo;
            }
            vo += m.VertexCount;
            to += m.triangles.Length;
        }
        var result = new Mesh(name) { vertices = v, normals = nrm, uvs = uv, colors = col, tangents = tan, triangles = tri };
        result.RecalculateBounds();
        return result;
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

    /// <summary>Some faces of a box (default 1 × 1 × 1) centred on the origin: the open sides of a kerb on the ground, say.</summary>
    public static Mesh Box(BoxFaces faces, Vector3? size = null) => MeshShapes.Box(size ?? Vector3.One, faces).MakeReadOnly();

    /// <summary>The side of a cylinder without its end caps (a trunk standing in the ground under a crown).</summary>
    public static Mesh Tube(int segments = 24, float radius = 0.5f, float height = 2f) =>
        MeshShapes.Tube(Math.Max(3, segments), radius, height).MakeReadOnly();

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

/// <summary>Faces of a box, by the direction they face.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Right = 1, Left = 2, Top = 4, Bottom = 8, Front = 16, Back = 32,
    All = Right | Left | Top | Bottom | Front | Back,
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
