using Redline.Desktop.Tests.Support;

namespace Redline.Desktop.Tests.Smoke;

/// <summary>The real program, started as a player would start it (under a virtual screen here).</summary>
public class ProgramSmokeTests
{
    // Colour classes of the showcase's regions: loose enough for lighting, strict enough to tell them apart.
    static bool IsSky((byte R, byte G, byte B, byte A) c) => c.B > 200 && c.B > c.R + 25 && c.G > 120;
    /// <summary>
    /// A near grey of middling brightness: (110, 112, 118) passes with channel differences of 2 and
    /// 6, while black and white fail on the red range.
    /// </summary>
    static bool IsRoad((byte R, byte G, byte B, byte A) c) => Math.Abs(c.R - c.G) < 25 && Math.Abs(c.G - c.B) < 30 && c.R is > 50 and < 170;
    static bool IsTopBar((byte R, byte G, byte B, byte A) c) => c.R < 70 && c.G < 80 && c.B is > 40 and < 110 && c.B > c.R;
    static bool IsButton((byte R, byte G, byte B, byte A) c) => c.R > 220 && c.G is > 100 and < 180 && c.B < 80;

    /// <summary>
    /// Regions are fractions of the picture counted from its top-left corner. On 540 by 960 pixels
    /// the top bar region covers columns 172 to 333 and rows 19 to 75. The regions lie inside their
    /// areas, and the limits below 1 leave room for edges and details.
    /// </summary>
    [WindowFact]
    public void Showcase_runs_quits_cleanly_and_draws_sky_road_and_interface_where_they_belong()
    {
        using var dir = new TempFolder();
        string shot = dir.File("shots/showcase.png");
        var r = ProgramRunner.Run(["--frames", "240", "--screenshot", shot, "--data-dir", dir.Path, "--seed", "7", "--content", "showcase"], window: true);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        string log = File.ReadAllText(dir.File("redline.log"));
        Assert.DoesNotContain("ERROR", log);
        Assert.DoesNotContain("ERROR", r.Stderr);
        // Without a sound card the game says so once and stays quiet otherwise (no library chatter).
        Assert.True(log.Split('\n').Count(l => l.StartsWith("Sound:", StringComparison.Ordinal)) <= 1, log);
        Assert.DoesNotContain("ALSA", r.Stderr);
        Assert.True(File.Exists(dir.File("prefs.db")), "the preferences store lives in the data folder");

        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 200, "the picture is not one flat colour");
        Assert.True(png.Share(0.32, 0.02, 0.62, 0.08, IsTopBar) > 0.9, "top bar");
        Assert.True(png.Share(0.01, 0.165, 0.11, 0.22, IsSky) > 0.8, "sky below the top bar");
        Assert.True(png.Share(0.46, 0.36, 0.54, 0.46, IsRoad) > 0.8, "road ahead of the car");
        Assert.True(png.Share(0.69, 0.87, 0.75, 0.93, IsButton) > 0.9, "button along the bottom");
        // And each class is absent where it does not belong.
        Assert.True(png.Share(0.46, 0.36, 0.54, 0.46, IsSky) < 0.05, "no sky on the road");
        Assert.True(png.Share(0.01, 0.165, 0.11, 0.22, IsButton) < 0.05, "no button colour in the sky");
    }

    [WindowTheory]
    [InlineData("overlap", 0)]
    [InlineData("serial", 0)]
    [InlineData("threaded", 1)]
    public void The_bench_finds_each_press_in_the_picture_read_back_and_samples_the_replay_beside_the_game(string loop, int passesLater)
    {
        using var dir = new TempFolder();
        string shot = dir.File("last.png");
        var r = ProgramRunner.Run(["--frames", "560", "--bench", "--data-dir", dir.Path, "--seed", "7", "--loop", loop, "--screenshot", shot], window: true);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        // Every press was found on screen: in the picture written from it, shown by the next pass (serial, overlap) or a pass later (two threads).
        var latency = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"bench latency: \d+ frames \([0-9.]+ ms\) median over (\d+) presses.*; shown by the picture presented (\d+)-(\d+) passes after the one it was handed to; (\d+) marks never seen");
        Assert.True(latency.Success, r.Stdout);
        Assert.True(int.Parse(latency.Groups[1].Value) >= 8, latency.Value);
        Assert.Equal((passesLater, passesLater), (int.Parse(latency.Groups[2].Value), int.Parse(latency.Groups[3].Value)));
        Assert.Equal("0", latency.Groups[4].Value);
        // Four frames sampled through the run, each drawn again beside as many empty frames, and the ratio taken from them.
        Assert.Contains("bench replay (sampled 4 frames x 8, between the game's): frame median", r.Stdout);
        Assert.Contains("bench floor (empty window, between the game's frames): frame median", r.Stdout);
        Assert.Matches(@"bench cpu: game [0-9.]+ ms/frame, floor [0-9.]+ ms/frame, replay [0-9.]+ ms/frame \([0-9.]+x replay\)", r.Stdout);
        Assert.Matches(@"bench limits: sampled replay median [0-9.]+ ms .*; game / replay [0-9.]+x median", r.Stdout);
        Assert.DoesNotContain("ERROR", File.ReadAllText(dir.File("redline.log")));
        // The mark is drawn only into the pictures of the trials: the last picture carries none.
        var png = Png.Read(shot);
        Assert.NotEqual(((byte)255, (byte)0, (byte)255), (png[1, 0].R, png[1, 0].G, png[1, 0].B));
    }

    [WindowFact]
    public void The_start_screens_outlined_labels_show_their_letters()
    {
        using var dir = new TempFolder();
        string shot = dir.File("start.png");
        var r = ProgramRunner.Run(["--frames", "240", "--screenshot", shot, "--data-dir", dir.Path, "--seed", "7", "--fixed-step"], window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var png = Png.Read(shot);
        static bool White((byte R, byte G, byte B, byte A) c) => c.R > 230 && c.G > 230 && c.B > 230;
        // "TAP TO START" and the title: white letters on the road and their rims, not white boxes where the letters go.
        double tap = png.Share(0.33, 0.645, 0.67, 0.668, White), title = png.Share(0.31, 0.31, 0.69, 0.35, White);
        Assert.InRange(tap, 0.15, 0.75);
        Assert.InRange(title, 0.15, 0.75);
    }

    [WindowFact]
    public void With_a_fixed_step_the_same_run_gives_the_same_picture()
    {
        using var dir = new TempFolder();
        var shots = new List<byte[]>();
        for (int run = 0; run < 2; run++)
        {
            string shot = dir.File($"shot{run}.png");
            var r = ProgramRunner.Run(["--frames", "400", "--screenshot", shot, "--data-dir", dir.File("data" + run), "--seed", "7", "--autoplay", "--fixed-step"], window: true);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
            shots.Add(File.ReadAllBytes(shot));
        }
        // The race moves with the game's time, not the machine's: frame 400 is the same picture both times.
        Assert.Equal(shots[0], shots[1]);
    }

    [WindowFact]
    public void A_landscape_window_letterboxes_the_portrait_view()
    {
        using var dir = new TempFolder();
        string shot = dir.File("wide.png");
        var r = ProgramRunner.Run(["--frames", "30", "--screenshot", shot, "--data-dir", dir.Path, "--window", "800x600", "--content", "empty"], window: true);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var png = Png.Read(shot);
        // The expected size comes from the same Fit that LetterboxTests pins down: a 540 by 960
        // view in this window becomes 338 by 600.
        var expected = Letterbox.Fit(800, 600, HostOptions.DefaultWidth, HostOptions.DefaultHeight);
        Assert.Equal((expected.Width, expected.Height), (png.Width, png.Height));
        // Bars in the picture would be plain to see: 462 of the window's 800 columns lie outside
        // the view, and black fails IsSky.
        Assert.True(png.Share(0, 0, 1, 1, IsSky) > 0.95, "the view is all sky, without the black bars");
    }

    /// <summary>
    /// Each row is one whole command line. The last is well formed, but its folder name is longer
    /// than common file systems accept, so the failure comes from the folder and must still end in
    /// the usage text.
    /// </summary>
    [Theory]
    [InlineData("--fly")]
    [InlineData("--frames", "0")]
    [InlineData("--headless")]
    [InlineData("--content", "nothing")]
    [InlineData("--data-dir", " ")]
    [InlineData("--headless", "--simulate", "1", "--data-dir", "/tmp/a-name-far-too-long-for-any-file-system-aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void A_bad_command_line_prints_the_usage_and_exits_with_2(params string[] args)
    {
        var r = ProgramRunner.Run(args, window: false, timeoutSeconds: 60);
        Assert.Equal(Program.UsageExitCode, r.ExitCode);
        Assert.Contains("usage:", r.Stderr);
        // .NET begins each stack frame with this text.
        Assert.DoesNotContain("   at ", r.Stderr); // a reason, not a stack trace
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_with_a_reason_and_the_save_is_kept()
    {
        if (!OperatingSystem.IsLinux()) return;   // only the X display can be missing this way
        using var dir = new TempFolder();
        // A headless run makes a real save first, so the byte comparison at the end has something
        // to protect.
        var made = ProgramRunner.Run(["--headless", "--simulate", "2", "--data-dir", dir.Path], window: false, timeoutSeconds: 120);
        Assert.True(made.ExitCode == 0, made.Stderr);
        byte[] save = File.ReadAllBytes(dir.File("prefs.db"));

        // A child process inherits the session's variables, so both are blanked here; with window
        // false no virtual screen is started either.
        var r = ProgramRunner.Run(["--data-dir", dir.Path, "--frames", "5"], window: false, timeoutSeconds: 60,
                                  environment: new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("could not open a window", r.Stderr);
        Assert.Contains("xvfb-run", r.Stderr);
        Assert.Equal(save, File.ReadAllBytes(dir.File("prefs.db")));
        // The lock file may stay behind as long as nobody holds it. Existence is tested first
        // because IsLocked answers true for a missing file.
        Assert.False(File.Exists(dir.File("redline.lock")) && IsLocked(dir.File("redline.lock")), "the data folder is released");
    }

    /// <summary>
    /// Asks for the file with no sharing, which fails with an IOException while another process
    /// holds it exclusively. FileNotFoundException is an IOException too, so callers must check
    /// that the file exists.
    /// </summary>
    static bool IsLocked(string path)
    {
        try { using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None); return false; }
        catch (IOException) { return true; }
    }

    [Fact]
    public void Headless_simulation_needs_no_screen_and_reports_its_speed()
    {
        using var dir = new TempFolder();
        var r = ProgramRunner.Run(["--headless", "--simulate", "30", "--data-dir", dir.Path, "--bench"], window: false, timeoutSeconds: 120);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        // 1800 frames for 30 game seconds pins the fixed step at 60 frames per game second. The
        // wall-clock figures vary by machine, so only their form is checked.
        Assert.Matches(@"simulate: 30\.0 game seconds in [0-9.]+ wall seconds = [0-9]+ game seconds per wall second \(1800 frames", r.Stdout);
        Assert.Contains("bench: frame  median", r.Stdout);
        Assert.DoesNotContain("Sound:", r.Stdout);
    }

    [Fact]
    public void The_version_is_printed_alone_and_opens_every_log()
    {
        var v = ProgramRunner.Run(["--version"], window: false, timeoutSeconds: 60);
        Assert.Equal(0, v.ExitCode);
        Assert.Equal($"Redline {GameVersion.Number} ({GameVersion.Full})", v.Stdout.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Number);

        using var dir = new TempFolder();
        var r = ProgramRunner.Run(["--headless", "--simulate", "1", "--data-dir", dir.Path], window: false, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.Stderr);
        string first = File.ReadLines(dir.File("redline.log")).First();
        Assert.StartsWith($"Redline {GameVersion.Full} on ", first);
        Assert.Contains(".NET " + Environment.Version, first);
    }

    /// <summary>The soak in its short form: an hour of the bot's play (the day-long form is run by hand).</summary>
    [Fact]
    public void An_hour_of_bot_play_ends_healthy()
    {
        using var dir = new TempFolder();
        var r = ProgramRunner.Run(["--headless", "--simulate", "3600", "--autoplay", "--seed", "7", "--data-dir", dir.Path], window: false, timeoutSeconds: 300);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("soak: exceptions 0, error lines 0", r.Stdout);
        Assert.Contains("finite and not negative", r.Stdout);
        // The leading [1-9] demands at least one completed level, so a bot that stands still for
        // the hour does not pass.
        Assert.Matches(@"soak: 3600 game seconds, [1-9][0-9]* levels completed, healthy", r.Stdout);
        // The two counts are captured so that growth can be limited to under 20 percent: 500
        // objects at the start allow at most 599 at the end.
        var objects = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"soak: objects alive (\d+) at start, (\d+) at end");
        Assert.True(objects.Success, r.Stdout);
        // Pools are bounded: an hour of overtakes, labels and bursts leaves the scene about as large as it began.
        Assert.True(int.Parse(objects.Groups[2].Value) < int.Parse(objects.Groups[1].Value) * 1.2, objects.Value);
        // A level win and the hour each took a backup.
        Assert.True(new Redline.Runtime.PreferenceBackups(dir.File("backups")).List().Count >= 2);
    }
}
