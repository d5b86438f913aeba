using System.Diagnostics;

namespace Redline.Desktop.Tests.Support;

/// <summary>How the real program can get a screen here: the session's display, a virtual one, or none.</summary>
public enum DisplayKind { None, Session, VirtualScreen }

/// <summary>Starts the built program (copied next to the tests) as a separate process.</summary>
public static class ProgramRunner
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Redline.Desktop.dll");

    public static DisplayKind Display { get; } = FindDisplay();

    public static string NoDisplayReason =>
        "No display (DISPLAY is unset) and no xvfb-run on PATH: the window tests cannot run here. Install the xvfb package to run them.";

    static DisplayKind FindDisplay()
    {
        if (FindOnPath("xvfb-run") != null) return DisplayKind.VirtualScreen;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return DisplayKind.Session;
        return DisplayKind.None;
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// Runs the program; with <paramref name="window"/> it gets a screen (a private virtual one of its own where that
    /// can be started, else xvfb-run's or the session's). Whatever happens, the program is not left running.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool window, int timeoutSeconds = 180, IReadOnlyDictionary<string, string>? environment = null)
    {
        if (window && Display == DisplayKind.VirtualScreen && Support.VirtualScreen.Unavailable == null)
        {
            using var screen = Support.VirtualScreen.Start();
            using var game = screen.Launch(args, environment);
            if (game.WaitForExit(timeoutSeconds) == null)
                throw new TimeoutException($"the program did not finish within {timeoutSeconds} s:\n{game.Output}");
            return new Result(game.ExitCode, game.Stdout, game.Stderr);
        }
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var psi = Support.VirtualScreen.Started(window && Display == DisplayKind.VirtualScreen ? "xvfb-run" : dotnet);
        if (window && Display == DisplayKind.VirtualScreen)
            foreach (var a in (string[])["-a", "-s", "-screen 0 1280x1024x24", dotnet]) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var kv in environment) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        try
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
                throw new TimeoutException($"the program did not finish within {timeoutSeconds} s");
            return new Result(p.ExitCode, stdout.Result, stderr.Result);
        }
        finally
        {
            // xvfb-run has the server and the program under it.
            try { if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(10000); } }
            catch (Exception e) when (e is InvalidOperationException or AggregateException or System.ComponentModel.Win32Exception) { }
        }
    }
}

/// <summary>A test that needs a window: skipped, saying why, when there is no display and no virtual screen.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (ProgramRunner.Display == DisplayKind.None) Skip = ProgramRunner.NoDisplayReason;
    }
}

/// <summary>A table of cases that need a window, skipped the same way.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (ProgramRunner.Display == DisplayKind.None) Skip = ProgramRunner.NoDisplayReason;
    }
}

/// <summary>A temporary folder removed after the test.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "redline-tests-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}
