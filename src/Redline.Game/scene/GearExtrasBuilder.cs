/*
 * Adds the workshop's extras to a gear board and HUD that are already built, and links them to the
 * managers that run them. Build makes the booster buttons, covers the blocked areas, hangs a
 * multiplier badge on each line and gives the money-label pool its two factory methods. The
 * private helpers create the objects and Build hands out the references, so the board, the reward
 * manager and the returned record point at the same instances. Clicks call back into the reward
 * manager. The board's lines must exist first, with their slots as their first children, because
 * covers find piston points by child index.
 */
using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>What the workshop's extras hand to the rest of the scene.</summary>
public sealed record GearExtrasRefs(OfferButton AutoClick, OfferButton IncomeX2, OfferButton LowTier, List<PistonBlocker> Blockers, List<MultiplierObject> Multipliers, Transform RaceLabelSpot);

/// <summary>
/// Around the gear board: the three booster offer buttons on the workshop HUD, the covers over the six
/// blocked areas, the lines' multiplier marks, and the race screen's gear income label.
/// </summary>
public static class GearExtrasBuilder
{
    static readonly Vector2 C = Kit.Center;

    /// <summary>Blocked areas: id, line, first and last slot. The cheapest sits nearest the free first line.</summary>
    static readonly (int Id, int Line, int From, int To)[] Areas =
    {
        (5, 1, 3, 4), (4, 2, 3, 4), (2, 3, 3, 4), (3, 2, 2, 2), (1, 3, 2, 2), (0, 3, 1, 1),
    };

    public static GearExtrasRefs Build(Game g, ManagerRefs managers, GearBoardRefs board, GearHudRefs gearHud, HudRefs raceHud)
    {
        // The click handlers below capture this instance, so the reward manager must already be
        // registered when Build runs.
        var rewards = managers.Get<GearRewardManager>();
        rewards.gearManager = board.Board;

        // --- booster offers, beside the merge cells: two on the left, one on the right ---
        var root = gearHud.Root.Transform;
        // The two left buttons share x = -455 and stand 110 apart (-405 and -515). At 106 high
        // that leaves a gap of 4, so a bigger button needs new positions as well.
        var auto = Booster(g, root, "GearAutoClickOffer", "AUTO", Icons.Hand, Palette.ButtonOrange, new Vector2(-455f, -405f), "gear_auto_click", () => rewards.GearAutoClicker(false), out _);
        var income = Booster(g, root, "GearIncomeX2Offer", "x2 CASH", Icons.Income, Palette.ButtonPurple, new Vector2(-455f, -515f), "gear_x2_income", () => rewards.GearX2Income(false), out _);
        // This call keeps the icon that the other two discard, because the board needs it and the
        // level label is placed over it.
        var low = Booster(g, root, "GearLowTierOffer", "GEAR", Icons.Gear, Palette.ButtonGreen, new Vector2(455f, -460f), "gear_lowtier", () => rewards.AddGear(false), out var lowIcon);
        // The upgrade panel covers the HUD built before it: these come after it, so it goes back on top of them.
        gearHud.UpgradePanel.Transform.SetAsLastSibling();
        // The board shows, passivates and labels this one: the gear it gives, one level below the best.
        var gearBoard = board.Board;
        gearBoard.offerAddGear = low.GameObject;
        gearBoard.offerAddbtnGroup = low.canvasGroup;
        gearBoard.offerBtnGearImage = lowIcon;
        // The label shares the icon's parent and its offset (0, 12), so the number sits in the
        // middle of the gear. It is made after the icon, which puts it later among the siblings
        // and so on top.
        gearBoard.offerBtnGearLevel = Kit.Label(g, "Level", lowIcon.Transform.Parent!, "1", 26f, C, new Vector2(0f, 12f), new Vector2(56f, 40f), Palette.TextDark);
        rewards.gearAutoClickOfferButton = auto;
        rewards.gearIncomeX2OfferButton = income;
        rewards.addGearOfferButton = low;
        // These are the same images the buttons hold, so a fill amount set through the manager
        // shows on the button at once.
        rewards.gearAutoClickerImage = auto.fillAmountImage;
        rewards.gearIncomeX2Image = income.fillAmountImage;
        rewards.addGearImage = low.fillAmountImage;
        // The low-tier offer fills up while it cools down.
        if (low.fillAmountImage != null) low.fillAmountImage.FillAmount = 0f;

        // --- blocked areas ---
        var blockers = new List<PistonBlocker>();
        // The list follows the order of Areas, not the ids: the first cover made has id 5. Look a
        // blocker up by BlockerID, not by its index. An area whose line the board doesn't have is
        // skipped, so the list can be shorter than the table.
        foreach (var (id, line, from, to) in Areas)
            if (line < board.Lines.Count) blockers.Add(Blocker(g, board.Lines[line], id, from, to));
        // The board keeps its own list with the same blocker objects in it. Adding to or removing
        // from the returned list later doesn't change the board's.
        board.Board.blockers.Clear();
        board.Board.blockers.AddRange(blockers);

        // --- line multipliers, a badge at the top right of each line's last point ---
        // The sign lights up while its line is full; the line writes its factor on it when the board starts.
        var lit = new Material("MultiplierLit", Palette.Gold) { Unlit = true };
        // All lines share these two materials, so a line changes its sign by swapping one for the
        // other. Recolouring either would change the badges of the other lines too.
        var dim = new Material("MultiplierDim", Color.Hex("#8f8366")) { Unlit = true };
        var multipliers = new List<MultiplierObject>();
        // Here the index is the id: multipliers[k] belongs to line k and carries MultiplerID k.
        for (int k = 0; k < board.Lines.Count; k++)
            multipliers.Add(Multiplier(g, board.Lines[k], k, board.Board, lit, dim));

        // --- the race screen's gear income label ---
        var pool = managers.Get<GearMoneyInfoPool>();
        // The pool gets the methods themselves, not finished labels. Nothing is created here; each
        // call to one of them builds a new label under the parent it is given.
        pool.canvasTemplate = ScreenLabel;
        pool.worldTemplate = WorldLabel;
        // On the race HUD itself, so the settings, the saves and every other panel cover it like the rest of the HUD.
        var spot = Kit.UI(g, "GearMoneyInfoSpot", raceHud.Menu.Transform, Kit.TopLeft, new Vector2(250f, -300f), new Vector2(10f, 10f));
        // The same transform is returned as RaceLabelSpot, so moving it moves the spawn point too.
        managers.Get<GearMoneyInfoForRace>().spawnPoint = spot.Transform;

        return new GearExtrasRefs(auto, income, low, blockers, multipliers, spot.Transform);
    }

    /// <summary>
    /// Builds one offer button: a root with the canvas group and click logic, and under it the
    /// face, the countdown disc and the ad badge, in that drawing order. The caller's offer action
    /// runs only through the click handler at the end.
    /// </summary>
    static OfferButton Booster(Game g, Transform parent, string name, string title, string icon, Color color, Vector2 at, string offerType, Action offer, out Image iconImage)
    {
        var size = new Vector2(106f, 106f);
        var go = Kit.UI(g, name, parent, C, at, size);
        var cg = Kit.Group(go);
        // The sprite is used twice, on the face and as normalButtonImg below, so the button still
        // has its normal look at hand if the face is given another sprite.
        var faceSprite = new Sprite("offer_" + name, "rounded", color);
        var face = Kit.Fill(g, "Face", go.Transform);
        var img = Kit.Panel(face, Color.White, 22f, faceSprite, raycast: true);
        var button = go.AddComponent(new Button { TargetGraphic = img, Transition = SelectionTransition.None });
        iconImage = Kit.Icon(g, "Icon", face.Transform, icon, C, new Vector2(0f, 12f), 56f);
        Kit.Label(g, "Title", face.Transform, title, 22f, Kit.Bottom, new Vector2(0f, 16f), new Vector2(106f, 28f));
        // The disc is inset by 6 on each side of the 106 button, which leaves 94. Its corner
        // radius of 47 is half of that and makes it a full circle, so change size, inset and
        // radius together.
        var fillGo = Kit.Fill(g, "Countdown", go.Transform, 6f);
        var fill = Kit.Panel(fillGo, new Color(1f, 0.95f, 0.55f, 0.75f), 47f, new Sprite("offer_running_" + name, "circle", color));
        // The disc starts full and hidden. Build sets the low-tier one to 0 afterwards, since that
        // one fills up instead of running down.
        fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Radial360; fill.FillAmount = 1f; fill.FillClockwise = false;
        fillGo.SetActive(false);
        var watch = Kit.Icon(g, "Watch", go.Transform, Icons.AdBadge, Kit.TopRight, new Vector2(-8f, -8f), 38f);
        var ob = go.AddComponent(new OfferButton
        {
            button = button, canvasGroup = cg, fillAmountImage = fill, watchSprite = watch.GameObject, offerType = offerType,
            normalButtonImg = faceSprite, isOffer = true, state = IncButton.State.Opened,
        });
        // isUsable is read at the moment of the click, and an unusable button does nothing at all.
        // Otherwise the manager hears the offer type first and the offer runs second. Without a
        // manager instance the first call is skipped and the offer still runs.
        button.OnClick.AddListener(() =>
        {
            if (!ob.isUsable) return;
            GearRewardManager.instance?.OnClick_OfferButtons(offerType);
            offer();
        });
        ob.animator = Anims.Press(go);
        return ob;
    }

    /// <summary>
    /// Covers slots from..to of one line, both ends included. The outer node only holds the
    /// position; the visuals and the PistonBlocker sit on the Cover node inside it, so switching
    /// Cover off hides the whole thing.
    /// </summary>
    static PistonBlocker Blocker(Game g, Transform line, int id, int from, int to)
    {
        // Slots are counted from 0 and slot 2 is the middle of the line, at x = 0. Slots 3 to 4
        // give 3.5 - 2 = 1.5 spacings to the right, and slot 1 alone gives one spacing to the
        // left.
        float x = ((from + to) / 2f - 2f) * GearBoardBuilder.SlotSpacing;
        // Two slots make two spacings less 0.12, which leaves a thin gap between neighbouring
        // covers.
        float width = (to - from + 1) * GearBoardBuilder.SlotSpacing - 0.12f;
        var area = Kit.Node(g, "BlockedArea" + id.ToString(CultureInfo.InvariantCulture), line, new Vector3(x, 0.15f, 0f));
        var coverNode = Kit.Node(g, "Cover", area.Transform, new Vector3(0f, 0f, -1.0f));
        var mat = new Material("BlockerCover" + id.ToString(CultureInfo.InvariantCulture), Color.White) { Metallic = 0.3f };
        var plate = Kit.Box(g, "Plate", coverNode.Transform, mat, Vector3.Zero, new Vector3(width, 2.4f, 0.2f));
        // Tag and layer come from MyGear's constants, so the plate stays in step with the gear
        // code that uses them.
        plate.Tag = MyGear.BlockerTag;
        plate.Layer = MyGear.SpotLayer;
        plate.AddComponent(new BoxCollider { Size = Vector3.One, IsTrigger = true });
        var dark = new Material("BlockerMark", Color.Hex("#2a313b")) { Unlit = true };
        // The plate is 0.2 deep, so its front face is at z = -0.1. The marks at -0.2 stand clear
        // of it, on the camera's side.
        var lockText = Kit.Node(g, "Lock", coverNode.Transform, new Vector3(0f, 0.55f, -0.2f)).AddComponent(new TextMesh { Text = "LOCKED", Color = Palette.TextDark, CharacterSize = 0.3f, FontSize = 48, FaceCamera = false });
        _ = lockText;
        var price = Kit.Node(g, "Price", coverNode.Transform, new Vector3(0.25f, -0.35f, -0.2f)).AddComponent(new TextMesh { Text = "", Color = Palette.TextDark, CharacterSize = 0.36f, FontSize = 48, FaceCamera = false });
        var gem = Kit.Box(g, "Diamond", coverNode.Transform, new Material("BlockerGem", Palette.DiamondBlue) { Unlit = true }, new Vector3(-0.55f, -0.35f, -0.2f), new Vector3(0.3f, 0.3f, 0.05f), new Vector3(0f, 0f, 45f));
        // The ad badge, the loading mark and the price row share the height -0.35, so they are
        // meant to take turns. The cover starts with price and diamond, and the other two are
        // switched off below.
        var ad = Kit.Node(g, "Rewarded", coverNode.Transform, new Vector3(0f, -0.35f, -0.2f));
        Kit.Box(g, "Badge", ad.Transform, new Material("BlockerAd", Palette.ButtonRed) { Unlit = true }, Vector3.Zero, new Vector3(0.9f, 0.5f, 0.05f));
        ad.AddComponent(new TextMesh { Text = "AD", Color = Color.White, CharacterSize = 0.3f, FontSize = 48, FaceCamera = false });
        var loading = Kit.Node(g, "Loading", coverNode.Transform, new Vector3(0f, -0.35f, -0.2f));
        // The two bars cross at the centre and form a plus sign.
        Kit.Box(g, "Bar", loading.Transform, dark, Vector3.Zero, new Vector3(0.5f, 0.1f, 0.05f));
        Kit.Box(g, "Bar", loading.Transform, dark, Vector3.Zero, new Vector3(0.1f, 0.5f, 0.05f));
        ad.SetActive(false);
        loading.SetActive(false);
        var blocker = new PistonBlocker
        {
            BlockerID = id, priceText = price, DimamondImage = gem, RewardedImage = ad, RewardedLoadingImage = loading, notEnoughMoney = NotEnough(g, coverNode.Transform, width, price, gem),
            cover = plate.GetComponent<MeshRenderer>(), plainColor = Color.Hex("#9aa3ae"), affordableColor = Color.Hex("#5fd38a"),
        };
        // Child index stands for slot number, so slots must stay the line's first children. The
        // blocked-area node is itself a child of the line by now; the bounds check and the type
        // check keep missing slots and other nodes out of coveredPoints.
        for (int s = from; s <= to && s < line.ChildCount; s++)
            if (line.GetChild(s).GetComponent<PistonObject>() is { } p) blocker.coveredPoints.Add(p);
        return coverNode.AddComponent(blocker);
    }

    /// <summary>"NOT ENOUGH" on a red plate in place of the price: it pops up, shakes and shrinks away; hidden until played.</summary>
    static Animator NotEnough(Game g, Transform cover, float coverWidth, TextMesh price, GameObject gem)
    {
        // At z = -0.45 the plate is nearer the camera than the price and diamond at -0.2.
        var node = Kit.Node(g, "NotEnough", cover, new Vector3(0f, -0.35f, -0.45f));
        var plateMat = new Material("NotEnoughPlate", Palette.ButtonRed) { Unlit = true };
        // The plate stays 0.08 inside the cover on each side and is never wider than 2.2: a cover
        // 1.5 wide gives 1.34, one 3 wide gives 2.2.
        Kit.Box(g, "Plate", node.Transform, plateMat, Vector3.Zero, new Vector3(MathF.Min(coverWidth - 0.16f, 2.2f), 0.62f, 0.05f));
        var textNode = Kit.Node(g, "Text", node.Transform, new Vector3(0f, 0f, -0.06f));
        textNode.AddComponent(new TextMesh { Text = "NOT ENOUGH", Color = Color.White, CharacterSize = 0.27f, FontSize = 48, FaceCamera = false });
        // Taken once, before any shaking. Each frame offsets from this value, so the plate can't
        // drift however often it plays.
        var basePos = node.Transform.LocalPosition;
        var a = node.AddComponent(new Animator());
        a.AddState(new AnimatorState("NotEnough", 1.1f, false)
        {
            Sampler = (o, t) =>
            {
                float u = Mathf.Clamp01(t);
                // Grows from nothing to full size over the first 12%: at u = 0.06 the scale is a
                // half.
                float pop = u < 0.12f ? u / 0.12f : 1f;
                // Gone by the end: it shrinks away over the last fifth.
                float s = u >= 1f ? 0f : u > 0.8f ? pop * (1f - (u - 0.8f) / 0.2f) : pop;
                // In the last fifth the scale falls evenly: at u = 0.9 it is 1 - 0.1 / 0.2 = 0.5,
                // and at 1 it is 0.
                o.Transform.LocalScale = new Vector3(s);
                // The sideways swing starts at up to 0.07 and fades to nothing at u = 0.45, after
                // about eight swings. Halfway, at 0.225, the limit is 0.035.
                float shake = u < 0.45f ? 0.07f * MathF.Sin(u * 36f * MathF.PI) * (1f - u / 0.45f) : 0f;
                o.Transform.LocalPosition = basePos + new Vector3(shake, 0f, 0f);
                // Texts draw over meshes: the price steps aside while the plate is up.
                price.Enabled = u >= 1f;
                // The sample at u = 1 is what brings the price and diamond back, so the state has
                // to play to its end.
                gem.SetActive(u >= 1f);
            },
        });
        node.SetActive(false);
        return a;
    }

    static MultiplierObject Multiplier(Game g, Transform line, int id, GearManager board, Material lit, Material dim)
    {
        // The last slot, 4, lies two spacings right of the middle, and MultiplierX is added from
        // there. At z = -1.4 the badge is in front of the blocked-area covers at -1.0.
        var node = Kit.Node(g, "Multiplier" + id.ToString(CultureInfo.InvariantCulture), line, new Vector3(2f * GearBoardBuilder.SlotSpacing + GearBoardBuilder.MultiplierX, 1.05f, -1.4f));
        var badge = Kit.Box(g, "Badge", node.Transform, dim, Vector3.Zero, new Vector3(0.78f, 0.5f, 0.08f));
        badge.AddComponent(new BoxCollider { Size = Vector3.One, IsTrigger = true });
        var text = Kit.Node(g, "Text", node.Transform, new Vector3(0f, 0f, -0.1f));
        var label = text.AddComponent(new TextMesh { Text = "", Color = Palette.TextDark, CharacterSize = 0.3f, FontSize = 48, FaceCamera = false });
        var machine = line.GetComponent<GFMachine>();
        // A line without a GFMachine still gets its badge, but nothing is linked to write the
        // factor or light it, and mainMachine stays null.
        if (machine != null)
        {
            machine.multiplierLabel = label;
            machine.multiplierRenderer = badge.GetComponent<MeshRenderer>();
            machine.multiplierActiveMaterial = lit;
            machine.multiplierPassiveMaterial = dim;
        }
        // The ad mark and the loading bar take the same place as the factor text. Both start
        // hidden, so only the text is active at first.
        var ad = Kit.Node(g, "Ad", node.Transform, new Vector3(0f, 0f, -0.1f));
        ad.AddComponent(new TextMesh { Text = "AD", Color = Palette.ButtonRed, CharacterSize = 0.3f, FontSize = 48, FaceCamera = false });
        var loading = Kit.Node(g, "Loading", node.Transform, new Vector3(0f, 0f, -0.1f));
        Kit.Box(g, "Bar", loading.Transform, new Material("MultiplierWait", Palette.TextDark) { Unlit = true }, Vector3.Zero, new Vector3(0.3f, 0.07f, 0.05f));
        ad.SetActive(false);
        loading.SetActive(false);
        return node.AddComponent(new MultiplierObject { MultiplerID = id, Text = text, rewardedAd = ad, loading = loading, gearManager = board, mainMachine = machine });
    }

    /// <summary>
    /// Makes a label for the race HUD. The root carries the GearMoneyInfoObject and the child
    /// carries the text, and each child points back to its root. The rise of 110 is in canvas
    /// units.
    /// </summary>
    static GearMoneyInfoObject ScreenLabel(Game g, Transform? parent)
    {
        var root = new GameObject(g, "GearMoneyInfo", ui: true, parent: parent);
        Kit.Rect(root).SizeDelta = new Vector2(300f, 60f);
        var part = Kit.UI(g, "Text", root.Transform, C, Vector2.Zero, new Vector2(300f, 60f));
        part.AddComponent(new Text { FontSize = 44f, Color = Palette.Gold, Alignment = TextAnchor.MiddleLeft, Bold = true, RaycastTarget = false });
        Kit.Group(part);
        var label = root.AddComponent(new GearMoneyInfoObject { rise = 110f });
        part.AddComponent(new GearMoneyInfoText { forCanvas = true, gearMoneyInfoObject = label });
        return label;
    }

    /// <summary>
    /// The same two-level label built for the 3D scene: a TextMesh instead of UI text, and a rise
    /// of 1.2 in world units. Keep forCanvas matched to the kind of text on the child.
    /// </summary>
    static GearMoneyInfoObject WorldLabel(Game g, Transform? parent)
    {
        var root = Kit.Node(g, "GearMoneyInfo", parent);
        var part = Kit.Node(g, "Text", root.Transform);
        part.AddComponent(new TextMesh { Text = "", Color = Palette.Gold, CharacterSize = 0.36f, FontSize = 48, FaceCamera = false });
        var label = root.AddComponent(new GearMoneyInfoObject { rise = 1.2f });
        part.AddComponent(new GearMoneyInfoText { forCanvas = false, gearMoneyInfoObject = label });
        return label;
    }
}
