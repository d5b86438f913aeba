/*
 * Tests the signboard countdown that leads to the nitro offer, and the offer itself. Overtake
 * drives it by calling RaceOrderUpdate directly. signBoardLoopCounter falls from 25 to 0, then
 * three overtakes put up a board each while signBoardCounter falls from 3, and the next one opens
 * the offer and resets both counters. The first overtake of a level does not count, so the first
 * offer takes 1 + 25 + 3 + 1 = 30 overtakes and a later one in the same level 29. Duels, running
 * nitro and open pop-ups change this course.
 */
namespace Redline.GameTests.Monetization;

public class SignBoardCountdownTests
{
    /// <summary>
    /// Giving two fixtures the same store plays a relaunch. The recorder is cleared last, so events
    /// from the start of the level do not enter the counts in the tests.
    /// </summary>
    static RaceFixture Racing(IPreferencesBackend? store = null, Action<RemoteConfig>? remote = null)
    {
        var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1), remote, backend: store);
        f.StartLevel();
        f.Run(0.5f);
        f.Services.Recorder.Clear();
        return f;
    }

    static void Overtake(RaceFixture f, int n = 1)
    {
        // The calls follow each other with no frames in between, so timed things such as a closing
        // pop-up do not move on during a batch.
        using (f.Game.Enter()) for (int i = 0; i < n; i++) f.Get<CarManager>().RaceOrderUpdate();
    }

    /// <summary>Texts of the signboards standing on the road, in the order they went up.</summary>
    static List<string> Boards(RaceFixture f)
    {
        // Boards are pooled, so the scene also holds idle ones; the filter below keeps those that
        // are out of the pool and active.
        var texts = new List<string>();
        using (f.Game.Enter())
            foreach (var b in f.Game.FindObjectsOfType<SignBoard>(true))
                if (!b.inPool && b.GameObject.ActiveSelf && b.infoLabel != null) texts.Add(b.infoLabel.Text);
        return texts;
    }

    [Fact]
    public void TwentyFiveOvertakesThenThreeSignboardsThenTheNitroOffer()
    {
        using var f = Racing();
        var pm = f.Get<PopUpManager>();
        var car = f.Get<CarManager>();
        Assert.False(car.nitroOpened);

        Overtake(f);                       // 1000 → 999: the first overtake of a level does not count
        Assert.Equal(25, pm.signBoardLoopCounter);
        Overtake(f, 25);
        Assert.Equal(0, pm.signBoardLoopCounter);
        Assert.Empty(Boards(f));

        Overtake(f, 3);
        Assert.Equal(new[] { "3 CARS TO GO", "2 CARS TO GO", "1 CARS TO GO" }, Boards(f));
        Assert.False(pm.NitroOffer!.Shown);
        var spawn = pm.signBoardSpawnTransform!.Position;
        using (f.Game.Enter())
            Assert.Contains(f.Game.FindObjectsOfType<SignBoard>(true), b => !b.inPool && System.Numerics.Vector3.Distance(b.Transform.Position, spawn) < 0.01f);

        Overtake(f);
        Assert.True(pm.NitroOffer.Shown);
        Assert.Single(f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "chest_shown"));
        // Both counters are back at their start values as soon as the offer opens, ready for the
        // next round.
        Assert.Equal((25, 3), (pm.signBoardLoopCounter, pm.signBoardCounter));
        Assert.True(car.nitroOpened);
        Assert.True(f.Get<UIManager>().NitroButton!.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt("NitroOpened"));

        // While the offer is shown, overtakes do not count.
        Overtake(f, 5);
        Assert.Equal(25, pm.signBoardLoopCounter);
    }

    [Fact]
    public void NoSignboardGoesUpWhileADuelRuns()
    {
        using var f = Racing();
        var pm = f.Get<PopUpManager>();
        // 27 is 1 uncounted, 25 for the loop and 1 for the first board, which leaves two boards to
        // come.
        Overtake(f, 27);
        Assert.Equal(new[] { "3 CARS TO GO" }, Boards(f));
        var cm = f.Get<ChallengeManager>();
        cm.challengeStarted = true;
        Overtake(f, 4);
        Assert.Equal(new[] { "3 CARS TO GO" }, Boards(f));
        // A duel that starts clears the boards that stand on the road.
        using (f.Game.Enter())
        {
            // The flag set by hand is taken back before the check, so that ChallengeCheck has to
            // start the duel itself. With a single periot at 950 and the count at 900, the start
            // does not depend on what the level had put in the list.
            f.Get<CarManager>().raceCount = 900;
            cm.challengeStarted = false;
            cm.periots.Clear();
            cm.periots.Add(new Periot { index = 950 });
            cm.ChallengeCheck();
        }
        Assert.True(cm.challengeStarted);
        Assert.Empty(Boards(f));
        Overtake(f, 2);
        Assert.Empty(Boards(f));
        // One board went up before the duel, so 3 - 1 = 2. The six overtakes made while
        // challengeStarted was set did not move the counter.
        Assert.Equal(2, pm.signBoardCounter);
        Assert.False(pm.NitroOffer!.Shown);
        // After the duel the countdown carries on where it stood.
        cm.challengeStarted = false;
        Overtake(f);
        Assert.Equal(new[] { "2 CARS TO GO" }, Boards(f));
    }

    [Fact]
    public void NitroHoldsTheLoopCounterButNotACountdownThatHasBegun()
    {
        using var f = Racing();
        var pm = f.Get<PopUpManager>();
        var car = f.Get<CarManager>();
        // One uncounted overtake and ten counted ones: 25 - 10 = 15.
        Overtake(f, 11);
        Assert.Equal(15, pm.signBoardLoopCounter);
        car.nitroActive = true;
        Overtake(f, 10);
        Assert.Equal(15, pm.signBoardLoopCounter);
        car.nitroActive = false;
        // With nitro off, these 15 bring the loop counter to 0. From there the boards go up even
        // while nitro runs.
        Overtake(f, 15);
        car.nitroActive = true;
        Overtake(f, 2);
        Assert.Equal(new[] { "3 CARS TO GO", "2 CARS TO GO" }, Boards(f));
    }

    [Fact]
    public void TheFirstCountdownClosesAnOpenPopUpSilentlyLaterOnesAreSuppressedByIt()
    {
        using var f = Racing();
        var pm = f.Get<PopUpManager>();
        using (f.Game.Enter()) Assert.True(pm.PopUpOpen(pm.offlineIncomeOFfer, false));
        f.Run(2f);
        // The offer takes the place of the open pop-up. The player made no choice on that one, so
        // neither a decline nor a claim may be reported for it.
        Overtake(f, 1 + 25 + 3 + 1);
        Assert.Same(pm.NitroOffer, pm.activePopUp);
        Assert.Empty(f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "popup_declined"));
        Assert.Empty(f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "popup_claimed"));
        f.Run(0.3f);
        Assert.False(pm.offlineIncomeOFfer!.Shown);

        using (f.Game.Enter()) pm.PopUpCloseForChest(false);
        f.Run(0.3f);
        using (f.Game.Enter()) Assert.True(pm.PopUpOpen(pm.offlineIncomeOFfer, false));
        // One overtake fewer than before, as the uncounted one comes once a level. In this second
        // round the open pop-up stays, and the single chest_shown is still the one from the first
        // round.
        Overtake(f, 25 + 3 + 1);
        Assert.Same(pm.offlineIncomeOFfer, pm.activePopUp);
        Assert.False(pm.NitroOffer!.Shown);
        Assert.Single(f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "chest_shown"));
    }

    [Fact]
    public void TheNitroButtonStaysUnlockedAfterARelaunch()
    {
        var store = new MemoryPreferencesBackend();
        // The first game is quit and disposed before the second opens the store, so what the
        // second one knows must have come from the saved preferences.
        using (var f = Racing(store))
        {
            Overtake(f, 30);
            Assert.True(f.Get<CarManager>().nitroOpened);
            f.Game.Quit();
        }
        using var again = Racing(store);
        Assert.True(again.Get<CarManager>().nitroOpened);
        Assert.True(again.Get<UIManager>().NitroButton!.ActiveSelf);
        Assert.Equal(1000 - 30, again.Get<CarManager>().raceCount);
    }

    [Theory]
    [InlineData(true, "chest_declined", 5)]
    [InlineData(false, "chest_claimed", 15)]
    public void EachNitroChoiceRunsNitroAndClosesTheOffer(bool free, string name, int seconds)
    {
        using var f = Racing();
        using (f.Game.Enter()) f.Game.Application.IsDevelopment = true;
        var pm = f.Get<PopUpManager>();
        Overtake(f, 30);
        f.Run(2f);
        var p = pm.NitroOffer!;
        Assert.All(p.buttons, b => Assert.True(b.Interactable));
        // The free choice is the decline button: it reports chest_declined but still gives nitro,
        // for 5 s against 15 s for a claim.
        using (f.Game.Enter()) Assert.True((free ? p.declineButton : p.claimButton)!.Click());
        Assert.True(f.Get<CarManager>().nitroActive);
        Assert.Single(f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, name));
        Assert.All(p.buttons, b => Assert.False(b.Interactable));
        f.Run(0.3f);
        Assert.False(pm.popUpActive);
        // 0.3 s have gone already, so this stops half a second before the end and the next run
        // half a second after it. For 5 s the checks fall at 4.5 s and 5.5 s.
        f.Run(seconds - 0.8f);
        Assert.True(f.Get<CarManager>().nitroActive);
        f.Run(1f);
        Assert.False(f.Get<CarManager>().nitroActive);
    }

    /// <summary>
    /// The third text is the ratio of the two times as a whole number: 15 / 5 gives x3, and 10 / 4
    /// = 2.5 gives x2. A first time of 0 has no ratio and must show x0.
    /// </summary>
    [Theory]
    [InlineData(null, null, "Do you want nitro for \n5 SEC", "Do you want nitro for \n15 SEC", "x3")]
    [InlineData("4", "10", "Do you want nitro for \n4 SEC", "Do you want nitro for \n10 SEC", "x2")]
    [InlineData("0", "10", "Do you want nitro for \n0 SEC", "Do you want nitro for \n10 SEC", "x0")]
    public void TheNitroOfferTexts(string? t1, string? t2, string txt1, string txt2, string txt3)
    {
        using var f = Racing(remote: rc =>
        {
            if (t1 != null) rc.variables["popUpNitroTime1"] = t1;
            if (t2 != null) rc.variables["popUpNitroTime2"] = t2;
        });
        Overtake(f, 30);
        f.Frames(2);
        var offer = f.Get<PopUpManager>().NitroOffer!.cg.GetComponent<NitroOffer>()!;
        Assert.Equal((txt1, txt2, txt3), (offer.txt1!.Value, offer.txt2!.Value, offer.txt3!.Value));
    }
}
