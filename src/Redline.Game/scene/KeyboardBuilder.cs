using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Keyboard play: the key labels on the race buttons, the panels' close and main controls, and the behaviour that reads the keys.</summary>
public static class KeyboardBuilder
{
    public static KeyboardPlay Build(Game g, HudRefs hud)
    {
        var ui = hud.Ui;
        var play = new GameObject(g, "Keyboard").AddComponent(new KeyboardPlay { ui = ui });
        Hint(g, play, ui.addButton?.GameObject, "A", "X");
        Hint(g, play, ui.mergeButton?.GameObject, "M", "Y");
        Hint(g, play, ui.speedButton?.GameObject, "S", "LB");
        Hint(g, play, ui.incomeButton?.GameObject, "I", "RB");
        Hint(g, play, ui.carUpgradeButton?.GameObject, "C", null);
        Hint(g, play, ui.NitroButton, "N", null);
        Hint(g, play, ui.pitButton, "W", "BACK");

        var p = hud.Panels;
        Mark(p.Settings, close: "Close", main: null);
        Mark(p.Win.Root, close: null, main: "Continue");
        Mark(p.Lose, close: null, main: "TryAgain");
        Mark(p.Privacy, close: "Close", main: "Close");
        return play;
    }

    /// <summary>A small dark badge with the key's letter in the button's top-left corner (the pad's button once the pad is used).</summary>
    static void Hint(Game g, KeyboardPlay play, GameObject? button, string key, string? pad)
    {
        if (button == null) return;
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
