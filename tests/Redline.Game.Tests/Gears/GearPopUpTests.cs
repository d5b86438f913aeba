/*
 * Checks the offer made when a new best gear level is reached: the gear one level below, given for
 * a video. Most tests start a game from preset prefs, raise the best level through NewBest and let
 * time run until the claim button can be pressed; then they decline, claim or break off the video.
 * The last one reaches the new best by a real merge, because the reward's destination depends on
 * where the merging gear came from. Results are read from the panel's state, the counted popup
 * events and the saved gears.
 */
using Redline.GameTests.Monetization;

namespace Redline.GameTests.Gears;

public class GearPopUpTests
{
    /// <summary>
    /// The prefs are filled in while the game is being created, so the tutorial flags are already
    /// there when the scene first reads them. Opening means setting currentGame to 1 and stepping
    /// two frames before a test goes on; with open false the race stays shown.
    /// </summary>
    static RaceFixture Workshop(bool tutorialDone = true, bool open = true, AdNetworkSettings? ads = null)
    {
        var f = AdFixture.Create(ads, prefs: p =>
        {
            p.SetInt("isGearGameActive", 1);
            if (tutorialDone) { p.SetInt("pitButtonOpened", 1); p.SetInt("gearTutorialCompleted", 1); }
        });
        if (open) { using (f.Game.Enter()) f.Get<GameChangeController>().currentGame = 1; f.Frames(2); }
        return f;
    }

    static GearPopUpManager Pm(RaceFixture f) => f.Get<GearPopUpManager>();
    /// <summary>
    /// Sets the level inside the game's context, then steps one frame, so the assertions that
    /// follow see the panel after an update.
    /// </summary>
    static void NewBest(RaceFixture f, int level) { using (f.Game.Enter()) f.Get<GearManager>().setMaxReachLevel(level); f.Frames(1); }

    [Fact]
    public void ANewBestGearOffersTheOneBelowAndASecondOnlyUpdatesTheOpenPanel()
    {
        using var f = Workshop();
        NewBest(f, 4);
        using (f.Game.Enter()) Assert.True(Pm(f).popUpActive, $"race shown {GameChangeController.IsRaceShown} tut {f.Get<GearTutorialControl>().gearTutorialCompleted} sdk {f.Get<AdManager>().isSdkInitialized} state {f.Get<GameManager>().gameState} best {f.Get<GearManager>().maxReachedLevel}");
        Assert.Same(Pm(f).lowTierOffer, Pm(f).activePopUp);
        // The offer is one level under the new best: 4 offers 3, and further down 5 offers 4.
        Assert.Equal("3", Pm(f).lowTierGearText!.Value);
        // Claiming needs the button to be interactable, so the tests let 1.5 seconds pass between
        // the offer and a click.
        f.Run(1.5f);
        Assert.True(Pm(f).lowTierOffer!.claimButton!.Interactable);
        NewBest(f, 5);
        Assert.Equal("4", Pm(f).lowTierGearText!.Value);
        // The second best reuses the open panel, yet it is reported as a showing of its own, hence
        // two events.
        Assert.Equal(2, AdFixture.Count(f, "popup_shown"));
        Assert.True(Pm(f).lowTierOffer!.Shown);
    }

    [Theory]
    [InlineData(false, true)]   // during the first visit's guide
    [InlineData(true, false)]   // while the race is shown
    public void ThePanelStaysShutButIsStillReported(bool tutorialDone, bool open)
    {
        using var f = Workshop(tutorialDone, open);
        NewBest(f, 3);
        Assert.False(Pm(f).popUpActive);
        Assert.False(Pm(f).lowTierOffer!.Shown);
        // The event is counted even though no panel opened, so popup_shown can't be taken as proof
        // that the player saw the offer.
        Assert.Equal(1, AdFixture.Count(f, "popup_shown"));
    }

    [Fact]
    public void DecliningFadesThePanelOutAndClaimingGivesTheGearForAVideo()
    {
        using var f = Workshop();
        NewBest(f, 4);
        f.Run(1.5f);
        AdFixture.Do(f, () => Pm(f).lowTierOffer!.declineButton!.Click());
        // Declining clears popUpActive at once, while Shown stays outside this check until the
        // fade has had half a second to finish.
        Assert.False(Pm(f).popUpActive);
        f.Run(0.5f);
        Assert.False(Pm(f).lowTierOffer!.Shown);
        Assert.Equal(1, AdFixture.Count(f, "popup_declined"));

        NewBest(f, 5);
        f.Run(1.5f);
        AdFixture.Watch(f, () => Pm(f).lowTierOffer!.claimButton!.Click());
        Assert.Equal(1, AdFixture.Count(f, "popup_claimed"));
        Assert.Equal(1, f.Prefs.GetInt("RW_gear_lowtier_popup", 0));
        // The best is now 5, so the claimed gear is a 4, and it must already be in the saved cells
        // and not just on the board.
        Assert.Contains(4, GearSaves.ReadCells(f.Prefs.GetString("MergeAreaSaveArray", "")));
    }

    /// <summary>The local network with no video to give, or one whose every video fails.</summary>
    public static TheoryData<string, AdNetworkSettings> NoVideo() => new()
    {
        { "none filled", AdNetworkSettings.Always with { Rewarded = new AdFormatSettings(0f, 0f, 0f) } },
        { "every one fails", AdNetworkSettings.Always with { Rewarded = new AdFormatSettings(1f, 0f, 1f) } },
    };

    [Theory]
    [MemberData(nameof(NoVideo))]
    public void WithoutAVideoClaimLeavesTheOfferOpenAndClaimsNothing(string why, AdNetworkSettings ads)
    {
        _ = why;
        using var f = Workshop(ads: ads);
        NewBest(f, 4);
        f.Run(1.5f);
        AdFixture.Do(f, () => Pm(f).lowTierOffer!.claimButton!.Click());
        f.Run(1f);
        Assert.True(Pm(f).popUpActive);
        Assert.True(Pm(f).lowTierOffer!.Shown);
        Assert.Equal(0, AdFixture.Count(f, "popup_claimed"));
        // A best of 4 offers a 3, so a 3 among the saved cells would mean the gear was given
        // without a video.
        Assert.DoesNotContain(3, GearSaves.ReadCells(f.Prefs.GetString("MergeAreaSaveArray", "")));
    }

    [Fact]
    public void AVideoClosedEarlyLeavesTheOfferOpenAndClaimsNothing()
    {
        using var f = Workshop();
        NewBest(f, 4);
        f.Run(1.5f);
        AdFixture.CloseAfter(f, () => Pm(f).lowTierOffer!.claimButton!.Click(), 1f);
        Assert.True(Pm(f).popUpActive);
        Assert.True(Pm(f).lowTierOffer!.Shown);
        Assert.Equal(0, AdFixture.Count(f, "popup_claimed"));
        // The claim counter has to stay at zero too; a video broken off after a second leaves no
        // trace in the prefs.
        Assert.Equal(0, f.Prefs.GetInt("RW_gear_lowtier_popup", 0));
        Assert.DoesNotContain(3, GearSaves.ReadCells(f.Prefs.GetString("MergeAreaSaveArray", "")));
        // The offer is still there to take.
        f.Run(1f);
        AdFixture.Watch(f, () => Pm(f).lowTierOffer!.claimButton!.Click());
        Assert.False(Pm(f).popUpActive);
        Assert.Equal(1, AdFixture.Count(f, "popup_claimed"));
        Assert.Contains(3, GearSaves.ReadCells(f.Prefs.GetString("MergeAreaSaveArray", "")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]     // the point was filled again before the claim: its gear stays, the reward goes to a cell
    public void TheLowTierGearGoesBackOnThePointTheMergingGearCameFrom(bool filledMeanwhile)
    {
        using var w = new WorkshopFixture(p =>
        {
            p.SetInt("pitButtonOpened", 1);
            p.SetInt("gearTutorialCompleted", 1);
            p.SetInt("maxReachedLevel", 2);
            // Slots 1 and 2 of the first line both hold a 2 and the best so far is 2, so merging
            // them makes a 3 and triggers the offer of a 2. The 1 in cell 0 is there to fill the
            // emptied slot in the second case.
            p.SetString("PistonSaveMatrix", "[[1,2,2,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]");
            p.SetString("MergeAreaSaveArray", "[1,0,0]");
        }, open: false);
        using (w.Game.Enter()) w.Game.Application.IsDevelopment = true;
        w.Open();
        // Slot 1's gear pulled off and merged onto slot 2's: a new best of 3.
        w.Drag(w.ScreenOfPoint(0, 1), w.ScreenOfPoint(0, 2));
        var pm = w.F.Get<GearPopUpManager>();
        Assert.Equal(3, w.Board.maxReachedLevel);
        Assert.True(pm.popUpActive);
        // The board remembers the holder the dragged gear left, and the reward is expected to
        // return there.
        Assert.Same(w.Point(0, 1).gearHolder, w.Board.previousGridPos);
        // Moving the 1 onto slot 1 takes the remembered place and also empties cell 0, which
        // leaves the reward somewhere to go.
        if (filledMeanwhile) w.Drag(w.ScreenOfCell(0), w.ScreenOfPoint(0, 1));
        w.F.Run(1.5f);
        using (w.Game.Enter()) Assert.True(pm.lowTierOffer!.claimButton!.Click());
        w.F.Frames(2);

        var (cells, points) = w.Saved();
        Assert.Equal(filledMeanwhile ? 1 : 2, points[0, 1]);
        Assert.Equal(3, points[0, 2]);
        // Filled meanwhile, the point keeps its 1 and the 2 lands in cell 0, giving [2,0,0].
        // Otherwise the 2 goes to the point and the cells stay [1,0,0].
        Assert.Equal(filledMeanwhile ? "[2,0,0]" : "[1,0,0]", GearSaves.WriteCells(cells));
        Assert.True(w.Point(0, 1).isRunning);
        Assert.Equal(filledMeanwhile ? 1 : 2, w.Point(0, 1).gearLevel);
        Assert.Single(w.Events("popup_claimed"));
    }
}
