/*
 * Checks how an outlined label reaches the draw list, from the recorded commands and vertices
 * alone. Write builds a game with one label, steps it once and draws it through UiDrawer and
 * Painter into a recording DrawList; TextQuads then cuts the glyph quads out of that list. The
 * tests compare labels that differ only in outline width or alpha, and look at the order of the
 * commands around the rim colour.
 */
using System.Numerics;

namespace Redline.Desktop.Tests.Drawing;

public class OutlinedTextTests
{
    /// <summary>
    /// Baked on first use and then shared by the tests of this class; a failed bake throws with the
    /// reason it gave. The font file has to lie under assets/fonts beside the test binaries.
    /// </summary>
    static readonly Lazy<FontSet> Fonts = new(() => FontSet.WithoutTexture(
        FontBake.Build(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FontSet.FontFile), out string? e) ?? throw new InvalidOperationException(e)));

    /// <summary>One label on a screen canvas of 540 × 960, written into a frame.</summary>
    static DrawList Write(float outline, float alpha = 1f)
    {
        var game = new Game(new GameOptions { Clock = new ManualClock(), Seed = 1 });
        game.Screen.Width = 540; game.Screen.Height = 960;
        using (game.Enter())
        {
            var canvasGo = new GameObject(game, "Canvas", ui: true);
            var canvas = canvasGo.AddComponent(new Canvas { ReferenceResolution = new Vector2(540, 960) });
            var go = new GameObject(game, "Label", ui: true, parent: canvasGo.Transform);
            var rt = (RectTransform)go.Transform;
            rt.SizeDelta = new Vector2(400, 120);
            go.AddComponent(new Redline.Runtime.Text { Value = "998th", FontSize = 64, OutlineWidth = outline, Color = new Redline.Runtime.Color(0.3f, 0.9f, 0.4f, alpha) });
        }
        game.Step(1f / 60f);
        // Recording has to be on: without it the list only counts, and Commands stays empty.
        var list = new DrawList { Recording = true };
        var painter = new Painter(new DrawSubmit(list));
        var fonts = Fonts.Value;
        painter.UseSolidTexel(fonts.TextureId, fonts.WhiteUv);
        painter.Begin();
        new UiDrawer(fonts).DrawScreenCanvases(game, painter, 540, 960);
        painter.End();
        return list;
    }

    /// <summary>
    /// A command's A is its first vertex and B its vertex count, four to a quad: A = 8, B = 4 gives
    /// the one quad of vertices 8 to 11.
    /// </summary>
    static List<DrawList.Vertex[]> TextQuads(DrawList l)
    {
        var quads = new List<DrawList.Vertex[]>();
        foreach (var c in l.Commands)
            if (c.Op == DrawList.Op.Quads && c.Kind == DrawKind.Text)
                for (int q = c.A; q + 3 < c.A + c.B; q += 4) quads.Add(l.Vertices.Slice(q, 4).ToArray());
        return quads;
    }

    [Fact]
    public void An_outlined_label_is_one_quad_a_glyph_grown_to_hold_its_rim_and_shadow()
    {
        var plain = TextQuads(Write(outline: 0f));
        var outlined = TextQuads(Write(outline: 3f));
        // Five glyphs either way: the rim no longer costs nine more copies of each.
        Assert.Equal(5, plain.Count);
        Assert.Equal(5, outlined.Count);
        // Both labels hold the same text at the same size, so index i is the same glyph in each
        // list.
        for (int i = 0; i < 5; i++)
        {
            // A glyph without a rim says so (0, 0, 1); with one it carries the rim's alpha and width in texels.
            Assert.Equal(new Vector3(0f, 0f, 1f), plain[i][0].Normal);
            var n = outlined[i][0].Normal;
            Assert.Equal(1f, n.Z);
            Assert.InRange(n.X, 0.99f, 1f);
            Assert.True(n.Y > 1f, $"rim width {n.Y} texels");
            Assert.All(outlined[i], v => Assert.Equal(n, v.Normal));
            // The quad reaches past the plain glyph's on every side, furthest below (the shadow).
            var (p0, p1) = Bounds(plain[i]);
            var (o0, o1) = Bounds(outlined[i]);
            Assert.True(o0.X < p0.X && o1.X > p1.X && o0.Y < p0.Y && o1.Y > p1.Y);
            Assert.True(o1.Y - p1.Y > p0.Y - o0.Y, "more room below (y down) than above, for the shadow");
        }
        // Single also proves that the rim colour is set once for the whole label, not once for
        // each of its five glyphs.
        var rim = Assert.Single(Write(outline: 3f).Commands.ToArray(), c => c.Op == DrawList.Op.RimColor);
        Assert.Equal(DrawList.Op.RimColor, rim.Op);
    }

    [Fact]
    public void After_the_rim_colour_is_set_the_atlas_is_bound_again_before_any_glyph()
    {
        // Setting the colour sends the batch, which leaves the library's own (white) texture bound: a glyph drawn
        // then would show as a white box.
        var commands = Write(outline: 3f).Commands.ToArray();
        int rim = Array.FindIndex(commands, c => c.Op == DrawList.Op.RimColor);
        // The search starts at the rim command, and the slice below ends before the glyphs, so
        // only a binding between the two satisfies the test.
        int glyphs = Array.FindIndex(commands, rim, c => c.Op == DrawList.Op.Quads && c.Kind == DrawKind.Text);
        Assert.True(rim >= 0 && glyphs > rim);
        Assert.Contains(commands[rim..glyphs], c => c.Op == DrawList.Op.Texture && (uint)c.A == Fonts.Value.TextureId);
    }

    [Fact]
    public void A_fading_outlined_label_fades_its_rim_with_it()
    {
        var faded = TextQuads(Write(outline: 3f, alpha: 0.4f));
        // Write leaves OutlineColor alone, so a fresh Text supplies the same default alpha to
        // compute the expected value from.
        Assert.All(faded, q => Assert.Equal(UiDrawer.RimAlpha(new Redline.Runtime.Text().OutlineColor.a, 0.4f), q[0].Normal.X, 4));
        // At alpha 0 no glyph quad is written at all, rather than invisible ones.
        Assert.Empty(TextQuads(Write(outline: 3f, alpha: 0f)));
    }

    /// <summary>
    /// With y down, Min is the top left corner and Max the bottom right. Starting from the opposite
    /// extremes lets the first vertex set both.
    /// </summary>
    static (Vector2 Min, Vector2 Max) Bounds(DrawList.Vertex[] q)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var v in q) { var p = new Vector2(v.Position.X, v.Position.Y); min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return (min, max);
    }
}
