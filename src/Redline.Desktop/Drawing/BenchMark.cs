using Raylib_cs;

namespace Redline.Desktop;

/// <summary>
/// The mark a picture carries for the bench's click-to-picture trials: a short strip of two flat colours at the
/// view's top-left corner, drawn over everything without blending, so it can be told apart by its exact pixels.
/// </summary>
public static class BenchMark
{
    const int Cell = 3, Rows = 2;
    static readonly uint First = DrawSubmit.Pack(255, 0, 255, 255), Second = DrawSubmit.Pack(0, 255, 0, 255);

    /// <summary>Adds the mark to the end of a written frame (which ends in framebuffer pixels, origin top-left).</summary>
    public static void Stamp(DrawList list, Letterbox view)
    {
        list.Flush();
        list.Blend(false);
        list.Texture(DrawList.LibraryTexture);
        Quad(list, view.X, view.Y, First);
        Quad(list, view.X + Cell, view.Y, Second);
        list.Flush();
        list.Blend(true);
    }

    static void Quad(DrawList list, float x, float y, uint rgba)
    {
        var uv = System.Numerics.Vector2.Zero;
        list.Vertex3(new(x, y, float.NaN), uv, rgba, DrawKind.Ui);
        list.Vertex3(new(x, y + Rows, float.NaN), uv, rgba, DrawKind.Ui);
        list.Vertex3(new(x + Cell, y + Rows, float.NaN), uv, rgba, DrawKind.Ui);
        list.Vertex3(new(x + Cell, y, float.NaN), uv, rgba, DrawKind.Ui);
    }

    /// <summary>Whether the picture drawn so far (not yet presented) shows the mark; window thread, between drawing and presenting.</summary>
    public static bool Seen(Letterbox view, int framebufferHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Span<uint> row = stackalloc uint[2 * Cell];
        if (!GlNative.ReadPixels(view.X, framebufferHeight - 1 - view.Y, 2 * Cell, 1, row)) return false;
        for (int i = 0; i < row.Length; i++)
            if ((row[i] & 0xffffff) != ((i < Cell ? First : Second) & 0xffffff)) return false;   // the framebuffer may keep no alpha
        return true;
    }
}
