using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// Keyboard and pad play: which key and pad button press which button of the race and the workshop, the key labels
/// on those buttons, the panels' close and main controls, and the behaviour that reads the keys.
/// </summary>
public static class KeyboardBuilder
{
    public static KeyboardPlay Build(Game g, HudRefs hud, GearHudRefs workshop, ManagerRefs managers)
    {
        var ui = hud.Ui;
        var play = new GameObject(g, "Keyboard").AddComponent(new KeyboardPlay { ui = ui });

        // --- the race ---
        Bind(g, play, Key.A, PadButton.X, ui.addButton?.button, "A", "X");
        Bind(g, play, Key.M, PadButton.Y, ui.mergeButton?.button, "M", "Y");
        Bind(g, play, Key.S, PadButton.LeftShoulder, ui.speedButton?.button, "S", "LB");
        Bind(g, play, Key.I, PadButton.RightShoulder, ui.incomeButton?.button, "I", "RB");
        Bind(g, play, Key.C, PadButton.None, ui.carUpgradeButton?.button, "C", null);
        Bind(g, play, Key.N, PadButton.None, ui.NitroButton?.GetComponent<Button>(), "N", null);
        Bind(g, play, Key.W, PadButton.Back, ui.pitButton?.GetComponent<Button>(), "W", "BACK");

        // --- the workshop: the same keys where the race has the same kind of button ---
        Bind(g, play, Key.B, PadButton.X, workshop.Buy, "B", "X");
        Bind(g, play, Key.F, PadButton.None, workshop.FreeGear, "F", null);
        Bind(g, play, Key.U, PadButton.Y, workshop.OpenUpgrades, "U", "Y");
        Bind(g, play, Key.W, PadButton.Back, workshop.BackToRace, "W", "BACK");
        Bind(g, play, Key.I, PadButton.RightShoulder, workshop.IncomeUpgrade, "I", "RB");
        Bind(g, play, Key.S, PadButton.LeftShoulder, workshop.SpeedUpgrade, "S", "LB");
        Bind(g, play, Key.O, PadButton.None, workshop.OfflineUpgrade, "O", null);

        // Esc with no panel open: the settings of the view on screen.
        if (Find(hud.Menu.Transform, "SettingsButton")?.GameObject.GetComponent<Button>() is { } raceSettings) play.settingsButtons.Add(raceSettings);
        if (workshop.Settings != null) play.settingsButtons.Add(workshop.Settings);

        // --- the panels: Esc presses the close control, Enter the main choice ---
        var p = hud.Panels;
        Mark(p.Settings, close: "Close", main: "Close");
        Mark(p.Win.Root, close: null, main: "Continue");
        Mark(p.Lose, close: null, main: "TryAgain");
        Mark(p.Privacy, close: "Close", main: "Close");
        var pops = p.PopUps;
        foreach (var pop in (PopUp[])[pops.bonusPiston, pops.autoTap, pops.speedUp, pops.doubleIncome, pops.nitro, pops.offlineIncome, .. pops.morePistons])
            MarkPopUp(pop);
        if (managers.Get<GearPopUpManager>().lowTierOffer is { } lowTier) MarkPopUp(lowTier);
        if (g.FindObjectOfType<RateUsPanel>(true)?.rateUsPanel is { } rateUs) Mark(rateUs, close: "Later", main: "Submit");
        workshop.UpgradePanel.AddComponent(new KeyPanel { close = workshop.CloseUpgrades, main = workshop.CloseUpgrades });
        return play;
    }

    static void MarkPopUp(PopUp pop)
    {
        if (pop.cg == null) return;
        pop.cg.GameObject.AddComponent(new KeyPanel { close = pop.declineButton, main = pop.claimButton ?? pop.declineButton });
    }

    static void Bind(Game g, KeyboardPlay play, Key key, PadButton pad, Button? button, string label, string? padLabel)
    {
        if (button == null) return;
        play.bindings.Add(new KeyboardPlay.Binding(key, pad, button));
        Hint(g, play, button.GameObject, label, padLabel);
    }

    /// <summary>A small dark badge with the key's letter in the button's top-left corner (the pad's button once the pad is used).</summary>
    static void Hint(Game g, KeyboardPlay play, GameObject button, string key, string? pad)
    {
        // Wide enough for the longest pad name, left-aligned with the one-letter badge's place.
        float width = pad is { Length: > 2 } ? 88f : pad is { Length: 2 } ? 60f : 48f;
        var badge = Kit.UI(g, "KeyHint", button.Transform, Kit.TopLeft, new Vector2(6f + width / 2f, -30f), new Vector2(width, 48f));
        var img = Kit.Panel(badge, new Color(0.08f, 0.09f, 0.14f, 0.85f), 12f);
        img.RaycastTarget = false;
        var label = Kit.Label(g, "Key", badge.Transform, key, 32f, Kit.Center, Vector2.Zero, new Vector2(width, 48f), Color.White);
        label.RaycastTarget = false;
        badge.SetActive(false);
        play.hints.Add(badge);
        play.hintNames.Add((label, key, pad));
    }

    static void Mark(GameObject panel, string? close, string? main) =>
        panel.AddComponent(new KeyPanel { close = ButtonNamed(panel, close), main = ButtonNamed(panel, main) });

    static Button? ButtonNamed(GameObject panel, string? name)
    {
        if (name == null) return null;
        return Find(panel.Transform, name)?.GameObject.GetComponent<Button>();
    }

    /// <summary>
    /// Depth-first search below t, which is not tested itself. An earlier child's whole subtree is
    /// searched before the next sibling, so with duplicate names the first in that order wins.
    /// </summary>
    static Transform? Find(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == name) return c;
            if (Find(c, name) is { } deeper) return deeper;
        }
        return null;
    }
}
