/*
 * Assembles the panel under the context's parent and stores it, with its face icon, on the UI
 * object that later code works through. It is handed back inactive and with zero group alpha, so
 * activating it alone leaves it transparent.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The lost-level panel: a face and the try-again button.</summary>
public static class LosePanelBuilder
{
    public static GameObject Build(PanelContext c)
    {
        var (g, ui) = (c.Game, c.Ui);
        var go = Kit.Fill(g, "LosePanel", c.Parent);
        // The backdrop takes raycasts, so presses do not reach what lies behind the panel.
        Kit.Panel(go, new Color(0.12f, 0.03f, 0.05f, 0.9f), raycast: true);
        Kit.Group(go, 0f);
        var body = Kit.Fill(g, "Body", go.Transform);
        // A card of its own, so nothing of the race behind shows through the text.
        var card = Kit.UI(g, "Card", body.Transform, Kit.Center, new Vector2(0f, 140f), new Vector2(920f, 980f));
        Kit.Panel(card, new Color(0.11f, 0.13f, 0.2f, 1f), 64f);
        Kit.Label(g, "Title", body.Transform, "RACE OVER", 120f, Kit.Center, new Vector2(0f, 520f), new Vector2(1000f, 150f), Palette.ButtonRed).OutlineWidth = 4f;
        ui.loseEmoji = Kit.Icon(g, "Emoji", body.Transform, Icons.FaceSad, Kit.Center, new Vector2(0f, 190f), 340f);
        // KeyboardBuilder finds this button by the name TryAgain. Radius 75 is half the height of
        // 150, which rounds the ends fully.
        Kit.Button(g, "TryAgain", body.Transform, Kit.Center, new Vector2(0f, -230f), new Vector2(560f, 150f), Palette.ButtonBlue, "TRY AGAIN", 64f, () => ui.RestartTheScene(), 75f);
        PanelShow.Attach(go, body.Transform);
        go.SetActive(false);
        ui.losePanel = go;
        return go;
    }
}
