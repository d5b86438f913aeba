/*
 * Feeds PublisherSettings.Load and RemoteConfigLoader.LoadFor with good, damaged and unreadable
 * files. Lay places a file, pipe, device link or folder under the expected name, and WithinSeconds
 * runs the load with a time limit, so a read that blocks or never ends fails the test. The tests
 * then compare the loaded values with the defaults and count the log lines. Other cases spoil a
 * single value and check that its neighbours are still read.
 */
using System.Diagnostics;
using System.Text;
using Redline.Runtime;

namespace Redline.GameTests.Services;

/// <summary>
/// The two settings files of the data folder under bad bytes, a byte-order mark, a pipe and an endless
/// device: each is read alike, the game gets what it can read plus defaults, and says so in one warning.
/// </summary>
public class SettingsFileTests
{
    static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Makes a named pipe. Nobody writes to it, so a plain blocking open for reading would wait
    /// without end. Windows and a failed mkfifo give false, and the calling test then returns
    /// early.
    /// </summary>
    static bool MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>Puts the case's file in place; false where this system cannot make it.</summary>
    static bool Lay(string path, string kind, byte[] good)
    {
        switch (kind)
        {
            case "plain": File.WriteAllBytes(path, good); return true;
            case "bom": File.WriteAllBytes(path, [.. Bom, .. good]); return true;
            case "fifo": return MakeFifo(path);
            case "zero":
                if (!File.Exists("/dev/zero")) return false;
                // The link gives the device the settings file's name; reading it yields zero bytes
                // and never reaches an end.
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "folder": Directory.CreateDirectory(path); return true;
            default: throw new ArgumentException(kind);
        }
    }

    static T WithinSeconds<T>(Func<T> read)
    {
        // The load runs on a pool thread so that this one can stop waiting. Wait gives false after
        // 20 seconds; if the load throws, Wait rethrows it inside an AggregateException.
        var t = Task.Run(read);
        Assert.True(t.Wait(TimeSpan.FromSeconds(20)), "reading the settings did not come back");
        return t.Result;
    }

    static List<string> Warnings(GameLog log) => log.Lines.ToList();

    // A rewarded fill of 0 is far from the default: it shows the file was read.
    const string GoodPublisher = """{ "AdNetwork": { "Rewarded": { "FillRate": 0, "LoadDelay": 3, "FailureRate": 0 } } }""";

    [Theory]
    [InlineData("plain", true)]
    [InlineData("bom", true)]
    [InlineData("fifo", false)]
    [InlineData("zero", false)]
    [InlineData("folder", false)]
    public void The_ad_settings_file_is_read_whatever_lies_under_its_name(string kind, bool readable)
    {
        using var dir = new TempDataDir();
        // Where the system cannot make this kind of file, the test ends here and counts as passed.
        if (!Lay(dir.File(PublisherSettings.FileName), kind, Utf8(GoodPublisher))) return;
        var log = new GameLog();
        var s = WithinSeconds(() => PublisherSettings.Load(dir.Path, static _ => null, log));

        // This tells the two outcomes apart only while the default rewarded fill rate is not 0.
        Assert.Equal(readable ? 0f : AdNetworkSettings.DefaultRewarded.FillRate, s.AdNetwork.Rewarded.FillRate);
        Assert.Equal(readable ? 0 : 1, Warnings(log).Count);
        // An unreadable file is worth a warning, not an error.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case pairs the setting's name, as the warning must give it, with the file's bytes. A
    /// lone 0xE9 before a quote and the byte 0xFF are both invalid UTF-8; the other two cases are
    /// valid JSON of the wrong type. Rewarded.FillRate is 0 in each, to show that the rest of the
    /// file was still used.
    /// </summary>
    public static TheoryData<string, byte[]> BadPublisherValues => new()
    {
        // One Latin-1 accented letter in a text: that text is ignored, the rest is read.
        { "GameID", [.. Utf8("{ \"GameID\": \"caf"), 0xE9, .. Utf8("\", \"AdNetwork\": { \"Rewarded\": { \"FillRate\": 0 } } }")] },
        { "AttributionTokens", [.. Utf8("{ \"AttributionTokens\": [\"a\", \"b\", \"c\", \"d\", \"e"), 0xFF, .. Utf8("\"], \"AdNetwork\": { \"Rewarded\": { \"FillRate\": 0 } } }")] },
        { "AdNetwork.Interstitial.LoadDelay", Utf8("""{ "AdNetwork": { "Rewarded": { "FillRate": 0 }, "Interstitial": { "LoadDelay": "soon" } } }""") },
        { "AdNetwork.RewardedSeconds", Utf8("""{ "AdNetwork": { "Rewarded": { "FillRate": 0 }, "RewardedSeconds": [5] } }""") },
    };

    [Theory]
    [MemberData(nameof(BadPublisherValues))]
    public void An_unreadable_value_is_ignored_with_one_warning_naming_it(string name, byte[] content)
    {
        using var dir = new TempDataDir();
        File.WriteAllBytes(dir.File(PublisherSettings.FileName), content);
        var log = new GameLog();
        var s = PublisherSettings.Load(dir.Path, static _ => null, log);

        Assert.Equal(0f, s.AdNetwork.Rewarded.FillRate);
        Assert.Equal("", s.GameID);
        // These checks serve all the cases: the spoiled setting falls back to its default, and
        // those a case does not mention have theirs anyway.
        Assert.Equal(AdNetworkSettings.DefaultInterstitial.LoadDelay, s.AdNetwork.Interstitial.LoadDelay);
        Assert.Equal(AdNetworkSettings.DefaultRewardedSeconds, s.AdNetwork.RewardedSeconds);
        var line = Assert.Single(log.Lines);
        Assert.Contains(name, line);
    }

    [Theory]
    [InlineData("plain", true)]
    [InlineData("bom", true)]
    [InlineData("fifo", false)]
    [InlineData("zero", false)]
    public void The_remote_settings_file_is_read_whatever_lies_under_its_name(string kind, bool readable)
    {
        using var dir = new TempDataDir();
        if (!Lay(dir.File(RemoteConfigLoader.DefaultFileName), kind, Utf8("""{ "gameStartSpeed": "14" }"""))) return;
        // No services are installed and the game is not entered, so the config read below has to
        // come from LoadFor, which gets the game as an argument.
        var g = new Game();
        WithinSeconds(() => RemoteConfigLoader.LoadFor(g, dir.Path, null));

        // The 14 is stored as a JSON string and still reads as an integer; 10 is only the caller's
        // default.
        Assert.Equal(readable ? 14 : 10, g.Services.Get<RemoteConfig>()!.GetInt("gameStartSpeed", 10));
        Assert.Equal(readable ? 0 : 1, g.Log.Lines.Count);
    }

    [Fact]
    public void A_remote_key_holding_bad_bytes_keeps_its_default_and_the_others_are_read()
    {
        using var dir = new TempDataDir();
        // The stray 0xE9 stands inside a value, so just that key is lost: gameStartSpeed before it
        // still reads 14, and the single log line reports the loss.
        File.WriteAllBytes(dir.File(RemoteConfigLoader.DefaultFileName), [.. Utf8("{ \"gameStartSpeed\": \"14\", \"OfferTimeJson\": \"caf"), 0xE9, .. Utf8("\" }")]);
        var g = new Game();
        RemoteConfigLoader.LoadFor(g, dir.Path, null);

        var c = g.Services.Get<RemoteConfig>()!;
        Assert.Equal(14, c.GetInt("gameStartSpeed", 10));
        Assert.Equal("-", c.Get("OfferTimeJson", "-"));
        Assert.Single(g.Log.Lines);
    }
}
