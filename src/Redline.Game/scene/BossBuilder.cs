using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The boss duels' scene content, for tests and the bot.</summary>
public sealed record BossRefs(
    BossCar1 Boss1, BossCar2 Boss2, BossCar3 Boss3, Prefab Boss4, Transform Boss4Spot,
    Button GasPedal, Boss2TapedButton[] SequenceButtons, Slider AimBar, GameObject SwipeLeftHint, GameObject SwipeRightHint,
    Text Countdown, CanvasGroup WinBanner, CanvasGroup LoseBanner);

/// <summary>
/// The four bosses (bigger and darker than traffic, each in its own colour with a crown or flames), their
/// controls over the HUD with hint hands, the countdown, the win banner and a launcher on every player car.
/// </summary>
public static class BossBuilder
{
    static readonly Vector2 C = Kit.Center;
    const float BossScale = 1.25f;
    const float OuterLane = RoadBuilder.TrafficLaneX - RoadBuilder.PlayerLaneX;
    // A third of the way toward the boss's lane frames a boss level with the car whole, the car still clear of the controls.
    const float DuelLean = 0.35f * OuterLane;

    public static BossRefs Build(Game g, SceneMaterials m, ManagerRefs managers, CameraRefs camera, PlayerRefs playerRefs,
        LevelsRefs levels, TrafficRefs traffic, HudRefs hud)
    {
        var player = playerRefs.Car.Transform;
        var cm = managers.Get<ChallengeManager>();

        // Bosses that move locally ride on a rig level with the player's car.
        var rig = Kit.Node(g, "BossRig", null);
        rig.AddComponent(new Rigidbody());
        rig.AddComponent(new FollowZ { target = playerRefs.Body });

        // --- controls over the HUD ---
        var root = new GameObject(g, "ChallengeCanvas", ui: true);
        root.AddComponent(new Canvas { SortOrder = 5 });
        var countdown = Kit.Label(g, "Countdown", root.Transform, "3", 420f, C, new Vector2(0f, 180f), new Vector2(700f, 520f), Palette.Gold);
        Kit.Caption(countdown);
        countdown.GameObject.SetActive(false);
        var (timeGroup, timeText) = TimeLimit(g, root.Transform);
        var (banner, amount) = WinBanner(g, root.Transform);
        var lose = LoseBanner(g, root.Transform);

        var boss1 = BossCar(g, m, null, "BossCar1", "#6d0e1c", "#ffc93c", crown: true, flames: false);
        var b1 = boss1.Item1.AddComponent(new BossCar1 { rb = boss1.Item2 });
        var pedal = GasPedal(g, root.Transform, b1, out var pedalGroup, out var pedalHand);
        b1.gasPedal = pedalGroup;
        b1.miniHand = pedalHand;
        b1.bossDedector = Detector(g, player, "Boss1Detector");
        boss1.Item1.SetActive(false);

        var boss2 = BossCar(g, m, rig.Transform, "BossCar2", "#2e1547", "#ff7a1c", crown: false, flames: true);
        boss2.Item2.IsKinematic = true;
        boss2.Item1.Transform.LocalPosition = new Vector3(RoadBuilder.TrafficLaneX, 0f, 0f);
        var b2 = boss2.Item1.AddComponent(new BossCar2 { rb = boss2.Item2 });
        b2.buttons = SequenceButtons(g, root.Transform, b2, out var seq);
        boss2.Item1.SetActive(false);

        var boss3 = BossCar(g, m, null, "BossCar3", "#1b2a1e", "#ff3b3b", crown: true, flames: true);
        var b3 = boss3.Item1.AddComponent(new BossCar3 { rb = boss3.Item2 });
        BombDuel(g, m, root.Transform, b3, boss3.Item1.Transform, player, camera.Camera.Transform, out var aimBar, out var barGroup);
        b3.bossDedector = Detector(g, player, "Boss3Detector");
        boss3.Item1.SetActive(false);
        foreach (var level in levels.Levels)
            foreach (var car in level.cars)
                if (car.GetComponent<Car>()?.carBombArm is { } arm) Launcher(g, m, arm);

        var hints = SwipeHints(g, root.Transform);
        var spot = Kit.Node(g, "ZigzagSpot", rig.Transform, new Vector3(0f, 0f, 80f));
        var convoy = Convoy(m, hints.left, hints.right); // step one goes left on screen, step two right

        cm.games.Clear();
        cm.games.Add(new ChallengeGame { name = b1.GameName, boss = boss1.Item1 });
        cm.games.Add(new ChallengeGame { name = b2.GameName, boss = boss2.Item1 });
        cm.games.Add(new ChallengeGame { name = b3.GameName, boss = boss3.Item1 });
        cm.games.Add(new ChallengeGame { name = "zigzag", template = convoy, spot = spot.Transform });
        cm.gasPedal = pedalGroup;
        cm.bombAimBar = barGroup;
        cm.camFollowerObject = camera.Follow.target;
        // The race camera sits close behind its target: a short push keeps the player's car in view.
        cm.duelCameraZ = 0.5f;
        cm.duelCameraX = DuelLean;
        cm.challengeLoseText = lose;
        cm.countdownText = countdown;
        cm.timeLimitGroup = timeGroup;
        cm.timeLimitText = timeText;
        cm.challengeWinText = banner;
        cm.challengeRewardAmountText = amount;
        cm.raceCounterDedector = traffic.Rig.GetComponentInChildren<RaceCounterDedector>(true);
        HudGroups(hud, cm.hudGroups);

        // Cars moved aside for a duel drive far off the road: the despawn trigger reaches them there too.
        if (traffic.Spawner.GetComponent<BoxCollider>() is { } despawn) despawn.Size = despawn.Size with { X = 240f };

        return new BossRefs(b1, b2, b3, convoy, spot.Transform, pedal, seq, aimBar, hints.left, hints.right, countdown, banner, lose);
    }

    /// <summary>Centre height of the win and loss banners.</summary>
    public const float WinBannerY = -125f;

    /// <summary>
    /// The duel's time limit at the top, where the hidden balances were: the seconds left in a dark pill, red
    /// for the last five.
    /// </summary>
    static (CanvasGroup, Text) TimeLimit(Game g, Transform parent)
    {
        var go = Kit.UI(g, "TimeLimit", parent, Kit.Top, new Vector2(0f, -100f), new Vector2(180f, 110f));
        var cg = Kit.Group(go, 0f);
        cg.Interactable = false;
        cg.BlocksRaycasts = false;
        Kit.Panel(go, Palette.PanelDark, 55f);
        Kit.Label(g, "Caption", go.Transform, "TIME", 26f, Kit.Top, new Vector2(0f, -22f), new Vector2(160f, 30f), new Color(1f, 1f, 1f, 0.75f));
        var seconds = Kit.Label(g, "Seconds", go.Transform, "20", 60f, C, new Vector2(0f, -12f), new Vector2(170f, 70f), Color.White);
        go.SetActive(false);
        return (cg, seconds);
    }

    /// <summary>The loss banner: no reward, just the news; faded in and out by the manager.</summary>
    static CanvasGroup LoseBanner(Game g, Transform parent)
    {
        var go = Kit.UI(g, "ChallengeLose", parent, C, new Vector2(0f, WinBannerY), new Vector2(900f, 260f));
        var cg = Kit.Group(go, 0f);
        cg.Interactable = false;
        cg.BlocksRaycasts = false;
        Kit.Panel(go, Palette.PanelDark, 60f);
        Kit.Caption(Kit.Label(g, "Title", go.Transform, "BOSS GOT AWAY!", 92f, C, new Vector2(0f, 30f), new Vector2(860f, 120f), Palette.ButtonRed));
        Kit.Label(g, "Note", go.Transform, "NO REWARD THIS TIME", 48f, C, new Vector2(0f, -70f), new Vector2(860f, 70f), Color.White);
        return cg;
    }

    /// <summary>The win banner with the reward in diamonds; faded in by the manager.</summary>
    static (CanvasGroup, Text) WinBanner(Game g, Transform parent)
    {
        // Under the spot where the reward's floating amount rises, so the two never cover each other.
        var go = Kit.UI(g, "ChallengeWin", parent, C, new Vector2(0f, WinBannerY), new Vector2(900f, 330f));
        var cg = Kit.Group(go, 0f);
        cg.Interactable = false;
        cg.BlocksRaycasts = false;
        Kit.Panel(go, Palette.PanelDark, 60f);
        Kit.Icon(g, "Crown", go.Transform, Icons.Star, Kit.Top, new Vector2(0f, 0f), 130f, Palette.Gold);
        Kit.Label(g, "Title", go.Transform, "BOSS BEATEN!", 96f, C, new Vector2(0f, 40f), new Vector2(860f, 120f), Palette.Gold);
        // The amount starts just right of the icon, whatever its length.
        Kit.Icon(g, "Diamond", go.Transform, Icons.Diamond, C, new Vector2(-150f, -80f), 90f);
        var amount = Kit.Label(g, "Reward", go.Transform, "0.00", 80f, C, new Vector2(-150f + 45f + 20f + 210f, -80f), new Vector2(420f, 100f), Palette.DiamondBlue, TextAnchor.MiddleLeft);
        return (cg, amount);
    }

    // ---- the HUD hidden during a duel ----

    /// <summary>Adds a HUD part built after the bosses (the pit button) to what a duel hides.</summary>
    public static void HideDuringDuels(ManagerRefs managers, GameObject part) =>
        managers.Get<ChallengeManager>().hudGroups.Add(part.GetComponent<CanvasGroup>() ?? part.AddComponent(new CanvasGroup()));

    static void HudGroups(HudRefs hud, List<CanvasGroup> into)
    {
        into.Clear();
        var ui = hud.Ui;
        void Add(GameObject? go) { if (go != null) into.Add(go.AddComponent(new CanvasGroup())); }
        Add(ui.offerButtonsParent?.GameObject);
        Add(ui.NitroButton);
        Add(ui.NitroSkipButton);
        // The pit button is the mode switch's, built later: it adds itself (HideDuringDuels).
        foreach (var b in new[] { ui.addButton, ui.speedButton, ui.mergeButton, ui.incomeButton, ui.carUpgradeButton }) Add(b?.GameObject);
        Add(hud.NextCarButton);
        Add(ui.nextCarBar?.Transform.Parent?.GameObject);
        Add(hud.Progress.GameObject);
        Add(hud.SpeedNeedle.Parent?.GameObject);
        Add(ui.totalEarningAmount?.Transform.Parent?.Parent?.GameObject);
        Add(hud.RankText.Transform.Parent?.GameObject);
        // The race's banners (a new record, car or piston level) would slide in over the countdown.
        foreach (var banner in new[] { hud.NewRecordBanner, hud.NewCarBanner, hud.NewPistonBanner }) Add(banner.GameObject);
    }

    // ---- boss cars ----

    /// <summary>A boss car: a bulky dark body, glowing eyes, spikes, a crown or flames; returns its root and body.</summary>
    static (GameObject, Rigidbody) BossCar(Game g, SceneMaterials m, Transform? parent, string name, string paintHex, string accentHex, bool crown, bool flames)
    {
        // The root carries the rigidbody, with the marker and the visible model as separate
        // children, so the look can be scaled or moved without touching what the detectors hit.
        var root = Kit.Node(g, name, parent);
        var rb = root.AddComponent(new Rigidbody());
        // The detectors on the player's car react to this thin plate at the boss's middle.
        var marker = Kit.Node(g, "BossMarker", root.Transform);
        marker.Tag = Tags.BossCar;
        // Just 0.2 thick along the road, so contact means that the boss's middle is level with the
        // detector, not merely its nose or tail.
        marker.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 0.2f), Center = new Vector3(0f, 0.6f, 0f) });
        var model = Kit.Node(g, "Model", root.Transform);
        // Only the model is enlarged: the body 2.2 wide shows as 2.75, while the marker keeps its
        // size.
        model.Transform.LocalScale = new Vector3(BossScale);
        var body = Kit.Node(g, "Body", model.Transform);
        BossLook(g, m, body.Transform, paintHex, accentHex, crown, flames);
        return (root, rb);
    }

    /// <summary>
    /// Draws the whole car from boxes, cylinders and a sphere under the given parent. It adds no
    /// collider, tag or rigidbody itself, which lets the convoy reuse it for its escorts.
    /// </summary>
    static void BossLook(Game g, SceneMaterials m, Transform body, string paintHex, string accentHex, bool crown, bool flames)
    {
        var paint = m.Paint(paintHex);
        // The glow is 35 percent of the accent colour with alpha left at 1, so the parts look lit
        // without washing out.
        var accent = new Material("Accent " + accentHex, Color.Hex(accentHex)) { EmissionColor = Color.Hex(accentHex) * new Color(0.35f, 0.35f, 0.35f, 1f) };
        var gold = m.Gold;
        // The parts below are placed from these four sizes: the chassis floor is at 0.36, its
        // centre at 0.81 and its top at 1.26. Changing one moves the dependent parts along.
        float w = 2.2f, len = 4.8f, h = 0.9f, baseY = 0.36f;
        Kit.Box(g, "Chassis", body, paint, new Vector3(0f, baseY + h * 0.5f, 0f), new Vector3(w, h, len));
        Kit.Box(g, "Cabin", body, paint, new Vector3(0f, baseY + h + 0.28f, -0.3f), new Vector3(w * 0.82f, 0.56f, len * 0.45f));
        Kit.Box(g, "Windscreen", body, m.Glass, new Vector3(0f, baseY + h + 0.3f, len * 0.0f + 0.02f), new Vector3(w * 0.78f, 0.46f, 0.12f), new Vector3(-30f, 0f, 0f));
        Kit.Box(g, "Grille", body, m.EngineBlock, new Vector3(0f, baseY + h * 0.4f, len * 0.5f + 0.04f), new Vector3(w * 0.86f, h * 0.55f, 0.1f));
        Kit.Box(g, "Ram", body, m.Steel, new Vector3(0f, baseY + 0.2f, len * 0.5f + 0.25f), new Vector3(w * 1.02f, 0.3f, 0.3f));
        // The eyes roll by 12 degrees in opposite directions, so the pair mirrors about the car's
        // middle.
        Kit.Box(g, "EyeL", body, accent, new Vector3(-w * 0.32f, baseY + h * 0.72f, len * 0.5f + 0.06f), new Vector3(0.42f, 0.14f, 0.06f), new Vector3(0f, 0f, -12f));
        Kit.Box(g, "EyeR", body, accent, new Vector3(w * 0.32f, baseY + h * 0.72f, len * 0.5f + 0.06f), new Vector3(0.42f, 0.14f, 0.06f), new Vector3(0f, 0f, 12f));
        Kit.Box(g, "StripeL", body, accent, new Vector3(-w * 0.5f - 0.01f, baseY + h * 0.5f, 0f), new Vector3(0.03f, 0.12f, len * 0.9f));
        Kit.Box(g, "StripeR", body, accent, new Vector3(w * 0.5f + 0.01f, baseY + h * 0.5f, 0f), new Vector3(0.03f, 0.12f, len * 0.9f));
        Kit.Box(g, "Wing", body, m.EngineBlock, new Vector3(0f, baseY + h + 0.5f, -len * 0.46f), new Vector3(w * 1.05f, 0.09f, 0.6f));
        for (int i = 0; i < 3; i++)
            Kit.Box(g, "Spike", body, m.Steel, new Vector3((i - 1) * 0.5f, baseY + h + 0.62f, -0.3f - len * 0.12f), new Vector3(0.14f, 0.32f, 0.14f), new Vector3(0f, 45f, 0f));
        if (crown)
        {
            // Crown parts hang on their own node and use offsets from it; the four points of the
            // loop stand at x -0.42, -0.14, 0.14 and 0.42.
            var c = Kit.Node(g, "Crown", body, new Vector3(0f, baseY + h + 0.95f, -0.3f));
            Kit.Box(g, "Band", c.Transform, gold, Vector3.Zero, new Vector3(1.1f, 0.22f, 0.8f));
            for (int i = 0; i < 4; i++)
                Kit.Box(g, "Point", c.Transform, gold, new Vector3(-0.42f + i * 0.28f, 0.26f, 0f), new Vector3(0.14f, 0.34f, 0.14f), new Vector3(0f, 45f, 0f));
            Kit.Sphere(g, "Jewel", c.Transform, accent, new Vector3(0f, 0.02f, 0.42f), 0.16f);
        }
        if (flames)
        {
            var f = Kit.Node(g, "Flames", body, new Vector3(0f, baseY + h + 0.1f, len * 0.25f));
            var fire = f.AddComponent(new ParticleSystem
            {
                Loop = true, EmissionRate = 40f, StartLifetime = new FloatRange(0.25f, 0.5f), StartSpeed = new FloatRange(1.5f, 3f),
                StartSize = new FloatRange(0.2f, 0.4f), StartColor = new Color(1f, 0.7f, 0.15f, 0.95f), EndColor = new Color(1f, 0.15f, 0.05f, 0f),
                Shape = ParticleShape.Box, BoxSize = new Vector3(w * 0.8f, 0.1f, 1.2f), SimulationSpace = ParticleSimulationSpace.Local, MaxParticles = 50, PlayOnAwake = true,
            });
            // Pitching by -90 degrees turns the emitter's local forward axis upward.
            f.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            _ = fire;
            // Painted flame tongues along the bonnet, so the look holds without particles too.
            for (int i = 0; i < 3; i++)
                Kit.Box(g, "FlamePaint", body, accent, new Vector3((i - 1) * 0.55f, baseY + h + 0.005f, len * 0.28f), new Vector3(0.3f, 0.02f, 1.3f - Math.Abs(i - 1) * 0.35f), new Vector3(0f, (i - 1) * 12f, 0f));
        }
        // The hubs sit at a height equal to the wheel radius, so the tyres just touch the ground
        // at y = 0; the axles lie at z 1.584 and -1.584.
        float r = 0.46f, x = w * 0.5f, z = len * 0.33f;
        foreach (var (wx, wz) in new[] { (-x, z), (x, z), (-x, -z), (x, -z) })
        {
            var hub = Kit.Node(g, "Wheel", body, new Vector3(wx, r, wz));
            // The 90 degree roll lays the cylinder on its side, with its axis across the car.
            Kit.Cylinder(g, "Tyre", hub.Transform, m.Tyre, Vector3.Zero, r * 2f, 0.42f, new Vector3(0f, 0f, 90f));
            // The rim is pushed outward by 0.22, just past the tyre's half width of 0.21, and the
            // sign of x picks the outer side.
            Kit.Cylinder(g, "Rim", hub.Transform, accent, new Vector3(wx < 0 ? -0.22f : 0.22f, 0f, 0f), r * 1.0f, 0.02f, new Vector3(0f, 0f, 90f));
        }
    }

    /// <summary>A boss detector on the player's car, just behind its middle, across both lanes.</summary>
    static GameObject Detector(Game g, Transform player, string name)
    {
        // Sits halfway between the lanes and 0.4 behind the car's middle. As detector and marker
        // are both 0.2 thick, they overlap while the boss is about 0.2 to 0.6 behind the player.
        var go = Kit.Node(g, name, player, new Vector3(OuterLane * 0.5f, 0f, -0.4f));
        Kit.Trigger(go, new Vector3(9f, 3f, 0.2f), new Vector3(0f, 1f, 0f));
        go.AddComponent(new BossCarDedector());
        // Starts off, so a boss marker passing through has no effect until the detector is
        // activated.
        go.SetActive(false);
        return go;
    }

    // ---- tap to gas ----

    static Button GasPedal(Game g, Transform parent, BossCar1 boss, out CanvasGroup group, out GameObject hand)
    {
        // The pedal sits at the right, clear of the player's car; its caption takes the rank's place at the top.
        var area = Kit.Fill(g, "GasPedal", parent);
        group = Kit.Group(area, 0f);
        group.Interactable = false;
        group.BlocksRaycasts = false;
        Kit.CaptionPlate(g, area.Transform, "TAP THE PEDAL FAST TO CATCH THE BOSS!", 46f, new Vector2(0f, -330f), 1000f);
        var face = Kit.UI(g, "Pedal", area.Transform, Kit.BottomRight, new Vector2(-190f, 330f), new Vector2(280f, 380f));
        var img = Kit.Panel(face, Color.Hex("#2a2f38"), 40f, raycast: true);
        var button = face.AddComponent(new Button { TargetGraphic = img });
        button.OnClick.AddListener(boss.PlayerGasPedalOpr);
        for (int i = 0; i < 5; i++)
        {
            var rib = Kit.UI(g, "Rib", face.Transform, C, new Vector2(0f, 120f - i * 60f), new Vector2(220f, 26f));
            Kit.Panel(rib, Color.Hex("#5d6573"), 13f);
        }
        Kit.Label(g, "Gas", face.Transform, "GAS", 80f, Kit.Bottom, new Vector2(0f, 40f), new Vector2(280f, 90f), Palette.ButtonGreen);
        hand = HintHand(g, face.Transform, new Vector2(60f, -90f));
        return button;
    }

    /// <summary>A pulsing hint hand pointing down at a control.</summary>
    static GameObject HintHand(Game g, Transform parent, Vector2 pos, float size = 150f)
    {
        var hand = Kit.Icon(g, "MiniHand", parent, Icons.Hand, C, pos, size);
        // The half turn flips the hand icon so that it points down at its control.
        hand.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        hand.GameObject.AddComponent(new MiniHand());
        // Hidden by default; a caller that wants it visible at once has to activate it, as the
        // bomb bar does.
        hand.GameObject.SetActive(false);
        return hand.GameObject;
    }

    // ---- click sequence ----

    static readonly Vector2[] SequenceSpots = { new(-240f, -380f), new(250f, -130f), new(-230f, 130f), new(240f, 380f) };
    /// <summary>
    /// Matched by index with the spots above; both arrays need four entries, one for each button in
    /// the loop.
    /// </summary>
    static readonly Color[] SequenceColors = { Palette.ButtonGreen, Palette.ButtonBlue, Palette.ButtonOrange, Palette.ButtonRed };

    static CanvasGroup[] SequenceButtons(Game g, Transform parent, BossCar2 boss, out Boss2TapedButton[] taps)
    {
        var groups = new CanvasGroup[4];
        taps = new Boss2TapedButton[4];
        for (int i = 0; i < 4; i++)
        {
            var go = Kit.UI(g, "SequenceButton" + (i + 1), parent, C, SequenceSpots[i], new Vector2(260f, 260f));
            var cg = Kit.Group(go, 0f);
            cg.Interactable = false;
            cg.BlocksRaycasts = false;
            var ring = Kit.Panel(go, new Color(0f, 0f, 0f, 0.55f), 130f, Icons.Get("circle"), raycast: true);
            var fillGo = Kit.Fill(g, "Fill", go.Transform, 14f);
            var fill = Kit.Panel(fillGo, SequenceColors[i], 116f, Icons.Get("circle"));
            fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Radial360; fill.FillAmount = 0f; fill.FillClockwise = true;
            var face = Kit.UI(g, "Face", go.Transform, C, Vector2.Zero, new Vector2(150f, 150f));
            Kit.Panel(face, SequenceColors[i] * new Color(0.75f, 0.75f, 0.75f, 1f), 75f, Icons.Get("circle"));
            var count = Kit.Label(g, "Count", go.Transform, "5", 96f, C, Vector2.Zero, new Vector2(200f, 120f), Color.White);
            Kit.Caption(Kit.Label(g, "Order", go.Transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40f, Kit.Top, new Vector2(0f, 26f), new Vector2(80f, 50f), Palette.Gold));
            var fb = Kit.UI(g, "TapFeedback", go.Transform, Kit.Top, new Vector2(0f, 70f), new Vector2(300f, 70f));
            Kit.Caption(Kit.Label(g, "Text", fb.Transform, "TAP!", 56f, C, Vector2.Zero, new Vector2(300f, 70f), Palette.Gold));
            var fbAnim = Anims.Pulse(fb, 0.35f, 0.25f);
            fb.SetActive(false);
            var hand = HintHand(g, go.Transform, new Vector2(60f, -110f), 130f);
            var button = go.AddComponent(new Button { TargetGraphic = ring });
            var tap = go.AddComponent(new Boss2TapedButton
            {
                fiilingImage = fill, miniHand = hand, txt = count, bossCar2 = boss, functionIndex = i + 1,
                tapedTextParent = fb.Transform, tapedTextAnimator = fbAnim,
            });
            button.OnClick.AddListener(tap.Taped);
            go.SetActive(false);
            groups[i] = cg;
            taps[i] = tap;
        }
        return groups;
    }

    // ---- bomb ----

    static readonly Color[] HitColors = { Color.Hex("#ff8a1c"), Color.Hex("#ffd23f"), Color.Hex("#4ee06a") };
    static readonly string[] HitTexts = { "HIT!", "GREAT HIT!", "BULLSEYE!" };

    static void BombDuel(Game g, SceneMaterials m, Transform hud, BossCar3 boss, Transform bossRoot, Transform player, Transform camera,
        out Slider slider, out CanvasGroup group)
    {
        // The aim bar: a miss zone at each end, then orange, yellow and green toward the middle.
        // At the top, where the rank and progress bar were, so the player's car and its launcher stay in view.
        var bar = Kit.UI(g, "BombAimBar", hud, Kit.Top, new Vector2(0f, -420f), new Vector2(900f, 300f));
        group = Kit.Group(bar, 0f);
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var track = Kit.UI(g, "Track", bar.Transform, C, new Vector2(0f, -20f), new Vector2(860f, 90f));
        Kit.Panel(track, new Color(0.1f, 0.1f, 0.14f, 0.85f), 20f);
        float[] edges = { 0f, 0.09f, 0.25f, 0.42f, 0.59f, 0.76f, 0.9f, 1f };
        Color[] zone = { Palette.ButtonGreyDark, HitColors[0], HitColors[1], HitColors[2], HitColors[1], HitColors[0], Palette.ButtonGreyDark };
        for (int i = 0; i < zone.Length; i++)
        {
            float a = edges[i], b = edges[i + 1];
            var z = Kit.UI(g, "Zone" + i, track.Transform, Kit.Left, new Vector2(10f + 840f * (a + b) * 0.5f, 0f), new Vector2(840f * (b - a) - 4f, 66f));
            Kit.Panel(z, zone[i], 10f);
        }
        var handle = Kit.UI(g, "Charge", track.Transform, Kit.Left, Vector2.Zero, new Vector2(18f, 120f));
        Kit.Panel(handle, Color.White, 9f);
        var fillArea = Kit.Fill(g, "FillArea", track.Transform, 12f);
        var fill = Kit.Fill(g, "Fill", fillArea.Transform);
        Kit.Panel(fill, new Color(1f, 1f, 1f, 0.22f), 8f);
        handle.Transform.SetAsLastSibling();
        slider = track.AddComponent(new Slider { MinValue = 0f, MaxValue = 1f, FillRect = Kit.Rect(fill), HandleRect = Kit.Rect(handle), Interactable = false });
        var hint = Kit.UI(g, "HoldAndRelease", bar.Transform, C, new Vector2(0f, -110f), new Vector2(1000f, 90f));
        Kit.CaptionPlate(g, hint.Transform, "HOLD TO CHARGE, RELEASE IN THE GREEN!", 44f, Vector2.Zero, 980f, C);
        var hand = HintHand(g, bar.Transform, new Vector2(0f, -250f), 140f);
        hand.SetActive(true);
        hint.SetActive(false);

        boss.bombAimBar = group;
        boss.slider = slider;
        boss.holdAndReleaseText = hint;
        boss.camera = camera;
        boss.body = bossRoot.Find("Model");

        var held = Kit.Sphere(g, "Bomb", player, Bomb(m), new Vector3(0f, 2f, 0f), 0.55f);
        held.SetActive(false);
        boss.bomb = held.Transform;
        boss.bombTemplate = new Prefab("ThrownBomb", game => Kit.Sphere(game, "ThrownBomb", null, Bomb(m), Vector3.Zero, 0.55f));
        boss.shootingBomb = new Prefab("BossShell", game => Kit.Sphere(game, "BossShell", null, Shell(m), Vector3.Zero, 0.5f));
        var mortar = Kit.Node(g, "Mortar", bossRoot, new Vector3(0f, 2.6f, -1.2f));
        Kit.Cylinder(g, "Barrel", mortar.Transform, m.EngineBlock, Vector3.Zero, 0.5f, 0.8f, new Vector3(-30f, 0f, 0f));
        boss.shootingBombTransform = mortar.Transform;
        boss.expEffectForShootingBomb = Burst(g, mortar.Transform, new Color(1f, 0.8f, 0.3f), 20);
        for (int i = 0; i < 3; i++) boss.bombExpEffect[i] = Burst(g, bossRoot, HitColors[i], 30 + i * 15, new Vector3(0f, 2.5f, 0f));

        for (int i = 0; i < 3; i++)
        {
            var t = Kit.Caption(Kit.Label(g, "HitText" + i, hud, HitTexts[i], 90f + i * 16f, C, new Vector2(0f, 260f), new Vector2(1000f, 140f), HitColors[i]));
            t.Color = t.Color.WithAlpha(0f);
            boss.damageTextAnimator[i] = FloatUp(t);
        }
    }

    static Material Bomb(SceneMaterials m) => m.EngineBlock;
    static Material Shell(SceneMaterials m) => m.TailLight;

    /// <summary>A one-shot label animation: it pops in, rises and fades; disabled until first played.</summary>
    static Animator FloatUp(Text t)
    {
        var a = t.GameObject.AddComponent(new Animator { Enabled = false });
        // Recorded at build time, so each replay starts from the same spot instead of climbing
        // further.
        var basePos = t.Transform.LocalPosition;
        var color = t.Color;
        a.AddState(new AnimatorState("FloatUp", 0.9f, false)
        {
            Sampler = (o, u) =>
            {
                float k = Mathf.Clamp01(u);
                o.Transform.LocalPosition = basePos + new Vector3(0f, 120f * k, 0f);
                // Pops from 0.6 to 1.1 in the first 15 percent, then eases back to about 1.0 at
                // the end.
                o.Transform.LocalScale = new Vector3(k < 0.15f ? 0.6f + k / 0.15f * 0.5f : 1.1f - (k - 0.15f) * 0.12f);
                // Fades slowly at first and quickly later: halfway through, the alpha is still
                // 0.75.
                t.Color = color.WithAlpha(k >= 1f ? 0f : 1f - k * k);
            },
        });
        return a;
    }

    /// <summary>
    /// Makes a particle burst whose limit equals its count, so a second burst has little room while
    /// the first is still alive. World space leaves the particles where they burst while the boss
    /// drives on.
    /// </summary>
    static ParticleSystem Burst(Game g, Transform parent, Color color, int count, Vector3 pos = default) =>
        Kit.Node(g, "Burst", parent, pos).AddComponent(new ParticleSystem
        {
            Duration = 0.6f, BurstCount = count, StartLifetime = new FloatRange(0.3f, 0.7f), StartSpeed = new FloatRange(3f, 8f),
            StartSize = new FloatRange(0.25f, 0.5f), StartColor = color, EndColor = new Color(0.3f, 0.3f, 0.3f, 0f),
            SimulationSpace = ParticleSimulationSpace.World, MaxParticles = count,
        });

    /// <summary>The launcher on a player car model: a turret with a barrel; bombs leave from its muzzle.</summary>
    static void Launcher(Game g, SceneMaterials m, CarBombArm arm)
    {
        var t = arm.Transform;
        Kit.Cylinder(g, "Turret", t, m.Steel, Vector3.Zero, 0.55f, 0.25f);
        var barrel = Kit.Node(g, "Barrel", t, new Vector3(0f, 0.2f, 0f));
        // Tilts the barrel's front up by 25 degrees; the tube, band and muzzle are its children
        // and follow the tilt.
        barrel.Transform.LocalEulerAngles = new Vector3(-25f, 0f, 0f);
        Kit.Box(g, "Tube", barrel.Transform, m.EngineBlock, new Vector3(0f, 0f, 0.45f), new Vector3(0.22f, 0.22f, 0.9f));
        Kit.Box(g, "Band", barrel.Transform, m.TailLight, new Vector3(0f, 0f, 0.8f), new Vector3(0.26f, 0.26f, 0.08f));
        // The tube ends at 0.9, so the muzzle at 0.95 lies just outside it and a bomb starts clear
        // of the barrel.
        var muzzle = Kit.Node(g, "Muzzle", barrel.Transform, new Vector3(0f, 0f, 0.95f));
        arm.bombOutPos = muzzle.Transform;
        arm.main = t;
    }

    // ---- zigzag ----

    static (GameObject left, GameObject right) SwipeHints(Game g, Transform parent)
    {
        GameObject Hint(string name, bool toRight)
        {
            float dir = toRight ? 1f : -1f;
            var go = Kit.UI(g, name, parent, C, new Vector2(0f, 260f), new Vector2(700f, 300f));
            Kit.Caption(Kit.Label(g, "Text", go.Transform, toRight ? "SWIPE RIGHT!" : "SWIPE LEFT!", 64f, C, new Vector2(0f, 100f), new Vector2(700f, 90f), Color.White));
            // The swipe itself, over and over: the hand sweeps along a track toward the arrow, leaving a trail.
            var track = Kit.UI(g, "Track", go.Transform, C, new Vector2(-dir * 30f, -40f), new Vector2(SwipeTrack, 18f));
            Kit.Panel(track, new Color(0.04f, 0.05f, 0.09f, 0.55f), 9f);
            var trail = Kit.UI(g, "Trail", track.Transform, toRight ? Kit.Left : Kit.Right, Vector2.Zero, new Vector2(0f, 18f), new Vector2(toRight ? 0f : 1f, 0.5f));
            var trailImg = Kit.Panel(trail, Palette.Gold, 9f);
            var arrow = Kit.Icon(g, "Arrow", go.Transform, toRight ? "arrow_right" : "arrow_left", C, new Vector2(dir * (SwipeTrack * 0.5f + 40f), -40f), 130f, Palette.Gold);
            var hand = Kit.Icon(g, "Hand", go.Transform, Icons.Hand, C, new Vector2(-dir * SwipeTrack * 0.5f, -95f), 140f);
            hand.Transform.LocalEulerAngles = new Vector3(0f, 0f, toRight ? 20f : -20f);
            var trailRect = Kit.Rect(trail);
            var handStart = hand.Transform.LocalPosition;
            var arrowScale = arrow.Transform.LocalScale;
            var anim = go.AddComponent(new Animator());
            anim.AddState(new AnimatorState("Swipe", 1.3f, true)
            {
                Sampler = (_, t) =>
                {
                    float k = t - MathF.Floor(t);
                    // Sweep for 0.7 of the loop, eased in and out as a finger moves; then a beat at the arrow.
                    float u = Mathf.Clamp01(k / 0.7f);
                    u = u < 0.5f ? 2f * u * u : 1f - (2f - 2f * u) * (2f - 2f * u) * 0.5f;
                    hand.Transform.LocalPosition = handStart + new Vector3(dir * SwipeTrack * u, 0f, 0f);
                    trailRect.SizeDelta = new Vector2(SwipeTrack * u, 18f);
                    float fade = k < 0.85f ? 1f : 1f - (k - 0.85f) / 0.15f;
                    hand.Color = Color.White.WithAlpha(fade);
                    trailImg.Color = Palette.Gold.WithAlpha(0.9f * fade);
                    float pulse = k > 0.6f && k < 0.9f ? MathF.Sin((k - 0.6f) / 0.3f * MathF.PI) * 0.22f : 0f;
                    arrow.Transform.LocalScale = arrowScale * (1f + pulse);
                },
            });
            go.SetActive(false);
            return go;
        }
        return (Hint("SwipeLeftHint", false), Hint("SwipeRightHint", true));
    }

    /// <summary>How far the hint's hand sweeps, in canvas units.</summary>
    const float SwipeTrack = 380f;

    /// <summary>
    /// One paint for each of the three escorts, indexed by the loop counter; the boss at index 3
    /// uses its own colour and does not read this array.
    /// </summary>
    static readonly string[] EscortPaints = { "#3a3f47", "#2b3340", "#3d3346" };

    /// <summary>The zigzag convoy: three escorts alternating lanes and the boss at the back (its last car).</summary>
    static Prefab Convoy(SceneMaterials m, GameObject firstStepHint, GameObject secondStepHint) => new("ZigzagBoss", game =>
    {
        var root = new GameObject(game, "BossCar4");
        float home = RoadBuilder.PlayerLaneX;
        float outer = RoadBuilder.PlayerLaneX + BossCar4.OuterLaneX;
        Transform? last = null;
        for (int i = 0; i < 4; i++)
        {
            bool isBoss = i == 3;
            var car = Kit.Node(game, isBoss ? "ConvoyBoss" : "Escort" + (i + 1), root.Transform, new Vector3(i % 2 == 0 ? home : outer, 0f, i * BossCar4.PullBack));
            var model = Kit.Node(game, "Model", car.Transform);
            model.Transform.LocalScale = new Vector3(isBoss ? BossScale : 1.05f);
            BossLook(game, m, model.Transform, isBoss ? "#0e3b45" : EscortPaints[i], isBoss ? "#36e0ff" : "#ff3b3b", crown: isBoss, flames: isBoss);
            last = car.Transform;
        }
        // The first step moves the car toward negative x, which is left on screen here: its hint asks for
        // a left swipe and the swipe reading is reversed, so the finger and the car go the same way.
        // The camera leans with the car: toward the other lane from whichever lane the car is in, so the car
        // stays whole on screen and the lane it will swerve to shows beside it.
        var boss = root.AddComponent(new BossCar4
        {
            lastCar = last, swipeRight = firstStepHint, swipeLeft = secondStepHint, outerCameraZ = 2f, homeCameraZ = 0.5f,
            homeCameraX = DuelLean, outerCameraX = BossCar4.OuterLaneX - DuelLean * 0.6f,
        });
        var swipe = root.AddComponent(new Swipe { bossCar4 = boss, reverseSwipe = true });
        boss.swipe = swipe;
        return root;
    });
}
