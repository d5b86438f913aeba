using System.Numerics;
using Raylib_cs;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// Draws one frame of the game into its letterboxed view: the sky, the 3-D scene through the active
/// camera, world-space panels and labels, then the screen canvases on top. It reads the scene graph and
/// decides nothing about the game.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    readonly Game game;
    readonly FontSet? fonts;
    readonly Painter painter = new();
    readonly UiDrawer ui;
    readonly SceneDrawer scene;
    bool disposed;

    public FrameRenderer(Game game, GameLog log)
    {
        this.game = game;
        fonts = FontSet.Load(FontSet.DefaultPath, log);
        if (fonts != null) painter.UseSolidTexel(fonts.TextureId, fonts.WhiteUv);
        ui = new UiDrawer(fonts);
        scene = new SceneDrawer(log, fonts);
    }

    public GpuMeshCache Meshes => scene.Meshes;

    public FontSet? Fonts => fonts;

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Letterbox view)
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        BeginView(view);
        if (!HasCamera()) DrawSky(view);
        else scene.Draw(game, view, painter, ui);
        painter.Begin();
        ui.DrawScreenCanvases(game, painter, view.Width, view.Height);
        painter.End();
        EndView();
    }

    /// <summary>A frame with nothing in it: the floor that frame figures are compared with.</summary>
    public void DrawEmpty(Letterbox view)
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        BeginView(view);
        EndView();
    }

    bool HasCamera()
    {
        var cams = game.Render.Cameras;
        for (int i = 0; i < cams.Count; i++) if (cams[i].IsActiveAndEnabled) return true;
        return false;
    }

    void DrawSky(Letterbox view)
    {
        var r = game.Render;
        FillOpaque(view, Painter.ToRaylib(r.SkyTopColor with { a = 1f }), Painter.ToRaylib(r.SkyBottomColor with { a = 1f }));
    }

    /// <summary>Covers the view with a vertical gradient, without blending (nothing beneath shows through).</summary>
    internal static void FillOpaque(Letterbox view, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, view.Width, view.Height, top, bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Points drawing at the view: its viewport and a pixel projection (origin top-left, y down).</summary>
    static void BeginView(Letterbox view)
    {
        Rlgl.DrawRenderBatchActive();
        int framebufferHeight = Raylib.GetRenderHeight();
        Rlgl.Viewport(view.X, framebufferHeight - view.Y - view.Height, view.Width, view.Height);
        Rlgl.SetMatrixProjection(GlMatrix.ToRaylib(GlMatrix.PixelOrtho(view.Width, view.Height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    static void EndView()
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(GlMatrix.ToRaylib(GlMatrix.PixelOrtho(w, h)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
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
