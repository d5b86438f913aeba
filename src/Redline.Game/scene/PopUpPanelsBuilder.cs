/*
 * Builds the pop-ups as hidden children of one full-screen root and hands them to the
 * PopUpManager, which must already be among the managers. Card makes the shared frame, Choice
 * makes the buttons, and OfferPanel, NitroPanel and OfflinePanel fill the frame and describe it in
 * a PopUp. A panel starts inactive with its own group and its buttons' groups at 0, so showing it
 * means activating it and raising both levels of fade. Clicks go to the RewardManager, the
 * PopUpManager or the offer component on the panel.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The modal offer panels over the race HUD: a dimmed screen, a card with a coloured title ribbon, a large
/// icon and amount, a bright rewarded choice with the ad mark and a plain grey one. Each panel fades as a
/// whole; each button has its own fade.
/// </summary>
public static class PopUpPanelsBuilder
{
    static readonly Vector2 C = Kit.Center;

    /// <summary>What the panels hand to the managers.</summary>
    public sealed class Refs
    {
        /// <summary>
        /// These fields are null until Build has filled them, so read them only from the object it
        /// returns.
        /// </summary>
        public GameObject root = null!;
        public PopUp bonusPiston = null!, autoTap = null!, speedUp = null!, doubleIncome = null!, nitro = null!, offlineIncome = null!;
        /// <summary>
        /// Ordered by piston level, with index 0 holding level 1 (silver), index 1 gold and index 2
        /// diamond.
        /// </summary>
        public List<PopUp> morePistons = new();
        public NitroOffer nitroOffer = null!;
        public OflineIncomeOffer offlineOffer = null!;
    }

    /// <summary>Builds every panel (hidden) and wires them into the pop-up manager.</summary>
    public static Refs Build(PanelContext c)
    {
        var g = c.Game;
        // Fetched before any panel is made, because the button handlers capture it.
        var pm = c.Managers.Get<PopUpManager>();
        var r = new Refs { root = Kit.Fill(g, "PopUps", c.Parent) };
        var root = r.root.Transform;

        // The reward lambdas look up RewardManager.instance at the moment of the click, so it need
        // not exist while the panels are built; if it is null then, the click grants nothing.
        r.bonusPiston = OfferPanel(g, root, "BonusPistonPopUp", "level_start_bonus", "LEVEL BONUS", Palette.ButtonGreen, Icons.Piston, Palette.Bronze,
            "+2 PISTONS", "FREE PISTONS TO START THE LEVEL WITH", () => RewardManager.instance?.BonusPistonForLevelStarted(), pm);
        // The amount is left blank here, but its label is still created and handed over as
        // offerText, so it can be filled in later.
        r.autoTap = OfferPanel(g, root, "AutoTapPopUp", "auto_click", "AUTO TAP", Palette.ButtonBlue, Icons.Hand, Color.White,
            "", "THE ENGINE REVS BY ITSELF", () => RewardManager.instance?.AutoClicker(true), pm);
        r.speedUp = OfferPanel(g, root, "SpeedUpPopUp", "speed_up", "DOUBLE SPEED", Palette.ButtonOrange, Icons.Speed, Color.White,
            "", "OVERTAKE TWICE AS FAST", () => RewardManager.instance?.Speed2X(true), pm);
        r.doubleIncome = OfferPanel(g, root, "DoubleIncomePopUp", "x2_income", "DOUBLE INCOME", Palette.ButtonPurple, Icons.Income, Palette.Gold,
            "", "EVERY OVERTAKE PAYS TWICE", () => RewardManager.instance?.Income2x(true), pm);
        // The names, colours and icons are parallel arrays read with the same index; a new level
        // needs an entry in each of them and a higher loop bound.
        string[] levelNames = { "SILVER", "GOLD", "DIAMOND" };
        // Deeper than the metals themselves, so the light piston icon stands out on its glow.
        Color[] levelColors = { Color.Hex("#7d8ba0"), Color.Hex("#e0931c"), Color.Hex("#2a7fb8") };
        string[] levelIcons = { Icons.PistonSilver, Icons.PistonGold, Icons.PistonDiamond };
        for (int i = 0; i < 3; i++)
        {
            // A copy made in each pass, because the claim lambda captures the variable and not its
            // value. Capturing i would leave all three buttons with its final value, 3. For i = 0
            // the level is 1, giving "new_piston_level_1", "FREE SILVER PISTON" and
            // AddPistonForPopUp(1).
            int level = i + 1;
            r.morePistons.Add(OfferPanel(g, root, "MorePistonPopUp" + level, "new_piston_level_" + level, "NEW PISTON LEVEL!", Palette.ButtonBlue,
                levelIcons[i], Color.White, "FREE " + levelNames[i] + " PISTON", "PUT ONE ON YOUR ENGINE NOW", () => RewardManager.instance?.AddPistonForPopUp(level), pm, glowColor: levelColors[i]));
        }
        (r.nitro, r.nitroOffer) = NitroPanel(g, root, pm);
        (r.offlineIncome, r.offlineOffer) = OfflinePanel(g, root, pm);

        // The manager is assigned the same pop-ups that the refs carry. The two offer components
        // are not assigned here and travel only in the returned refs.
        pm.bonusPistonForLevelStarted = r.bonusPiston;
        pm.autoTapOffer = r.autoTap;
        pm.speedUpOffer = r.speedUp;
        pm.doubleIncomeOffer = r.doubleIncome;
        pm.morePistonOffers = r.morePistons;
        pm.NitroOffer = r.nitro;
        pm.offlineIncomeOFfer = r.offlineIncome;
        return r;
    }

    /// <summary>The dimmed full-screen panel and its card; returns the panel's group and the card.</summary>
    static (CanvasGroup group, GameObject card) Card(Game g, Transform parent, string name, string title, Color ribbon, float height)
    {
        var shade = Kit.Fill(g, name, parent);
        // The shade takes raycasts so that taps beside the card do not reach the HUD behind it.
        Kit.Panel(shade, new Color(0.02f, 0.04f, 0.1f, 0.7f), raycast: true);
        var group = Kit.Group(shade, 0f);
        var card = Kit.UI(g, "Card", shade.Transform, C, new Vector2(0f, 40f), new Vector2(880f, height));
        // The pop-ups keep their own fade; the helper only grows the card.
        PanelShow.Attach(shade, card.Transform, fade: false);
        Kit.Panel(card, Palette.PanelLight, 56f);
        // The ribbon is 60 units wider than the card, so it sticks out 30 on each side.
        var band = Kit.UI(g, "Ribbon", card.Transform, Kit.Top, new Vector2(0f, 0f), new Vector2(940f, 150f));
        Kit.Panel(band, ribbon, 40f);
        Kit.Label(g, "Title", band.Transform, title, 78f, C, Vector2.Zero, new Vector2(900f, 130f), Color.White);
        // Hidden before the caller has added its content. Callers go on adding children to the
        // card and components to the group's object while the panel is inactive.
        shade.SetActive(false);
        return (group, card);
    }

    /// <summary>A choice button with its own canvas group (it fades in after the panel).</summary>
    static Button Choice(Game g, Transform parent, string name, Vector2 pos, Vector2 size, Color color, string text, float fontSize, bool rewarded, Action onClick)
    {
        // Half the height as corner radius gives round ends: a button 150 high gets 75.
        var b = Kit.Button(g, name, parent, Kit.Bottom, pos, size, color, text, fontSize, onClick, size.Y * 0.5f);
        // The button stays invisible until its own group is raised, even when the panel's group is
        // fully shown.
        Kit.Group(b.GameObject, 0f);
        // The badge scales with the button, 90 for a height of 150 and 78 for 130. It sits at the
        // left edge, which is why some captions start with spaces that push the words clear of it.
        if (rewarded) Kit.Icon(g, "Ad", b.Transform, Icons.AdBadge, Kit.Left, new Vector2(70f, 0f), size.Y * 0.6f);
        return b;
    }

    /// <summary>
    /// Lays out a single-reward offer. Claim runs only the action passed in, without closing the
    /// panel here, while the decline button closes it through the manager with false.
    /// </summary>
    static PopUp OfferPanel(Game g, Transform parent, string name, string popUpName, string title, Color ribbon, string icon, Color iconTint,
        string amount, string subtitle, Action claim, PopUpManager pm, Color? glowColor = null)
    {
        var (group, card) = Card(g, parent, name, title, ribbon, 1040f);
        // Created before the icon so that it draws behind it. At 300 across against the icon's
        // 230, it leaves a rim of 35 all round.
        var glow = Kit.UI(g, "Glow", card.Transform, Kit.Top, new Vector2(0f, -330f), new Vector2(300f, 300f));
        // The glow behind the icon: the ribbon's colour, faint, or the offered piston level's colour.
        Kit.Panel(glow, glowColor ?? ribbon.WithAlpha(0.18f), 150f, Icons.Get("circle"));
        var iconImg = Kit.Icon(g, "Icon", card.Transform, icon, Kit.Top, new Vector2(0f, -330f), 230f, iconTint);
        Anims.Pulse(iconImg.GameObject, 0.06f, 1.2f, loop: true);
        var offer = Kit.Label(g, "Amount", card.Transform, amount, 84f, Kit.Top, new Vector2(0f, -560f), new Vector2(840f, 110f), Palette.TextDark);
        Kit.Label(g, "Subtitle", card.Transform, subtitle, 38f, Kit.Top, new Vector2(0f, -650f), new Vector2(820f, 60f), Palette.ButtonGreyDark, bold: false);
        var yes = Choice(g, card.Transform, "Claim", new Vector2(0f, 230f), new Vector2(620f, 150f), Palette.ButtonGreen, "CLAIM", 66f, true, claim);
        var no = Choice(g, card.Transform, "NoThanks", new Vector2(0f, 85f), new Vector2(420f, 90f), Palette.ButtonGrey, "NO THANKS", 40f, false, () => pm.PopUpClose(false));
        // The buttons are added to the list that PopUp already owns, claim first. The popUpName is
        // a separate identifier from the scene object's name, so renaming one does not change the
        // other.
        return new PopUp { cg = group, buttons = { yes, no }, offerText = offer, popUpName = popUpName, claimButton = yes, declineButton = no };
    }

    /// <summary>
    /// Offers two versions of one reward, so there is no plain refusal: the free button fills the
    /// decline role and the rewarded one the claim role.
    /// </summary>
    static (PopUp, NitroOffer) NitroPanel(Game g, Transform parent, PopUpManager pm)
    {
        var (group, card) = Card(g, parent, "NitroPopUp", "NITRO!", Palette.ButtonOrange, 1100f);
        var flame = Kit.Icon(g, "Flame", card.Transform, Icons.Nitro, Kit.Top, new Vector2(0f, -290f), 200f);
        Anims.Pulse(flame.GameObject, 0.08f, 0.8f, loop: true);
        // Created before the buttons because their handlers capture it; its texts and button list
        // are filled in further down, once those exist.
        var offer = group.GameObject.AddComponent(new NitroOffer());
        // Two side-by-side choice cards: the short nitro for free, the long one for an ad.
        var free = ChoiceCard(g, card.Transform, "FreeChoice", new Vector2(-210f, -60f), Palette.ButtonBlue, out var txt1);
        var paid = ChoiceCard(g, card.Transform, "AdChoice", new Vector2(210f, -60f), Palette.ButtonOrange, out var txt2);
        var ratio = Kit.UI(g, "Ratio", paid.Transform, Kit.TopRight, new Vector2(-10f, 10f), new Vector2(130f, 130f));
        Kit.Panel(ratio, Palette.ButtonRed, 65f);
        var txt3 = Kit.Label(g, "RatioText", ratio.Transform, "x3", 56f, C, Vector2.Zero, new Vector2(130f, 100f), Color.White);
        Anims.Pulse(ratio, 0.1f, 0.9f, loop: true);
        // The offer's call comes before the close, so the choice is applied while the panel is
        // still up. The flag tells the manager which was taken: false for the free one, true for
        // the rewarded one.
        var b1 = Choice(g, card.Transform, "Free", new Vector2(-210f, 110f), new Vector2(360f, 130f), Palette.ButtonBlue, "FREE", 56f, false, () =>
        {
            offer.Button1Call();
            pm.PopUpCloseForChest(false);
        });
        var b2 = Choice(g, card.Transform, "Watch", new Vector2(210f, 110f), new Vector2(360f, 130f), Palette.ButtonGreen, "    WATCH", 56f, true, () =>
        {
            offer.Button2Call();
            pm.PopUpCloseForChest(true);
        });
        offer.txt1 = txt1; offer.txt2 = txt2; offer.txt3 = txt3;
        // The offer and the PopUp keep separate lists of the same two buttons, both in the order
        // free, then watch; a change to one list has to be made in the other.
        offer.buttons.Add(b1); offer.buttons.Add(b2);
        return (new PopUp { cg = group, buttons = { b1, b2 }, popUpName = "nitro", claimButton = b2, declineButton = b1 }, offer);
    }

    /// <summary>
    /// The card only displays and has no click handler; the button below it shares its x offset.
    /// Two cards 380 wide at -210 and 210 leave a gap of 40 between them and 40 to each edge of the
    /// 880-wide frame.
    /// </summary>
    static GameObject ChoiceCard(Game g, Transform parent, string name, Vector2 pos, Color color, out Text text)
    {
        var go = Kit.UI(g, name, parent, C, pos, new Vector2(380f, 380f));
        Kit.Panel(go, color, 40f);
        Kit.Icon(g, "Flame", go.Transform, Icons.Nitro, Kit.Top, new Vector2(0f, -100f), 120f);
        // Starts blank and goes out to the caller, which passes it to the offer component to fill.
        text = Kit.Label(g, "Text", go.Transform, "", 44f, C, new Vector2(0f, -70f), new Vector2(360f, 150f), Color.White);
        return go;
    }

    /// <summary>
    /// Both buttons only call into the offer component, unlike the nitro panel, whose handlers also
    /// close the pop-up themselves.
    /// </summary>
    static (PopUp, OflineIncomeOffer) OfflinePanel(Game g, Transform parent, PopUpManager pm)
    {
        var (group, card) = Card(g, parent, "OfflineIncomePopUp", "WELCOME BACK!", Palette.ButtonGreen, 1120f);
        Kit.Label(g, "Subtitle", card.Transform, "YOUR ENGINE KEPT EARNING WHILE YOU WERE AWAY", 36f, Kit.Top, new Vector2(0f, -200f), new Vector2(820f, 60f), Palette.ButtonGreyDark, bold: false);
        var coin = Kit.Icon(g, "Coin", card.Transform, Icons.Money, Kit.Top, new Vector2(0f, -350f), 200f);
        Anims.Pulse(coin.GameObject, 0.06f, 1.1f, loop: true);
        var offer = group.GameObject.AddComponent(new OflineIncomeOffer());
        // The plain amount on the left, the multiplied one (larger, gold) on the right.
        var plain = Kit.UI(g, "Plain", card.Transform, C, new Vector2(-210f, -90f), new Vector2(380f, 260f));
        Kit.Panel(plain, new Color(0.86f, 0.88f, 0.92f), 36f);
        var txt1 = Kit.Label(g, "Text", plain.Transform, "", 62f, C, Vector2.Zero, new Vector2(360f, 220f), Palette.TextDark);
        var multi = Kit.UI(g, "Multiplied", card.Transform, C, new Vector2(210f, -90f), new Vector2(380f, 260f));
        Kit.Panel(multi, Palette.Gold, 36f);
        var txt2 = Kit.Label(g, "Text", multi.Transform, "", 62f, C, Vector2.Zero, new Vector2(360f, 220f), Palette.TextDark);
        var badge = Kit.UI(g, "Times", multi.Transform, Kit.TopRight, new Vector2(-10f, 10f), new Vector2(120f, 120f));
        Kit.Panel(badge, Palette.ButtonRed, 60f);
        // The "x3" is only the starting text: the label is handed over as timesText, so the
        // multiplier shown can be changed.
        var times = Kit.Label(g, "TimesText", badge.Transform, "x3", 52f, C, Vector2.Zero, new Vector2(120f, 100f), Color.White);
        var collect = Choice(g, card.Transform, "Collect", new Vector2(-210f, 110f), new Vector2(360f, 130f), Palette.ButtonGrey, "COLLECT", 52f, false, () => offer.Button1Call());
        var watch = Choice(g, card.Transform, "Multiply", new Vector2(210f, 110f), new Vector2(360f, 130f), Palette.ButtonGreen, "    CLAIM", 52f, true, () => offer.Button2Call());
        offer.txt1 = txt1; offer.txt2 = txt2;
        offer.timesText = times;
        // Collect is listed first but takes the decline role, and the rewarded button takes the
        // claim role. Code that needs a particular button should use those two fields, since
        // OfferPanel lists its claim button first.
        return (new PopUp { cg = group, buttons = { collect, watch }, popUpName = "offline_income", claimButton = watch, declineButton = collect }, offer);
    }

    /// <summary>Where signboards go up: across the road, far enough ahead to come out of the haze, facing the car; it travels with the race rig.</summary>
    public static Transform SignBoardSpawn(Game g, Transform rig) =>
        Kit.Node(g, "SignBoardSpawn", rig, new Vector3(0f, 0f, 110f)).Transform;
}
