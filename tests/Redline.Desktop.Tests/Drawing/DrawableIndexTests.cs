/*
 * Checks DrawableIndex against a plain walk of the game's hierarchy. Walk gathers the drawable
 * components afresh, Shape builds small objects to be found, and the theory makes one named change
 * per run, steps the game and compares both lists in order. The Walks counter shows whether the
 * index walked again or answered from what it held. A separate test asks one index about two games
 * in turn.
 */
using Redline.Runtime;

namespace Redline.Desktop.Tests.Drawing;

public class DrawableIndexTests
{
    // What a walk of the hierarchy meets, done the plain way each time.
    static List<Component> Walk(Game g)
    {
        var r = new List<Component>();
        void Visit(Transform t)
        {
            // Returning before the children are visited drops the whole subtree of a destroyed
            // object. Inactive objects are not tested for, so they stay in the expected list.
            if (t.GameObject.Destroyed) return;
            foreach (var c in t.GameObject.Components) if (c is MeshRenderer or ParticleSystem or LineRenderer or TextMesh) r.Add(c);
            foreach (var ch in t.Children) Visit(ch);
        }
        foreach (var root in g.RootObjects) Visit(root.Transform);
        return r;
    }

    static GameObject Shape(Game g, string name, Transform? parent)
    {
        var go = new GameObject(g, name, parent: parent);
        go.AddComponent(new MeshFilter { Mesh = Meshes.Box });
        go.AddComponent(new MeshRenderer());
        return go;
    }

    public static TheoryData<string> Changes => new() { "add", "reparent", "destroy", "deactivate", "new root", "label", "nothing" };

    // The drawer walks again only when the hierarchy changed; what it then holds must be what a fresh walk finds.
    [Theory]
    [MemberData(nameof(Changes))]
    public void TheIndexFollowsEveryChangeOfTheHierarchy(string change)
    {
        using var g = new Game(new GameOptions { Seed = 1, Clock = new ManualClock() });
        using var _ = g.Enter();
        var a = new GameObject(g, "A");
        var b = new GameObject(g, "B");
        var a1 = Shape(g, "A1", a.Transform);
        var b1 = Shape(g, "B1", b.Transform);
        // B2 hangs under B1, so destroying B1 must take two renderers out of the list, and moving
        // A1 under B1 changes the order of the walk.
        Shape(g, "B2", b1.Transform);
        var index = new DrawableIndex();
        Assert.Equal(Walk(g), index.Of(g));
        // Read after the first Of, so the walk that filled the index is not counted as caused by
        // the change.
        int walks = index.Walks;
        switch (change)
        {
            case "add": new GameObject(g, "Dust", parent: a1.Transform).AddComponent(new ParticleSystem()); break;
            case "reparent": a1.Transform.SetParent(b1.Transform); break;
            case "destroy": g.Destroy(b1); break;
            case "deactivate": a.SetActive(false); break;
            case "new root": Shape(g, "C", null); break;
            case "label": b.AddComponent(new TextMesh { Text = "1st" }); break;
        }
        g.Step();
        Assert.Equal(Walk(g), index.Of(g));
        // Inactive objects stay listed (the drawer skips them each pass); nothing changed means no walk.
        if (change is "deactivate" or "nothing") Assert.Equal(walks, index.Walks);
        else Assert.True(index.Walks > walks, change);
        // Two calls with no change between them must return the very same list object, not just an
        // equal one.
        Assert.Same(index.Of(g), index.Of(g));
    }

    [Fact]
    public void AnotherGameIsWalkedOnItsOwn()
    {
        using var g1 = new Game(new GameOptions { Seed = 1, Clock = new ManualClock() });
        using var g2 = new Game(new GameOptions { Seed = 2, Clock = new ManualClock() });
        var index = new DrawableIndex();
        using (g1.Enter()) Shape(g1, "One", null);
        using (g2.Enter()) { Shape(g2, "Two", null); Shape(g2, "Three", null); }
        Assert.Single(index.Of(g1));
        Assert.Equal(2, index.Of(g2).Count);
        // Asking for the first game again after the second must give one shape, not the two just
        // listed.
        Assert.Single(index.Of(g1));
    }
}
