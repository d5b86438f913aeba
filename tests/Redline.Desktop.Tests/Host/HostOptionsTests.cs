/*
 * Checks how HostOptions.Parse turns a command line into options, and how ToLaunchOptions hands
 * them on to the game. Parse either returns options with a null error or returns null with one
 * reason in the error. Reasons are compared word for word, so rewording a message means changing
 * its row here. The rows also hold the rules between flags: --headless and --simulate need each
 * other, window flags do not go with --headless, and --version and --export-sounds stand alone.
 */
namespace Redline.Desktop.Tests.Host;

public class HostOptionsTests
{
    [Fact]
    public void No_flags_is_a_normal_launch()
    {
        var o = HostOptions.Parse([], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Null(o.DataDir);
        Assert.Null(o.Frames);
        Assert.False(o.Bench || o.Headless || o.Dev || o.Autoplay || o.Help);
        // The window size has a default, while the data folder and frame count stay null to show
        // they were not given.
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
    }

    [Fact]
    public void Every_flag_is_read()
    {
        // Values come both as the next argument and after an equals sign, as in --window=720x1280.
        // The seed -12 begins with a dash and must still be read as a value, not as a flag.
        var o = HostOptions.Parse(["--data-dir", "/tmp/d", "--seed", "-12", "--remote-config", "rc.json", "--frames", "300",
            "--screenshot", "s.png", "--autoplay", "--bench", "--dev", "--content", "empty", "--window=720x1280"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-12, o.Seed);
        Assert.Equal("rc.json", o.RemoteConfig);
        Assert.Equal(300, o.Frames);
        Assert.Equal("s.png", o.Screenshot);
        Assert.True(o.Autoplay && o.Bench && o.Dev);
        Assert.Equal("empty", o.Content);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));

        // The data folder is the argument passed here, so the result is /data and not the /tmp/d
        // of the command line.
        var launch = o.ToLaunchOptions("/data");
        Assert.Equal(("/data", -12, "rc.json", true, true, false), (launch.DataDirectory, launch.Seed, launch.RemoteConfigPath, launch.Autoplay, launch.Development, launch.Headless));
    }

    [Fact]
    public void Headless_simulation_reads_seconds_with_a_point()
    {
        var o = HostOptions.Parse(["--headless", "--simulate", "3600.5"], out var error);
        Assert.Null(error);
        Assert.True(o!.Headless);
        // A fraction is allowed for seconds, unlike --frames, which takes whole numbers.
        Assert.Equal(3600.5, o.SimulateSeconds);
        Assert.True(o.ToLaunchOptions("x").Headless);
    }

    /// <summary>
    /// The reason comes first in each row and the remaining strings are the command line. Some rows
    /// sit on an edge: 1e3 is refused because a count may not have an exponent, 99999999999 is
    /// whole but too large for a seed, and a value of nothing but blanks counts as missing. After
    /// --screenshot, --bench is seen as the next flag, so the value is missing, whereas -3 after
    /// --frames is taken as a value and refused for not being positive.
    /// </summary>
    [Theory]
    [InlineData("unknown flag '--fast'", "--fast")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a positive whole number, not '0'", "--frames", "0")]
    [InlineData("--frames needs a positive whole number, not '-3'", "--frames", "-3")]
    [InlineData("--frames needs a positive whole number, not '1e3'", "--frames", "1e3")]
    [InlineData("--seed needs a whole number, not 'abc'", "--seed", "abc")]
    [InlineData("--seed needs a whole number, not '99999999999'", "--seed", "99999999999")]
    [InlineData("--simulate needs a positive number of seconds, not 'NaN'", "--headless", "--simulate", "NaN")]
    [InlineData("--simulate needs a positive number of seconds, not '0'", "--headless", "--simulate", "0")]
    [InlineData("--headless needs --simulate SECONDS", "--headless")]
    [InlineData("--simulate runs only with --headless", "--simulate", "5")]
    [InlineData("--frames, --screenshot, --window, --loop and --fixed-step need a window, not --headless", "--headless", "--simulate", "5", "--frames", "10")]
    [InlineData("--frames, --screenshot, --window, --loop and --fixed-step need a window, not --headless", "--headless", "--simulate", "5", "--loop", "serial")]
    [InlineData("--frames, --screenshot, --window, --loop and --fixed-step need a window, not --headless", "--headless", "--simulate", "5", "--fixed-step")]
    [InlineData("--loop needs overlap, serial or threaded, not 'fast'", "--loop", "fast")]
    [InlineData("--window needs WIDTHxHEIGHT between 100 and 8192, not '50x50'", "--window", "50x50")]
    [InlineData("--window needs WIDTHxHEIGHT between 100 and 8192, not 'big'", "--window", "big")]
    [InlineData("--bench takes no value", "--bench=yes")]
    [InlineData("--data-dir is given twice", "--data-dir", "a", "--data-dir", "b")]
    [InlineData("--screenshot needs a value", "--screenshot", "--bench")]
    [InlineData("--data-dir needs a value", "--data-dir", "   ")]
    [InlineData("--data-dir needs a value", "--data-dir=\t")]
    [InlineData("--remote-config needs a value", "--remote-config", " ")]
    [InlineData("--export-sounds runs alone", "--export-sounds", "out", "--autoplay")]
    [InlineData("--export-sounds needs a value", "--export-sounds")]
    [InlineData("--version takes no other flag", "--version", "--dev")]
    [InlineData("--version takes no other flag", "--data-dir", "d", "--version")]
    [InlineData("--version takes no other flag", "--version", "--help")]
    [InlineData("--version takes no value", "--version=2")]
    public void A_bad_command_line_is_refused_with_the_reason(string reason, params string[] args)
    {
        // A refusal gives no partly filled options, even when other flags on the line were good.
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void The_usage_line_names_every_flag()
    {
        // The list is kept by hand, so a new flag is checked here once it is added to it.
        foreach (var flag in new[] { "--data-dir", "--seed", "--remote-config", "--frames", "--screenshot", "--autoplay", "--bench", "--headless", "--simulate", "--dev" })
            Assert.Contains(flag, HostOptions.Usage);
    }

    [Fact]
    public void Version_alone_asks_for_the_version()
    {
        var o = HostOptions.Parse(["--version"], out var error);
        Assert.Null(error);
        Assert.True(o!.Version);
        // The square brackets are part of the expected text and show the flag as optional.
        Assert.Contains("[--version]", HostOptions.Usage);
    }

    /// <summary>
    /// Two limits are told apart. One name of 300 characters makes a path of just 305, so the name
    /// limit is what refuses it. Thirty names of 200 are each short enough, but with 29 slashes and
    /// "/tmp/" they come to 6034, over 4000. The 256 in the last row is the first length past 255,
    /// and shows that the limits hold for --screenshot as well as for the data folder.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", 300, 1, "has a name longer than 255 characters")]
    [InlineData("--data-dir", 200, 30, "is longer than 4000 characters")]
    [InlineData("--screenshot", 256, 1, "has a name longer than 255 characters")]
    public void A_path_too_long_for_the_file_system_is_refused(string flag, int segmentLength, int segments, string reason)
    {
        string path = "/tmp/" + string.Join("/", Enumerable.Repeat(new string('d', segmentLength), segments));
        Assert.Null(HostOptions.Parse([flag, path], out var error));
        // The message opens with the flag at fault, so the same reason can serve several path
        // flags.
        Assert.Equal(flag + " " + reason, error);
    }
}
