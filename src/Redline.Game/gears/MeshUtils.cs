using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Mesh helpers for the gear generator and the gear overlap test.</summary>
public static class MeshUtils
{
    public enum IntersectionResult { Outside = 0, Inside = 1, Intersect = 2 }

    public static Mesh? GetSharedMesh(GameObject? go) => go?.GetComponent<MeshFilter>()?.Mesh;

    /// <summary>Gives the filter a new mesh; the old one is simply dropped (meshes are plain data here).</summary>
    public static void SetMesh(MeshFilter? filter, Mesh? mesh)
    {
        if (filter != null) filter.Mesh = mesh;
    }

    /// <summary>Positions are the same point when their squared distance is below 1e-10 (the engine's vector equality).</summary>
    public static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>The flat normal of triangle (a, b, c).</summary>
    public static Vector3 Normal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-20f ? n / len : Vector3.Zero;
    }

    /// <summary>
    /// Vertices on the same spot whose normals are closer than <paramref name="thresholdDegrees"/> share the mean
    /// of their normals (not renormalised); sharper corners keep their own normals.
    /// </summary>
    public static void SmoothNormals(List<Vector3> vertices, List<Vector3> normals, float thresholdDegrees)
    {
        var group = new List<int>();
        float cosT = MathF.Cos(thresholdDegrees * Mathf.Deg2Rad);
        for (int i = 0; i < vertices.Count - 1; i++)
        {
            group.Clear();
            var vi = vertices[i];
            var ni = normals[i];
            var sum = ni;
            for (int j = i + 1; j < vertices.Count; j++)
            {
                if (!Same(vi, vertices[j])) continue;
                var nj = normals[j];
                if (AngleBelow(ni, nj, cosT)) { group.Add(j); sum += nj; }
            }
            if (group.Count == 0) continue;
            var mean = sum / (group.Count + 1);
            normals[i] = mean;
            foreach (int j in group) normals[j] = mean;
        }
    }

    static bool AngleBelow(Vector3 a, Vector3 b, float cosT)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-12f || lb < 1e-12f) return false;
        return Vector3.Dot(a, b) / (la * lb) > cosT;
    }

    /// <summary>
    /// Welds vertices no further apart than <paramref name="distance"/> that have equal normals (and, with
    /// centre lists, are both centre vertices): the later one goes, the triangle lists point to the earlier.
    /// Returns how many were removed.
    /// </summary>
    public static int RemoveDoubles(List<Vector3> vertices, List<Vector3> normals, List<int> faces, float distance,
        List<int>? centersA = null, List<int>? centersB = null, List<int>? facesA = null, List<int>? facesB = null)
    {
        int removed = 0;
        float r2 = distance * distance;
        bool restricted = centersA != null || centersB != null;
        HashSet<int>? centres = null;
        if (restricted)
        {
            centres = new HashSet<int>();
            if (centersA != null) centres.UnionWith(centersA);
            if (centersB != null) centres.UnionWith(centersB);
        }
        for (int i = 0; i < vertices.Count; i++)
        {
            for (int j = vertices.Count - 1; j > i; j--)
            {
                if (Vector3.DistanceSquared(vertices[i], vertices[j]) > r2) continue;
                if (!Same(normals[i], normals[j])) continue;
                if (centres != null && !(centres.Contains(i) && centres.Contains(j))) continue;
                Replace(faces, j, i);
                if (facesA != null) Replace(facesA, j, i);
                if (facesB != null) Replace(facesB, j, i);
                if (centersA != null) DropIndex(centersA, j);
                if (centersB != null) DropIndex(centersB, j);
                if (centres != null)
                {
                    centres.Clear();
                    if (centersA != null) centres.UnionWith(centersA);
                    if (centersB != null) centres.UnionWith(centersB);
                }
                vertices.RemoveAt(j);
                normals.RemoveAt(j);
                removed++;
            }
        }
        return removed;
    }

    static void Replace(List<int> list, int j, int i)
    {
        for (int k = 0; k < list.Count; k++)
        {
            int v = list[k];
            if (v == j) list[k] = i;
            else if (v > j) list[k] = v - 1;
        }
    }

    static void DropIndex(List<int> list, int j)
    {
        list.Remove(j);
        for (int k = 0; k < list.Count; k++) if (list[k] > j) list[k]--;
    }

    /// <summary>Tangents from the mesh's texture coordinates; a non-number in the sums is logged.</summary>
    public static void TangentSolver(Mesh mesh, GameLog? log = null)
    {
        if (mesh.Uvs.Length != mesh.VertexCount || mesh.VertexCount == 0) return;
        if (!mesh.RecalculateTangents()) log?.Info("IsNaN");
    }

    /// <summary>The eight world corners of the object's mesh box (a flat mesh gets a depth of one), or null without a mesh.</summary>
    public static Vector3[]? CalcOrientedBoundingBox(GameObject? go)
    {
        var mesh = GetSharedMesh(go);
        if (mesh == null || go == null) return null;
        var b = mesh.Bounds;
        Vector3 mn = b.Min, mx = b.Max;
        float x0 = mn.X, y0 = mn.Y, z0 = mn.Z, x1 = mx.X, y1 = mx.Y, z1 = mx.Z;
        if (z1 == z0) z1 = z0 + 1f;
        var t = go.Transform;
        return new[]
        {
            t.TransformPoint(new Vector3(x0, y0, z1)), t.TransformPoint(new Vector3(x0, y0, z0)),
            t.TransformPoint(new Vector3(x1, y0, z0)), t.TransformPoint(new Vector3(x1, y0, z1)),
            t.TransformPoint(new Vector3(x0, y1, z1)), t.TransformPoint(new Vector3(x0, y1, z0)),
            t.TransformPoint(new Vector3(x1, y1, z0)), t.TransformPoint(new Vector3(x1, y1, z1)),
        };
    }

    static readonly int[] FacePlanes = { 1, 0, 2, 2, 3, 6, 6, 7, 5, 5, 4, 0, 0, 7, 3, 1, 2, 5 };

    /// <summary>Whether box <paramref name="q"/> lies outside, inside or across box <paramref name="p"/>.</summary>
    public static IntersectionResult Intersect(Vector3[]? p, Vector3[]? q)
    {
        if (p == null || q == null || p.Length < 8 || q.Length < 8) return IntersectionResult.Outside;
        bool allInside = true;
        for (int f = 0; f < FacePlanes.Length; f += 3)
        {
            Vector3 a = p[FacePlanes[f]], b = p[FacePlanes[f + 1]], c = p[FacePlanes[f + 2]];
            var n = Normal(a, b, c);
            int positive = 0;
            for (int k = 0; k < 8; k++) if (Vector3.Dot(n, q[k] - a) > 0f) positive++;
            if (positive == 0) return IntersectionResult.Outside;
            if (positive < 8) allInside = false;
        }
        return allInside ? IntersectionResult.Inside : IntersectionResult.Intersect;
    }

    /// <summary>The plane through the object's origin across its forward axis (world), or through the origin with normal +z (local).</summary>
    public static Plane CalcYAlignedCenterPlane(GameObject go, bool local = false)
    {
        if (local) return new Plane(Vec.Forward, 0f);
        var n = go.Transform.Forward;
        return new Plane(n, -Vector3.Dot(n, go.Transform.Position));
    }
}
