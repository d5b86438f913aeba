/*
 * Compares each keyboard shortcut with a click of the matching button by playing the same
 * situation twice. Row builds a fresh game and names the key and the button; the test calls it
 * twice, sends the key to one game and the click to the other, and runs both for the same time.
 * Snapshot then turns each game's saves, events and view state into text, and the two texts must
 * be equal. The comparison holds only while both games get the same seed and the same number of
 * frames, so a change to one side's timing has to be made to the other.
 */
using System.Text;

namespace Redline.GameTests.Hud;

/// <summary>
/// Every shortcut does what a click of its button does: two games alike in all else, one gets the key, the other a
/// click of the button; afterwards their saves, events and the state the key could touch are the same.
/// </summary>
public class KeyShortcutTableTests
{
    /// <summary>
    /// Enough that the price of an upgrade doesn't keep a button from being pressed.
    /// </summary>
    const long Money = 1_000_000_000L;

    /// <summary>
    /// Pistons come as space-separated name=value pairs: "piston0=4 piston1=4" saves two integers,
    /// and an empty string saves none. The flags unlock the pit and nitro buttons, which those rows
    /// need to have in view.
    /// </summary>
    static RaceFixture Race(string pistons = "", bool pit = false, bool nitro = false) => Setup(p =>
    {
        foreach (var kv in pistons.Split(' ', StringSplitOptions.RemoveEmptyEntries)) p.SetInt(kv.Split('=')[0], int.Parse(kv.Split('=')[1]));
        if (pit) p.SetInt("pitButtonOpened", 1);
        if (nitro) p.SetInt("NitroOpened", 1);
    });

    /// <summary>
    /// The caller's seed runs after the shared values, so a row can override any of them. The saves
    /// are written before the level starts because the game is to start from them.
    /// </summary>
    static RaceFixture Setup(Action<PreferencesStore> seed)
    {
        var f = new RaceFixture(p =>
        {
            p.SetLong("totalDiamond", Money);
            p.SetFloat("totalGem", 1_000_000f);
            p.SetInt("tutorialAllCompleted", 1); p.SetInt("tutorial1Completed", 1); p.SetInt("tutorial2Completed", 1);
            p.SetInt("gearTutorialCompleted", 1);
            p.SetInt("isGearGameActive", 1);
            seed(p);
        });
        f.StartLevel();
        f.Run(1f);
        return f;
    }

    /// <summary>
    /// Begins as a race with the pit open, then switches the view by setting currentGame. The
    /// second that follows lets the workshop come up before a button is looked for or the upgrade
    /// panel is opened.
    /// </summary>
    static RaceFixture Workshop(bool upgradePanel = false)
    {
        var f = Race(pit: true);
        using (f.Game.Enter()) f.Get<GameChangeController>().currentGame = 1;
        f.Run(1f);
        if (upgradePanel) { using (f.Game.Enter()) f.Get<GearUIManager>().OpenUpgradePanel(); f.Frames(2); }
        return f;
    }

    /// <summary>
    /// The search takes in inactive objects too, so the filter keeps just those a player could see.
    /// Where two visible buttons share a name, the extra condition picks one; with no match, First
    /// throws and the row fails.
    /// </summary>
    static Button Named(RaceFixture f, string name, Func<Button, bool>? where = null)
    {
        using var _ = f.Game.Enter();
        return f.Game.FindObjectsOfType<Button>(true).First(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy && (where?.Invoke(b) ?? true));
    }

    /// <summary>
    /// Tells apart buttons of the same name, such as the race's and the workshop's SettingsButton,
    /// by the branch of the scene they hang from.
    /// </summary>
    static bool Under(Button b, GameObject root) => b.Transform.IsChildOf(root.Transform);

    /// <summary>The game for a row, its key, and the button whose click the key must match.</summary>
    static (RaceFixture Game, Key Key, Func<RaceFixture, Button> Button) Row(string row) => row switch
    {
        "A add" => (Race(), Key.A, f => f.Get<UIManager>().addButton!.button!),
        "M merge" => (Race("piston0=1 piston1=1"), Key.M, f => f.Get<UIManager>().mergeButton!.button!),
        "S speed" => (Race(), Key.S, f => f.Get<UIManager>().speedButton!.button!),
        "I income" => (Race(), Key.I, f => f.Get<UIManager>().incomeButton!.button!),
        "C new car" => (Race("piston0=4 piston1=4 piston2=4 piston3=4 piston4=4"), Key.C, f => f.Get<UIManager>().carUpgradeButton!.button!),
        "N nitro" => (Race(nitro: true), Key.N, f => f.Get<UIManager>().NitroButton!.GetComponent<Button>()!),
        "W to the workshop" => (Race(pit: true), Key.W, f => f.Get<UIManager>().pitButton!.GetComponent<Button>()!),
        "W back to the race" => (Workshop(), Key.W, f => Named(f, "BackToRace")),
        "Esc settings in the race" => (Race(), Key.Escape, f => Named(f, "SettingsButton", b => !Under(b, f.Get<GearUIManager>().upgradePanel!.Transform.Parent!.GameObject))),
        "Esc settings in the workshop" => (Workshop(), Key.Escape, f => Named(f, "SettingsButton", b => Under(b, f.Get<GearUIManager>().upgradePanel!.Transform.Parent!.GameObject))),
        "Esc closes the upgrades" => (Workshop(upgradePanel: true), Key.Escape, f => Named(f, "Close", b => Under(b, f.Get<GearUIManager>().upgradePanel!))),
        "Enter closes the upgrades" => (Workshop(upgradePanel: true), Key.Enter, f => Named(f, "Close", b => Under(b, f.Get<GearUIManager>().upgradePanel!))),
        "B buy a gear" => (Workshop(), Key.B, f => Named(f, "AddGearButton")),
        "F free gear" => (Workshop(), Key.F, f => Named(f, "FreeGearButton")),
        "U upgrades" => (Workshop(), Key.U, f => Named(f, "UpgradesButton")),
        "I gear income" => (Workshop(upgradePanel: true), Key.I, f => f.Get<GearUIManager>().gearIncomeButton!),
        "S gear speed" => (Workshop(upgradePanel: true), Key.S, f => f.Get<GearUIManager>().gearSpeedButton!),
        "O offline income" => (Workshop(upgradePanel: true), Key.O, f => f.Get<GearUIManager>().gearOfflineIncomeButton!),
        _ => throw new ArgumentException(row),
    };

    /// <summary>What the two games must agree on: every saved value, every event with its parameters, and the views and panels.</summary>
    static string Snapshot(RaceFixture f)
    {
        var s = new StringBuilder();
        // Sorted by key in ordinal order, so that the order in which values were saved can't make
        // two equal games differ.
        foreach (var kv in f.Prefs.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal)) s.Append(kv.Key).Append('=').Append(kv.Value).Append('\n');
        // Events are left in the order they were recorded: the same events in another order count
        // as a difference.
        foreach (var r in f.Services.Recorder.Records)
        {
            s.Append(r.Service).Append(':').Append(r.Name);
            // Text is used when there is any; otherwise the kind decides between the integer and
            // the number. "R" writes a number so that it reads back exactly, so small differences
            // aren't rounded away.
            foreach (var p in r.Parameters) s.Append(' ').Append(p.Name).Append('=').Append(p.Text ?? (p.Kind == AnalyticsValueKind.Integer ? p.Integer.ToString() : p.Number.ToString("R")));
            s.Append('\n');
        }
        var ui = f.Get<UIManager>();
        var gear = f.Get<GearUIManager>();
        // Adds live state that the saves and events might not show, such as an open panel or
        // running nitro. A shortcut that touches something else needs its state added here to be
        // compared.
        s.Append("view=").Append(f.Get<GameChangeController>().currentGame)
         .Append(" settings=").Append(ui.settingsArea!.ActiveSelf)
         .Append(" upgrades=").Append(gear.upgradePanel!.ActiveSelf)
         .Append(" popUpDisabled=").Append(f.Get<PopUpManager>().popUpDisabled)
         .Append(" nitro=").Append(f.Get<CarManager>().nitroActive)
         .Append(" money=").Append(f.Get<GameManager>().totalDiamond)
         .Append(" gems=").Append(f.Get<GameManager>().totalGem.ToString("R"));
        return s.ToString();
    }

    [Theory]
    [InlineData("A add")]
    [InlineData("M merge")]
    [InlineData("S speed")]
    [InlineData("I income")]
    [InlineData("C new car")]
    [InlineData("N nitro")]
    [InlineData("W to the workshop")]
    [InlineData("W back to the race")]
    [InlineData("Esc settings in the race")]
    [InlineData("Esc settings in the workshop")]
    [InlineData("Esc closes the upgrades")]
    [InlineData("Enter closes the upgrades")]
    [InlineData("B buy a gear")]
    [InlineData("F free gear")]
    [InlineData("U upgrades")]
    [InlineData("I gear income")]
    [InlineData("S gear speed")]
    [InlineData("O offline income")]
    public void A_key_does_exactly_what_a_click_of_its_button_does(string row)
    {
        // Two calls give two separate games from one description. The first keeps the key, the
        // second the button, and neither game sees the other's input.
        var (byKey, key, _) = Row(row);
        var (byClick, _, button) = Row(row);
        using var k = byKey;
        using var c = byClick;
        // Taken from the click game before anything is pressed, to prove later that the click
        // changed something.
        string before = Snapshot(c);

        // The key takes two frames, one down and one up, and the click game is given two frames as
        // well. With five seconds after that on each side, both have run equally long, so income
        // earned over time matches.
        k.Game.Input.SetKey(key, true);
        k.Frames(1);
        k.Game.Input.SetKey(key, false);
        k.Frames(1);
        // Looked up only now, in the click game, because the lookup accepts a button only if it is
        // active at this moment.
        var target = button(c);
        using (c.Game.Enter()) Assert.True(target.Click(), "the button takes the click");
        c.Frames(2);
        k.Run(5f);
        c.Run(5f);

        string clicked = Snapshot(c);
        // Without this check a row would pass when the key and the click both did nothing.
        Assert.NotEqual(before, clicked);
        Assert.Equal(clicked, Snapshot(k));
    }
}
