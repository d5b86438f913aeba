using System.Numerics;
using Redline.Runtime;
using RColor = Raylib_cs.Color;

namespace Redline.Desktop.Tests.Drawing;

public class PainterShapeTests
{
    static (DrawList List, Painter Painter) NewPainter(bool unblended = true)
    {
        var list = new DrawList { Recording = true };
        var painter = new Painter(new DrawSubmit(list)) { ClipSize = new Vector2(540f, 960f) };
        painter.Begin();
        painter.Unblended = unblended;
        return (list, painter);
    }

    /// <summary>The triangles the quads stand for: (a, b, c) and (a, c, d), a repeated corner making a lone triangle.</summary>
    static List<(Vector2 A, Vector2 B, Vector2 C)> Triangles(DrawList list)
    {
        var tris = new List<(Vector2, Vector2, Vector2)>();
        var v = list.Vertices.ToArray();
        foreach (var c in list.Commands)
            if (c.Op == DrawList.Op.Quads)
                for (int q = c.A; q + 3 < c.A + c.B; q += 4)
                {
                    Vector2 P(int k) => new(v[q + k].Position.X, v[q + k].Position.Y);
                    tris.Add((P(0), P(1), P(2)));
                    if (P(2) != P(3)) tris.Add((P(0), P(2), P(3)));
                }
        return tris;
    }

    static float Signed((Vector2 A, Vector2 B, Vector2 C) t) =>
        0.5f * ((t.B.X - t.A.X) * (t.C.Y - t.A.Y) - (t.C.X - t.A.X) * (t.B.Y - t.A.Y));

    static double HullArea(IEnumerable<Vector2> points)
    {
        var p = points.Distinct().OrderBy(q => q.X).ThenBy(q => q.Y).ToList();
        if (p.Count < 3) return 0;
        double Cross(Vector2 o, Vector2 a, Vector2 b) => (double)(a.X - o.X) * (b.Y - o.Y) - (double)(a.Y - o.Y) * (b.X - o.X);
        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            foreach (var q in pass == 0 ? p : Enumerable.Reverse(p))
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], q) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(q);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        double area = 0;
        for (int i = 0, j = hull.Count - 1; i < hull.Count; j = i++) area += (double)(hull[j].X + hull[i].X) * (hull[j].Y - hull[i].Y);
        return Math.Abs(area) * 0.5;
    }

    // Every piece lies inside the convex outline (its corners are outline points), all turn the same way, and
    // together they cover exactly its area: no pixel is drawn twice (which blending would show) and none left out.
    [Theory]
    [InlineData(20f, 30f, 300f, 200f, 20f, true)]
    [InlineData(0f, 0f, 540f, 120f, 12f, true)]
    [InlineData(50f, 50f, 80f, 80f, 30f, false)]
    [InlineData(10f, 10f, 200f, 60f, 30f, false)]      // a pill: the radius is half the height
    [InlineData(10f, 10f, 60f, 60f, 30f, false)]       // a circle: no straight edge at all
    [InlineData(100f, 200f, 400f, 90f, 2f, true)]
    public void A_rounded_rectangle_is_cut_into_pieces_that_tile_its_outline(float x, float y, float w, float h, float radius, bool mostlyInside)
    {
        var (list, painter) = NewPainter();
        painter.FillRoundedRect(new UIRect(x, y, w, h), radius, new RColor(200, 60, 40, 180));
        var tris = Triangles(list);
        var area = HullArea(tris.SelectMany(t => new[] { t.A, t.B, t.C }));
        var signed = tris.Select(Signed).Where(a => MathF.Abs(a) > 1e-3f).ToList();
        Assert.True(signed.All(a => a > 0) || signed.All(a => a < 0), "pieces turn both ways");
        Assert.Equal(area, signed.Sum(a => (double)Math.Abs(a)), area * 1e-4);
        Assert.InRange(area, w * h * 0.7, w * h);
        // The inside is a few large pieces, not slivers from the centre.
        if (mostlyInside) Assert.True(signed.Max(Math.Abs) >= 0.3 * area, $"largest piece {signed.Max(Math.Abs)} of {area}");
    }

    static List<(int Index, bool On)> BlendOps(DrawList list) =>
        list.Commands.ToArray().Select((c, i) => (c, i)).Where(t => t.c.Op == DrawList.Op.Blend).Select(t => (t.i, t.c.A != 0)).ToList();

    [Theory]
    [InlineData(400f, 300f, 255, true, true)]
    [InlineData(540f, 960f, 255, true, true)]
    [InlineData(200f, 200f, 255, true, false)]      // too small to pay for the switch
    [InlineData(400f, 300f, 254, true, false)]      // not opaque
    [InlineData(400f, 300f, 255, false, false)]     // not where it is allowed
    public void Only_large_opaque_shapes_are_drawn_without_blending(float w, float h, byte alpha, bool allowed, bool unblended)
    {
        var (list, painter) = NewPainter(allowed);
        painter.FillRect(new UIRect(0f, 0f, w, h), new RColor((byte)30, (byte)40, (byte)50, alpha));
        painter.End();
        var ops = BlendOps(list);
        if (!unblended) { Assert.DoesNotContain(ops, o => !o.On); return; }
        // Off before the shape's quads (after the batch before it was sent), on again at the end.
        var quads = list.Commands.ToArray().Select((c, i) => (c, i)).First(t => t.c.Op == DrawList.Op.Quads).i;
        Assert.Equal([(false, true)], ops.Select(o => (o.On, o.Index < quads)).Where(o => !o.On).ToList());
        Assert.Equal(DrawList.Op.Flush, list.Commands[ops[0].Index - 1].Op);
        Assert.True(ops[^1].On);
        Assert.False(painter.Unblended);
    }

    [Fact]
    public void What_follows_a_large_opaque_shape_is_blended_again_and_its_texture_bound_again()
    {
        var (list, painter) = NewPainter();
        painter.UseSolidTexel(7, new Vector2(0.5f, 0.5f));
        painter.Begin();
        painter.Unblended = true;
        painter.FillRect(new UIRect(0f, 0f, 500f, 400f), new RColor(30, 40, 50, 255));
        painter.FillRect(new UIRect(0f, 0f, 500f, 400f), new RColor(30, 40, 50, 255));   // one switch for both
        painter.FillRect(new UIRect(10f, 10f, 20f, 20f), new RColor(255, 255, 255, 255));
        painter.TexturedQuad(9, new(0, 0), new(0, 10), new(10, 10), new(10, 0), Vector2.Zero, Vector2.One, new RColor(255, 255, 255, 255));
        painter.End();
        var c = list.Commands.ToArray();
        var ops = BlendOps(list);
        Assert.Equal([false, true], ops.Select(o => o.On).ToArray());
        // The small rectangle after the switch back is blended and drawn from the atlas bound again.
        int on = ops[1].Index;
        int small = Array.FindIndex(c, on, x => x.Op == DrawList.Op.Quads);
        Assert.Contains(c[on..small], x => x.Op == DrawList.Op.Texture && (uint)x.A == 7u);
    }
}
