/*
 * Runs the piston engine inside a race fixture and checks how saved slots become pistons, and how
 * adds, merges, offers and buttons follow from them. Most tests write the slots before the fixture
 * is built, let the race run for a fraction of a second so that the engine restores them, then
 * read levels, saved values, button states or the log. Direct calls into the engine are made
 * inside Game.Enter, and a further run gives the change time to finish.
 */
namespace Redline.GameTests.Engine;

public class PistonEngineTests
{
    /// <summary>
    /// A saved slot holds the piston level plus one, with 0 for an empty slot: 4, 0, 2 stands for a
    /// diamond (level 3), a gap and a silver (level 1). Slots left out stay unset.
    /// </summary>
    static void Saved(PreferencesStore p, params int[] slots)
    {
        for (int i = 0; i < slots.Length; i++) p.SetInt("piston" + i, slots[i]);
    }

    /// <summary>
    /// Keeps the order of activePistons, so comparing the result with an array pins the sorting as
    /// well as the levels.
    /// </summary>
    static int[] Levels(PistonsControl e)
    {
        var r = new int[e.activePistons.Count];
        for (int i = 0; i < r.Length; i++) r[i] = e.activePistons[i].pistonLevel;
        return r;
    }

    /// <summary>
    /// The rule is a static function, so no fixture is needed. The expected values are levels
    /// counted from 0, not saved slot values: 3 is a diamond, as in the test that adds to four
    /// diamonds.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 1)]
    [InlineData(3, 1, 0, 1)]
    [InlineData(3, 1, 1, 1)]  // the first row wins over "d = 3 and c2 = 1"
    [InlineData(4, 0, 0, 3)]
    [InlineData(3, 0, 1, 2)]
    [InlineData(2, 0, 1, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 1, 1, 0)]
    public void SmartAdd(int d, int c1, int c2, int level) => Assert.Equal(level, PistonsControl.SmartAddLevel(d, c1, c2));

    [Fact]
    public void AFreshInstallHasOneBronzePistonSavedAfterTheSummary()
    {
        using var f = new RaceFixture();
        f.Frames(1);
        // After one frame the slot is still unsaved. The bronze piston is written as 1 (level 0
        // plus one) during the following 0.2 seconds.
        Assert.Equal(0, f.Prefs.GetInt("piston0"));
        f.Run(0.2f);
        Assert.Equal(new[] { 0 }, Levels(f.Engine));
        Assert.Equal(1, f.Prefs.GetInt("piston0"));
        Assert.Equal(0, f.Prefs.GetInt("piston1"));
    }

    [Fact]
    public void SavedSlotsRestoreInLevelOrder()
    {
        // The gap closes on restore: the piston saved in slot 2 moves to position 1, and the saved
        // slots are rewritten to match, which leaves slot 2 empty.
        using var f = new RaceFixture(p => Saved(p, 4, 0, 2, 0, 0));
        f.Run(0.5f);
        Assert.Equal(new[] { 3, 1 }, Levels(f.Engine));
        Assert.Equal(0, f.Engine.activePistons[0].posIndex);
        Assert.Equal(1, f.Engine.activePistons[1].posIndex);
        Assert.Equal(4, f.Prefs.GetInt("piston0"));
        Assert.Equal(2, f.Prefs.GetInt("piston1"));
        Assert.Equal(0, f.Prefs.GetInt("piston2"));
    }

    [Fact]
    public void EachPistonLevelWearsItsOwnMetal()
    {
        // One piston of each level, sorted from diamond to bronze, so index 0 in the colour and
        // glow lists below is the diamond.
        using var f = new RaceFixture(p => Saved(p, 4, 3, 2, 1, 0));
        f.Run(0.5f);
        Assert.Equal(new[] { 3, 2, 1, 0 }, Levels(f.Engine));
        // Head, sleeve and crown each differ from level to level, and only the diamond glows strongly.
        for (int piece = 0; piece < 3; piece++)
        {
            var colours = f.Engine.activePistons.Select(p => p.pieces[piece].Material!.Color).ToList();
            Assert.Equal(4, colours.Distinct().Count());
        }
        var glow = f.Engine.activePistons.Select(p => p.pieces[0].Material!.EmissionColor).Select(e => e.r + e.g + e.b).ToList();
        Assert.True(glow[0] > 2f * glow[1] && glow[0] > 2f * glow[2] && glow[0] > 2f * glow[3], string.Join(", ", glow));
    }

    [Fact]
    public void AMergeTakesTheLowestLevelPair()
    {
        // The levels are 2, 2, 1, 1. Merging the silver pair gives one more gold, so three golds
        // remain; merging the gold pair would have left 3, 1, 1 instead.
        using var f = new RaceFixture(p => { Saved(p, 3, 3, 2, 2, 0); p.SetLong("totalDiamond", 1_000_000); p.SetInt("tutorialAllCompleted", 1); });
        f.Run(0.5f);
        using (f.Game.Enter()) f.Engine.MergePistonCall();
        f.Run(1.5f);
        Assert.Equal(new[] { 2, 2, 2 }, Levels(f.Engine));
        Assert.False(f.Engine.mergeProgressOpr);
        Assert.Equal(1, f.Prefs.GetInt("MergeButtonCount"));
    }

    [Fact]
    public void TheBlockedEngineIsRescued()
    {
        // The levels 3, 3, 2, 1, 0 fill all five slots, and the one equal pair is already at
        // diamond, so neither an add nor a merge can go on. The rescue lifts the bronze to silver,
        // which makes a pair that can merge.
        using var f = new RaceFixture(p => Saved(p, 4, 4, 3, 2, 1));
        f.Run(0.5f);
        Assert.Equal(new[] { 3, 3, 2, 1, 1 }, Levels(f.Engine));
        Assert.True(f.Game.Log.Contains("Oyun kilitlenme durumundan kurtarildi!"));
    }

    [Fact]
    public void AnAddWithTwoDiamondsAGoldAndASilverBringsASilver()
    {
        // The same mix as the blocked engine but with the last slot free. The add picks silver to
        // pair with the one present, so the engine does not lock and the rescue message must stay
        // out of the log.
        using var f = new RaceFixture(p => { Saved(p, 4, 4, 3, 2, 0); p.SetLong("totalDiamond", 1_000_000); });
        f.Run(0.5f);
        using (f.Game.Enter()) f.Engine.AddPiston(false);
        f.Run(0.7f);
        Assert.Equal(new[] { 3, 3, 2, 1, 1 }, Levels(f.Engine));
        Assert.False(f.Game.Log.Contains("Oyun kilitlenme"));
    }

    [Fact]
    public void FourDiamondsAndAnAddAskForTheNextCar()
    {
        // The fifth piston also comes in as a diamond. With nothing left to merge, the way on is a
        // new car, so the merge button closes although there is plenty of money.
        using var f = new RaceFixture(p => { Saved(p, 4, 4, 4, 4, 0); p.SetLong("totalDiamond", 1_000_000); });
        f.Run(0.5f);
        using (f.Game.Enter()) f.Engine.AddPiston(false);
        f.Run(0.7f);
        Assert.Equal(new[] { 3, 3, 3, 3, 3 }, Levels(f.Engine));
        Assert.True(f.Engine.carNeedUpgraded);
        Assert.Equal(IncButton.State.Closed, f.Get<UIManager>().mergeButton!.state);
    }

    [Fact]
    public void FullEngineFirstUnlockSendsTheEventAndSetsTheFlag()
    {
        // Silver and gold are first seen on a full engine: no pop-up can be offered, so each is reported once.
        using var f = new RaceFixture(p => Saved(p, 3, 2, 2, 1, 1));
        f.Run(0.5f);
        Assert.Equal(1, f.Prefs.GetInt("pistonLevelOfered1"));
        Assert.Equal(1, f.Prefs.GetInt("pistonLevelOfered2"));
        Assert.True(f.Game.Log.Contains("Alan yok yeni bir teklif sunulamadi"));
        var ev = f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "new_level_piston_unlocked");
        Assert.Equal(2, ev.Count);
        Assert.Equal(1L, ev[0].Integer("maxPistonLevel"));
        Assert.Equal(1000L, ev[0].Integer("carRank"));
    }

    [Fact]
    public void TheNewLevelBannerSlidesInOnceAndBackOut()
    {
        // A silver piston with a slot free: the silver offer is made and announced.
        using var f = new RaceFixture(p => Saved(p, 2, 1));
        var banner = f.Engine.newPistonUnlocked!;
        // The resting position is read before any frame runs, so the later check proves movement
        // without assuming a start value.
        var hidden = banner.LocalPosition.X;
        f.Run(1f);
        Assert.Equal(1, f.Prefs.GetInt("pistonLevelOfered1"));
        Assert.NotEqual(hidden, banner.LocalPosition.X, 1);
        f.Run(4f);
        Assert.Equal(-360f, banner.LocalPosition.X, 1);
        // Five more seconds with the same pistons must not bring the banner in again, since the
        // offer for silver is already marked as made.
        f.Run(5f);
        Assert.Equal(-360f, banner.LocalPosition.X, 1);
    }

    /// <summary>
    /// The first add costs 5, so a balance of 0 cannot pay for it and the button turns into an
    /// offer, while a million opens it for a normal buy.
    /// </summary>
    [Theory]
    [InlineData(0L, IncButton.State.HalfClosed, true)]
    [InlineData(1_000_000L, IncButton.State.Opened, false)]
    public void AddButtonLookFollowsTheMoney(long money, IncButton.State state, bool offer)
    {
        using var f = new RaceFixture(p => p.SetLong("totalDiamond", money));
        f.Run(0.7f);
        var add = f.Get<UIManager>().addButton!;
        Assert.Equal(state, add.state);
        Assert.Equal(offer, add.isOffer);
    }

    [Fact]
    public void WithNoFreeSlotTheAddButtonShowsTheMergeCaption()
    {
        // Five bronze pistons leave no slot but plenty of pairs. The money is ample, so the
        // half-closed add button is caused by the full engine and not by the price.
        using var f = new RaceFixture(p => { Saved(p, 1, 1, 1, 1, 1); p.SetLong("totalDiamond", 1_000_000); });
        f.Run(0.7f);
        var add = f.Get<UIManager>().addButton!;
        Assert.Equal("合并活塞 ", add.txtPrice!.Value);
        Assert.Equal(IncButton.State.HalfClosed, add.state);
        Assert.Equal(IncButton.State.Opened, f.Get<UIManager>().mergeButton!.state);
    }

    [Fact]
    public void LastCarWithFiveDiamondsNeedsNoUpgrade()
    {
        // Car model 3 is the last one. The same five diamonds on an earlier car set
        // carNeedUpgraded, so this covers the limit where no next car exists.
        using var f = new RaceFixture(p => { Saved(p, 4, 4, 4, 4, 4); p.SetInt("CarModel", 3); });
        f.Run(0.7f);
        Assert.False(f.Engine.carNeedUpgraded);
        Assert.Equal(IncButton.State.Closed, f.Get<UIManager>().carUpgradeButton!.state);
        Assert.False(f.Get<UIManager>().NextCarButtonRightTop!.ActiveSelf);
    }
}
