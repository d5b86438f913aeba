using System.Runtime.InteropServices;

namespace Redline.Desktop;

/// <summary>
/// Whether a window can be opened at all. On Linux the window library crashes the process (inside its
/// OpenGL set-up) when it cannot reach an X display instead of reporting it, so the display is tried first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>False with the reason when no window can be opened here.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        string shown = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? "DISPLAY=" + d : "DISPLAY is not set";
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = "no X display could be reached (" + shown + ")";
                return false;
            }
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
