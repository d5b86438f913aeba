/*
 * Covers the traffic around the player: when opponent cars spawn, what refuses a spawn, how their
 * engines are filled, what overtaking pays and how road pieces are recycled. The interval tests
 * use a bare OpponentCars, while the others run a RaceFixture, mostly after StartLevel. Calls that
 * act on the game are wrapped in Game.Enter, because components find each other through the
 * entered game. Tests drive SpawnOpr and the overtake trigger directly instead of waiting for cars
 * to arrive.
 */
namespace Redline.GameTests.Race;

public class TrafficTests
{
    static OpponentCars Spawner() => new();

    /// <summary>
    /// Both bounds, 6.5 and 10 at the start speed, drop by 0.2 s per unit of extra speed. At 60 the
    /// drop would be 10 s, so the 5.5 cap leaves 1 and 4.5. At 5 the difference is negative and
    /// adds 1 s.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 6.5f, 10f)]     // at the start speed
    [InlineData(20f, 10f, 4.5f, 8f)]      // 10 faster: 2 s shorter
    [InlineData(60f, 10f, 1f, 4.5f)]      // the reduction is capped at 5.5
    [InlineData(5f, 10f, 7.5f, 11f)]      // below the start speed the interval grows
    public void IntervalBounds(float speed, float start, float min, float max)
    {
        var s = Spawner();
        Assert.Equal(min, s.IntervalMin(speed, start), 4);
        Assert.Equal(max, s.IntervalMax(speed, start), 4);
    }

    /// <summary>
    /// Nitro divides by 6 and x2 by 4, but together they divide by 8, not 24: 8 / 8 = 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, 8f)]
    [InlineData(true, false, 8f / 6f)]
    [InlineData(false, true, 2f)]
    [InlineData(true, true, 1f)]
    public void BoostersDivideTheInterval(bool nitro, bool x2, float expected) =>
        Assert.Equal(expected, Spawner().Divide(8f, nitro, x2), 4);

    [Fact]
    public void BoostersDoNotDivideWhenSwitchedOff()
    {
        var s = Spawner();
        s.increaseCarSpawnOnAcceleration = false;
        Assert.Equal(8f, s.Divide(8f, true, true));
    }

    /// <summary>
    /// The player's rank is lowered by RaceOrderUpdate once the only car ahead is out. With no rank
    /// left to give to a car, the next attempt wins the level instead of spawning, so the list
    /// still holds one car.
    /// </summary>
    [Fact]
    public void AtRankTwoTheFirstPlaceCarSpawnsAndTheNextAttemptCompletesTheLevel()
    {
        using var f = new RaceFixture(p => { p.SetInt("raceCount", 2); p.SetInt("tutorialAllCompleted", 1); });
        f.StartLevel();
        var spawner = f.Get<OpponentCars>();
        using (f.Game.Enter()) spawner.SpawnOpr();
        Assert.Single(spawner.spawned);
        var oc = spawner.spawned[0].GetComponent<OpponentCar>()!;
        Assert.Equal(1, oc.raceCount);
        Assert.Equal("1<size=50%>st</size>", oc.txt!.Value);
        using (f.Game.Enter()) f.Get<CarManager>().RaceOrderUpdate();
        // Opened by hand, so that a blocked spawn point cannot be why no second car appears.
        f.Get<SpawnPoint>().isFree = true;
        using (f.Game.Enter()) spawner.SpawnOpr();
        Assert.Equal(GameState.Win, f.Get<GameManager>().gameState);
        Assert.Single(spawner.spawned);
    }

    /// <summary>
    /// At rank 1 an accepted attempt would end in Win, so a state that stays Started shows the
    /// refusal. The two blocks are tried one at a time: the challenge is over before the spawn
    /// point is closed.
    /// </summary>
    [Fact]
    public void SpawnAttemptsAreRefused()
    {
        using var f = new RaceFixture(p => p.SetInt("raceCount", 1));
        f.StartLevel();
        var spawner = f.Get<OpponentCars>();
        using (f.Game.Enter())
        {
            f.Get<ChallengeManager>().challengeStarted = true;
            spawner.SpawnOpr();
            Assert.Equal(GameState.Started, f.Get<GameManager>().gameState);
            f.Get<ChallengeManager>().challengeStarted = false;
            SpawnPoint.instance!.isFree = false;
            spawner.SpawnOpr();
            Assert.Equal(GameState.Started, f.Get<GameManager>().gameState);
        }
    }

    /// <summary>
    /// The spawn point is reopened before each of the eight attempts, so only the limit on cars can
    /// stop the last three.
    /// </summary>
    [Fact]
    public void NoMoreThanFiveCarsAreOut()
    {
        using var f = new RaceFixture();
        f.StartLevel();
        var spawner = f.Get<OpponentCars>();
        using (f.Game.Enter())
            for (int i = 0; i < 8; i++) { SpawnPoint.instance!.isFree = true; spawner.SpawnOpr(); }
        Assert.Equal(5, spawner.spawned.Count);
    }

    [Fact]
    public void OpponentEnginesHaveTwoToFivePistonsHighestFirst()
    {
        using var f = new RaceFixture(seed: 11);
        f.StartLevel();
        var pool = f.Get<OpponentEnginePool>();
        var counts = new HashSet<int>();
        // Sixty draws from a fixed seed are enough for each size from 2 to 5 to turn up, which the
        // last assertion relies on. Changing the seed or the order of random draws can change the
        // sizes seen.
        for (int round = 0; round < 60; round++)
        {
            OpponentPistonControl e;
            using (f.Game.Enter()) { e = pool.GetEngine(); e.StartOpr(); }
            f.Run(0.15f);
            // An engine keeps unused pistons as inactive children, so only active ones count.
            // Sorting by local X gives their order along the engine, in which levels may repeat
            // but not rise.
            var used = new List<OpponentPiston>();
            for (int i = 0; i < e.Transform.ChildCount; i++)
                if (e.Transform.GetChild(i).GameObject.ActiveSelf) used.Add(e.Transform.GetChild(i).GameObject.GetComponent<OpponentPiston>()!);
            Assert.InRange(used.Count, 2, 5);
            counts.Add(used.Count);
            used.Sort((a, b) => a.Transform.LocalPosition.X.CompareTo(b.Transform.LocalPosition.X));
            for (int i = 1; i < used.Count; i++) Assert.True(used[i - 1].pistonLevel >= used[i].pistonLevel);
            pool.engines.Return(e);
        }
        Assert.Equal(4, counts.Count);
    }

    /// <summary>
    /// The first car hits the trigger twice but counts once, so two cars take the player from 1000
    /// to 998, both in memory and in the saved preferences. Each pays 10 into totalDiamond, the
    /// money balance, and the overtaken car's label shows the rank the player has just given up.
    /// </summary>
    [Fact]
    public void AnOvertakeIsCountedOncePerCarAndPays()
    {
        using var f = new RaceFixture(p => { p.SetInt("tutorialAllCompleted", 1); });
        f.StartLevel();
        // Keeps the reward in money; with the workshop on, it goes to totalGem, as the next test
        // shows.
        using (f.Game.Enter()) f.Get<GameChangeController>().isGearGameActive = 0;
        var detector = f.Game.FindObjectOfType<RaceCounterDedector>()!;
        var spawner = f.Get<OpponentCars>();
        using (f.Game.Enter()) { SpawnPoint.instance!.isFree = true; spawner.SpawnOpr(); SpawnPoint.instance!.isFree = true; spawner.SpawnOpr(); }
        var a = spawner.spawned[0].GetComponent<BoxCollider>()!;
        var b = spawner.spawned[1].GetComponent<BoxCollider>()!;
        long before = f.Get<GameManager>().totalDiamond;
        using (f.Game.Enter())
        {
            detector.OnTriggerEnterForTest(a);
            detector.OnTriggerEnterForTest(a);
            detector.OnTriggerEnterForTest(b);
        }
        Assert.Equal(998, f.Get<CarManager>().raceCount);
        Assert.Equal(998, f.Prefs.GetInt("raceCount"));
        Assert.Equal(before + 20, f.Get<GameManager>().totalDiamond);
        Assert.Equal("1000<size=50%>th</size>", a.GameObject.GetComponent<OpponentCar>()!.txt!.Value);
    }

    [Fact]
    public void WithTheWorkshopOnOvertakesPayDiamonds()
    {
        using var f = new RaceFixture(p => { p.SetInt("currentLevelText", 4); p.SetInt("IncomeButtonCount", 2); });
        f.StartLevel();
        // Set after the level has started, so that start-up cannot replace the value the payout
        // uses.
        using (f.Game.Enter()) f.Get<GameManager>().diamondMultiplierByIncomeLevel = 1.5f;
        var detector = f.Game.FindObjectOfType<RaceCounterDedector>()!;
        var spawner = f.Get<OpponentCars>();
        using (f.Game.Enter()) { SpawnPoint.instance!.isFree = true; spawner.SpawnOpr(); }
        using (f.Game.Enter()) detector.OnTriggerEnterForTest(spawner.spawned[0].GetComponent<BoxCollider>()!);
        Assert.Equal(11.25f, f.Get<GameManager>().totalGem, 3);
        var tx = f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "transaction");
        Assert.Equal("race_rank_change", tx!.Text("source"));
    }

    /// <summary>
    /// Each SetGround moves the rearmost piece to the front end, so one call per piece turns A B C
    /// into B C A, C A B and A B C again. Every piece has then moved forward by the length of the
    /// whole road, with no gap between neighbours.
    /// </summary>
    [Fact]
    public void RecyclingTheRoadNTimesRestoresItsOrder()
    {
        using var f = new RaceFixture();
        f.Frames(1);
        var gm = f.Get<LevelManager>().levelSettings!.groundManager!;
        // A copy, since SetGround reorders the list itself.
        var start = new List<GameObject>(gm.grounds);
        float z0 = gm.grounds[0].Transform.Position.Z;
        using (f.Game.Enter()) for (int i = 0; i < start.Count; i++) gm.SetGround();
        Assert.Equal(start, gm.grounds);
        Assert.Equal(z0 + start.Count * RoadBuilder.PieceLength, gm.grounds[0].Transform.Position.Z, 2);
        for (int i = 1; i < gm.grounds.Count; i++)
            Assert.Equal(RoadBuilder.PieceLength, gm.grounds[i].Transform.Position.Z - gm.grounds[i - 1].Transform.Position.Z, 2);
    }
}
