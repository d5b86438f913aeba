using System.Numerics;

namespace Redline.Desktop.Tests.Drawing;

public class ShaderGroupingTests
{
    static readonly Vector3 Rim = new(0.8f, 2f, 1f);

    /// <summary>A quad's box in view pixels; a glyph goes through the rim shader, a shape through the plain one.</summary>
    public readonly record struct Box(float X, float Y, float W, float H, bool Glyph)
    {
        public bool Touches(Box o) => X <= o.X + o.W && o.X <= X + W && Y <= o.Y + o.H && o.Y <= Y + H;
    }

    static Box S(float x, float y, float w, float h) => new(x, y, w, h, false);
    static Box G(float x, float y, float w, float h) => new(x, y, w, h, true);

    static void AddQuad(DrawList l, Box b)
    {
        var n = b.Glyph ? Rim : Vector3.Zero;
        var kind = b.Glyph ? DrawKind.Text : DrawKind.Ui;
        l.Vertex3(new Vector3(b.X, b.Y, float.NaN), Vector2.Zero, 0xffffffff, n, kind);
        l.Vertex3(new Vector3(b.X, b.Y + b.H, float.NaN), Vector2.Zero, 0xffffffff, n, kind);
        l.Vertex3(new Vector3(b.X + b.W, b.Y + b.H, float.NaN), Vector2.Zero, 0xffffffff, n, kind);
        l.Vertex3(new Vector3(b.X + b.W, b.Y, float.NaN), Vector2.Zero, 0xffffffff, n, kind);
    }

    // The quads' indices in the order the grouping draws them, and the shader switches it counts.
    static (int[] Order, int Switches, DrawList List) Group(Box[] boxes, bool rimFirst)
    {
        var l = new DrawList { Recording = true };
        foreach (var b in boxes) AddQuad(l, b);
        var starts = Enumerable.Range(0, boxes.Length).Select(i => 4 * i).ToArray();
        var order = new int[boxes.Length];
        int switches = new ShaderGrouping().Order(l.Vertices, starts, rimFirst, order);
        return (order.Select(q => q / 4).ToArray(), switches, l);
    }

    public static TheoryData<string, Box[], bool, int[], int> Layouts => new()
    {
        // Four buttons, each a panel with its label inside: every panel first, then every label.
        { "buttons", [S(0, 0, 70, 40), G(10, 10, 50, 20), S(100, 0, 70, 40), G(110, 10, 50, 20), S(200, 0, 70, 40), G(210, 10, 50, 20), S(300, 0, 70, 40), G(310, 10, 50, 20)], false, [0, 2, 4, 6, 1, 3, 5, 7], 1 },
        // A badge over a label stays over it; a label elsewhere joins the first one.
        { "badge", [S(0, 0, 200, 60), G(10, 10, 80, 20), S(60, 5, 30, 30), G(300, 300, 80, 20)], false, [0, 1, 3, 2], 2 },
        // Each over the one before: nothing moves.
        { "stack", [G(0, 0, 100, 30), S(20, 5, 60, 20), G(30, 8, 40, 10)], true, [0, 1, 2], 2 },
        // The current shader's quads go first when nothing holds them back.
        { "current first", [G(0, 0, 50, 20), S(200, 200, 50, 20), G(400, 0, 50, 20)], false, [1, 0, 2], 1 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Glyphs_and_shapes_are_drawn_in_few_groups_without_moving_past_what_they_overlap(string name, Box[] boxes, bool rimFirst, int[] expected, int switches)
    {
        var (order, counted, _) = Group(boxes, rimFirst);
        Assert.True(expected.SequenceEqual(order), name + ": " + string.Join(",", order));
        Assert.Equal(switches, counted);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Overlapping_quads_keep_their_order_and_switches_never_grow(int seed, bool rimFirst)
    {
        var rng = new Random(seed);
        var boxes = new Box[300];
        for (int i = 0; i < boxes.Length; i++)
        {
            // Mostly small quads, some panels; a few off the view's edges.
            float w = rng.Next(10) == 0 ? rng.Next(100, 500) : rng.Next(2, 60), h = rng.Next(10) == 0 ? rng.Next(100, 900) : rng.Next(2, 40);
            boxes[i] = new Box(rng.Next(-40, 560) + 0.25f * rng.Next(4), rng.Next(-40, 1000) + 0.5f * rng.Next(2), w, h, rng.Next(2) == 0);
        }
        var (order, switches, list) = Group(boxes, rimFirst);

        Assert.Equal(Enumerable.Range(0, boxes.Length), order.Order());
        var at = new int[boxes.Length];
        for (int k = 0; k < order.Length; k++) at[order[k]] = k;
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                if (boxes[i].Touches(boxes[j])) Assert.True(at[i] < at[j], $"quad {j} was moved before quad {i}, which it overlaps");

        var given = Enumerable.Range(0, boxes.Length).Select(i => 4 * i).ToArray();
        int inOrder = ShaderGrouping.Switches(list.Vertices, given, rimFirst);
        Assert.Equal(ShaderGrouping.Switches(list.Vertices, order.Select(q => 4 * q).ToArray(), rimFirst), switches);
        Assert.True(switches < inOrder, $"{switches} switches grouped, {inOrder} in the order given");
    }

    // A run of flat quads ends at the first command that could change how the quads after it are drawn.
    public static TheoryData<string, Action<DrawList>> Ends => new()
    {
        { "blending", l => l.Blend(false) },
        { "another texture", l => l.Texture(5) },
        { "a rim colour", l => l.RimColor(Vector3.One) },
        { "a send not followed by the texture", l => l.Flush() },
        { "a depth test", l => l.DepthTest(true) },
        { "a strip in the scene", l => l.Vertex3(new Vector3(1, 2, 3), Vector2.Zero, 0xffffffff, DrawKind.Scene) },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_run_goes_on_over_sends_and_binds_of_its_texture_and_stops_at_any_other_state(string name, Action<DrawList> stop)
    {
        var l = new DrawList { Recording = true };
        l.Texture(3);
        AddQuad(l, S(0, 0, 100, 50));
        AddQuad(l, G(10, 10, 40, 20));
        l.Flush();
        l.Texture(3);
        AddQuad(l, S(200, 0, 100, 50));
        l.Texture(3);
        AddQuad(l, G(210, 10, 40, 20));
        int stopAt = l.Commands.Length;
        stop(l);
        AddQuad(l, G(400, 10, 40, 20));

        int end = ShaderGrouping.RunEnd(l.Commands, l.Vertices, 1, 3);
        Assert.True(stopAt == end, $"{name}: the run ended at command {end}, not {stopAt}");
        // The run's four quads, the shapes before the glyphs.
        var order = new ShaderGrouping().Plan(l.Commands, l.Vertices, 1, end, rimFirst: false).ToArray();
        Assert.Equal(new[] { 0, 8, 4, 12 }, order);
    }
}
