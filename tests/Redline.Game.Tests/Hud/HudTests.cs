/*
 * Covers the race's settings switches, version label, give-up question and the space bar, by
 * calling the UI handlers, clicking buttons or feeding keys to a running game. Racing supplies a
 * level already started, while the test of starting by key builds its own fixture. Direct calls
 * into the UI are made inside the game's Enter scope, and time is then run on so that the panels
 * can settle. Outcomes are read from saved preferences, recorded analytics events, the game state
 * and the scene load count.
 */
namespace Redline.GameTests.Hud;

public class HudTests
{
    /// <summary>
    /// The tutorial is saved as done before the scene runs, and a second passes after the start, so
    /// tests begin in an ordinary race.
    /// </summary>
    static RaceFixture Racing()
    {
        var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        f.StartLevel();
        f.Run(1f);
        return f;
    }

    /// <summary>
    /// Down for one frame, then up for one, so the game runs a frame in each state and a later call
    /// is a new press.
    /// </summary>
    static void PressSpace(RaceFixture f)
    {
        f.Game.Input.SetKey(Key.Space, true);
        f.Frames(1);
        f.Game.Input.SetKey(Key.Space, false);
        f.Frames(1);
    }

    [Theory]
    [InlineData("vibration", "hapticStatus")]
    [InlineData("sound", "soundStatus")]
    public void ASwitchFlipsSavesAndReportsEachWay(string param, string key)
    {
        using var f = Racing();
        var ui = f.Get<UIManager>();
        // Calls the same handler for both directions, so the second call has to undo the first.
        void Flip() { using (f.Game.Enter()) { if (param == "sound") ui.SoundButton(); else ui.HapticButton(); } }

        Flip();
        // The fallback is the opposite of the expected value: 1 here, 0 after the second flip. A
        // switch that saved nothing would return the fallback and fail.
        Assert.Equal(0, f.Prefs.GetInt(key, 1));
        Assert.Equal("off", f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "settings_changed")!.Text(param));
        // Saving is not enough: the switch must also take effect at once, in the audio volume or
        // in Haptics.
        if (param == "sound") Assert.Equal(0f, f.Game.Audio.MasterVolume);
        else using (f.Game.Enter()) Assert.False(Haptics.Enabled);

        Flip();
        Assert.Equal(1, f.Prefs.GetInt(key, 0));
        Assert.Equal("on", f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "settings_changed")!.Text(param));
        if (param == "sound") Assert.Equal(1f, f.Game.Audio.MasterVolume);
        else using (f.Game.Enter()) Assert.True(Haptics.Enabled);
    }

    [Fact]
    public void TheSettingsPanelShowsTheGameVersion()
    {
        using var f = Racing();
        var label = f.Get<UIManager>().settingsArea!.Transform.Find("Version")?.GameObject.GetComponent<Text>();
        Assert.NotNull(label);
        Assert.Equal("Redline " + GameVersion.Number, label.Value);
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Number);
    }

    [Fact]
    public void GivingUpLosesTheLevelAndTryAgainReplaysTheSameLevel()
    {
        using var f = Racing();
        var ui = f.Get<UIManager>();
        // GiveUpButton only raises the question, and ConfirmGiveUp is what ends the level. The
        // checks between the two calls hold that split in place.
        using (f.Game.Enter()) { ui.SettingsButton(); ui.GiveUpButton(); }
        f.Run(0.5f);
        // Asked first: nothing is lost until the yes.
        Assert.True(ui.GiveUpAsked);
        Assert.Equal(GameState.Started, f.Get<GameManager>().gameState);
        using (f.Game.Enter()) ui.ConfirmGiveUp();
        f.Run(1.5f);
        Assert.Equal(GameState.GameOver, f.Get<GameManager>().gameState);
        Assert.True(ui.losePanel!.ActiveInHierarchy);
        Assert.False(ui.settingsArea!.ActiveInHierarchy);
        Assert.Equal(1, f.Services.Recorder.Count(AnalyticsServiceNames.Publisher, "level_failed"));

        // A second give-up on the lose panel is not a second loss.
        using (f.Game.Enter()) ui.ConfirmGiveUp();
        Assert.Equal(1, f.Services.Recorder.Count(AnalyticsServiceNames.Publisher, "level_failed"));

        // The load count is taken before the restart and compared as a difference, so loads made
        // while setting up don't matter. The level number still being 1 shows that a loss doesn't
        // move the player on.
        int loads = f.Game.Scenes.LoadCount;
        using (f.Game.Enter()) ui.RestartTheScene();
        f.Frames(2);
        Assert.Equal(loads + 1, f.Game.Scenes.LoadCount);
        Assert.Equal(GameState.NotStarted, f.Get<GameManager>().gameState);
        Assert.Equal(1, f.Get<LevelManager>().currentLevelText);
    }

    [Theory]
    [InlineData("no")]
    [InlineData("escape")]
    [InlineData("enter")]
    public void AnsweringNoToGivingUpKeepsTheRaceGoing(string answer)
    {
        using var f = Racing();
        var ui = f.Get<UIManager>();
        using (f.Game.Enter()) ui.SettingsButton();
        f.Run(0.5f);
        // Goes through the real button rather than the handler, so the test also fails if the
        // button in the settings box is missing or refuses the click.
        var giveUp = ui.settingsArea!.Transform.Find("Box")!.Find("GiveUp")!.GameObject.GetComponent<Button>()!;
        using (f.Game.Enter()) Assert.True(giveUp.Click());
        f.Run(0.5f);
        Assert.True(ui.GiveUpAsked);
        if (answer == "no")
            using (f.Game.Enter()) Assert.True(ui.giveUpConfirm!.Transform.Find("Card")!.Find("No")!.GameObject.GetComponent<Button>()!.Click());
        else
        {
            // Enter answers no here, just as Escape does, so a key press by habit cannot throw the
            // level away.
            var key = answer == "escape" ? Key.Escape : Key.Enter;
            f.Game.Input.SetKey(key, true);
            f.Frames(1);
            f.Game.Input.SetKey(key, false);
            f.Frames(1);
        }
        f.Run(1f);
        Assert.False(ui.GiveUpAsked);
        Assert.True(ui.settingsArea.ActiveInHierarchy);
        Assert.Equal(GameState.Started, f.Get<GameManager>().gameState);
        Assert.Equal(0, f.Services.Recorder.Count(AnalyticsServiceNames.Publisher, "level_failed"));

        // The settings close and open again on the panel itself, not on the question.
        using (f.Game.Enter()) { ui.SettingsButton(); ui.SettingsButton(); }
        // The first call closes the settings and the second opens them again. A question left
        // active inside the panel would show up at this point.
        f.Run(0.5f);
        Assert.False(ui.GiveUpAsked);
    }

    [Fact]
    public void SpaceStartsTheLevelAndThenRevsTheEngine()
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        f.Run(0.5f);
        Assert.Equal(GameState.NotStarted, f.Get<GameManager>().gameState);
        PressSpace(f);
        Assert.Equal(GameState.Started, f.Get<GameManager>().gameState);

        // Two seconds separate the presses, and the flag is checked to be down, so the rev seen
        // later belongs to the second press.
        f.Run(2f);
        Assert.False(f.Engine.animatorSpeedMultiplierUp);
        PressSpace(f);
        f.Run(0.2f);
        Assert.True(f.Engine.animatorSpeedMultiplierUp);
    }

    [Fact]
    public void SpaceDoesNotRevThroughAnOpenPanel()
    {
        using var f = Racing();
        // Checked before the panel opens, so the false at the end means that the press was held
        // back.
        f.Run(1f);
        Assert.False(f.Engine.animatorSpeedMultiplierUp);
        using (f.Game.Enter()) f.Get<UIManager>().SettingsButton();
        f.Frames(2);
        PressSpace(f);
        f.Run(0.2f);
        Assert.False(f.Engine.animatorSpeedMultiplierUp);
    }
}
