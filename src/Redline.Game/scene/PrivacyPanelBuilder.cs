/*
 * Builds the privacy panel once and leaves it hidden: a raycast-taking shade with a box of icon,
 * title, body text and close button. The body starts empty, and the UI object receives both the
 * text and the shade through its fields. Closing goes back through that object's
 * ClosePrivacyPanel, so the builder keeps no state.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The panel that says what the game keeps and where; its text is written when it opens.</summary>
public static class PrivacyPanelBuilder
{
    public static GameObject Build(PanelContext c)
    {
        var (g, ui) = (c.Game, c.Ui);
        var shade = Kit.Fill(g, "Privacy", c.Parent);
        Kit.Panel(shade, new Color(0f, 0f, 0f, 0.6f), raycast: true);
        var box = Kit.UI(g, "Box", shade.Transform, Kit.Center, new Vector2(0f, 40f), new Vector2(900f, 1000f));
        Kit.Panel(box, Palette.PanelLight, 48f);
        Kit.Icon(g, "Shield", box.Transform, Icons.Lock, Kit.Top, new Vector2(0f, -100f), 110f, Palette.ButtonBlue);
        Kit.Label(g, "Title", box.Transform, "YOUR DATA", 66f, Kit.Top, new Vector2(0f, -210f), new Vector2(800f, 80f), Palette.TextDark);
        var text = Kit.Label(g, "Body", box.Transform, "", 36f, Kit.Center, new Vector2(0f, -40f), new Vector2(780f, 560f), Palette.TextDark, TextAnchor.MiddleLeft, bold: false);
        text.Wrap = true;
        ui.privacyText = text;
        Kit.Button(g, "Close", box.Transform, Kit.Bottom, new Vector2(0f, 110f), new Vector2(420f, 120f), Palette.ButtonBlue, "CLOSE", 50f, () => ui.ClosePrivacyPanel());
        PanelShow.Attach(shade, box.Transform);
        // The box hangs under the shade, so switching off this one object hides the whole panel.
        shade.SetActive(false);
        ui.privacyPanel = shade;
        return shade;
    }
}
