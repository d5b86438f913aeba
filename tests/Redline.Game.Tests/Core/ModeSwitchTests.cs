namespace Redline.GameTests.Core;

public class ModeSwitchTests
{
    // The pit button's timings are game time: no interstitial comes to pause the game under it.
    static RaceFixture Race(bool tutorialDone = true, bool opened = false, Action<RemoteConfig>? remote = null) =>
        new(p =>
        {
            if (tutorialDone) { p.SetInt("tutorialAllCompleted", 1); p.SetInt("tutorial1Completed", 1); p.SetInt("tutorial2Completed", 1); }
            if (opened) p.SetInt("pitButtonOpened", 1);
        }, rc => { rc.variables["inter_start_level"] = "1000"; remote?.Invoke(rc); });

    static GameChangeController Gc(RaceFixture f) => f.Get<GameChangeController>();
    static bool PitShown(RaceFixture f) => f.Get<UIManager>().pitButton!.ActiveSelf;

    [Theory]
    [InlineData(true, 180, 179f, false)]
    [InlineData(true, 180, 181f, true)]
    [InlineData(true, 5, 5.5f, true)]
    [InlineData(false, 5, 60f, false)]   // the race tutorial still runs: the check repeats and waits
    public void ThePitButtonUnlocksAfterItsIntervalOnceTheRaceTutorialIsDone(bool tutorialDone, int interval, float seconds, bool shown)
    {
        using var f = Race(tutorialDone, remote: rc => rc.variables["pitOpenTime"] = interval.ToString());
        f.Frames(2);
        Assert.False(PitShown(f));
        f.Run(seconds);
        Assert.Equal(shown, PitShown(f));
        Assert.Equal(shown ? 1 : 0, f.Prefs.GetInt("pitButtonOpened", 0));
        Assert.Equal(shown, Gc(f).pitButtonOpened);
        // Unlocking the button also starts the gear tutorial.
        if (shown) Assert.True(f.Get<GearTutorialControl>().gearTutorialStarted);
    }

    [Fact]
    public void WithTheWorkshopOffThePitButtonNeverShows()
    {
        // The button is both saved as opened and due after 2 s, so the setting has to override
        // both ways of showing it.
        using var f = Race(opened: true, remote: rc => { rc.variables["isGearGameActive"] = "0"; rc.variables["pitOpenTime"] = "2"; });
        f.Run(30f);
        Assert.False(PitShown(f));
    }

    /// <summary>
    /// Checks come once a second and the first is at scene start, so a warning time of n shines n -
    /// 1 seconds later: 1 at once, 2 after 1 s, 180 after 179 s.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f, true)]     // shines at the very first check
    [InlineData(2, 0.5f, false)]
    [InlineData(2, 1.1f, true)]     // one second later
    [InlineData(180, 178.9f, false)]
    [InlineData(180, 179.1f, true)] // the 180th check, 179 s after the first
    public void ThePitButtonShinesAfterItsCountdown(int warning, float seconds, bool shining)
    {
        using var f = Race(opened: true, remote: rc => rc.variables["pitButtonWarningTime"] = warning.ToString());
        f.Frames(1); // the first check runs as the scene starts
        f.Run(seconds);
        var gc = Gc(f);
        Assert.True(PitShown(f));
        Assert.Equal(shining, gc.pitButtonWarningActive);
        Assert.Equal(shining, gc.PitButtonShiny!.Enabled);
        var ui = f.Get<UIManager>();
        // An image with no sprite set counts as showing the up sprite; while shining, a missing
        // sprite still fails.
        Assert.Same(shining ? ui.pitButtonShiningSprite : ui.pitButtonUpSprite, ui.pitButtonImg!.Sprite ?? ui.pitButtonUpSprite);
        Assert.Equal(shining, ui.pitButtonAllShinings[0].ActiveSelf);
    }

    [Fact]
    public void TheShiningPitButtonPulsesUntilTheReturnFromTheWorkshopAndPulsesAgainNextTime()
    {
        using var f = Race(opened: true, remote: rc => rc.variables["pitButtonWarningTime"] = "1");
        f.Frames(2);
        var gc = Gc(f);
        var shine = gc.PitButtonShiny!.Transform;
        Assert.True(gc.pitButtonWarningActive);
        // Linear to 1.08 over 0.8 s, then back, for ever.
        f.Run(0.4f);
        Assert.InRange(shine.LocalScale.X, 1.03f, 1.05f);
        f.Run(0.4f);
        Assert.InRange(shine.LocalScale.X, 1.075f, 1.08f);
        f.Run(0.8f);
        Assert.InRange(shine.LocalScale.X, 1f, 1.005f);
        f.Run(0.4f);
        Assert.InRange(shine.LocalScale.X, 1.03f, 1.05f);

        using (f.Game.Enter()) gc.ResetPitButtonWarningTime();
        Assert.False(gc.pitButtonWarningActive);
        Assert.Equal(1f, shine.LocalScale.X);
        f.Frames(10);
        Assert.Equal(1f, shine.LocalScale.X);
        Assert.NotNull(gc.t);
        var pulse = gc.t;
        // The next check (the countdown starts at 1 again) shines and resumes the same pulse.
        f.Run(1.2f);
        Assert.True(gc.pitButtonWarningActive);
        Assert.Same(pulse, gc.t);
        Assert.True(shine.LocalScale.X > 1.001f);
    }

    [Fact]
    public void ThePitSceneFadesInPlaysAndTheWorkshopOpensAfterItsTimings()
    {
        using var f = Race(opened: true);
        // A twin game with the same seed stays in the race throughout: the trip must leave the race as it is there.
        using var twin = Race(opened: true);
        f.Frames(2);
        twin.Frames(2);
        var gc = Gc(f);

        using (f.Game.Enter()) f.Get<UIManager>().OnClick_OpenTheGearGame();
        Assert.Equal(0f, gc.race_canvasGroup!.Alpha);
        Assert.False(gc.race_canvasGroup.Interactable);
        f.Run(0.1f);
        Assert.False(gc.pitLoadScene!.ActiveSelf);          // still fading to black
        f.Run(0.2f);
        Assert.True(gc.pitLoadScene.ActiveSelf);            // the garage plays
        Assert.Equal(0, gc.currentGame);
        Assert.True(gc.race_mainCamera!.ActiveSelf);
        // The fade stays black under the garage's camera until the switch: no dip shows at the end.
        Assert.Equal(1f, gc.vignetteImage!.Color.a);
        Assert.False(gc.vignetteImage.Enabled);
        f.Run(1.4f);                                        // 1.7 s after the press: not yet
        Assert.Equal(0, gc.currentGame);
        Assert.True(gc.vignetteImage.Color.a >= 1f);
        Assert.False(gc.vignetteImage.Enabled);
        f.Run(0.25f);                                       // 0.2 + 1.35 + 0.3 = 1.85 s
        Assert.Equal(1, gc.currentGame);
        Assert.False(gc.pitLoadScene.ActiveSelf);
        Assert.False(gc.race_mainCamera.ActiveSelf);
        Assert.True(gc.gearGame!.ActiveSelf);
        Assert.Equal(LightShadows.None, gc.race_directionalLight!.Shadows);
        Assert.Equal(gc.gear_ambientColor, f.Game.Render.AmbientColor);
        Assert.Same(gc.gear_directionalLight, f.Game.Render.Sun);
        Assert.Equal(0f, gc.vignetteImage.Color.a);
        Assert.True(gc.vignetteImage.Enabled);

        // The workshop's gears are generated toothed meshes.
        var model = gc.gearGame.GetComponentInChildren<PistonObject>(includeInactive: true)!.gearController!.Find("GearModel")!;
        Assert.Equal(16 * WorkshopBuilder.PointGear.numberOfTeeth + 4 * 4 * WorkshopBuilder.PointGear.numberOfTeeth,
            model.GetComponent<MeshFilter>()!.Mesh!.TriangleCount);

        // The countdown does not run in the workshop and starts over on the way back.
        int countdown = gc.pitButtonWarningTime;
        f.Run(5f);
        Assert.Equal(countdown, gc.pitButtonWarningTime);
        using (f.Game.Enter()) f.Get<GameManager>().gearUIManager!.OnClick_BackToRace();
        Assert.Equal(0, gc.currentGame);
        Assert.True(gc.race_mainCamera.ActiveSelf);
        Assert.False(gc.gearGame.ActiveSelf);
        Assert.Equal(1f, gc.race_canvasGroup.Alpha);
        Assert.True(gc.race_canvasGroup.Interactable);
        Assert.Equal(LightShadows.Soft, gc.race_directionalLight.Shadows);
        Assert.Equal(gc.race_ambientColor, f.Game.Render.AmbientColor);
        Assert.Equal(gc.pitButtonWarningTimeBakup, gc.pitButtonWarningTime);
        // The race is where it was and nothing saved differs but what the trip itself records.
        f.Frames(1);
        twin.Run(0.1f + 0.2f + 1.4f + 0.25f + 0.5f + 5f);
        twin.Frames(1);
        Assert.Equal(twin.Get<CarManager>().raceCount, f.Get<CarManager>().raceCount);
        Assert.Equal(twin.Get<PistonsControl>().activePistons.Count, f.Get<PistonsControl>().activePistons.Count);
        var mine = KeysSnapshot(f.Prefs);
        var theirs = KeysSnapshot(twin.Prefs);
        // Money is the one thing that differs: the engine's per-kilometre pay is a race-screen earning.
        // The first line's multiplier marks itself unlocked when the workshop is first shown.
        foreach (var k in theirs.Keys.Concat(mine.Keys).Where(k => k == "gearTutorialCompleted" || k == "MultiplierUnlocked0" || k.StartsWith("totalDiamond")).ToList()) { mine.Remove(k); theirs.Remove(k); }
        Assert.Equal(theirs, mine);
    }

    [Fact]
    public void WithThePitSceneOffTheSwitchIsImmediate()
    {
        // The value "1" is what makes the switch skip the pit scene, so go by this value and not
        // by the key's name.
        using var f = Race(opened: true, remote: rc => rc.variables["isPitSceneActive"] = "1");
        f.Frames(2);
        var gc = Gc(f);
        using (f.Game.Enter()) gc.OpenTheGearGame();
        Assert.Equal(1, gc.currentGame);
        Assert.False(gc.pitLoadScene!.ActiveSelf);
        Assert.Equal(0f, gc.vignetteImage!.Color.a);
        f.Run(2f);
        Assert.False(gc.pitLoadScene.ActiveSelf);
    }

    [Fact]
    public void ComingBackDuringThePitSceneCancelsTheSwitch()
    {
        using var f = Race(opened: true);
        f.Frames(2);
        var gc = Gc(f);
        using (f.Game.Enter()) gc.OpenTheGearGame();
        // Half a second falls after the 0.2 s fade and before the switch at 1.85 s, so the return
        // lands in the middle of the pit scene.
        f.Run(0.5f);
        using (f.Game.Enter()) gc.OpenTheRaceGame();
        // Three more seconds run well past 1.85 s, so a switch left pending would show up as
        // currentGame 1.
        f.Run(3f);
        Assert.Equal(0, gc.currentGame);
        Assert.False(gc.gearGame!.ActiveSelf);
        Assert.False(gc.pitLoadScene!.ActiveSelf);
    }

    /// <summary>
    /// A key does not tell its type here, so each is read as text, int and float and the results
    /// are joined. As text, two NaN fallbacks compare equal.
    /// </summary>
    static Dictionary<string, string> KeysSnapshot(PreferencesStore p)
    {
        var d = new Dictionary<string, string>();
        foreach (var k in p.Keys) d[k] = p.GetString(k, "") + "|" + p.GetInt(k, int.MinValue) + "|" + p.GetFloat(k, float.NaN);
        return d;
    }
}
