using System.Numerics;
using Redline.Runtime;

namespace Redline.Desktop.Tests.Drawing;

public class MeshSnapshotsTests
{
    static Mesh Triangle(float x)
    {
        var m = new Mesh("Tri");
        m.SetVertices([new Vector3(0, 0, 0), new Vector3(x, 0, 0), new Vector3(0, 1, 0)]);
        m.SetTriangles([0, 1, 2]);
        return m;
    }

    [Fact]
    public void A_read_only_mesh_is_drawn_as_it_is()
    {
        var s = new MeshSnapshots();
        var shared = Triangle(1).MakeReadOnly();
        Assert.Same(shared, s.Of(shared, 1));
        Assert.Equal(0, s.Count);
    }

    [Fact]
    public void A_writable_mesh_is_drawn_from_a_copy_that_the_game_changing_it_leaves_alone()
    {
        var s = new MeshSnapshots();
        var mesh = Triangle(1);
        var first = s.Of(mesh, 1);
        Assert.NotSame(mesh, first);
        Assert.True(first.IsReadOnly);
        // Unchanged: the same copy frame after frame (it is uploaded once).
        Assert.Same(first, s.Of(mesh, 2));

        // The game changes the mesh, here even to a different size, while the last frame may still be uploading.
        mesh.SetVertices([new Vector3(0, 0, 0), new Vector3(5, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0)]);
        mesh.SetTriangles([0, 1, 2, 2, 1, 3]);
        Assert.Equal(3, first.VertexCount);
        Assert.Equal(new Vector3(1, 0, 0), first.Vertices[1]);
        Assert.Equal(new[] { 0, 1, 2 }, first.Triangles.ToArray());

        var second = s.Of(mesh, 3);
        Assert.NotSame(first, second);
        Assert.Equal(4, second.VertexCount);
        Assert.Equal(2, second.TriangleCount);
        Assert.Equal(mesh.Bounds, second.Bounds);
        Assert.Equal(1, s.Count);
    }

    [Fact]
    public void Copies_not_drawn_for_a_while_are_let_go()
    {
        var s = new MeshSnapshots();
        var a = Triangle(1);
        var b = Triangle(2);
        s.Of(a, 10);
        s.Of(b, 10);
        s.Of(b, 300);
        s.Prune(610, 600);    // a last drawn 600 frames ago: not yet
        Assert.Equal(2, s.Count);
        s.Prune(611, 600);    // a last drawn at 10: 601 frames ago
        Assert.Equal(1, s.Count);
        var again = s.Of(a, 800);
        Assert.Equal(new Vector3(1, 0, 0), again.Vertices[1]);
    }
}
