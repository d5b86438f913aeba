/*
 * Checks when a pop-up may open, how its panel and buttons fade, which events are reported, and
 * when the booster offers, the add-piston button and the level-start bonus appear. Racing starts a
 * level, marks the ad service as ready and clears the recorder, so tests that use it count their
 * own events. Do performs an action inside the game's scope, after which Frames or Run lets timers
 * and fades advance. One pop-up is active at a time, tracked by popUpActive and activePopUp, so a
 * test has to close one before another can open.
 */
namespace Redline.GameTests.Monetization;

public class PopUpManagerTests
{
    /// <summary>A level in progress with the ad service up, so every pop-up may open.</summary>
    static RaceFixture Racing(Action<PreferencesStore>? prefs = null, Action<RemoteConfig>? remote = null)
    {
        // The caller's preferences are applied after the tutorial flag and can therefore override
        // it.
        var f = new RaceFixture(p => { p.SetInt("tutorialAllCompleted", 1); prefs?.Invoke(p); }, remote);
        // Development mode is off here, so offers that need the ad service would be refused
        // without this.
        using (f.Game.Enter()) f.Get<AdManager>().isSdkInitialized = true;
        f.StartLevel();
        // This half second counts towards the offers' timers, and tests that measure a delay have
        // to include it.
        f.Run(0.5f);
        f.Services.Recorder.Clear();
        return f;
    }

    static List<AnalyticsRecord> Events(RaceFixture f, string name) => f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, name);

    static void Do(RaceFixture f, Action a) { using (f.Game.Enter()) a(); }

    [Theory]
    [InlineData("none", true)]
    [InlineData("disabled", false)]
    [InlineData("workshop", false)]
    [InlineData("another open", false)]
    [InlineData("challenge", false)]
    [InlineData("won", false)]
    [InlineData("no ad service", false)]
    public void AnOfferOpensOnlyWhenEveryGateAllowsAndIsReportedEitherWay(string gate, bool opens)
    {
        using var f = Racing();
        var pm = f.Get<PopUpManager>();
        Do(f, () =>
        {
            switch (gate)
            {
                case "disabled": pm.popUpDisabled = true; break;
                case "workshop": f.Get<GameChangeController>().currentGame = 1; break;
                case "another open": pm.PopUpOpen(pm.bonusPistonForLevelStarted, false); break;
                case "challenge": f.Get<ChallengeManager>().challengeStarted = true; break;
                case "won": f.Get<GameManager>().ChangeGameState(GameState.Win); break;
                case "no ad service": f.Get<AdManager>().isSdkInitialized = false; break;
            }
            // Opening the other pop-up in its case reports an event too, which would break the
            // single-event check below.
            f.Services.Recorder.Clear();
            Assert.Equal(opens, pm.PopUpOpen(pm.autoTapOffer, false));
        });
        Assert.Equal(opens, pm.autoTapOffer!.Shown);
        // In the "another open" case the flag stays true because of the first pop-up, not the
        // refused one.
        Assert.Equal(opens || gate == "another open", pm.popUpActive);
        var shown = Assert.Single(Events(f, "popup_shown"));
        Assert.Equal("auto_click", shown.Text("popup_type"));
    }

    [Fact]
    public void TheNitroAndOfflineOffersNeedNoAdService()
    {
        using var f = Racing();
        var pm = f.Get<PopUpManager>();
        Do(f, () =>
        {
            f.Get<AdManager>().isSdkInitialized = false;
            Assert.True(pm.PopUpOpen(pm.offlineIncomeOFfer, false));
            // The nitro offer would otherwise be refused because a pop-up is already open.
            pm.PopUpClose(false);
            Assert.True(pm.PopUpOpen(pm.NitroOffer, true));
        });
        // Opening with true as the second argument reports "chest_shown" where false reports
        // "popup_shown".
        Assert.Single(Events(f, "chest_shown"));
    }

    [Fact]
    public void OpeningFadesThePanelInThenEachButtonAndOnlyThenTakesPresses()
    {
        using var f = Racing();
        var pm = f.Get<PopUpManager>();
        var p = pm.bonusPistonForLevelStarted!;
        Do(f, () => pm.PopUpOpen(p, false));
        f.Frames(1);
        Assert.True(p.Shown);
        Assert.Equal(0f, p.cg.Alpha);
        Assert.All(p.buttons, b => Assert.False(b.Interactable));
        // At about 0.9 seconds the panel is fully visible but its buttons are still locked, so an
        // early tap cannot hit a choice.
        f.Run(0.5f + 0.33f + 0.05f);
        Assert.Equal(1f, p.cg.Alpha, 2);
        Assert.All(p.buttons, b => Assert.False(b.Interactable));
        // Brings the total to about 1.4 seconds. Tests that click a button have to wait at least
        // this long after opening.
        f.Run(0.55f);
        Assert.All(p.buttons, b => Assert.True(b.Interactable));
        Assert.All(p.buttons, b => Assert.Equal(1f, b.GetComponent<CanvasGroup>()!.Alpha, 2));
    }

    [Theory]
    [InlineData(true, "popup_claimed")]
    [InlineData(false, "popup_declined")]
    public void ClosingReportsAtOnceAndHidesAfterTheFade(bool reward, string name)
    {
        using var f = Racing();
        var pm = f.Get<PopUpManager>();
        var p = pm.speedUpOffer!;
        Do(f, () => pm.PopUpOpen(p, false));
        // Lets the buttons become pressable first; otherwise finding them locked after the close
        // would prove nothing.
        f.Run(2f);
        Do(f, () => pm.PopUpClose(reward));
        Assert.False(pm.popUpActive);
        Assert.Null(pm.activePopUp);
        Assert.All(p.buttons, b => Assert.False(b.Interactable));
        Assert.Equal("speed_up", Assert.Single(Events(f, name)).Text("popup_type"));
        // The manager has already let go of the pop-up, but its panel stays visible until the fade
        // ends, within 0.3 seconds.
        Assert.True(p.Shown);
        f.Run(0.3f);
        Assert.False(p.Shown);
        // Nothing is open now: a second close sends nothing.
        Do(f, () => pm.PopUpClose(true));
        // Both names are counted together, because the second close uses the other outcome in one
        // of the two cases.
        Assert.Single(Events(f, "popup_claimed").Concat(Events(f, "popup_declined")));
    }

    [Fact]
    public void AChestCloseCountsAsOpenUntilItsFadeEnds()
    {
        using var f = Racing();
        var pm = f.Get<PopUpManager>();
        Do(f, () => pm.PopUpOpen(pm.NitroOffer, true));
        f.Run(2f);
        Do(f, () => pm.PopUpCloseForChest(true));
        // Unlike PopUpClose, which clears the flag at once, the chest close holds it during the
        // fade, so another offer is refused until the chest is gone.
        Assert.True(pm.popUpActive);
        Do(f, () => Assert.False(pm.PopUpOpen(pm.autoTapOffer, false)));
        f.Run(0.3f);
        Assert.False(pm.popUpActive);
        Assert.False(pm.NitroOffer!.Shown);
        Assert.Single(Events(f, "chest_claimed"));
        Assert.Empty(Events(f, "popup_claimed"));
    }

    // ---- booster offers ----

    [Fact]
    public void TheWorkshopShownWhenTheAutoTapOfferWakesOpensNothingButIntroducesTheOffer()
    {
        using var f = Racing();
        var pm = f.Get<PopUpManager>();
        // The workshop is one of the gates that block opening, so the offer will wake and be
        // refused.
        Do(f, () => f.Get<GameChangeController>().currentGame = 1);
        // Starts at 0.5 for the time Racing has already run, so t is compared with the offer's
        // full delay of 60 seconds. The upper limit ends the loop if nothing is ever reported.
        float t = 0.5f;
        while (Events(f, "popup_shown").Count == 0 && t < 62f) { f.Frames(1); t += RaceFixture.Frame; }
        Assert.InRange(t, 59.9f, 60.2f);
        Assert.Equal("auto_click", Assert.Single(Events(f, "popup_shown")).Text("popup_type"));
        Assert.False(pm.popUpActive);
        // The offer has been reported but not yet introduced; the preference and the flag follow
        // within the next second.
        Assert.Equal(0, f.Prefs.GetInt("autoClickOfferOpened"));
        f.Run(1f);
        Assert.Equal(1, f.Prefs.GetInt("autoClickOfferOpened"));
        Assert.True(pm.autoTapOpened);
        // The button is checked only where the scene has one.
        if (f.Get<RewardManager>().autoClickOfferButton is { } button) Assert.True(button.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithAnotherPopUpOpenOnlyTheSpeedOfferStillReportsAndNoneIsIntroduced()
    {
        using var f = Racing();
        var pm = f.Get<PopUpManager>();
        Do(f, () => pm.PopUpOpen(pm.NitroOffer, true));
        f.Services.Recorder.Clear();
        // Long enough for the speed offer to wake and report its refused attempt. The auto-tap
        // offer, which wakes after 60 seconds, stays silent while the other pop-up is open.
        f.Run(101f);
        var shown = Events(f, "popup_shown");
        Assert.Equal("speed_up", Assert.Single(shown).Text("popup_type"));
        Assert.False(pm.autoTapOpened || pm.speedBoosteOpened || pm.incomeBoosterOpened);
        Assert.True(pm.NitroOffer!.Shown);
    }

    [Fact]
    public void InNormalModeEachBoosterOfferIsMadeOncePerInstallation()
    {
        // Shared by both launches, so what the first one saves about the offers is what the second
        // one reads.
        var store = new MemoryPreferencesBackend();
        var opened = new List<string>();
        for (int launch = 0; launch < 2; launch++)
        {
            using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1), backend: store);
            using (f.Game.Enter()) f.Get<AdManager>().isSdkInitialized = true;
            f.StartLevel();
            var pm = f.Get<PopUpManager>();
            // Each launch gets 330 seconds, enough for the three offers to come in turn.
            for (int s = 0; s < 330; s++)
            {
                f.Run(1f);
                // The player closes each interstitial once it may be closed; the game waits under it.
                if (MVAdvertisementManager.Of(f.Game).Network.InterstitialClosable) MVAdvertisementManager.Of(f.Game).Network.Close();
                if (pm.activePopUp is { } p)
                {
                    // The launch number goes into the entry, so an offer repeated after the
                    // relaunch would show up as "1:" in the list.
                    opened.Add(launch + ":" + p.popUpName);
                    using (f.Game.Enter()) pm.PopUpClose(false);
                }
            }
            f.Game.Quit();
        }
        Assert.Equal(new[] { "0:auto_click", "0:speed_up", "0:x2_income" }, opened);
        Assert.Equal(1, store.LoadAll()["speedBoosterOpened"].Int);
    }

    [Fact]
    public void InAlwaysOpenModeTheOfferRecursEveryPeriod()
    {
        using var f = Racing(remote: rc => { rc.variables["autoTapPopUpAlwaysOpen"] = "true"; rc.variables["autoTapPopUpLoopTime"] = "20"; });
        var pm = f.Get<PopUpManager>();
        int opens = 0;
        // With a period of 20 seconds the offer opens at about 20, 40 and 60 seconds; the last
        // second is a margin for the third.
        for (int s = 0; s < 61; s++)
        {
            f.Run(1f);
            // Closed as soon as it is seen, because an offer left open would block the next one.
            if (pm.activePopUp == pm.autoTapOffer) { opens++; using (f.Game.Enter()) pm.PopUpClose(false); }
        }
        Assert.Equal(3, opens);
    }

    [Theory]
    [InlineData(PopUpManager.Booster.AutoClick, 0, "自动点击30秒")]
    [InlineData(PopUpManager.Booster.AutoClick, 1, "自动点击60秒")]
    [InlineData(PopUpManager.Booster.AutoClick, 7, "自动点击60秒")]
    [InlineData(PopUpManager.Booster.Speed, 0, "加速器30秒")]
    [InlineData(PopUpManager.Booster.Income, 3, "收益增加器60秒")]
    public void TheOfferLabelShowsTheNextActivationsSeconds(PopUpManager.Booster b, int used, string label)
    {
        // Only the booster under test wakes within the test: its routine writes the label it offers.
        string Loop(PopUpManager.Booster k) => k == b ? "2" : "1000";
        using var f = Racing(remote: rc =>
        {
            rc.variables["autoTapPopUpLoopTime"] = Loop(PopUpManager.Booster.AutoClick);
            rc.variables["speedBoosterPopUpLoopTime"] = Loop(PopUpManager.Booster.Speed);
            rc.variables["incomeBoosterPopUpLoopTime"] = Loop(PopUpManager.Booster.Income);
        });
        var rm = f.Get<RewardManager>();
        var pm = f.Get<PopUpManager>();
        var popUp = b switch { PopUpManager.Booster.AutoClick => pm.autoTapOffer, PopUpManager.Booster.Speed => pm.speedUpOffer, _ => pm.doubleIncomeOffer };
        // The counter of past activations picks the entry and stops at the last one: 0 gives 30
        // seconds, 1 gives 60, and 7 also gives 60.
        rm.autoClickerTime = rm.speed2xtime = rm.income2XTime = new[] { 30, 60 };
        rm.autoClickerTimeCounter = rm.speed2xTimeCounter = rm.income2XTimeCounter = used;
        // Kept to show that the label changes, so a text that was already in the scene cannot pass
        // for the routine's work.
        string before = popUp!.offerText!.Value;
        f.Run(2f);
        Assert.NotEqual(label, before);
        Assert.Equal(label, popUp.offerText.Value);
        Assert.Same(popUp, pm.activePopUp);
    }

    [Fact]
    public void TheAddPistonOfferButtonIsRevealedOnceAfterItsDelay()
    {
        // Game time to the second: no interstitial pauses the game on the way.
        using var f = Racing(remote: rc => rc.variables["inter_start_level"] = "1000");
        var button = f.Get<RewardManager>().addOfferButton!;
        Assert.False(button.GameObject.ActiveSelf);
        // With the half second from Racing this makes 119.5, and the next run ends at 120.5, so
        // the reveal is pinned to a delay of about 120 seconds.
        f.Run(119f);
        Assert.Equal(0, f.Prefs.GetInt("addPistonOpened"));
        f.Run(1f);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt("addPistonOpened"));
    }

    // ---- level-start bonus ----

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    public void TheLevelStartBonusIsOfferedOnceFromTheSecondLevelOn(int levelIndex, int alreadyOffered, bool offered)
    {
        // Built without Racing, because the ad service has to stay down and the events of the
        // first frames must not be cleared.
        using var f = new RaceFixture(p =>
        {
            p.SetInt("currentLevel", levelIndex);
            p.SetInt("currentLevelText", levelIndex);
            p.SetInt("BonusPistonForLevelStarted", alreadyOffered);
        });
        f.Frames(2);
        var pm = f.Get<PopUpManager>();
        Assert.Equal(offered ? 1 : 0, f.Services.Recorder.Find(AnalyticsServiceNames.Publisher, "popup_shown").Count(r => r.Text("popup_type") == "level_start_bonus"));
        // On the first level the preference keeps its value. On the second it ends as 1 even
        // though the panel could not open, so reporting the offer is enough to use it up.
        Assert.Equal(levelIndex == 0 ? alreadyOffered : 1, f.Prefs.GetInt("BonusPistonForLevelStarted"));
        // Without the ad service it is reported but does not open; in development mode it does.
        Assert.False(pm.popUpActive);
    }

    [Fact]
    public void TheClaimedLevelStartBonusGivesTwoPistonsAndClosesAsClaimed()
    {
        using var f = new RaceFixture(p => { p.SetInt("currentLevel", 1); p.SetInt("currentLevelText", 1); p.SetInt("tutorialAllCompleted", 1); });
        // Has to come before the first frames, which is when the bonus tries to open; in
        // development mode it needs no ad service.
        using (f.Game.Enter()) f.Game.Application.IsDevelopment = true;
        f.Frames(2);
        var pm = f.Get<PopUpManager>();
        Assert.Same(pm.bonusPistonForLevelStarted, pm.activePopUp);
        // The claim button ignores clicks until its fade has ended.
        f.Run(2f);
        int before = f.Engine.activePistons.Count;
        using (f.Game.Enter()) Assert.True(pm.bonusPistonForLevelStarted!.claimButton!.Click());
        f.Run(1f);
        Assert.Equal(before + 2, f.Engine.activePistons.Count);
        Assert.Equal("level_start_bonus", Assert.Single(Events(f, "popup_claimed")).Text("popup_type"));
        // The claim is reported as a completed rewarded advert as well, although the test never
        // sets one up.
        Assert.Equal("add_piston_levelStarted", Assert.Single(Events(f, "rw_ad_completed")).Text("source"));
        Assert.False(pm.popUpActive);
    }
}
