/*
 * Checks that GFGearScatter puts gears on a mesh and links them into one driven chain. The emitter
 * carries a box, and the seed gear hangs under the rig's machine; after one frame the test reads
 * the scatter's points, normals and placed gears. It runs once with separate gears and once with
 * them merged into the emitter's mesh.
 */
using System.Numerics;

namespace Redline.GameTests.Gears;

public class GearScatterTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GearsGoOnTheLongestEdgesMidpointsAsOneDrivenChain(bool combine)
    {
        using var rig = new GearRig();
        GameObject emitter, seed;
        using (rig.Game.Enter())
        {
            // A square of two triangles: both share the diagonal as their longest edge, so one point; a box gives more.
            emitter = new GameObject(rig.Game, "Emitter");
            // Moved off the origin so that a mix-up of local and world positions shows in the
            // distance check.
            emitter.Transform.Position = new Vector3(0, 10, 0);
            emitter.AddComponent(new MeshFilter { Mesh = Meshes.Box });
            emitter.AddComponent(new MeshRenderer());
            seed = new GameObject(rig.Game, "Gear", parent: rig.Machine.Transform);
            seed.AddComponent(new MeshFilter { Mesh = GearMeshCache.For(rig.Game).Get(GearShape.Default()) });
            seed.AddComponent(new MeshRenderer());
            seed.AddComponent(new GFGear());
            emitter.AddComponent(new GFGearScatter { gearEntity = seed, combineMeshes = combine });
        }
        rig.Frames(1);
        var scatter = emitter.GetComponent<GFGearScatter>()!;
        // A box: six faces of two triangles, each pair sharing its diagonal.
        Assert.Equal(6, scatter.points.Count);
        Assert.Equal(6, scatter.placed.Count);
        // The seed takes one of the six points itself, so only five copies join it under the
        // machine.
        Assert.Equal(1 + 5, rig.Machine.Transform.ChildCount);
        for (int i = 1; i < scatter.placed.Count; i++)
            Assert.Same(scatter.placed[i - 1].GetComponent<GFGear>(), scatter.placed[i].GetComponent<GFGear>()!.DrivenBy);
        // Each gear faces along its face's normal, at the face centre.
        for (int i = 0; i < scatter.points.Count; i++)
        {
            var t = scatter.placed[i].Transform;
            // Points are stored in the emitter's own space and must be transformed before the
            // comparison. The normals are used as they are, because the emitter is not rotated.
            Assert.True(Vector3.Distance(emitter.Transform.TransformPoint(scatter.points[i]), t.Position) < 1e-4f);
            Assert.True(Vector3.Dot(t.Forward, scatter.pointNormals[i]) > 0.999f);
        }
        var shown = emitter.GetComponent<MeshFilter>()!.Mesh!;
        if (combine)
        {
            Assert.Equal(6 * seed.GetComponent<MeshFilter>()!.Mesh!.TriangleCount, shown.TriangleCount);
            // The merged mesh already shows the gears, so leaving them active would draw them
            // twice.
            Assert.All(scatter.placed, p => Assert.False(p.ActiveSelf));
        }
        else
        {
            Assert.Same(Meshes.Box, shown);
            // The box only supplies the points; it keeps its mesh but is hidden behind its
            // switched-off renderer.
            Assert.False(emitter.GetComponent<MeshRenderer>()!.Enabled);
        }
    }
}
