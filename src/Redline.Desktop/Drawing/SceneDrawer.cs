using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Redline.Runtime;
using RColor = Raylib_cs.Color;
using Transform = Redline.Runtime.Transform;
using Material = Redline.Runtime.Material;

namespace Redline.Desktop;

/// <summary>
/// Writes the 3-D scene for each enabled camera in depth order into the frame's list: its clear (sky gradient,
/// colour or depth only), the mesh renderers with the lit shader (opaque first, then see-through), line strips and
/// particles as camera-facing quads, then the camera's world-space panels and floating labels. Writing reads the
/// scene and no library state; <see cref="Play"/> (window thread only) draws a written frame with the shader,
/// material and uploaded meshes this drawer owns.
/// </summary>
/// <remarks>
/// The cameras' projection maps the left-handed world straight to clip space, so front faces (clockwise
/// seen from outside) reach the screen clockwise; the pass culls the faces the graphics library calls front.
/// </remarks>
public sealed unsafe class SceneDrawer : IDisposable
{
    readonly LitShader shader;
    readonly FlatShader flat;
    readonly DrawSubmit gl;
    Raylib_cs.Material material;
    readonly GpuMeshCache meshes = new();
    readonly Texture2D softDot;
    readonly FontSet? fonts;
    readonly List<Camera> cameras = new();
    readonly DrawableIndex drawables = new();
    readonly MeshSnapshots snapshots = new();
    readonly Dictionary<BatchKey, Batch> batches = new();
    readonly List<Batch> opaque = new(), seeThrough = new();
    readonly List<BatchKey> idleBatches = new();
    readonly Material plain = new("Plain", Redline.Runtime.Color.White);
    int pass;
    Frustum frustum;
    readonly List<ParticleSystem> particles = new();
    readonly List<LineRenderer> lines = new();
    readonly List<TextMesh> labels = new();
    readonly Dictionary<TextMesh, LabelLayout> labelLayouts = new();
    readonly List<TextMesh> staleLabels = new();
    int frames;
    bool disposed;

    /// <summary>
    /// Renderers that share a mesh and a material's emission and lighting switch are drawn in one instanced
    /// call; each instance carries its own colour (in the spare bottom row of its transform).
    /// </summary>
    readonly record struct BatchKey(Redline.Runtime.Mesh Mesh, Redline.Runtime.Color Emission, bool Unlit, bool SeeThrough);

    sealed class Batch(BatchKey key)
    {
        public readonly BatchKey Key = key;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        public int Pass = -1;
        public int LastUsed;
        public bool Pruned;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    sealed class LabelLayout
    {
        public readonly TextLayout Layout = new();
        public readonly List<TextRun> Runs = new();
        public readonly RichTextParser Parser = new();
        public int Version = -1;
    }

    public SceneDrawer(GameLog log, FontSet? fonts, DrawSubmit gl)
    {
        this.fonts = fonts;
        this.gl = gl;
        shader = new LitShader(log);
        flat = new FlatShader(log);
        material = Raylib.LoadMaterialDefault();
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
        if (shader.Valid) material.Shader = shader.Shader;
        var dot = Raylib.GenImageGradientRadial(64, 64, 0.35f, RColor.White, new RColor(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
    }

    /// <summary>Renderers skipped as wholly outside the view, since the start.</summary>
    public long Culled { get; private set; }

    /// <summary>Renderers skipped as lost in the fog, since the start.</summary>
    public long FogCulled { get; private set; }

    /// <summary>Below this bounding radius an object counts as small scenery, dropped where the fog has nearly hidden it.</summary>
    public const float SmallScenery = 4f;

    /// <summary>How far into the fog (0 at its start, 1 where it hides everything) small scenery is still drawn.</summary>
    public const float SmallSceneryFogDepth = 0.92f;

    // The pass's camera, for fog culling and levels of detail.
    Vector3 passEye, passForward;
    bool fogCull, orthographicPass;
    float fogGone, fogSmallGone, lodScale, orthographicHalfHeight;

    /// <summary>True when at least one camera drew (otherwise the caller shows the plain sky).</summary>
    public bool Draw(Game game, Letterbox view, Painter painter, UiDrawer ui)
    {
        PruneLabels();
        SortedCameras(game);
        for (int i = 0; i < cameras.Count; i++) DrawCamera(game, cameras[i], view, painter, ui, first: i == 0);
        return cameras.Count > 0;
    }

    void SortedCameras(Game game)
    {
        cameras.Clear();
        var all = game.Render.Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = cameras.Count;
            while (at > 0 && cameras[at - 1].Depth > c.Depth) at--;
            cameras.Insert(at, c);
        }
    }

    void DrawCamera(Game game, Camera cam, Letterbox view, Painter painter, UiDrawer ui, bool first)
    {
        var render = game.Render;
        // Sky and background are drawn after the opaque scene, at the far end of the view, so that only the
        // pixels nothing else covers are filled; a depth-only or no clear keeps what earlier cameras drew.
        if (cam.ClearFlags is CameraClear.DepthOnly or CameraClear.Nothing && !first)
        {
            gl.Flush();
            if (cam.ClearFlags == CameraClear.DepthOnly) gl.ClearDepth();
        }
        gl.Flush();

        var viewMatrix = cam.ViewMatrix;
        var projection = cam.ProjectionMatrix;
        gl.Projection(GlMatrix.ToRaylib(projection));
        gl.ModelView(GlMatrix.ToRaylib(viewMatrix));
        gl.DepthTest(true);
        gl.DepthMask(true);
        gl.Cull(true);
        gl.CullFace(0);    // cull what the library calls front faces: ours are its back faces (see remarks)

        var sun = render.Sun;
        Vector3 lightDir = sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        var lightRgb = sun != null ? LitShader.Rgb(sun.Color) * sun.Intensity : new Vector3(1f);
        var ambient = LitShader.Rgb(render.AmbientColor);
        var eye = cam.Transform.Position;
        // Balance so that a face lit head-on is about its material colour; ambient fills the shade.
        int quality = game.Application.QualityLevel;
        gl.Scene(lightDir, lightRgb * 0.55f, ambient * 0.75f, ambient * 0.45f, eye, render.Fog && RenderDetail.Fog(quality), LitShader.Rgb(render.FogColor), render.FogStart, render.FogEnd);

        pass++;
        frustum = Frustum.FromViewProjection(viewMatrix * projection);
        passEye = eye;
        passForward = cam.Transform.Forward;
        fogCull = render.Fog && RenderDetail.Fog(quality) && render.FogEnd > render.FogStart && render.FogStart >= 0f;
        fogGone = render.FogEnd;
        fogSmallGone = render.FogStart + (render.FogEnd - render.FogStart) * SmallSceneryFogDepth;
        orthographicPass = cam.Orthographic;
        orthographicHalfHeight = cam.OrthographicSize;
        lodScale = 1f / MathF.Max(MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad), 1e-3f);
        opaque.Clear(); seeThrough.Clear(); particles.Clear(); lines.Clear(); labels.Clear();
        int mask = cam.CullingMask;
        var found = drawables.Of(game);
        for (int i = 0; i < found.Count; i++)
        {
            var comp = found[i];
            if (comp.Destroyed) continue;
            var go = comp.GameObject;
            if (!go.ActiveInHierarchy || go.Destroyed || (mask & (1 << (go.Layer & 31))) == 0) continue;
            switch (comp)
            {
                case MeshRenderer mr when mr.Enabled: Collect(mr); break;
                case ParticleSystem ps when ps.ParticleCount > 0: particles.Add(ps); break;
                case LineRenderer lr when lr.Enabled && lr.PositionCount > 1: lines.Add(lr); break;
                case TextMesh tm when tm.Enabled && tm.Text.Length > 0: labels.Add(tm); break;
            }
        }

        // Opaque surfaces overwrite: blending would only cost a read of every pixel they cover.
        gl.Blend(false);
        for (int i = 0; i < opaque.Count; i++) DrawBatch(opaque[i]);
        if (cam.ClearFlags == CameraClear.Sky) DrawBackdrop(cam, render.SkyTopColor, render.SkyBottomColor);
        else if (cam.ClearFlags == CameraClear.SolidColor) DrawBackdrop(cam, cam.BackgroundColor, cam.BackgroundColor);
        gl.Blend(true);
        if (seeThrough.Count > 0)
        {
            gl.DepthMask(false);
            for (int i = 0; i < seeThrough.Count; i++) DrawBatch(seeThrough[i]);
            gl.DepthMask(true);
        }

        gl.Cull(false);
        gl.CullFace(1);
        if (lines.Count > 0 || particles.Count > 0)
        {
            var inverseView = Matrix4x4.Invert(viewMatrix, out var inv) ? inv : Matrix4x4.Identity;
            var right = Vector3.Normalize(new Vector3(inverseView.M11, inverseView.M12, inverseView.M13));
            var up = Vector3.Normalize(new Vector3(inverseView.M21, inverseView.M22, inverseView.M23));
            for (int i = 0; i < lines.Count; i++) DrawLine(lines[i], eye);
            gl.DepthMask(false);
            int stride = RenderDetail.ParticleStride(quality);
            if (stride > 0) for (int i = 0; i < particles.Count; i++) DrawParticles(particles[i], right, up, stride);
            gl.DepthMask(true);
        }
        gl.Flush();
        gl.DepthTest(false);

        // Panels and labels in the world are drawn flat over the scene, in view pixels.
        gl.Projection(GlMatrix.ToRaylib(GlMatrix.PixelOrtho(view.Width, view.Height)));
        gl.ModelView(Matrix4x4.Identity);
        var worldToPixels = viewMatrix * projection * GlMatrix.ClipToPixels(view.Width, view.Height);
        painter.Begin();
        ui.DrawWorldCanvases(game, painter, worldToPixels, eye, cam.Transform.Forward);
        if (fonts != null) for (int i = 0; i < labels.Count; i++) DrawLabel(labels[i], cam, worldToPixels, painter);
        painter.End();
        gl.Flush();
    }

    /// <summary>What the last frame found for one renderer: its batch, reused while mesh and material look the same.</summary>
    sealed class RendererCache(SceneDrawer owner)
    {
        public readonly SceneDrawer Owner = owner;
        public BatchKey Key;
        public Batch? Batch;
    }

    void Collect(MeshRenderer mr)
    {
        var mesh = mr.Filter?.Mesh;
        if (mesh == null || mesh.TriangleCount == 0) return;
        var world = mr.Transform.LocalToWorld;
        var bounds = mesh.Bounds;
        var (center, radius) = Frustum.BoundingSphere(bounds.Center, bounds.Extents, world);
        if (!frustum.IntersectsSphere(center, radius)) { Culled++; return; }
        if (fogCull || mesh.LowDetail != null)
        {
            float distance = Vector3.Distance(center, passEye);
            // Wholly inside the fog it would be drawn in the fog's own colour; small things nearly so.
            if (fogCull && (distance - radius > fogGone || (radius < SmallScenery && distance - radius > fogSmallGone))) { FogCulled++; return; }
            if (mesh.LowDetail != null)
            {
                float viewFraction = orthographicPass ? radius / orthographicHalfHeight : radius * lodScale / MathF.Max(distance, 1e-3f);
                mesh = mesh.DetailFor(viewFraction);
                if (mesh.TriangleCount == 0) return;
            }
        }
        // Flat sides facing away (caps, box faces) would only be culled by the graphics card: leave them out here.
        if (mesh.FlatSideCount > 0)
        {
            mesh = orthographicPass ? mesh.SeenAlong(world, passForward) : mesh.SeenFrom(world, passEye);
            if (mesh.TriangleCount == 0) return;
        }
        var m = mr.Material ?? plain;
        var color = m.Color;
        var key = new BatchKey(mesh, m.EmissionColor, m.Unlit, color.a < 0.999f);
        Batch? batch;
        if (mr.DrawCache is RendererCache cache && cache.Owner == this && cache.Batch is { Pruned: false } cached && cache.Key == key) batch = cached;
        else
        {
            if (!batches.TryGetValue(key, out batch))
            {
                batch = new Batch(key);
                batches[key] = batch;
            }
            if (mr.DrawCache is not RendererCache mine || mine.Owner != this) mr.DrawCache = mine = new RendererCache(this);
            mine.Key = key;
            mine.Batch = batch;
        }
        if (batch.Pass != pass)
        {
            batch.Pass = pass;
            batch.Count = 0;
            batch.LastUsed = frames;
            (key.SeeThrough ? seeThrough : opaque).Add(batch);
        }
        world.M14 = color.r; world.M24 = color.g; world.M34 = color.b; world.M44 = color.a;
        batch.Add(GlMatrix.ToRaylib(world));
    }

    void DrawBatch(Batch batch)
    {
        gl.Material(LitShader.Rgb(batch.Key.Emission), batch.Key.Unlit);
        gl.Instanced(snapshots.Of(batch.Key.Mesh, frames), batch.Transforms, batch.Count);
    }

    /// <summary>Forgets batches no renderer used for a while (their mesh or material went away).</summary>
    void PruneBatches()
    {
        idleBatches.Clear();
        foreach (var kv in batches) if (frames - kv.Value.LastUsed > GpuMeshCache.IdleFrames) idleBatches.Add(kv.Key);
        for (int i = 0; i < idleBatches.Count; i++) { batches[idleBatches[i]].Pruned = true; batches.Remove(idleBatches[i]); }
        idleBatches.Clear();
        snapshots.Prune(frames, GpuMeshCache.IdleFrames);
    }

    /// <summary>A quad filling the camera's view just inside its far plane, coloured from top to bottom.</summary>
    void DrawBackdrop(Camera cam, Redline.Runtime.Color top, Redline.Runtime.Color bottom)
    {
        float d = cam.FarClipPlane * 0.995f;
        float halfH = cam.Orthographic ? cam.OrthographicSize : d * MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float halfW = halfH * cam.Aspect;
        // A little larger than the view so that rounding never leaves a seam at the edges.
        halfH *= 1.02f; halfW *= 1.02f;
        var t = cam.Transform;
        var c = t.Position + t.Forward * d;
        var r = t.Right * halfW; var u = t.Up * halfH;
        var ct = Painter.ToRaylib(top with { a = 1f });
        var cb = Painter.ToRaylib(bottom with { a = 1f });
        gl.Flush();
        gl.Cull(false);
        gl.Texture(DrawList.LibraryTexture);
        gl.Color(ct.R, ct.G, ct.B, 255); Vertex(c - r + u, 0, 0);
        gl.Color(cb.R, cb.G, cb.B, 255); Vertex(c - r - u, 0, 1);
        gl.Color(cb.R, cb.G, cb.B, 255); Vertex(c + r - u, 1, 1);
        gl.Color(ct.R, ct.G, ct.B, 255); Vertex(c + r + u, 1, 0);
        gl.Texture(0);
        gl.Flush();
        gl.Cull(true);
    }

    void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up, int stride)
    {
        var sizes = ps.Sizes;
        var colors = ps.Colors;
        int n = ps.ParticleCount;
        gl.Texture(softDot.Id);
        for (int i = 0; i < n; i += stride)
        {
            var c = Painter.ToRaylib(colors[i]);
            if (c.A == 0) continue;
            var p = ps.GetWorldPosition(i);
            float h = sizes[i] * 0.5f;
            var r = right * h; var u = up * h;
            gl.Color(c.R, c.G, c.B, c.A);
            Vertex(p - r + u, 0f, 0f);
            Vertex(p - r - u, 0f, 1f);
            Vertex(p + r - u, 1f, 1f);
            Vertex(p + r + u, 1f, 0f);
        }
        gl.Texture(0);
    }

    void Vertex(Vector3 p, float u, float v)
    {
        gl.Uv(u, v);
        gl.Vertex3(p);
    }

    /// <summary>A strip through the points, turned toward the eye, its width and colour running from start to end.</summary>
    void DrawLine(LineRenderer lr, Vector3 eye)
    {
        var pts = lr.Positions;
        var toWorld = lr.UseWorldSpace ? Matrix4x4.Identity : lr.Transform.LocalToWorld;
        int segments = lr.Loop ? pts.Length : pts.Length - 1;
        gl.Texture(0);
        for (int s = 0; s < segments; s++)
        {
            var a = Vector3.Transform(pts[s], toWorld);
            var b = Vector3.Transform(pts[(s + 1) % pts.Length], toWorld);
            float ta = s / (float)segments, tb = (s + 1) / (float)segments;
            var side = Vector3.Cross(b - a, eye - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            float wa = Mathf.LerpUnclamped(lr.StartWidth, lr.EndWidth, ta) * 0.5f, wb = Mathf.LerpUnclamped(lr.StartWidth, lr.EndWidth, tb) * 0.5f;
            var ca = Painter.ToRaylib(Redline.Runtime.Color.LerpUnclamped(lr.StartColor, lr.EndColor, ta));
            var cb = Painter.ToRaylib(Redline.Runtime.Color.LerpUnclamped(lr.StartColor, lr.EndColor, tb));
            gl.Color(ca.R, ca.G, ca.B, ca.A); Vertex(a + side * wa, 0, 0);
            gl.Color(ca.R, ca.G, ca.B, ca.A); Vertex(a - side * wa, 0, 1);
            gl.Color(cb.R, cb.G, cb.B, cb.A); Vertex(b - side * wb, 1, 1);
            gl.Color(cb.R, cb.G, cb.B, cb.A); Vertex(b + side * wb, 1, 0);
        }
    }

    /// <summary>A floating label: laid out once per change, drawn facing the camera (or in its object's plane).</summary>
    void DrawLabel(TextMesh tm, Camera cam, Matrix4x4 worldToPixels, Painter painter)
    {
        var pos = tm.Transform.Position;
        if (Vector3.Dot(pos - cam.Transform.Position, cam.Transform.Forward) <= cam.NearClipPlane) return;
        if (!labelLayouts.TryGetValue(tm, out var cached)) { cached = new LabelLayout(); labelLayouts[tm] = cached; }
        float size = tm.LineHeight / fonts!.LineHeight;
        if (cached.Version != tm.Version)
        {
            cached.Parser.Parse(tm.Text, cached.Runs);
            int column = tm.Alignment switch { TextAlignment.Left => 0, TextAlignment.Right => 2, _ => 1 };
            cached.Layout.Build(cached.Runs, size, new UIRect(0, 0, 0, 0), tm.Anchor, false, 1f, false, size, fonts, column);
            cached.Version = tm.Version;
        }
        Vector3 right, up;
        if (tm.FaceCamera) { right = cam.Transform.Right; up = cam.Transform.Up; }
        else { right = tm.Transform.Right; up = tm.Transform.Up; }
        var scale = tm.Transform.LossyScale;
        right *= scale.X; up *= scale.Y;
        painter.Transform = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, 0, 0, 0, 0, pos.X, pos.Y, pos.Z, 1) * worldToPixels;
        UiDrawer.DrawGlyphs(cached.Layout, cached.Runs, tm.Color, painter, fonts);
    }

    void PruneLabels()
    {
        if (++frames % 600 != 0) return;
        PruneBatches();
        staleLabels.Clear();
        foreach (var key in labelLayouts.Keys) if (key.Destroyed) staleLabels.Add(key);
        for (int i = 0; i < staleLabels.Count; i++) labelLayouts.Remove(staleLabels[i]);
        staleLabels.Clear();
    }

    /// <summary>Plays a written frame to the library with this drawer's shader, material and uploaded meshes; window thread only.</summary>
    public void Play(DrawList list)
    {
        meshes.NextFrame();
        DrawListPlayer.Play(list, shader, material, meshes, flat);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        meshes.Dispose();
        Raylib.UnloadTexture(softDot);
        // The material goes back with the default shader; ours is released on its own.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
        shader.Dispose();
        flat.Dispose();
    }
}

/// <summary>The graphics calls the drawing library does not offer: clearing depth alone, and reading back a few pixels.</summary>
static unsafe class GlNative
{
    const uint DepthBufferBit = 0x00000100, Rgba = 0x1908, UnsignedByte = 0x1401;
    static readonly delegate* unmanaged<uint, void> glClear = (delegate* unmanaged<uint, void>)Resolve("glClear");
    static readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> glReadPixels =
        (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Resolve("glReadPixels");

    static nint Resolve(string function)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var fn))
                return fn;
        return 0;
    }

    public static void ClearDepth() { if (glClear != null) glClear(DepthBufferBit); }

    /// <summary>Reads RGBA pixels of the framebuffer (origin bottom-left) into <paramref name="into"/>; false when the call is missing.</summary>
    public static bool ReadPixels(int x, int y, int width, int height, Span<uint> into)
    {
        if (glReadPixels == null || into.Length < width * height) return false;
        fixed (uint* p = into) glReadPixels(x, y, width, height, Rgba, UnsignedByte, p);
        return true;
    }
}
