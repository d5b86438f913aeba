/*
 * Generates primitive geometry by collecting vertices and triangle indices in a Builder, which
 * Mesh.FromBuilder then copies into a mesh and bounds. Round shapes describe their profile as rows
 * from one end to the other, Lathe sweeps those about the y axis, and Disc closes flat ends where
 * wanted. Vertices must be added before the triangles that use them, because winding is decided
 * from stored positions and normals. Segment, ring and subdivision counts are used as given, so
 * callers pass usable ones, as the factories on Mesh do by clamping.
 */
using System.Numerics;

namespace Redline.Runtime;

/// <summary>Builds the primitive meshes. Every triangle is wound to face along its vertices' normals.</summary>
internal static class MeshShapes
{
    internal sealed class Builder
    {
        /// <summary>
        /// Vertices, Normals and Uvs grow together in Vertex, so one index addresses all three;
        /// adding to one alone would misalign them.
        /// </summary>
        public readonly List<Vector3> Vertices = new(), Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Triangles = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            Vertices.Add(p);
            // The normal may have any length but zero, which would normalize to NaN and defeat the
            // winding test in Triangle.
            Normals.Add(Vector3.Normalize(n));
            Uvs.Add(uv);
            return Vertices.Count - 1;
        }

        /// <summary>Adds a triangle, flipping it when needed so that it faces along its normals.</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            // The cross product is twice the triangle's area long, so this drops areas below about
            // 5e-8; its vertices stay in the lists.
            if (face.LengthSquared() < 1e-14f) return;    // degenerate: nothing to draw
            var n = Normals[a] + Normals[b] + Normals[c];
            // Swapping two corners negates the cross product. Summing three normals gives a usable
            // outward direction on curved surfaces, where the corners differ.
            if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
            Triangles.Add(a); Triangles.Add(b); Triangles.Add(c);
        }

        /// <summary>
        /// Corners must follow the outline, in either direction; the split runs from a to c and
        /// each half settles its own winding.
        /// </summary>
        public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }
    }

    /// <summary>
    /// Negative sizes count as positive. A zero extent flattens the box: the faces that lose their
    /// area add vertices but no triangles.
    /// </summary>
    public static Mesh Box(Vector3 size, BoxFaces faces = BoxFaces.All)
    {
        var b = new Builder();
        var h = Vector3.Abs(size) * 0.5f;
        // The order must match the bits of BoxFaces, since entry f is tested against 1 << f: Top =
        // 4 is bit 2, the third entry.
        Span<Vector3> normals = [Vec.Right, -Vec.Right, Vec.Up, -Vec.Up, Vec.Forward, -Vec.Forward];
        for (int f = 0; f < normals.Length; f++)
        {
            if (((int)faces & (1 << f)) == 0) continue;
            var n = normals[f];
            // Two axes across the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vec.Right : Vec.Up;
            var v = Vector3.Cross(n, u);
            // The products are per component, so each keeps one half extent. For size (2, 4, 6)
            // the right face has c = (1, 0, 0), du = (0, 2, 0) and dv = (0, 0, 3).
            var c = n * h;
            var du = u * h; var dv = v * h;
            // Each face gets four vertices of its own, because sharing corners would force one
            // normal on three faces and lose the flat shading.
            int i0 = b.Vertex(c - du - dv, n, new Vector2(0, 0));
            int i1 = b.Vertex(c + du - dv, n, new Vector2(1, 0));
            int i2 = b.Vertex(c + du + dv, n, new Vector2(1, 1));
            int i3 = b.Vertex(c - du + dv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return Mesh.FromBuilder("Box", b);
    }

    /// <summary>One row of a surface of revolution about the y axis.</summary>
    readonly record struct Row(float Radius, float Y, float NormalRadial, float NormalY, float V);

    // Revolves the rows about the y axis; a row of radius 0 is a pole and gets triangles only.
    static void Lathe(Builder b, ReadOnlySpan<Row> rows, int segments)
    {
        // The builder may already hold vertices, so the indices below are offset by this.
        int start = b.Vertices.Count;
        int stride = segments + 1;   // the seam is doubled for texture coordinates
        foreach (var row in rows)
        {
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                b.Vertex(new Vector3(row.Radius * cos, row.Y, row.Radius * sin),
                         new Vector3(row.NormalRadial * cos, row.NormalY, row.NormalRadial * sin),
                         new Vector2(i / (float)segments, row.V));
            }
        }
        for (int r = 0; r + 1 < rows.Length; r++)
        {
            for (int i = 0; i < segments; i++)
            {
                // a lies on this row and c straight across on the next. With 24 segments, start 0,
                // r = 1 and i = 0, a is 25 and c is 50.
                int a = start + r * stride + i, c = start + (r + 1) * stride + i;
                // The comparison is exact, so a pole row must carry a radius of exactly 0. All its
                // vertices share one position, and a quad there would hold a triangle without
                // area.
                if (rows[r].Radius == 0f) b.Triangle(a, c, c + 1);
                else if (rows[r + 1].Radius == 0f) b.Triangle(a, a + 1, c);
                else b.Quad(a, a + 1, c + 1, c);
            }
        }
    }

    // A flat polygon needs no centre: a fan from its first corner covers it with two triangles fewer.
    static void Disc(Builder b, float y, float radius, int segments, bool up)
    {
        // The cap has its own vertices with the axis as normal, which keeps the rim sharp against
        // the side. Its texture coordinates come from position, so no seam vertex is doubled.
        var n = up ? Vec.Up : -Vec.Up;
        int first = b.Vertices.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            b.Vertex(new Vector3(radius * cos, y, radius * sin), n, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
        }
        // Gives segments − 2 triangles, for example 22 for 24 segments.
        for (int i = 1; i + 1 < segments; i++) b.Triangle(first, first + i, first + i + 1);
    }

    public static Mesh Cylinder(int segments, float radius, float height)
    {
        radius = Positive(radius, 0.5f); height = Positive(height, 2f);
        var b = new Builder();
        float h = height * 0.5f;
        Lathe(b, [new Row(radius, -h, 1, 0, 0), new Row(radius, h, 1, 0, 1)], segments);
        Disc(b, h, radius, segments, true);
        Disc(b, -h, radius, segments, false);
        return Mesh.FromBuilder("Cylinder", b);
    }

    public static Mesh Tube(int segments, float radius, float height)
    {
        radius = Positive(radius, 0.5f); height = Positive(height, 2f);
        var b = new Builder();
        float h = height * 0.5f;
        Lathe(b, [new Row(radius, -h, 1, 0, 0), new Row(radius, h, 1, 0, 1)], segments);
        return Mesh.FromBuilder("Tube", b);
    }

    public static Mesh Cone(int segments, float radius, float height)
    {
        radius = Positive(radius, 0.5f); height = Positive(height, 1f);
        var b = new Builder();
        float h = height * 0.5f;
        // The side runs along (−radius, height), and (height, radius) is perpendicular to it.
        // Radius 0.5 and height 1 give about (0.894, 0.447).
        var n = Vector2.Normalize(new Vector2(height, radius));   // slope normal (radial, y)
        // The apex row still has a vertex per segment step, each with the slope normal of its own
        // direction, so shading stays smooth around the tip.
        Lathe(b, [new Row(radius, -h, n.X, n.Y, 0), new Row(0, h, n.X, n.Y, 1)], segments);
        Disc(b, -h, radius, segments, false);
        return Mesh.FromBuilder("Cone", b);
    }

    public static Mesh Sphere(int segments, int rings, float radius)
    {
        radius = Positive(radius, 0.5f);
        var b = new Builder();
        var rows = new Row[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float phi = MathF.PI * j / rings;               // 0 at the top pole
            // In floats Sin(π) is not exactly 0, so both end rows are forced to 0 for Lathe to
            // recognise them as poles.
            float s = j == 0 || j == rings ? 0f : MathF.Sin(phi), c = MathF.Cos(phi);
            rows[j] = new Row(radius * s, radius * c, s, c, 1f - j / (float)rings);
        }
        Lathe(b, rows, segments);
        return Mesh.FromBuilder("Sphere", b);
    }

    public static Mesh Capsule(int segments, int capRings, float radius, float height)
    {
        radius = Positive(radius, 0.5f);
        // A height under the diameter would make half negative and push the caps through each
        // other. At exactly the diameter the result is a sphere, and the band between the equators
        // has no area and is dropped.
        height = MathF.Max(Positive(height, 2f), radius * 2f);
        float half = height * 0.5f - radius;                 // centre height of each cap's sphere
        var b = new Builder();
        // The equator occurs twice, at +half and −half, and Lathe joins the two rows into the
        // straight side. Six cap rings make 14 rows.
        var rows = new Row[(capRings + 1) * 2];
        int k = 0;
        for (int j = 0; j <= capRings; j++)                  // top cap, pole to equator
        {
            float phi = MathF.PI * 0.5f * j / capRings;
            float s = j == 0 ? 0f : MathF.Sin(phi), c = MathF.Cos(phi);
            rows[k++] = new Row(radius * s, half + radius * c, s, c, 0);
        }
        for (int j = 0; j <= capRings; j++)                  // bottom cap, equator to pole
        {
            float phi = MathF.PI * 0.5f + MathF.PI * 0.5f * j / capRings;
            float s = j == capRings ? 0f : MathF.Sin(phi), c = MathF.Cos(phi);
            rows[k++] = new Row(radius * s, -half + radius * c, s, c, 0);
        }
        // V follows height, 0 at the bottom and 1 at the top, replacing the zeros set above. With
        // radius 0.5 and height 2 the equators get 0.75 and 0.25.
        for (int j = 0; j < rows.Length; j++) rows[j] = rows[j] with { V = 0.5f + rows[j].Y / height };
        Lathe(b, rows, segments);
        return Mesh.FromBuilder("Capsule", b);
    }

    /// <summary>
    /// Needs at least one subdivision, as the grid steps divide by it; n subdivisions give (n + 1)²
    /// shared vertices and 2n² triangles.
    /// </summary>
    public static Mesh Plane(float width, float depth, int subdivisions)
    {
        width = Positive(width, 1f); depth = Positive(depth, 1f);
        var b = new Builder();
        int n = subdivisions;
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                b.Vertex(new Vector3((x / (float)n - 0.5f) * width, 0, (z / (float)n - 0.5f) * depth), Vec.Up, new Vector2(x / (float)n, z / (float)n));
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x;
                // A row holds n + 1 vertices, so a + n + 1 is the neighbour in the next row. For n
                // = 2 the first cell is 0, 1, 4, 3.
                b.Quad(a, a + 1, a + n + 2, a + n + 1);
            }
        return Mesh.FromBuilder("Plane", b);
    }

    public static Mesh Quad(float width, float height)
    {
        width = Positive(width, 1f); height = Positive(height, 1f);
        var b = new Builder();
        var n = -Vec.Forward;
        float w = width * 0.5f, h = height * 0.5f;
        int i0 = b.Vertex(new Vector3(-w, -h, 0), n, new Vector2(0, 0));
        int i1 = b.Vertex(new Vector3(w, -h, 0), n, new Vector2(1, 0));
        int i2 = b.Vertex(new Vector3(w, h, 0), n, new Vector2(1, 1));
        int i3 = b.Vertex(new Vector3(-w, h, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return Mesh.FromBuilder("Quad", b);
    }

    /// <summary>
    /// NaN fails the first comparison, so it takes the fallback just as zero, negative and infinite
    /// values do.
    /// </summary>
    static float Positive(float v, float fallback) => v > 0f && float.IsFinite(v) ? v : fallback;
}
