using System.Numerics;

namespace Redline.Desktop;

/// <summary>
/// Orders a run of flat quads so that glyphs (the rim shader) and shapes (the plain one) come in few groups: each
/// switch of shader sends the batch, which costs about what the plain shader saves on a few hundred quads. A quad
/// moves only past quads it cannot touch (their boxes share no cell of a coarse grid), so the picture is the same.
/// Storage grows to the busiest run and is reused.
/// </summary>
public sealed class ShaderGrouping
{
    /// <summary>Side of a grid cell in view pixels (larger when the run spans more than <see cref="MaxCells"/> cells a side).</summary>
    public const float CellSize = 32f;
    const int MaxCells = 128;

    int[] cells = new int[256];
    int[] runQuads = new int[256], runOrder = new int[256];
    int[] levels = new int[256];
    int[] counts = new int[64];

    /// <summary>
    /// The end of the run of flat quads starting at <paramref name="start"/> (a command of 2-D quads): it goes on over
    /// 2-D quads and binds of the same <paramref name="texture"/> (after a send of the batch too), and stops at anything else.
    /// </summary>
    public static int RunEnd(ReadOnlySpan<DrawList.Command> commands, ReadOnlySpan<DrawList.Vertex> vertices, int start, uint texture)
    {
        int i = start;
        for (; i < commands.Length; i++)
        {
            var c = commands[i];
            // A send leaves the library's texture bound: it belongs to the run only when ours is bound again at once.
            if (c.Op == DrawList.Op.Flush && i + 1 < commands.Length && commands[i + 1] is { Op: DrawList.Op.Texture } next && (uint)next.A == texture) { i++; continue; }
            if (c.Op == DrawList.Op.Texture && (uint)c.A == texture) continue;
            if (c.Op == DrawList.Op.Quads && Flat(c, vertices)) continue;
            break;
        }
        return i;
    }

    /// <summary>
    /// The quads of the commands from <paramref name="start"/> to <paramref name="end"/> (a run: see <see cref="RunEnd"/>) as
    /// first-vertex indices in the order to draw them, starting with the current shader (<paramref name="rimFirst"/>).
    /// </summary>
    public ReadOnlySpan<int> Plan(ReadOnlySpan<DrawList.Command> commands, ReadOnlySpan<DrawList.Vertex> vertices, int start, int end, bool rimFirst)
    {
        int n = 0;
        for (int j = start; j < end; j++)
            if (commands[j].Op == DrawList.Op.Quads) n += commands[j].B / 4;
        if (runQuads.Length < n) { runQuads = new int[n * 2]; runOrder = new int[n * 2]; }
        n = 0;
        for (int j = start; j < end; j++)
        {
            var c = commands[j];
            if (c.Op != DrawList.Op.Quads) continue;
            for (int q = c.A; q + 3 < c.A + c.B; q += 4) runQuads[n++] = q;
        }
        Order(vertices, runQuads.AsSpan(0, n), rimFirst, runOrder);
        return runOrder.AsSpan(0, n);
    }

    /// <summary>Quads in view pixels (UI and glyphs); strips and particles in the scene keep their order.</summary>
    public static bool Flat(in DrawList.Command c, ReadOnlySpan<DrawList.Vertex> vertices) =>
        c.Kind != DrawKind.Scene && c.B > 0 && float.IsNaN(vertices[c.A].Position.Z);

    /// <summary>
    /// Writes into <paramref name="order"/> the quads (first-vertex indices in <paramref name="quads"/>) in the order to
    /// draw them, starting with the shader that is current (<paramref name="rimFirst"/>), and returns the shader
    /// switches that order needs (never more than in the order given). Quads whose boxes may share a pixel keep their order.
    /// </summary>
    public int Order(ReadOnlySpan<DrawList.Vertex> vertices, ReadOnlySpan<int> quads, bool rimFirst, Span<int> order)
    {
        int n = quads.Length;
        if (n == 0) return 0;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < n; i++)
            for (int k = quads[i]; k < quads[i] + 4; k++)
            {
                var p = vertices[k].Position;
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
        // A box that is not finite touches every cell.
        bool finite = float.IsFinite(x0) && float.IsFinite(x1) && float.IsFinite(y0) && float.IsFinite(y1);
        float size = CellSize;
        if (finite) size = MathF.Max(size, MathF.Max(x1 - x0, y1 - y0) / (MaxCells - 1));
        int cols = finite ? (int)((x1 - x0) / size) + 1 : 1, rows = finite ? (int)((y1 - y0) / size) + 1 : 1;
        if (cells.Length < cols * rows) cells = new int[cols * rows];
        cells.AsSpan(0, cols * rows).Fill(-1);
        if (levels.Length < n) levels = new int[Math.Max(n, levels.Length * 2)];

        int top = 0;
        for (int i = 0; i < n; i++)
        {
            int q = quads[i];
            int c0 = 0, c1 = cols - 1, r0 = 0, r1 = rows - 1;
            if (finite)
            {
                float qx0 = float.MaxValue, qy0 = float.MaxValue, qx1 = float.MinValue, qy1 = float.MinValue;
                for (int k = q; k < q + 4; k++)
                {
                    var p = vertices[k].Position;
                    qx0 = MathF.Min(qx0, p.X); qx1 = MathF.Max(qx1, p.X);
                    qy0 = MathF.Min(qy0, p.Y); qy1 = MathF.Max(qy1, p.Y);
                }
                c0 = Cell(qx0, x0, size, cols); c1 = Cell(qx1, x0, size, cols);
                r0 = Cell(qy0, y0, size, rows); r1 = Cell(qy1, y0, size, rows);
            }
            // The first level after everything this quad may overlap, of its own shader's parity (even levels: the current shader).
            int need = 0;
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) need = Math.Max(need, cells[r * cols + c]);
            bool rim = DrawListPlayer.Rimmed(vertices[q].Normal);
            int level = need + (((need & 1) == 0) == (rim == rimFirst) ? 0 : 1);
            levels[i] = level;
            top = Math.Max(top, level);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) if (cells[r * cols + c] < level) cells[r * cols + c] = level;
        }

        // A stable counting sort by level.
        if (counts.Length < top + 2) counts = new int[Math.Max(top + 2, counts.Length * 2)];
        counts.AsSpan(0, top + 2).Clear();
        for (int i = 0; i < n; i++) counts[levels[i] + 1]++;
        for (int l = 1; l <= top + 1; l++) counts[l] += counts[l - 1];
        for (int i = 0; i < n; i++) order[counts[levels[i]]++] = quads[i];
        return Switches(vertices, order[..n], rimFirst);
    }

    static int Cell(float v, float origin, float size, int count) => Math.Clamp((int)((v - origin) / size), 0, count - 1);

    /// <summary>Shader switches that drawing the quads in this order needs, from the given current shader.</summary>
    public static int Switches(ReadOnlySpan<DrawList.Vertex> vertices, ReadOnlySpan<int> order, bool rimFirst)
    {
        int switches = 0;
        bool rim = rimFirst;
        foreach (int q in order)
        {
            bool r = DrawListPlayer.Rimmed(vertices[q].Normal);
            if (r != rim) { switches++; rim = r; }
        }
        return switches;
    }
}
