using System.Numerics;

namespace Redline.Runtime;

public sealed partial class Mesh
{
    /// <summary>The most flat sides a mesh keeps track of (each view picks one of 2^n subsets).</summary>
    public const int MaxFlatSides = 6;

    /// <summary>
    /// The read-only mesh's flat sides: groups of triangles lying in one plane square to a local axis
    /// (box faces, cylinder caps). Such a side faces one way and is seen only by an eye in front of its
    /// plane, so a view from behind can leave all of it out.
    /// </summary>
    sealed class FlatSides
    {
        public required int[] Axis;
        public required float[] Sign;
        public required float[] At;
        /// <summary>Per triangle: the side it belongs to, or −1 for the rest of the surface.</summary>
        public required sbyte[] TriangleSide;
        /// <summary>By mask of sides in view: the mesh with only those sides and the rest; built on first use.</summary>
        public required Mesh?[] Variants;
    }

    FlatSides? flatSides;
    bool flatSidesFound;

    /// <summary>How many flat sides <see cref="SeenFrom"/> can leave out (0 for a writable mesh).</summary>
    public int FlatSideCount => IsReadOnly ? Sides()?.Axis.Length ?? 0 : 0;

    /// <summary>
    /// The triangles an eye at <paramref name="eye"/> (world) can see of this mesh placed by
    /// <paramref name="localToWorld"/> (row vectors, as <see cref="Transform.LocalToWorld"/>): the mesh
    /// less its flat sides that face away. Every triangle facing the eye is kept. Writable meshes,
    /// meshes without flat sides and mirroring or degenerate placements give the mesh itself.
    /// </summary>
    public Mesh SeenFrom(in Matrix4x4 localToWorld, Vector3 eye) => Seen(localToWorld, new Vector4(eye, 1f));

    /// <summary>As <see cref="SeenFrom"/> for a view from far away along <paramref name="viewDirection"/> (an orthographic camera's forward).</summary>
    public Mesh SeenAlong(in Matrix4x4 localToWorld, Vector3 viewDirection) => Seen(localToWorld, new Vector4(-viewDirection, 0f));

    // eye.W is 1 for a point, 0 for the direction towards an eye at infinity.
    Mesh Seen(in Matrix4x4 m, Vector4 eye)
    {
        if (!IsReadOnly) return this;
        var sides = Sides();
        if (sides == null) return this;
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        var c0 = Vector3.Cross(r1, r2);
        float det = Vector3.Dot(r0, c0);
        // A mirrored placement turns the winding over, and a flat one has no inside: draw it all.
        if (!(det > 1e-12f) || !float.IsFinite(det)) return this;
        var rel = new Vector3(eye.X, eye.Y, eye.Z) - new Vector3(m.M41, m.M42, m.M43) * eye.W;
        // The eye in local coordinates: the inverse's columns are the other two rows crossed, over the determinant.
        var local = new Vector3(Vector3.Dot(rel, c0), Vector3.Dot(rel, Vector3.Cross(r2, r0)), Vector3.Dot(rel, Vector3.Cross(r0, r1))) / det;
        int mask = 0;
        for (int s = 0; s < sides.Axis.Length; s++)
        {
            float along = sides.Axis[s] switch { 0 => local.X, 1 => local.Y, _ => local.Z };
            if ((along - sides.At[s] * eye.W) * sides.Sign[s] > 0f) mask |= 1 << s;
        }
        if (mask == sides.Variants.Length - 1) return this;
        return sides.Variants[mask] ?? Build(sides, mask);
    }

    FlatSides? Sides()
    {
        if (Volatile.Read(ref flatSidesFound)) return flatSides;
        var found = FindFlatSides();
        // Another game may have got here first: both found the same sides, keep theirs.
        Interlocked.CompareExchange(ref flatSides, found, null);
        Volatile.Write(ref flatSidesFound, true);
        return flatSides;
    }

    FlatSides? FindFlatSides()
    {
        int count = triangles.Length / 3;
        if (count == 0) return null;
        var keys = new List<(int Axis, float Sign, float At, int Triangles)>();
        var of = new int[count];
        for (int t = 0; t < count; t++)
        {
            of[t] = -1;
            Vector3 a = vertices[triangles[3 * t]], b = vertices[triangles[3 * t + 1]], c = vertices[triangles[3 * t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (!(len > 1e-12f)) continue;
            n /= len;
            int axis = MathF.Abs(n.X) > 0.9999f ? 0 : MathF.Abs(n.Y) > 0.9999f ? 1 : MathF.Abs(n.Z) > 0.9999f ? 2 : -1;
            if (axis < 0) continue;
            float pa = a[axis], pb = b[axis], pc = c[axis];
            float tolerance = 1e-5f * MathF.Max(1f, MathF.Abs(pa));
            if (MathF.Abs(pb - pa) > tolerance || MathF.Abs(pc - pa) > tolerance) continue;
            float sign = n[axis] > 0f ? 1f : -1f;
            int k = keys.FindIndex(s => s.Axis == axis && s.Sign == sign && MathF.Abs(s.At - pa) <= tolerance);
            if (k < 0) { k = keys.Count; keys.Add((axis, sign, pa, 0)); }
            keys[k] = keys[k] with { Triangles = keys[k].Triangles + 1 };
            of[t] = k;
        }
        // The biggest sides are worth a variant each; small ones stay with the rest.
        var order = Enumerable.Range(0, keys.Count).OrderByDescending(k => keys[k].Triangles).Take(MaxFlatSides).ToArray();
        if (order.Length == 0) return null;
        var slot = new int[keys.Count];
        Array.Fill(slot, -1);
        for (int i = 0; i < order.Length; i++) slot[order[i]] = i;
        var triangleSide = new sbyte[count];
        for (int t = 0; t < count; t++) triangleSide[t] = (sbyte)(of[t] < 0 ? -1 : slot[of[t]]);
        return new FlatSides
        {
            Axis = order.Select(k => keys[k].Axis).ToArray(),
            Sign = order.Select(k => keys[k].Sign).ToArray(),
            At = order.Select(k => keys[k].At).ToArray(),
            TriangleSide = triangleSide,
            Variants = new Mesh?[1 << order.Length],
        };
    }

    Mesh Build(FlatSides sides, int mask)
    {
        var remap = new int[vertices.Length];
        Array.Fill(remap, -1);
        var v = new List<int>();
        var tri = new List<int>();
        for (int t = 0; t < sides.TriangleSide.Length; t++)
        {
            int s = sides.TriangleSide[t];
            if (s >= 0 && (mask & (1 << s)) == 0) continue;
            for (int k = 0; k < 3; k++)
            {
                int i = triangles[3 * t + k];
                if (remap[i] < 0) { remap[i] = v.Count; v.Add(i); }
                tri.Add(remap[i]);
            }
        }
        var part = new Mesh(Name)
        {
            vertices = Pick(vertices, v), normals = Pick(normals, v), uvs = Pick(uvs, v), colors = Pick(colors, v),
            tangents = Pick(tangents, v), triangles = tri.ToArray(),
        };
        part.RecalculateBounds();
        part.MakeReadOnly();
        part.flatSidesFound = true;   // a part is drawn as it is
        return Interlocked.CompareExchange(ref sides.Variants[mask], part, null) ?? part;
    }

    static T[] Pick<T>(T[] source, List<int> which)
    {
        if (source.Length == 0) return [];
        var r = new T[which.Count];
        for (int i = 0; i < r.Length; i++) r[i] = source[which[i]];
        return r;
    }
}
