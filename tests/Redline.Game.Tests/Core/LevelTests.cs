/*
 * Checks what finishing a level does to the save, the screen and the analytics, and how saved
 * values shape the scene at start. Tests seed the preferences through the fixture before the scene
 * loads, start the level where a win is needed, call LevelCompleted inside Game.Enter and read the
 * outcome back. Two keys move together but mean different things: currentLevel is an index that
 * wraps after the last level, and currentLevelText counts completed levels and keeps rising.
 * Winning only advances the level; the reward and the reset of the level's keys come when the
 * player continues.
 */
namespace Redline.GameTests.Core;

public class LevelTests
{
    [Fact]
    public void TheLevelLabelShowsLevelsCompletedPlusOne()
    {
        // The two keys are seeded differently to show that the label follows the count, 3 + 1 = 4,
        // and not the index.
        using var f = new RaceFixture(p => { p.SetInt("currentLevelText", 3); p.SetInt("currentLevel", 0); });
        f.Frames(2);
        Assert.Equal("关卡 4", f.Get<UIManager>().currentLevelText!.Value);
        Assert.Equal(4, f.Get<LevelManager>().currentLevelText);
    }

    [Fact]
    public void WinningTheLastLevelWrapsToTheFirst()
    {
        // Index 2 is the last level, so the win takes currentLevel from 2 to 0 while the completed
        // count goes from 2 to 3.
        using var f = new RaceFixture(p => { p.SetInt("currentLevel", 2); p.SetInt("currentLevelText", 2); p.SetInt("raceCount", 1); });
        // The level must be started first, because a win before the first touch is ignored.
        f.StartLevel();
        using (f.Game.Enter()) f.Get<LevelManager>().LevelCompleted();
        Assert.Equal(0, f.Prefs.GetInt("currentLevel"));
        Assert.Equal(3, f.Prefs.GetInt("currentLevelText"));
        Assert.True(f.Get<UIManager>().winPanel!.ActiveSelf);
        Assert.Equal(GameState.Win, f.Get<GameManager>().gameState);
    }

    [Fact]
    public void ASavedLevelBeyondTheLastErasesTheStoreAndReloads()
    {
        // Index 7 lies past the last level. The money and the haptic switch are seeded to show
        // that the whole store goes, not only the level keys.
        using var f = new RaceFixture(p => { p.SetInt("currentLevel", 7); p.SetLong("totalDiamond", 5000); p.SetInt("hapticStatus", 0); });
        int loads = f.Game.Scenes.LoadCount;
        f.Frames(1);
        Assert.Equal(loads + 1, f.Game.Scenes.LoadCount);
        Assert.Equal(0L, f.Prefs.GetLong("totalDiamond"));
        // The fallback 1 differs from the seeded 0, so reading 1 shows that the old setting is
        // gone.
        Assert.Equal(1, f.Prefs.GetInt("hapticStatus", 1));
        Assert.Equal("关卡 1", f.Get<UIManager>().currentLevelText!.Value);
    }

    [Fact]
    public void TestModeKeepsTheSavedLevel()
    {
        using var f = new RaceFixture(p => p.SetInt("currentLevelText", 4));
        f.StartLevel();
        using (f.Game.Enter())
        {
            var lm = f.Get<LevelManager>();
            // Test mode is set just before the win: the panel still opens, but neither level key
            // moves.
            lm.testMode = true;
            lm.LevelCompleted();
        }
        Assert.Equal(4, f.Prefs.GetInt("currentLevelText"));
        Assert.Equal(0, f.Prefs.GetInt("currentLevel"));
        Assert.True(f.Get<UIManager>().winPanel!.ActiveSelf);
    }

    [Fact]
    public void AWinBeforeTheFirstTouchIsIgnored()
    {
        using var f = new RaceFixture();
        f.Frames(2);
        using (f.Game.Enter()) f.Get<LevelManager>().LevelCompleted();
        Assert.Equal(0, f.Prefs.GetInt("currentLevelText"));
        Assert.False(f.Get<UIManager>().winPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(4, false)]   // level 5 is a milestone, sent as "level_completed_5"
    [InlineData(24, true)]   // level 25 is not
    [InlineData(119, false)] // level 120 is
    public void MilestoneEvents(int done, bool none)
    {
        using var f = new RaceFixture(p => p.SetInt("currentLevelText", done));
        f.StartLevel();
        using (f.Game.Enter()) f.Get<LevelManager>().LevelCompleted();
        // The event carries the number of the level just finished, one above the stored count: 4
        // gives "level_completed_5".
        string name = "level_completed_" + (done + 1);
        Assert.Equal(none ? 0 : 1, f.Services.Recorder.Count(AnalyticsServiceNames.App, name));
        Assert.Equal(none ? 0 : 1, f.Services.Recorder.Count(AnalyticsServiceNames.Social, name));
    }

    [Fact]
    public void ContinuingAfterAWinResetsTheLevelKeysAndPaysTheRewardOnce()
    {
        using var f = new RaceFixture(p =>
        {
            p.SetLong("totalDiamond", 1000);
            p.SetInt("raceCount", 1); p.SetInt("AddButtonCount", 9); p.SetInt("MergeButtonCount", 4); p.SetInt("SpeedLevel", 3);
            p.SetInt("IncomeButtonCount", 2); p.SetInt("CarModel", 1); p.SetInt("addAndMergeCounter", 20);
            p.SetInt("carUpdateCountWithOffer", 1); p.SetInt("BonusPistonForLevelStarted", 1);
            p.SetInt("piston0", 3); p.SetInt("piston1", 2); p.SetInt("pistonLevelOpened2", 1); p.SetInt("pistonLevelOfered2", 1);
            p.SetInt("tutorialAllCompleted", 1); p.SetFloat("totalGem", 2.5f);
        });
        f.StartLevel();
        using (f.Game.Enter()) f.Get<LevelManager>().LevelCompleted();
        // Taken after LevelCompleted and before continuing, so the sum checked below contains only
        // what RestartTheSceneForWin adds.
        long money = f.Get<GameManager>().totalDiamond;
        int reward = f.Get<LevelManager>().levelSettings!.levelWinReward;
        using (f.Game.Enter())
        {
            var ui = f.Get<UIManager>();
            ui.RestartTheSceneForWin(false);
            ui.RestartTheSceneForWin(false); // a second press before the reload must not pay twice
        }
        // Checked before another frame runs: the reward is saved at the press itself, not by the
        // reload that follows.
        Assert.Equal(money + reward, f.Prefs.GetLong("totalDiamond"));
        f.Frames(1);
        // The fallback of -1 makes an absent key fail, so each one must hold its start value.
        // raceCount starts at 1000, not at 0.
        foreach (var (key, v) in new[] { ("raceCount", 1000), ("AddButtonCount", 0), ("MergeButtonCount", 0), ("SpeedLevel", 0), ("IncomeButtonCount", 0), ("CarModel", 0), ("addAndMergeCounter", 0), ("carUpdateCountWithOffer", 0), ("BonusPistonForLevelStarted", 0), ("pistonLevelOpened2", 0), ("pistonLevelOfered2", 0) })
            Assert.Equal(v, f.Prefs.GetInt(key, -1));
        // Tutorial progress, gems and the completed count belong to the player rather than the
        // level, so they survive the reset.
        Assert.Equal(1, f.Prefs.GetInt("tutorialAllCompleted"));
        Assert.Equal(2.5f, f.Prefs.GetFloat("totalGem"));
        Assert.Equal(1, f.Prefs.GetInt("currentLevelText"));
        f.Run(0.5f);
        Assert.Equal(money + reward, f.Get<GameManager>().totalDiamond);
        // piston0 and piston1 were seeded too; a single active piston shows that the old engine
        // was not carried over.
        Assert.Single(f.Engine.activePistons);
    }

    [Fact]
    public void ASavedCarModelRestoresItsModelAndEngineScale()
    {
        using var f = new RaceFixture(p => p.SetInt("CarModel", 2));
        f.Run(1f);
        var car = f.Get<CarManager>();
        Assert.Equal(2, car.ActiveCarModelIndex);
        Assert.True(car.cars[2].ActiveSelf);
        Assert.False(car.cars[0].ActiveSelf);
        Assert.False(car.cars[1].ActiveSelf);
        var model = car.cars[2].GetComponent<Car>()!;
        Assert.Same(model.body, f.Engine.Transform.Parent);
        // The engine hangs under the car's body, so its local scale is divided by the model's
        // scale: a first scale of 1 under a model scaled by 2 would give 0.5.
        float expected = f.Engine.firstScale.X / model.carObject.LocalScale.X;
        Assert.Equal(expected, f.Engine.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void SwitchesComeBackFromTheStore()
    {
        using var f = new RaceFixture(p => p.SetInt("soundStatus", 0));
        f.Frames(1);
        Assert.Equal(0f, f.Game.Audio.MasterVolume);
        Assert.Equal(Icons.SoundOff, f.Get<UIManager>().soundIcon!.Sprite!.Name);
    }
}
