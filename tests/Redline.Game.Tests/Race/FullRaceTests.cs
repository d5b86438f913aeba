/*
 * Runs whole races and checks what they leave behind: progress, money, pools, memory and saved
 * values. The bot tests build a fixture with a fixed seed, attach AutoPlayer inside Game.Enter and
 * then run game time, either for a set span or in steps until a condition holds or a limit is
 * reached. The last test has no bot and feeds damaged saves and remote settings to the start of a
 * level.
 */
namespace Redline.GameTests.Race;

public class FullRaceTests
{
    [Fact]
    public void TheBotWinsAWholeLevelAndContinuesIntoTheNext()
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1), seed: 3);
        using (f.Game.Enter()) AutoPlayer.Attach(f.Game);
        // Taken before any time is run. The pool and the road together must come to this same
        // total at the end, after the scene load too.
        int poolCars = f.Get<OpponentCarPool>().opponentCarList.Count;

        // Two hours of play at most; the bot reaches first place long before.
        bool won = false;
        // The time limit turns a bot that gets stuck into a failed assertion that names the rank
        // it reached, instead of an endless loop.
        for (int second = 0; second < 7200 && !won; second++)
        {
            f.Run(1f);
            won = f.Prefs.GetInt("currentLevelText") >= 1;
        }
        Assert.True(won, "rank reached: " + f.Prefs.GetInt("raceCount", 1000));
        long moneyAtWin = f.Get<GameManager>().totalDiamond;
        // Read while the won level is still loaded. The loop below goes frame by frame, so that it
        // stops right after the load, before the bot can start the next level.
        int loads = f.Game.Scenes.LoadCount;
        for (int i = 0; i < 600 && f.Game.Scenes.LoadCount == loads; i++) f.Frames(1); // the bot presses continue
        Assert.Equal(loads + 1, f.Game.Scenes.LoadCount);
        // The two counts have different bases: LevelManager's text counts from 1 and shows 2,
        // while the saved currentLevel counts from 0 and is 1.
        Assert.Equal(2, f.Get<LevelManager>().currentLevelText);
        Assert.Equal(1, f.Prefs.GetInt("currentLevel"));
        // Race position and car model start over with the new level, while the money is carried
        // over and has grown by at least 250.
        Assert.Equal(1000, f.Get<CarManager>().raceCount);
        Assert.Equal(0, f.Prefs.GetInt("CarModel"));
        Assert.True(f.Get<GameManager>().totalDiamond >= moneyAtWin + 250);
        Assert.Equal(GameState.NotStarted, f.Get<GameManager>().gameState);
        f.Run(1f); // the bot touches the start screen of the next level
        Assert.Equal(GameState.Started, f.Get<GameManager>().gameState);

        // Pools hold what they held: every car is either idle or on the road.
        var spawner = f.Get<OpponentCars>();
        Assert.Equal(poolCars, f.Get<OpponentCarPool>().opponentCarList.Count + spawner.spawned.Count);
        // Idle cars and engines are parked inactive; the cars on the road are awake.
        var idle = f.Get<OpponentCarPool>().opponentCarList;
        for (int i = 0; i < idle.Count; i++) Assert.False(idle[i].ActiveSelf, idle[i].Name);
        Assert.All(spawner.spawned, c => Assert.True(c.ActiveInHierarchy, c.Name));
        var engines = f.Get<OpponentEnginePool>().engines;
        for (int i = 0; i < engines.Count; i++) Assert.False(engines[i].GameObject.ActiveSelf);
    }

    [Fact]
    public void TheBotLetsTheWonLevelGoOnceTheNextOneIsUp()
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1), seed: 3);
        using (f.Game.Enter()) AutoPlayer.Attach(f.Game);
        var wonLevel = PlayUntilTheNextLevel(f);
        f.Run(30f); // the next level starts; the won panel fades out over it and is gone
        // The second collection takes the objects that the first one had to leave for their
        // finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Anything the bot still held of the won level's panels would keep that whole scene alive.
        Assert.False(wonLevel.IsAlive);
    }

    // Kept apart so that nothing on the test's own stack holds the won level.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference PlayUntilTheNextLevel(RaceFixture f)
    {
        // A weak reference does not keep its target alive, so the caller can tell from it whether
        // the first level's UIManager has been collected.
        var first = new WeakReference(f.Get<UIManager>());
        int loads = f.Game.Scenes.LoadCount;
        for (int second = 0; second < 7200 && f.Game.Scenes.LoadCount == loads; second++) f.Run(1f);
        Assert.Equal(loads + 1, f.Game.Scenes.LoadCount);
        Assert.True(f.Game.FindObjectOfType<AutoPlayer>()!.levelsWon >= 1);
        return first;
    }

    [Fact]
    public void FromTheSecondLevelOnTheBotLooksAtTheGiveUpQuestionOnceAndKeepsRacing()
    {
        // RateUs at 1 keeps the rating panel from opening at the start of the second level, so the
        // give-up question is not mixed up with it.
        using var f = new RaceFixture(p => { p.SetInt("tutorialAllCompleted", 1); p.SetInt("currentLevel", 1); p.SetInt("currentLevelText", 1); p.SetInt("RateUs", 1); }, seed: 6);
        using (f.Game.Enter()) AutoPlayer.Attach(f.Game);
        f.Run(90f);
        var bot = f.Game.FindObjectOfType<AutoPlayer>()!;
        Assert.Equal(1, bot.giveUpsDeclined);
        // No level_failed event and a race still running show that the question was turned down.
        // The last two checks make sure that neither the question nor the settings area was left
        // open.
        Assert.Equal(0, f.Services.Recorder.Count(AnalyticsServiceNames.Publisher, "level_failed"));
        Assert.Equal(GameState.Started, f.Get<GameManager>().gameState);
        Assert.False(f.Get<UIManager>().GiveUpAsked);
        Assert.False(f.Get<UIManager>().settingsArea!.ActiveInHierarchy);
    }

    [Fact]
    public void FromAFreshSaveTheBotGetsThroughTheTutorialAndKeepsPlaying()
    {
        // With nothing saved the tutorial has to be played. The 120 s must be enough to finish it,
        // to buy at least three adds and to overtake someone.
        using var f = new RaceFixture(seed: 4);
        using (f.Game.Enter())
        {
            f.Game.Screen.Width = 540;
            f.Game.Screen.Height = 960;
            AutoPlayer.Attach(f.Game);
        }
        f.Run(120f);
        Assert.Equal(1, f.Prefs.GetInt("tutorialAllCompleted"));
        Assert.True(f.Prefs.GetInt("AddButtonCount") >= 3, "adds: " + f.Prefs.GetInt("AddButtonCount"));
        Assert.True(f.Get<CarManager>().raceCount < 1000, "the bot never overtook anyone");
    }

    [Fact]
    public void GarbageInTheStoreAndRemoteSettingsStartsWithDefaults()
    {
        // The values are bad in different ways: text or a float under an integer key, numbers out
        // of range such as model 77 or level -40, int.MaxValue, and NaN. The remote settings add
        // broken JSON, an array in place of an object, numbers too large for their type and a word
        // that is no boolean.
        using var f = new RaceFixture(p =>
        {
            p.SetString("totalDiamond_lowBits", "lots");
            p.SetFloat("raceCount", 3.5f);
            p.SetString("piston0", "x");
            p.SetInt("piston1", 999);
            p.SetInt("CarModel", 77);
            p.SetInt("SpeedLevel", -40);
            p.SetInt("AddButtonCount", int.MaxValue);
            p.SetFloat("totalGem", float.NaN);
            p.SetString("unbiasedTimer", "-1");
        }, remote: rc =>
        {
            rc.variables["GameData"] = "{not json";
            rc.variables["gameStartSpeed"] = "1e99";
            rc.variables["spawnMinTime"] = "NaN";
            rc.variables["OfferTimeJson"] = "[1,2,3]";
            rc.variables["maxSpeedLevel"] = "99999999999";
            rc.variables["isGearGameActive"] = "maybe";
        });
        f.StartLevel();
        f.Run(5f);
        // Bad values must be replaced without an error in the log. The 3.5 under raceCount gives
        // the default 1000, and the NaN gems become 0, which matters because NaN would spread
        // through later sums. A price above zero shows that the huge AddButtonCount did not
        // overflow it into a negative number.
        Assert.DoesNotContain(f.Game.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.Equal(1000, f.Get<CarManager>().raceCount);
        Assert.Equal(0f, f.Get<GameManager>().totalGem);
        Assert.True(f.Engine.addButtonPrice > 0);
    }
}
