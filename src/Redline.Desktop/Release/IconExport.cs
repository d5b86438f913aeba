/*
 * Checks for a display and creates the folder before opening a window, so those refusals have no
 * window to close. Run then renders one size after another and lists each picture's pixels, copied
 * by Pixels, with its PNG bytes. IconFiles packs that list into the two icon files once all sizes
 * are done.
 */
using Raylib_cs;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// The --export-icons command, for release builds: draws the window's icon at every size a system asks for and
/// writes redline-N.png for each, redline.ico and redline.icns. It needs a display (a hidden window draws them).
/// </summary>
public static class IconExport
{
    public const int Refused = 2;
    /// <summary>
    /// IconFiles picks pictures by exact size and skips a missing one without an error, so this
    /// list must cover IcoSizes and IcnsTypes; without 48, the .ico would hold three entries.
    /// </summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512, 1024];

    public static int Run(string directory, TextWriter stdout, TextWriter stderr)
    {
        if (!DisplayProbe.CanOpenWindow(out string noDisplay))
        {
            stderr.WriteLine("error: the icons are drawn in a window and there is none: " + noDisplay + " (try xvfb-run -a)");
            return Refused;
        }
        try { Directory.CreateDirectory(directory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"error: the icons could not be written to {directory} ({e.Message})");
            return Refused;
        }

        var log = new GameLog { ToConsole = true, Record = false, ConsoleLevel = LogLevel.Warning };
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Raylib reads this flag when it creates the window, so it must come before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Redline icons");
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("error: no window could be opened to draw the icons");
            return Refused;
        }
        var images = new List<IconImage>();
        FontSet? fonts = null;
        try
        {
            fonts = FontSet.Load(FontSet.DefaultPath, log);
            foreach (int size in Sizes)
            {
                var image = WindowIcon.Render(fonts, size);
                try
                {
                    string path = Path.Combine(directory, $"redline-{size}.png");
                    // ExportImage reports failure only by its result; throwing sends it to the
                    // catch below, like the other write errors.
                    if (!Raylib.ExportImage(image, path)) throw new IOException("could not write " + path);
                    // Both arrays are managed copies, so they outlive the image unloaded below.
                    images.Add(new IconImage(size, Pixels(image), File.ReadAllBytes(path)));
                    stdout.WriteLine(path);
                }
                finally { Raylib.UnloadImage(image); }
            }
            File.WriteAllBytes(Path.Combine(directory, "redline.ico"), IconFiles.Ico(images));
            File.WriteAllBytes(Path.Combine(directory, "redline.icns"), IconFiles.Icns(images));
            stdout.WriteLine(Path.Combine(directory, "redline.ico"));
            stdout.WriteLine(Path.Combine(directory, "redline.icns"));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"error: the icons could not be written to {directory} ({e.Message})");
            return Refused;
        }
        finally
        {
            // Still null if loading the fonts threw; otherwise they go while the window is still
            // open.
            fonts?.Dispose();
            Raylib.CloseWindow();
        }
    }

    static unsafe byte[] Pixels(Raylib_cs.Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        try
        {
            // Four bytes per pixel: size 16 gives 16 * 16 * 4 = 1024 bytes, the length
            // IconFiles.Dib insists on.
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colors, rgba.Length).CopyTo(rgba);
            return rgba;
        }
        finally { Raylib.UnloadImageColors(colors); }
    }
}
