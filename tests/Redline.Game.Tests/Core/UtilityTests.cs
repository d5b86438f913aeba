/*
 * Checks small pieces the game leans on: a graphic's opacity, the lookup of a singleton asset,
 * remote JSON laid over the game data, and a start with a broken remote settings file. The asset
 * tests register their resources in a bare Game and enter it before reading Catalogue.Instance,
 * which takes no game argument and so depends on the entered one. The last test installs the whole
 * content on a temporary folder, runs the race scene and judges the result by live components and
 * the log.
 */
namespace Redline.GameTests.Core;

// The test namespace sits under Redline.Game, which would otherwise hide the runtime\'s Game.
using Game = Redline.Runtime.Game;

public class UtilityTests
{
    /// <summary>
    /// Both asset tests share this type and one of them expects to find nothing, so a found asset
    /// must not carry over from one Game to the next.
    /// </summary>
    sealed class Catalogue : SingletonDataAsset<Catalogue> { public string name = ""; }

    [Fact]
    public void SetAlphaChangesOnlyTheOpacity()
    {
        var g = new Game();
        var go = new GameObject(g, "img", ui: true);
        var img = go.AddComponent(new Image { Color = new Color(0.2f, 0.4f, 0.6f, 1f) });
        GraphicExtensions.SetAlpha(img, 0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), img.Color);
    }

    [Fact]
    public void TheFirstOfTwoAssetsIsKeptWithOneWarning()
    {
        var g = new Game();
        var res = new PackagedResources();
        res.Add(new Catalogue { name = "first" });
        res.Add(new Catalogue { name = "second" });
        g.Services.Set(res);
        using var _ = g.Enter();
        Assert.Equal("first", Catalogue.Instance.name);
        // The repeated read must return the same asset without logging again, since the check
        // below allows one warning for both reads.
        Assert.Equal("first", Catalogue.Instance.name);
        Assert.Single(g.Log.Lines, l => l == "Multiple instances of the singleton scriptable object found in the resources.");
    }

    [Fact]
    public void NoAssetIsAnError()
    {
        var g = new Game();
        g.Services.Set(new PackagedResources());
        using var _ = g.Enter();
        var e = Assert.Throws<InvalidOperationException>(() => Catalogue.Instance);
        Assert.Equal("Could not find any singleton scriptable object instances in the resources.", e.Message);
    }

    /// <summary>
    /// The last three rows are broken text, an array in place of an object, and values of the wrong
    /// type. Each must leave 1, 60 and an empty list, and Overwrite must not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"timeScale\": 2, \"speedPrices\": [1, 2, 3]}", 2f, 60f, 3)]
    [InlineData("{\"targetFPS\": 30}", 1f, 30f, 0)]
    [InlineData("{not json", 1f, 60f, 0)]
    [InlineData("[1,2]", 1f, 60f, 0)]
    [InlineData("{\"timeScale\": \"fast\", \"speedPrices\": [\"a\"]}", 1f, 60f, 0)]
    public void GameDataKeepsWhatTheRemoteTextDoesNotSet(string json, float timeScale, float fps, int prices)
    {
        var d = new GameData();
        d.Overwrite(json);
        Assert.Equal(timeScale, d.timeScale);
        Assert.Equal(fps, d.targetFPS);
        Assert.Equal(prices, d.speedPrices.Count);
    }

    [Fact]
    public void AnUnreadableRemoteFileStartsTheGameWithDefaults()
    {
        string dir = Path.Combine(Path.GetTempPath(), "redline-remote-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "remote-config.json"), "\u0001garbage{{{");
            var game = new Game(new GameOptions { Clock = new ManualClock(), Seed = 1 });
            RedlineContent.Install(game, dir, null);
            using (game.Enter()) game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
            game.Run(2f);
            using (game.Enter())
            {
                Assert.Equal(10f, Singleton<PistonsControl>.Instance!.gameStartSpeed);
                Assert.Equal(5, Singleton<EconomyManager>.Instance!.getPistonAddPrice(0));
            }
            // The bad file is one warning, and nothing else goes wrong because of it.
            Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
            Assert.Single(game.Log.Lines, l => l.Contains("Remote settings could not be read", StringComparison.Ordinal));
            GameServices.Of(game)?.Shutdown();
            game.Dispose();
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
