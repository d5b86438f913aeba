using Redline.Runtime;

namespace Redline;

/// <summary>
/// Generated gear meshes of one game, by shape: a board of many equal gears builds each mesh once and the
/// gears share it (read-only).
/// </summary>
public sealed class GearMeshCache
{
    readonly Dictionary<GearShape, Mesh> meshes = new();
    readonly GFGearGenProc proc = new();
    /// <summary>Meshes generated so far (not served from the cache).</summary>
    public int Generated { get; private set; }
    public int Count => meshes.Count;

    /// <summary>Keeps at most this many shapes; randomised gears never grow the cache without bound.</summary>
    public int Capacity { get; set; } = 256;

    public static GearMeshCache For(Game game) => game.Services.GetOrAdd(() => new GearMeshCache());

    /// <summary>Below this share of the view's height a solid gear is drawn as its front face alone.</summary>
    public const float FaceOnlyBelow = 0.25f;

    public Mesh Get(in GearShape shape, GameLog? log = null)
    {
        if (meshes.TryGetValue(shape, out var m)) return m;
        var mesh = new Mesh("Gear" + shape.numberOfTeeth);
        proc.Generate(mesh, shape, log);
        mesh.MakeReadOnly();
        if (shape.is3d && mesh.TriangleCount > 0) mesh.WithLowDetail(FrontFace(shape, log), FaceOnlyBelow);
        Generated++;
        if (meshes.Count >= Capacity) meshes.Clear();
        meshes[shape] = mesh;
        return mesh;
    }

    /// <summary>
    /// The solid gear's front face on its own, where the solid one has it: seen face on (the workshop's
    /// straight-on view) the walls are edge-on and the back faces away, so a small gear looks the same
    /// for an eighth of the triangles.
    /// </summary>
    Mesh FrontFace(in GearShape shape, GameLog? log)
    {
        var face = new Mesh("Gear" + shape.numberOfTeeth + " face");
        // A solid gear's front pulls its tips and valleys in by their offsets; a flat one has none, so the radii carry them.
        var flat = shape with
        {
            is3d = false,
            radius = shape.radius - shape.tipAngleOffset,
            tipLength = shape.tipLength + shape.valleyAngleOffset - shape.tipAngleOffset,
        };
        proc.Generate(face, flat, log);
        var v = face.Vertices.ToArray();
        float front = -shape.thickness / 2f;
        for (int i = 0; i < v.Length; i++) v[i].Z += front;
        face.SetVertices(v);
        return face.MakeReadOnly();
    }
}
