using System.Numerics;

namespace Redline.Runtime.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each shape comes with its expected half size: a box of 1 × 2 × 3 has extents (0.5, 1, 1.5),
    /// and the cylinder and capsule are 2 high and 1 across.
    /// </summary>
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
            // The length of the cross product is twice the triangle's area, so a value near zero
            // means corners that coincide or lie on a line.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"{name}: degenerate triangle {i / 3}");
            var centroid = (a + b + c) / 3f;
            // This works because the shapes are convex and centred on the origin: the way from the
            // origin to a triangle's centroid then points outwards.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{name}: triangle {i / 3} faces inwards");
            // On curved shapes the corner normals differ from the face's direction, so their sum
            // need only lie on the same side.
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
        // An edit must raise the version, so that a reader can tell the mesh has changed.
        int version = copy.Version;
        copy.SetVertices(copy.Vertices.ToArray().Select(p => p * 2f).ToArray());
        Assert.True(copy.Version > version);
        // Doubling the vertices takes the half size from 0.5 to 1 and refreshes the bounds; the
        // shared box must keep 0.5, which shows that the clone has its own vertices.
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
        // Three vertices allow indices 0 to 2, so 3 is refused, as is a texture array whose length
        // differs from the vertex count.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles([0, 1, 3]));
        Assert.Throws<ArgumentException>(() => m.SetUvs([Vector2.Zero]));

        // Vertex 2 is gone, so the old triangle would point past the end. Shrinking the mesh drops
        // normals and triangles instead of throwing.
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
        // Each face has two triangles, so three faces give 6. None gives an empty mesh, and the
        // loop below has nothing to check.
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
        // Each segment has two side triangles. For 5 segments the cylinder has 10 + 2 × 3 = 16
        // triangles, and without the two caps 10 remain.
        var tube = Mesh.Tube(segments);
        Assert.Equal(triangles, tube.TriangleCount);
        // Each cap is a fan from its first corner: two triangles fewer than its sides.
        Assert.Equal(Mesh.Cylinder(segments).TriangleCount - 2 * (segments - 2), tube.TriangleCount);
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
        // From here a may not lead to b, as b already leads to a, nor to itself. Both calls are
        // ignored without an exception, and the link from b to a still works.
        var b = new Mesh("b").WithLowDetail(a, 0.1f);
        a.WithLowDetail(b, 0.2f);
        a.WithLowDetail(a, 0.2f);
        Assert.Null(a.LowDetail);
        Assert.Same(a, b.DetailFor(0f));
        Assert.Same(a, a.DetailFor(0f));
    }

    public static TheoryData<string, Mesh> Faceted => new()
    {
        { "box", Mesh.Box(new Vector3(1, 2, 3)) },
        { "kerb", Mesh.Box(BoxFaces.Top | BoxFaces.Left) },
        { "cylinder", Mesh.Cylinder(16) },
        { "hexagonal cylinder", Mesh.Cylinder(6) },
        { "pentagonal tube", Mesh.Tube(5) },
        { "cone", Mesh.Cone(8) },
        { "plane", Mesh.Plane(2, 3, 2) },
        { "quad", Mesh.Quad() },
    };

    /// <summary>
    /// Full and reduced meshes go through the same arithmetic here, so a triangle kept unchanged
    /// gives exactly equal corners and can be found by plain equality.
    /// </summary>
    static List<(Vector3 A, Vector3 B, Vector3 C)> WorldTriangles(Mesh m, Matrix4x4 world)
    {
        var v = m.Vertices; var t = m.Triangles;
        var r = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < t.Length; i += 3)
            r.Add((Vector3.Transform(v[t[i]], world), Vector3.Transform(v[t[i + 1]], world), Vector3.Transform(v[t[i + 2]], world)));
        return r;
    }

    /// <summary>
    /// The eye sees a triangle when it lies on the side its winding faces. The small margin leaves
    /// out triangles seen almost edge-on, where rounding could decide either way.
    /// </summary>
    static bool Faces((Vector3 A, Vector3 B, Vector3 C) tri, Vector3 eye) =>
        Vector3.Dot(Vector3.Cross(tri.B - tri.A, tri.C - tri.A), eye - tri.A) > 1e-4f;

    // What the eye can see must survive: every triangle facing it is kept, and only triangles facing away go.
    [Theory]
    [MemberData(nameof(Faceted))]
    public void SeenFromAnEyeTheMeshKeepsEveryTriangleFacingIt(string name, Mesh mesh)
    {
        // A fixed seed gives the same eyes on each run, so a failure can be repeated.
        var rng = new Random(11);
        // Two placements combine uneven scaling with rotation, where turning the normals by the
        // plain matrix would give wrong directions. The scales are positive, so the winding stays
        // as it was.
        Matrix4x4[] placements =
        [
            Matrix4x4.Identity,
            Matrix4x4.CreateScale(0.76f, 0.16f, 0.76f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(3f, 0.4f, -7f),
            Matrix4x4.CreateScale(2f, 0.5f, 1.3f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(-4f, 2f, 5f),
        ];
        int dropped = 0;
        foreach (var world in placements)
        {
            var full = WorldTriangles(mesh, world);
            for (int k = 0; k < 40; k++)
            {
                var eye = new Vector3(rng.NextSingle() * 40f - 20f, rng.NextSingle() * 20f - 5f, rng.NextSingle() * 40f - 20f);
                var seen = mesh.SeenFrom(world, eye);
                var kept = WorldTriangles(seen, world);
                foreach (var tri in full.Where(t => Faces(t, eye)))
                    Assert.Contains(kept, k2 => Vector3.Distance(k2.A, tri.A) + Vector3.Distance(k2.B, tri.B) + Vector3.Distance(k2.C, tri.C) < 1e-3f);
                // Nothing may be added or altered: each kept triangle must be one of the full
                // mesh's. Triangles facing away may stay, since a curved side can be kept whole.
                Assert.All(kept, t => Assert.Contains(t, full));
                dropped += full.Count - kept.Count;
            }
        }
        // Without this, a SeenFrom that returned the whole mesh each time would pass the checks
        // above.
        Assert.True(dropped > 0, $"{name}: nothing was ever left out");
    }

    [Fact]
    public void AnUprightCylinderSeenFromAboveLeavesOutItsBottomCap()
    {
        var cyl = Mesh.Cylinder(16);
        var seen = cyl.SeenFrom(Matrix4x4.CreateTranslation(0f, 1f, 0f), new Vector3(2f, 9f, -11f));
        // The 16 side quads stay whole, 32 triangles, though some of them face away; the top cap
        // adds 16 − 2 = 14. The bottom cap's normals have Y = −1, which the next check rules out.
        Assert.Equal(2 * 16 + 14, seen.TriangleCount);
        Assert.All(seen.Normals.ToArray(), n => Assert.True(n.Y > -0.5f));
        // The part is itself shared: asking again gives the same mesh.
        Assert.Same(seen, cyl.SeenFrom(Matrix4x4.CreateTranslation(5f, 0f, 3f), new Vector3(-2f, 9f, -11f)));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 2)]     // straight on: only the face turned to the camera
    [InlineData(0f, -1f, 1f, 4)]    // looking down at it: the top as well
    [InlineData(1f, -1f, 1f, 6)]
    public void SeenAlongAViewDirectionOnlyTheFacesTurnedToItStay(float x, float y, float z, int triangles)
    {
        // Only the direction counts here, not the place. Seen from an eye at the origin, a box at
        // (10, 0, 50) would also show its −x side, yet straight on just the −z face's two
        // triangles stay.
        var seen = Mesh.Box().SeenAlong(Matrix4x4.CreateTranslation(10f, 0f, 50f), Vector3.Normalize(new Vector3(x, y, z)));
        Assert.Equal(triangles, seen.TriangleCount);
    }

    [Fact]
    public void MirroredWritableOrFlatPlacementsDrawTheWholeMesh()
    {
        // A mirror turns the winding over, so the card would cull the other faces: no guessing then.
        var box = Mesh.Box();
        var eye = new Vector3(0f, 10f, -10f);
        Assert.Same(box, box.SeenFrom(Matrix4x4.CreateScale(-1f, 1f, 1f), eye));
        // A scale of zero flattens the box and has no inverse, so the eye can't be carried back
        // into the mesh's own space; the whole mesh is returned.
        Assert.Same(box, box.SeenFrom(Matrix4x4.CreateScale(1f, 0f, 1f), eye));
        var writable = box.Clone();
        // A clone is writable and reports no flat sides, so there is nothing to choose from and
        // the same mesh comes back.
        Assert.Same(writable, writable.SeenFrom(Matrix4x4.Identity, eye));
        Assert.Equal(0, writable.FlatSideCount);
        // A road face seen from below has nothing to draw.
        Assert.Equal(0, Mesh.Plane(4f, 4f).SeenFrom(Matrix4x4.Identity, new Vector3(0f, -3f, 0f)).TriangleCount);
    }
}
