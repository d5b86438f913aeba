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

    public Mesh Get(in GearShape shape, GameLog? log = null)
    {
        if (meshes.TryGetValue(shape, out var m)) return m;
        var mesh = new Mesh("Gear" + shape.numberOfTeeth);
        proc.Generate(mesh, shape, log);
        mesh.MakeReadOnly();
        Generated++;
        if (meshes.Count >= Capacity) meshes.Clear();
        meshes[shape] = mesh;
        return mesh;
    }
}
