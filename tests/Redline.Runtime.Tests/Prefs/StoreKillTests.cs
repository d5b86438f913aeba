using System.Diagnostics;

namespace Redline.Runtime.Tests.Prefs;

/// <summary>
/// A child process writes frames to a preferences file and is killed (SIGKILL) at random moments; after
/// each kill the file must open, hold exactly one whole frame, and hold at least the last frame the child
/// reported as flushed.
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    const int Lanes = 4;           // independent files, each with its own child, killed in parallel
    const int KillsPerLane = 55;   // 220 kills in all
    const int Seed = 20261222;

    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AKilledWriterLeavesOneWholeFlushAndLosesNoReportedOne()
    {
        string crasher = Path.Combine(AppContext.BaseDirectory, "storecrasher", "Redline.StoreCrasher.dll");
        Assert.True(File.Exists(crasher), "the crasher is copied next to the tests by the build: " + crasher);

        // Lanes get their own threads: they block, and the child's output is read on the thread pool.
        var results = new LaneResult?[Lanes];
        var failures = new string?[Lanes];
        var threads = new Thread[Lanes];
        for (int lane = 0; lane < Lanes; lane++)
        {
            int l = lane;
            threads[l] = new Thread(() =>
            {
                try { results[l] = RunLane(crasher, folder.File($"lane{l}.db"), new Random(Seed + l)); }
                catch (Exception e) { failures[l] = $"lane {l}: {e.Message}"; }
            });
            threads[l].Start();
        }
        foreach (var t in threads) t.Join();

        Assert.True(Array.TrueForAll(failures, f => f == null), string.Join(Environment.NewLine, failures.Where(f => f != null)));
        foreach (var r in results)
        {
            Assert.NotNull(r);
            Assert.Equal(KillsPerLane, r.Kills);
            // The lane really wrote: most runs got past opening and committed frames.
            Assert.True(r.FinalCounter > KillsPerLane, $"only {r.FinalCounter} frames were committed");
        }
        Assert.DoesNotContain(folder.Entries(), name => name.Contains(".corrupt-", StringComparison.Ordinal));
    }

    sealed record LaneResult(int Kills, int FinalCounter);

    static LaneResult RunLane(string crasher, string dbPath, Random rng)
    {
        int floor = 0;          // highest counter known to be committed
        int runsSinceCheck = 0; // runs whose extra, unreported frame may also be in the file
        int kills = 0;
        for (int i = 0; i < KillsPerLane; i++)
        {
            var run = RunAndKill(crasher, dbPath, rng);
            kills++;
            Assert.True(run.Stderr.Length == 0, $"the writer reported: {run.Stderr}");
            if (!OperatingSystem.IsWindows()) Assert.Equal(128 + 9, run.ExitCode);
            floor = Math.Max(floor, run.LastReported);
            runsSinceCheck++;

            // Every fourth time the next child, not this process, recovers the log the killed one left.
            if (i % 4 == 3 && i != KillsPerLane - 1) continue;
            int counter = CheckFile(dbPath);
            Assert.True(counter >= floor, $"counter went back from {floor} to {counter}");
            Assert.True(counter <= floor + runsSinceCheck, $"counter {counter} is ahead of the reported {floor}");
            floor = counter;
            runsSinceCheck = 0;
        }
        return new LaneResult(kills, floor);
    }

    sealed record Run(int LastReported, int ExitCode, string Stderr);

    static Run RunAndKill(string crasher, string dbPath, Random rng)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(crasher);
        psi.ArgumentList.Add(dbPath);

        int lastReported = 0;
        var firstFrame = new ManualResetEventSlim();
        var stderr = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && int.TryParse(line, out int n))
            {
                Volatile.Write(ref lastReported, n);
                firstFrame.Set();
            }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };

        // Mostly kill in the middle of writing; sometimes while the child starts, opens or recovers the file.
        bool early = rng.Next(6) == 0;
        int delayMs = early ? rng.Next(0, 120) : rng.Next(0, 25);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (early) Thread.Sleep(delayMs);
        else
        {
            bool wrote = firstFrame.Wait(TimeSpan.FromSeconds(30));
            Assert.True(wrote || p.HasExited, "the writer never flushed a frame");
            Thread.Sleep(delayMs);
        }
        p.Kill();
        p.WaitForExit(); // also drains what the child printed before it died
        lock (stderr) return new Run(Volatile.Read(ref lastReported), p.ExitCode, stderr.ToString());
    }

    /// <summary>Opens the file as the game would and checks that it holds one whole frame; returns its counter.</summary>
    static int CheckFile(string dbPath)
    {
        var log = new List<string>();
        using var backend = new SqlitePreferencesBackend(dbPath, log.Add);
        var store = new PreferencesStore(backend);
        Assert.Null(backend.MovedAsidePath);
        Assert.Empty(log);

        // The writer's frame N: counter = N, a = 3N, b = "tN", f = N / 7, big = 5e9 N, odd = N only when N is odd.
        int counter = store.GetInt("counter");
        var expectedKeys = new List<string>();
        if (counter > 0)
        {
            expectedKeys.AddRange(["a", "b", "big_highBits", "big_lowBits", "counter", "f"]);
            if (counter % 2 == 1) expectedKeys.Add("odd");
        }
        Assert.Equal(expectedKeys, store.Keys.Order(StringComparer.Ordinal));
        if (counter == 0) return 0;
        Assert.Equal(counter * 3, store.GetInt("a"));
        Assert.Equal("t" + counter, store.GetString("b"));
        Assert.Equal(BitConverter.SingleToInt32Bits(counter / 7f), BitConverter.SingleToInt32Bits(store.GetFloat("f")));
        Assert.Equal(counter * 5_000_000_000L, store.GetLong("big"));
        if (counter % 2 == 1) Assert.Equal(counter, store.GetInt("odd"));
        return counter;
    }

    static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
