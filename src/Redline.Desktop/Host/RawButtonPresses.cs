using System.Runtime.InteropServices;

namespace Redline.Desktop;

/// <summary>
/// Left-button presses as the X server reports them from the device, on a connection of our own. The window library
/// keeps only the button's state at each poll, so a press and its release that reach it together (a touchpad's tap,
/// a quick click) leave no trace there; the device's raw events still count it.
/// </summary>
public sealed partial class RawButtonPresses : IDisposable
{
    const int GenericEvent = 35, XI_RawButtonPress = 15, XIAllMasterDevices = 1;

    IntPtr display;
    readonly int opcode;
    readonly IntPtr ev = Marshal.AllocHGlobal(256);

    RawButtonPresses(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Listens on the display the window is on; null with the reason where there is none to listen to.</summary>
    public static RawButtonPresses? TryOpen(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not an X display"; return null; }
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) { why = "no X display"; return null; }
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out int op, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(d);
                why = "the X server has no input extension 2.1";
                return null;
            }
            // Raw events go to every client that asks on the root window, grabs or not: nothing is taken from the window.
            byte[] mask = new byte[4];
            mask[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var m = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = mask.Length, Mask = handle.AddrOfPinnedObject() };
                XISelectEvents(d, XDefaultRootWindow(d), ref m, 1);
            }
            finally { handle.Free(); }
            XFlush(d);
            return new RawButtonPresses(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "no X input library (libXi.so.6)";
            return null;
        }
    }

    /// <summary>Left-button presses reported since the last call; never waits.</summary>
    public int Drain()
    {
        if (display == IntPtr.Zero) return 0;
        int presses = 0;
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (Marshal.ReadInt32(ev, 0) != GenericEvent || Marshal.ReadInt32(ev, 32) != opcode) continue;
            if (!XGetEventData(display, ev)) continue;
            // The cookie's event type, then the raw event's button (XIRawEvent.detail).
            if (Marshal.ReadInt32(ev, 36) == XI_RawButtonPress && Marshal.ReadIntPtr(ev, 48) is var data && data != IntPtr.Zero && Marshal.ReadInt32(data, 56) == 1)
                presses++;
            XFreeEventData(display, ev);
        }
        return presses;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) { XCloseDisplay(display); display = IntPtr.Zero; }
        Marshal.FreeHGlobal(ev);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, IntPtr ev);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}

/// <summary>
/// Pairs the presses the device reported with those the window reported. A device press the window never matched
/// within a few polls is a click the window folded away (press and release in one poll), to be given to the game.
/// </summary>
public sealed class LostClicks
{
    /// <summary>Polls and seconds an unmatched press waits for its partner: the two reports reach us on two connections.</summary>
    public const int WaitPolls = 3;
    public const double WaitSeconds = 0.02;

    readonly Queue<(long Poll, double Time)> device = new(), window = new();
    long poll;

    /// <summary>One poll's reports: presses the device reported and whether the window saw its button go down;
    /// returns how many clicks the window lost, seen now.</summary>
    public int Poll(double now, int devicePresses, bool windowPressed)
    {
        poll++;
        for (int i = 0; i < devicePresses; i++) device.Enqueue((poll, now));
        if (windowPressed) window.Enqueue((poll, now));
        while (device.Count > 0 && window.Count > 0) { device.Dequeue(); window.Dequeue(); }
        int lost = 0;
        while (device.Count > 0 && Expired(device.Peek(), now)) { device.Dequeue(); lost++; }
        // A window press with no device press (a synthetic event, say) is simply not matched.
        while (window.Count > 0 && Expired(window.Peek(), now)) window.Dequeue();
        return lost;
    }

    bool Expired((long Poll, double Time) p, double now) => poll - p.Poll >= WaitPolls && now - p.Time >= WaitSeconds;
}
