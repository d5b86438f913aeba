using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Redline.Desktop;

/// <summary>
/// The drawing code's one way into the graphics library: each call goes straight through and, when a
/// <see cref="List"/> is set, is also counted (and recorded while it records) for <c>--bench</c>.
/// </summary>
public sealed unsafe class DrawSubmit
{
    Vector2 uv;
    uint rgba = 0xffffffff;

    /// <summary>Where this frame's calls are counted; null draws without counting.</summary>
    public DrawList? List { get; set; }

    /// <summary>What the immediate quads given now belong to.</summary>
    public DrawKind Kind { get; set; } = DrawKind.Ui;

    public void Clear(RColor c)
    {
        Raylib.ClearBackground(c);
        List?.Clear(Pack(c.R, c.G, c.B, c.A));
    }

    public void ClearDepth()
    {
        GlNative.ClearDepth();
        List?.ClearDepth();
    }

    public void Viewport(int x, int y, int w, int h)
    {
        Rlgl.Viewport(x, y, w, h);
        List?.Viewport(x, y, w, h);
    }

    /// <summary>Loads a projection given in the library's layout.</summary>
    public void Projection(Matrix4x4 m)
    {
        Rlgl.SetMatrixProjection(m);
        List?.Projection(m);
    }

    public void ModelView(Matrix4x4 m)
    {
        Rlgl.SetMatrixModelView(m);
        List?.ModelView(m);
    }

    public void DepthTest(bool on)
    {
        if (on) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        List?.DepthTest(on);
    }

    public void DepthMask(bool on)
    {
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        List?.DepthMask(on);
    }

    public void Cull(bool on)
    {
        if (on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        List?.Cull(on);
    }

    public void CullFace(int face)
    {
        Rlgl.SetCullFace(face);
        List?.CullFace(face);
    }

    public void Blend(bool on)
    {
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        List?.Blend(on);
    }

    /// <summary>Sends the pending immediate quads.</summary>
    public void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        List?.Flush();
    }

    public void Texture(uint id)
    {
        Rlgl.SetTexture(id);
        List?.Texture(id);
    }

    // Immediate mode: begin and end go through untouched; each vertex is counted with the current uv and colour.
    public static void Begin(int triangleCorners) { Rlgl.CheckRenderBatchLimit(triangleCorners); Rlgl.Begin((int)DrawMode.Quads); }

    public static void End() => Rlgl.End();

    public void Color(byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        rgba = Pack(r, g, b, a);
    }

    public void Uv(float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        uv = new Vector2(u, v);
    }

    public void Vertex2(float x, float y)
    {
        Rlgl.Vertex2f(x, y);
        List?.Vertex3(new Vector3(x, y, float.NaN), uv, rgba, Kind);
    }

    public void Vertex3(Vector3 p)
    {
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        List?.Vertex3(p, uv, rgba, DrawKind.Scene);
    }

    /// <summary>The scene-wide shader values of one camera's pass.</summary>
    public void Scene(LitShader shader, Vector3 lightDir, Vector3 lightRgb, Vector3 sky, Vector3 ground, Vector3 eye, bool fog, Vector3 fogRgb, float fogStart, float fogEnd)
    {
        shader.SetScene(lightDir, lightRgb, sky, ground, eye, fog, fogRgb, fogStart, fogEnd);
        if (List is not { Recording: true } list) return;
        Span<float> v =
        [
            lightDir.X, lightDir.Y, lightDir.Z, lightRgb.X, lightRgb.Y, lightRgb.Z, sky.X, sky.Y, sky.Z,
            ground.X, ground.Y, ground.Z, eye.X, eye.Y, eye.Z, fog ? 1f : 0f, fogRgb.X, fogRgb.Y, fogRgb.Z, fogStart, fogEnd,
        ];
        list.Scene(v);
    }

    /// <summary>Plays recorded scene values back into <paramref name="shader"/>.</summary>
    public static void ApplyScene(LitShader shader, ReadOnlySpan<float> v)
    {
        if (v.Length < 21) return;
        shader.SetScene(new(v[0], v[1], v[2]), new(v[3], v[4], v[5]), new(v[6], v[7], v[8]), new(v[9], v[10], v[11]),
            new(v[12], v[13], v[14]), v[15] > 0.5f, new(v[16], v[17], v[18]), v[19], v[20]);
    }

    public void Material(LitShader shader, Vector3 emission, bool unlit)
    {
        shader.SetMaterial(emission, unlit);
        List?.Material(emission, unlit);
    }

    /// <summary>One instanced draw of <paramref name="source"/>'s uploaded copy at each transform (library layout).</summary>
    public void Instanced(Redline.Runtime.Mesh source, RMesh gpu, Raylib_cs.Material material, Matrix4x4[] transforms, int count)
    {
        fixed (Matrix4x4* t = transforms) Raylib.DrawMeshInstanced(gpu, material, t, count);
        List?.Instanced(source, gpu.TriangleCount, gpu.VertexCount, transforms.AsSpan(0, count));
    }

    public static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | g << 8 | b << 16 | a << 24);
}
