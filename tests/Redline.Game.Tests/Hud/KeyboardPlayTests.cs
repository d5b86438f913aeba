using static Redline.GameTests.Hud.ControlPresses;

namespace Redline.GameTests.Hud;

/// <summary>Every key through the input the window feeds: held for one frame, released on the next.</summary>
public class KeyboardPlayTests
{
    static void Tap(RaceFixture f, Key k)
    {
        f.Game.Input.SetKey(k, true);
        f.Frames(1);
        f.Game.Input.SetKey(k, false);
        f.Frames(1);
    }

    [Theory]
    [InlineData(Key.A, "add", "")]
    [InlineData(Key.S, "speed", "")]
    [InlineData(Key.I, "income", "")]
    [InlineData(Key.M, "merge", "piston0=1 piston1=1")]
    [InlineData(Key.C, "car", "piston0=4 piston1=4 piston2=4 piston3=4 piston4=4")]
    public void EachUpgradeKeyPressesItsButton(Key key, string button, string pistons)
    {
        using var f = StartedWithPistons(pistons);
        // Once, and no other button: each has one.
        PressesOnly(f, button, () => Tap(f, key));
    }

    [Fact]
    public void TheUpgradeKeysBuyAsTheButtonsDo()
    {
        using var f = Started();
        Tap(f, Key.A);
        Tap(f, Key.S);
        Tap(f, Key.I);
        // Read from the preferences, so each purchase is shown to be recorded there and not just
        // clicked.
        Assert.Equal(1, f.Prefs.GetInt("AddButtonCount"));
        Assert.Equal(1, f.Prefs.GetInt("SpeedLevel"));
        Assert.Equal(1, f.Prefs.GetInt("IncomeButtonCount"));
    }

    [Fact]
    public void NitroAndTheWorkshopKeysPressTheirButtonsOnlyWhenShown()
    {
        using var f = Started();
        var ui = f.Get<UIManager>();
        PitButton(f);
        var nitro = Presses(ui.NitroButton);
        var pit = Presses(ui.pitButton);
        ui.NitroButton!.SetActive(false);
        ui.pitButton!.SetActive(false);
        Tap(f, Key.N);
        Tap(f, Key.W);
        Assert.Equal((0, 0), (nitro(), pit()));

        ui.NitroButton.SetActive(true);
        ui.pitButton.SetActive(true);
        Tap(f, Key.N);
        Tap(f, Key.W);
        Assert.Equal((1, 1), (nitro(), pit()));

        // In the workshop W goes back to the race.
        var gc = f.Get<GameChangeController>();
        gc.currentGame = 1;
        // The workshop's HUD is up a frame later, its way back with it.
        f.Frames(2);
        Tap(f, Key.W);
        Assert.Equal(0, gc.currentGame);
    }

    [Fact]
    public void EscapeOpensTheSettingsAndClosesTheTopPanel()
    {
        using var f = Started();
        var ui = f.Get<UIManager>();
        var add = Presses(ui.addButton!.GameObject);

        Tap(f, Key.Escape);
        Assert.True(ui.settingsArea!.ActiveSelf);
        // An open panel takes the race keys as it takes a finger.
        Tap(f, Key.A);
        Assert.Equal(0, add());

        ui.ShowPrivacyPanel();
        f.Frames(1);
        // One Escape closes one panel: privacy lies on top and goes first, and settings needs a
        // second press.
        Tap(f, Key.Escape);
        Assert.False(ui.privacyPanel!.ActiveSelf);
        Assert.True(ui.settingsArea.ActiveSelf);

        Tap(f, Key.Escape);
        Assert.False(ui.settingsArea.ActiveSelf);
        Tap(f, Key.A);
        Assert.Equal(1, add());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EnterTakesTheWinOrLosePanelsChoice(bool win)
    {
        using var f = Started();
        using (f.Game.Enter())
        {
            if (win) f.Get<LevelManager>().LevelCompleted();
            else f.Get<LevelManager>().GameOver();
        }
        // The panel fades in before its choice can be taken, by a finger or a key.
        f.Run(1.6f);
        int loads = f.Game.Scenes.LoadCount;

        Tap(f, Key.Enter);

        Assert.Equal(loads + 1, f.Game.Scenes.LoadCount);
        if (win) Assert.Equal(1, f.Prefs.GetInt("currentLevelText"));
    }

    [Fact]
    public void KeyHintsShowOnceAKeyIsUsedAndGoWithThePointer()
    {
        using var f = Started();
        var play = f.Game.FindObjectOfType<KeyboardPlay>()!;
        var hints = play.hints;
        // Assert.All passes on an empty list, so without this minimum the checks on the hints
        // could succeed with no hints at all.
        Assert.True(hints.Count >= 6);
        Assert.All(hints, h => Assert.False(h.ActiveSelf));

        Tap(f, Key.Space);
        Assert.True(play.HintsShown);
        Assert.All(hints, h => Assert.True(h.ActiveSelf));
        Assert.Equal("A", f.Get<UIManager>().addButton!.GameObject.Transform.Find("KeyHint")!.Find("Key")!.GameObject.GetComponent<Text>()!.Value);

        // A pointer press puts the hints away again, even though the keyboard brought them up a
        // moment before.
        f.Game.Input.Press(new System.Numerics.Vector2(540, 900));
        f.Frames(1);
        f.Game.Input.Release();
        f.Frames(1);
        Assert.False(play.HintsShown);
        Assert.All(hints, h => Assert.False(h.ActiveSelf));
    }

    [Fact]
    public void AFrameWithNoKeyDownAllocatesNothing()
    {
        // It runs every frame of every game, the balance lab's included: looking at the keys must cost no garbage.
        using var f = Started();
        var play = f.Game.FindObjectOfType<KeyboardPlay>()!;
        Assert.NotEmpty(play.bindings);
        var update = typeof(KeyboardPlay).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .CreateDelegate<Action>(play);
        using var _ = f.Game.Enter();
        for (int i = 0; i < 10; i++) update();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
