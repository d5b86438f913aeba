/*
 * Checks that the start screen and the race's speed-up hint take turns: with the tutorials marked
 * done, eight idle seconds leave just the start screen up, and six idle seconds after the level
 * starts the hint is showing.
 */
namespace Redline.GameTests.Hud;

public class HintTests
{
    [Fact]
    public void The_start_screen_shows_its_own_hint_only_and_the_race_hint_comes_once_the_race_runs()
    {
        using var f = new RaceFixture(p =>
        {
            p.SetInt("tutorialAllCompleted", 1); p.SetInt("tutorial1Completed", 1); p.SetInt("tutorial2Completed", 1);
        });
        var ui = f.Get<UIManager>();
        f.Run(8f);
        Assert.True(ui.mainMenu!.ActiveInHierarchy, "the start screen with its TAP TO START");
        Assert.False(ui.tapToSpeed!.GameObject.ActiveInHierarchy, "no second hint over it");

        f.StartLevel();
        f.Run(6f);
        Assert.False(ui.mainMenu.ActiveInHierarchy);
        Assert.True(ui.tapToSpeed.GameObject.ActiveInHierarchy, "an idle racer is shown how to speed up");
    }
}
