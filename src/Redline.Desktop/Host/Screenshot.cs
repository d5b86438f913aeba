using Raylib_cs;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>Writes the game's view of the frame being drawn to a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Call between drawing and presenting: reads back what was drawn so far, crops it to the view and saves it.</summary>
    public static bool Save(string path, Letterbox view, GameLog log)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ImageCrop(ref image, new Rectangle(view.X, view.Y, Math.Min(view.Width, image.Width - view.X), Math.Min(view.Height, image.Height - view.Y)));
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) log.Report($"Screenshot: {full}");
            else log.Error($"Screenshot: could not write {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot: could not write {path}: {e.Message}");
            return false;
        }
    }
}
