/*
 * Plays whole races through a fixture to check when a duel starts, how it is decided and what it
 * leaves behind. Duel sets up a race just above a threshold, and the boss counter it saves picks
 * which game comes next. A test then calls Overtake to start the duel, moves time on with F.Run,
 * F.Frames or F.Game.Run, and feeds the pointer, keys or button clicks. Results are read from
 * ChallengeManager, the scene's boss objects, the recorded analytics events and the log. Each use
 * of a static instance sits inside an F.Game.Enter() scope, which is kept short so that time
 * advances outside it.
 */
using Redline.Runtime;

namespace Redline.GameTests.Challenge;

/// <summary>A race one overtake before a threshold; the duel's clock is the fixture's manual one.</summary>
sealed class Duel : IDisposable
{
    public RaceFixture F { get; }
    /// <summary>
    /// The rank counts down, so the default 901 is one overtake above the threshold at 900. The
    /// prefsExtra and remote callbacks run after the defaults are written, so a test can replace
    /// any of them as well as add to them.
    /// </summary>
    public Duel(int rank = 901, int bossCounter = 0, Action<RemoteConfig>? remote = null, int gearGame = 1, Action<PreferencesStore>? prefsExtra = null)
    {
        F = new RaceFixture(p =>
        {
            p.SetInt("raceCount", rank);
            p.SetInt("tutorialAllCompleted", 1);
            p.SetInt("tutorial1Completed", 1);
            p.SetInt("tutorial2Completed", 1);
            p.SetInt("BossCounter", bossCounter);
            prefsExtra?.Invoke(p);
        }, rc =>
        {
            // Remote variables are strings, so numbers are formatted with the invariant culture;
            // otherwise the machine's locale could change the text the game has to parse.
            rc.variables["isGearGameActive"] = gearGame.ToString(System.Globalization.CultureInfo.InvariantCulture);
            remote?.Invoke(rc);
        });
        F.StartLevel();
        // The host feeds the pointer every frame; here one more frame ends the start tap's release.
        F.Game.Input.SetPointer(F.RoadPoint, false);
    }

    public ChallengeManager Cm => F.Get<ChallengeManager>();
    /// <summary>
    /// Searches the scene again on each access, so keep the result in a local when several reads
    /// must refer to one lookup. The scope lasts until the constructor has run, because Boss1 and
    /// Boss3 are searched for while it runs.
    /// </summary>
    public SceneBosses Bosses { get { using var _ = F.Game.Enter(); return new SceneBosses(F.Game); } }

    /// <summary>One overtake as the detector reports it.</summary>
    public void Overtake()
    {
        // Each call takes one place: two calls from 901 leave the rank at 899, as the booster test
        // expects. The order is updated first, so the check that follows sees the new rank.
        using var _ = F.Game.Enter();
        CarManager.instance!.RaceOrderUpdate();
        ChallengeManager.instance!.ChallengeCheck();
    }

    /// <summary>
    /// Returns all the events of that name, so a test that calls Single() on the result also proves
    /// that the event was sent exactly once.
    /// </summary>
    public List<AnalyticsRecord> Events(string name) => F.Services.Recorder.Find(AnalyticsServiceNames.Publisher, name);
    public void Dispose() => F.Dispose();
}

/// <summary>The duels' scene pieces, found as the player would find them.</summary>
sealed class SceneBosses(Game g)
{
    /// <summary>
    /// The bosses are fetched once, when this object is built, while the pedal and the sequence
    /// buttons are searched for at each read. Passing true matters: the buttons are looked up again
    /// after their duel, when they are inactive.
    /// </summary>
    public BossCar1 Boss1 { get; } = g.FindObjectOfType<BossCar1>(true)!;
    public BossCar3 Boss3 { get; } = g.FindObjectOfType<BossCar3>(true)!;
    public Button GasPedal => Boss1.gasPedal!.GameObject.GetComponentInChildren<Button>(true)!;
    public Boss2TapedButton[] SequenceButtons => g.FindObjectOfType<BossCar2>(true)!.buttons.Select(b => b.GetComponent<Boss2TapedButton>()!).ToArray();
}

/// <summary>
/// Covers the rules around a duel: thresholds, rotation, what delays a start, the clock, the reward
/// and the HUD. Most of it does not depend on how a particular game is played.
/// </summary>
public class ChallengeRulesTests
{
    /// <summary>
    /// Only thresholds strictly below the starting rank survive: at 800, both 900 and 800 itself
    /// are dropped and 700 and 500 stay. Text that does not parse falls back to a built-in list,
    /// cut by the same rule, which is why 700 down to 100 remain.
    /// </summary>
    [Theory]
    [InlineData(800, "[900,800,700,500]", new[] { 700, 500 })]
    [InlineData(700, "[900,500]", new[] { 500 })]
    [InlineData(1000, "[900,500]", new[] { 900, 500 })]
    [InlineData(400, "[900,500]", new int[0])]
    [InlineData(800, "not json", new[] { 700, 600, 500, 400, 300, 200, 100 })]
    public void ThresholdsAlreadyReachedAreDroppedAtStart(int rank, string json, int[] kept)
    {
        using var d = new Duel(rank, remote: rc => rc.variables["challengePeriotValues"] = json);
        Assert.Equal(kept, d.Cm.periots.Select(p => p.index).ToArray());
    }

    /// <summary>
    /// The array is indexed by game and holds each game's position, so GameAt is a reverse lookup.
    /// In [1, 0, 9, 2] position 0 is found at index 1, so game 1 plays first; position 2 is at
    /// index 3; nobody holds position 3, which gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 }, 0, 0)]
    [InlineData(new[] { 0, 1, 2, 3 }, 3, 3)]
    [InlineData(new[] { 1, 0, 9, 2 }, 0, 1)]
    [InlineData(new[] { 1, 0, 9, 2 }, 1, 0)]
    [InlineData(new[] { 1, 0, 9, 2 }, 2, 3)]
    [InlineData(new[] { 1, 0, 9, 2 }, 3, -1)]
    public void EachRotationPositionNamesItsGame(int[] order, int position, int game) =>
        Assert.Equal(game, ChallengeManager.GameAt(order, position));

    /// <summary>
    /// A rotation needs one entry per game, and the positions in use must run from 0 upward with no
    /// repeat and no gap. An entry of 9 leaves its game out, so [9, 9, 0, 9] is a valid rotation of
    /// one game, whereas -1 is refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 }, true)]
    [InlineData(new[] { 1, 0, 9, 2 }, true)]
    [InlineData(new[] { 9, 9, 0, 9 }, true)]
    [InlineData(new[] { 0, 0, 1, 2 }, false)]  // a position twice
    [InlineData(new[] { 0, 2, 9, 9 }, false)]  // a hole at position 1
    [InlineData(new[] { 0, 1, 2 }, false)]     // a game without an entry
    [InlineData(new[] { 9, 9, 9, 9 }, false)]  // nothing left to play
    [InlineData(new[] { -1, 0, 1, 2 }, false)]
    public void OnlyWholeRotationsAreAccepted(int[] order, bool ok) => Assert.Equal(ok, ChallengeManager.IsRotation(order, 4));

    [Fact]
    public void AnOrderLeavingAGameOutPlaysTheOthersAndWraps()
    {
        // This order uses positions 0 to 2, so totalBossMax is 2: the last position, not the
        // number of games. Counter 2 names the game at index 3, the zigzag; after it the counter
        // wraps to 0, which names the game at index 1, the click sequence.
        using var d = new Duel(bossCounter: 2, remote: rc => rc.variables["challengeOrderJson"] = "[1, 0, 9, 2]");
        Assert.Equal(2, d.Cm.totalBossMax);
        Assert.Equal("zigzag", d.Cm.GetChallengeGameName());
        d.Overtake();
        d.F.Run(25f);
        Assert.Equal("zigzag", d.Events("challenge_started").Single().Text("which_challenge"));
        Assert.Equal(0, d.Cm.bossCounter);
        // The default of -1 tells a saved 0 apart from a counter that was never written.
        Assert.Equal(0, d.F.Prefs.GetInt("BossCounter", -1));
        Assert.Equal("osu_click_sequence", d.Cm.GetChallengeGameName());
    }

    [Fact]
    public void ASavedCounterBeyondTheRotationIsClampedAndAMalformedOrderKeepsTheBuiltInOne()
    {
        // Two faults at once: [0, 0, 1, 2] repeats position 0 and is refused, and the saved 7 is
        // then cut to 3, the last position of the built-in order.
        using var d = new Duel(bossCounter: 7, remote: rc => rc.variables["challengeOrderJson"] = "[0, 0, 1, 2]");
        Assert.Equal(new[] { 0, 1, 2, 3 }, d.Cm.orderOfChallenge);
        Assert.Equal(3, d.Cm.bossCounter);
    }

    [Fact]
    public void WithTheFourthGameNextTheZigzagPlaysAndTheCounterWraps()
    {
        using var d = new Duel(bossCounter: 3);
        d.Overtake();
        d.F.Run(25f);
        Assert.Equal("zigzag", d.Events("challenge_started").Single().Text("which_challenge"));
        Assert.Equal(0, d.F.Prefs.GetInt("BossCounter", -1));
    }

    [Theory]
    [InlineData("nitro")]
    [InlineData("autoClicker")]
    [InlineData("speed2x")]
    [InlineData("gearTutorial")]
    public void AThresholdReachedWhileABoosterRunsWaitsForTheFirstOvertakeAfterIt(string booster)
    {
        using var d = new Duel();
        // Switches only the flag of the booster under test, so each case shows that this flag
        // alone is enough to hold the duel back.
        void Set(bool on)
        {
            using var _ = d.F.Game.Enter();
            switch (booster)
            {
                case "nitro": CarManager.instance!.nitroActive = on; break;
                case "autoClicker": RewardManager.instance!.autoClickerActive = on; break;
                case "speed2x": RewardManager.instance!.speed2xActive = on; break;
                default: GearTutorialControl.instance!.gearTutorialStarted = on; break;
            }
        }
        // The flag must be up before the overtake, because the threshold is checked during that
        // call. The overtake that reaches 900 then only sets challengeWaiting.
        Set(true);
        d.Overtake();
        Assert.True(d.Cm.challengeWaiting);
        Assert.False(d.Cm.challengeStarted);
        Set(false);
        d.F.Run(2f);
        Assert.False(d.Cm.challengeStarted); // the booster's end alone starts nothing
        d.Overtake();
        Assert.True(d.Cm.challengeStarted);
        Assert.False(d.Cm.challengeWaiting);
        // The event carries the rank at the moment the duel starts, not the threshold: the first
        // overtake reached 900 and waited, and the one that started the duel made it 899.
        Assert.Equal("899", d.Events("challenge_started").Single().Text("rank"));
    }

    [Fact]
    public void WithTheWorkshopOnScreenAThresholdStartsNothingAndDoesNotWait()
    {
        using var d = new Duel();
        using (d.F.Game.Enter()) GameChangeController.instance!.currentGame = 1;
        d.Overtake();
        Assert.False(d.Cm.challengeStarted);
        Assert.False(d.Cm.challengeWaiting);
        // Unlike a booster, the workshop leaves no waiting flag. The 900 entry stays in the list
        // although the rank has reached it, so the threshold has not been used up.
        Assert.Single(d.Cm.periots, p => p.index == 900);
    }

    [Fact]
    public void SwitchedOffChallengesNeverStart()
    {
        using var d = new Duel(remote: rc => rc.variables["challengeActive"] = "false");
        d.Overtake();
        Assert.False(d.Cm.challengeStarted);
        // The log line separates a switched-off system from a check that merely found no threshold
        // to act on.
        Assert.Contains("Challenge sistemi kapali.", d.F.Game.Log.Lines);
    }

    /// <summary>
    /// A second counts as soon as it has begun, so the elapsed time is rounded up: 4.2 s is
    /// reported as 5 and 0.5 s as 1.
    /// </summary>
    [Theory]
    [InlineData(11.5f, "12")]
    [InlineData(4.2f, "5")]
    [InlineData(0.5f, "1")]
    public void ElapsedTimeCountsTheLimitsWholeSeconds(float decideAt, string elapsed)
    {
        using var d = new Duel();
        d.Overtake();
        d.F.Run(decideAt);
        // The boss is put one unit of Z behind the car and the winner is asked for in the same
        // scope. No frame runs in between that could move either of them, so the outcome is a win.
        using (d.F.Game.Enter())
        {
            // Put the player level with the boss, as the detector sees it when the player catches up.
            d.Cm.currentBoss!.Position = d.Cm.currentBoss.Position with { Z = CarManager.instance!.Transform.Position.Z - 1f };
            d.Cm.WhoWon();
        }
        Assert.Equal(elapsed, d.Events("challenge_succeed").Single().Text("elapsed_time"));
    }

    [Theory]
    [InlineData("2.5", 3f, "3")]    // a fractional limit decides at the next whole second
    [InlineData("2", 2f, "2")]
    [InlineData("0.4", 1f, "1")]
    public void TheTimeLimitCountsWholeSecondsFromItsStart(string limit, float decidedAt, string elapsed)
    {
        using var d = new Duel(remote: rc => rc.variables["challengeTotalTime"] = limit);
        d.Overtake();
        float started = d.F.Game.Time.Time;
        // The 30 s cap keeps a duel that is never decided from looping forever; the range check
        // below then fails instead.
        while (d.Cm.challengeStarted && d.F.Game.Time.Time - started < 30f)
        {
            // Keep the player level with the boss, so the time limit's decision is a win with its elapsed time.
            using (d.F.Game.Enter())
                if (d.Cm.currentBoss is { } boss) boss.Position = boss.Position with { Z = CarManager.instance!.Transform.Position.Z - 1f };
            d.F.Frames(1);
        }
        // The decision falls on a frame, so the measured time may miss the whole second slightly;
        // 0.05 s allows for that.
        Assert.InRange(d.F.Game.Time.Time - started, decidedAt - 0.05f, decidedAt + 0.05f);
        Assert.Equal(elapsed, d.Events("challenge_succeed").Single().Text("elapsed_time"));
        var timer = d.F.Game.Log.Lines.Where(l => l.StartsWith("Timer", StringComparison.Ordinal)).ToList();
        // The first timer line shows the limit as configured, for example "Timer2.5", so the
        // rounding up comes from the one-second counting and not from changing the limit.
        Assert.Equal("Timer" + limit, timer[0]);
    }

    /// <summary>
    /// The winner can be decided by a direct call or by the time limit. One case calls WhoWon at 6
    /// s and lets the time run on past the limit; the other lets 21 s pass and then calls it.
    /// Neither may produce a second result.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWinnerIsDecidedOnceWhicheverAsksFirst(bool detectorFirst)
    {
        using var d = new Duel();
        d.Overtake();
        if (detectorFirst)
        {
            d.F.Run(6f);
            using (d.F.Game.Enter()) d.Cm.WhoWon();
            d.F.Run(20f);
        }
        else
        {
            d.F.Run(21f);
            using (d.F.Game.Enter()) d.Cm.WhoWon();
        }
        // Nobody steers this race, so either outcome is accepted; what counts is that the two
        // event lists together hold one entry.
        Assert.Equal(1, d.Events("challenge_failed").Count + d.Events("challenge_succeed").Count);
        Assert.Single(d.F.Game.Log.Lines, l => l is "Player yendi" or "Boss yendi");
        Assert.False(d.Cm.challengeStarted);
        // A counter of -1 is the state of the clock once the duel has been decided, whichever way
        // it ended.
        Assert.Equal(-1f, d.Cm.counter);
    }

    [Theory]
    [InlineData(1, 10f)]
    [InlineData(0, 10f)]
    [InlineData(1, 3f)]
    public void AWinPaysTheMultiplierTimesOneOvertake(int gearGame, float multiplier)
    {
        using var d = new Duel(gearGame: gearGame, remote: rc => rc.variables["challengeRewardMultiplier"] = multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture));
        float perOvertake;
        float gems0; long money0;
        using (d.F.Game.Enter())
        {
            // The expected pay is read before the duel begins, with the same currency choice the
            // game is set to, so that the reward can be compared with one ordinary overtake.
            perOvertake = ChallengeManager.instance!.raceCounterDedector!.GetMoneyOrDiamondAmount(gearGame == 1);
        }
        d.Overtake();
        d.F.Run(6f);
        using (d.F.Game.Enter())
        {
            // The names mislead: totalGem holds the diamonds and totalDiamond the money. Both are
            // read just before the decision, so that what was earned earlier in the duel is left
            // out of the difference.
            gems0 = GameManager.Instance!.totalGem; money0 = GameManager.Instance.totalDiamond;
            d.Cm.currentBoss!.Position = d.Cm.currentBoss.Position with { Z = CarManager.instance!.Transform.Position.Z - 1f };
            d.Cm.WhoWon();
        }
        float expected = perOvertake * multiplier;
        var ev = d.Events("challenge_succeed").Single();
        Assert.Equal(expected, float.Parse(ev.Text("reward")!, System.Globalization.CultureInfo.InvariantCulture), 3);
        Assert.Equal("tap_to_gas", ev.Text("which_challenge"));
        d.F.Run(1f); // the banner fades in, then the reward lands
        var gm = d.F.Get<GameManager>();
        if (gearGame == 1) Assert.Equal(gems0 + expected, gm.totalGem, 3);
        else
        {
            // Strokes pay money meanwhile too: the reward is at least there, and no diamonds came.
            Assert.True(gm.totalDiamond - money0 >= (long)expected);
            Assert.Equal(gems0, gm.totalGem);
        }
        // The banner shows the amount with two decimals and a point whatever the locale, so a
        // reward of 2.5 must read "2.50".
        Assert.Equal(expected.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), d.Cm.challengeRewardAmountText!.Value);
    }

    /// <summary>How opaque <paramref name="t"/> is drawn: the product of the canvas groups over it.</summary>
    static float ShownAlpha(Transform t)
    {
        float a = 1f;
        // The walk starts at the transform itself and goes up to the root. A single group at 0
        // anywhere on the way makes the product exactly 0, and with no groups at all the result
        // stays 1.
        for (Transform? n = t; n != null; n = n.Parent)
            if (n.GameObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
        return a;
    }

    [Fact]
    public void The_HUDs_banners_are_hidden_while_a_duel_runs()
    {
        using var d = new Duel();
        Transform[] banners;
        using (d.F.Game.Enter())
        {
            var cars = d.F.Get<CarManager>();
            banners = [cars.newRecordAlertImage!, cars.newCarUnlockedImage!, d.F.Get<PistonsControl>().newPistonUnlocked!];
        }
        // The overtake that starts the duel may slide a banner in, as a new record or piston level does.
        d.Overtake();
        d.F.Run(1.5f);
        Assert.True(d.Cm.challengeStarted);
        Assert.All(banners, b => Assert.True(ShownAlpha(b) == 0f, $"{b.GameObject.Name} shows in the duel"));
        // Long enough for a duel nobody plays to end by itself and for the HUD to fade back in.
        d.F.Run(40f);
        Assert.False(d.Cm.challengeStarted);
        Assert.All(banners, b => Assert.Equal(1f, ShownAlpha(b)));
    }

    [Fact]
    public void TheDuelHidesTheHudStopsTrafficAndTheRaceGoesOnAfterIt()
    {
        using var d = new Duel();
        // The traffic has to be moving before the duel, or finding it stopped would prove nothing.
        d.F.Run(30f); // some traffic out
        d.Overtake();
        d.F.Run(2f);
        Assert.All(d.Cm.hudGroups, g => Assert.Equal(0f, g.Alpha));
        Assert.False(d.F.Get<OpponentCarsMove>().moveActive);
        d.F.Run(40f);
        Assert.False(d.Cm.challengeStarted);
        Assert.All(d.Cm.hudGroups, g => Assert.Equal(1f, g.Alpha));
        Assert.True(d.F.Get<OpponentCarsMove>().moveActive);
        // Cars moved aside are returned, and the race keeps overtaking.
        int rank = d.F.Get<CarManager>().raceCount;
        // Makes 120 clicks a quarter of a second apart, 30 s of play. The rank falls with each
        // overtake, so a lower raceCount afterwards shows that the race is still going.
        for (int i = 0; i < 120; i++)
        {
            using (d.F.Game.Enter()) PistonsControl.instance!.ClickOprCall();
            d.F.Run(0.25f);
        }
        Assert.True(d.F.Get<CarManager>().raceCount < rank);
    }
}

/// <summary>
/// Plays each of the four games through its own controls: pedal, button sequence, bomb throw and
/// zigzag. The bossCounter given to Duel, 0 to 3, selects them in that order.
/// </summary>
public class DuelTests
{
    /// <summary>
    /// Clicks the pedal at a steady rate until the time is up or the duel ends. At 6 taps a second
    /// they fall due at 0, 0.167, 0.333 s and so on, each clicked on the first frame at or after
    /// its time, so there is at most one tap a frame. A rate of 0 never taps, and the check also
    /// keeps 1 / tapsPerSecond from dividing by zero.
    /// </summary>
    static void TapPedal(Duel d, float seconds, float tapsPerSecond)
    {
        float t = 0f, next = 0f;
        while (t < seconds && d.Cm.challengeStarted)
        {
            if (tapsPerSecond > 0f && t >= next)
            {
                using (d.F.Game.Enter()) d.Bosses.GasPedal.Click();
                next += 1f / tapsPerSecond;
            }
            d.F.Frames(1);
            t += RaceFixture.Frame;
        }
    }

    [Theory]
    [InlineData(6f, true)]
    [InlineData(0f, false)]
    [InlineData(1f, false)]
    public void TapToGasIsWonByTappingFastAndLostIdle(float tapsPerSecond, bool won)
    {
        using var d = new Duel();
        d.Overtake();
        d.F.Run(3.2f);
        // The 20 s of tapping on top of the 3.2 s before it outlast the duel, so the idle case
        // runs into the time limit and is lost there.
        TapPedal(d, 20f, tapsPerSecond);
        Assert.False(d.Cm.challengeStarted);
        Assert.Equal(won ? 1 : 0, d.Events("challenge_succeed").Count);
        Assert.Equal(won ? 0 : 1, d.Events("challenge_failed").Count);
        // The outcome's factor, give or take the creep of the step after the decision.
        Assert.Equal(won ? 0.5f : 1.5f, d.Bosses.Boss1.multiplier, 2);
    }

    /// <summary>
    /// Each tap takes 0.02 off, and the sign is tested before the subtraction, not after. From 0.01
    /// the first tap therefore goes below zero to -0.01, and the second finds the factor no longer
    /// positive and changes nothing.
    /// </summary>
    [Fact]
    public void APedalTapTakesOffOnlyWhileTheFactorIsPositive()
    {
        using var d = new Duel();
        d.Overtake();
        d.F.Run(3.2f);
        var boss = d.Bosses.Boss1;
        using (d.F.Game.Enter())
        {
            boss.multiplier = 0.01f;
            boss.PlayerGasPedalOpr();
            boss.PlayerGasPedalOpr();
        }
        Assert.Equal(-0.01f, boss.multiplier, 5);
    }

    /// <summary>
    /// Clicks each live button once through its Button component, as a player would, and returns
    /// how many clicks were made. Buttons that are not live are skipped and not counted.
    /// </summary>
    static int TapLiveButtons(Duel d)
    {
        int taps = 0;
        foreach (var b in d.Bosses.SequenceButtons)
            if (b.live) { using (d.F.Game.Enter()) b.GetComponent<Button>()!.Click(); taps++; }
        return taps;
    }

    [Fact]
    public void TheClickSequenceEndsAtOnceWithTheFourthButton()
    {
        using var d = new Duel(bossCounter: 1);
        d.Overtake();
        int taps = 0;
        // The frame count bounds the loop in case the sequence never finishes. Tapping on every
        // sixth frame leaves the game time to bring the next button up.
        for (int frame = 0; frame < 60 * 18 && d.Cm.challengeStarted; frame++)
        {
            if (frame % 6 == 0) taps += TapLiveButtons(d);
            d.F.Frames(1);
        }
        // Twenty clicks over four buttons is five for each. One more would mean that a finished
        // button had still been live.
        Assert.Equal(20, taps);
        Assert.False(d.Cm.challengeStarted);
        Assert.True(d.Cm.counter == -1f);
        var ev = d.Events("challenge_succeed").Single();
        Assert.Equal("osu_click_sequence", ev.Text("which_challenge"));
        Assert.True(long.Parse(ev.Text("elapsed_time")!) < 20);
        // Runs past the time limit to show that the clock does not add a loss to a duel that has
        // already been won.
        d.F.Run(25f);
        Assert.Empty(d.Events("challenge_failed"));
        Assert.All(d.Bosses.SequenceButtons, b => Assert.False(b.GameObject.ActiveSelf));
    }

    [Fact]
    public void TapsOnAFinishedButtonCountNoMore()
    {
        using var d = new Duel(bossCounter: 1);
        d.Overtake();
        d.F.Run(3.5f);
        var first = d.Bosses.SequenceButtons[0];
        Assert.True(first.live);
        // The taps come with no frame between them, so the button cannot be retired in the
        // meantime. Five fill it and set tapCount back to 0; if the sixth counted, tapCount would
        // be 1.
        using (d.F.Game.Enter()) for (int i = 0; i < 6; i++) first.Taped();
        Assert.Equal(0, first.tapCount);
        Assert.Equal(1f, first.fiilingImage!.FillAmount, 4);
        Assert.Single(d.F.Game.Log.Lines, l => l == "GGG: 1");
    }

    /// <summary>
    /// A charge on a boundary belongs to the zone above it: 0.2499 still gives -0.025, while 0.25
    /// gives -0.04. The strongest effect lies in the middle, and the zones weaken again towards
    /// 0.9. Exactly 0.9 changes nothing but still dips. Text does not follow Effect everywhere:
    /// from 0.76 the effect is 0 but the text is 2. NaN ends up outside all the zones.
    /// </summary>
    [Theory]
    [InlineData(0.05f, -1, -1, 0f, false)]
    [InlineData(0.0899f, -1, -1, 0f, false)]
    [InlineData(0.09f, 0, 0, -0.025f, true)]
    [InlineData(0.2499f, 0, 0, -0.025f, true)]
    [InlineData(0.25f, 1, 1, -0.04f, true)]
    [InlineData(0.42f, 2, 2, -0.06f, true)]
    [InlineData(0.5f, 2, 2, -0.06f, true)]
    [InlineData(0.5899f, 2, 2, -0.06f, true)]
    [InlineData(0.59f, 1, 1, -0.04f, true)]
    [InlineData(0.76f, 0, 2, -0.025f, true)]
    [InlineData(0.8999f, 0, 2, -0.025f, true)]
    [InlineData(0.9f, -1, -1, 0f, true)]
    [InlineData(0.95f, -1, -1, 0f, false)]
    [InlineData(float.NaN, -1, -1, 0f, false)]
    public void BombZonesAtTheirBoundaries(float charge, int effect, int text, float change, bool dip)
    {
        var z = BossCar3.ThrowZone(charge);
        Assert.Equal(effect, z.Effect);
        Assert.Equal(text, z.Text);
        Assert.Equal(change, z.Change, 5);
        Assert.Equal(dip, z.Dip);
    }

    /// <summary>
    /// The charge grows by 0.01 per physics step: 50 steps reach 0.50, in the strongest zone, and
    /// 95 steps reach 0.95, past the last zone, where the throw has no effect.
    /// </summary>
    [Theory]
    [InlineData(50, -0.06f, true)]
    [InlineData(95, 0f, false)]
    public void AChargeHeldForSomeStepsLandsInItsZone(int steps, float change, bool dipped)
    {
        using var d = new Duel(bossCounter: 2);
        d.Overtake();
        d.F.Run(3.5f);
        var boss = d.Bosses.Boss3;
        Assert.False(boss.control);
        var center = new System.Numerics.Vector2(540, 900);
        d.F.Game.Input.SetPointer(center, true);
        float before;
        using (d.F.Game.Enter()) before = boss.multiplier;
        // Physics steps of 0.02 s: run exactly that many.
        d.F.Game.Run(steps * 0.02f - 0.001f, 0.02f);
        float charge = boss.tapedValue;
        Assert.Equal(steps * 0.01f, charge, 2);
        // Letting go throws the bomb. The half second after it gives the throw time to land and
        // the charge time to return to 0.
        d.F.Game.Input.SetPointer(center, false);
        d.F.Game.Run(0.5f, 0.02f);
        Assert.Equal(0f, boss.tapedValue);
        Assert.Equal(dipped, boss.firstBombExp);
        // Shells add 0.005 each and a hit lets the factor creep back by 0.0001 per step.
        Assert.InRange(boss.multiplier - before - change, 0f, 0.02f);
    }

    [Fact]
    public void TheBombDuelGoesOnAfterTheDecisionUntilTheBossIsHidden()
    {
        using var d = new Duel(bossCounter: 2);
        d.Overtake();
        d.F.Run(3.5f);
        var boss = d.Bosses.Boss3;
        Assert.False(boss.control);
        // Matching lines are already in the log from the time before, so only the difference is
        // compared.
        int www = d.F.Game.Log.Lines.Count(l => l.EndsWith("WWW", StringComparison.Ordinal));
        // 50 steps of 0.02 s make 1 s. Taking 0.001 off keeps a rounding error in the summed time
        // from adding a 51st step.
        d.F.Game.Run(50 * 0.02f - 0.001f, 0.02f);
        // Logged on every physics step of the duel, not once.
        Assert.Equal(50, d.F.Game.Log.Lines.Count(l => l.EndsWith("WWW", StringComparison.Ordinal)) - www);

        // The time runs out with the boss ahead: it pulls away at 1.5, and still takes a throw.
        using (d.F.Game.Enter()) d.Cm.WhoWon();
        Assert.False(d.Cm.challengeStarted);
        Assert.Equal(1.5f, boss.multiplier);
        var center = new System.Numerics.Vector2(540, 900);
        d.F.Game.Input.SetPointer(center, true);
        d.F.Game.Run(30 * 0.02f - 0.001f, 0.02f);
        Assert.Equal(0.3f, boss.tapedValue, 2);
        d.F.Game.Input.SetPointer(center, false);
        d.F.Game.Run(0.5f, 0.02f);
        Assert.True(boss.firstBombExp);
        // 30 steps charge to 0.30, the -0.04 zone, so the 1.5 set by the decision drops to 1.46.
        Assert.Equal(1.5f - 0.04f, boss.multiplier, 3);
        Assert.True(boss.GameObject.ActiveSelf);
        d.F.Run(2f);
        Assert.False(boss.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheZigzagIsDecidedAfterFourSwipes()
    {
        using var d = new Duel(bossCounter: 3);
        d.Overtake();
        d.F.Run(3.5f);
        var input = d.F.Game.Input;
        // The car's first step goes left on screen, and the swipe follows the car.
        var keys = new[] { Key.Left, Key.Right, Key.Left, Key.Right };
        int decidedAfter = -1;
        // Each pass presses a key for one frame and then waits 1.2 s for the lane change to
        // finish. The check at the top of the loop fails if the duel ends before the fourth swipe,
        // and decidedAfter keeps the first swipe after which it was over.
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.True(d.Cm.challengeStarted);
            input.SetKey(keys[i], true);
            d.F.Frames(1);
            input.SetKey(keys[i], false);
            d.F.Run(1.2f);
            if (!d.Cm.challengeStarted && decidedAfter < 0) decidedAfter = i + 1;
        }
        Assert.Equal(4, decidedAfter);
        var ev = d.Events("challenge_succeed").Single();
        Assert.Equal("zigzag", ev.Text("which_challenge"));
        d.F.Run(3f);
        // Four steps go out and back twice, so the car must end at exactly 0 in its own lane. The
        // zigzag's boss is a copy, and the reference to it must be gone by then.
        Assert.Equal(0f, d.F.Get<CarManager>().ActiveCarObject!.Transform.LocalPosition.X);
        Assert.Null(d.Cm.currentBossCopy);
    }

    [Fact]
    public void ASwipeTowardTheLaneTheCarIsInDoesNothing()
    {
        using var d = new Duel(bossCounter: 3);
        d.Overtake();
        d.F.Run(3.5f);
        var input = d.F.Game.Input;
        // The first step goes left, so a swipe to the right asks for the lane the car is already
        // in. It must neither move the car nor count as a step.
        input.SetKey(Key.Right, true);
        d.F.Frames(1);
        input.SetKey(Key.Right, false);
        d.F.Run(1.2f);
        var boss = d.Cm.currentBossCopy!.GetComponent<BossCar4>()!;
        Assert.Equal(0, boss.stepCounter);
        Assert.Equal(0f, d.F.Get<CarManager>().ActiveCarObject!.Transform.LocalPosition.X);
    }

    [Fact]
    public void TwoSwipesWhenTimeRunsOutLoseTheZigzag()
    {
        using var d = new Duel(bossCounter: 3);
        d.Overtake();
        d.F.Run(3.5f);
        var input = d.F.Game.Input;
        foreach (var k in new[] { Key.Left, Key.Right })
        {
            input.SetKey(k, true);
            d.F.Frames(1);
            input.SetKey(k, false);
            d.F.Run(1.2f);
        }
        // Two of the four steps are done; the 20 s outlast the time limit, which then has to
        // decide against the player.
        d.F.Run(20f);
        Assert.Empty(d.Events("challenge_succeed"));
        Assert.Equal("zigzag", d.Events("challenge_failed").Single().Text("which_challenge"));
    }
}

/// <summary>
/// Covers pointer swipes in the zigzag duel, where both a touch-down and a release can count as a
/// swipe, and where the direction can be reversed.
/// </summary>
public class SwipeTests
{
    /// <summary>The swipe boss's duel under way, its swipe direction as asked.</summary>
    static BossCar4 SwipeDuel(Duel d, bool reverse)
    {
        // The boss copy belongs to a running duel, so the start has to come first and the
        // direction is set on the copy afterwards.
        d.Overtake();
        d.F.Run(3.5f);
        var boss = d.Cm.currentBossCopy!.GetComponent<BossCar4>()!;
        boss.swipe!.reverseSwipe = reverse;
        return boss;
    }

    [Theory]
    [InlineData(false, 100f, 400f, 1)]  // rightward: step one
    [InlineData(false, 400f, 100f, 0)]  // leftward asks for step two, which needs the outer lane
    [InlineData(true, 400f, 100f, 1)]   // reversed: leftward starts step one
    [InlineData(true, 0f, 400f, 0)]     // (a touch-down is compared with where the last touch ended: none yet, the edge)
    [InlineData(false, 250f, 250f, 0)]  // a tap is no swipe
    public void AFingerDragIsASwipe(bool reverse, float fromX, float toX, int steps)
    {
        using var d = new Duel(bossCounter: 3);
        var boss = SwipeDuel(d, reverse);
        var input = d.F.Game.Input;
        input.SetPointer(new System.Numerics.Vector2(fromX, 500f), true);
        d.F.Frames(1);
        input.SetPointer(new System.Numerics.Vector2((fromX + toX) / 2f, 500f), true);
        d.F.Frames(1);
        input.SetPointer(new System.Numerics.Vector2(toX, 500f), false);
        d.F.Frames(1);
        input.SetPointer(new System.Numerics.Vector2(toX, 500f), false);
        // Leaves time for the lane change to finish, because X is compared exactly with the lane's
        // position.
        d.F.Run(0.6f);
        // A count of 0 does not mean that no swipe was seen: it may have asked for step two, which
        // is ignored while the car is still in its first lane.
        Assert.Equal(steps, boss.stepCounter);
        Assert.Equal(steps == 1 ? BossCar4.OuterLaneX : 0f, d.F.Get<CarManager>().ActiveCarObject!.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData(false, 2)]  // the touch-down lies right of where the last swipe ended: leftward, step two
    [InlineData(true, 1)]   // reversed, leftward is step one, and the car is not in its lane
    public void ATouchDownBesideTheLastSwipesEndAlreadyCountsAsASwipeThatWay(bool reverse, int steps)
    {
        using var d = new Duel(bossCounter: 3);
        var boss = SwipeDuel(d, reverse);
        var input = d.F.Game.Input;
        // A first swipe whose start lies where nothing ended yet (the screen's edge), so only its release counts.
        var first = reverse ? (from: 400f, to: 0f) : (from: 0f, to: 400f);
        input.SetPointer(new System.Numerics.Vector2(first.from, 500f), true);
        d.F.Frames(1);
        input.SetPointer(new System.Numerics.Vector2(first.to, 500f), false);
        d.F.Run(1.2f);
        Assert.Equal(1, boss.stepCounter);
        Assert.Equal(BossCar4.OuterLaneX, d.F.Get<CarManager>().ActiveCarObject!.Transform.LocalPosition.X);
        // Pressed right of where that swipe ended and held still.
        input.SetPointer(new System.Numerics.Vector2(first.to + 100f, 500f), true);
        // The finger stays down and does not move, so anything that changes in this time comes
        // from the touch-down alone. Unreversed, the last swipe ended at 400 and the press is at
        // 500, which brings the car back with step two. Reversed, the press at 100 lies right of 0
        // and asks again for step one, so the count stays at 1.
        d.F.Run(1.2f);
        Assert.Equal(steps, boss.stepCounter);
        Assert.Equal(steps == 2 ? 0f : BossCar4.OuterLaneX, d.F.Get<CarManager>().ActiveCarObject!.Transform.LocalPosition.X);
        input.SetPointer(new System.Numerics.Vector2(first.to + 100f, 500f), false);
    }
}
