/*
 * Runs once, in Start: Collect reduces the emitter's mesh to a list of distinct edge midpoints,
 * then Place puts a gear on each and links it to the one before. The machine is recalculated after
 * that, because it builds its drive tree from those links. With combineMeshes the placed gears are
 * finally baked into one mesh on the emitter and their own objects switched off. Without a mesh or
 * a gear nothing happens.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Places a chain of copies of a gear on the midpoints of the longest edges of the emitter's triangles, each driven by the one before.</summary>
public sealed class GFGearScatter : Behaviour
{
    public GameObject? gearEntity;
    public bool followNormals = true;
    public bool hideEmitter = true;
    public bool combineMeshes;
    public readonly List<Vector3> points = new(), pointNormals = new();
    public readonly List<GameObject> placed = new();

    protected override void Start()
    {
        var filter = GetComponent<MeshFilter>();
        var mesh = filter?.Mesh;
        if (mesh == null || gearEntity == null) return;
        // Collect looks normals up by vertex index, so the two arrays must match in length;
        // otherwise directions come from the points' positions.
        if (mesh.Normals.Length != mesh.VertexCount) followNormals = false;
        Collect(mesh);
        Place();

        var gear = gearEntity.GetComponent<GFGear>();
        gear?.machine?.RecalculateGears();

        var renderer = GetComponent<MeshRenderer>();
        if (combineMeshes)
        {
            var parts = new List<(Mesh, Matrix4x4)>();
            // A gear's vertices go to world space and from there into the emitter's local space,
            // since the combined mesh is drawn through the emitter's transform.
            var toEmitter = Matrix4x4.Invert(Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
            foreach (var go in placed)
            {
                var m = MeshUtils.GetSharedMesh(go);
                if (m != null) parts.Add((m, go.Transform.LocalToWorld * toEmitter));
                go.SetActive(false);
            }
            MeshUtils.SetMesh(filter, Mesh.Combine(parts, "Scattered"));
            renderer ??= GameObject.AddComponent(new MeshRenderer { Material = gearEntity.GetComponent<MeshRenderer>()?.Material });
            renderer.Enabled = true;
            if (hideEmitter) return; // the combined gears are what the emitter shows now
        }
        if (renderer != null) renderer.Enabled = !hideEmitter;
    }

    void Collect(Mesh mesh)
    {
        points.Clear();
        pointNormals.Clear();
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            float ab = Vector3.Distance(a, b), bc = Vector3.Distance(b, c), ca = Vector3.Distance(c, a);
            Vector3 mid = ab > bc && ab > ca ? (a + b) / 2f : bc > ca && ab < bc ? (b + c) / 2f : (c + a) / 2f;
            // The two triangles of a flat rectangle share its diagonal as longest edge, so they
            // yield one gear. Skipping ahead of both Adds keeps pointNormals in index with points.
            if (points.Contains(mid)) continue;
            points.Add(mid);
            if (followNormals)
            {
                var sum = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
                // Normals that cancel out have no direction, and normalizing their zero sum would
                // give NaN.
                pointNormals.Add(sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum / 3f) : Vec.Up);
            }
        }
    }

    void Place()
    {
        placed.Clear();
        GFGear? previous = null;
        for (int i = 0; i < points.Count; i++)
        {
            var world = Transform.TransformPoint(points[i]);
            var dir = followNormals ? Transform.TransformDirection(pointNormals[i]) : (points[i].LengthSquared() > 1e-20f ? Vector3.Normalize(points[i]) : Vec.Forward);
            var rotation = Vec.LookRotation(dir);
            // The first point takes gearEntity itself, so five points make four copies, put under
            // the same parent.
            var go = i == 0 ? gearEntity! : Game.Instantiate(gearEntity!, gearEntity!.Transform.Parent);
            go.Transform.SetPositionAndRotation(world, rotation);
            var gear = go.GetComponent<GFGear>();
            if (gear != null && i > 0)
            {
                gear.DrivenBy = previous;
                gear.AutoSetDrivenBy = false;
                // The copy has just been turned to its point, so its start rotation is taken anew.
                gear.startPos = go.Transform.LocalRotation;
            }
            if (gear != null) previous = gear;
            placed.Add(go);
        }
    }
}
