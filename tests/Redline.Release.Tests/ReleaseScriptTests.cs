/*
 * Runs the real release.sh under bash in a controlled environment and checks its exit code and
 * error text. Each row of the theory describes one machine that cannot build: tools that are
 * missing, a command that answers falsely, or a variable with a bad value. Tools turns that into a
 * folder of links and small scripts, and Run starts the script with this folder as its whole PATH.
 */
using System.Diagnostics;

namespace Redline.Release.Tests;

/// <summary>release.sh refuses, with exit code 2 and the reason, what this machine cannot build.</summary>
public class ReleaseScriptTests
{
    /// <summary>
    /// Climbs from the test's output folder to the first parent that holds release.sh, so the tests
    /// do not depend on the current directory.
    /// </summary>
    static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "release.sh"))) return d.FullName;
            throw new FileNotFoundException("release.sh not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A PATH of the tools the script needs up to its checks, with <paramref name="leaveOut"/> missing and <paramref name="fakes"/> standing in.</summary>
    static string Tools(TempFolder t, string[] leaveOut, Dictionary<string, string> fakes)
    {
        string bin = t.Sub("bin");
        Directory.CreateDirectory(bin);
        foreach (string tool in new[] { "bash", "sh", "uname", "grep", "cut", "tr", "dirname", "readlink", "date", "dotnet", "mkdir", "rm", "cat", "env", "gcc", "clang", "xvfb-run" })
        {
            if (leaveOut.Contains(tool)) continue;
            // The first place that has the tool wins. One found in none of them gets no link and
            // is simply missing for the script too.
            string? real = new[] { "/usr/bin/", "/bin/", "/usr/local/bin/" }.Select(d => d + tool).FirstOrDefault(File.Exists);
            if (real != null) File.CreateSymbolicLink(Path.Combine(bin, tool), real);
        }
        foreach (var (name, script) in fakes)
        {
            string path = Path.Combine(bin, name);
            // The link has to go first: writing through it would overwrite the real tool it points
            // to.
            if (File.Exists(path)) File.Delete(path);
            File.WriteAllText(path, "#!/bin/sh\n" + script + "\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, (UnixFileMode)0b111_101_101);
        }
        return bin;
    }

    static (int Code, string Err) Run(string path, string[] args, Dictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("/bin/bash") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(Root, "release.sh"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Nothing is inherited, so a display or build setting of the machine running the tests
        // cannot change which check stops the script.
        psi.Environment.Clear();
        psi.Environment["PATH"] = path;
        psi.Environment["HOME"] = Path.GetTempPath();
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        // Errors are read in the background while output is drained; reading one after the other
        // could block both processes once the unread pipe is full.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("release.sh did not stop at its checks"); }
        return (p.ExitCode, err.Result);
    }

    /// <summary>
    /// Columns are the expected reason, the tools to leave out separated by commas, one fake marked
    /// uname=, dotnet= or env=, and then the script's own arguments.
    /// </summary>
    [Theory]
    [InlineData("unknown system 'linux-arm64'", "", "", "linux-arm64")]
    [InlineData("built on Linux x86-64, and this is Darwin arm64", "", "uname=Darwin arm64")]
    [InlineData("there is no dotnet on PATH", "dotnet", "")]
    [InlineData("the .NET 10 SDK is needed; this machine has: 8.0.100", "", "dotnet=8.0.100 [/usr/share/dotnet/sdk]")]
    [InlineData("REDLINE_LINUX_BUILD is 'auto', 'readytorun' or 'aot', not 'fast'", "", "env=fast")]
    [InlineData("Native AOT links with clang or gcc and neither is installed", "gcc,clang", "env=aot", "linux-x64")]
    [InlineData("no display and no xvfb-run", "xvfb-run", "", "win-x64")]
    public void What_this_machine_cannot_build_is_refused_with_2_and_the_reason(string reason, string missing, string fake, params string[] args)
    {
        if (!OperatingSystem.IsLinux()) return; // the script's own check refuses the others
        using var t = new TempFolder();
        var fakes = new Dictionary<string, string>();
        var env = new Dictionary<string, string>();
        if (fake.StartsWith("uname=", StringComparison.Ordinal))
        {
            // "Darwin arm64" splits into the answer to uname -s and the answer to uname -m.
            var parts = fake["uname=".Length..].Split(' ');
            fakes["uname"] = $"case \"$1\" in -s) echo {parts[0]} ;; -m) echo {parts[1]} ;; esac";
        }
        // This dotnet prints the same line whatever it is asked, so the script sees 8.0.100 as the
        // only SDK.
        if (fake.StartsWith("dotnet=", StringComparison.Ordinal)) fakes["dotnet"] = $"echo '{fake["dotnet=".Length..]}'";
        if (fake.StartsWith("env=", StringComparison.Ordinal)) env["REDLINE_LINUX_BUILD"] = fake["env=".Length..];
        string path = Tools(t, missing.Split(',', StringSplitOptions.RemoveEmptyEntries), fakes);

        var (code, err) = Run(path, args, env);

        // A failed check shows the script's error text along with the exit code.
        Assert.True(code == 2, $"exit {code}: {err}");
        Assert.Contains(reason, err);
    }
}
