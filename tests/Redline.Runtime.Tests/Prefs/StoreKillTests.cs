using System.Diagnostics;

namespace Redline.Runtime.Tests.Prefs;

/// <summary>
/// A child process writes frames to a preferences file and is killed (SIGKILL) at random moments; after
/// each kill the file must open, hold exactly one whole frame, and hold at least the last frame the child
/// reported as flushed. Half the lanes also take rolling backups: a kill inside one must leave every
/// complete backup readable, each holding one whole earlier frame.
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    const int Lanes = 4;           // independent files, each with its own child, killed in parallel
    const int KillsPerLane = 55;   // 220 kills in all
    const int Seed = 20261222;
    const int BackupLanesFrom = 2; // lanes 2 and 3 take backups
    const int BackupsKept = 3;     // as the crasher keeps them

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
                string? backups = l >= BackupLanesFrom ? folder.File($"lane{l}-backups") : null;
                try { results[l] = RunLane(crasher, folder.File($"lane{l}.db"), backups, new Random(Seed + l)); }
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
        // The backup lanes did what they are for: some kills fell inside a backup, and backups were kept.
        for (int l = BackupLanesFrom; l < Lanes; l++)
        {
            Assert.True(results[l]!.BackupsChecked > 0, $"lane {l} never had a backup to check");
        }
        int killedInBackup = results.Skip(BackupLanesFrom).Sum(r => r!.KillsInBackup);
        Assert.True(killedInBackup > 0, "no kill fell inside a backup");
    }

    sealed record LaneResult(int Kills, int FinalCounter, int KillsInBackup, int BackupsChecked);

    static LaneResult RunLane(string crasher, string dbPath, string? backupDir, Random rng)
    {
        int killsInBackup = 0, backupsChecked = 0;
        int floor = 0;          // highest counter known to be committed
        int runsSinceCheck = 0; // runs whose extra, unreported frame may also be in the file
        int kills = 0;
        for (int i = 0; i < KillsPerLane; i++)
        {
            var run = RunAndKill(crasher, dbPath, backupDir, rng);
            kills++;
            if (run.InBackup) killsInBackup++;
            Assert.True(run.Stderr.Length == 0, $"the writer reported: {run.Stderr}");
            if (!OperatingSystem.IsWindows()) Assert.Equal(128 + 9, run.ExitCode);
            floor = Math.Max(floor, run.LastReported);
            runsSinceCheck++;

            // Every fourth time the next child, not this process, recovers the log the killed one left.
            if (i % 4 == 3 && i != KillsPerLane - 1) continue;
            int counter = CheckFile(dbPath);
            if (backupDir != null) backupsChecked += CheckBackups(backupDir, counter);
            Assert.True(counter >= floor, $"counter went back from {floor} to {counter}");
            Assert.True(counter <= floor + runsSinceCheck, $"counter {counter} is ahead of the reported {floor}");
            floor = counter;
            runsSinceCheck = 0;
        }
        return new LaneResult(kills, floor, killsInBackup, backupsChecked);
    }

    sealed record Run(int LastReported, int ExitCode, string Stderr, bool InBackup);

    static Run RunAndKill(string crasher, string dbPath, string? backupDir, Random rng)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(crasher);
        psi.ArgumentList.Add(dbPath);
        if (backupDir != null) psi.ArgumentList.Add(backupDir);

        int lastReported = 0;
        bool inBackup = false;
        var firstFrame = new ManualResetEventSlim();
        var stderr = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            if (line == "backup") Volatile.Write(ref inBackup, true);
            else if (line == "backed") Volatile.Write(ref inBackup, false);
            else if (int.TryParse(line, out int n))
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
        lock (stderr) return new Run(Volatile.Read(ref lastReported), p.ExitCode, stderr.ToString(), Volatile.Read(ref inBackup));
    }

    /// <summary>
    /// Every complete backup reads as one whole frame no later than the store's, named after that frame;
    /// at most one more than the kept number exists (a kill between a copy and its pruning), and at most
    /// one unfinished copy lies beside them. Returns how many backups were read.
    /// </summary>
    static int CheckBackups(string backupDir, int storeCounter)
    {
        var backups = new PreferenceBackups(backupDir);
        var list = backups.List();
        Assert.True(list.Count <= BackupsKept + 1, $"{list.Count} backups are kept");
        int partials = Directory.Exists(backupDir) ? Directory.GetFiles(backupDir, "*" + PreferenceBackups.PartialSuffix).Length : 0;
        Assert.True(partials <= 1, $"{partials} unfinished backups lie in the folder");
        foreach (var b in list)
        {
            var values = PreferenceBackups.Read(b, out string? error);
            Assert.True(values != null, $"backup {b.Path} cannot be read: {error}");
            var copy = PreferencesStore.InMemory();
            copy.ReplaceAll(values);
            int counter = CheckStore(copy);
            Assert.Equal("frame" + counter, b.Label);
            Assert.True(counter <= storeCounter, $"backup of frame {counter} is ahead of the store's {storeCounter}");
        }
        return list.Count;
    }

    /// <summary>Opens the file as the game would and checks that it holds one whole frame; returns its counter.</summary>
    static int CheckFile(string dbPath)
    {
        var log = new List<string>();
        using var backend = new SqlitePreferencesBackend(dbPath, log.Add);
        var store = new PreferencesStore(backend);
        Assert.Null(backend.MovedAsidePath);
        Assert.Empty(log);
        return CheckStore(store);
    }

    static int CheckStore(PreferencesStore store)
    {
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
