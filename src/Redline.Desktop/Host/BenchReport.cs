using System.Globalization;

namespace Redline.Desktop;

/// <summary>The <c>--bench</c> lines that put the game's frame next to its limits: the empty window and the replayed busiest frame.</summary>
public static class BenchReport
{
    /// <summary>What the frame submitted: draw calls, instances, vertices and triangles by kind, and state switches.</summary>
    public static List<string> Counts(string label, DrawList f, DrawCapture run)
    {
        var inv = CultureInfo.InvariantCulture;
        // A quad is two triangles over four vertices, so 10 UI quads print as 40 vertices and 20
        // triangles. The 2L makes the product long, which keeps large counts from overflowing.
        long uiTris = 2L * f.UiQuads, textTris = 2L * f.TextQuads, flatTris = 2L * f.SceneQuads;
        return
        [
            string.Format(inv, "{0}: {1} triangles submitted ({2:F0} a frame on average over {3} frames)",
                label, f.Triangles, run.Frames > 0 ? run.TotalTriangles / (double)run.Frames : 0, run.Frames),
            string.Format(inv, "{0}: draw calls {1} ({2} instanced), instances {3}", label, f.DrawCalls, f.InstancedDraws, f.Instances),
            string.Format(inv, "{0}: 3-D meshes {1} vertices, {2} triangles; 3-D strips and particles {3} quads ({4} triangles)",
                label, f.SceneVertices, f.SceneTriangles, f.SceneQuads, flatTris),
            string.Format(inv, "{0}: UI {1} quads ({2} vertices, {3} triangles); text {4} quads ({5} vertices, {6} triangles)",
                label, f.UiQuads, 4L * f.UiQuads, uiTris, f.TextQuads, 4L * f.TextQuads, textTris),
            string.Format(inv, "{0}: state changes: shader {1}, texture {2}, blend {3}, other (depth, culling, viewport, matrices) {4}",
                label, f.ShaderSwitches, f.TextureSwitches, f.BlendSwitches, f.OtherStateChanges),
            string.Format(inv, "{0}: most triangles by mesh: {1}", label, TopMeshes(f, 10)),
        ];
    }

    /// <summary>The meshes with the most triangles in a recorded frame: name, instances × triangles.</summary>
    static string TopMeshes(DrawList f, int n)
    {
        var rows = new List<(string Name, int Instances, int Triangles)>();
        // Rows are per command, not per mesh: a mesh drawn by two instanced commands is listed
        // twice. Other draws are left out.
        foreach (var c in f.Commands)
            if (c.Op == DrawList.Op.Instanced && f.MeshAt(c.A) is Redline.Runtime.Mesh m) rows.Add((m.Name, c.C, m.TriangleCount));
        // Comparing b with a sorts descending by total triangles: 3x500 (1500) comes before
        // 1x1200. The long cast keeps the product from overflowing.
        rows.Sort((a, b) => ((long)b.Instances * b.Triangles).CompareTo((long)a.Instances * a.Triangles));
        var parts = new List<string>();
        for (int i = 0; i < rows.Count && i < n; i++)
            parts.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1}x{2}", rows[i].Name, rows[i].Instances, rows[i].Triangles));
        return parts.Count == 0 ? "none recorded" : string.Join(", ", parts);
    }

    /// <summary>
    /// The game's frame against its limits: the floor and the busiest frame's replay measured after the game, and the
    /// replay of frames sampled through the run with the floor beside it; the game / replay ratio is the sampled one's.
    /// </summary>
    public static List<string> Limits(string label, FrameStats game, FrameStats floor, FrameStats? busiest, ReplaySampler? sampled = null)
    {
        var inv = CultureInfo.InvariantCulture;
        double gm = game.FramePercentile(0.5), gp = game.FramePercentile(0.99);
        double fm = floor.FramePercentile(0.5);
        var lines = new List<string>
        {
            string.Format(inv, "{0} limits: game median {1:F2} ms p99 {2:F2} ms; floor median {3:F2} ms ({4:F2}x)",
                label, gm, gp, fm, fm > 0 ? gm / fm : 0),
        };
        if (busiest != null)
        {
            double rm = busiest.FramePercentile(0.5), rp = busiest.FramePercentile(0.99);
            lines.Add(string.Format(inv, "{0} limits: busiest frame's replay median {1:F2} ms p99 {2:F2} ms ({3:F2}x the floor); game / busiest replay {4:F3}x median, {5:F3}x p99",
                label, rm, rp, fm > 0 ? rm / fm : 0, rm > 0 ? gm / rm : 0, rp > 0 ? gp / rp : 0));
        }
        if (sampled != null && sampled.Samples > 0)
        {
            double sm = sampled.Replay.FramePercentile(0.5), sp = sampled.Replay.FramePercentile(0.99), sf = sampled.Floor.FramePercentile(0.5);
            lines.Add(string.Format(inv, "{0} limits: sampled replay median {1:F2} ms p99 {2:F2} ms ({3:F2}x the floor beside it, {4:F2} ms); game / replay {5:F3}x median, {6:F3}x p99",
                label, sm, sp, sf > 0 ? sm / sf : 0, sf, sm > 0 ? gm / sm : 0, sp > 0 ? gp / sp : 0));
        }
        return lines;
    }
}
