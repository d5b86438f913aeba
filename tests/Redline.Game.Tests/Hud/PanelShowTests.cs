/*
 * Follows panels as they open, close, reopen and outlive a scene reload, reading scale and alpha
 * partway and again at rest. Open shows a panel through the game's own calls and returns the
 * object that carries its PanelShow; Close shuts settings or privacy. Those two go inactive at
 * once, while their card moves under a PanelGhost that shrinks and fades it and then hands it
 * back. Partway values are checked as ranges and resting values as exact ones, so the frame counts
 * before each check matter.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline.GameTests.Hud;

public class PanelShowTests
{
    static RaceFixture Racing()
    {
        var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        using (f.Game.Enter()) f.Game.Application.IsDevelopment = true;
        f.StartLevel();
        f.Run(0.5f);
        return f;
    }

    /// <summary>
    /// Stays inside the game until it returns, since the discarded using variable lives to the end
    /// of the method. Names without a case of their own, such as "popup", open the first
    /// morePistonOffers entry, which therefore has to exist.
    /// </summary>
    static GameObject Open(RaceFixture f, string panel)
    {
        var ui = f.Get<UIManager>();
        using var _ = f.Game.Enter();
        switch (panel)
        {
            case "settings": ui.SettingsButton(); return ui.settingsArea!;
            case "privacy": ui.ShowPrivacyPanel(); return ui.privacyPanel!;
            case "win": ui.OpenWinPanel(); return ui.winPanel!;
            case "lose": ui.OpenLosePanel(); return ui.losePanel!;
            // The search takes in inactive objects, so the component is found even while it sits
            // on something hidden.
            case "rate": var r = f.Game.FindObjectOfType<RateUsPanel>(includeInactive: true)!; r.OpenRateUsPanel(); return r.rateUsPanel!;
            default:
                var pm = f.Get<PopUpManager>();
                Assert.True(pm.PopUpOpen(pm.morePistonOffers[0], false));
                return pm.morePistonOffers[0].cg.GameObject;
        }
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("privacy")]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("rate")]
    [InlineData("popup")]
    public void A_panel_grows_and_fades_in_to_full_size(string panel)
    {
        using var f = Racing();
        var go = Open(f, panel);
        f.Frames(1);
        var show = go.GetComponent<PanelShow>()!;
        using (f.Game.Enter())
        {
            Assert.True(go.ActiveSelf);
            Assert.True(show.card!.LocalScale.X < 0.95f);
            // A panel may come without a group; then its scale alone shows the animation.
            if (show.group != null) Assert.True(show.group.Alpha < 0.5f);
        }
        f.Run(2.5f);
        using (f.Game.Enter())
        {
            Assert.False(show.Running);
            Assert.Equal(1f, show.Shown);
            Assert.Equal(1f, show.card!.LocalScale.X, 4);
            if (show.group != null) Assert.Equal(1f, show.group.Alpha);
        }
    }

    [Fact]
    public void A_closing_pop_up_shrinks_and_fades_back_out_then_hides()
    {
        using var f = Racing();
        var go = Open(f, "popup");
        f.Run(2f);
        var pm = f.Get<PopUpManager>();
        using (f.Game.Enter()) pm.PopUpClose(false);
        f.Frames(3);
        var show = go.GetComponent<PanelShow>()!;
        // A value strictly between the small and the full size shows that the shrink is under way
        // and has not jumped to its end.
        using (f.Game.Enter()) Assert.InRange(show.card!.LocalScale.X, 0.81f, 0.99f);
        f.Run(1f);
        using (f.Game.Enter())
        {
            Assert.Equal(0f, show.Shown);
            Assert.Equal(show.fromScale, show.card!.LocalScale.X, 4);
            Assert.False(go.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(250)]
    [InlineData(1234567)]
    public void The_win_reward_counts_up_with_coins_and_ends_exactly_on_the_amount(int reward)
    {
        using var f = Racing();
        var ui = f.Get<UIManager>();
        // Set before the panel opens, so the amount is in place when the count-up starts.
        using (f.Game.Enter()) f.Get<LevelManager>().levelSettings!.levelWinReward = reward;
        Open(f, "win");
        var count = ui.winCountUp!;
        var text = ui.totalDiamondTextOnWinPanel!;
        string final = UIManager.AbbrevationUtility.AbbreviateNumber(reward, "0");
        f.Run(1.4f);
        using (f.Game.Enter())
        {
            Assert.True(count.Running);
            // A reward of 0 can show its final text all along, so the text partway is compared for
            // large amounts only; in this data that is 1234567. The coins below are expected for
            // each reward, even 0.
            if (reward > 1000) Assert.NotEqual(final, text.Value);
            Assert.Contains(count.coinImages, c => c.Color.a > 0.2f);
        }
        f.Run(2f);
        using (f.Game.Enter())
        {
            Assert.False(count.Running);
            Assert.Equal(final, text.Value);
            Assert.All(count.coinImages, c => Assert.Equal(0f, c.Color.a));
        }
    }

    /// <summary>Closes a panel the way the game does (its own close call).</summary>
    static void Close(RaceFixture f, string panel)
    {
        var ui = f.Get<UIManager>();
        using var _ = f.Game.Enter();
        // SettingsButton is a toggle: the call that opened the panel also shuts it. Privacy has
        // separate calls for showing and closing.
        if (panel == "settings") ui.SettingsButton(); else ui.ClosePrivacyPanel();
    }

    /// <summary>Presses and releases the pointer on the middle of a widget, as a finger would.</summary>
    static void PressOn(RaceFixture f, Transform widget)
    {
        Vector2 screen;
        using (f.Game.Enter())
        {
            // Corners 0 and 2 lie opposite each other, so half their sum is the middle: (100, 200)
            // and (300, 260) give (200, 230).
            Span<Vector2> corners = stackalloc Vector2[4];
            ((RectTransform)widget).GetCanvasCorners(corners);
            // Looks for the root canvas above the widget's present parent, so it also works while
            // a closing panel's card hangs under a ghost. First throws if no root canvas holds the
            // widget.
            var canvas = f.Game.FindObjectsOfType<Canvas>().First(c => c.IsRootCanvas && widget.IsChildOf(c.Transform));
            screen = canvas.CanvasToScreen((corners[0] + corners[2]) * 0.5f);
        }
        f.Game.Input.Press(screen);
        f.Frames(1);
        f.Game.Input.Release();
        f.Frames(1);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("privacy")]
    public void A_closed_panel_is_shut_at_once_while_its_picture_shrinks_and_fades_without_taking_input(string panel)
    {
        using var f = Racing();
        var go = Open(f, panel);
        f.Run(1f);
        var show = go.GetComponent<PanelShow>()!;
        var card = show.card!;
        var close = card.Find("Close")!;
        var keyboard = f.Game.FindObjectOfType<KeyboardPlay>()!;
        Close(f, panel);
        using (f.Game.Enter())
        {
            Assert.False(go.ActiveSelf);
            // TopPanel may give null, which passes too: what counts is that the keyboard no longer
            // takes the closed panel for the top one.
            Assert.NotSame(go, keyboard.TopPanel()?.GameObject);
        }
        f.Frames(4);
        // Fetched while the fade runs, because Fading is null again once it has ended; the ghost
        // itself is still needed for the checks after that.
        var ghost = show.Fading!;
        using (f.Game.Enter())
        {
            Assert.True(ghost.GameObject.ActiveInHierarchy);
            Assert.True(card.IsChildOf(ghost.Transform));
            Assert.InRange(ghost.group.Alpha, 0.05f, 0.95f);
            Assert.InRange(card.LocalScale.X, show.fromScale + 0.01f, 0.99f);
        }
        // A press where its close button still shows does not reach it.
        PressOn(f, close);
        var ui = f.Get<UIManager>();
        // SettingsButton toggles, so a press that got through could open the settings again. A
        // status of 0 and an inactive panel rule that out.
        Assert.Equal(0, ui.settingsStatus);
        Assert.False(go.ActiveSelf);
        f.Run(0.5f);
        using (f.Game.Enter())
        {
            Assert.Null(show.Fading);
            // Within one scene the ghost is switched off when it is done, whereas the ghost of an
            // end panel is expected to be destroyed.
            Assert.False(ghost.GameObject.ActiveSelf);
            Assert.True(card.IsChildOf(go.Transform));
            // The card comes back at full size, not at the small size where the fade left it,
            // although its panel stays closed.
            Assert.Equal(1f, card.LocalScale.X, 4);
            Assert.False(go.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("privacy")]
    public void A_panel_opened_again_while_it_fades_out_takes_its_children_back_and_grows_from_there(string panel)
    {
        using var f = Racing();
        var go = Open(f, panel);
        f.Run(1f);
        var show = go.GetComponent<PanelShow>()!;
        Close(f, panel);
        f.Frames(4);
        // How much of the panel was still visible when it was reopened. No frame runs between Open
        // and the alpha check, so a panel left at 0.6 has to start again from 0.6 and not from 0.
        float left = show.Fading!.Shown;
        Assert.InRange(left, 0.05f, 0.95f);
        Open(f, panel);
        using (f.Game.Enter())
        {
            Assert.True(go.ActiveSelf);
            Assert.Null(show.Fading);
            Assert.True(show.card!.IsChildOf(go.Transform));
            Assert.Equal(left, show.group!.Alpha, 3);
            Assert.Same(go, f.Game.FindObjectOfType<KeyboardPlay>()!.TopPanel()?.GameObject);
        }
        f.Run(1f);
        using (f.Game.Enter())
        {
            Assert.Equal(1f, show.Shown);
            Assert.Equal(1f, show.card!.LocalScale.X, 4);
            Assert.Equal(1f, show.group!.Alpha);
            // Being visible is not enough: the close button has to take input again after its stay
            // under the ghost.
            Assert.True(show.card.Find("Close")!.GameObject.GetComponent<Button>()!.IsInteractable());
        }
    }

    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    public void An_end_panel_fades_out_over_the_reloaded_race_which_does_not_wait_for_it(string panel)
    {
        using var f = Racing();
        var go = Open(f, panel);
        f.Run(2.5f);
        var ui = f.Get<UIManager>();
        using (f.Game.Enter())
        {
            if (panel == "win") ui.RestartTheSceneForWin(false); else ui.RestartTheScene();
        }
        f.Frames(1);
        var fresh = f.Get<UIManager>();
        // A different UIManager after a single frame proves that the scene was reloaded without
        // waiting for the fade.
        Assert.NotSame(ui, fresh);
        Assert.False((panel == "win" ? fresh.winPanel : fresh.losePanel)!.ActiveSelf);
        f.Frames(2);
        PanelGhost ghost;
        using (f.Game.Enter())
        {
            // Single throws unless there is exactly one ghost, so a second one left over would
            // fail the test.
            ghost = f.Game.FindObjectsOfType<PanelGhost>().Single();
            Assert.InRange(ghost.group.Alpha, 0.05f, 0.95f);
            // The fading picture lies over the new race and must not catch presses meant for it.
            Assert.False(ghost.group.BlocksRaycasts);
        }
        f.Run(0.5f);
        using (f.Game.Enter())
        {
            Assert.True(ghost.Destroyed);
            // Inactive objects are searched as well, so a ghost that was merely hidden would be
            // found.
            Assert.Empty(f.Game.FindObjectsOfType<PanelGhost>(includeInactive: true));
        }
    }
}
