/*
 * Builds the workshop HUD and ties it to the gear board. Build creates the GearUIManager first, so
 * button handlers can capture it, then fills its fields with the texts, buttons and panels as they
 * are made, and adds it to the canvas object only at the end. Row makes one line of the upgrade
 * panel and is called for income, speed and offline income. The board and the manager are then
 * pointed at each other. The content starts hidden, and the returned record gives later builders
 * its root to attach to.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>What the workshop HUD hands to the rest of the scene.</summary>
public sealed record GearHudRefs(GameObject Root, GearUIManager Ui, Button BackToRace, Button Buy, Button FreeGear, Button OpenUpgrades, GameObject UpgradePanel)
{
    /// <summary>The settings cog: the same settings as the race's, drawn over the workshop.</summary>
    public Button? Settings { get; init; }
    /// <summary>
    /// These read the manager's fields on each access instead of keeping a copy, so they follow if
    /// a field is reassigned.
    /// </summary>
    public Button? IncomeUpgrade => Ui.gearIncomeButton;
    public Button? SpeedUpgrade => Ui.gearSpeedButton;
    public Button? OfflineUpgrade => Ui.gearOfflineIncomeButton;
    public Button? CloseUpgrades { get; init; }
}

/// <summary>
/// The workshop HUD: the way back to the race at the top left, diamonds and income at the top, the buy,
/// free-gear and upgrades buttons at the bottom, and the upgrade panel over everything.
/// </summary>
public static class GearHudBuilder
{
    static readonly Vector2 C = Kit.Center;

    /// <summary>
    /// Needs a board that already exists. Its viewRoot should be set by now, since the money labels
    /// are parented there; with no view root they are created without a parent.
    /// </summary>
    public static GearHudRefs Build(Game g, GearManager board)
    {
        // The manager stays awake on the root (it holds the upgrade levels the race earns by); only the content hides.
        var canvasRoot = new GameObject(g, "GearHUD", ui: true);
        // The canvas is on the outer object while content goes into the child below, so hiding the
        // content leaves canvas and manager active.
        canvasRoot.AddComponent(new Canvas { SortOrder = 5 });
        var root = Kit.Fill(g, "Content", canvasRoot.Transform);
        // Made before any widget because the click handlers capture it. They run on a later click,
        // when the fields set further down are filled in.
        var ui = new GearUIManager();

        // --- top ---
        var back = Kit.Button(g, "BackToRace", root.Transform, Kit.TopLeft, new Vector2(150f, -100f), new Vector2(240f, 110f), Palette.ButtonBlue, "", 0f, () => ui.OnClick_BackToRace(), 55f);
        Kit.Icon(g, "Car", back.Transform, Icons.Car, Kit.Left, new Vector2(62f, 0f), 70f);
        Kit.Label(g, "Label", back.Transform, "RACE", 44f, Kit.Left, new Vector2(160f, 0f), new Vector2(130f, 80f));
        var glow = Kit.UI(g, "Glow", back.Transform, C, Vector2.Zero, new Vector2(270f, 140f));
        Kit.Panel(glow, new Color(1f, 0.9f, 0.3f, 0.35f), 70f);
        // First among the siblings means drawn first, so the glow lies behind the icon and the
        // label.
        glow.Transform.SetAsFirstSibling();
        glow.SetActive(false);
        ui.backToRaceGlow = glow;

        var gem = Kit.UI(g, "Diamonds", root.Transform, Kit.TopRight, new Vector2(-40f, -50f), new Vector2(300f, 100f), new Vector2(1f, 1f));
        Kit.Panel(gem, Palette.PanelDark, 50f);
        Kit.Icon(g, "DiamondIcon", gem.Transform, Icons.Diamond, Kit.Left, new Vector2(52f, 0f), 66f);
        ui.totalGemText = Kit.Label(g, "DiamondText", gem.Transform, "0.00", 50f, Kit.Left, new Vector2(185f, 0f), new Vector2(200f, 80f), Palette.DiamondBlue, TextAnchor.MiddleLeft);

        // The settings (saves, export, import, sound) are the race's own, reached from here too.
        var settings = Kit.Button(g, "SettingsButton", root.Transform, Kit.TopRight, new Vector2(-76f, -200f), new Vector2(100f, 100f), Palette.PanelDark, "", 0f, () => UIManager.Instance?.SettingsButton(), 50f);
        Kit.Icon(g, "Cog", settings.Transform, Icons.Settings, C, Vector2.Zero, 64f);

        var income = Kit.UI(g, "Income", root.Transform, Kit.Top, new Vector2(0f, -200f), new Vector2(420f, 100f));
        Kit.Panel(income, Palette.PanelDark, 50f);
        Kit.Icon(g, "Coin", income.Transform, Icons.Money, Kit.Left, new Vector2(56f, 0f), 70f);
        ui.totalMoneyIncomeText = Kit.Label(g, "IncomeText", income.Transform, "0/s", 54f, Kit.Left, new Vector2(240f, 0f), new Vector2(300f, 80f), Palette.Gold, TextAnchor.MiddleLeft);
        // The income panel gives a small bump each time the pistons pay.
        ui.moneyFeedbackAnim = Anims.Pulse(income, 0.08f, 0.25f);

        // --- bottom ---
        float by = 175f; // clear of the banner strip under them
        // The handlers of the bottom buttons only pass the click on to the manager; prices and
        // limits are not checked here.
        var buy = Kit.Button(g, "AddGearButton", root.Transform, Kit.Bottom, new Vector2(-330f, by), new Vector2(300f, 170f), Palette.ButtonGreen, "", 0f, () => ui.gearAddClicked());
        Kit.Icon(g, "Gear", buy.Transform, Icons.Gear, Kit.Top, new Vector2(-70f, -52f), 70f);
        Kit.Label(g, "Label", buy.Transform, "BUY", 44f, Kit.Top, new Vector2(50f, -52f), new Vector2(150f, 70f));
        Kit.Icon(g, "DiamondIcon", buy.Transform, Icons.Diamond, Kit.Bottom, new Vector2(-80f, 48f), 50f);
        ui.addGearPriceText = Kit.Label(g, "Price", buy.Transform, "2.00", 42f, Kit.Bottom, new Vector2(30f, 48f), new Vector2(180f, 60f), Color.White);
        ui.addGearButton = buy;

        var free = Kit.Button(g, "FreeGearButton", root.Transform, Kit.Bottom, new Vector2(0f, by), new Vector2(300f, 170f), Palette.ButtonOrange, "", 0f, () => ui.gearAddFreeClicked());
        Kit.Icon(g, "Ad", free.Transform, Icons.AdBadge, Kit.TopLeft, new Vector2(44f, -40f), 54f);
        var freeGearImg = Kit.Icon(g, "FreeGear", free.Transform, Icons.Gear, Kit.Top, new Vector2(20f, -62f), 80f);
        ui.worldFreeGearImage = freeGearImg;
        // Same anchor and offset as the gear icon above, so the level number sits on the gear.
        // Move them together.
        ui.worldFreeGearText = Kit.Label(g, "FreeLevel", free.Transform, "1", 40f, Kit.Top, new Vector2(20f, -62f), new Vector2(80f, 60f), Palette.TextDark);
        Kit.Label(g, "Label", free.Transform, "FREE", 42f, Kit.Bottom, new Vector2(0f, 40f), new Vector2(200f, 60f));
        ui.addGearRewardedButton = free;

        var open = Kit.Button(g, "UpgradesButton", root.Transform, Kit.Bottom, new Vector2(330f, by), new Vector2(300f, 170f), Palette.ButtonPurple, "", 0f, () => ui.OpenUpgradePanel());
        Kit.Icon(g, "Star", open.Transform, Icons.Star, Kit.Top, new Vector2(0f, -55f), 70f);
        Kit.Label(g, "Label", open.Transform, "UPGRADE", 40f, Kit.Bottom, new Vector2(0f, 42f), new Vector2(260f, 60f));
        var shine = Kit.UI(g, "Shine", open.Transform, Kit.TopRight, new Vector2(-26f, -26f), new Vector2(36f, 36f));
        Kit.Panel(shine, Palette.RankGreen, 18f);
        ui.upgradeButtonEffect = shine;

        // --- upgrade panel ---
        var panel = Kit.Fill(g, "UpgradePanel", root.Transform);
        // The dark sheet fills the screen and takes raycasts, so taps beside the box don't reach
        // the buttons under it.
        Kit.Panel(panel, new Color(0f, 0f, 0f, 0.6f), raycast: true);
        var box = Kit.UI(g, "Box", panel.Transform, C, new Vector2(0f, -60f), new Vector2(960f, 1000f));
        Kit.Panel(box, Palette.PanelLight, 40f);
        Kit.Label(g, "Title", box.Transform, "UPGRADES", 64f, Kit.Top, new Vector2(0f, -80f), new Vector2(700f, 90f), Palette.TextDark);
        var close = Kit.Button(g, "Close", box.Transform, Kit.TopRight, new Vector2(-70f, -70f), new Vector2(100f, 100f), Palette.ButtonRed, "", 0f, () => ui.CloseUpgradePanel(), 50f);
        Kit.Icon(g, "X", close.Transform, Icons.Close, C, Vector2.Zero, 56f);
        (ui.gearIncomeButton, ui.gearIncomeRewardedButton, ui.gearIncomePriceText, ui.gearIncomePriceBadge, ui.gearIncomeLevelText) =
            Row(g, box.Transform, "INCOME", Icons.Money, -260f, () => ui.gearIncomeClicked(), () => ui.gearIncomeFreeClicked());
        (ui.gearSpeedButton, ui.gearSpeedRewardedButton, ui.gearSpeedPriceText, ui.gearSpeedPriceBadge, ui.gearSpeedLevelText) =
            Row(g, box.Transform, "SPEED", Icons.Speed, -490f, () => ui.gearSpeedClicked(), () => ui.gearSpeedFreeClicked());
        (ui.gearOfflineIncomeButton, ui.gearOfflineIncomeRewardedButton, ui.gearOfflineIncomePriceText, ui.gearOfflineIncomePriceBadge, ui.gearOfflineIncomeLevelText) =
            Row(g, box.Transform, "OFFLINE", Icons.Income, -720f, () => ui.gearOfflineIncomeClicked(), () => ui.gearOfflineIncomeFreeClicked());
        // It grows in over the board and shrinks away, as the race's panels do.
        PanelShow.Attach(panel, box.Transform);
        // Hidden only after its contents and the show animation are attached; the manager gets the
        // finished panel.
        panel.SetActive(false);
        ui.upgradePanel = panel;

        // Cleared first, so the list ends with exactly 12 entries. They all hold the same gear
        // icon, with indexes 0 to 11.
        ui.gearLevelSprites.Clear();
        for (int i = 0; i < 12; i++) ui.gearLevelSprites.Add(Icons.Get(Icons.Gear));

        // Floating "$" labels over firing pistons, a few reused in turn.
        var labels = new GearMoneyLabel[24];
        // One material serves the plates of all 24 labels, so a change to its colour shows on
        // every one.
        var labelPlate = new Material("MoneyLabelPlate", Color.Hex("#171b22")) { Unlit = true };
        // The labels belong to the board's view and not to the canvas: they are 3D text placed at
        // world positions.
        var labelRoot = Kit.Node(g, "MoneyLabels", board.viewRoot?.Transform);
        for (int i = 0; i < labels.Length; i++)
        {
            var n = Kit.Node(g, "MoneyLabel", labelRoot.Transform);
            var t = n.AddComponent(new TextMesh { Text = "", Color = Palette.Gold, CharacterSize = GearMoneyLabel.CharacterSize, FontSize = 48, FaceCamera = false });
            // Just behind the text (the board's camera looks along +z).
            var plate = Kit.Box(g, "Plate", n.Transform, labelPlate, new Vector3(0f, 0f, 0.05f), new Vector3(1f, GearMoneyLabel.PlateHeight, 0.02f));
            // The plate is a mesh and would otherwise throw a shadow onto the board.
            plate.GetComponent<MeshRenderer>()!.CastShadows = false;
            labels[i] = n.AddComponent(new GearMoneyLabel { text = t, plate = plate.Transform });
            n.SetActive(false);
        }
        // The handler below captures this counter, so it keeps its value from one payout to the
        // next.
        int next = 0;
        ui.pistonMoneyLabel = (p, amount) =>
        {
            // Labels are taken in a ring: after index 23, (23 + 1) % 24 goes back to 0. Nothing
            // checks whether a label is still showing, so the 25th payout takes over the first
            // one's label. This keeps payouts from creating objects.
            var l = labels[next];
            next = (next + 1) % labels.Length;
            // myIndex.y is the position along the line, so Slots - 1 is its last slot, which has a
            // width limit of its own.
            float width = p.myIndex.y == GearManager.Slots - 1 ? GearBoardBuilder.LastSlotLabelWidth : GearMoneyLabel.MaxWidth;
            // Without a dedicated label point the label appears at the piston's own position.
            l.Show((p.gearMoneyInfoTransform ?? p.Transform).Position, amount, width);
            return true;
        };

        // Added after the fields are filled, so the component joins the object with its references
        // in place.
        canvasRoot.AddComponent(ui);
        board.GearUIManager = ui;
        // The board gets the content, not the canvas object. If it were given the canvas, hiding
        // the HUD would also put the manager to sleep.
        board.hudRoot = root;
        ui.gearManager = board;
        root.SetActive(false);
        // Root is the content node as well, so whatever other builders put under it hides together
        // with the HUD.
        return new GearHudRefs(root, ui, back, buy, free, open, panel) { Settings = settings, CloseUpgrades = close };
    }

    /// <summary>
    /// Builds one upgrade row with a paid and a free button. Build unpacks the result by position
    /// into the manager's fields, and both buttons have the same type, so swapping them here would
    /// compile and still mix them up.
    /// </summary>
    static (Button paid, Button free, Text price, GameObject badge, Text level) Row(Game g, Transform box, string name, string icon, float y, Action paid, Action free)
    {
        // y is measured from the top of the box. Build passes -260, -490 and -720, so rows 200
        // high stand 230 apart with 30 between them.
        var row = Kit.UI(g, name + "Row", box, Kit.Top, new Vector2(0f, y), new Vector2(880f, 200f));
        Kit.Panel(row, new Color(0f, 0f, 0f, 0.08f), 30f);
        Kit.Icon(g, "Icon", row.Transform, icon, Kit.Left, new Vector2(80f, 0f), 90f, Palette.TextDark);
        Kit.Label(g, "Name", row.Transform, name, 46f, Kit.Left, new Vector2(270f, 30f), new Vector2(260f, 60f), Palette.TextDark, TextAnchor.MiddleLeft);
        var level = Kit.Label(g, "Level", row.Transform, "Lvl 1", 40f, Kit.Left, new Vector2(270f, -35f), new Vector2(260f, 60f), Palette.ButtonGreyDark, TextAnchor.MiddleLeft);
        var b = Kit.Button(g, "Buy", row.Transform, Kit.Right, new Vector2(-330f, 0f), new Vector2(250f, 140f), Palette.ButtonGreen, "", 0f, paid);
        // The diamond is an object apart from the price text and is returned as such, so it can be
        // shown or hidden without touching the text.
        var badge = Kit.Icon(g, "DiamondIcon", b.Transform, Icons.Diamond, Kit.Left, new Vector2(45f, 0f), 50f);
        var price = Kit.Label(g, "Price", b.Transform, "0.00", 42f, Kit.Left, new Vector2(150f, 0f), new Vector2(170f, 60f));
        // At the last level the button says so instead of standing grey and empty.
        Kit.Label(g, GearUIManager.MaxedLabel, b.Transform, "MAX", 46f, C, Vector2.Zero, new Vector2(230f, 70f)).GameObject.SetActive(false);
        var f = Kit.Button(g, "Free", row.Transform, Kit.Right, new Vector2(-100f, 0f), new Vector2(170f, 140f), Palette.ButtonOrange, "", 0f, free);
        Kit.Icon(g, "Ad", f.Transform, Icons.AdBadge, C, new Vector2(0f, 18f), 56f);
        Kit.Label(g, "Label", f.Transform, "FREE", 34f, Kit.Bottom, new Vector2(0f, 28f), new Vector2(150f, 50f));
        // The MAX label is not returned. It carries the name in GearUIManager.MaxedLabel, so keep
        // that name and its place under the buy button.
        return (b, f, price, badge.GameObject, level);
    }
}
