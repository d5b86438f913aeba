using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Redline.Runtime;

/// <summary>
/// Reads a small file the player may have put in the data folder (settings, a save to import) without
/// trusting it to be one: anything that is not a regular file (a pipe, a device, a folder) is refused
/// without waiting on it, and the read stops at a byte limit however large the file claims or turns out to be.
/// </summary>
public static class SmallFile
{
    /// <summary>
    /// The bytes of <paramref name="path"/>, or null with <paramref name="problem"/> (a short reason, no
    /// content) when it is missing, not a regular file, larger than <paramref name="maxBytes"/> or unreadable.
    /// </summary>
    public static byte[]? TryRead(string path, long maxBytes, out string? problem)
    {
        problem = null;
        try
        {
            if (Directory.Exists(path)) { problem = "it is a folder, not a file"; return null; }
            if (!File.Exists(path)) { problem = "there is no such file"; return null; }
            using var handle = OpenWithoutWaiting(path);
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            // A pipe or a terminal cannot seek; a regular file always can.
            if (!stream.CanSeek) { problem = "it is not a regular file"; return null; }
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            while (true)
            {
                long room = maxBytes - buffer.Length + 1;
                int n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, room));
                if (n == 0) break;
                buffer.Write(chunk, 0, n);
                // Counted while reading: a device such as /dev/zero reports no length and never ends.
                if (buffer.Length > maxBytes) { problem = "it is larger than " + maxBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes"; return null; }
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    // A reader opening a pipe waits until a writer comes: opened non-blocking it returns at once.
    static SafeFileHandle OpenWithoutWaiting(string path)
    {
        if (OperatingSystem.IsWindows()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        int flags = OperatingSystem.IsLinux() ? LinuxReadNonBlockCloexec : BsdReadNonBlockCloexec;
        int fd;
        try { fd = Native.open(path, flags); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library by that name here: a plain open still reads every regular file.
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno is 13 or 1 ? new UnauthorizedAccessException("access denied") : new IOException("cannot be opened (error " + errno.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    // O_RDONLY | O_NONBLOCK | O_CLOEXEC.
    const int LinuxReadNonBlockCloexec = 0x800 | 0x80000;
    const int BsdReadNonBlockCloexec = 0x4 | 0x1000000;

    static class Native
    {
        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    }
}
