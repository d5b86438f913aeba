using System.Numerics;

namespace Redline.GameTests.Race;

using Game = Redline.Runtime.Game;

public class PistonMeshTests
{
    // The rod is drawn without end caps: that is only right while both its ends stay buried, the top in the
    // head and the bottom in the block, at every point of the stroke, for the player's and the traffic's pistons.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRodsEndsStayInsideTheHeadAndTheBlockOverTheWholeStroke(bool race)
    {
        using var g = new Game(new GameOptions { Seed = 3, Clock = new ManualClock() });
        using var _ = g.Enter();
        var m = new SceneMaterials();
        var piston = race ? PistonBuilder.RacePiston(m).Instantiate(g) : PistonBuilder.OpponentPiston(g, new GameObject(g, "Engine").Transform, m, Vector3.Zero);
        var model = piston.Transform.Find("Model")!;
        Transform Part(string name) => model.Find(name)!;
        var rod = Part("Rod"); var head = Part("Head"); var block = Part("Block");
        Assert.All(rod.GetComponent<MeshFilter>()!.Mesh!.Normals.ToArray(), n => Assert.Equal(0f, n.Y, 4));

        // Local y extent and radius of a part cylinder (mesh from −1 to 1 high, 0.5 across) in the model's space.
        static (float Bottom, float Top, float Radius) Span(Transform t) =>
            (t.LocalPosition.Y - t.LocalScale.Y, t.LocalPosition.Y + t.LocalScale.Y, t.LocalScale.X * 0.5f);

        var sampler = model.GetComponent<Animator>()!.States[0].Sampler!;
        for (int i = 0; i <= 40; i++)
        {
            sampler(model.GameObject, i / 40f);
            var r = Span(rod); var h = Span(head); var b = Span(block);
            Assert.True(r.Radius < h.Radius && r.Radius < b.Radius);
            Assert.True(r.Top > h.Bottom && r.Top < h.Top, $"rod top {r.Top} outside the head {h.Bottom}..{h.Top} at {i / 40f}");
            Assert.True(r.Bottom > b.Bottom && r.Bottom < b.Top, $"rod bottom {r.Bottom} outside the block {b.Bottom}..{b.Top} at {i / 40f}");
        }
    }
}
