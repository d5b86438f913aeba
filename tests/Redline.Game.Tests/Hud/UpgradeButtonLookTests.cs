/*
 * Compares the look of the upgrade buttons along three paths: a state read from a save, the same
 * state reached by playing, and the state straight after the scene is built. Loaded prepares the
 * save and lets the scene settle, and Button picks the button under test. State, opacity,
 * interactability and sprite are checked because together they make up the look.
 */
namespace Redline.GameTests.Hud;

/// <summary>One look per button state, whether the state was reached in this session or read from a save.</summary>
public class UpgradeButtonLookTests
{
    /// <summary>
    /// The tutorial flags are set first so that the tutorial does not interfere; save runs after
    /// them and could override them. Two seconds of play let the buttons reach their final look.
    /// </summary>
    static RaceFixture Loaded(Action<PreferencesStore> save)
    {
        var f = new RaceFixture(p =>
        {
            p.SetInt("tutorialAllCompleted", 1); p.SetInt("tutorial1Completed", 1); p.SetInt("tutorial2Completed", 1);
            save(p);
        });
        f.StartLevel();
        f.Run(2f);
        return f;
    }

    static IncButton Button(RaceFixture f, string which)
    {
        var ui = f.Get<UIManager>();
        return which switch { "speed" => ui.speedButton!, "income" => ui.incomeButton!, _ => ui.addButton! };
    }

    [Theory]
    [InlineData("speed", "SpeedLevel", 19)]          // at the top speed level: "MAX"
    [InlineData("income", "IncomeButtonCount", 15)]  // after fifteen income upgrades: "MAX"
    [InlineData("add", "", 0)]                        // a full engine: the add button waits for a merge
    public void A_half_closed_button_read_from_a_save_shows_grey_as_in_the_session_that_got_there(string which, string key, int value)
    {
        using var f = Loaded(p =>
        {
            // The levels come out as 1, 2, 1, 2, 1, which fills five piston slots.
            if (key.Length > 0) p.SetInt(key, value);
            else for (int i = 0; i < 5; i++) p.SetInt("piston" + i, 1 + i % 2);
        });
        var b = Button(f, which);

        Assert.Equal(IncButton.State.HalfClosed, b.state);
        // Full opacity shows that the grey comes from the sprite checked below, not from fading
        // the button.
        Assert.Equal(1f, b.Alpha, 3);
        Assert.False(b.button!.IsInteractable());
        Assert.Equal(b.greyButtonImg, ((Image)b.button.TargetGraphic!).Sprite);
    }

    [Fact]
    public void Reaching_the_top_speed_level_in_play_gives_the_same_look()
    {
        // One level below the 19 used in the saved case, with ample money, so a single purchase
        // reaches the top.
        using var f = Loaded(p => { p.SetInt("SpeedLevel", 18); p.SetLong("totalDiamond", 100_000_000); });
        using (f.Game.Enter()) f.Engine.SpeedUpCall();
        f.Run(2f);
        var b = Button(f, "speed");
        Assert.Equal((IncButton.State.HalfClosed, 1f), (b.state, b.Alpha));
        Assert.Equal("MAX", b.txtPrice!.Value);
    }

    [Fact]
    public void Buttons_are_built_closed_and_inert_before_any_decision()
    {
        using var f = new RaceFixture(load: false);
        // No frame is run after the load, so the assertions see the buttons before any update
        // could open them.
        using (f.Game.Enter()) f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        var ui = f.Get<UIManager>();
        foreach (var b in new[] { ui.addButton!, ui.mergeButton!, ui.speedButton!, ui.incomeButton!, ui.carUpgradeButton! })
        {
            Assert.Equal((IncButton.State.Closed, 0f), (b.state, b.Alpha));
            Assert.False(b.button!.Interactable, b.Name);
            Assert.False(b.canvasGroup!.BlocksRaycasts, b.Name);
        }
    }
}
