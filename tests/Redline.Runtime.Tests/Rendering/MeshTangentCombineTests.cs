/*
 * Checks tangent calculation and the merging of meshes. The tangent tests build a square with
 * chosen texture coordinates, recalculate, and compare direction and handedness with values worked
 * out by hand. The combine tests pass meshes with placement matrices to Mesh.Combine, then compare
 * vertices, normals, triangle indices and bounds with the parts transformed separately. A mirrored
 * placement gets its own test, because it reverses the winding of triangles.
 */
using System.Numerics;

namespace Redline.Runtime.Tests.Rendering;

public class MeshTangentCombineTests
{
    static Mesh Square(Vector2[] uvs)
    {
        // A square facing −z with texture coordinates given per corner.
        var m = new Mesh("sq");
        // Vertices go in first, since triangles and the per-corner arrays must fit the vertex
        // count. Corners run (0,0), (0,1), (1,1), (1,0), so the winding gives (0,1,0) × (1,1,0) =
        // (0,0,−1), the same side as the normals.
        m.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) });
        m.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        m.SetNormals(new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ });
        m.SetUvs(uvs);
        return m;
    }

    [Theory]
    // The square faces −z. u along +x, v along +y: tangent +x, and normal × tangent points against v (w = −1);
    // u along −x or v flipped: the other handedness.
    [InlineData(new float[] { 0, 0, 0, 1, 1, 1, 1, 0 }, 1f, 0f, -1f)]
    [InlineData(new float[] { 1, 0, 1, 1, 0, 1, 0, 0 }, -1f, 0f, 1f)]
    [InlineData(new float[] { 0, 1, 0, 0, 1, 0, 1, 1 }, 1f, 0f, 1f)]
    [InlineData(new float[] { 0, 0, 1, 0, 1, 1, 0, 1 }, 0f, 1f, 1f)] // u runs up the square
    public void TangentsFollowTheTextureUDirection(float[] uv, float tx, float ty, float w)
    {
        // The row holds u, v pairs in corner order. In the last row corner 1, at the top left,
        // gets (1, 0): u grows along +y and v along +x, and normal × tangent is +x, the way v
        // runs, hence w = +1.
        var uvs = new Vector2[4];
        for (int i = 0; i < 4; i++) uvs[i] = new Vector2(uv[2 * i], uv[2 * i + 1]);
        var m = Square(uvs);
        Assert.True(m.RecalculateTangents());
        Assert.Equal(4, m.Tangents.Length);
        foreach (var t in m.Tangents)
        {
            Assert.Equal(tx, t.X, 4);
            Assert.Equal(ty, t.Y, 4);
            Assert.Equal(0f, t.Z, 4);
            Assert.Equal(w, t.W);
        }
    }

    [Fact]
    public void TangentsNeedTextureCoordinatesAndSurviveDegenerateOnes()
    {
        // A clone is writable, so its texture coordinates can be taken away; without them no
        // tangents are left.
        var m = Mesh.Box().Clone();
        m.SetUvs(ReadOnlySpan<Vector2>.Empty);
        m.RecalculateTangents();
        Assert.Equal(0, m.Tangents.Length);

        // With no change in u there is no direction to follow, and a plain division by the texture
        // area would give NaN. The tangent must still be a finite unit vector at right angles to
        // the normal.
        var flat = Square(new Vector2[4]); // every corner at the same texture point
        flat.RecalculateTangents();
        foreach (var t in flat.Tangents)
        {
            Assert.True(float.IsFinite(t.X) && float.IsFinite(t.Y) && float.IsFinite(t.Z));
            Assert.Equal(0f, Vector3.Dot(new Vector3(t.X, t.Y, t.Z), -Vector3.UnitZ), 4);
            Assert.Equal(1f, new Vector3(t.X, t.Y, t.Z).Length(), 4);
        }
        // Changing the vertex count drops tangents that no longer match; a copy keeps them.
        var copy = flat.Clone();
        Assert.Equal(4, copy.Tangents.Length);
        copy.SetVertices(new[] { Vector3.Zero });
        Assert.Equal(0, copy.Tangents.Length);
    }

    [Fact]
    public void CombiningMovesEachPartAndOffsetsItsTriangles()
    {
        var box = Mesh.Box();
        // Row vectors apply the left matrix first: the box turns about its own centre, then moves
        // 10 along x. The quarter turn keeps its half size of 0.5, so the combined bounds reach
        // from −0.5 to 10.5.
        var moved = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        var combined = Mesh.Combine(new[] { (box, Matrix4x4.Identity), (box, moved) });

        Assert.Equal(2 * box.VertexCount, combined.VertexCount);
        Assert.Equal(2 * box.TriangleCount, combined.TriangleCount);
        Assert.Equal(combined.VertexCount, combined.Normals.Length);
        int n = box.VertexCount;
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(box.Vertices[i], combined.Vertices[i]);
            var expected = Vector3.Transform(box.Vertices[i], moved);
            Assert.True(Vector3.Distance(expected, combined.Vertices[n + i]) < 1e-4f);
            var nExpected = Vector3.TransformNormal(box.Normals[i], moved);
            Assert.True(Vector3.Distance(nExpected, combined.Normals[n + i]) < 1e-4f);
        }
        // The second part's vertices follow the first's, so its indices must be shifted by n or
        // they would draw the first box again.
        for (int i = 0; i < box.Triangles.Length; i++) Assert.Equal(box.Triangles[i] + n, combined.Triangles[box.Triangles.Length + i]);
        Assert.Equal(10.5f, combined.Bounds.Max.X, 4);
        Assert.Equal(-0.5f, combined.Bounds.Min.X, 4);
    }

    [Fact]
    public void AMirroredPartStillFacesOutwards()
    {
        var box = Mesh.Box();
        var combined = Mesh.Combine(new[] { (box, Matrix4x4.CreateScale(-1f, 1f, 1f)) });
        var v = combined.Vertices; var t = combined.Triangles; var nr = combined.Normals;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Scaling x by −1 turns each triangle over unless its corner order is swapped as well.
            // The box is centred on the origin, so an outward face has a positive dot product with
            // its own centroid; the stored normal must agree.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f) > 0f);
            Assert.True(Vector3.Dot(face, nr[t[i]]) > 0f);
        }
    }
}
