using System.Numerics;

namespace Redline.Desktop.Tests.Drawing;

public class DrawListTests
{
    static readonly object MeshA = new(), MeshB = new();

    // A small frame: two instanced meshes, a flush, then UI shapes and glyphs on two textures.
    static void SmallFrame(DrawList l)
    {
        l.Viewport(0, 0, 540, 960);
        l.Blend(false);
        l.Instanced(MeshA, 12, 24, [Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.CreateTranslation(1, 2, 3)]);
        l.Instanced(MeshB, 2, 4, [Matrix4x4.Identity]);
        l.Blend(true);
        l.Flush();
        l.Texture(7);
        for (int i = 0; i < 8; i++) l.Vertex3(new Vector3(i, 0, float.NaN), Vector2.Zero, 0xff0000ff, DrawKind.Ui);
        l.Texture(7);
        l.Texture(9);
        for (int i = 0; i < 4; i++) l.Vertex3(new Vector3(i, 1, float.NaN), Vector2.One, 0xffffffff, DrawKind.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frame_is_counted_the_same_whether_or_not_it_is_kept(bool recording)
    {
        var l = new DrawList { Recording = recording };
        SmallFrame(l);
        Assert.Equal(2, l.InstancedDraws);
        Assert.Equal(4, l.Instances);
        Assert.Equal(3 * 12 + 2, l.SceneTriangles);
        Assert.Equal(3 * 24 + 4, l.SceneVertices);
        Assert.Equal(2, l.UiQuads);
        Assert.Equal(1, l.TextQuads);
        Assert.Equal(3 * 12 + 2 + 2 * 3, l.Triangles);
        // Two instanced draws, then a run on texture 7 and one on texture 9.
        Assert.Equal(4, l.DrawCalls);
        // Into the lit shader and back out for the quads; 7 to 9 is the one texture switch; off then on.
        Assert.Equal(2, l.ShaderSwitches);
        Assert.Equal(1, l.TextureSwitches);
        Assert.Equal(1, l.BlendSwitches);
        Assert.Equal(recording, l.Commands.Length > 0);
    }

    [Fact]
    public void A_kept_frame_holds_what_is_needed_to_draw_it_again()
    {
        var l = new DrawList { Recording = true };
        SmallFrame(l);
        var ops = l.Commands.ToArray().Select(c => c.Op).ToArray();
        Assert.Equal(new[]
        {
            DrawList.Op.Viewport, DrawList.Op.Blend, DrawList.Op.Instanced, DrawList.Op.Instanced, DrawList.Op.Blend, DrawList.Op.Flush,
            DrawList.Op.Texture, DrawList.Op.Quads, DrawList.Op.Texture, DrawList.Op.Texture, DrawList.Op.Quads,
        }, ops);
        var first = l.Commands[2];
        Assert.Same(MeshA, l.MeshAt(first.A));
        Assert.Equal(3, first.C);
        Assert.Equal(new Vector3(1, 2, 3), l.Matrices[first.B + 2].Translation);
        var ui = l.Commands[7];
        Assert.Equal((DrawKind.Ui, 0, 8), (ui.Kind, ui.A, ui.B));
        var text = l.Commands[10];
        Assert.Equal((DrawKind.Text, 8, 4), (text.Kind, text.A, text.B));
        Assert.Equal(Vector2.One, l.Vertices[9].Uv);
        Assert.True(float.IsNaN(l.Vertices[0].Position.Z));
    }

    [Fact]
    public void After_a_flush_the_same_texture_is_bound_again()
    {
        // A sent batch falls back to the default texture: a replay that skipped the rebinding would draw untextured.
        var l = new DrawList { Recording = true };
        l.Texture(5);
        l.Flush();
        l.Texture(5);
        l.Texture(0);
        Assert.Equal(new[] { DrawList.Op.Texture, DrawList.Op.Flush, DrawList.Op.Texture }, l.Commands.ToArray().Select(c => c.Op).ToArray());
        Assert.Equal(1, l.TextureSwitches);
    }

    [Fact]
    public void Reset_forgets_the_frame()
    {
        var l = new DrawList { Recording = true };
        SmallFrame(l);
        l.Reset();
        Assert.Equal(0, l.Commands.Length);
        Assert.Equal(0, l.Vertices.Length);
        Assert.Equal(0, l.Matrices.Length);
        Assert.Equal(0L, l.Triangles);
        Assert.Equal(0, l.DrawCalls);
        Assert.Equal(0, l.TextureSwitches);
    }

    [Theory]
    // Triangles per frame, the warm-up, and the triangles of the frame kept.
    [InlineData(new[] { 10, 30, 20, 50, 60, 40 }, 0, 60)]
    [InlineData(new[] { 50, 40, 30 }, 0, 50)]
    [InlineData(new[] { 5, 5, 5, 5 }, 0, 5)]
    [InlineData(new[] { 1, 2, 3, 4 }, 0, 4)]
    // A busy first screen during the warm-up is not the frame measured.
    [InlineData(new[] { 100, 90, 10, 30, 20 }, 2, 30)]
    public void The_busiest_frame_is_kept_while_the_lists_handed_back_are_written_again(int[] trianglesPerFrame, int warmup, int keptTriangles)
    {
        var c = new DrawCapture(warmup);
        // Two lists take turns as in the window: the one drawn is handed to the capture, and what comes back is
        // written again two frames later; the kept frame must never be one of them.
        DrawList shown = new() { Recording = true }, next = new() { Recording = true };
        foreach (int n in trianglesPerFrame)
        {
            shown.Reset();
            for (int q = 0; q < n; q++) shown.Instanced(MeshA, 1, 3, [Matrix4x4.Identity]);
            shown = c.Keep(shown);
            Assert.NotSame(c.Busiest, shown);
            Assert.NotSame(c.Busiest, next);
            (shown, next) = (next, shown);
            shown.Recording = true;
        }
        Assert.NotNull(c.Busiest);
        Assert.Equal(keptTriangles, c.Busiest!.Triangles);
        Assert.Equal(keptTriangles, c.Busiest.InstancedDraws);
        Assert.Equal(keptTriangles, c.Busiest.Commands.Length);
        Assert.Equal(trianglesPerFrame.Skip(warmup).Max(), c.MostTriangles);
        Assert.Equal(trianglesPerFrame.Skip(warmup).Sum(), c.TotalTriangles);
        Assert.Equal(trianglesPerFrame.Length - warmup, c.Frames);
    }
    static readonly Vector2 White = new(0.001f, 0.99f);

    // The scene, a HUD shape, then a layer of the given colour and corners, then a label on top.
    static DrawList Covering(uint rgba, float x0, float y0, float x1, float y1, uint texture = 7, Vector2? uv = null)
    {
        var l = new DrawList { Recording = true };
        l.Instanced(MeshA, 12, 24, [Matrix4x4.Identity]);
        l.Flush();
        l.Texture(7);
        Quad(l, 10, 10, 100, 60, 0xff00ff00, White);
        l.Texture(texture);
        Quad(l, x0, y0, x1, y1, rgba, uv ?? White);
        l.Texture(7);
        Quad(l, 20, 20, 80, 40, 0xffffffff, new Vector2(0.3f, 0.4f), DrawKind.Text);
        return l;
    }

    static void Quad(DrawList l, float x0, float y0, float x1, float y1, uint rgba, Vector2 uv, DrawKind kind = DrawKind.Ui)
    {
        l.Vertex3(new Vector3(x0, y1, float.NaN), uv, rgba, kind);
        l.Vertex3(new Vector3(x0, y0, float.NaN), uv, rgba, kind);
        l.Vertex3(new Vector3(x1, y0, float.NaN), uv, rgba, kind);
        l.Vertex3(new Vector3(x1, y1, float.NaN), uv, rgba, kind);
    }

    [Theory]
    [InlineData(0xff203040u, 0f, 0f, 540f, 960f, true)]      // an opaque card over the whole view hides what is under it
    [InlineData(0xff203040u, -5f, -5f, 560f, 990f, true)]    // larger than the view: the same
    [InlineData(0xe0203040u, 0f, 0f, 540f, 960f, false)]     // a shade lets the race show through
    [InlineData(0xff203040u, 0f, 0f, 540f, 900f, false)]     // a strip of the view stays uncovered
    [InlineData(0xff203040u, 1f, 0f, 540f, 960f, false)]
    public void An_opaque_layer_over_the_whole_view_hides_what_was_drawn_before_it(uint rgba, float x0, float y0, float x1, float y1, bool hides)
    {
        var l = Covering(rgba, x0, y0, x1, y1);
        l.FindCover(540, 960, 7, White);
        if (!hides) { Assert.Equal((0, 0), l.Covered); return; }
        // The layer's quad is where playing starts: the mesh and the HUD shape before it are skipped, the label after it is not.
        var (command, vertex) = l.Covered;
        var c = l.Commands[command];
        Assert.Equal(DrawList.Op.Quads, c.Op);
        Assert.Equal(4, vertex);
        Assert.Equal(rgba, l.Vertices[vertex].Rgba);
        Assert.Contains(l.Commands[..command].ToArray(), x => x.Op == DrawList.Op.Instanced);
    }

    [Fact]
    public void Only_a_layer_of_plain_colour_counts_as_covering()
    {
        // A glyph (not the white texel) or another texture may have holes: nothing is hidden.
        var glyph = Covering(0xff203040u, 0, 0, 540, 960, uv: new Vector2(0.5f, 0.5f));
        glyph.FindCover(540, 960, 7, White);
        Assert.Equal((0, 0), glyph.Covered);
        var other = Covering(0xff203040u, 0, 0, 540, 960, texture: 12);
        other.FindCover(540, 960, 7, White);
        Assert.Equal((0, 0), other.Covered);
        // The library's own white texture is plain too.
        var library = Covering(0xff203040u, 0, 0, 540, 960, texture: DrawList.LibraryTexture, uv: Vector2.Zero);
        library.FindCover(540, 960, 7, White);
        Assert.NotEqual((0, 0), library.Covered);
        // A new frame forgets the cover.
        library.Reset();
        Assert.Equal((0, 0), library.Covered);
    }
}
