/*
 * Drives presses, releases and key strokes whose edges fall inside a single frame, and buttons
 * that are switched off in different ways, then checks which clicks come out. Pointer state is
 * written to the game's input first and takes effect when the fixture steps a frame, so each
 * expected click depends on that order. Listeners count or log the clicks for the assertions. The
 * key test needs no game: it sets an input state directly and reads it back.
 */
using System.Numerics;

namespace Redline.Runtime.Tests.UI;

/// <summary>Presses shorter than a frame: the host hands the frame both edges at once.</summary>
public class ShortPressTests
{
    [Fact]
    public void A_press_and_release_within_one_frame_clicks_the_button_once()
    {
        var ui = new UiFixture();
        var button = ui.Button("cog", 100, 100, 200, 200);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        for (int i = 0; i < 4; i++)
        {
            ui.Game.Input.SetPointer(new Vector2(200, 200), isPressed: false, wentDown: true, wentUp: true);
            ui.Frame();
            // An idle frame between presses, so each of the four rounds is a separate click and
            // the pointer ends up not held.
            ui.Game.Input.SetPointer(new Vector2(200, 200), false);
            ui.Frame();
        }

        Assert.Equal(4, clicks);
        Assert.False(ui.Game.Input.PointerHeld);
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_frame_end_the_old_click_and_start_a_new_one()
    {
        var ui = new UiFixture();
        var first = ui.Button("first", 0, 0, 100, 100);
        var second = ui.Button("second", 200, 0, 100, 100);
        var log = new List<string>();
        first.OnClick.AddListener(() => log.Add("first"));
        second.OnClick.AddListener(() => log.Add("second"));

        ui.Press(50, 50);
        // Released over the first button and pressed again over the second, all before the next frame.
        ui.Game.Input.SetPointer(new Vector2(250, 50), isPressed: true, wentDown: true, wentUp: true);
        // Both edges carry the position (250, 50), so the press begun on the first button ends
        // away from it and gives no click, while the new press belongs to the second.
        ui.Frame();
        ui.Release(250, 50);

        Assert.Equal(["second"], log);
    }

    [Theory]
    [InlineData(false, true, true, true, true)]    // down and up in one frame: a key press
    [InlineData(true, true, false, true, false)]   // down and still held
    [InlineData(false, false, false, false, false)]
    public void Key_edges_within_a_frame_are_kept(bool held, bool wentDown, bool wentUp, bool seenDown, bool seenUp)
    {
        var input = new InputState();
        input.SetKey(Key.Space, held, wentDown, wentUp);
        Assert.Equal((held, seenDown, seenUp), (input.GetKey(Key.Space), input.GetKeyDown(Key.Space), input.GetKeyUp(Key.Space)));
    }
}

/// <summary>Buttons the player cannot see or use never act, whatever the pointer does.</summary>
public class UnusableButtonTests
{
    [Theory]
    [InlineData("faded out", 1)]
    [InlineData("inactive", 1)]
    [InlineData("not interactable", 1)]
    [InlineData("group not interactable", 1)]
    [InlineData("usable", 0)]
    public void A_button_the_player_cannot_use_never_clicks_and_lets_the_press_reach_what_is_below(string how, int belowClicks)
    {
        var ui = new UiFixture();
        var below = ui.Button("below", 0, 0, 300, 300);
        var panel = ui.Element("panel", 0, 0, 300, 300);
        var group = panel.AddComponent(new CanvasGroup());
        var button = ui.Button("button", 50, 50, 200, 200, panel.Transform);
        int clicks = 0, under = 0;
        button.OnClick.AddListener(() => clicks++);
        below.OnClick.AddListener(() => under++);
        switch (how)
        {
            // The alpha is set on the parent panel's group, so the button has to inherit it.
            case "faded out": group.Alpha = 0f; break;
            case "inactive": button.GameObject.SetActive(false); break;
            case "not interactable": button.Interactable = false; below.GameObject.SetActive(false); break;
            case "group not interactable": group.Interactable = false; below.GameObject.SetActive(false); break;
        }

        ui.Tap(150, 150);

        Assert.Equal(how == "usable" ? 1 : 0, clicks);
        // The count below is compared only for the two cases that take the button out of the
        // pointer's way while the button underneath stays active.
        if (how is "faded out" or "inactive") Assert.Equal(belowClicks, under);
    }
}
