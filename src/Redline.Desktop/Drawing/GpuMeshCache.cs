using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Redline.Desktop;

/// <summary>
/// The graphics-card copies of the runtime's meshes: uploaded on first use, uploaded again when the mesh's
/// <see cref="Redline.Runtime.Mesh.Version"/> changes, and released when a mesh has not been drawn for a while.
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its copy is released.</summary>
    public const int IdleFrames = 600;

    sealed class Entry
    {
        public RMesh Mesh;
        public int Version;
        public int LastUsed;
        public bool Empty;
    }

    readonly Dictionary<Redline.Runtime.Mesh, Entry> entries = new();
    readonly List<Redline.Runtime.Mesh> idle = new();
    int frame;
    bool disposed;

    /// <summary>Meshes currently on the graphics card.</summary>
    public int Count => entries.Count;

    /// <summary>Uploads made so far (first uploads and re-uploads).</summary>
    public int Uploads { get; private set; }

    /// <summary>Marks a new frame; every few seconds releases copies nobody drew.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % IdleFrames != 0) return;
        idle.Clear();
        foreach (var kv in entries) if (frame - kv.Value.LastUsed > IdleFrames) idle.Add(kv.Key);
        for (int i = 0; i < idle.Count; i++)
        {
            Release(entries[idle[i]]);
            entries.Remove(idle[i]);
        }
        idle.Clear();
    }

    /// <summary>The uploaded copy of <paramref name="mesh"/>; false when it has no triangles.</summary>
    public bool TryGet(Redline.Runtime.Mesh mesh, out RMesh gpu)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = int.MinValue };
            entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Release(e);
            e.Empty = !Upload(mesh, out e.Mesh);
            e.Version = mesh.Version;
            Uploads++;
        }
        e.LastUsed = frame;
        gpu = e.Mesh;
        return !e.Empty;
    }

    static void Release(Entry e)
    {
        if (e.Mesh.VaoId != 0) Raylib.UnloadMesh(e.Mesh);
        e.Mesh = default;
    }

    /// <summary>
    /// Copies positions, normals (made smooth when missing), texture coordinates and colours. Meshes of
    /// more than 65535 vertices are expanded to one vertex per corner, drawn without an index buffer.
    /// </summary>
    static bool Upload(Redline.Runtime.Mesh source, out RMesh mesh)
    {
        mesh = default;
        var v = source.Vertices;
        var tris = source.Triangles;
        if (v.Length == 0 || tris.Length < 3) return false;
        var n = source.Normals.Length == v.Length ? source.Normals : SmoothNormals(v, tris);
        var uv = source.Uvs.Length == v.Length ? source.Uvs : default;
        var col = source.Colors.Length == v.Length ? source.Colors : default;

        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tris.Length;
        mesh.VertexCount = count;
        mesh.TriangleCount = tris.Length / 3;
        mesh.Vertices = Alloc<float>(count * 3);
        mesh.Normals = Alloc<float>(count * 3);
        mesh.TexCoords = Alloc<float>(count * 2);
        mesh.Colors = Alloc<byte>(count * 4);
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : tris[i];
            var p = v[s];
            mesh.Vertices[3 * i] = p.X; mesh.Vertices[3 * i + 1] = p.Y; mesh.Vertices[3 * i + 2] = p.Z;
            var q = n[s];
            mesh.Normals[3 * i] = q.X; mesh.Normals[3 * i + 1] = q.Y; mesh.Normals[3 * i + 2] = q.Z;
            var t = uv.IsEmpty ? Vector2.Zero : uv[s];
            mesh.TexCoords[2 * i] = t.X; mesh.TexCoords[2 * i + 1] = t.Y;
            var c = col.IsEmpty ? Redline.Runtime.Color.White : col[s];
            var b = Painter.ToRaylib(c);
            mesh.Colors[4 * i] = b.R; mesh.Colors[4 * i + 1] = b.G; mesh.Colors[4 * i + 2] = b.B; mesh.Colors[4 * i + 3] = b.A;
        }
        if (indexed)
        {
            mesh.Indices = Alloc<ushort>(tris.Length);
            for (int i = 0; i < tris.Length; i++) mesh.Indices[i] = (ushort)tris[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        // The card has its copy of the attributes; the index array stays, since drawing checks it to choose
        // indexed drawing, and the library frees it with the mesh.
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        return mesh.VaoId != 0;
    }

    // The library's own allocator, so that its unload frees what is left with the matching allocator.
    static T* Alloc<T>(int count) where T : unmanaged => (T*)Raylib.MemAlloc((uint)(count * sizeof(T)));

    static Vector3[] SmoothNormals(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> tris)
    {
        var n = new Vector3[v.Length];
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        return n;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var e in entries.Values) Release(e);
        entries.Clear();
    }
}
