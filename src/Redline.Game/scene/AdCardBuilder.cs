/*
 * Builds the advert and review cards in code and hands their live parts to one LocalAdCards
 * component. Build makes a root that survives scene loads, adds the banner, rewarded, interstitial
 * and review cards in drawing order, and stores each widget that must change later in a field of
 * that component. Each card is left inactive, so nothing appears until other code activates it.
 * HouseAdvert draws the same animated scene into both full-window cards, with only the texts and
 * accent colour differing.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The adverts of our own ad network, on a canvas above everything that lives for the whole run: a
/// rewarded video card (a short house advert for the workshop and the boosters, with its countdown and a
/// close button), an interstitial card and the banner strip at the bottom.
/// </summary>
public static class AdCardBuilder
{
    static readonly Vector2 C = Kit.Center;
    static readonly Color Night = Color.Hex("#141a2e");

    /// <summary>Builds the cards once per run; later scene loads find them in place.</summary>
    public static LocalAdCards Build(Game g)
    {
        // This works across scene loads because the root is marked not to be destroyed; without
        // the check each load would stack another canvas and another set of cards.
        if (g.FindObjectOfType<LocalAdCards>(true) is { } existing) return existing;
        var root = new GameObject(g, "AdCards", ui: true);
        g.DontDestroyOnLoad(root);
        root.AddComponent(new Canvas { SortOrder = 100 });
        // Created before the widgets so that the tap handlers can capture it and its fields can be
        // filled along the way; it joins the root only at the end.
        var cards = new LocalAdCards();

        // --- banner strip: first, so the full-window cards cover it ---
        var banner = Kit.UI(g, "BannerStrip", root.Transform, Kit.Bottom, Vector2.Zero, new Vector2(1080f, 62f), new Vector2(0.5f, 0f));
        // The strip has the same 1080 by 62 size and bottom pivot as the white backdrop made in
        // AdHudBuilder.Build, so a change of height belongs in both places.
        Kit.Panel(banner, Night);
        var gear = Kit.Icon(g, "Gear", banner.Transform, Icons.Gear, Kit.Left, new Vector2(60f, 0f), 48f, Palette.Gold);
        Anims.Spin(gear.GameObject, 3f).UpdateMode = AnimatorUpdateMode.UnscaledTime;
        cards.bannerText = Kit.Label(g, "Text", banner.Transform, LocalAdCards.BannerRaceLine, 30f, C, new Vector2(30f, 0f), new Vector2(900f, 50f), Color.White);
        banner.SetActive(false);
        cards.bannerStrip = banner;
        cards.bannerRect = Kit.Rect(banner);

        // --- rewarded video ---
        var rw = Kit.Fill(g, "RewardedCard", root.Transform);
        // The panel comes before the button because the button looks up the Image it adds. Taking
        // raycasts makes the whole window respond to taps.
        Kit.Panel(rw, Night, raycast: true);
        rw.AddComponent(new Button { TargetGraphic = rw.GetComponent<Image>(), Transition = SelectionTransition.None }).OnClick.AddListener(() => cards.AdvertTapped());
        HouseAdvert(g, rw.Transform, "BUILD THE FASTEST ENGINE", "Merge pistons, fire up boosters,\nturn gears in the workshop.", Palette.Gold);
        var timer = Kit.UI(g, "Countdown", rw.Transform, Kit.Top, new Vector2(0f, -110f), new Vector2(600f, 110f));
        Kit.Panel(timer, new Color(0f, 0f, 0f, 0.5f), 55f);
        var dialGo = Kit.UI(g, "Dial", timer.Transform, Kit.Left, new Vector2(55f, 0f), new Vector2(86f, 86f));
        var dial = Kit.Panel(dialGo, Palette.Gold, 43f, Icons.Get("circle"));
        // A filled radial image shows only the FillAmount part of the circle: 1 is the full dial,
        // 0.25 a quarter. It starts full, and the reference kept in rewardedDial lets it be
        // changed during the countdown.
        dial.Type = ImageType.Filled; dial.FillMethod = FillMethod.Radial360; dial.FillAmount = 1f;
        cards.rewardedDial = dial;
        // Shifted 40 right of the bar's middle to leave room for the dial at its left end.
        cards.rewardedCountdown = Kit.Label(g, "Text", timer.Transform, "", 46f, C, new Vector2(40f, 0f), new Vector2(480f, 90f));
        // Built with an empty caption and an empty click handler: the caption is the separate
        // label below, kept so its text can change, and the button itself is handed over in
        // rewardedClose.
        var close = Kit.Button(g, "Close", rw.Transform, Kit.TopRight, new Vector2(-110f, -110f), new Vector2(170f, 100f), new Color(1f, 1f, 1f, 0.2f), "", 0f, () => { }, 50f);
        cards.rewardedCloseLabel = Kit.Label(g, "Label", close.Transform, "SKIP", 38f, C, Vector2.Zero, new Vector2(170f, 90f));
        cards.rewardedClose = close;
        Kit.Label(g, "Sponsor", rw.Transform, "AD  -  Redline house advert", 30f, Kit.Bottom, new Vector2(0f, 60f), new Vector2(900f, 50f), new Color(1f, 1f, 1f, 0.6f));
        rw.SetActive(false);
        cards.rewardedCard = rw;

        // --- interstitial ---
        var inter = Kit.Fill(g, "InterstitialCard", root.Transform);
        Kit.Panel(inter, Color.Hex("#1e3a5f"), raycast: true);
        inter.AddComponent(new Button { TargetGraphic = inter.GetComponent<Image>(), Transition = SelectionTransition.None }).OnClick.AddListener(() => cards.AdvertTapped());
        HouseAdvert(g, inter.Transform, "DOUBLE SPEED, DOUBLE CASH", "Boosters wait in the offer buttons.\nOne video, many seconds of glory.", Palette.DiamondBlue);
        cards.interstitialCountdown = Kit.Label(g, "Countdown", inter.Transform, "", 56f, Kit.TopRight, new Vector2(-100f, -110f), new Vector2(120f, 100f));
        // Shares its corner and offset with the countdown above, so the two would overlap if both
        // were visible.
        var interClose = Kit.Button(g, "Close", inter.Transform, Kit.TopRight, new Vector2(-100f, -110f), new Vector2(110f, 110f), new Color(1f, 1f, 1f, 0.25f), "", 0f, () => { }, 55f);
        Kit.Icon(g, "X", interClose.Transform, Icons.Close, C, Vector2.Zero, 60f);
        // Starts hidden to leave the corner to the countdown; whoever shows the card has to
        // activate it before it can be closed with this button.
        interClose.GameObject.SetActive(false);
        cards.interstitialClose = interClose;
        Kit.Label(g, "Sponsor", inter.Transform, "AD  -  Redline house advert", 30f, Kit.Bottom, new Vector2(0f, 60f), new Vector2(900f, 50f), new Color(1f, 1f, 1f, 0.6f));
        inter.SetActive(false);
        cards.interstitialCard = inter;

        // --- the review prompt's stand-in ---
        var review = Kit.UI(g, "ReviewCard", root.Transform, C, new Vector2(0f, 100f), new Vector2(760f, 420f));
        var reviewBg = Kit.Panel(review, Color.White, 44f, raycast: true);
        var reviewButton = review.AddComponent(new Button { TargetGraphic = reviewBg, Transition = SelectionTransition.None });
        // The card's whole background is the button, so a tap on any star does the same as a tap
        // beside it; the stars carry no handlers of their own.
        reviewButton.OnClick.AddListener(() => cards.ReviewCardTapped());
        // Esc and Enter tap it away as a finger does.
        review.AddComponent(new KeyPanel { close = reviewButton, main = reviewButton });
        Kit.Label(g, "Title", review.Transform, "Thank you!", 64f, Kit.Top, new Vector2(0f, -80f), new Vector2(700f, 90f), Palette.TextDark);
        // Steps of 110 from -220 put the stars at -220, -110, 0, 110 and 220, centred on the card.
        // A different count needs a new start offset and room in reviewStars.
        for (int i = 0; i < 5; i++) cards.reviewStars[i] = Kit.Icon(g, "Star" + i, review.Transform, Icons.Star, C, new Vector2(-220f + 110f * i, 10f), 96f, Palette.Gold);
        Kit.Label(g, "Line", review.Transform, "Your review helps us build a better race.", 34f, Kit.Bottom, new Vector2(0f, 70f), new Vector2(700f, 60f), new Color(0.3f, 0.32f, 0.38f));
        review.SetActive(false);
        cards.reviewCard = review;

        // Attached last, so that any start-up code of the component finds its references already
        // filled.
        root.AddComponent(cards);
        return cards;
    }

    /// <summary>The moving picture of a house advert: a car racing by, a pumping piston and a turning gear.</summary>
    static void HouseAdvert(Game g, Transform parent, string title, string line, Color accent)
    {
        Kit.Label(g, "Title", parent, title, 64f, C, new Vector2(0f, 520f), new Vector2(1000f, 90f), accent);
        var stage = Kit.UI(g, "Stage", parent, C, new Vector2(0f, 80f), new Vector2(900f, 600f));
        Kit.Panel(stage, new Color(1f, 1f, 1f, 0.08f), 60f);
        var road = Kit.UI(g, "Road", stage.Transform, Kit.Bottom, new Vector2(0f, 90f), new Vector2(860f, 60f));
        Kit.Panel(road, new Color(0.35f, 0.37f, 0.42f, 1f), 20f);
        var car = Kit.Icon(g, "Car", stage.Transform, Icons.Car, Kit.Bottom, new Vector2(0f, 170f), 200f, Palette.ButtonRed);
        // The adverts play on real time: the game under them is paused.
        var carAnim = car.GameObject.AddComponent(new Animator { UpdateMode = AnimatorUpdateMode.UnscaledTime });
        // The fraction of t sweeps x from -380 to 380 and then jumps back to the left: t = 1.25
        // gives 0.25 and x = -190. Y is read back from the object, so the height set by the layout
        // is kept.
        carAnim.AddState(new AnimatorState("Drive", 2.4f, true)
        {
            Sampler = (o, t) => o.Transform.LocalPosition = new Vector3(-380f + 760f * (t - MathF.Floor(t)), o.Transform.LocalPosition.Y, 0f),
        });
        var piston = Kit.Icon(g, "Piston", stage.Transform, Icons.Piston, C, new Vector2(-220f, 110f), 170f, Palette.Gold);
        // The helper returns its animator, which is switched to real time like the car's; left on
        // game time, the piston would stand still during a pause while the car drove on.
        Anims.Bob(piston.GameObject, 40f, 0.45f).UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var gear = Kit.Icon(g, "Gear", stage.Transform, Icons.Gear, C, new Vector2(220f, 110f), 190f, Palette.DiamondBlue);
        Anims.Spin(gear.GameObject, 2f).UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Kit.Label(g, "Line", parent, line, 44f, C, new Vector2(0f, -340f), new Vector2(960f, 140f), Color.White);
    }
}
