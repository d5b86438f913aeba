/*
 * Checks what the player receives from the claim bar at the end of a level and from the offers
 * that introduce a new piston level. Won brings a game to a completed level, Bar finds the claim
 * bar, and Hold stops its swinging needle at a chosen z so that the zone's multiplier can be
 * compared with labels, payments and analytics. The bar remembers the last value it read, so
 * several tests hold a known zone before the one they examine. The piston tests go through
 * PopUpManager and RewardManager instead and look at the engine's pistons and its counter.
 */
using System.Numerics;

namespace Redline.GameTests.Monetization;

public class PanelRewardTests
{
    static RaceFixture Won(bool dev = true)
    {
        var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        // Set before the level starts, so that a claim goes through without the tests setting up
        // an advert.
        if (dev) using (f.Game.Enter()) f.Game.Application.IsDevelopment = true;
        f.StartLevel();
        f.Run(0.5f);
        using (f.Game.Enter()) f.Get<LevelManager>().LevelCompleted();
        f.Run(0.2f);
        return f;
    }

    static ClaimBar Bar(RaceFixture f) => f.Get<UIManager>().claimBar!.GetComponent<ClaimBar>()!;

    /// <summary>Holds the needle where its rotation's z is <paramref name="z"/> and lets the bar read it.</summary>
    static void Hold(RaceFixture f, ClaimBar bar, float z)
    {
        // The running animation would turn the needle away again in the next frame.
        bar.Anim?.Kill();
        // The transform normalises what it is given: nudge w by a few ulps until z itself survives, so the
        // zone edges can be held exactly.
        float w = MathF.Sqrt(1f - z * z);
        // The distance from w to the next float above and below it, used as the step size in the
        // loop.
        float up = MathF.BitIncrement(w) - w, down = w - MathF.BitDecrement(w);
        // Tries w itself, then one step down, one up, two down, two up and so on. If no attempt
        // gives z exactly, the last rotation stays, so a test that depends on the exact value has
        // to check it.
        for (int i = 0; i < 64; i++)
        {
            float tryW = (i & 1) == 0 ? w + i / 2 * up : w - (i + 1) / 2 * down;
            bar.claimCircle!.LocalRotation = new Quaternion(0f, 0f, z, tryW);
            if (bar.claimCircle.Rotation.Z == z) break;
        }
        // The bar reads the needle during a frame; without one, claimValue would still belong to
        // the previous position.
        f.Frames(1);
    }

    [Theory]
    [InlineData(-0.2f, 0, 1f, "CLAIM 1X\n+250")]
    [InlineData(-0.1f, 1, 2f, "CLAIM 2X\n+500")]
    [InlineData(-0.04f, 2, 5f, "CLAIM 5X\n+1K")]
    [InlineData(0.06f, 3, 2f, "CLAIM 2X\n+500")]
    [InlineData(0.2f, 4, 1f, "CLAIM 1X\n+250")]
    public void TheNeedlesZonePicksTheValueAndEnlargesItsLabel(float z, int zone, float value, string text)
    {
        using var f = Won();
        var bar = Bar(f);
        // Starts from the fourth zone, so that moving on also has to shrink the label enlarged
        // there.
        Hold(f, bar, 0.1f);
        Hold(f, bar, z);
        Assert.Equal(value, bar.claimValue);
        // The enlarged label is found by zone and not by value, because 1× and 2× each appear on
        // both sides of the middle.
        for (int i = 0; i < 5; i++) Assert.Equal(i == zone ? 1.3f : 1f, bar.multiplierTextList[i].Transform.LocalScale.X);
        Assert.Equal(text, bar.moneyText!.Value);
    }

    // The level's win reward is 250; the needle was last in the middle zone (5×) before it stopped at z.
    [Theory]
    [InlineData(-0.5f, 250L)]
    [InlineData(-0.15f, 500L)]
    [InlineData(-0.05f, 1250L)]
    [InlineData(0.05f, 500L)]
    [InlineData(0.15f, 250L)]
    [InlineData(0.25f, 1250L)]   // past the right end the last zone's value stays
    [InlineData(0.3f, 1250L)]
    public void AClaimAtAZoneEdgePaysTheZoneOnItsRight(float z, long paid)
    {
        using var f = Won();
        var bar = Bar(f);
        // Leaves 5× as the remembered value, so the cases past the right end have something
        // recognisable to keep: 5 × 250 = 1250.
        Hold(f, bar, -0.04f);
        Hold(f, bar, z);
        // Makes sure the needle sits on the edge itself. One float to the side could fall into the
        // neighbouring zone: -0.05 pays 5×, while 0.05 already pays 2×.
        Assert.Equal(z, bar.claimCircle!.Rotation.Z);
        Assert.True(bar.claim!.Click());
        f.Run(0.8f);
        var tx = f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "transaction");
        Assert.Equal(("levelEnd_dynamic_bar", (long?)paid), (tx!.Text("source"), tx.Integer("amount")));
    }

    [Fact]
    public void PastTheRightEndNoLabelIsEnlargedAndTheValueStays()
    {
        using var f = Won();
        var bar = Bar(f);
        Hold(f, bar, 0f);
        Hold(f, bar, 0.3f);
        Assert.Equal(5f, bar.claimValue);
        Assert.All(bar.multiplierTextList, t => Assert.Equal(1f, t.Transform.LocalScale.X));
    }

    [Fact]
    public void TheNeedleSwingsAcrossEveryZoneUntilTheBarIsClaimed()
    {
        using var f = Won();
        var bar = Bar(f);
        var seen = new HashSet<float>();
        // Both start beyond the other's end of the range, so the first sample replaces them.
        float minZ = 1f, maxZ = -1f;
        for (int i = 0; i < 120; i++)
        {
            f.Frames(1);
            seen.Add(bar.claimValue);
            minZ = MathF.Min(minZ, bar.claimCircle!.Rotation.Z);
            maxZ = MathF.Max(maxZ, bar.claimCircle.Rotation.Z);
        }
        Assert.Equal(new HashSet<float> { 1f, 2f, 5f }, seen);
        // The set above holds 1× once although it lies at both ends, so these limits are what
        // shows that the needle reaches both outer zones.
        Assert.True(minZ < -0.15f && maxZ > 0.15f, minZ + " .. " + maxZ);

        // Claims the bar directly. The second that follows would move the needle if its animation
        // were still running.
        using (f.Game.Enter()) bar.GetMultiplier(false);
        var frozen = bar.claimCircle!.LocalRotation;
        float value = bar.claimValue;
        f.Run(1f);
        Assert.Equal(frozen, bar.claimCircle.LocalRotation);
        Assert.Equal(value, bar.claimValue);
        Assert.True(bar.claimed);
    }

    [Fact]
    public void ClaimingAtFiveTimesPaysFiveLevelRewardsOnceAndStartsTheNextLevel()
    {
        using var f = Won();
        var bar = Bar(f);
        Hold(f, bar, 0f);
        int loads = f.Game.Scenes.LoadCount;
        Assert.True(bar.claim!.Click());
        // The button goes dead at the click, well before the payment, so a second press cannot
        // claim again.
        Assert.False(bar.claim.Interactable);
        f.Run(0.7f);
        Assert.Equal(loads, f.Game.Scenes.LoadCount);
        // The next scene loads between 0.7 and 0.8 seconds after the click; the check before this
        // line pins the lower end.
        f.Run(0.1f);
        var tx = f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "transaction");
        Assert.Equal(("levelEnd_dynamic_bar", (long?)1250), (tx!.Text("source"), tx.Integer("amount")));
        Assert.Equal(loads + 1, f.Game.Scenes.LoadCount);
        Assert.Equal(2, f.Get<LevelManager>().currentLevelText);
        // The plain reward was not added on top: the saved balance is the claimed one.
        Assert.Equal(tx.Integer("finalAmount"), f.Prefs.GetLong("totalDiamond"));
        Assert.Equal("levelEnd_dynamic_bar", f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "rw_ad_completed")!.Text("source"));
    }

    [Fact]
    public void TheClaimRewardOfAnEarlierLevelPaysNothingAfterTheNextHasStarted()
    {
        using var f = Won();
        // Taken before the restart on purpose: it belongs to the finished level and is called
        // after that level's scene has been replaced.
        var rm = f.Get<RewardManager>();
        using (f.Game.Enter()) f.Get<UIManager>().RestartTheSceneForWin(false);
        f.Frames(2);
        long money = f.Get<GameManager>().totalDiamond;
        using (f.Game.Enter()) rm.LevelEndClaimBar(); // the old scene's manager, as a late ad would call it
        Assert.Null(f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "transaction").Find(r => r.Text("source") == "levelEnd_dynamic_bar"));
        Assert.Equal(money, f.Get<GameManager>().totalDiamond);
    }

    [Theory]
    [InlineData(1, Icons.PistonSilver)]
    [InlineData(2, Icons.PistonGold)]
    [InlineData(3, Icons.PistonDiamond)]
    public void ANewLevelOfferShowsAPistonOfThatMetal(int level, string icon)
    {
        using var f = new RaceFixture();
        var pm = f.Get<PopUpManager>();
        // Piston levels count from 1 and the offers from 0, so level 2 is found at index 1.
        var image = pm.morePistonOffers[level - 1].cg.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
        Assert.Equal(icon, image.Sprite!.Shape);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 7)]
    [InlineData(3, 15)]
    public void AFirstUnlockOfferPutsAPistonOfThatLevelOnTheEngine(int level, int extraCount)
    {
        using var f = Won();
        // Won leaves the game in the won state, in which PopUpOpen refuses, so the state is put
        // back first.
        using (f.Game.Enter()) f.Get<GameManager>().ChangeGameState(GameState.Started);
        var pm = f.Get<PopUpManager>();
        var engine = f.Engine;
        using (f.Game.Enter()) Assert.True(pm.PopUpOpen(pm.morePistonOffers[level - 1], false));
        int counter = engine.addAndMergeCounter, pistons = engine.activePistons.Count;
        // The extra count is given only when the piston finds a slot; the test with a full engine
        // shows the other case.
        Assert.True(engine.HasFreeSlot);
        using (f.Game.Enter()) f.Get<RewardManager>().AddPistonForPopUp(level);
        Assert.Equal(pistons + 1, engine.activePistons.Count);
        Assert.Contains(engine.activePistons, p => p.pistonLevel == level);
        // Accepting adds one plus the extra count: 4 for level 1, 8 for level 2 and 16 for level
        // 3.
        Assert.Equal(counter + 1 + extraCount, engine.addAndMergeCounter);
        Assert.Equal("new_piston_level_" + level, f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "popup_claimed")!.Text("popup_type"));
        Assert.False(pm.popUpActive);
    }

    [Fact]
    public void WithAFullEngineTheFirstUnlockOfferOnlyCountsAndStillCloses()
    {
        using var f = new RaceFixture(p =>
        {
            p.SetInt("tutorialAllCompleted", 1);
            // Five saved level 1 pistons occupy all of the engine's slots.
            for (int i = 0; i < 5; i++) p.SetInt("piston" + i, 1);
        });
        using (f.Game.Enter()) f.Game.Application.IsDevelopment = true;
        f.StartLevel();
        f.Run(0.5f);
        var pm = f.Get<PopUpManager>();
        var engine = f.Engine;
        Assert.False(engine.HasFreeSlot);
        using (f.Game.Enter()) Assert.True(pm.PopUpOpen(pm.morePistonOffers[1], false));
        int counter = engine.addAndMergeCounter;
        using (f.Game.Enter()) f.Get<RewardManager>().AddPistonForPopUp(2);
        // Goes up by one, where a free slot would have given 1 + 7 = 8 for level 2.
        Assert.Equal(counter + 1, engine.addAndMergeCounter);
        Assert.Equal(5, engine.activePistons.Count);
        Assert.False(pm.popUpActive);
        Assert.Single(f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "popup_claimed"));
    }
}
