/*
 * Starts a level with the tutorials marked done, sets off one event such as driving, buying or
 * losing, and looks at the scene objects that should answer it. Both Started overloads end in the
 * same fixture setup, and the timed effects are read after a fixed run of seconds.
 */
using System.Numerics;

namespace Redline.GameTests.Hud;

/// <summary>The small effects that tell the player something happened: turning wheels, upgrade labels, the progress area.</summary>
public class RaceFeedbackTests
{
    static RaceFixture Started(long money = 0) => Started(p => p.SetLong("totalDiamond", money));

    static RaceFixture Started(Action<PreferencesStore> more)
    {
        var f = new RaceFixture(p =>
        {
            p.SetInt("tutorialAllCompleted", 1); p.SetInt("tutorial1Completed", 1); p.SetInt("tutorial2Completed", 1);
            more(p);
        });
        f.StartLevel();
        f.Run(1f);
        return f;
    }

    [Fact]
    public void The_player_cars_wheels_turn_while_it_drives()
    {
        using var f = Started();
        var car = f.Get<CarManager>().ActiveCar!;
        var wheels = car.GameObject.GetComponentsInChildren<Wheel>();
        Assert.Equal(4, wheels.Length);
        var before = wheels[0].Transform.LocalRotation;
        f.Run(0.5f);
        // The dot product of two unit quaternions is 1 for equal rotations and falls as they part.
        // Below 0.9999 means a turn of more than about 1.6 degrees, which rounding alone would not
        // give.
        Assert.True(Quaternion.Dot(before, wheels[0].Transform.LocalRotation) < 0.9999f, "the wheel turned");
    }

    [Theory]
    [InlineData("speed")]
    [InlineData("income")]
    public void Buying_an_upgrade_raises_its_label_over_the_button_once(string which)
    {
        using var f = Started(1_000_000);
        var ui = f.Get<UIManager>();
        var feedback = which == "speed" ? ui.speedUpIncFeedback! : ui.incomeIncFeedback!;
        var group = feedback.GetComponent<CanvasGroup>()!;
        // Hidden before the purchase, so the label seen 0.4 seconds later comes from buying.
        Assert.Equal(0f, group.Alpha);

        using (f.Game.Enter())
        {
            if (which == "speed") f.Engine.SpeedUp(false);
            else f.Get<GameManager>().IncomeUpgrade(false);
        }
        f.Run(0.4f);
        Assert.True(group.Alpha > 0.5f, $"shown while rising ({group.Alpha})");
        f.Run(1f);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void The_level_progress_area_holds_the_rank_and_bar_and_leaves_with_the_end_panel()
    {
        using var f = Started();
        var ui = f.Get<UIManager>();
        var area = ui.levelProgressArea!;
        Assert.True(area.ActiveInHierarchy);
        // The rank text is a child of the area, so hiding the area hides the text with it.
        Assert.Same(area.Transform, ui.currentLevelText!.Transform.Parent);
        using (f.Game.Enter()) ui.OpenLosePanel();
        // No frame runs in between: the area has to go within the call itself.
        Assert.False(area.ActiveInHierarchy);
    }
}
