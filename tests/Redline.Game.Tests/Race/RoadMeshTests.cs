namespace Redline.GameTests.Race;

using Game = Redline.Runtime.Game;

public class RoadMeshTests
{
    static (string Name, Mesh Mesh, float Top)[] PieceParts()
    {
        using var g = new Game(new GameOptions { Seed = 3, Clock = new ManualClock() });
        using var _ = g.Enter();
        var level = new GameObject(g, "Level").Transform;
        var grounds = RoadBuilder.Build(g, level, new SceneMaterials(), LevelPalette.Default, 1000);
        var piece = grounds.grounds[0].Transform;
        var parts = new List<(string, Mesh, float)>();
        for (int i = 0; i < piece.ChildCount; i++)
        {
            var c = piece.GetChild(i);
            if (c.GetComponent<MeshFilter>()?.Mesh is { } m) parts.Add((c.GameObject.Name, m, c.Position.Y + m.Bounds.Max.Y * c.LossyScale.Y));
        }
        return parts.ToArray();
    }

    // The road is seen from above: its flat parts are single faces, and a kerb shows its top and the road side.
    [Theory]
    [InlineData("Asphalt", 1, 2)]
    [InlineData("GroundL", 1, 2)]
    [InlineData("GroundR", 1, 2)]
    [InlineData("Dash", 5, 2)]
    [InlineData("EdgeL", 1, 2)]
    [InlineData("EdgeR", 1, 2)]
    [InlineData("KerbL", 10, 4)]
    [InlineData("KerbR", 10, 4)]
    public void Road_parts_are_drawn_with_few_triangles(string name, int count, int triangles)
    {
        var parts = PieceParts().Where(p => p.Name == name).ToArray();
        Assert.Equal(count, parts.Length);
        Assert.All(parts, p => Assert.Equal(triangles, p.Mesh.TriangleCount));
    }

    [Fact]
    public void Marks_lie_on_the_asphalt_and_the_asphalt_above_the_ground()
    {
        // Faces at one height would flicker against each other.
        var parts = PieceParts();
        float Top(string name) => parts.Where(p => p.Name == name).Max(p => p.Top);
        Assert.True(Top("Dash") > Top("Asphalt"));
        Assert.True(Top("EdgeL") > Top("Asphalt"));
        Assert.True(Top("Asphalt") > Top("GroundL"));
        Assert.True(Top("KerbL") > Top("EdgeL"));
        // The kerb's road-side wall faces the road: the right kerb's faces left.
        var kerb = parts.First(p => p.Name == "KerbR").Mesh;
        Assert.Contains(kerb.Normals.ToArray(), n => n.X < -0.99f);
        Assert.DoesNotContain(kerb.Normals.ToArray(), n => n.X > 0.5f);
    }
}
