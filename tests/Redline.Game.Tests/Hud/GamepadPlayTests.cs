/*
 * Drives a started race, or one about to start, through pad button presses fed to the game's
 * input, and checks what the game does in answer. Each test builds its own RaceFixture, usually
 * through the shared Started helpers, sends presses through Tap, then reads saved values, panel
 * states or click counters. Click counters must be attached before the press, since they count
 * only from then on. Waits between steps matter as much as the presses, because panels fade in and
 * a rev has to die down before the next check means anything.
 */
using static Redline.GameTests.Hud.ControlPresses;

namespace Redline.GameTests.Hud;

/// <summary>The pad's buttons through the input the window feeds: each presses the control its key does.</summary>
public class GamepadPlayTests
{
    /// <summary>
    /// The press and the release each get a frame of their own. Set down and up with no frame
    /// between, the button would never be down while the game runs a frame.
    /// </summary>
    static void Tap(RaceFixture f, PadButton b)
    {
        f.Game.Input.SetPadButton(b, true);
        f.Frames(1);
        f.Game.Input.SetPadButton(b, false);
        f.Frames(1);
    }

    [Theory]
    [InlineData(PadButton.X, "add", "")]
    [InlineData(PadButton.LeftShoulder, "speed", "")]
    [InlineData(PadButton.RightShoulder, "income", "")]
    [InlineData(PadButton.Y, "merge", "piston0=1 piston1=1")]
    public void EachUpgradeButtonOfThePadPressesItsButtonAndNoOther(PadButton pad, string button, string pistons)
    {
        // An empty pistons string splits into no entries, so those rows start without extra saved
        // values. The merge row saves two pistons at 1, a pair to merge.
        using var f = StartedWithPistons(pistons);
        // Once, and no other button: each has one.
        PressesOnly(f, button, () => Tap(f, pad));
    }

    [Fact]
    public void ThePadBuysAsTheButtonsDo()
    {
        // The billion diamonds that Started saves keep price from deciding the outcome, so each
        // counter going from 0 to 1 shows one purchase per tap.
        using var f = Started();
        Tap(f, PadButton.X);
        Tap(f, PadButton.LeftShoulder);
        Tap(f, PadButton.RightShoulder);
        Assert.Equal(1, f.Prefs.GetInt("AddButtonCount"));
        Assert.Equal(1, f.Prefs.GetInt("SpeedLevel"));
        Assert.Equal(1, f.Prefs.GetInt("IncomeButtonCount"));
    }

    [Fact]
    public void AStartsTheLevelRevsTheEngineAndDoesNotRevThroughAPanel()
    {
        // Built without Started, because the level must still be waiting: the first A has to be
        // what starts it.
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        f.Run(0.5f);
        Tap(f, PadButton.A);
        Assert.Equal(GameState.Started, f.Get<GameManager>().gameState);

        // After two seconds the rev flag is checked to be down, so the later true can come only
        // from the second A and not from the one that started the level.
        f.Run(2f);
        Assert.False(f.Engine.animatorSpeedMultiplierUp);
        Tap(f, PadButton.A);
        f.Run(0.2f);
        Assert.True(f.Engine.animatorSpeedMultiplierUp);

        // The rev from the last tap must lapse here, or the final check would see that one and
        // fail although the panel had held A back.
        f.Run(2f);
        Tap(f, PadButton.Start);
        Assert.True(f.Get<UIManager>().settingsArea!.ActiveSelf);
        Tap(f, PadButton.A);
        f.Run(0.2f);
        Assert.False(f.Engine.animatorSpeedMultiplierUp);
    }

    [Fact]
    public void StartOpensAndClosesTheSettingsAndBClosesTheTopPanel()
    {
        using var f = Started();
        var ui = f.Get<UIManager>();
        // One counter serves the whole test. The closing count of 1 therefore also confirms that
        // the X pressed under the settings was not delivered late.
        var add = Presses(ui.addButton!.GameObject);

        Tap(f, PadButton.Start);
        Assert.True(ui.settingsArea!.ActiveSelf);
        Tap(f, PadButton.X);      // an open panel takes the race's buttons
        Assert.Equal(0, add());
        Tap(f, PadButton.Start);
        Assert.False(ui.settingsArea.ActiveSelf);

        // Stacks two panels, settings below and privacy on top, so that two B presses must peel
        // them off one at a time.
        Tap(f, PadButton.Start);
        ui.ShowPrivacyPanel();
        f.Frames(1);
        Tap(f, PadButton.Start);  // Start leaves a panel over the settings to its own buttons
        Assert.True(ui.privacyPanel!.ActiveSelf);
        Tap(f, PadButton.B);
        Assert.False(ui.privacyPanel.ActiveSelf);
        Assert.True(ui.settingsArea.ActiveSelf);
        Tap(f, PadButton.B);
        Assert.False(ui.settingsArea.ActiveSelf);
        Tap(f, PadButton.B);      // nothing open: B does nothing
        Tap(f, PadButton.X);
        Assert.Equal(1, add());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATakesTheWinOrLosePanelsChoice(bool win)
    {
        using var f = Started();
        using (f.Game.Enter())
        {
            if (win) f.Get<LevelManager>().LevelCompleted();
            else f.Get<LevelManager>().GameOver();
        }
        // The panel fades in before its choice can be taken, by a finger or a key.
        f.Run(1.6f);
        // Read after the wait and just before the tap, so the one extra load is the work of A
        // alone.
        int loads = f.Game.Scenes.LoadCount;

        Tap(f, PadButton.A);

        Assert.Equal(loads + 1, f.Game.Scenes.LoadCount);
        if (win) Assert.Equal(1, f.Prefs.GetInt("currentLevelText"));
    }

    [Fact]
    public void BackGoesToTheWorkshopAndBack()
    {
        using var f = Started();
        var ui = f.Get<UIManager>();
        // Makes sure there is a button to count on. One created by the helper has an empty click
        // action, so the test checks the press here and moves to the workshop itself by setting
        // currentGame.
        PitButton(f);
        var pit = Presses(ui.pitButton);
        ui.pitButton!.SetActive(true);
        Tap(f, PadButton.Back);
        Assert.Equal(1, pit());

        var gc = f.Get<GameChangeController>();
        gc.currentGame = 1;
        // The workshop's HUD is up a frame later, its way back with it.
        f.Frames(2);
        Tap(f, PadButton.Back);
        Assert.Equal(0, gc.currentGame);
    }

    [Fact]
    public void OnceThePadIsUsedTheHintsNameItsButtonsAndAKeyBringsTheKeysBack()
    {
        using var f = Started();
        var play = f.Game.FindObjectOfType<KeyboardPlay>()!;
        var ui = f.Get<UIManager>();
        // Both helpers look for the button's KeyHint child: Hint reads the label inside it, Shown
        // tells whether it is active. A label can keep its text while hidden, so the two are
        // checked apart.
        string Hint(GameObject button) => button.Transform.Find("KeyHint")!.Find("Key")!.GameObject.GetComponent<Text>()!.Value;
        bool Shown(GameObject button) => button.Transform.Find("KeyHint")!.GameObject.ActiveSelf;

        Tap(f, PadButton.RightShoulder);
        Assert.True(play.PadHintsShown);
        Assert.Equal(("X", "Y", "LB", "RB"), (Hint(ui.addButton!.GameObject), Hint(ui.mergeButton!.GameObject), Hint(ui.speedButton!.GameObject), Hint(ui.incomeButton!.GameObject)));
        // The new car has no pad button: no hint while the pad is in use.
        Assert.False(Shown(ui.carUpgradeButton!.GameObject));
        Assert.True(Shown(ui.addButton.GameObject));

        // Space has no hint among those checked, which shows that the switch back follows the use
        // of the keyboard, not of one hinted key.
        f.Game.Input.SetKey(Key.Space, true);
        f.Frames(1);
        f.Game.Input.SetKey(Key.Space, false);
        f.Frames(1);
        Assert.True(play.HintsShown);
        Assert.False(play.PadHintsShown);
        Assert.Equal(("A", "S"), (Hint(ui.addButton.GameObject), Hint(ui.speedButton.GameObject)));
        Assert.True(Shown(ui.carUpgradeButton.GameObject));
    }
}
