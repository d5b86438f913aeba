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

    // Road parts seen from above keep only the faces that can be seen.
    [Theory]
    [InlineData(BoxFaces.All, 12)]
    [InlineData(BoxFaces.Top, 2)]
    [InlineData(BoxFaces.Top | BoxFaces.Left, 4)]
    [InlineData(BoxFaces.Top | BoxFaces.Left | BoxFaces.Right, 6)]
    [InlineData(BoxFaces.None, 0)]
    public void SomeFacesOfABoxFaceOutwards(BoxFaces faces, int triangles)
    {
        var m = Mesh.Box(faces);
        Assert.Equal(triangles, m.TriangleCount);
        var v = m.Vertices; var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"triangle {i / 3} faces inwards");
            if (faces == BoxFaces.Top) Assert.True(face.Y > 0f);
        }
    }

    [Theory]
    [InlineData(5, 10)]
    [InlineData(8, 16)]
    public void ATubeIsACylinderWithoutItsEnds(int segments, int triangles)
    {
        var tube = Mesh.Tube(segments);
        Assert.Equal(triangles, tube.TriangleCount);
        Assert.Equal(Mesh.Cylinder(segments).TriangleCount - 2 * segments, tube.TriangleCount);
        foreach (var n in tube.Normals) Assert.Equal(0f, n.Y, 5);
    }

    [Theory]
    [InlineData(0.5f, "full")]
    [InlineData(0.1f, "full")]
    [InlineData(0.09f, "mid")]
    [InlineData(0.02f, "mid")]
    [InlineData(0.019f, "low")]
    [InlineData(0f, "low")]
    public void TheDetailFollowsTheShareOfTheView(float viewFraction, string expected)
    {
        var low = new Mesh("low");
        var mid = new Mesh("mid").WithLowDetail(low, 0.02f);
        var full = new Mesh("full").WithLowDetail(mid, 0.1f);
        Assert.Equal(expected, full.DetailFor(viewFraction).Name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ANonsenseThresholdKeepsFullDetail(float below)
    {
        var full = new Mesh("full").WithLowDetail(new Mesh("low"), below);
        Assert.Null(full.LowDetail);
        Assert.Same(full, full.DetailFor(0f));
    }

    [Fact]
    public void AStandInLeadingBackIsRefused()
    {
        // A loop of stand-ins would never end when a drawer looks for the mesh to draw.
        var a = new Mesh("a");
        var b = new Mesh("b").WithLowDetail(a, 0.1f);
        a.WithLowDetail(b, 0.2f);
        a.WithLowDetail(a, 0.2f);
        Assert.Null(a.LowDetail);
        Assert.Same(a, b.DetailFor(0f));
        Assert.Same(a, a.DetailFor(0f));
    }
}
