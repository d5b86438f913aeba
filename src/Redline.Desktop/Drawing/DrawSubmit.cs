using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Redline.Desktop;

/// <summary>
/// The drawing code's one way to the graphics library: every call is written into <see cref="List"/>, which the
/// window plays to the library afterwards (<see cref="DrawListPlayer"/>). Nothing here touches the library, so a
/// frame can be written while the previous one is still being drawn.
/// </summary>
public sealed class DrawSubmit
{
    Vector2 uv;
    Vector3 normal;
    uint rgba = 0xffffffff;

    public DrawSubmit(DrawList? list = null) { List = list ?? new DrawList { Recording = true }; }

    /// <summary>The frame being written.</summary>
    public DrawList List { get; set; }

    /// <summary>What the immediate quads given now belong to.</summary>
    public DrawKind Kind { get; set; } = DrawKind.Ui;

    public void Clear(RColor c) => List.Clear(Pack(c.R, c.G, c.B, c.A));

    public void ClearDepth() => List.ClearDepth();

    public void Viewport(int x, int y, int w, int h) => List.Viewport(x, y, w, h);

    /// <summary>Loads a projection given in the library's layout.</summary>
    public void Projection(Matrix4x4 m) => List.Projection(m);

    public void ModelView(Matrix4x4 m) => List.ModelView(m);

    public void DepthTest(bool on) => List.DepthTest(on);

    public void DepthMask(bool on) => List.DepthMask(on);

    public void Cull(bool on) => List.Cull(on);

    public void CullFace(int face) => List.CullFace(face);

    public void Blend(bool on) => List.Blend(on);

    /// <summary>Sends the pending immediate quads.</summary>
    public void Flush() => List.Flush();

    public void Texture(uint id) => List.Texture(id);

    public void Color(byte r, byte g, byte b, byte a) => rgba = Pack(r, g, b, a);

    public void Uv(float u, float v) => uv = new Vector2(u, v);

    /// <summary>The normal of the flat vertices given from now on: zero for shapes, a glyph's rim for text (see <see cref="FlatShader"/>).</summary>
    public void Normal(Vector3 n) => normal = n;

    public void Vertex2(float x, float y) => List.Vertex3(new Vector3(x, y, float.NaN), uv, rgba, normal, Kind);

    /// <summary>The colour of glyph rims from here on.</summary>
    public void RimColor(Vector3 rgb) => List.RimColor(rgb);

    public void Vertex3(Vector3 p) => List.Vertex3(p, uv, rgba, DrawKind.Scene);

    /// <summary>The scene-wide shader values of one camera's pass.</summary>
    public void Scene(Vector3 lightDir, Vector3 lightRgb, Vector3 sky, Vector3 ground, Vector3 eye, bool fog, Vector3 fogRgb, float fogStart, float fogEnd)
    {
        Span<float> v =
        [
            lightDir.X, lightDir.Y, lightDir.Z, lightRgb.X, lightRgb.Y, lightRgb.Z, sky.X, sky.Y, sky.Z,
            ground.X, ground.Y, ground.Z, eye.X, eye.Y, eye.Z, fog ? 1f : 0f, fogRgb.X, fogRgb.Y, fogRgb.Z, fogStart, fogEnd,
        ];
        List.Scene(v);
    }

    /// <summary>Plays recorded scene values back into <paramref name="shader"/>.</summary>
    public static void ApplyScene(LitShader shader, ReadOnlySpan<float> v)
    {
        if (v.Length < 21) return;
        shader.SetScene(new(v[0], v[1], v[2]), new(v[3], v[4], v[5]), new(v[6], v[7], v[8]), new(v[9], v[10], v[11]),
            new(v[12], v[13], v[14]), v[15] > 0.5f, new(v[16], v[17], v[18]), v[19], v[20]);
    }

    public void Material(Vector3 emission, bool unlit) => List.Material(emission, unlit);

    /// <summary>One instanced draw of <paramref name="mesh"/> at each transform (library layout).</summary>
    public void Instanced(Redline.Runtime.Mesh mesh, Matrix4x4[] transforms, int count) =>
        List.Instanced(mesh, mesh.TriangleCount, mesh.VertexCount, transforms.AsSpan(0, count));

    public static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | g << 8 | b << 16 | a << 24);
}
