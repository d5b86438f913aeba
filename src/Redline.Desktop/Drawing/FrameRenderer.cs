using System.Numerics;
using Raylib_cs;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// Writes one frame of the game into a draw list for its letterboxed view: the sky, the 3-D scene through the
/// active cameras, world-space panels and labels, then the screen canvases on top; the list is then played to
/// the graphics library. Writing reads the scene graph and touches no library state, so it may run on the game's
/// thread while the previous frame is being played; playing is for the window's thread. It decides nothing
/// about the game.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    readonly Game game;
    readonly FontSet? fonts;
    readonly DrawSubmit gl = new();
    readonly Painter painter;
    readonly UiDrawer ui;
    readonly SceneDrawer scene;
    bool disposed;

    public FrameRenderer(Game game, GameLog log) : this(game, log, FontSet.Load(FontSet.DefaultPath, log)) { }

    /// <summary>With the font loaded already (it is baked while the window opens); the renderer owns it from here.</summary>
    public FrameRenderer(Game game, GameLog log, FontSet? fonts)
    {
        this.game = game;
        this.fonts = fonts;
        painter = new Painter(gl);
        if (fonts != null) painter.UseSolidTexel(fonts.TextureId, fonts.WhiteUv);
        ui = new UiDrawer(fonts);
        scene = new SceneDrawer(log, fonts, gl);
    }

    public FontSet? Fonts => fonts;

    /// <summary>Renderers skipped since the start: outside the view, and lost in the fog.</summary>
    public long CulledOutside => scene.Culled;
    public long CulledInFog => scene.FogCulled;

    /// <summary>Plays a written frame to the library; call between BeginDrawing and EndDrawing, on the window's thread.</summary>
    public void Play(DrawList list) => scene.Play(list);

    /// <summary>
    /// Writes the frame as the game stands into <paramref name="into"/> (emptied first) for a framebuffer of
    /// <paramref name="framebuffer"/> pixels. Any thread, as long as the game is not running meanwhile.
    /// </summary>
    public void Record(Letterbox view, (int Width, int Height) framebuffer, DrawList into)
    {
        into.Reset();
        into.Recording = true;
        gl.List = into;
        gl.Clear(Raylib_cs.Color.Black);
        BeginView(view, framebuffer.Height);
        painter.ClipSize = new Vector2(view.Width, view.Height);
        if (!HasCamera()) DrawSky(view);
        else scene.Draw(game, view, painter, ui);
        painter.Begin();
        painter.Unblended = true;
        ui.DrawScreenCanvases(game, painter, view.Width, view.Height);
        painter.End();
        EndView(framebuffer);
        // A full-window advert card hides the race behind it: that is not played.
        if (fonts != null) into.FindCover(view.Width, view.Height, fonts.TextureId, fonts.WhiteUv);
        else into.FindCover(view.Width, view.Height, DrawList.LibraryTexture, Vector2.Zero);
    }

    /// <summary>A frame with nothing in it: the floor that frame figures are compared with.</summary>
    public static void DrawEmpty() => Raylib.ClearBackground(Raylib_cs.Color.Black);

    bool HasCamera()
    {
        var cams = game.Render.Cameras;
        for (int i = 0; i < cams.Count; i++) if (cams[i].IsActiveAndEnabled) return true;
        return false;
    }

    void DrawSky(Letterbox view)
    {
        var r = game.Render;
        FillOpaque(gl, view, Painter.ToRaylib(r.SkyTopColor with { a = 1f }), Painter.ToRaylib(r.SkyBottomColor with { a = 1f }));
    }

    /// <summary>Covers the view with a vertical gradient, without blending (nothing beneath shows through).</summary>
    internal static void FillOpaque(DrawSubmit gl, Letterbox view, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        gl.Flush();
        gl.Blend(false);
        gl.Texture(DrawList.LibraryTexture);
        gl.Uv(0f, 0f);
        gl.Color(top.R, top.G, top.B, top.A); gl.Vertex2(0, 0);
        gl.Color(bottom.R, bottom.G, bottom.B, bottom.A); gl.Vertex2(0, view.Height);
        gl.Color(bottom.R, bottom.G, bottom.B, bottom.A); gl.Vertex2(view.Width, view.Height);
        gl.Color(top.R, top.G, top.B, top.A); gl.Vertex2(view.Width, 0);
        gl.Flush();
        gl.Blend(true);
    }

    /// <summary>Points drawing at the view: its viewport and a pixel projection (origin top-left, y down).</summary>
    void BeginView(Letterbox view, int framebufferHeight)
    {
        gl.Flush();
        gl.Viewport(view.X, framebufferHeight - view.Y - view.Height, view.Width, view.Height);
        gl.Projection(GlMatrix.ToRaylib(GlMatrix.PixelOrtho(view.Width, view.Height)));
        gl.ModelView(Matrix4x4.Identity);
        gl.Cull(false);
        gl.DepthTest(false);
    }

    void EndView((int Width, int Height) framebuffer)
    {
        gl.Flush();
        var (w, h) = framebuffer;
        gl.Viewport(0, 0, w, h);
        gl.Projection(GlMatrix.ToRaylib(GlMatrix.PixelOrtho(w, h)));
        gl.ModelView(Matrix4x4.Identity);
        gl.Cull(true);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        scene.Dispose();
        fonts?.Dispose();
    }
}

/// <summary>Matrix helpers between the runtime's convention (row vectors, p × M) and the drawing library's.</summary>
public static class GlMatrix
{
    /// <summary>The drawing library stores matrices for column vectors: the transpose of ours.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>Pixels (origin top-left, y down) to clip space.</summary>
    public static Matrix4x4 PixelOrtho(float width, float height) => new(
        2f / width, 0, 0, 0,
        0, -2f / height, 0, 0,
        0, 0, -1f, 0,
        -1f, 1f, 0, 1f);

    /// <summary>Clip space to view pixels (origin top-left, y down), keeping w for the perspective divide.</summary>
    public static Matrix4x4 ClipToPixels(float width, float height) => new(
        width * 0.5f, 0, 0, 0,
        0, -height * 0.5f, 0, 0,
        0, 0, 1f, 0,
        width * 0.5f, height * 0.5f, 0, 1f);
}
