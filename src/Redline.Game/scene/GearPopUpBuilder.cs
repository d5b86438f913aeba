/*
 * Builds the low-tier gear pop-up, hidden, and registers it with the pop-up manager. Build lays
 * out the shade and card under the workshop HUD's content, uses Choice for the two buttons, and
 * gives the manager the icon and level text to fill in. Claim goes to the board and decline goes
 * to the manager, so the two ways out take different paths.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The workshop's low-tier gear pop-up: a dimmed board, a card with the offered gear and its level, claim (for a video) or decline.</summary>
public static class GearPopUpBuilder
{
    static readonly Vector2 C = Kit.Center;

    /// <summary>
    /// The HUD must be built first. The shade becomes a child of its content, so it hides with the
    /// workshop and covers what was added there before it.
    /// </summary>
    public static PopUp Build(Game g, GearPopUpManager pm, GearHudRefs gearHud, GearManager board)
    {
        var shade = Kit.Fill(g, "LowTierPopUp", gearHud.Root.Transform);
        Kit.Panel(shade, new Color(0f, 0f, 0f, 0.6f), raycast: true);
        var cg = Kit.Group(shade);
        var card = Kit.UI(g, "Card", shade.Transform, C, Vector2.Zero, new Vector2(880f, 980f));
        PanelShow.Attach(shade, card.Transform, fade: false);
        Kit.Panel(card, Palette.PanelLight, 44f);
        var ribbon = Kit.UI(g, "Ribbon", card.Transform, Kit.Top, new Vector2(0f, -10f), new Vector2(940f, 150f));
        Kit.Panel(ribbon, Palette.ButtonGreen, 36f);
        Kit.Label(g, "Title", ribbon.Transform, "FREE GEAR", 64f, C, Vector2.Zero, new Vector2(900f, 120f));
        var glow = Kit.UI(g, "Glow", card.Transform, Kit.Top, new Vector2(0f, -350f), new Vector2(300f, 300f));
        Kit.Panel(glow, Palette.ButtonGreen.WithAlpha(0.18f), 150f, Icons.Get("circle"));
        var icon = Kit.Icon(g, "Gear", card.Transform, Icons.Gear, Kit.Top, new Vector2(0f, -350f), 240f);
        // Centred on the same point as the gear icon and made after it, so the number shows on
        // top.
        var level = Kit.Label(g, "Level", card.Transform, "1", 80f, Kit.Top, new Vector2(0f, -350f), new Vector2(200f, 110f), Palette.TextDark);
        Kit.Label(g, "Subtitle", card.Transform, "A GEAR ONE LEVEL BELOW YOUR BEST", 36f, Kit.Top, new Vector2(0f, -580f), new Vector2(820f, 60f), Palette.ButtonGreyDark, bold: false);
        // The board closes the panel as claimed once the video was watched; a skipped or missing one leaves it open.
        var yes = Choice(g, card.Transform, "Claim", new Vector2(0f, 230f), new Vector2(620f, 150f), Palette.ButtonGreen, "CLAIM", 66f, true, () => board.lowTierGear());
        var no = Choice(g, card.Transform, "NoThanks", new Vector2(0f, 85f), new Vector2(420f, 90f), Palette.ButtonGrey, "NO THANKS", 40f, false, () => pm.PopUpClose(false));
        shade.SetActive(false);
        // The two buttons are listed in buttons and also named one by one, so replacing one means
        // changing both places.
        var popUp = new PopUp { cg = cg, buttons = { yes, no }, popUpName = "gear_lowtier", claimButton = yes, declineButton = no };
        pm.lowTierOffer = popUp;
        pm.lowTierGearImage = icon;
        pm.lowTierGearText = level;
        pm.gearUIManager = gearHud.Ui;
        return popUp;
    }

    static Button Choice(Game g, Transform parent, string name, Vector2 pos, Vector2 size, Color color, string text, float fontSize, bool ad, Action onClick)
    {
        // An ad button gets no built-in text, because its label is added below, 30 to the right to
        // make room for the icon. The radius is half the height, 75 for the 150 claim button,
        // which rounds the ends fully.
        var b = Kit.Button(g, name, parent, Kit.Bottom, pos, size, color, ad ? "" : text, fontSize, onClick, size.Y / 2f);
        Kit.Group(b.GameObject);
        if (ad)
        {
            Kit.Icon(g, "Ad", b.Transform, Icons.AdBadge, Kit.Left, new Vector2(80f, 0f), 80f);
            Kit.Label(g, "Label", b.Transform, text, fontSize, C, new Vector2(30f, 0f), size);
        }
        return b;
    }
}
