using System.Runtime.InteropServices;

namespace Redline.Desktop;

/// <summary>The OpenGL driver's own name for itself, read once the window's context is current (for crash reports).</summary>
public static unsafe class GlInfo
{
    const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    /// <summary>"renderer (vendor), OpenGL version", or why it could not be read. Call on the thread that owns the context.</summary>
    public static string Describe()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        try
        {
            if (!NativeLibrary.TryLoad(library, out nint gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out nint fn))
                return "unknown (" + library + " not found)";
            var getString = (delegate* unmanaged<uint, byte*>)fn;
            string? Read(uint name) => getString(name) is var p && p != null ? Marshal.PtrToStringUTF8((nint)p) : null;
            string? renderer = Read(GlRenderer), vendor = Read(GlVendor), version = Read(GlVersion);
            if (renderer == null && version == null) return "unknown (no current OpenGL context)";
            return $"{renderer ?? "unknown renderer"} ({vendor ?? "unknown vendor"}), OpenGL {version ?? "unknown"}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "unknown (" + e.Message + ")";
        }
    }
}
