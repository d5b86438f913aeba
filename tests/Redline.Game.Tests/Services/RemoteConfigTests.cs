/*
 * Covers settings from the stored text to the typed answer. The first class puts texts straight
 * into RemoteConfig.variables and checks how each getter parses them or falls back to the caller's
 * default. The second writes JSON files to a temporary folder, loads them through
 * RemoteConfigLoader or GameServices.Install, and reads the results back through the same getters.
 * RemoteConfig.GetInstance answers for the entered game, so the tests that use it must call Enter
 * first.
 */
namespace Redline.GameTests.Services;

// The test namespace sits under Redline.Game, which would otherwise hide the runtime\'s Game.
using Game = Redline.Runtime.Game;

public class RemoteConfigTests
{
    /// <summary>
    /// Stores the value under "k" without parsing it. A null leaves the key present with no text,
    /// which is a different state from an absent key.
    /// </summary>
    static RemoteConfig With(string? value)
    {
        var c = new RemoteConfig();
        c.variables["k"] = value;
        return c;
    }

    /// <summary>
    /// The default 99 marks a refusal. Outer spaces and a sign are accepted; a decimal point or a
    /// thousands comma is not. 2147483648 is one more than the largest int, so it falls back
    /// instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -3 ", -3)]
    [InlineData("+7", 7)]
    [InlineData("1.5", 99)]
    [InlineData("1,000", 99)]
    [InlineData("abc", 99)]
    [InlineData("", 99)]
    [InlineData("2147483648", 99)]
    [InlineData(null, 99)]
    public void GetIntReadsOnlyPlainIntegers(string? stored, int expected) => Assert.Equal(expected, With(stored).GetInt("k", 99));

    /// <summary>
    /// Commas count as group separators wherever they stand, so "1,5" reads as 15 and not 1.5. 1e60
    /// is beyond the range of a float and NaN is not a usable number, so both give the default 7.
    /// </summary>
    [Theory]
    [InlineData("1,234.5", 1234.5f)]
    [InlineData("1e3", 1000f)]
    [InlineData("-.5", -0.5f)]
    [InlineData(" 2.25 ", 2.25f)]
    [InlineData("abc", 7f)]
    [InlineData("1,5", 15f)]
    [InlineData("1e60", 7f)]
    [InlineData("NaN", 7f)]
    [InlineData(null, 7f)]
    public void GetFloatReadsAnyInvariantNumberStyle(string? stored, float expected) => Assert.Equal(expected, With(stored).GetFloat("k", 7f));

    /// <summary>
    /// Numbers are not truth values here: "1" with default false stays false, and "0" with default
    /// true stays true.
    /// </summary>
    [Theory]
    [InlineData("True", false, true)]
    [InlineData("FALSE", true, false)]
    [InlineData("true", false, true)]
    [InlineData("1", false, false)]
    [InlineData("0", true, true)]
    [InlineData("yes", true, true)]
    [InlineData(null, true, true)]
    public void GetBoolReadsTrueAndFalseInAnyCase(string? stored, bool def, bool expected) => Assert.Equal(expected, With(stored).GetBool("k", def));

    [Fact]
    public void GetReturnsTheTextAndTheDefaultForNullOrAbsentKeys()
    {
        var c = With(null);
        c.variables["t"] = "hello";
        Assert.Equal("def", c.Get("k", "def"));
        Assert.Equal("def", c.Get("absent", "def"));
        Assert.Equal("hello", c.Get("t", "def"));
    }

    [Fact]
    public void GetInstanceRoutesToTheCurrentGameAndRefusesWithoutOne()
    {
        var g = new Game();
        GameServices.InstallForTests(g);
        g.Services.Get<RemoteConfig>()!.variables["spawnDivisor"] = "4";
        // Installing services does not enter the game, so there is still no current game for
        // GetInstance to use.
        Assert.Null(Game.CurrentOrNull);
        Assert.Throws<InvalidOperationException>(() => RemoteConfig.GetInstance());
        using (g.Enter()) Assert.Equal(4f, RemoteConfig.GetInstance().GetFloat("spawnDivisor", 5f));

        // A game without settings registered reads every default.
        using (new Game().Enter()) Assert.Equal(5f, RemoteConfig.GetInstance().GetFloat("spawnDivisor", 5f));
        // Leaving the last entered game brings back the state in which GetInstance refuses.
        Assert.Throws<InvalidOperationException>(() => RemoteConfig.GetInstance());
    }
}

public class RemoteConfigLoaderTests
{
    [Fact]
    public void PayloadValuesOfEveryJsonKindBecomeTexts()
    {
        using var dir = new TempDataDir();
        dir.Write("remote-config.json", """{ "a": "x", "n": 12, "f": 1.5, "b": true, "z": null, "o": {"m": [1, 2]} }""");
        var g = new Game();
        using var entered = g.Enter();
        GameServices.InstallForTests(g);
        int read = RemoteConfigLoader.LoadFor(g, dir.Path, null);
        var c = RemoteConfig.GetInstance();
        // The null counts among the six: its key is stored, yet Get answers with the caller's
        // default.
        Assert.Equal(6, read);
        Assert.Equal("x", c.Get("a", "-"));
        Assert.Equal(12, c.GetInt("n", 0));
        Assert.Equal(1.5f, c.GetFloat("f", 0f));
        Assert.True(c.GetBool("b", false));
        Assert.True(c.variables.ContainsKey("z"));
        Assert.Equal("-", c.Get("z", "-"));
        // A nested object is kept as its raw JSON text, inner spacing included.
        Assert.Equal("""{"m": [1, 2]}""", c.Get("o", "-"));
        Assert.Empty(g.Log.Lines);
    }

    [Theory]
    [InlineData(null, 0)]                           // no file: defaults, silent
    [InlineData("{ \"a\": ", 1)]                    // malformed
    [InlineData("[1, 2, 3]", 1)]                    // not an object
    [InlineData("\"text\"", 1)]                     // not an object
    [InlineData("", 1)]                             // empty file
    public void UnusablePayloadsLeaveAllDefaultsWithAtMostOneLogLine(string? content, int logLines)
    {
        using var dir = new TempDataDir();
        if (content != null) dir.Write("remote-config.json", content);
        var g = new Game();
        using var entered = g.Enter();
        GameServices.InstallForTests(g);
        var c = g.Services.Get<RemoteConfig>()!;
        // A value from before the load must vanish even when the payload is missing or unusable:
        // loading replaces the settings and does not merge into them.
        c.variables["stale"] = "1";
        RemoteConfigLoader.LoadFor(g, dir.Path, null);
        Assert.Empty(c.variables);
        Assert.Equal(3, c.GetInt("stale", 3));
        Assert.Equal(logLines, g.Log.Lines.Count);
    }

    [Fact]
    public void InvalidUtf8IsMalformed()
    {
        using var dir = new TempDataDir();
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one. The bad bytes sit in
        // the property's name, and nothing is read from the payload.
        File.WriteAllBytes(dir.File("remote-config.json"), [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
        var g = new Game();
        using var entered = g.Enter();
        Assert.Equal(0, RemoteConfigLoader.Load(g, dir.File("remote-config.json")));
        Assert.Single(g.Log.Lines);
    }

    [Fact]
    public void AnExplicitPathWinsOverTheDataFolderFile()
    {
        using var dir = new TempDataDir();
        dir.Write("remote-config.json", """{ "k": "folder" }""");
        dir.Write("other.json", """{ "k": "explicit" }""");
        var g = new Game();
        using var entered = g.Enter();
        // The data folder's own file also holds "k", so the answer shows which of the two paths
        // was used.
        GameServices.Install(g, dir.Path, dir.File("other.json"), static _ => null);
        Assert.Equal("explicit", RemoteConfig.GetInstance().Get("k", "-"));
    }

    [Fact]
    public void BadTypesAndHugeNumbersStillAnswerWithDefaults()
    {
        using var dir = new TempDataDir();
        // Each value is valid JSON but does not fit its getter: 1e400 is too large for an int or a
        // float, an array and "lots" are not numbers, and 1 is neither true nor false. The file
        // still loads, and only the typed reads fall back.
        dir.Write("remote-config.json", """{ "gameStartSpeed": 1e400, "maxSpeedLevel": [1], "spawnDivisor": "lots", "challengeActive": 1 }""");
        var g = new Game();
        using var entered = g.Enter();
        GameServices.Install(g, dir.Path, null, static _ => null);
        var c = RemoteConfig.GetInstance();
        Assert.Equal(10, c.GetInt("gameStartSpeed", 10));
        Assert.Equal(60f, c.GetFloat("gameStartSpeed", 60f));
        Assert.Equal(19, c.GetInt("maxSpeedLevel", 19));
        Assert.Equal(5f, c.GetFloat("spawnDivisor", 5f));
        Assert.True(c.GetBool("challengeActive", true));
    }
}
