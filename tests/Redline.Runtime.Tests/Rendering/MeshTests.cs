using System.Numerics;

namespace Redline.Runtime.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string, Mesh, Vector3> Closed => new()
    {
        { "box", Mesh.Box(new Vector3(1, 2, 3)), new Vector3(0.5f, 1f, 1.5f) },
        { "cylinder", Mesh.Cylinder(12), new Vector3(0.5f, 1f, 0.5f) },
        { "sphere", Mesh.Sphere(12, 8), new Vector3(0.5f, 0.5f, 0.5f) },
        { "capsule", Mesh.Capsule(12, 4), new Vector3(0.5f, 1f, 0.5f) },
        { "cone", Mesh.Cone(12), new Vector3(0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Closed))]
    public void ClosedShapesFaceOutwardsWithMatchingNormalsAndBounds(string name, Mesh mesh, Vector3 extents)
    {
        var v = mesh.Vertices; var n = mesh.Normals; var t = mesh.Triangles;
        Assert.True(mesh.TriangleCount > 0, name);
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.Uvs.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"{name}: degenerate triangle {i / 3}");
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{name}: triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{name}: normals disagree with winding");
        }
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        Assert.True(Vector3.Distance(extents, mesh.Bounds.Extents) < 1e-4f, $"{name}: {mesh.Bounds.Extents}");
    }

    [Theory]
    [InlineData("plane", 0f, 1f, 0f)]
    [InlineData("quad", 0f, 0f, -1f)]
    public void FlatShapesFaceTheirSide(string name, float nx, float ny, float nz)
    {
        var mesh = name == "plane" ? Mesh.Plane(2, 2, 3) : Mesh.Quad();
        var v = mesh.Vertices; var t = mesh.Triangles;
        var expected = new Vector3(nx, ny, nz);
        for (int i = 0; i < t.Length; i += 3)
            Assert.Equal(expected, Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]])));
    }

    [Fact]
    public void SharedMeshesAreReadOnlyAndClonesAreNot()
    {
        Assert.True(Meshes.Box.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => Meshes.Box.SetVertices([Vector3.Zero]));
        var copy = Meshes.Box.Clone();
        Assert.False(copy.IsReadOnly);
        int version = copy.Version;
        copy.SetVertices(copy.Vertices.ToArray().Select(p => p * 2f).ToArray());
        Assert.True(copy.Version > version);
        Assert.Equal(Vector3.One, copy.Bounds.Extents);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), Meshes.Box.Bounds.Extents);
    }

    [Fact]
    public void ChangingTheVertexCountDropsAttributesAndTrianglesThatNoLongerFit()
    {
        var m = new Mesh("tri");
        m.SetVertices([Vector3.Zero, Vec.Up, Vec.Right]);
        m.SetTriangles([0, 1, 2]);
        m.RecalculateNormals();
        Assert.Equal(new Vector3(0, 0, -1), m.Normals[0]);   // clockwise seen from −z
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles([0, 1, 3]));
        Assert.Throws<ArgumentException>(() => m.SetUvs([Vector2.Zero]));

        m.SetVertices([Vector3.Zero, Vec.Up]);
        Assert.Equal(0, m.Normals.Length);
        Assert.Equal(0, m.TriangleCount);
    }
}
