/*
 * Runs the balance lab from command-line arguments and checks its exit codes, its error text and
 * the files it leaves behind. Most runs go through Lab, which parses the arguments and calls the
 * lab directly with captured output; the two that need their own environment variables go through
 * ProgramRunner. Tests work in separate temporary folders and share no state, and within a test
 * the studies must be written before they are merged or compared. The tables are read by column
 * position and the errors by literal phrase, so a change of column order or wording has to be
 * carried over here.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Redline.Desktop.Balance;
using Redline.Desktop.Tests.Support;

namespace Redline.Desktop.Tests.Balance;

/// <summary>The balance lab run in this process on short studies: what it writes and what it refuses.</summary>
public class BalanceLabTests
{
    /// <summary>
    /// Arguments the parser rejects fail the test at the assertion, with the parser's error as its
    /// message, and never come back as an exit code. A test that expects code 2 therefore proves
    /// that the lab itself refused, after parsing succeeded.
    /// </summary>
    static (int Code, string Out, string Err) Lab(params string[] args)
    {
        var o = HostOptions.Parse(args, out string? error);
        Assert.True(o != null, error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        // One option decides the path: with a merge target the lab joins existing folders,
        // otherwise it plays games.
        int code = o.BalanceMerge != null ? BalanceLab.Merge(o, stdout, stderr) : BalanceLab.Run(o, stdout, stderr, terminal: false);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Picks the rows of one seed under settings A and the active profile. The comma after the seed
    /// matters: without it seed 3 would also match 30. The lines stay unparsed, so comparing two
    /// results compares the text exactly.
    /// </summary>
    static string[] Rows(string dir, int seed) =>
        File.ReadAllLines(Path.Combine(dir, BalanceTables.RunsFile)).Where(l => l.StartsWith($"A,active,{seed},", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_seeds_rows_are_the_same_bytes_alone_on_one_thread_or_beside_others()
    {
        using var tmp = new TempFolder();
        string alone = tmp.File("alone"), serial = tmp.File("serial"), wide = tmp.File("wide");
        // Plays seed 3 alone. The two runs below take four seeds from the default start, 1 to 4,
        // so seed 3 is among them and its rows can be compared across all three folders.
        Assert.Equal(0, Lab("--balance", alone, "--seeds", "1", "--seed", "3", "--simulate", "240").Code);
        Assert.Equal(0, Lab("--balance", serial, "--seeds", "4", "--simulate", "240", "--jobs", "1").Code);
        Assert.Equal(0, Lab("--balance", wide, "--seeds", "4", "--simulate", "240", "--jobs", "4").Code);

        var rows = Rows(alone, 3);
        Assert.Equal(25, rows.Length); // a sample every 10 s from 0 to 240
        Assert.Equal(rows, Rows(serial, 3));
        Assert.Equal(rows, Rows(wide, 3));
        // The whole file has to match, not just one seed's rows, so the row order may not depend
        // on which of the four jobs finishes first.
        Assert.Equal(File.ReadAllBytes(Path.Combine(serial, BalanceTables.RunsFile)), File.ReadAllBytes(Path.Combine(wide, BalanceTables.RunsFile)));
        // Different seeds are different players.
        Assert.NotEqual(Rows(wide, 2), Rows(wide, 3));
    }

    [Fact]
    public void Shards_merged_make_the_same_tables_and_summary_as_one_run()
    {
        using var tmp = new TempFolder();
        string whole = tmp.File("whole"), merged = tmp.File("merged");
        // The whole run and its shards share these arguments, because only parts of the same study
        // can be merged. Two profiles over five seeds make ten games, so a shard holding one seed
        // has two rows in the games table and a shard holding two seeds has four.
        var args = new[] { "--seeds", "5", "--simulate", "120", "--profile", "idle,active" };
        Assert.Equal(0, Lab(["--balance", whole, .. args]).Code);
        for (int k = 1; k <= 3; k++) Assert.Equal(0, Lab(["--balance", tmp.File("part" + k), .. args, "--shard", k + "/3"]).Code);
        // The parts are given out of order, 3, 1, 2, so the merge must restore the order of the
        // single run by itself.
        var merge = Lab("--balance-merge", merged, tmp.File("part3"), tmp.File("part1"), tmp.File("part2"));
        // Comparing the code and the error text together makes a failure show what the merge
        // complained about.
        Assert.Equal((0, ""), (merge.Code, merge.Err));

        foreach (string table in new[] { BalanceTables.RunsFile, BalanceTables.GamesFile })
            Assert.Equal(File.ReadAllText(Path.Combine(whole, table)), File.ReadAllText(Path.Combine(merged, table)));
        Assert.Equal(WithoutRun(whole), WithoutRun(merged));
        Assert.True(File.Exists(Path.Combine(merged, BalanceReport.File)));
        // A part on its own holds only its slice: 5 seeds in 3 shards are 1, 2 and 2 seeds.
        Assert.Equal([2, 4, 4], Enumerable.Range(1, 3).Select(k => File.ReadAllLines(tmp.File($"part{k}/{BalanceTables.GamesFile}")).Length - 1));
    }

    /// <summary>
    /// Returns the summary without its "run" section, the one part in which a merged study may
    /// differ from a whole one. Remove returns false when the section is absent, so a summary that
    /// lacks it fails here.
    /// </summary>
    static string WithoutRun(string dir)
    {
        var node = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, BalanceSummary.File)))!.AsObject();
        Assert.True(node.Remove("run"));
        return node.ToJsonString();
    }

    [Fact]
    public void Parts_of_different_studies_or_the_same_part_twice_are_not_merged()
    {
        using var tmp = new TempFolder();
        Assert.Equal(0, Lab("--balance", tmp.File("a"), "--seeds", "2", "--simulate", "30").Code);
        // Differs from the first study only in its simulated length, 40 instead of 30, which is
        // enough to make it another study.
        Assert.Equal(0, Lab("--balance", tmp.File("b"), "--seeds", "2", "--simulate", "40").Code);
        var other = Lab("--balance-merge", tmp.File("m"), tmp.File("a"), tmp.File("b"));
        Assert.Equal(2, other.Code);
        Assert.Contains("belongs to another study", other.Err);
        var twice = Lab("--balance-merge", tmp.File("m"), tmp.File("a"), tmp.File("a"));
        Assert.Equal(2, twice.Code);
        Assert.Contains("is in more than one of the folders", twice.Err);
        // The same study on a machine whose ad network fills no video is another study.
        var noVideos = ProgramRunner.Run(["--balance", tmp.File("c"), "--seeds", "2", "--simulate", "30"], window: false,
            environment: new Dictionary<string, string> { ["REDLINE_AD_REWARDED"] = "0,3,0" });
        Assert.Equal(0, noVideos.ExitCode);
        // Folders a and c were made with the same seeds and length, so only the ad setting in the
        // environment can cause this refusal.
        var ads = Lab("--balance-merge", tmp.File("m"), tmp.File("a"), tmp.File("c"));
        Assert.Equal(2, ads.Code);
        Assert.Contains("belongs to another study", ads.Err);
        var none = Lab("--balance-merge", tmp.File("m"), tmp.File("nowhere"));
        Assert.Equal(2, none.Code);
        Assert.Contains("is not a folder", none.Err);
    }

    [Theory]
    // The workshop opens after this many seconds in the race.
    [InlineData("pitOpenTime", "60", "workshop_unlock")]
    // The first boss waits at rank 985 instead of further down the field.
    [InlineData("challengePeriotValues", "[985, 900, 800]", "first_boss")]
    public void A_settings_change_moves_its_milestone_the_way_it_must(string key, string value, string milestone)
    {
        using var tmp = new TempFolder();
        string b = tmp.File("b.json");
        // The value goes in unquoted, so it may be a number or an array: the second case writes {
        // "challengePeriotValues": [985, 900, 800] }.
        File.WriteAllText(b, $"{{ \"{key}\": {value} }}");
        var run = Lab("--balance", tmp.File("out"), "--seeds", "3", "--simulate", "330", "--against", b);
        Assert.Equal(0, run.Code);

        using var summary = JsonDocument.Parse(File.ReadAllText(tmp.File("out/" + BalanceSummary.File)));
        // Single throws unless the comparison lists the milestone exactly once, so a missing or
        // repeated entry fails the test.
        var change = summary.RootElement.GetProperty("comparison").EnumerateArray().Single(c => c.GetProperty("milestone").GetString() == milestone);
        // GetDouble throws on a JSON null, so both settings must have a time for the milestone
        // within the simulated 330 seconds.
        double a = change.GetProperty("a").GetDouble(), bp50 = change.GetProperty("b").GetDouble();
        // Asks for a clear shift, not just any difference: if A takes 200 s, B must come in under
        // 150 s.
        Assert.True(bp50 < a * 0.75, $"{milestone}: A {a} s, B {bp50} s");
        Assert.EndsWith("% sooner", change.GetProperty("change").GetString());
        // The ratio is B over A, so 60 s against 200 s gives 0.3. It is compared to three
        // decimals.
        Assert.Equal(Math.Round(bp50 / a, 4), change.GetProperty("ratio").GetDouble(), 3);
        // Both sets are in the tables, side by side.
        var games = File.ReadAllLines(tmp.File("out/" + BalanceTables.GamesFile)).Skip(1).ToList();
        Assert.Equal(3, games.Count(l => l.StartsWith("A,", StringComparison.Ordinal)));
        Assert.Equal(3, games.Count(l => l.StartsWith("B,", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A case names the kind of bad input, the flag that receives it and a phrase the error must
    /// contain. The kind also selects how the path is made in the test body.
    /// </summary>
    [Theory]
    [InlineData("missing", "--remote-config", "does not exist")]
    [InlineData("notjson", "--remote-config", "is not a remote-settings file: malformed JSON")]
    [InlineData("array", "--against", "is not a remote-settings file: the payload is not a JSON object")]
    [InlineData("folder", "--remote-config", "cannot be used: it is a folder, not a file")]
    [InlineData("empty", "--against", "is not a remote-settings file")]
    [InlineData("device", "--remote-config", "cannot be used: it is larger than")]
    [InlineData("pipe", "--against", "cannot be used: it is not a regular file")]
    [InlineData("badsave", "--from-save", "--from-save")]
    [InlineData("badprofile", "--profile", "has an unknown field \"tapsPerSecond\"")]
    public void A_bad_input_file_is_refused_with_exit_2_before_any_game_runs(string what, string flag, string reason)
    {
        using var tmp = new TempFolder();
        // The device never ends and the pipe has no writer, so a plain read of either would not
        // finish; the lab has to refuse them without reading to the end. Names that fall to the
        // last arm get their content just below.
        string path = what switch
        {
            "missing" => tmp.File("nope.json"),
            "folder" => tmp.Path,
            "device" => "/dev/zero",
            "pipe" => MakePipe(tmp.File("pipe")),
            _ => tmp.File(what + ".json"),
        };
        if (what == "notjson") File.WriteAllText(path, "{ \"pitOpenTime\": 60, ");
        if (what == "array") File.WriteAllText(path, "[1, 2]");
        if (what == "empty") File.WriteAllText(path, "");
        if (what == "badsave") File.WriteAllText(path, "{ \"format\": \"redline-save\", \"version\": 1, \"keys\": [], \"checksum\": \"sha256:00\" }");
        if (what == "badprofile") File.WriteAllText(path, "{ \"tapsPerSecond\": 3 }");
        string outDir = tmp.File("out");
        var run = Lab("--balance", outDir, "--seeds", "2", "--simulate", "30", flag, path);
        Assert.Equal(2, run.Code);
        Assert.StartsWith("error: ", run.Err);
        Assert.Contains(reason, run.Err);
        // The runs table must not exist, which shows that the refusal came before results were
        // written.
        Assert.False(File.Exists(Path.Combine(outDir, BalanceTables.RunsFile)));
    }

    /// <summary>
    /// Needs a system with the mkfifo command. Waiting for it to exit ensures the pipe exists
    /// before the lab is given its path.
    /// </summary>
    static string MakePipe(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        return path;
    }

    [Fact]
    public void An_output_folder_that_is_a_file_or_cannot_be_made_is_refused_with_exit_2()
    {
        using var tmp = new TempFolder();
        string file = tmp.File("taken");
        File.WriteAllText(file, "x");
        var onFile = Lab("--balance", file, "--seeds", "1", "--simulate", "10");
        Assert.Equal(2, onFile.Code);
        Assert.Contains("is a file", onFile.Err);
        // Uses the existing file as a parent folder, so the directory cannot be created. This
        // takes a different refusal from the one above, where the target itself is the file.
        var under = Lab("--balance", Path.Combine(file, "report"), "--seeds", "1", "--simulate", "10");
        Assert.Equal(2, under.Code);
        Assert.Contains("is not writable", under.Err);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_profile_file_plays_as_its_numbers_say_and_is_named_in_the_tables()
    {
        using var tmp = new TempFolder();
        // The file name without its extension becomes the profile's name in the tables, which is
        // why the keys below start with "lazy-tapper".
        string profile = tmp.File("lazy-tapper.json");
        // A player who never watches a video, beside the active bot who watches all it is offered.
        File.WriteAllText(profile, "{ \"adAcceptance\": 0 }");
        var run = Lab("--balance", tmp.File("out"), "--seeds", "2", "--simulate", "420", "--profile", "active," + profile);
        Assert.Equal(0, run.Code);
        // Keeps the last sample of each game, at 420 s, keyed by profile and seed ("active1"),
        // with the count of watched videos from column 20. ToDictionary throws on a repeated key,
        // so a game with two final rows fails here.
        var ends = File.ReadAllLines(tmp.File("out/" + BalanceTables.RunsFile)).Skip(1).Select(l => l.Split(','))
            .Where(f => f[3] == "420").ToDictionary(f => f[1] + f[2], f => int.Parse(f[20], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(4, ends.Count);
        Assert.All(new[] { "lazy-tapper1", "lazy-tapper2" }, k => Assert.Equal(0, ends[k]));
        Assert.All(new[] { "active1", "active2" }, k => Assert.True(ends[k] > 0, $"{k} watched {ends[k]}"));
    }

    [Fact]
    public void A_study_from_a_save_starts_where_the_save_is_and_leaves_the_file_as_it_was()
    {
        using var tmp = new TempFolder();
        string save = tmp.File("level4.json");
        var values = new Dictionary<string, PrefValue>
        {
            ["currentLevel"] = PrefValue.OfInt(1),
            ["currentLevelText"] = PrefValue.OfInt(3),
            ["totalDiamond_lowBits"] = PrefValue.OfInt(5000),
            ["totalDiamond_highBits"] = PrefValue.OfInt(0),
            ["tutorialAllCompleted"] = PrefValue.OfInt(1),
        };
        SaveTransfer.ExportFile(values, save, new DateTime(2026, 12, 24, 1, 40, 0, DateTimeKind.Utc));
        // Taken before the run so that the last assertion can prove the save was only read.
        byte[] before = File.ReadAllBytes(save);
        var run = Lab("--balance", tmp.File("out"), "--seeds", "2", "--simulate", "30", "--from-save", save);
        Assert.True(run.Code == 0, run.Err);

        // Index 0 is the header, so index 1 is the first sample, at second 0. It must already show
        // level 4 and the 5000 diamonds put in the low bits of the save.
        var first = File.ReadAllLines(tmp.File("out/" + BalanceTables.RunsFile))[1].Split(',');
        Assert.Equal(("0", "4", "5000"), (first[3], first[4], first[6]));
        // In these columns 0 marks a level reached before the start, while an empty field marks
        // one not reached during the run.
        var game = File.ReadAllLines(tmp.File("out/" + BalanceTables.GamesFile))[1].Split(',');
        // Levels 2 and 3 were reached before the run began; level 5 is a level away.
        Assert.Equal(("0", "0", ""), (game[10], game[11], game[12]));
        Assert.Equal(before, File.ReadAllBytes(save));
    }

    [Fact]
    public void A_run_writes_only_into_its_output_folder_and_never_near_a_players_save()
    {
        using var tmp = new TempFolder();
        string home = tmp.File("home"), temp = tmp.File("temp");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(temp);
        // Home, data and temporary folders all point into the test's own folder, so a stray write
        // would show up in the checks below.
        var run = ProgramRunner.Run(["--balance", tmp.File("out"), "--seeds", "2", "--simulate", "20"], window: false,
            environment: new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"), ["TMPDIR"] = temp });
        Assert.True(run.ExitCode == 0, run.Stderr);
        // The runtime may keep its own files under .dotnet; nothing of the game's may appear.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories), e => !e.Contains(".dotnet", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(temp));
        // The list is exact, so an additional output file fails the test until it is added here.
        // Ordinal sorting removes any dependence on the order the file system returns.
        Assert.Equal(["games.csv", "report.html", "runs.csv", "summary.json"],
            Directory.GetFiles(tmp.File("out")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_report_is_one_page_with_its_charts_inside_and_the_speed_in_its_footer()
    {
        using var tmp = new TempFolder();
        // Three profiles over three seeds make the nine games that the progress line reports at
        // the end as 9/9.
        var run = Lab("--balance", tmp.File("out"), "--seeds", "3", "--simulate", "60", "--profile", "idle,casual,active");
        Assert.Equal(0, run.Code);
        string html = File.ReadAllText(tmp.File("out/" + BalanceReport.File));
        // Nothing is fetched: every image is inline.
        Assert.DoesNotContain("http://", html);
        Assert.DoesNotContain("https://", html);
        // Captures the base64 text of the inline PNG images, so they can be decoded and measured
        // below.
        var images = System.Text.RegularExpressions.Regex.Matches(html, "src=\"data:image/png;base64,([^\"]+)\"");
        Assert.Equal(11, images.Count);
        foreach (System.Text.RegularExpressions.Match m in images)
        {
            // The same file is overwritten for each image, which works because it is read back
            // before the next one is written.
            string png = tmp.File("chart.png");
            File.WriteAllBytes(png, Convert.FromBase64String(m.Groups[1].Value));
            var image = Png.Read(png);
            Assert.Equal((1520, 720), (image.Width, image.Height));
        }
        Assert.Contains("game seconds per second", html);
        Assert.Contains("one game alone in the same process", html);
        Assert.Contains("MB per game", html);
        Assert.Contains("balance: 9/9 games", run.Out);
    }
}
