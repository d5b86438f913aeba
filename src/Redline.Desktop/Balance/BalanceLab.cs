/*
 * Plays a batch of games, or joins the folders of earlier batches, and turns either into the same
 * set of output files. Run builds the setup, lets a LabRunner play behind a progress display while
 * a QuietCollector holds off collections, then plays the first game again alone as a check. Merge
 * starts from folders on disk and accepts them only if they share one study and no game appears
 * twice. Both end in Publish and PrintMilestones and answer with an exit code. The run facts that
 * Publish puts into the summary are what ReadRuns takes back in a later merge.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text.Json;

namespace Redline.Desktop.Balance;

/// <summary>
/// The --balance and --balance-merge commands: many seeded headless games side by side in this process,
/// then <c>runs.csv</c>, <c>games.csv</c>, <c>summary.json</c> and <c>report.html</c> in the output folder.
/// Bad input is refused with the reason and exit code 2 before any game starts.
/// </summary>
public static class BalanceLab
{
    /// <summary>
    /// BadInput means nothing was published; Failed means the games ran or the folders were read,
    /// but writing or a later check went wrong.
    /// </summary>
    public const int BadInput = 2, Failed = 1;
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns 0 only when the files were written, the lone game repeated its rows and no game
    /// logged an exception. A null terminal leaves it to BalanceProgress to look at the console.
    /// </summary>
    public static int Run(HostOptions options, TextWriter stdout, TextWriter stderr, bool? terminal = null)
    {
        var setup = BalanceSetup.From(options, out string? error);
        if (setup == null)
        {
            stderr.WriteLine("error: " + error);
            return BadInput;
        }
        var specs = setup.Games();
        var study = StudyInfo.Of(setup);
        // The pattern on Shard matches only when it is not null, so an unsharded run prints no
        // shard text. Jobs is capped by the game count: 8 jobs for 3 games prints 3 at a time.
        stdout.WriteLine(string.Format(Inv, "balance: {0} games ({1} seeds{2} x {3} x {4}), {5} game seconds each, {6} at a time, into {7}",
            specs.Count, setup.SeedsTaken.Count, setup.Shard is var (k, n) ? string.Format(Inv, ", shard {0} of {1}", k, n) : "",
            string.Join("+", setup.Profiles.Select(p => p.Name)), string.Join(" vs ", setup.Sets.Select(s => s.Name)), setup.Seconds, Math.Min(setup.Jobs, specs.Count), setup.OutDir));
        // Must come before the runner: the code below takes specs[0] and results[0] without asking
        // whether there are any.
        if (specs.Count == 0)
        {
            stderr.WriteLine("error: this shard holds none of the seeds (more shards than seeds)");
            return BadInput;
        }

        var runner = new LabRunner(setup, specs, setup.Jobs);
        // Read before the games start, so that their own work does not count as load on the
        // machine.
        string load = RunFacts.ReadLoad();
        // The constructor already opens the no-collection region, so this stands directly before
        // the games; the runner comes first because its Window sizes the budget.
        var quiet = new QuietCollector(ExpectedBytes(setup, specs.Count, runner.Window));
        // Processor time is counted for the whole process, so only the difference across the batch
        // is of use.
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        IReadOnlyList<GameResult> results;
        try
        {
            // Show runs the lambda on a thread of its own and throws its failure again here as an
            // InvalidOperationException. The finally then still ends the region before the
            // exception leaves Run.
            results = BalanceProgress.Show(runner.Progress, () =>
            {
                var r = runner.Run(quiet.Renew);
                return r;
            }, stdout, terminal ?? BalanceProgress.IsTerminal);
        }
        finally { quiet.End(); }
        sw.Stop();
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;

        // One game alone, right after, in the same process: the speed the lab's is measured against, and a check
        // that a game's rows do not depend on what ran beside it.
        RunFacts facts;
        {
            // Clears away what the batch left behind, so the lone game is not timed while paying
            // for it.
            GC.Collect();
            var (alone, wall) = LabRunner.RunAlone(specs[0], setup);
            // Compared by position: results[0] has to be the game of specs[0], whatever order the
            // games finished in.
            bool matched = SameRows(alone, results[0]);
            var exceptions = results.Sum(r => r.Exceptions);
            // Frames become game seconds at 60 a second: 216,000 frames are 3,600 s, and 32 such
            // games give 115,200 s. The exceptions are those of the batch, without the lone
            // game's.
            facts = new RunFacts
            {
                Cores = Environment.ProcessorCount,
                Jobs = Math.Min(setup.Jobs, specs.Count),
                Games = specs.Count,
                GameSeconds = setup.FramesPerGame / 60.0 * specs.Count,
                WallSeconds = sw.Elapsed.TotalSeconds,
                CpuSeconds = cpu,
                AloneGameSeconds = setup.FramesPerGame / 60.0,
                AloneWallSeconds = wall,
                AloneMatched = matched,
                PeakWorkingSet = runner.Progress.PeakWorkingSet,
                PeakAlive = runner.Progress.PeakAlive,
                Load = load,
                Exceptions = exceptions,
            };
        }

        var records = BalanceTables.FromResults(results);
        try
        {
            // The callback writes this run's facts straight into the summary's run object; Merge
            // writes a list of them instead.
            Publish(setup.OutDir, study, setup.Shard, records, [facts], w => facts.Write(w));
            WriteErrors(setup.OutDir, results);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: the results could not be written to {setup.OutDir} ({e.Message})");
            return Failed;
        }

        stdout.WriteLine("balance: " + facts.SpeedLine());
        stdout.WriteLine("balance: " + facts.AloneLine());
        stdout.WriteLine("balance: " + facts.MemoryLine());
        PrintMilestones(stdout, study, records);
        stdout.WriteLine("balance: report in " + Path.Combine(setup.OutDir, BalanceReport.File));
        // Both checks come after publishing, so the files are there to look into when the exit
        // code says failure. An AloneMatched of null does not count as a mismatch.
        if (facts.AloneMatched == false) { stderr.WriteLine("error: a game run alone did not repeat its rows from the batch: the results depend on what ran beside them"); return Failed; }
        if (facts.Exceptions > 0) { stderr.WriteLine($"error: the games logged {facts.Exceptions} exceptions (first ones in {ErrorsFile})"); return Failed; }
        return 0;
    }

    public const string ErrorsFile = "errors.txt";

    /// <summary>Combines the folders of several runs of one study (its shards, say) into one report in <c>OUTDIR</c>.</summary>
    public static int Merge(HostOptions options, TextWriter stdout, TextWriter stderr)
    {
        // The caller must have set BalanceMerge and named at least one folder, since the study
        // that the rest is held against comes from the first.
        string outDir = Path.GetFullPath(options.BalanceMerge!);
        if (BalanceSetup.OutputProblem(outDir) is { } problem) { stderr.WriteLine("error: " + problem); return BadInput; }
        StudyInfo? study = null;
        string? canonical = null;
        var games = new List<GameRecord>();
        // Settings, profile and seed of each game taken so far, across the folders.
        var seen = new HashSet<(string, string, int)>();
        var runs = new List<RunFacts>();
        foreach (string part in options.MergeParts)
        {
            string dir = Path.GetFullPath(part);
            if (!Directory.Exists(dir)) { stderr.WriteLine($"error: {part} is not a folder"); return BadInput; }
            if (BalanceSetup.ReadFile(Path.Combine(dir, BalanceSummary.File), "the summary", out string? error) is not { } bytes) { stderr.WriteLine($"error: {part}: {error}"); return BadInput; }
            StudyInfo? partStudy;
            try
            {
                using var doc = JsonDocument.Parse(bytes);
                var root = doc.RootElement;
                // Each kind is checked before its value is read, and the version must match
                // exactly. A number that is no whole int makes GetInt32 throw a FormatException,
                // which the catch below reports as unreadable.
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != BalanceSummary.Format
                    || !root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || v.GetInt32() != BalanceSummary.Version || !root.TryGetProperty("study", out var s))
                { stderr.WriteLine($"error: {part} does not hold a balance summary of version {BalanceSummary.Version}"); return BadInput; }
                partStudy = StudyInfo.Read(s, out error);
                if (partStudy == null) { stderr.WriteLine($"error: {part}: {error}"); return BadInput; }
                // ReadRuns is lazy; AddRange drains it here, while doc is still open. Keeping the
                // sequence for later would read from a disposed document.
                if (root.TryGetProperty("run", out var run)) runs.AddRange(ReadRuns(run));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            { stderr.WriteLine($"error: {part}/{BalanceSummary.File} is not readable JSON ({e.Message})"); return BadInput; }
            string partCanonical = partStudy.Canonical();
            // The first folder sets the study; later ones must give the same canonical text.
            if (canonical == null) { canonical = partCanonical; study = partStudy; }
            else if (partCanonical != canonical) { stderr.WriteLine($"error: {part} belongs to another study (its game time, seeds, profiles, settings, start save or ad network differ from {options.MergeParts[0]})"); return BadInput; }
            var partGames = BalanceTables.Read(dir, out error);
            if (partGames == null) { stderr.WriteLine("error: " + error); return BadInput; }
            foreach (var g in partGames)
            {
                // A game counted twice would pull the medians towards itself, so one repeated key
                // refuses the whole merge.
                if (!seen.Add(g.Key)) { stderr.WriteLine($"error: {g.Settings}/{g.Profile}/seed {g.Seed} is in more than one of the folders"); return BadInput; }
                games.Add(g);
            }
        }
        // The same order as one run of the whole study writes.
        var settingsOrder = study!.Settings.Select(s => s.Label).ToList();
        var profileOrder = study.Profiles.Select(p => p.Name).ToList();
        games = games.OrderBy(g => settingsOrder.IndexOf(g.Settings)).ThenBy(g => profileOrder.IndexOf(g.Profile)).ThenBy(g => g.Seed).ToList();
        // One game per seed, settings set and profile: 10 seeds x 2 sets x 3 profiles expect 60.
        // Fewer only brings a warning, so some shards can be merged before the rest are done.
        int expected = study.Seeds * study.Settings.Count * study.Profiles.Count;
        if (games.Count < expected) stderr.WriteLine($"warning: the folders hold {games.Count} of the study's {expected} games; the report covers those");
        try
        {
            Publish(outDir, study, null, games, runs, w =>
            {
                // ReadRuns understands this parts array, so a merged folder can itself be merged
                // again with its runs kept apart.
                w.WriteStartArray("parts");
                foreach (var r in runs) { w.WriteStartObject(); r.Write(w); w.WriteEndObject(); }
                w.WriteEndArray();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: the results could not be written to {outDir} ({e.Message})");
            return Failed;
        }
        stdout.WriteLine(string.Format(Inv, "balance: merged {0} games from {1} folders", games.Count, options.MergeParts.Count));
        PrintMilestones(stdout, study, games);
        stdout.WriteLine("balance: report in " + Path.Combine(outDir, BalanceReport.File));
        return 0;
    }

    /// <summary>
    /// Yields the facts of a single run or of a merged one, told apart by the parts array. Entries
    /// that RunFacts.Read turns down are left out, so a merge goes on without them.
    /// </summary>
    static IEnumerable<RunFacts> ReadRuns(JsonElement run)
    {
        if (run.ValueKind != JsonValueKind.Object) yield break;
        if (run.TryGetProperty("parts", out var parts) && parts.ValueKind == JsonValueKind.Array)
        {
            foreach (var p in parts.EnumerateArray()) if (RunFacts.Read(p) is { } f) yield return f;
        }
        else if (RunFacts.Read(run) is { } facts) yield return facts;
    }

    /// <summary>
    /// Writes the tables, then the summary, then the page, all from the same records. An exception
    /// stops the sequence and goes to the caller, with the earlier files already written.
    /// </summary>
    static void Publish(string dir, StudyInfo study, (int K, int N)? shard, IReadOnlyList<GameRecord> games, IReadOnlyList<RunFacts> runs, Action<Utf8JsonWriter> run)
    {
        BalanceTables.Write(dir, games);
        BalanceTables.WriteWhole(Path.Combine(dir, BalanceSummary.File), BalanceSummary.Json(study, shard, games, run));
        BalanceReport.Write(dir, study, shard, games, runs);
    }

    static void WriteErrors(string dir, IReadOnlyList<GameResult> results)
    {
        string path = Path.Combine(dir, ErrorsFile);
        var lines = new List<string>();
        foreach (var r in results)
            foreach (var e in r.FirstErrors) lines.Add($"{r.Spec.Settings.Label}/{r.Spec.Profile.Name}/seed {r.Spec.Seed}: {e}");
        // Without errors, a file left by an earlier run into the same folder is deleted, so it
        // cannot be taken for this run's.
        if (lines.Count > 0) BalanceTables.WriteWhole(path, string.Join("\n", lines) + "\n");
        else if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>
    /// Compares the rows as they would be written, with the same blank labels on both sides, so
    /// only the samples can make a difference. A different number of samples is a mismatch at once.
    /// </summary>
    static bool SameRows(GameResult a, GameResult b)
    {
        if (a.Samples.Count != b.Samples.Count) return false;
        for (int i = 0; i < a.Samples.Count; i++)
            if (BalanceTables.RunRow("", "", 0, a.Samples[i]) != BalanceTables.RunRow("", "", 0, b.Samples[i])) return false;
        return true;
    }

    static void PrintMilestones(TextWriter stdout, StudyInfo study, IReadOnlyList<GameRecord> games)
    {
        foreach (var g in BalanceSummary.Groups(study, games))
        {
            var parts = new List<string>();
            // The milestone index is shared by the column names and the group's figures, so both
            // must keep the same order.
            for (int m = 0; m < PacingProbe.Milestones; m++)
                parts.Add(BalanceTables.MilestoneColumns[m] + " " + BalanceReport.Clock(g.Milestones[m].P50));
            stdout.WriteLine($"balance: {g.Profile} ({study.Describe(g.Settings)}) median: " + string.Join(", ", parts));
        }
    }

    /// <summary>
    /// What the games allocate while they run. Collections in a process of many games stop every thread at once,
    /// so the lab asks for none until this much has been allocated (about what one hour of a game takes).
    /// </summary>
    static long ExpectedBytes(BalanceSetup setup, int games, int alive)
    {
        // In bytes: 8 MiB per game plus 40 MiB per game hour. Four half-hour games give 4 x (8 +
        // 20) = 112 MiB. With 32 one-hour games and 8 alive, the total of 1,536 MiB is cut to 8 x
        // 48 = 384 MiB.
        const long PerGame = 8L << 20, PerGameHour = 40L << 20;
        long total = games * (PerGame + (long)(PerGameHour * setup.Seconds / 3600));
        // A long study collects now and then rather than holding all it ever allocated.
        return Math.Min(total, alive * (PerGame + PerGameHour));
    }
}

/// <summary>
/// Keeps the collector out of the way while the games run: a no-collection region of a fixed allocation budget,
/// renewed (with one collection) each time the budget is used up. Where the runtime refuses, collections run as usual.
/// </summary>
public sealed class QuietCollector
{
    readonly long budget;
    /// <summary>
    /// True while regions are wanted, from a successful Start until End; the region itself may
    /// meanwhile have run out.
    /// </summary>
    bool active;

    public QuietCollector(long bytes)
    {
        var info = GC.GetGCMemoryInfo();
        long room = info.TotalAvailableMemoryBytes > 0 ? info.TotalAvailableMemoryBytes / 3 : 1L << 30;
        // At least 64 MiB and at most a third of the available memory. The inner Max keeps the
        // upper bound from falling below the lower one, where Clamp would throw: 150 MiB available
        // gives a third of 50, so the bound stays 64.
        budget = Math.Clamp(bytes, 64L << 20, Math.Max(64L << 20, room));
        Start();
    }

    void Start()
    {
        // A refusal, by false or by exception, clears active, and Renew then makes no further
        // attempts.
        try { active = GC.TryStartNoGCRegion(budget); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { active = false; }
    }

    /// <summary>Starts a new region when the last one ran out; called now and then while the games run.</summary>
    public void Renew()
    {
        // The runtime leaves the NoGCRegion mode when the budget is exceeded, which is the sign to
        // renew. This check spares the lock in the common case; it is repeated inside because
        // another thread may have renewed or ended meanwhile.
        if (!active || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return;
        lock (this) if (active && GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) Start();
    }

    public void End()
    {
        lock (this) EndLocked();
    }

    void EndLocked()
    {
        if (!active) return;
        // Cleared under the lock before the region is closed, so a Renew that comes late does not
        // open another.
        active = false;
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            // The budget can run out between the check and this call, and ending a region that is
            // gone throws; there is then nothing left to end.
            try { GC.EndNoGCRegion(); }
            catch (InvalidOperationException) { }
        }
    }
}
