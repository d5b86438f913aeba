/*
 * Checks the generated gear meshes, the per-game cache that shares them, and the component that
 * sizes gears to fit each other. Geometry tests call the generator directly through Build, or take
 * a mesh from GearMeshCache when its low detail version matters. The shapes in Solids feed both
 * the closed-surface test and the front-face test, so a new shape there must satisfy both.
 * Component tests stay inside Game.Enter and look at the mesh each GFGearGen leaves in its
 * MeshFilter.
 */
using System.Numerics;

namespace Redline.GameTests.Gears;

public class GearMeshTests
{
    /// <summary>
    /// Generates straight into a new mesh without the cache, so the result is not shared between
    /// tests.
    /// </summary>
    static Mesh Build(GearShape shape)
    {
        var m = new Mesh("g");
        new GFGearGenProc().Generate(m, shape);
        return m;
    }

    /// <summary>
    /// Each entry adds something the plain gear lacks: a hole, uneven and skewed teeth, a twist, or
    /// teeth on the inside. The ring's innerRadius of 3.4 is larger than its radius of 3.
    /// </summary>
    public static TheoryData<string, GearShape> Solids => new()
    {
        { "plain 9", GearShape.Default() },
        { "24 teeth with a hole", GearShape.Default(24, 2f) with { innerRadius = 0.6f, thickness = 0.4f } },
        { "bevelled tips, skew", GearShape.Default(12, 1.5f) with { tipSize = 2f, valleySize = 1f, skew = 1.5f, tipAngleOffset = 0.05f, valleyAngleOffset = 0.05f } },
        { "twisted", GearShape.Default(10) with { twistAngle = 8f, twistOutside = true, innerRadius = 0.3f, thickness = 0.5f } },
        { "ring", GearShape.Default(30, 3f) with { innerTeeth = true, innerRadius = 3.4f, thickness = 0.3f } },
    };

    // Watertight: every edge, by position, is used by exactly two triangles, once in each direction.
    [Theory]
    [MemberData(nameof(Solids))]
    public void SolidGearsAreClosedAndFaceOutwards(string name, GearShape shape)
    {
        var m = Build(shape);
        var v = m.Vertices; var t = m.Triangles; var n = m.Normals;
        Assert.True(m.TriangleCount > 0, name);
        // Keyed by start and end, so the two directions of one edge are counted apart.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Corners at one place can be separate vertices with different normals, so edges are
        // matched by rounded position and not by index.
        static Vector3 Key(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
        var centre = Vector3.Zero;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the area. A triangle this thin has no dependable
            // direction, so it is left out of both the normal and the edge checks.
            if (face.Length() < 1e-7f) continue;
            // Every corner's normal leans the triangle's way.
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Dot(n[t[i + k]], face) > 0f, $"{name}: normal against triangle {i / 3}");
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var e = (Key(p), Key(q));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        // Neighbours (a, b, c) and (b, a, d) add a->b and b->a once each. A count of 2 means a
        // flipped or doubled triangle, and a missing partner means a hole.
        foreach (var ((p, q), count) in edges)
        {
            Assert.True(count == 1, $"{name}: edge {p}->{q} used {count} times");
            Assert.True(edges.GetValueOrDefault((q, p)) == 1, $"{name}: edge {p}->{q} has no partner");
        }
        // Faces look away from the body: the front face along −z, the back face along +z.
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // Normalizing a triangle without area gives NaN, which fails the 0.99 comparison
            // below, so such triangles drop out without a check of their own.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The body is centred on z = 0, so the sign of the mean z tells the front cap from the
            // back one.
            float z = (a.Z + b.Z + c.Z) / 3f;
            if (MathF.Abs(face.Z) > 0.99f) Assert.True(MathF.Sign(face.Z) == MathF.Sign(z), $"{name}: cap triangle {i / 3} faces in");
        }
        Assert.Equal(m.VertexCount, m.Tangents.Length);
        Assert.Equal(m.VertexCount, m.Uvs.Length);
    }

    [Fact]
    public void AFlatGearIsOneFanOfFourPointsPerTooth()
    {
        var m = Build(GearShape.Default() with { is3d = false });
        // Nine teeth of four outline points, plus one centre vertex, give 37; each outline edge
        // makes one triangle with the centre.
        Assert.Equal(1 + 36, m.VertexCount);
        Assert.Equal(36, m.TriangleCount);
        foreach (var nrm in m.Normals) Assert.Equal(new Vector3(0, 0, -1), nrm);
        // Tips at the radius, valleys a tooth length in.
        Assert.Equal(1f, new Vector2(m.Vertices[1].X, m.Vertices[1].Y).Length(), 4);
        // A radius of 1 less the default tooth length of 0.3 gives 0.7.
        Assert.Equal(0.7f, new Vector2(m.Vertices[3].X, m.Vertices[3].Y).Length(), 4);
    }

    [Fact]
    public void WithoutTextureCoordinatesThereAreNoTangents()
    {
        // Tangents follow the direction of the texture coordinates, so without those there is
        // nothing to build them from.
        var m = Build(GearShape.Default() with { generateTextureCoordinates = GFGearGenTextureCoordinates.None });
        Assert.Equal(0, m.Uvs.Length);
        Assert.Equal(0, m.Tangents.Length);
    }

    [Theory]
    [InlineData(GFGearGenTextureCoordinates.Plane)]
    [InlineData(GFGearGenTextureCoordinates.Box)]
    public void TextureCoordinatesSpanTheTiledBox(GFGearGenTextureCoordinates kind)
    {
        var m = Build(GearShape.Default(16, 2f) with { generateTextureCoordinates = kind, uvTiling = new Vector3(2, 3, 4), uvOffset = new Vector3(1, 1, 1), thickness = 0.5f });
        foreach (var uv in m.Uvs)
        {
            // The offset of 1 is the lower end, and the largest tiling, 4, sets one loose upper
            // end of 5 for both coordinates. The 1e-4 allows for float rounding.
            Assert.InRange(uv.X, 1f - 1e-4f, 1f + 4f + 1e-4f);
            Assert.InRange(uv.Y, 1f - 1e-4f, 1f + 4f + 1e-4f);
        }
        float maxU = 0f;
        foreach (var uv in m.Uvs) maxU = MathF.Max(maxU, uv.X);
        // Along x the tiling is 2, so U should come close to 1 + 2 = 3; this catches coordinates
        // that stay in range but cover too little.
        Assert.True(maxU > 2.9f);
    }

    // Small gears are drawn as their front face: the same outline, where the solid gear's front is, facing the viewer.
    [Theory]
    [MemberData(nameof(Solids))]
    public void ASolidGearsStandInIsItsFrontFace(string name, GearShape shape)
    {
        using var g = new Game(new GameOptions { Seed = 1, Clock = new ManualClock() });
        var full = GearMeshCache.For(g).Get(shape);
        var face = full.LowDetail;
        Assert.NotNull(face);
        Assert.True(face!.IsReadOnly, name);
        Assert.Equal(GearMeshCache.FaceOnlyBelow, full.LowDetailBelow);
        // The plain gear has 4 × 9 = 36 face triangles against 16 × 9 = 144 for the solid, and 36
        // × 3 = 108 stays below that.
        Assert.True(face.TriangleCount * 3 <= full.TriangleCount, $"{name}: {face.TriangleCount} of {full.TriangleCount}");
        var v = face.Vertices; var t = face.Triangles;
        foreach (var p in v) Assert.Equal(-shape.thickness / 2f, p.Z, 4);
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Z < 0f, $"{name}: triangle {i / 3} faces away");
        // Every corner of the face is a corner of the solid gear.
        var solid = full.Vertices.ToArray();
        // A squared distance of 1e-8 allows corners to differ by 0.0001 units.
        foreach (var p in v) Assert.Contains(solid, q => Vector3.DistanceSquared(p, q) < 1e-8f);
        // The two sizes lie on either side of the FaceOnlyBelow threshold: the small one gets the
        // face, the large one the solid gear.
        Assert.Same(face, full.DetailFor(0.01f));
        Assert.Same(full, full.DetailFor(0.5f));
    }

    [Fact]
    public void AFlatGearHasNoStandIn()
    {
        using var g = new Game(new GameOptions { Seed = 1, Clock = new ManualClock() });
        Assert.Null(GearMeshCache.For(g).Get(GearShape.Default() with { is3d = false }).LowDetail);
    }

    [Fact]
    public void SameShapesShareOneMeshPerGame()
    {
        using var g = new Game(new GameOptions { Seed = 1, Clock = new ManualClock() });
        using var _ = g.Enter();
        var gens = new List<GFGearGen>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject(g, "G" + i);
            go.AddComponent(new MeshFilter());
            go.AddComponent(new MeshRenderer());
            // Gears 0 to 3 have 12 teeth and gears 4 and 5 have 18, so six components need only
            // two meshes.
            gens.Add(go.AddComponent(new GFGearGen { numberOfTeeth = i < 4 ? 12 : 18 }));
        }
        var cache = GearMeshCache.For(g);
        Assert.Equal(2, cache.Generated);
        Assert.Same(gens[0].GetComponent<MeshFilter>()!.Mesh, gens[3].GetComponent<MeshFilter>()!.Mesh);
        Assert.NotSame(gens[0].GetComponent<MeshFilter>()!.Mesh, gens[4].GetComponent<MeshFilter>()!.Mesh);
        // A shared mesh is locked, since a write through one gear would change each gear that uses
        // it.
        Assert.True(gens[0].GetComponent<MeshFilter>()!.Mesh!.IsReadOnly);

        // Without the cache a gear writes a mesh of its own and never the shared one.
        gens[1].useMeshCache = false;
        gens[1].numberOfTeeth = 13;
        gens[1].Rebuild();
        Assert.False(gens[1].GetComponent<MeshFilter>()!.Mesh!.IsReadOnly);
        // A solid gear without a hole: two fans of four triangles per tooth and a wall of two per outline edge.
        Assert.Equal(16 * 13, gens[1].numberOfFaces);
        Assert.Equal(16 * 12, gens[0].numberOfFaces);
        // The private mesh of gear 1 is not counted, so the cache still reports two.
        Assert.Equal(2, cache.Generated);
    }

    [Fact]
    public void AlignTakesTheDriversToothSizeAndRandomizeKeepsAFollowedCount()
    {
        using var g = new Game(new GameOptions { Seed = 4, Clock = new ManualClock() });
        using var _ = g.Enter();
        // The filter and renderer go on before GFGearGen, so they are already there when the
        // generator is added.
        GFGearGen Gen(string name, int teeth, float radius)
        {
            var go = new GameObject(g, name);
            go.AddComponent(new MeshFilter());
            go.AddComponent(new MeshRenderer());
            return go.AddComponent(new GFGearGen { numberOfTeeth = teeth, radius = radius });
        }
        var driver = Gen("Driver", 20, 2f);
        var gear = Gen("Gear", 7, 1f);
        gear.Transform.Position = new Vector3(5, 0, 0);
        gear.Align(driver);
        // The driver has 20 teeth on radius 2, or 10 per unit, so radius 1 takes 10 teeth. The
        // centres end up at the sum of the radii less one tooth length, 2.7 apart, so that the
        // teeth mesh.
        Assert.Equal(10, gear.numberOfTeeth);
        Assert.Equal(2f + 1f - 0.3f, Vector3.Distance(gear.Transform.Position, driver.Transform.Position), 4);
        Assert.Equal(16 * 10, gear.GetComponent<MeshFilter>()!.Mesh!.TriangleCount);

        var other = Gen("Other", 5, 1f);
        other.AlignRadius(driver);
        // AlignRadius works the other way round: it keeps the 5 teeth and fits the radius, 2 × 5 /
        // 20 = 0.5.
        Assert.Equal(0.5f, other.radius, 5);

        // While the gear follows a parent its tooth count must stay at 10, or the teeth would no
        // longer match; only the radius is checked against a random range.
        gear.alignTeethWithParent = true;
        gear.Randomize();
        Assert.Equal(10, gear.numberOfTeeth);
        Assert.InRange(gear.radius, 0.1f, 5f);
        gear.alignTeethWithParent = false;
        gear.Randomize();
        Assert.InRange(gear.numberOfTeeth, 2, 19);
    }
}
