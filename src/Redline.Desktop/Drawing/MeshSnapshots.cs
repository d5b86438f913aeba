using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// Meshes as they were when a frame was written, safe to upload while the game goes on and may change them:
/// a read-only mesh is itself, a writable one is drawn from a read-only copy taken whenever it has changed.
/// </summary>
public sealed class MeshSnapshots
{
    sealed class Snapshot(Mesh copy, int version)
    {
        public readonly Mesh Copy = copy;
        public readonly int Version = version;
        public int LastUsed;
    }

    readonly Dictionary<Mesh, Snapshot> copies = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> idle = new();

    /// <summary>Copies held now.</summary>
    public int Count => copies.Count;

    /// <summary>What to draw for <paramref name="mesh"/> in frame <paramref name="frame"/>.</summary>
    public Mesh Of(Mesh mesh, int frame)
    {
        if (mesh.IsReadOnly) return mesh;
        if (!copies.TryGetValue(mesh, out var s) || s.Version != mesh.Version)
        {
            s = new Snapshot(mesh.Clone(mesh.Name).MakeReadOnly(), mesh.Version);
            copies[mesh] = s;
        }
        s.LastUsed = frame;
        return s.Copy;
    }

    /// <summary>Lets go of copies not drawn for more than <paramref name="idleFrames"/> frames.</summary>
    public void Prune(int frame, int idleFrames)
    {
        idle.Clear();
        foreach (var kv in copies) if (frame - kv.Value.LastUsed > idleFrames) idle.Add(kv.Key);
        for (int i = 0; i < idle.Count; i++) copies.Remove(idle[i]);
        idle.Clear();
    }
}
