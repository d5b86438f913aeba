/*
 * Pins the engine's numbers: calm and revved speed, earnings, the payout rhythm and the timers
 * that follow a tap. Started seeds the save before the scene loads, starts the level and runs half
 * a second, which covers the first calm-speed pass at 0.33 s. Tests then drive the engine with Tap
 * and timed runs, or with single steps where one update matters. CarManager supplies the calm
 * speed and the multipliers, the engine derives its target from them, and the animated speed moves
 * toward that target.
 */
namespace Redline.GameTests.Engine;

public class SpeedTests
{
    static RaceFixture Started(Action<PreferencesStore>? prefs = null)
    {
        // The tutorial is marked as done before the caller's own settings run, so a test could
        // still override it.
        var f = new RaceFixture(p => { p.SetInt("tutorialAllCompleted", 1); prefs?.Invoke(p); });
        f.StartLevel();
        f.Run(0.5f);
        return f;
    }

    void Tap(RaceFixture f) { using (f.Game.Enter()) f.Engine.ClickOprCall(); }

    [Theory]
    [InlineData(new[] { 1 }, 0, 0, 11.5f)]          // one bronze: 1.5 + 10
    [InlineData(new[] { 4, 3 }, 0, 0, 37f)]         // diamond + gold: 18 + 9 + 10
    [InlineData(new[] { 1 }, 4, 0, 12.5f)]          // four speed levels: + 0.25 × 4
    public void CalmSpeed(int[] slots, int speedLevel, int carModel, float expected)
    {
        using var f = Started(p =>
        {
            // The array index becomes the slot number in the key and the value is the piston's
            // level, so { 4, 3 } saves piston0 = 4 and piston1 = 3.
            for (int i = 0; i < slots.Length; i++) p.SetInt("piston" + i, slots[i]);
            p.SetInt("SpeedLevel", speedLevel);
            p.SetInt("CarModel", carModel);
        });
        Assert.Equal(expected, f.Get<CarManager>().minSpeed, 3);
    }

    [Fact]
    public void TapsEveryPointSixSecondsKeepTheEngineRevved()
    {
        using var f = Started();
        for (int i = 0; i < 10; i++)
        {
            Tap(f);
            f.Run(0.6f);
            Assert.True(f.Engine.animatorSpeedMultiplierUp);
        }
        // Together with the last 0.6 s of the loop this makes 1.35 s without a tap, so the tap
        // window must end somewhere between 0.6 and 1.35 s.
        f.Run(0.75f);
        Assert.False(f.Engine.animatorSpeedMultiplierUp);
    }

    [Fact]
    public void TappingFromTheFirstFrameRevsInsteadOfStallingTheEngine()
    {
        // Taps that start before the first calm-speed pass (0.33 s in) and never stop.
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        // Started is not used here, because its half second would let the calm-speed pass run
        // before the first tap.
        for (int i = 0; i < 30; i++) { Tap(f); f.Run(0.2f); }
        var car = f.Get<CarManager>();
        Assert.True(f.Engine.animatorSpeedMultiplierUp);
        Assert.Equal(car.minSpeed * car.maxSpeedRate, f.Engine.animatorSpeed, 1);
    }

    [Fact]
    public void RevvedSpeedFollowsTheRate()
    {
        using var f = Started();
        for (int i = 0; i < 8; i++) { Tap(f); f.Run(0.5f); }
        var car = f.Get<CarManager>();
        float revved = car.minSpeed * car.maxSpeedRate;
        Assert.Equal(revved, f.Engine.targetAnimatorSpeed, 2);
        // Checked to one decimal where the target gets two, because the animated speed approaches
        // the target gradually.
        Assert.Equal(revved, f.Engine.animatorSpeed, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RevvingOrCalmingAgainTakesANewMultiplierIntoTheTargetWhateverTheState(bool revvedFirst)
    {
        using var f = Started();
        var car = f.Get<CarManager>();
        if (revvedFirst) { Tap(f); f.Run(0.1f); }
        Assert.Equal(revvedFirst, f.Engine.animatorSpeedMultiplierUp);
        car.rewardSpeedMultiplier = 2f;
        using (f.Game.Enter()) f.Engine.RevAgain();
        // Taps keep it revved; a tap alone would not take the new multiplier when already revved.
        for (int i = 0; i < 3; i++) { Tap(f); f.Run(0.5f); }
        Assert.True(f.Engine.animatorSpeedMultiplierUp);
        Assert.Equal(car.minSpeed * car.maxSpeedRate * 2f, f.Engine.targetAnimatorSpeed, 2);

        using (f.Game.Enter()) f.Engine.CalmAgain();
        f.Run(1.5f);
        Assert.False(f.Engine.animatorSpeedMultiplierUp);
        // The calm target is the plain minimum speed, although the reward multiplier is still 2.
        Assert.Equal(car.minSpeed, f.Engine.targetAnimatorSpeed, 2);
    }

    [Fact]
    public void TheIdleHintShowsAfterFiveSecondsAndTheNextTapHidesIt()
    {
        using var f = Started();
        var hint = f.Get<UIManager>().tapToSpeed!;
        Tap(f); // the idle clock counts from the last tap on the race screen
        // Four seconds are short of the limit and the next 1.5 s make 5.5, so the hint must appear
        // in between.
        f.Run(4f);
        Assert.False(hint.GameObject.ActiveSelf);
        f.Run(1.5f);
        Assert.True(hint.GameObject.ActiveSelf);
        Tap(f);
        f.Run(0.4f);
        Assert.False(hint.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Piston levels 1 to 4 earn 1, 3, 9 and 27, and the slots add up: 27 + 9 + 3 = 39. Two income
    /// levels lift 1 to 3, car model 1 adds 135, and two finished levels add 400.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 0, 0, 0, 1f)]
    [InlineData(new[] { 4, 3, 2 }, 0, 0, 0, 27f + 9f + 3f)]
    [InlineData(new[] { 1 }, 2, 0, 0, 3f)]
    [InlineData(new[] { 1 }, 0, 1, 0, 1f + 135f)]
    [InlineData(new[] { 1 }, 0, 0, 2, 1f + 400f)]
    public void Earnings(int[] slots, int income, int carModel, int levelsDone, float expected)
    {
        using var f = Started(p =>
        {
            for (int i = 0; i < slots.Length; i++) p.SetInt("piston" + i, slots[i]);
            p.SetInt("IncomeButtonCount", income);
            p.SetInt("CarModel", carModel);
            p.SetInt("currentLevelText", levelsDone);
        });
        Assert.Equal(expected, f.Engine.resultEarningMoney, 3);
    }

    [Fact]
    public void EarningSmoothingStepsByAtLeastHalfAUnit()
    {
        using var f = Started();
        var e = f.Engine;
        using (f.Game.Enter())
        {
            e.resultEarningMoney = 3f; e.earningMoney = 0f; e.earningMoneyMultiplier = 1f;
        }
        // A single step, so one smoothing move is seen. The gap of 1200 below moves by 100, a
        // twelfth; the same share of 3 would be 0.25, so the minimum of 0.5 applies.
        f.Game.Step(0.02f);
        Assert.Equal(0.5f, e.earningMoney, 3);
        using (f.Game.Enter()) { e.resultEarningMoney = 1200f; e.earningMoney = 0f; }
        f.Game.Step(0.02f);
        Assert.Equal(100f, e.earningMoney, 3);
    }

    [Fact]
    public void ExtraBoosterSpeedAppliesOnlyWithinTheTapWindow()
    {
        using var f = Started();
        var e = f.Engine;
        using (f.Game.Enter())
        {
            // A speed booster runs: the idle timer stands still and the booster's own tap timer counts.
            f.Get<RewardManager>().speed2xActive = true;
            e.ExtraSpeedIncreaseDecrease(0.5f);
        }
        f.Run(1.5f); // no real tap for a while: past the tap window
        f.Game.Step(0.02f);
        // The extra 0.5 is set but has no effect until a tap opens the window; then the multiplier
        // becomes 1 + 0.5.
        Assert.Equal(1f, e.currenExtraSpeedMultiplier);
        Tap(f);
        f.Game.Step(0.02f);
        Assert.Equal(1.5f, e.currenExtraSpeedMultiplier);
        using (f.Game.Enter()) e.EarningForPistons();
        // The same extra lifts the speed by a half but this piston's earning of 1 by a quarter.
        Assert.Equal(1.25f * 1f, e.resultEarningMoney, 3);
    }

    /// <summary>
    /// In these rows a payout takes the car model plus two strokes.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(3, 5)]
    public void PayoutCadenceFollowsTheCarModel(int model, int strokesPerPayout)
    {
        using var f = Started(p => { p.SetInt("CarModel", model); p.SetInt("piston0", 1); });
        var e = f.Engine;
        var lead = e.activePistons[0];
        var gm = f.Get<GameManager>();
        using (f.Game.Enter())
        {
            e.earningMoney = 100f;
            // Clears strokes made while the level was starting. No frame runs inside this block,
            // so the strokes counted are the ones called here: all but the last pay nothing, and
            // the last pays and resets the counter.
            lead.moneyCounter = 0;
            long before = gm.totalDiamond;
            for (int i = 1; i < strokesPerPayout; i++) lead.ExpOpr();
            Assert.Equal(before, gm.totalDiamond);
            lead.ExpOpr();
            Assert.True(gm.totalDiamond > before);
            Assert.Equal(0, lead.moneyCounter);
        }
    }

    [Fact]
    public void SpeedLevelAtTheMaximumShowsMax()
    {
        // 19 is already the highest speed level, so the button shows MAX in place of a price.
        using var f = Started(p => p.SetInt("SpeedLevel", 19));
        f.Run(0.6f);
        var b = f.Get<UIManager>().speedButton!;
        Assert.Equal("MAX", b.txtPrice!.Value);
        Assert.Equal(IncButton.State.HalfClosed, b.state);
    }
}
