/*
 * Checks which paths SmallFile.TryRead accepts and the problem text it gives for the rest. Each
 * test prepares a path in its own TempFolder and reads it through ReadWithin, which bounds the
 * wait to 20 seconds. Refused paths give null bytes and a reason; accepted ones give the exact
 * content and a null problem.
 */
using System.Diagnostics;
using Redline.Runtime.Tests.Prefs;

namespace Redline.Runtime.Tests.Files;

public class SmallFileTests
{
    /// <summary>Makes a named pipe (Unix only); false where there are none.</summary>
    internal static bool MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    // Reads on a worker so a read that waits forever fails the test instead of hanging it.
    static (byte[]? Bytes, string? Problem) ReadWithin(string path, long max)
    {
        // Tuple elements are evaluated left to right, so TryRead has set problem before the second
        // element reads it.
        var t = Task.Run(() => (SmallFile.TryRead(path, max, out string? problem), problem));
        Assert.True(t.Wait(TimeSpan.FromSeconds(20)), "the read of " + path + " did not come back");
        return t.Result;
    }

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("zero", "larger than")]
    [InlineData("folder", "folder")]
    [InlineData("missing", "no such file")]
    [InlineData("big", "larger than")]
    public void What_is_not_a_small_regular_file_is_refused_without_waiting(string kind, string reason)
    {
        using var dir = new TempFolder();
        string path = dir.File("settings.json");
        // "missing" has no case, so nothing is created at the path. Where a pipe or /dev/zero is
        // unavailable, the row returns early and passes unchecked.
        switch (kind)
        {
            case "fifo": if (!MakeFifo(path)) return; break;
            case "zero": if (!File.Exists("/dev/zero")) return; File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            // One byte over the 4096 limit passed below.
            case "big": File.WriteAllBytes(path, new byte[4097]); break;
        }
        var (bytes, problem) = ReadWithin(path, 4096);
        Assert.Null(bytes);
        Assert.Contains(reason, problem);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4096)]
    [InlineData(200_000)]
    public void A_regular_file_up_to_the_limit_is_read_whole(int size)
    {
        using var dir = new TempFolder();
        var content = new byte[size];
        // Seeding with the size gives the same bytes on each run.
        new Random(size).NextBytes(content);
        File.WriteAllBytes(dir.File("f"), content);
        // The largest row equals this limit, so the limit itself is still allowed.
        var (bytes, problem) = ReadWithin(dir.File("f"), 200_000);
        Assert.Null(problem);
        Assert.Equal(content, bytes);
    }
}
