using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>What the HUD hands to the rest of the scene.</summary>
public sealed record HudRefs(
    UIManager Ui, TutorialControl Tutorial, Canvas TapCanvas, Canvas HudCanvas, Button ClickButton, GameObject Menu,
    Text RankText, Text RankTextSmall, Text SpeedText, Transform SpeedNeedle, Slider Progress, Image ProgressMirror,
    GameObject NextCarButton, IncButton AddOfferButton,
    Transform NewRecordBanner, Transform NewCarBanner, Transform NewPistonBanner,
    PanelRefs Panels, Pool LabelPool);

/// <summary>The race HUD: balances and level at the top, rank and progress, speedometer, five upgrade buttons; then the panels over it.</summary>
public static class HudBuilder
{
    static readonly Vector2 C = Kit.Center;

    /// <summary>Builds the HUD canvases, the menu carrying the <see cref="UIManager"/>, and the panels.</summary>
    public static HudRefs Build(Game g, ManagerRefs managers)
    {
        // The full-screen tap area sits in its own canvas under the HUD so that every widget takes touches first.
        var tapRoot = new GameObject(g, "TapCanvas", ui: true);
        var tapCanvas = tapRoot.AddComponent(new Canvas { SortOrder = -10 });
        var tapArea = Kit.Fill(g, "TapArea", tapRoot.Transform);
        var tapImg = Kit.Panel(tapArea, Color.Clear, raycast: true);
        var clickButton = tapArea.AddComponent(new Button { TargetGraphic = tapImg, Transition = SelectionTransition.None });
        tapArea.AddComponent(new KeyboardTap { tapButton = clickButton });

        var root = new GameObject(g, "HUD", ui: true);
        var canvas = root.AddComponent(new Canvas { SortOrder = 0 });

        var menu = Kit.Fill(g, "GameMenu", root.Transform);
        var menuGroup = Kit.Group(menu);
        var ui = new UIManager { playArea = tapArea };
        var tut = new TutorialControl();

        // --- upgrade buttons: direct children of the HUD object so the tutorial can lift them ---
        float bw = 196f, bh = 250f, by = 210f; // clear of the banner strip under them
        ui.addButton = UpgradeButton(g, menu.Transform, "AddButton", "ADD", Icons.Piston, Palette.ButtonGreen, new Vector2(-424f, by), new Vector2(bw, bh), () => PistonsControl.instance?.AddPistonCall());
        ui.speedButton = UpgradeButton(g, menu.Transform, "SpeedButton", "SPEED", Icons.Speed, Palette.ButtonBlue, new Vector2(-212f, by), new Vector2(bw, bh), () => PistonsControl.instance?.SpeedUpCall());
        ui.mergeButton = UpgradeButton(g, menu.Transform, "MergeButton", "MERGE", Icons.Merge, Palette.ButtonOrange, new Vector2(0f, by), new Vector2(bw, bh), () => PistonsControl.instance?.MergePistonCall());
        ui.incomeButton = UpgradeButton(g, menu.Transform, "IncomeButton", "INCOME", Icons.Income, Palette.ButtonPurple, new Vector2(212f, by), new Vector2(bw, bh), () => GameManager.Instance?.IncomeUpgradeCall());
        ui.carUpgradeButton = UpgradeButton(g, menu.Transform, "CarButton", "NEW CAR", Icons.Car, Palette.ButtonRed, new Vector2(424f, by), new Vector2(bw, bh), () => CarManager.instance?.CarModelUpdateCall());
        ui.carUpgradeButton.isCarUpgradeButton = true;
        ui.speedUpIncFeedback = UpgradeFeedback(g, menu.Transform, "SpeedUpFeedback", "SPEED +1", new Vector2(-212f, by + bh * 0.5f + 30f), Palette.DiamondBlue);
        ui.incomeIncFeedback = UpgradeFeedback(g, menu.Transform, "IncomeUpFeedback", "INCOME +1", new Vector2(212f, by + bh * 0.5f + 30f), Palette.Gold);

        // --- top bar ---
        var top = Kit.UI(g, "TopBar", menu.Transform, Kit.Top, new Vector2(0f, -40f), new Vector2(1080f, 150f), new Vector2(0.5f, 1f));
        var money = Kit.UI(g, "Money", top.Transform, Kit.TopLeft, new Vector2(36f, -10f), new Vector2(400f, 96f), new Vector2(0f, 1f));
        Kit.Panel(money, Palette.PanelDark, 48f);
        var coinIcon = Kit.Icon(g, "Coin", money.Transform, Icons.Money, Kit.Left, new Vector2(50f, 0f), 72f);
        ui.totalEarningAmount = Kit.Label(g, "MoneyText", money.Transform, "0", 54f, Kit.Left, new Vector2(230f, 0f), new Vector2(290f, 80f), Palette.Gold, TextAnchor.MiddleLeft);
        ui.moneyCounterAnimator = Anims.Pulse(money, 0.12f, 0.25f);
        var perKm = Kit.UI(g, "PerKm", top.Transform, Kit.TopLeft, new Vector2(70f, -134f), new Vector2(380f, 56f), new Vector2(0f, 0.5f));
        ui.currentEarningAmount = perKm.AddComponent(new Text { FontSize = 46f, Color = Color.White, Alignment = TextAnchor.MiddleLeft, Bold = true, RaycastTarget = false });
        ui.currentEarningAmount.Value = "0 <size=65%>/km</size>";
        // An overtake's amount shows over the road ahead of the car, where the player looks; a little right of
        // the middle, as the icon and digits fill the left of the label's box.
        var sample = Kit.UI(g, "InfoMoneySample", menu.Transform, Kit.Top, new Vector2(60f, -780f), new Vector2(10f, 10f));
        ui.infoMoneyParentSample = sample.Transform;

        var gem = Kit.UI(g, "Diamonds", top.Transform, Kit.TopRight, new Vector2(-150f, -10f), new Vector2(300f, 96f), new Vector2(1f, 1f));
        Kit.Panel(gem, Palette.PanelDark, 48f);
        var gemIcon = Kit.Icon(g, "DiamondIcon", gem.Transform, Icons.Diamond, Kit.Left, new Vector2(50f, 0f), 66f);
        ui.totalGemInfoText = Kit.Label(g, "DiamondText", gem.Transform, "0.00", 50f, Kit.Left, new Vector2(180f, 0f), new Vector2(200f, 80f), Palette.DiamondBlue, TextAnchor.MiddleLeft);
        ui.totalGemInfoArea = gem;
        ui.totalGemFeedbackAnimator = Anims.Pulse(gem, 0.12f, 0.25f);

        var settingsBtn = Kit.Button(g, "SettingsButton", top.Transform, Kit.TopRight, new Vector2(-76f, -58f), new Vector2(100f, 100f), Palette.PanelDark, "", 0f, () => ui.SettingsButton(), 50f);
        Kit.Icon(g, "Cog", settingsBtn.Transform, Icons.Settings, C, Vector2.Zero, 64f);

        // The level's progress (level, rank, progress bar, next-car bar) in one area the end panels hide.
        var progressArea = Kit.Fill(g, "LevelProgressArea", menu.Transform);
        ui.levelProgressArea = progressArea;
        ui.currentLevelText = Kit.Label(g, "LevelText", progressArea.Transform, "关卡 1", 56f, Kit.Top, new Vector2(0f, -210f), new Vector2(400f, 70f), Color.White);

        // --- rank and progress ---
        var rankPanel = Kit.UI(g, "Rank", progressArea.Transform, Kit.Top, new Vector2(0f, -300f), new Vector2(560f, 140f));
        var rankText = Kit.Label(g, "RankText", rankPanel.Transform, "1000<size=50%>th</size>", 110f, C, new Vector2(0f, 10f), new Vector2(560f, 130f), Color.White);
        var slider = Kit.UI(g, "RaceSlider", progressArea.Transform, Kit.Top, new Vector2(0f, -400f), new Vector2(760f, 34f));
        Kit.Panel(slider, new Color(0f, 0f, 0f, 0.45f), 17f);
        var fillArea = Kit.Fill(g, "FillArea", slider.Transform, 4f);
        var fill = Kit.Fill(g, "Fill", fillArea.Transform);
        Kit.Panel(fill, Palette.RankGreen, 13f);
        var bg2 = Kit.Fill(g, "ProgressMirror", fillArea.Transform);
        var bg2Img = Kit.Panel(bg2, new Color(1f, 1f, 1f, 0.25f), 13f);
        bg2Img.Type = ImageType.Filled; bg2Img.FillMethod = FillMethod.Horizontal; bg2Img.FillAmount = 0f;
        var handle = Kit.UI(g, "Handle", slider.Transform, Kit.Left, Vector2.Zero, new Vector2(64f, 64f));
        Kit.Panel(handle, Color.White, 32f);
        var p1 = Kit.Icon(g, "Pointer", handle.Transform, Icons.Car, C, Vector2.Zero, 44f, Palette.TextDark);
        ui.pointer1 = p1; ui.pointer1Image1 = Icons.Get(Icons.Car); ui.pointer1Image2 = Icons.Get(Icons.Nitro);
        ui.sliderHandle = handle.Transform;
        var sl = slider.AddComponent(new Slider { MinValue = 0f, MaxValue = 999f, FillRect = Kit.Rect(fill), HandleRect = Kit.Rect(handle), Interactable = false });
        Kit.Icon(g, "Flag", slider.Transform, Icons.Flag, Kit.Right, new Vector2(36f, 20f), 60f);

        // Next-car bar.
        var carBar = Kit.UI(g, "NextCarBar", progressArea.Transform, Kit.Top, new Vector2(0f, -465f), new Vector2(440f, 40f));
        Kit.Panel(carBar, new Color(0f, 0f, 0f, 0.45f), 20f);
        var carFill = Kit.Fill(g, "NextCarFill", carBar.Transform, 5f);
        var carFillImg = Kit.Panel(carFill, Palette.Gold, 15f);
        carFillImg.Type = ImageType.Filled; carFillImg.FillMethod = FillMethod.Horizontal; carFillImg.FillAmount = 0f;
        ui.nextCarBar = carFillImg;
        Kit.Icon(g, "NextCarIcon", carBar.Transform, Icons.Car, Kit.Left, new Vector2(-34f, 0f), 56f);
        var nextCar = Kit.Button(g, "NextCarOffer", menu.Transform, Kit.TopRight, new Vector2(-110f, -560f), new Vector2(170f, 120f), Palette.ButtonRed, "", 0f, () => RewardManager.instance?.NewCarModel());
        Kit.Icon(g, "Car", nextCar.Transform, Icons.Car, C, new Vector2(-16f, 0f), 80f);
        Kit.Icon(g, "Ad", nextCar.Transform, Icons.AdBadge, Kit.TopRight, new Vector2(-20f, -20f), 46f);
        nextCar.GameObject.SetActive(false);
        ui.NextCarButtonRightTop = nextCar.GameObject;

        // --- speedometer ---
        var gauge = Kit.UI(g, "Speedometer", menu.Transform, Kit.BottomRight, new Vector2(-150f, 470f), new Vector2(250f, 250f));
        Kit.Panel(gauge, Palette.PanelDark, 125f);
        var dial = Kit.Fill(g, "Dial", gauge.Transform, 14f);
        var dialImg = Kit.Panel(dial, new Color(1f, 1f, 1f, 0.18f), 111f, Icons.Get("circle"));
        dialImg.Type = ImageType.Filled; dialImg.FillMethod = FillMethod.Radial360; dialImg.FillAmount = 0.45f; dialImg.FillOrigin = FillOrigins.RadialLeft; dialImg.FillClockwise = true;
        // The needle points left from its pivot, so −10° is just above left and −170° just above right.
        var needle = Kit.UI(g, "Needle", gauge.Transform, C, Vector2.Zero, new Vector2(96f, 10f), new Vector2(1f, 0.5f));
        Kit.Panel(needle, Palette.ButtonRed, 5f);
        needle.Transform.LocalEulerAngles = new Vector3(0f, 0f, -10f);
        var hub = Kit.UI(g, "Hub", gauge.Transform, C, Vector2.Zero, new Vector2(30f, 30f));
        Kit.Panel(hub, Color.White, 15f);
        var speedText = Kit.Label(g, "SpeedText", gauge.Transform, "0", 54f, C, new Vector2(0f, -58f), new Vector2(200f, 60f), Color.White);
        Kit.Label(g, "Unit", gauge.Transform, "km/h", 26f, C, new Vector2(0f, -96f), new Vector2(200f, 32f), new Color(1f, 1f, 1f, 0.7f));
        var rankSmall = Kit.Label(g, "RankSmall", gauge.Transform, "1000<size=50%>th</size>", 34f, C, new Vector2(0f, 70f), new Vector2(200f, 40f), Palette.Gold);

        // --- nitro ---
        var nitro = Kit.Button(g, "NitroButton", menu.Transform, Kit.BottomLeft, new Vector2(130f, 470f), new Vector2(180f, 180f), Palette.ButtonOrange, "", 0f, () => CarManager.instance?.NitroCall(), 90f);
        Kit.Icon(g, "Flame", nitro.Transform, Icons.Nitro, C, new Vector2(0f, 10f), 100f);
        var consume = Kit.Fill(g, "ConsumeFill", nitro.Transform, -8f);
        var consumeImg = Kit.Panel(consume, new Color(1f, 0.95f, 0.4f, 0.55f), 98f, Icons.Get("circle"));
        consumeImg.Type = ImageType.Filled; consumeImg.FillMethod = FillMethod.Radial360; consumeImg.FillAmount = 1f;
        consume.Transform.SetSiblingIndex(0);
        Kit.Label(g, "NitroLabel", nitro.Transform, "NITRO", 34f, Kit.Bottom, new Vector2(0f, 30f), new Vector2(180f, 40f));
        nitro.GameObject.SetActive(false);
        ui.NitroButton = nitro.GameObject;
        ui.nitroConsumeFillImage = consumeImg;
        var skip = Kit.Button(g, "NitroSkipButton", menu.Transform, Kit.BottomLeft, new Vector2(130f, 470f), new Vector2(180f, 180f), Palette.ButtonGrey, "", 0f, () => CarManager.instance?.NitroCall(), 90f);
        var skipFill = Kit.Fill(g, "CooldownFill", skip.Transform, 8f);
        var skipImg = Kit.Panel(skipFill, new Color(1f, 0.62f, 0.1f, 0.8f), 82f, Icons.Get("circle"));
        skipImg.Type = ImageType.Filled; skipImg.FillMethod = FillMethod.Radial360; skipImg.FillAmount = 0f;
        Kit.Icon(g, "Flame", skip.Transform, Icons.Nitro, C, new Vector2(0f, 10f), 90f, new Color(1f, 1f, 1f, 0.8f));
        Kit.Icon(g, "Ad", skip.Transform, Icons.AdBadge, Kit.TopRight, new Vector2(-24f, -24f), 54f);
        skip.GameObject.SetActive(false);
        ui.NitroSkipButton = skip.GameObject;
        ui.nitroSkipFillImage = skipImg;

        // --- offer buttons (filled in by the offers) ---
        // Four slots of 150 a side, 10 apart, from the top: FREE (the add-piston offer), then the boosters
        // (OfferSlotY), so every offer shown is whole and takes its own taps.
        var offers = Kit.UI(g, "OfferButtons", menu.Transform, Kit.Left, new Vector2(90f, 80f), new Vector2(160f, 640f));
        ui.offerButtonsParent = Kit.Group(offers);
        var addOffer = UpgradeButton(g, offers.Transform, "AddPistonOffer", "FREE", Icons.Piston, Palette.ButtonGreen, new Vector2(0f, OfferSlotY(0) + 320f), new Vector2(150f, 150f), () => RewardManager.instance?.AddPiston(false));
        addOffer.isOffer = true;
        addOffer.GameObject.SetActive(false);

        // --- banners that slide in from the left ---
        var recordBanner = Banner(g, menu.Transform, "NewRecordBanner", "NEW RECORD!", Palette.Gold, -600f);
        var carBanner = Banner(g, menu.Transform, "NewCarBanner", "NEW CAR!", Palette.ButtonRed, -720f);
        var pistonBanner = Banner(g, menu.Transform, "NewPistonBanner", "NEW PISTON LEVEL!", Palette.DiamondBlue, -840f);

        // --- idle tap hint ---
        // Over the road ahead, clear of the engine on the car.
        var hint = Kit.UI(g, "TapToSpeed", menu.Transform, C, new Vector2(0f, 130f), new Vector2(600f, 200f));
        Kit.Caption(Kit.Label(g, "HintText", hint.Transform, "TAP TO SPEED UP!", 64f, C, new Vector2(0f, 40f), new Vector2(600f, 80f), Color.White));
        var hintHand = Kit.Icon(g, "Hand", hint.Transform, Icons.Hand, C, new Vector2(0f, -50f), 110f);
        Anims.Bob(hintHand.GameObject, 18f, 0.6f);
        ui.tapToSpeed = Kit.Group(hint, 0f);
        hint.SetActive(false);

        // Notices have their own spot, above the tap hints, so a notice and a hint never cover each other.
        ui.notice = Kit.Caption(Kit.Label(g, "Notice", menu.Transform, "", 48f, C, new Vector2(0f, UIManager.NoticeY), new Vector2(800f, 70f), Color.White));
        ui.notice.GameObject.SetActive(false);

        // --- tutorial: dimmer and hands, last so they draw above the HUD ---
        var dim = Kit.Fill(g, "TutorialBackground", menu.Transform);
        Kit.Panel(dim, new Color(0f, 0f, 0f, 0.6f), raycast: true);
        dim.SetActive(false);
        tut.background = dim;
        tut.addHand = HandPointer(g, menu.Transform, "AddHand", new Vector2(-424f, by + 170f));
        tut.mergeHand = HandPointer(g, menu.Transform, "MergeHand", new Vector2(0f, by + 170f));
        tut.addButton = ui.addButton.Transform;
        tut.mergeButton = ui.mergeButton.Transform;
        var tapHint = Kit.UI(g, "TapToSpeedUpHint", menu.Transform, C, new Vector2(0f, 40f), new Vector2(760f, 260f));
        Kit.CaptionPlate(g, tapHint.Transform, "TAP ANYWHERE TO REV THE ENGINE", 46f, new Vector2(0f, 60f), 760f, C);
        Anims.Bob(Kit.Icon(g, "Hand", tapHint.Transform, Icons.Hand, C, new Vector2(0f, -50f), 120f).GameObject, 22f, 0.5f);
        tapHint.SetActive(false);
        tut.tapToSpeedUp = tapHint;

        menu.AddComponent(ui);
        menu.AddComponent(tut);
        ui.gameMenu = menu;
        _ = menuGroup;

        // --- screens over the HUD ---
        // The panels either view may open (settings and what it leads to, the rate-us question) sit on a canvas
        // over the workshop's HUD too, so they show and answer wherever they were opened.
        var shared = new GameObject(g, "SharedPanels", ui: true);
        shared.AddComponent(new Canvas { SortOrder = PanelContext.SharedSortOrder });
        var panels = PanelsBuilder.Build(new PanelContext(g, root.Transform, ui, managers) { Shared = shared.Transform });

        // Floating amounts: pooled labels that rise from the money counter.
        var poolGo = Kit.UI(g, "FloatingLabelPool", root.Transform, C, Vector2.Zero, Vector2.Zero);
        var pool = poolGo.AddComponent(new Pool { objectTemplate = FloatingLabel(g) });
        ui.counterFlight = PayoffBuilder.Build(g, menu.Transform, coinIcon.Transform, gemIcon.Transform);
        // Dark rims keep the HUD readable over grass, sand and snow alike.
        foreach (var t in (Text?[])[ui.totalEarningAmount, ui.totalGemInfoText, ui.currentEarningAmount, ui.currentLevelText, rankText, speedText, rankSmall])
            if (t != null) t.OutlineWidth = MathF.Max(2.5f, t.FontSize * 0.045f);
        return new HudRefs(ui, tut, tapCanvas, canvas, clickButton, menu,
            rankText, rankSmall, speedText, needle.Transform, sl, bg2Img,
            nextCar.GameObject, addOffer,
            recordBanner, carBanner, pistonBanner,
            panels, pool);
    }

    /// <summary>A label that rises over an upgrade button and fades when the upgrade is bought.</summary>
    static Animator UpgradeFeedback(Game g, Transform parent, string name, string text, Vector2 pos, Color color)
    {
        var go = Kit.UI(g, name, parent, Kit.Bottom, pos, new Vector2(260f, 70f));
        var group = Kit.Group(go, 0f);
        // The label floats near the button, so it must let touches through even while it is
        // visible.
        group.BlocksRaycasts = false;
        Kit.Label(g, "Text", go.Transform, text, 42f, C, Vector2.Zero, new Vector2(260f, 70f), color).OutlineWidth = 2.5f;
        return Anims.RiseAndFade(go, group, 110f, 0.8f);
    }

    /// <summary>The centre height of slot <paramref name="slot"/> of the offer column (0 at the top), from the column's centre.</summary>
    public static float OfferSlotY(int slot) => 240f - 160f * slot;

    static IncButton UpgradeButton(Game g, Transform parent, string name, string title, string icon, Color color, Vector2 pos, Vector2 size, Action onClick)
    {
        var go = Kit.UI(g, name, parent, Kit.Bottom, pos, size);
        var cg = Kit.Group(go, 0f);
        // Children draw over their parent: the frame comes first, then the face with its contents.
        var outline = Kit.Fill(g, "Outline", go.Transform, -6f);
        Kit.Panel(outline, new Color(1f, 0.93f, 0.6f, 0.9f), 36f);
        // The look is in the sprites: the face's image stays white and the sprite brings the colour.
        var normal = new Sprite("button_" + name, "rounded", color);
        var grey = new Sprite("button_grey_" + name, "rounded", Palette.ButtonGreyDark);
        var face = Kit.Fill(g, "Face", go.Transform);
        var img = Kit.Panel(face, Color.White, 30f, normal, raycast: true);
        // The looks are the button's own (open, half-closed, closed), so no press tint on top.
        var button = go.AddComponent(new Button { TargetGraphic = img, Transition = SelectionTransition.None });
        IncButton? ib = null;
        button.OnClick.AddListener(() => { if (ib is not { TakesTaps: false }) onClick(); });
        Kit.Icon(g, "Icon", face.Transform, icon, Kit.Top, new Vector2(0f, -size.Y * 0.33f), size.X * 0.45f);
        var titleText = Kit.Label(g, "Title", face.Transform, title, size.X * 0.17f, Kit.Center, new Vector2(0f, -size.Y * 0.06f), new Vector2(size.X, 44f));
        var priceBg = Kit.UI(g, "PriceBg", face.Transform, Kit.Bottom, new Vector2(0f, size.Y * 0.16f), new Vector2(size.X - 18f, size.Y * 0.24f));
        Kit.Panel(priceBg, new Color(0f, 0f, 0f, 0.28f), 18f);
        var price = Kit.Label(g, "Price", priceBg.Transform, "", size.X * 0.17f, C, Vector2.Zero, new Vector2(size.X - 18f, size.Y * 0.24f), Palette.Gold);
        var badge = Kit.UI(g, "AdBadge", face.Transform, Kit.TopRight, new Vector2(-10f, -10f), new Vector2(64f, 64f));
        Kit.Icon(g, "Ad", badge.Transform, Icons.AdBadge, C, Vector2.Zero, 60f);
        var badgeGroup = Kit.Group(badge);
        badge.SetActive(false);
        ib = go.AddComponent(new IncButton
        {
            button = button, canvasGroup = cg, offerImage = badgeGroup, txtPrice = price, txtTittle = titleText,
            normalButtonImg = normal, greyButtonImg = grey, outline = outline,
        });
        ib.animator = Anims.Press(go);
        // Built in the closed look its state starts in: invisible, inert and letting touches through.
        cg.BlocksRaycasts = false;
        button.Interactable = false;
        outline.SetActive(false);
        return ib;
    }

    static Transform Banner(Game g, Transform parent, string name, string text, Color color, float y)
    {
        // The banner slides in to world x = 0 (the screen's left edge) and back out to local x = −360: its
        // holder sits on the left edge, so that local −360 is just off screen for a banner 360 wide.
        var holder = Kit.UI(g, name + "Holder", parent, Kit.TopLeft, new Vector2(0f, y), Vector2.Zero);
        // With the pivot on the left edge, x is where the banner starts: at -360 it covers -360 to
        // 0, and at 0 it covers 0 to 360. The width and the starting offset must therefore stay
        // equal.
        var go = Kit.UI(g, name, holder.Transform, Kit.Center, new Vector2(-360f, 0f), new Vector2(360f, 96f), new Vector2(0f, 0.5f));
        Kit.Panel(go, color, 24f);
        Kit.Label(g, "Text", go.Transform, text, 40f, C, Vector2.Zero, new Vector2(340f, 80f), Palette.TextDark);
        // Returns the sliding part, not its holder. The holder keeps the height, so a mover needs
        // to change only x.
        return go.Transform;
    }

    static GameObject HandPointer(Game g, Transform parent, string name, Vector2 pos)
    {
        var hand = Kit.Icon(g, name, parent, Icons.Hand, Kit.Bottom, pos, 130f);
        // Half a turn makes the hand point downwards, at the button it hovers above.
        hand.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        Anims.Bob(hand.GameObject, 24f, 0.5f);
        hand.GameObject.SetActive(false);
        return hand.GameObject;
    }

    /// <summary>The pooled floating amount: a root, an inner object that pops in, its text and icon.</summary>
    static Prefab FloatingLabel(Game _) => new("FloatingLabel", game =>
    {
        // Uses the game passed in when the recipe runs; the argument of FloatingLabel itself is
        // ignored.
        var root = new GameObject(game, "FloatingLabel", ui: true);
        var rt = Kit.Rect(root);
        rt.SizeDelta = UIManager.PayoffBox;
        Kit.Group(root);
        // As large as the root but a separate object, so the pop-in can scale it while the root is
        // moved and faded on its own.
        var inner = Kit.UI(game, "Inner", root.Transform, Kit.Center, Vector2.Zero, UIManager.PayoffBox);
        Kit.Label(game, "Amount", inner.Transform, "+0", 92f, Kit.Center, new Vector2(50f, 0f), new Vector2(360f, 120f), Palette.Gold, TextAnchor.MiddleLeft).OutlineWidth = 4.5f;
        Kit.Icon(game, "Icon", inner.Transform, Icons.Money, Kit.Left, new Vector2(40f, 0f), 92f);
        // Added once the text and icon exist, and without any references passed in, so the
        // structure of the children should be kept.
        root.AddComponent(new MoneyText());
        root.AddComponent(new PoolObject());
        return root;
    });
}
