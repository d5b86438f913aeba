using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Redline.Desktop.Tests.Support;

/// <summary>
/// A private X server (Xvfb) for one test, the real program on it, and the events a person or a window manager
/// sends it: the title bar's close message, clicks through the X test extension (what xdotool and a touchpad's
/// tap send, press and release together), key presses, and stop signals.
/// </summary>
public sealed partial class VirtualScreen : IDisposable
{
    readonly Process server;
    readonly IntPtr display;

    public string Name { get; }

    /// <summary>Why the tests that need one cannot run here, or null when they can.</summary>
    public static string? Unavailable { get; } = FindProblem();

    static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux()) return "an X server is needed";
        if (!File.Exists("/usr/bin/Xvfb") && !File.Exists("/usr/local/bin/Xvfb")) return "Xvfb is not installed (apt-get install xvfb)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out _)) return "libX11.so.6 is not installed";
        if (!NativeLibrary.TryLoad("libXtst.so.6", out _)) return "libXtst.so.6 is not installed (apt-get install libxtst6)";
        return null;
    }

    VirtualScreen(Process server, IntPtr display, string name)
    {
        this.server = server; this.display = display; Name = name;
    }

    public static VirtualScreen Start()
    {
        // The server picks a display number no other server holds and says which (its lock files are the X servers'
        // own claim, taken atomically; one left by a server that is gone is taken over): tests starting screens at
        // the same moment never share one.
        for (int attempt = 1; ; attempt++)
        {
            var psi = Started(File.Exists("/usr/bin/Xvfb") ? "/usr/bin/Xvfb" : "/usr/local/bin/Xvfb");
            foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"]) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var errors = new StringBuilder();
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            p.BeginErrorReadLine();
            try
            {
                var number = p.StandardOutput.ReadLineAsync();
                if (number.Wait(TimeSpan.FromSeconds(60)) && int.TryParse(number.Result, out int n))
                {
                    _ = p.StandardOutput.ReadToEndAsync();
                    var sw = Stopwatch.StartNew();
                    while (sw.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited)
                    {
                        IntPtr d = XOpenDisplay($":{n}");
                        if (d != IntPtr.Zero) return new VirtualScreen(p, d, $":{n}");
                        Thread.Sleep(50);
                    }
                }
            }
            catch (AggregateException) { }
            if (!p.HasExited) { kill(p.Id, 15); p.WaitForExit(5000); }
            if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); }
            p.Dispose();
            if (attempt == 3) lock (errors) throw new InvalidOperationException("no virtual screen could be started:\n" + errors);
        }
    }

    readonly List<GameWindow> launched = new();

    /// <summary>Starts the built program on this screen; it is ended with the screen, whatever became of the test.</summary>
    public GameWindow Launch(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var psi = Started(dotnet);
        psi.ArgumentList.Add(ProgramRunner.ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        if (environment != null) foreach (var kv in environment) psi.Environment[kv.Key] = kv.Value;
        var game = new GameWindow(this, Process.Start(psi)!);
        lock (launched) launched.Add(game);
        return game;
    }

    /// <summary>
    /// How a program of the tests is started: with the stop signals at their defaults, as a terminal starts it (a test
    /// runner started in the background of a script ignores SIGINT, and its children would inherit that), and ended by
    /// the system should the test process itself be killed. Both wrappers replace themselves with the program, so its
    /// process id is the program's.
    /// </summary>
    internal static ProcessStartInfo Started(string program)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var args = new List<string>();
        if (CanEndWithParent) args.AddRange(["/usr/bin/setpriv", "--pdeathsig", "KILL", "--"]);
        if (CanResetSignals) args.AddRange(["/usr/bin/env", "--default-signal=HUP,INT,QUIT,TERM"]);
        args.Add(program);
        psi.FileName = args[0];
        foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
        return psi;
    }

    static readonly bool CanEndWithParent = OperatingSystem.IsLinux() && Runs("/usr/bin/setpriv", "--pdeathsig", "KILL", "--", "/bin/true");
    static readonly bool CanResetSignals = Runs("/usr/bin/env", "--default-signal=INT", "/bin/true");

    static bool Runs(string program, params string[] args)
    {
        if (!File.Exists(program)) return false;
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            if (!p.WaitForExit(10000)) { p.Kill(); return false; }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>The signals a process has ignored (from /proc), or 0 where that cannot be read.</summary>
    public static ulong IgnoredSignals(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                    return Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
        }
        catch (IOException) { }
        return 0;
    }

    Process? windowManager;

    /// <summary>Whether a window manager can run on the screen (openbox: a bare X server cannot minimise a window).</summary>
    public static bool HasWindowManager => File.Exists("/usr/bin/openbox");

    /// <summary>Starts a window manager on this screen, which minimises and restores windows as a desktop does.</summary>
    public void StartWindowManager()
    {
        var psi = Started("/usr/bin/openbox");
        psi.Environment["DISPLAY"] = Name;
        windowManager = Process.Start(psi)!;
        windowManager.OutputDataReceived += (_, _) => { };
        windowManager.ErrorDataReceived += (_, _) => { };
        windowManager.BeginOutputReadLine();
        windowManager.BeginErrorReadLine();
        Thread.Sleep(500);   // it takes over the root window before the program maps its own
    }

    public void Dispose()
    {
        // Every program started here is ended first, by its id: one a failed test did not end would otherwise be
        // left without a screen.
        GameWindow[] games;
        lock (launched) games = launched.ToArray();
        foreach (var game in games) game.Dispose();
        try { if (windowManager is { HasExited: false }) { windowManager.Kill(); windowManager.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        windowManager?.Dispose();
        XCloseDisplay(display);
        try
        {
            // Asked to stop, the server removes its lock file and socket; killed outright it would leave them behind.
            if (!server.HasExited && kill(server.Id, 15) == 0) server.WaitForExit(5000);
            if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    /// <summary>The program's process and its window on the screen.</summary>
    public sealed class GameWindow : IDisposable
    {
        readonly VirtualScreen screen;
        readonly Process process;
        readonly StringBuilder output = new(), stdout = new(), stderr = new();
        IntPtr window;
        bool disposed;

        internal GameWindow(VirtualScreen screen, Process process)
        {
            this.screen = screen; this.process = process;
            Id = process.Id;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) { output.AppendLine(e.Data); stdout.AppendLine(e.Data); } };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) { output.AppendLine(e.Data); stderr.AppendLine(e.Data); } };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>The program's process id.</summary>
        public int Id { get; }

        /// <summary>What the program printed so far (both streams).</summary>
        public string Output { get { lock (output) return output.ToString(); } }

        /// <summary>What the program printed so far on its standard output.</summary>
        public string Stdout { get { lock (output) return stdout.ToString(); } }

        /// <summary>What the program printed so far on its standard error.</summary>
        public string Stderr { get { lock (output) return stderr.ToString(); } }

        public bool HasExited => process.HasExited;
        public int ExitCode => process.ExitCode;

        /// <summary>Waits for the program's window to be on the screen.</summary>
        public void WaitForWindow(double seconds = 60)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                if (process.HasExited) throw new InvalidOperationException($"the program exited with {process.ExitCode} before its window showed:\n{Output}");
                window = screen.FindWindowOf(process.Id);
                if (window != IntPtr.Zero) return;
                Thread.Sleep(50);
            }
            throw new TimeoutException("no window after " + seconds + " s:\n" + Output);
        }

        /// <summary>Waits until <paramref name="done"/> holds, failing the test after <paramref name="seconds"/>.</summary>
        public void WaitUntil(Func<bool> done, string what, double seconds = 60)
        {
            var sw = Stopwatch.StartNew();
            while (!done())
            {
                if (process.HasExited) throw new InvalidOperationException($"the program exited with {process.ExitCode} while waiting for {what}:\n{Output}");
                if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"waited {seconds} s for {what}:\n{Output}");
                Thread.Sleep(50);
            }
        }

        /// <summary>Minimises the window (the window manager's iconify), as its title bar's button does.</summary>
        public void Minimize() => screen.Iconify(window);

        /// <summary>Brings a minimised window back.</summary>
        public void Restore() => screen.MapRaised(window);

        /// <summary>The title bar's close button: the window manager's delete message.</summary>
        public void SendClose() => screen.SendDelete(window);

        /// <summary>A stop signal to the program (15 SIGTERM, 2 SIGINT, 1 SIGHUP).</summary>
        public void Signal(int number)
        {
            if (kill(process.Id, number) != 0) throw new InvalidOperationException("kill failed: " + Marshal.GetLastPInvokeError());
        }

        /// <summary>A click at view pixel (x, y): press and release sent together, or the release after <paramref name="holdMs"/>.</summary>
        public void Click(int x, int y, int holdMs = 0) => screen.Click(window, x, y, holdMs);

        /// <summary>Presses and releases a key (an X key symbol such as 0xff1b for Escape) together.</summary>
        public void Key(uint keysym) => screen.Key(keysym);

        /// <summary>Waits for the program to end; the seconds it took, or null if it is still running then.</summary>
        public double? WaitForExit(double seconds)
        {
            var sw = Stopwatch.StartNew();
            if (!process.WaitForExit(TimeSpan.FromSeconds(seconds))) return null;
            double took = sw.Elapsed.TotalSeconds;
            process.WaitForExit();   // the output is read to its end
            return took;
        }

        /// <summary>Ends the program if it still runs: killed by its id (it starts no processes of its own) and waited for.</summary>
        public void Dispose()
        {
            lock (output)
            {
                if (disposed) return;
                disposed = true;
            }
            try
            {
                if (!process.HasExited)
                {
                    kill(Id, 9);
                    process.WaitForExit(10000);
                }
            }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }

    // ---- X calls ----

    IntPtr FindWindowOf(int pid) => FindWindowOf(pid, XDefaultRootWindow(display), 0);

    // Depth-first: under a window manager the program's window sits inside the manager's frame.
    IntPtr FindWindowOf(int pid, IntPtr root, int depth)
    {
        if (depth > 4 || XQueryTree(display, root, out _, out _, out IntPtr children, out uint count) == 0) return IntPtr.Zero;
        IntPtr atom = XInternAtom(display, "_NET_WM_PID", 0);
        IntPtr found = IntPtr.Zero;
        try
        {
            for (int i = 0; i < count && found == IntPtr.Zero; i++)
            {
                IntPtr w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetWindowProperty(display, w, atom, 0, 1, 0, (IntPtr)6, out _, out int format, out IntPtr items, out _, out IntPtr prop) != 0) continue;
                if (prop != IntPtr.Zero)
                {
                    if (format == 32 && items > 0 && Marshal.ReadIntPtr(prop) == pid && XFetchName(display, w, out IntPtr name) != 0)
                    {
                        if (Marshal.PtrToStringUTF8(name) == "Redline") found = w;
                        XFree(name);
                    }
                    XFree(prop);
                }
                if (found == IntPtr.Zero) found = FindWindowOf(pid, w, depth + 1);
            }
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
        return found;
    }

    void SendDelete(IntPtr window)
    {
        var ev = new byte[192];
        BitConverter.TryWriteBytes(ev.AsSpan(0), 33);                                          // ClientMessage
        BitConverter.TryWriteBytes(ev.AsSpan(32), (long)window);
        BitConverter.TryWriteBytes(ev.AsSpan(40), (long)XInternAtom(display, "WM_PROTOCOLS", 0));
        BitConverter.TryWriteBytes(ev.AsSpan(48), 32);                                         // format
        BitConverter.TryWriteBytes(ev.AsSpan(56), (long)XInternAtom(display, "WM_DELETE_WINDOW", 0));
        XSendEvent(display, window, 0, 0, ev);
        XFlush(display);
    }

    void Click(IntPtr window, int x, int y, int holdMs)
    {
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), x, y, out int rx, out int ry, out _);
        XTestFakeMotionEvent(display, -1, rx, ry, 0);
        XSync(display, 0);
        Thread.Sleep(30);   // the pointer is seen there before the button
        XTestFakeButtonEvent(display, 1, 1, 0);
        if (holdMs > 0) { XFlush(display); Thread.Sleep(holdMs); }
        XTestFakeButtonEvent(display, 1, 0, 0);
        XFlush(display);
    }

    void Iconify(IntPtr window)
    {
        XIconifyWindow(display, window, 0);
        XFlush(display);
    }

    void MapRaised(IntPtr window)
    {
        XMapRaised(display, window);
        XFlush(display);
    }

    void Key(uint keysym)
    {
        uint code = XKeysymToKeycode(display, (IntPtr)keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
    }

    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [LibraryImport(X11)] private static partial int XGetWindowProperty(IntPtr display, IntPtr w, IntPtr property, nint offset, nint length, int delete, IntPtr reqType,
        out IntPtr actualType, out int actualFormat, out nint items, out nint bytesAfter, out IntPtr prop);
    [LibraryImport(X11)] private static partial int XFetchName(IntPtr display, IntPtr w, out IntPtr name);
    [LibraryImport(X11)] private static partial int XFree(IntPtr data);
    [LibraryImport(X11)] private static partial int XSendEvent(IntPtr display, IntPtr w, int propagate, nint mask, byte[] ev);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XIconifyWindow(IntPtr display, IntPtr w, int screen);
    [LibraryImport(X11)] private static partial int XMapRaised(IntPtr display, IntPtr w);
    [LibraryImport(X11)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(X11)] private static partial int XTranslateCoordinates(IntPtr display, IntPtr src, IntPtr dest, int x, int y, out int dx, out int dy, out IntPtr child);
    [LibraryImport(X11)] private static partial uint XKeysymToKeycode(IntPtr display, IntPtr keysym);
    [LibraryImport(Xtst)] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nint delay);
    [LibraryImport("libc", SetLastError = true)] private static partial int kill(int pid, int signal);
}

/// <summary>A test that drives the real program with X events: skipped, saying why, where no X server can be started.</summary>
public sealed class VirtualScreenFactAttribute : FactAttribute
{
    public VirtualScreenFactAttribute()
    {
        if (VirtualScreen.Unavailable is string why) Skip = why;
    }
}

/// <summary>A test that needs a window manager on the virtual screen (to minimise a window): skipped where there is none.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        if (VirtualScreen.Unavailable is string why) Skip = why;
        else if (!VirtualScreen.HasWindowManager) Skip = "no window manager to minimise a window (apt-get install openbox)";
    }
}

/// <summary>The theory form of <see cref="VirtualScreenFactAttribute"/>.</summary>
public sealed class VirtualScreenTheoryAttribute : TheoryAttribute
{
    public VirtualScreenTheoryAttribute()
    {
        if (VirtualScreen.Unavailable is string why) Skip = why;
    }
}
