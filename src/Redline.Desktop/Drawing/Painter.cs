using System.Numerics;
using Raylib_cs;
using Redline.Runtime;
using RColor = Raylib_cs.Color;

namespace Redline.Desktop;

/// <summary>
/// Flat 2-D shapes in a local space (y up) mapped to view pixels (y down) by a homogeneous transform, so
/// the same shapes serve screen canvases, rotated elements and world-space panels seen in perspective.
/// Everything goes into the batch as triangles; nothing is allocated per call.
/// </summary>
public sealed class Painter
{
    Matrix4x4 transform = Matrix4x4.Identity;
    bool projective;
    readonly Vector2[] ring = new Vector2[1024];
    Vector2[] mapped = new Vector2[1025];
    Vector2 clip;
    uint texture, solidTexture;
    Vector2 solidUv;
    readonly DrawSubmit gl;

    public Painter(DrawSubmit submit) { gl = submit; }

    /// <summary>What the shapes given now count as (UI shapes or glyphs).</summary>
    public DrawKind Kind { get => gl.Kind; set => gl.Kind = value; }

    /// <summary>
    /// Draws flat shapes from a white texel of <paramref name="textureId"/> (the font atlas), so that shapes
    /// and glyphs share one texture and the batch needs no texture switches between them.
    /// </summary>
    public void UseSolidTexel(uint textureId, Vector2 uv) { solidTexture = textureId; solidUv = uv; }

    /// <summary>
    /// Opaque flat shapes of at least this many view pixels are drawn without blending (where <see cref="Unblended"/>
    /// allows it): the same pixels, without reading what lies under them. The switch sends the batch, which costs about
    /// what blending a tenth of the view does on a software renderer, so smaller shapes keep blending.
    /// </summary>
    public const float UnblendedArea = 256f * 256f;

    /// <summary>Whether large opaque shapes may be drawn without blending (screen canvases: nothing is drawn into a depth buffer).</summary>
    public bool Unblended { get; set; }

    // Blending is off for what is being sent now (only ever while Unblended).
    bool blendOff;

    /// <summary>
    /// The view's size in pixels: flat shapes and quads wholly outside it are not sent. Zero (the start)
    /// sends everything. Shapes seen in perspective are always sent.
    /// </summary>
    public Vector2 ClipSize { get => clip; set => clip = value; }

    bool OffView(ReadOnlySpan<Vector2> pixels) => !projective && OutsideView(pixels, clip);

    /// <summary>Whether points in view pixels lie wholly to one side of a view of this size (never for a size of zero).</summary>
    internal static bool OutsideView(ReadOnlySpan<Vector2> pixels, Vector2 size)
    {
        if (!(size.X > 0f) || !(size.Y > 0f) || pixels.Length == 0) return false;
        var min = pixels[0]; var max = pixels[0];
        for (int i = 1; i < pixels.Length; i++) { min = Vector2.Min(min, pixels[i]); max = Vector2.Max(max, pixels[i]); }
        return max.X < 0f || max.Y < 0f || min.X > size.X || min.Y > size.Y;
    }

    /// <summary>Maps local (x, y, 0, 1) in row-vector convention to view pixels (x right, y down) times w.</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set { transform = value; projective = value.M14 != 0f || value.M24 != 0f || value.M44 != 1f; }
    }

    /// <summary>Pixels per local unit along x, for choosing font bakes and curve detail.</summary>
    public float PixelScale
    {
        get
        {
            var a = Map(Vector2.Zero);
            var b = Map(Vector2.UnitX);
            var c = Map(Vector2.UnitY);
            return MathF.Max(1e-4f, MathF.Sqrt(MathF.Max(Vector2.DistanceSquared(a, b), Vector2.DistanceSquared(a, c))));
        }
    }

    /// <summary>An affine transform: local canvas units (y up) to view pixels (y down).</summary>
    public static Matrix4x4 FromCanvas(Matrix3x2 localToCanvas, float canvasToPixelX, float canvasToPixelY, float viewHeight)
    {
        var m = localToCanvas * Matrix3x2.CreateScale(canvasToPixelX, -canvasToPixelY) * Matrix3x2.CreateTranslation(0f, viewHeight);
        return new Matrix4x4(m.M11, m.M12, 0, 0, m.M21, m.M22, 0, 0, 0, 0, 1, 0, m.M31, m.M32, 0, 1);
    }

    public Vector2 Map(Vector2 p)
    {
        if (!projective) return new Vector2(p.X * transform.M11 + p.Y * transform.M21 + transform.M41, p.X * transform.M12 + p.Y * transform.M22 + transform.M42);
        var v = Vector4.Transform(new Vector4(p.X, p.Y, 0f, 1f), transform);
        float w = MathF.Abs(v.W) < 1e-6f ? 1e-6f : v.W;
        return new Vector2(v.X / w, v.Y / w);
    }

    void UseTexture(uint id)
    {
        if (id == 0) id = solidTexture != 0 ? solidTexture : DrawList.LibraryTexture;
        if (texture == id) return;
        texture = id;
        gl.Texture(id);
    }

    /// <summary>Call before a run of painting (the batch's texture may have changed behind our back).</summary>
    public void Begin() { texture = uint.MaxValue; blendOff = false; UseTexture(0); }

    /// <summary>Call after a run of painting.</summary>
    public void End()
    {
        Blending(true);
        Unblended = false;
        UseTexture(0);
    }

    /// <summary>Turns blending on or off for what follows; the switch sends the batch, which leaves the library's texture bound.</summary>
    void Blending(bool on)
    {
        if (blendOff != on) return;
        gl.Flush();
        gl.Blend(on);
        blendOff = !on;
        texture = uint.MaxValue;
    }

    /// <summary>Whether a shape of this colour covering these view pixels is opaque and large enough to draw without blending.</summary>
    bool DrawsUnblended(RColor color, ReadOnlySpan<Vector2> pixels)
    {
        if (!Unblended || projective || color.A != 255 || pixels.Length < 3) return false;
        // The shape's area (shoelace), outline points in order.
        float twice = 0f;
        for (int i = 0, j = pixels.Length - 1; i < pixels.Length; j = i++) twice += (pixels[j].X + pixels[i].X) * (pixels[j].Y - pixels[i].Y);
        return MathF.Abs(twice) * 0.5f >= UnblendedArea;
    }

    // ---- primitives ----

    // Every shape is emitted as quads so that the batch never changes drawing mode: texture switches between
    // shapes and glyphs then stay within one mode. A quad (a, b, c, d) is drawn as (a, b, c) and (a, c, d), so two
    // neighbouring fan or strip triangles make one quad; a lone triangle repeats its last corner.
    void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        gl.Vertex2(a.X, a.Y);
        gl.Vertex2(b.X, b.Y);
        gl.Vertex2(c.X, c.Y);
        gl.Vertex2(c.X, c.Y);
    }

    void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        gl.Vertex2(a.X, a.Y);
        gl.Vertex2(b.X, b.Y);
        gl.Vertex2(c.X, c.Y);
        gl.Vertex2(d.X, d.Y);
    }

    void BeginShape(RColor color, bool unblended = false)
    {
        Blending(!unblended);
        UseTexture(0);
        gl.Color(color.R, color.G, color.B, color.A);
        if (solidTexture != 0) gl.Uv(solidUv.X, solidUv.Y); else gl.Uv(0f, 0f);
    }

    /// <summary>A polygon that every point sees from <paramref name="center"/> (convex shapes, stars, gears), filled as a fan.</summary>
    public void FillFan(Vector2 center, ReadOnlySpan<Vector2> outline, RColor color, bool closed = true)
    {
        if (outline.Length < 2 || color.A == 0) return;
        int n = outline.Length;
        if (mapped.Length < n + 1) mapped = new Vector2[n + 1];
        for (int i = 0; i < n; i++) mapped[i] = Map(outline[i]);
        var c = Map(center);
        mapped[n] = c;
        if (OffView(mapped.AsSpan(0, n + 1))) return;
        int triangles = closed ? n : n - 1;
        // The fan's outline (its centre left out when the fan is closed) is the shape.
        BeginShape(color, DrawsUnblended(color, closed ? mapped.AsSpan(0, n) : mapped.AsSpan(0, n + 1)));
        var first = mapped[0];
        var prev = first;
        // Triangle i joins outline points i and i + 1 (the last one back to the first when closed).
        for (int i = 1; i <= triangles; i += 2)
        {
            var p = i < n ? mapped[i] : first;
            if (i + 1 <= triangles)
            {
                var q = i + 1 < n ? mapped[i + 1] : first;
                Quad(c, prev, p, q);
                prev = q;
            }
            else
            {
                Triangle(c, prev, p);
                prev = p;
            }
        }
    }

    /// <summary>A convex polygon, filled as a fan from its first point.</summary>
    public void FillConvex(ReadOnlySpan<Vector2> outline, RColor color)
    {
        if (outline.Length < 3) return;
        FillFan(outline[0], outline[1..], color, closed: false);
    }

    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color)
    {
        Span<Vector2> q = [a, b, c, d];
        FillConvex(q, color);
    }

    public void FillRect(UIRect r, RColor color) =>
        FillQuad(new(r.X, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.Y), color);

    /// <summary>Segments an arc of this radius (local units) needs so that no chord strays more than a third of a pixel.</summary>
    int Segments(float radius, float degrees)
    {
        float px = MathF.Max(radius * PixelScale, 0.5f);
        float step = px <= 0.34f ? MathF.PI : MathF.Acos(1f - 0.34f / px);
        int full = (int)MathF.Ceiling(MathF.PI / step);
        int n = (int)MathF.Ceiling(full * degrees / 360f);
        return Math.Clamp(n, 2, 96);
    }

    public void FillRoundedRect(UIRect r, float radius, RColor color)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius <= 0.01f) { FillRect(r, color); return; }
        int n = Segments(radius, 90f);
        int k = 0;
        AddCorner(ref k, new Vector2(r.XMax - radius, r.YMax - radius), radius, 0f, n);
        AddCorner(ref k, new Vector2(r.X + radius, r.YMax - radius), radius, 90f, n);
        AddCorner(ref k, new Vector2(r.X + radius, r.Y + radius), radius, 180f, n);
        AddCorner(ref k, new Vector2(r.XMax - radius, r.Y + radius), radius, 270f, n);
        if (k != 4 * (n + 1)) { FillFan(r.Center, ring.AsSpan(0, k), color); return; }
        // The same outline in few large pieces: the octagon of the arcs' ends as three quads (the middle band and
        // the two sides), then each corner's cap as a small fan from the arc's first point. A fan from the centre
        // would cut the whole shape into long slivers, each touching every tile of the rectangle it crosses.
        int m = n + 1;
        Span<Vector2> corners = stackalloc Vector2[8];
        for (int c = 0; c < 4; c++) { corners[2 * c] = ring[c * m]; corners[2 * c + 1] = ring[c * m + n]; }
        if (color.A == 0) return;
        Span<Vector2> px = stackalloc Vector2[8];
        for (int i = 0; i < 8; i++) px[i] = Map(corners[i]);
        if (OffView(px)) return;
        BeginShape(color, DrawsUnblended(color, px));
        // Corner order: 0 right-top arc (first: right edge, last: top edge), 1 left-top, 2 left-bottom, 3 right-bottom.
        Quad(px[1], px[2], px[5], px[6]);
        Quad(px[2], px[3], px[4], px[5]);
        Quad(px[6], px[7], px[0], px[1]);
        for (int c = 0; c < 4; c++)
        {
            var capStart = px[2 * c];
            var prev = Map(ring[c * m + 1]);
            for (int i = 2; i <= n; i += 2)
            {
                var p1 = Map(ring[c * m + i]);
                if (i + 1 <= n) { var p2 = Map(ring[c * m + i + 1]); Quad(capStart, prev, p1, p2); prev = p2; }
                else { Triangle(capStart, prev, p1); prev = p1; }
            }
        }
    }

    void AddCorner(ref int k, Vector2 c, float radius, float startDeg, int n)
    {
        for (int i = 0; i <= n && k < ring.Length; i++)
        {
            float a = (startDeg + 90f * i / n) * Mathf.Deg2Rad;
            ring[k++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    public void FillEllipse(Vector2 center, Vector2 radii, RColor color) => FillSector(center, radii, 0f, 360f, color);

    public void FillCircle(Vector2 center, float radius, RColor color) => FillSector(center, new Vector2(radius), 0f, 360f, color);

    /// <summary>A pie slice from <paramref name="startDeg"/> sweeping <paramref name="sweepDeg"/> (counter-clockwise positive).</summary>
    public void FillSector(Vector2 center, Vector2 radii, float startDeg, float sweepDeg, RColor color)
    {
        if (MathF.Abs(sweepDeg) < 0.01f) return;
        bool full = MathF.Abs(sweepDeg) >= 359.99f;
        int n = Math.Min(Segments(MathF.Max(radii.X, radii.Y), MathF.Abs(sweepDeg)), ring.Length - 1);
        int k = 0;
        int count = full ? n : n + 1;
        for (int i = 0; i < count; i++)
        {
            float a = (startDeg + sweepDeg * i / n) * Mathf.Deg2Rad;
            ring[k++] = center + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        FillFan(center, ring.AsSpan(0, k), color, closed: full);
    }

    /// <summary>A band between two radii, from <paramref name="startDeg"/> sweeping <paramref name="sweepDeg"/>.</summary>
    public void FillArc(Vector2 center, float inner, float outer, float startDeg, float sweepDeg, RColor color)
    {
        if (color.A == 0 || outer <= inner || MathF.Abs(sweepDeg) < 0.01f) return;
        int n = Segments(outer, MathF.Abs(sweepDeg));
        BeginShape(color);
        Vector2 pi = default, po = default;
        for (int i = 0; i <= n; i++)
        {
            float a = (startDeg + sweepDeg * i / n) * Mathf.Deg2Rad;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var qi = Map(center + d * inner);
            var qo = Map(center + d * outer);
            if (i > 0) Quad(pi, po, qo, qi);
            pi = qi; po = qo;
        }
    }

    public void FillRing(Vector2 center, float inner, float outer, RColor color) => FillArc(center, inner, outer, 0f, 360f, color);

    /// <summary>A straight stroke of the given width with square ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, RColor color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return;
        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        FillQuad(a + n, b + n, b - n, a - n, color);
    }

    /// <summary>A stroke with round ends (a capsule).</summary>
    public void RoundLine(Vector2 a, Vector2 b, float width, RColor color)
    {
        Line(a, b, width, color);
        FillCircle(a, width * 0.5f, color);
        FillCircle(b, width * 0.5f, color);
    }

    /// <summary>
    /// The part of <paramref name="r"/> swept by a ray from its centre turning from <paramref name="startDeg"/> by
    /// <paramref name="sweepDeg"/>: a radial fill.
    /// </summary>
    public void FillRadial(UIRect r, float startDeg, float sweepDeg, RColor color)
    {
        if (MathF.Abs(sweepDeg) >= 359.99f) { FillRect(r, color); return; }
        if (MathF.Abs(sweepDeg) < 0.01f) return;
        var c = r.Center;
        var half = r.Size * 0.5f;
        int steps = Math.Clamp((int)(MathF.Abs(sweepDeg) / 4f) + 1, 2, ring.Length - 8);
        int k = 0;
        ring[k++] = c;
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDeg + sweepDeg * i / steps) * Mathf.Deg2Rad;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
            float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
            ring[k++] = c + d * MathF.Min(tx, ty);
        }
        // Fans from the centre: the outline is seen whole from there even though it follows the rectangle.
        FillFan(c, ring.AsSpan(1, k - 1), color, closed: false);
    }

    /// <summary>A textured quad: local corners lower-left, upper-left, upper-right, lower-right and the texture coordinates of the top-left and bottom-right.</summary>
    public void TexturedQuad(uint textureId, Vector2 ll, Vector2 ul, Vector2 ur, Vector2 lr, Vector2 uvTopLeft, Vector2 uvBottomRight, RColor color) =>
        TexturedQuad(textureId, ll, ul, ur, lr, uvTopLeft, uvBottomRight, color, Vector3.Zero);

    /// <summary>As above, with the normal the flat shader reads (a glyph and its rim: see <see cref="FlatShader"/>).</summary>
    public void TexturedQuad(uint textureId, Vector2 ll, Vector2 ul, Vector2 ur, Vector2 lr, Vector2 uvTopLeft, Vector2 uvBottomRight, RColor color, Vector3 normal)
    {
        if (color.A == 0 && normal.Y == 0f) return;
        var a = Map(ul); var b = Map(ll); var c = Map(lr); var d = Map(ur);
        if (OffView([a, b, c, d])) return;
        Blending(true);
        UseTexture(textureId);
        gl.Color(color.R, color.G, color.B, color.A);
        gl.Normal(normal);
        gl.Uv(uvTopLeft.X, uvTopLeft.Y); gl.Vertex2(a.X, a.Y);
        gl.Uv(uvTopLeft.X, uvBottomRight.Y); gl.Vertex2(b.X, b.Y);
        gl.Uv(uvBottomRight.X, uvBottomRight.Y); gl.Vertex2(c.X, c.Y);
        gl.Uv(uvBottomRight.X, uvTopLeft.Y); gl.Vertex2(d.X, d.Y);
        gl.Normal(Vector3.Zero);
    }

    /// <summary>The colour of glyph rims from here on.</summary>
    public void RimColor(Vector3 rgb)
    {
        int before = gl.List.Commands.Length;
        gl.RimColor(rgb);
        // A new rim colour sends the batch, which leaves the library's own texture bound: bind ours again before drawing.
        if (gl.List.Commands.Length != before || !gl.List.Recording) texture = uint.MaxValue;
    }

    /// <summary>The runtime's colour (0..1 floats) as a byte colour.</summary>
    public static RColor ToRaylib(Redline.Runtime.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));
}
