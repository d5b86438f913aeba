/*
 * Builds the frame-rate label and a hidden options box whose rows come from DebugOptions.Entries,
 * one row per entry. Plain entries become a single button that calls the panel's Run, while value
 * entries get minus and plus buttons that call Step and a label registered in the panel's values
 * list. Build finishes by handing the options object the root to show and the Refresh callback, so
 * the same DebugOptions instance must serve both the panel and whatever opens it.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The tester's debug panel on its own canvas over everything, race and workshop alike, and the frame-rate
/// label; both exist in development mode only.
/// </summary>
public static class DebugPanelBuilder
{
    const float RowHeight = 96f;

    /// <summary>
    /// Returns null outside development mode, before creating anything; options.panel and
    /// onPanelOpened are then left untouched, so callers must accept both cases.
    /// </summary>
    public static DebugPanel? Build(Game g, DebugOptions options)
    {
        if (!g.Application.IsDevelopment) return null;
        var root = new GameObject(g, "DebugCanvas", ui: true);
        root.AddComponent(new Canvas { SortOrder = 300 });

        // In the thin band above the balances of the race and the workshop, so it covers neither HUD.
        var plate = Kit.UI(g, "FPSPlate", root.Transform, Kit.Top, new Vector2(0f, -21f), new Vector2(200f, 34f));
        Kit.Panel(plate, new Color(0.04f, 0.05f, 0.09f, 0.7f), 17f);
        var fps = Kit.Label(g, "FPS", root.Transform, "", 28f, Kit.Top, new Vector2(0f, -21f), new Vector2(200f, 34f), Color.White);
        fps.GameObject.AddComponent(new FPSGUIText());

        var shade = Kit.Fill(g, "DebugOptions", root.Transform);
        Kit.Panel(shade, new Color(0f, 0f, 0f, 0.6f), raycast: true);
        var entries = DebugOptions.Entries;
        // The box grows with the entry list: 5 entries give 200 + 5 * 96 = 680 units, the 200
        // being room for the title and margins.
        float height = 200f + entries.Length * RowHeight;
        var box = Kit.UI(g, "Box", shade.Transform, Kit.Center, Vector2.Zero, new Vector2(860f, height));
        Kit.Panel(box, new Color(0.12f, 0.13f, 0.17f, 0.97f), 32f);
        Kit.Label(g, "Title", box.Transform, "DEBUG", 56f, Kit.Top, new Vector2(0f, -60f), new Vector2(600f, 70f), Palette.Gold);
        var panel = shade.AddComponent(new DebugPanel { options = options });
        var close = Kit.Button(g, "Close", box.Transform, Kit.TopRight, new Vector2(-60f, -60f), new Vector2(84f, 84f), Palette.ButtonRed, "", 0f, options.ClosePanel, 30f);
        Kit.Icon(g, "X", close.Transform, Icons.Close, Kit.Center, Vector2.Zero, 46f);
        shade.AddComponent(new KeyPanel { close = close, main = close });

        for (int i = 0; i < entries.Length; i++)
        {
            // Declared inside the loop so each button's lambda captures its own entry; capturing i
            // instead would leave them all seeing its final value.
            var e = entries[i];
            // Rows step down by RowHeight (-150, -246, -342) and are 16 units shorter than that,
            // which leaves the gap between them.
            float y = -150f - i * RowHeight;
            if (!e.IsValue)
            {
                Kit.Button(g, e.Name, box.Transform, Kit.Top, new Vector2(0f, y), new Vector2(760f, RowHeight - 16f), Palette.ButtonBlue, e.Name, 36f, () => panel.Run(e), 20f);
                continue;
            }
            var row = Kit.UI(g, e.Name, box.Transform, Kit.Top, new Vector2(0f, y), new Vector2(760f, RowHeight - 16f));
            Kit.Panel(row, new Color(1f, 1f, 1f, 0.08f), 20f);
            Kit.Label(g, "Name", row.Transform, e.Name, 36f, Kit.Left, new Vector2(170f, 0f), new Vector2(320f, 60f), Color.White, TextAnchor.MiddleLeft);
            Kit.Button(g, "Less", row.Transform, Kit.Right, new Vector2(-300f, 0f), new Vector2(90f, 70f), Palette.ButtonGrey, "-", 48f, () => panel.Step(e, -1), 18f);
            var value = Kit.Label(g, "Value", row.Transform, "", 40f, Kit.Right, new Vector2(-185f, 0f), new Vector2(130f, 60f), Palette.Gold);
            Kit.Button(g, "More", row.Transform, Kit.Right, new Vector2(-70f, 0f), new Vector2(90f, 70f), Palette.ButtonGreen, "+", 48f, () => panel.Step(e, 1), 18f);
            // The label was created empty; pairing it with its entry lets the panel find which
            // text belongs to which value.
            panel.values.Add((e, value));
        }
        shade.SetActive(false);
        options.panel = shade;
        options.onPanelOpened = panel.Refresh;
        return panel;
    }

}
