/*
 * Puts the game on the title screen, lets it run for a second and sends a single tap through Taps.
 * Each test then checks the state the tap should change, and the settings and road tests also
 * check that the other reaction did not happen.
 */
namespace Redline.GameTests.Hud;

/// <summary>On the title screen a tap on a button is that button's; a tap on the road starts the race.</summary>
public class TitleScreenTapTests
{
    /// <summary>
    /// The saved flags mark the tutorial as done and the pit button as opened, so the button is on
    /// screen at once; the pit test depends on that.
    /// </summary>
    static RaceFixture Title() =>
        new(p => { p.SetInt("tutorialAllCompleted", 1); p.SetInt("tutorial1Completed", 1); p.SetInt("tutorial2Completed", 1); p.SetInt("pitButtonOpened", 1); });

    static GameObject Named(RaceFixture f, string name)
    {
        using var _ = f.Game.Enter();
        // Passing true includes inactive buttons; First throws if no button has the name, so a
        // renamed button fails here.
        return f.Game.FindObjectsOfType<Button>(true).First(b => b.GameObject.Name == name).GameObject;
    }

    [Fact]
    public void The_first_tap_on_the_settings_cog_opens_the_settings_and_leaves_the_title_up()
    {
        using var f = Title();
        f.Run(1f);
        var ui = f.Get<UIManager>();
        Taps.On(f, Named(f, "SettingsButton"));
        Assert.Equal(1, ui.settingsStatus);
        Assert.Equal(GameState.NotStarted, f.Get<GameManager>().gameState);
        Assert.True(ui.mainMenu!.ActiveSelf);
    }

    [Fact]
    public void The_first_tap_on_pit_opens_the_pit_stop()
    {
        using var f = Title();
        f.Run(1f);
        var pit = f.Get<UIManager>().pitButton!;
        Assert.True(pit.ActiveInHierarchy);
        Taps.On(f, pit);
        // The change to the pit is not immediate, so the test gives it five seconds before reading
        // currentGame.
        f.Run(5f);
        Assert.Equal(1, f.Get<GameChangeController>().currentGame);
    }

    [Fact]
    public void The_first_tap_on_the_road_starts_the_race()
    {
        using var f = Title();
        f.Run(1f);
        Taps.At(f, new System.Numerics.Vector2(f.Game.Screen.Width * 0.5f, f.Game.Screen.Height * 0.55f));
        Assert.Equal(GameState.Started, f.Get<GameManager>().gameState);
        Assert.False(f.Get<UIManager>().mainMenu!.ActiveSelf);
        Assert.Equal(0, f.Get<UIManager>().settingsStatus);
    }
}
