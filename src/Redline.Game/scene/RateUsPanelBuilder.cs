/*
 * Builds the rate-us panel and wires its buttons to one RateUsPanel. That object is made first,
 * because the button handlers refer to it, but joins the scene last, when its fields are filled.
 * The five tap slots and five gold stars are separate rows that share size and positions.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The rate-us panel: five stars, submit and later.</summary>
public static class RateUsPanelBuilder
{
    static readonly Vector2 C = Kit.Center;

    public static RateUsPanel Build(PanelContext c)
    {
        var g = c.Game;
        // The components go on this outer holder and only the inner shade is switched off, so
        // hiding the panel does not deactivate the object they sit on.
        var holder = Kit.Fill(g, "RateUs", c.Parent);
        var rate = new RateUsPanel();
        var shade = Kit.Fill(g, "RateUsPanel", holder.Transform);
        Kit.Panel(shade, new Color(0f, 0f, 0f, 0.55f), raycast: true);
        var box = Kit.UI(g, "Box", shade.Transform, C, new Vector2(0f, 60f), new Vector2(860f, 720f));
        Kit.Panel(box, Palette.PanelLight, 48f);
        Kit.Label(g, "Title", box.Transform, "ENJOYING REDLINE?", 64f, Kit.Top, new Vector2(0f, -90f), new Vector2(800f, 90f), Palette.TextDark);
        Kit.Label(g, "Line", box.Transform, "Tell us with a few stars.", 40f, Kit.Top, new Vector2(0f, -170f), new Vector2(800f, 60f), new Color(0.3f, 0.32f, 0.38f));

        // Grey slots take the taps; the gold stars over them show the rating.
        var slots = Kit.UI(g, "StarSlots", box.Transform, C, new Vector2(0f, 20f), new Vector2(800f, 150f));
        var stars = Kit.UI(g, "Stars", box.Transform, C, new Vector2(0f, 20f), new Vector2(800f, 150f));
        for (int i = 0; i < 5; i++)
        {
            // Each handler needs its own copy: a for loop has one shared variable, so capturing i
            // would make each star report 5.
            int which = i;
            // Centres run from -300 to 300 in steps of 150, so star 2 sits at 0.
            var pos = new Vector2(-300f + 150f * i, 0f);
            var slot = Kit.UI(g, "Slot" + i, slots.Transform, C, pos, new Vector2(140f, 140f));
            var grey = slot.AddComponent(new Image { Sprite = Icons.Get(Icons.Star), Color = new Color(0.75f, 0.77f, 0.8f, 1f), PreserveAspect = true, RaycastTarget = true });
            slot.AddComponent(new Button { TargetGraphic = grey }).OnClick.AddListener(() => rate.StarClick(which));
            Kit.Icon(g, "Star" + i, stars.Transform, Icons.Star, C, pos, 140f, Palette.Gold);
        }
        Kit.Button(g, "Submit", box.Transform, Kit.Bottom, new Vector2(0f, 200f), new Vector2(520f, 120f), Palette.ButtonGreen, "SUBMIT", 52f, rate.SubmitButton);
        Kit.Button(g, "Later", box.Transform, Kit.Bottom, new Vector2(0f, 70f), new Vector2(360f, 90f), Palette.ButtonGrey, "LATER", 40f, rate.LaterButton);
        PanelShow.Attach(shade, box.Transform);
        shade.SetActive(false);

        // Set before AddComponent, so the component already has its references when it is
        // attached.
        rate.rateUsPanel = shade;
        rate.starsParent = stars.Transform;
        holder.AddComponent(rate);
        holder.AddComponent(new RateAndReview());
        return rate;
    }
}
