using System.Numerics;
using Raylib_cs;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>The window's icon, drawn at start-up from the same shapes as the HUD's icons, so no image file ships.</summary>
public static class WindowIcon
{
    public const int Size = 128;

    /// <summary>Draws the icon into an image of <paramref name="pixels"/> square (the design is laid out on 128 units); the caller unloads it.</summary>
    public static Raylib_cs.Image Render(FontSet? fonts, int pixels = Size)
    {
        var list = new DrawList { Recording = true };
        var painter = new Painter(new DrawSubmit(list));
        if (fonts != null) painter.UseSolidTexel(fonts.TextureId, fonts.WhiteUv);
        var icons = new IconPainter();
        // The texture's viewport scales the 128-unit design to the pixels asked for.
        var target = Raylib.LoadRenderTexture(pixels, pixels);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetMatrixProjection(GlMatrix.ToRaylib(GlMatrix.PixelOrtho(Size, Size)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        painter.Begin();
        // A dark tile with the red rev band, the needle past it, and the car underneath: racing on revs.
        painter.FillRoundedRect(new UIRect(4, 4, Size - 8, Size - 8), 26, Painter.ToRaylib(Redline.Runtime.Color.Hex("#1d2433")));
        // Icons are drawn y-up and a render target reads back bottom row first, so the two flips cancel.
        icons.Draw(painter, IconKind.Gauge, new UIRect(12, 24, 104, 100), Redline.Runtime.Color.White, 0);
        icons.Draw(painter, IconKind.Car, new UIRect(14, 2, 100, 62), Redline.Runtime.Color.White, 0);
        painter.End();
        DrawListPlayer.Play(list, null, default, null);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Rlgl.EnableBackfaceCulling();
        return image;
    }

    /// <summary>Sets the icon on the open window; a failure leaves the default icon and is logged.</summary>
    public static void Apply(FontSet? fonts, GameLog log)
    {
        try
        {
            var image = Render(fonts);
            Raylib.SetWindowIcon(image);
            Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info("Window icon: " + e.Message);
        }
    }
}
