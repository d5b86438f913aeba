/*
 * Opens panels in the race and in the workshop, presses keys and checks that only the topmost
 * thing answers. Racing builds a game with money, gems and the workshop unlocked, ToWorkshop
 * changes the view, and Open shows a named panel and returns a function that tells whether it is
 * still open. Most tests then wait for the panel to become usable, tap a key and ask that function
 * again. The last test uses the workshop fixture instead, as it has to hold a gear in mid-drag
 * while a key is pressed.
 */
using static Redline.GameTests.Monetization.AdFixture;

namespace Redline.GameTests.Hud;

/// <summary>Esc and Enter on every panel a player can open, in both views; keys never act behind a panel or a carried gear.</summary>
public class KeyboardPanelTests
{
    /// <summary>
    /// One frame down and one frame up: the game sees a full press, and the next tap of the same
    /// key counts as a new one.
    /// </summary>
    static void Tap(RaceFixture f, Key k)
    {
        f.Game.Input.SetKey(k, true);
        f.Frames(1);
        f.Game.Input.SetKey(k, false);
        f.Frames(1);
    }

    /// <summary>
    /// Built through the ad fixture's Create, so tests can ask the network which ad is showing.
    /// Tutorials are saved as done and the workshop as open, which lets a test go straight to
    /// either view.
    /// </summary>
    static RaceFixture Racing()
    {
        var f = Create(prefs: p =>
        {
            p.SetLong("totalDiamond", 1_000_000_000L);
            p.SetFloat("totalGem", 1_000_000f);
            p.SetInt("tutorial1Completed", 1); p.SetInt("tutorial2Completed", 1);
            p.SetInt("gearTutorialCompleted", 1);
            p.SetInt("isGearGameActive", 1);
            p.SetInt("pitButtonOpened", 1);
        }, remote: rc => rc.variables["inter_start_level"] = "1000");
        f.StartLevel();
        f.Run(1f);
        return f;
    }

    /// <summary>
    /// Sets the view directly instead of using the W key, which is itself under test here, and
    /// gives the workshop a second to come up.
    /// </summary>
    static void ToWorkshop(RaceFixture f)
    {
        using (f.Game.Enter()) f.Get<GameChangeController>().currentGame = 1;
        f.Run(1f);
    }

    static T Find<T>(RaceFixture f) where T : class { using var _ = f.Game.Enter(); return f.Game.FindObjectOfType<T>(true)!; }

    /// <summary>Opens a panel as the game does and returns what tells it is open.</summary>
    static Func<bool> Open(RaceFixture f, string panel)
    {
        // The returned function reads the panel's state each time it is called, so one function
        // serves before and after the key. The panel is opened inside the Enter scope, which ends
        // on return; the function runs outside it.
        var ui = f.Get<UIManager>();
        using var _ = f.Game.Enter();
        switch (panel)
        {
            case "settings": ui.SettingsButton(); return () => ui.settingsArea!.ActiveSelf;
            case "settings in the workshop": ui.SettingsButton(); return () => ui.settingsArea!.ActiveSelf;
            case "privacy": ui.ShowPrivacyPanel(); return () => ui.privacyPanel!.ActiveSelf;
            case "saves": { var s = f.Game.FindObjectOfType<SavesPanel>(true)!; s.Open(); return () => s.panel!.ActiveSelf; }
            // The question sits over the settings, so these are opened first. The function watches
            // the question alone, and the caller checks the settings separately.
            case "give-up question": ui.SettingsButton(); ui.GiveUpButton(); return () => ui.giveUpConfirm!.ActiveSelf;
            case "rate us": { var r = f.Game.FindObjectOfType<RateUsPanel>(true)!; r.OpenRateUsPanel(); return () => r.IsOpen; }
            // PopUpOpen must return true, so a pop-up that was refused fails here and not later as
            // a puzzling key result. Open means being the manager's active pop-up.
            case "auto-tap offer": { var pm = f.Get<PopUpManager>(); Assert.True(pm.PopUpOpen(pm.autoTapOffer, false)); return () => pm.activePopUp == pm.autoTapOffer; }
            case "level bonus": { var pm = f.Get<PopUpManager>(); Assert.True(pm.PopUpOpen(pm.bonusPistonForLevelStarted, false)); return () => pm.activePopUp == pm.bonusPistonForLevelStarted; }
            case "upgrades": { var g = f.Get<GearUIManager>(); g.OpenUpgradePanel(); return () => g.upgradePanel!.ActiveSelf; }
            // Both conditions must hold: the offer's object is active and the manager counts it as
            // the current pop-up. Losing either one counts as closed.
            case "free gear offer": { var g = f.Get<GearPopUpManager>(); g.OpenLowTier(2); return () => g.lowTierOffer!.cg!.GameObject.ActiveSelf && g.activePopUp == g.lowTierOffer; }
        }
        // Reached only by a name with no case above, so a mistyped row fails at once.
        throw new ArgumentException(panel);
    }

    [Theory]
    [InlineData("settings", false)]
    [InlineData("settings in the workshop", true)]
    [InlineData("privacy", false)]
    [InlineData("saves", true)]
    [InlineData("give-up question", false)]
    [InlineData("rate us", false)]
    [InlineData("auto-tap offer", false)]
    [InlineData("level bonus", false)]
    [InlineData("upgrades", true)]
    [InlineData("free gear offer", true)]
    public void Esc_closes_the_panel_on_top_and_only_it(string panel, bool workshop)
    {
        using var f = Racing();
        if (workshop) ToWorkshop(f);
        var open = Open(f, panel);
        // Its buttons fade in before a finger, or a key, can use them.
        f.Run(2f);
        Assert.True(open(), panel + " is open");
        // The view is remembered so that an Esc which closed the panel but also left the workshop
        // would be caught.
        int view = f.Get<GameChangeController>().currentGame;

        Tap(f, Key.Escape);
        f.Run(0.5f);
        Assert.False(open(), panel + " is closed");
        Assert.Equal(view, f.Get<GameChangeController>().currentGame);
        Assert.Equal(GameState.Started, f.Get<GameManager>().gameState);
        // A question asked over the settings goes, the settings stay.
        if (panel == "give-up question") Assert.True(f.Get<UIManager>().settingsArea!.ActiveSelf);
    }

    [Fact]
    public void Esc_closes_the_debug_panel()
    {
        // The scene isn't loaded by the fixture, because IsDevelopment has to be set first; with
        // the usual order the panel would not be there for F1 to open.
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1), load: false);
        // The panel exists in development mode only.
        f.Game.Application.IsDevelopment = true;
        using (f.Game.Enter()) f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        f.StartLevel();
        var d = f.Get<DebugOptions>();
        Tap(f, Key.F1);
        Assert.True(d.PanelOpen);
        Tap(f, Key.Escape);
        Assert.False(d.PanelOpen);
        // With no panel open, Esc brings up the settings. Their staying closed shows that one
        // press was used up by the debug panel.
        Assert.False(f.Get<UIManager>().settingsArea!.ActiveSelf);
    }

    [Fact]
    public void Enter_takes_the_main_choice_rate_us_submits_and_an_offer_is_claimed_for_a_video()
    {
        using var f = Racing();
        var rate = Open(f, "rate us");
        f.Run(2f);
        Tap(f, Key.Enter);
        Assert.False(rate());
        Assert.Equal(1, f.Prefs.GetInt("RateUs"));

        // A second game, so the rate-us panel just answered can't affect the offer. Enter must
        // start the rewarded video, as claiming the offer does.
        using var g = Racing();
        Open(g, "auto-tap offer");
        g.Run(2f);
        Tap(g, Key.Enter);
        Assert.Equal(AdFormat.Rewarded, Network(g).Showing);
    }

    [Fact]
    public void In_the_workshop_Esc_opens_the_settings_drawn_over_the_workshop()
    {
        using var f = Racing();
        ToWorkshop(f);
        var ui = f.Get<UIManager>();
        Tap(f, Key.Escape);
        f.Run(0.5f);
        Assert.True(ui.settingsArea!.ActiveSelf);
        // Finds the canvas an object is drawn on. A higher SortOrder is drawn later and so on top,
        // which is what the comparison below relies on.
        Canvas CanvasOf(GameObject go) { using var _ = f.Game.Enter(); return ((RectTransform)go.Transform).Canvas!; }
        Assert.True(CanvasOf(ui.settingsArea).SortOrder > CanvasOf(f.Get<GearUIManager>().upgradePanel!).SortOrder, "the settings are drawn over the workshop's HUD");
        Tap(f, Key.Escape);
        Assert.False(ui.settingsArea.ActiveSelf);
    }

    [Fact]
    public void Keys_do_nothing_behind_an_open_panel()
    {
        using var f = Racing();
        var rate = Open(f, "rate us");
        f.Run(2f);
        // Taken as a baseline, so the later check is about change and doesn't depend on how many
        // pistons were bought before.
        int adds = f.Prefs.GetInt("AddButtonCount");
        Tap(f, Key.W);
        Tap(f, Key.A);
        // Long enough for a change of view begun by W to show before the view is checked.
        f.Run(4f);
        Assert.Equal(0, f.Get<GameChangeController>().currentGame);
        Assert.Equal(adds, f.Prefs.GetInt("AddButtonCount"));
        Assert.True(rate());

        // In the workshop the upgrade panel covers BUY: B does nothing, I buys the income upgrade inside it.
        using var w = Racing();
        ToWorkshop(w);
        Open(w, "upgrades");
        w.Run(1f);
        // Gems and level are both noted, since a real purchase has to raise the level by one and
        // also cost something.
        float gems = w.Get<GameManager>().totalGem;
        int gearIncome = w.Prefs.GetInt("gearIncomeLevel");
        Tap(w, Key.B);
        // An array never saved reads as three empty cells through the fallback, so the check holds
        // whether or not the game has written it. A gear bought by B would fill a cell.
        Assert.Equal("[0,0,0]", w.Prefs.GetString("MergeAreaSaveArray", "[0,0,0]"));
        Tap(w, Key.I);
        Assert.Equal(gearIncome + 1, w.Prefs.GetInt("gearIncomeLevel"));
        Assert.True(w.Get<GameManager>().totalGem < gems);
    }

    [Fact]
    public void W_while_a_gear_is_carried_does_nothing_and_the_gear_goes_where_it_is_let_go()
    {
        // The saved array "[2,0,0]" puts a gear of value 2 in the first cell and leaves the other
        // two empty, so there is exactly one gear to follow.
        using var w = new Redline.GameTests.Gears.WorkshopFixture(p =>
        {
            p.SetInt("tutorialAllCompleted", 1); p.SetInt("gearTutorialCompleted", 1); p.SetInt("isGearGameActive", 1); p.SetInt("pitButtonOpened", 1);
            p.SetString("MergeAreaSaveArray", "[2,0,0]");
        });
        w.F.Run(1f);
        // Without the release the gear stays in the hand, which is the state W has to respect.
        w.Drag(w.ScreenOfCell(0), w.ScreenOfPoint(0, 1), release: false);
        Tap(w.F, Key.W);
        w.F.Run(1f);
        Assert.Equal(1, w.F.Get<GameChangeController>().currentGame);
        // Starts and ends at the same point, so this drag only lets go. The gear lands where it
        // was being held: the first cell drops from 2 to 0 and the point at 0, 1 now holds the 2.
        w.Drag(w.ScreenOfPoint(0, 1), w.ScreenOfPoint(0, 1));
        var (cells, points) = w.Saved();
        Assert.Equal(new[] { 0, 0, 0 }, cells);
        Assert.Equal(2, points[0, 1]);
    }
}
