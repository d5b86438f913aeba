using System.Numerics;

namespace Redline.Desktop;

/// <summary>What a frame's flat quads belong to, for the counts.</summary>
public enum DrawKind : byte { Scene, Ui, Text }

/// <summary>
/// What one frame handed to the graphics library, counted always and, while <see cref="Recording"/>, kept in
/// order: matrices, states, textures, instanced meshes and immediate quads, enough to draw the same frame
/// again without the game. Storage grows to the busiest frame and is reused, so steady frames allocate nothing.
/// </summary>
public sealed class DrawList
{
    public enum Op : byte { Clear, ClearDepth, Viewport, Projection, ModelView, DepthTest, DepthMask, Cull, CullFace, Blend, Flush, Texture, Quads, Scene, Material, Instanced, RimColor }

    /// <summary>One step; what A..D mean depends on the op (indices into the other arrays, or plain values).</summary>
    public struct Command
    {
        public Op Op;
        public DrawKind Kind;
        public int A, B, C, D;
    }

    /// <summary>An immediate vertex with the texture coordinate, colour and normal current when it was given (see <see cref="FlatShader"/>).</summary>
    public struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public uint Rgba;
        public Vector3 Normal;
    }

    Command[] commands = new Command[256];
    Vertex[] vertices = new Vertex[1024];
    Matrix4x4[] matrices = new Matrix4x4[64];
    float[] floats = new float[64];
    object?[] meshes = new object?[32];
    int commandCount, vertexCount, matrixCount, floatCount, meshCount;

    // Counting state: what the library has bound now, so only real switches count.
    uint boundTexture = uint.MaxValue;
    int blend = -1;
    bool litShader, runOpen;

    /// <summary>Keeps the commands as well as counting them.</summary>
    public bool Recording { get; set; }

    public ReadOnlySpan<Command> Commands => commands.AsSpan(0, commandCount);

    /// <summary>
    /// Where the picture starts to show: the command (and, for quads, the vertex) of an opaque layer over the whole view,
    /// or 0 when nothing covers it all. What is drawn before it is hidden, so it is not played (states still are).
    /// </summary>
    public (int Command, int Vertex) Covered { get; private set; }

    /// <summary>
    /// Finds the last quad that covers the whole <paramref name="width"/> × <paramref name="height"/> view (view pixels, flat)
    /// with one opaque colour from the white texel at <paramref name="whiteUv"/> of <paramref name="whiteTexture"/> or the
    /// library's own texture, and marks what lies under it as hidden.
    /// </summary>
    public void FindCover(float width, float height, uint whiteTexture, Vector2 whiteUv)
    {
        Covered = (0, 0);
        uint bound = 0;
        int found = -1, foundVertex = 0;
        for (int i = 0; i < commandCount; i++)
        {
            var c = commands[i];
            if (c.Op == Op.Texture) { bound = (uint)c.A; continue; }
            if (c.Op != Op.Quads || c.Kind != DrawKind.Ui) continue;
            bool white = bound == LibraryTexture;
            for (int q = c.A; q + 3 < c.A + c.B; q += 4)
                if (Covers(q, width, height, white, bound == whiteTexture, whiteUv)) { found = i; foundVertex = q; }
        }
        if (found > 0) Covered = (found, foundVertex);
    }

    bool Covers(int q, float width, float height, bool libraryWhite, bool atlas, Vector2 whiteUv)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = q; k < q + 4; k++)
        {
            var v = vertices[k];
            if (v.Rgba >> 24 != 255 || v.Rgba != vertices[q].Rgba || v.Normal != Vector3.Zero || !float.IsNaN(v.Position.Z)) return false;
            if (!libraryWhite && !(atlas && v.Uv == whiteUv)) return false;
            x0 = MathF.Min(x0, v.Position.X); x1 = MathF.Max(x1, v.Position.X);
            y0 = MathF.Min(y0, v.Position.Y); y1 = MathF.Max(y1, v.Position.Y);
        }
        // An axis-aligned rectangle (two distinct x and two distinct y) around the whole view.
        int onEdges = 0;
        for (int k = q; k < q + 4; k++)
        {
            var p = vertices[k].Position;
            if ((p.X == x0 || p.X == x1) && (p.Y == y0 || p.Y == y1)) onEdges++;
        }
        return onEdges == 4 && x1 > x0 && y1 > y0 && x0 <= 0f && y0 <= 0f && x1 >= width && y1 >= height;
    }
    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<Matrix4x4> Matrices => matrices.AsSpan(0, matrixCount);
    public ReadOnlySpan<float> Floats => floats.AsSpan(0, floatCount);
    public object? MeshAt(int index) => meshes[index];

    // ---- counts of the frame ----
    public int DrawCalls { get; private set; }
    public int InstancedDraws { get; private set; }
    public int Instances { get; private set; }
    public long SceneVertices { get; private set; }
    public long SceneTriangles { get; private set; }
    /// <summary>Immediate quads by kind (3-D strips, particles and backdrop; UI shapes; glyphs).</summary>
    public int SceneQuads { get; private set; }
    public int UiQuads { get; private set; }
    public int TextQuads { get; private set; }
    public int ShaderSwitches { get; private set; }
    public int TextureSwitches { get; private set; }
    public int BlendSwitches { get; private set; }
    /// <summary>Depth test, depth write and face culling switches, viewport and matrix loads.</summary>
    public int OtherStateChanges { get; private set; }

    /// <summary>Every triangle submitted: the meshes' and two per immediate quad.</summary>
    public long Triangles => SceneTriangles + 2L * (SceneQuads + UiQuads + TextQuads);

    /// <summary>Forgets the frame (storage is kept).</summary>
    public void Reset()
    {
        Covered = (0, 0);
        commandCount = vertexCount = matrixCount = floatCount = 0;
        Array.Clear(meshes, 0, meshCount);
        meshCount = 0;
        DrawCalls = InstancedDraws = Instances = 0;
        SceneVertices = SceneTriangles = 0;
        SceneQuads = UiQuads = TextQuads = 0;
        ShaderSwitches = TextureSwitches = BlendSwitches = OtherStateChanges = 0;
        boundTexture = uint.MaxValue;
        blend = -1;
        litShader = runOpen = false;
        pendingVertices = 0;
        rimSet = false;
    }

    // ---- recording ----

    public void Clear(uint rgba) { Flushed(); Add(Op.Clear, (int)rgba); }

    public void ClearDepth() { Flushed(); Add(Op.ClearDepth); }

    public void Viewport(int x, int y, int width, int height) { OtherStateChanges++; Add(Op.Viewport, x, y, width, height); }

    /// <summary>A projection in the library's own layout.</summary>
    public void Projection(in Matrix4x4 m) { OtherStateChanges++; if (Recording) Add(Op.Projection, AddMatrix(m)); }

    public void ModelView(in Matrix4x4 m) { OtherStateChanges++; if (Recording) Add(Op.ModelView, AddMatrix(m)); }

    public void DepthTest(bool on) { OtherStateChanges++; Add(Op.DepthTest, on ? 1 : 0); }

    public void DepthMask(bool on) { OtherStateChanges++; Add(Op.DepthMask, on ? 1 : 0); }

    public void Cull(bool on) { OtherStateChanges++; Add(Op.Cull, on ? 1 : 0); }

    public void CullFace(int face) { OtherStateChanges++; Add(Op.CullFace, face); }

    public void Blend(bool on)
    {
        int b = on ? 1 : 0;
        if (blend != b) { if (blend >= 0) BlendSwitches++; blend = b; }
        Add(Op.Blend, b);
    }

    /// <summary>The pending immediate quads were sent.</summary>
    public void Flush() { Flushed(); Add(Op.Flush); }

    public void Texture(uint id)
    {
        if (id == 0) return;     // 0 keeps the bound texture, as the library does
        Add(Op.Texture, (int)id);
        if (id == boundTexture) return;
        if (boundTexture != uint.MaxValue) TextureSwitches++;
        boundTexture = id;
        runOpen = false;
    }

    /// <summary>An immediate vertex; every four make a quad of <paramref name="kind"/>.</summary>
    public void Vertex3(Vector3 p, Vector2 uv, uint rgba, DrawKind kind) => Vertex3(p, uv, rgba, Vector3.Zero, kind);

    /// <summary>An immediate vertex with a normal (what the flat shader reads a glyph's rim from).</summary>
    public void Vertex3(Vector3 p, Vector2 uv, uint rgba, Vector3 normal, DrawKind kind)
    {
        if (litShader) { litShader = false; ShaderSwitches++; }
        if (!runOpen) { runOpen = true; DrawCalls++; }
        if (!Recording) { CountVertex(kind); return; }
        if (commandCount == 0 || commands[commandCount - 1] is not { Op: Op.Quads } last || last.Kind != kind || last.A + last.B != vertexCount)
        {
            Add(Op.Quads, vertexCount, 0);
            commands[commandCount - 1].Kind = kind;
        }
        commands[commandCount - 1].B++;
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertexCount * 2);
        vertices[vertexCount++] = new Vertex { Position = p, Uv = uv, Rgba = rgba, Normal = normal };
        CountVertex(kind);
    }

    int pendingVertices;

    void CountVertex(DrawKind kind)
    {
        if (++pendingVertices < 4) return;
        pendingVertices = 0;
        switch (kind)
        {
            case DrawKind.Scene: SceneQuads++; break;
            case DrawKind.Ui: UiQuads++; break;
            default: TextQuads++; break;
        }
    }

    /// <summary>The scene-wide shader values of a camera's pass.</summary>
    public void Scene(ReadOnlySpan<float> values)
    {
        if (!Recording) return;
        int at = floatCount;
        foreach (var v in values) AddFloat(v);
        Add(Op.Scene, at, values.Length);
    }

    /// <summary>The colour of glyph rims from here on; only a change is kept.</summary>
    public void RimColor(Vector3 rgb)
    {
        if (rimSet && rgb == rim) return;
        rimSet = true;
        rim = rgb;
        if (!Recording) return;
        int at = floatCount;
        AddFloat(rgb.X); AddFloat(rgb.Y); AddFloat(rgb.Z);
        Add(Op.RimColor, at);
    }

    Vector3 rim;
    bool rimSet;

    public void Material(Vector3 emission, bool unlit)
    {
        if (!Recording) return;
        int at = floatCount;
        AddFloat(emission.X); AddFloat(emission.Y); AddFloat(emission.Z);
        Add(Op.Material, at, unlit ? 1 : 0);
    }

    /// <summary>One instanced draw of <paramref name="mesh"/> (triangles and vertices per instance) at each transform.</summary>
    public void Instanced(object mesh, int triangles, int meshVertices, ReadOnlySpan<Matrix4x4> transforms)
    {
        Flushed();
        if (!litShader) { litShader = true; ShaderSwitches++; }
        DrawCalls++;
        InstancedDraws++;
        Instances += transforms.Length;
        SceneTriangles += (long)triangles * transforms.Length;
        SceneVertices += (long)meshVertices * transforms.Length;
        if (!Recording) return;
        if (meshCount == meshes.Length) Array.Resize(ref meshes, meshCount * 2);
        meshes[meshCount] = mesh;
        int at = matrixCount;
        foreach (var m in transforms) AddMatrix(m);
        Add(Op.Instanced, meshCount++, at, transforms.Length);
    }

    // A sent batch starts again from the library's default texture.
    void Flushed() { runOpen = false; pendingVertices = 0; if (boundTexture != uint.MaxValue) boundTexture = LibraryTexture; }

    /// <summary>Stands for the library's own white texture, whose id only the library knows.</summary>
    public const uint LibraryTexture = uint.MaxValue - 1;

    void Add(Op op, int a = 0, int b = 0, int c = 0, int d = 0)
    {
        if (!Recording) return;
        if (commandCount == commands.Length) Array.Resize(ref commands, commandCount * 2);
        commands[commandCount++] = new Command { Op = op, A = a, B = b, C = c, D = d };
    }

    int AddMatrix(in Matrix4x4 m)
    {
        if (matrixCount == matrices.Length) Array.Resize(ref matrices, matrixCount * 2);
        matrices[matrixCount] = m;
        return matrixCount++;
    }

    void AddFloat(float v)
    {
        if (floatCount == floats.Length) Array.Resize(ref floats, floatCount * 2);
        floats[floatCount++] = v;
    }
}

/// <summary>
/// Keeps the run's busiest frame for replay: every frame after the warm-up is counted, and one with more triangles
/// than the kept one is kept instead.
/// </summary>
public sealed class DrawCapture(int warmupFrames = 0)
{
    DrawList? busiest;
    int seen;

    /// <summary>The busiest frame kept, or null before one was.</summary>
    public DrawList? Busiest => busiest;

    /// <summary>Frames counted so far, and their triangles, for the run's average.</summary>
    public int Frames { get; private set; }
    public long TotalTriangles { get; private set; }
    public long MostTriangles { get; private set; }

    /// <summary>Call with each frame after it was drawn; returns the list to write a later frame into.</summary>
    public DrawList Keep(DrawList drawn)
    {
        // Warm-up frames (start-up, the first screen) are drawn uncounted, as the frame figures skip them.
        if (seen++ < warmupFrames) return drawn;
        Frames++;
        long tris = drawn.Triangles;
        TotalTriangles += tris;
        MostTriangles = Math.Max(MostTriangles, tris);
        if (busiest != null && tris <= busiest.Triangles) return drawn;
        var spare = busiest ?? new DrawList();
        busiest = drawn;
        return spare;
    }
}
