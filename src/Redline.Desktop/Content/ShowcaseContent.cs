/*
 * Builds a fixed road scene with a heads-up display, and holds the small behaviours that animate
 * it. Install loads the scene, which runs Build: sky and fog first, then BuildWorld for the
 * camera, road, cars and gear, then BuildHud for the canvas. The helpers Shape, Panel, Icon and
 * Label create one object each and return it, so callers can add behaviours or restyle it. After
 * that the behaviours do the work in their Update methods; several look up a sibling component
 * once in Awake or Start, so that component has to be there in time.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// A small scene built from runtime pieces that exercises the drawing layer: a HUD with icons, a
/// rich-text level label, a button, a radial timer and a panel that slides and fades. It is the visual
/// fixture of the drawing tests, so its colours and layout stay put.
/// </summary>
public sealed class ShowcaseContent : IGameContent
{
    public const string ContentName = "showcase";
    public string Name => ContentName;

    /// <summary>Colours the screenshot test looks for in their regions.</summary>
    public static readonly Redline.Runtime.Color TopBarColor = new(0.13f, 0.16f, 0.24f, 0.92f);
    public static readonly Redline.Runtime.Color ButtonColor = new(1f, 0.55f, 0.1f);

    public void Install(Game game, LaunchOptions options)
    {
        game.Application.TargetFrameRate = 60;
        int index = game.Scenes.Register("Showcase", Build);
        game.Scenes.LoadNow(index);
    }

    static void Build(Game game)
    {
        game.Render.SkyTop = new Redline.Runtime.Color(0.33f, 0.6f, 0.96f);
        game.Render.SkyBottom = new Redline.Runtime.Color(0.8f, 0.92f, 1f);
        game.Render.AmbientColor = new Redline.Runtime.Color(0.75f, 0.8f, 0.9f);
        game.Render.Fog = true;
        // Fog takes the colour of the lower sky, so distant road pieces fade into the horizon
        // instead of ending at a visible edge.
        game.Render.FogColor = game.Render.SkyBottom;
        game.Render.FogStart = 60f;
        game.Render.FogEnd = 150f;
        BuildWorld(game);
        BuildHud(game);
    }

    /// <summary>Grey road colour (lit from above it reads a little lighter).</summary>
    public static readonly Redline.Runtime.Color RoadColor = new(0.36f, 0.38f, 0.42f);

    static void BuildWorld(Game game)
    {
        var camGo = new GameObject(game, "Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0f, 7.5f, -10.5f);
        camGo.Transform.LookAt(new Vector3(0f, 0f, 12f));
        camGo.AddComponent(new Camera { FieldOfView = 55f, FarClipPlane = 220f, IsMain = true });

        var sunGo = new GameObject(game, "Sun");
        sunGo.Transform.LocalEulerAngles = new Vector3(50f, -35f, 0f);
        sunGo.AddComponent(new Light { Type = LightType.Directional, Intensity = 1f });

        var world = new GameObject(game, "World").Transform;
        var road = new Material("Road", RoadColor);
        var mark = new Material("LaneMark", new Redline.Runtime.Color(0.95f, 0.95f, 0.92f));
        var grass = new Material("Grass", new Redline.Runtime.Color(0.45f, 0.75f, 0.35f));
        var kerb = new Material("Kerb", new Redline.Runtime.Color(0.95f, 0.3f, 0.25f));

        // The road: pieces that scroll toward the camera and wrap round, with lane marks and kerbs.
        var scroller = new GameObject(game, "Road", parent: world);
        // Length has to equal the number of pieces times their spacing, 16 × 10 here; otherwise a
        // wrapped piece would leave a gap or overlap another. BackEnd matches the position of the
        // first piece.
        var scroll = scroller.AddComponent(new Scroller { Speed = 14f, Length = 160f, BackEnd = -20f });
        for (int i = 0; i < 16; i++)
        {
            var piece = new GameObject(game, "RoadPiece", parent: scroller.Transform);
            // The pieces start at z -20, -10 and so on up to 130.
            piece.Transform.LocalPosition = new Vector3(0f, 0f, -20f + i * 10f);
            // The length of 10.02 for a spacing of 10 makes neighbours overlap slightly and hides
            // the seams. The centre at -0.1 with a height of 0.2 puts the road surface at y 0,
            // where the cars stand.
            Shape(game, piece.Transform, "Asphalt", Meshes.Box, road, new Vector3(0f, -0.1f, 0f), new Vector3(8f, 0.2f, 10.02f));
            Shape(game, piece.Transform, "GrassL", Meshes.Box, grass, new Vector3(-24f, -0.15f, 0f), new Vector3(40f, 0.1f, 10.02f));
            Shape(game, piece.Transform, "GrassR", Meshes.Box, grass, new Vector3(24f, -0.15f, 0f), new Vector3(40f, 0.1f, 10.02f));
            // The two kerbs swap colours from piece to piece and are opposite on the two sides.
            // The piece count is even, so the pattern also continues where the road wraps.
            Shape(game, piece.Transform, "KerbL", Meshes.Box, i % 2 == 0 ? kerb : mark, new Vector3(-4.15f, 0.02f, 0f), new Vector3(0.3f, 0.12f, 10f));
            Shape(game, piece.Transform, "KerbR", Meshes.Box, i % 2 == 0 ? mark : kerb, new Vector3(4.15f, 0.02f, 0f), new Vector3(0.3f, 0.12f, 10f));
            Shape(game, piece.Transform, "MarkL", Meshes.Box, mark, new Vector3(-1.33f, 0.01f, 0f), new Vector3(0.18f, 0.02f, 4f));
            Shape(game, piece.Transform, "MarkR", Meshes.Box, mark, new Vector3(1.33f, 0.01f, 0f), new Vector3(0.18f, 0.02f, 4f));
            // Pieces 0, 3, 6, 9, 12 and 15 get a tree, on the left for even numbers and on the
            // right for odd ones. As a child of the piece, the tree scrolls and wraps with it.
            if (i % 3 == 0) Tree(game, piece.Transform, new Vector3(i % 2 == 0 ? -7f : 7.5f, 0f, 2f));
            scroll.Add(piece.Transform);
        }

        // A signboard at the roadside: a world-space panel.
        var sign = new GameObject(game, "Signboard", parent: scroller.Transform);
        // The sign is a child of the scroller but is not passed to its Add method, so Scroller
        // does not change its position.
        sign.Transform.LocalPosition = new Vector3(6.2f, 0f, 40f);
        Shape(game, sign.Transform, "Post", Meshes.Cylinder, new Material("Post", new Redline.Runtime.Color(0.5f, 0.5f, 0.55f)), new Vector3(0f, 1.5f, 0f), new Vector3(0.3f, 1.5f, 0.3f));
        var board = new GameObject(game, "Board", ui: true, parent: sign.Transform);
        // At 0.01 units per pixel the 400 × 200 board measures 4 × 2 in the world.
        var boardCanvas = board.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, UnitsPerPixel = 0.01f });
        var boardRect = (RectTransform)board.Transform;
        boardRect.SizeDelta = new Vector2(400, 200);
        board.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        board.Transform.LocalEulerAngles = new Vector3(0f, -25f, 0f);
        board.AddComponent(new Image { Color = new Redline.Runtime.Color(1f, 0.85f, 0.25f), CornerRadius = 30 });
        Label(game, boardRect, "SignText", "加速器 <size=80%>2×</size>", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 160), 80, TextAnchor.MiddleCenter).Color = new Redline.Runtime.Color(0.2f, 0.15f, 0.1f);
        _ = boardCanvas;

        // The player's car with its engine of pumping pistons on top.
        var player = Car(game, world, "PlayerCar", new Vector3(0f, 0f, 0f), new Redline.Runtime.Color(0.9f, 0.2f, 0.2f));
        var bronze = new Material("Bronze", new Redline.Runtime.Color(0.8f, 0.5f, 0.25f)) { Metallic = 0.6f };
        var silver = new Material("Silver", new Redline.Runtime.Color(0.78f, 0.8f, 0.85f)) { Metallic = 0.8f };
        var gold = new Material("Gold", new Redline.Runtime.Color(1f, 0.78f, 0.2f)) { Metallic = 0.9f };
        Material[] pistonMaterials = [bronze, silver, gold];
        for (int i = 0; i < 3; i++)
        {
            // The three pistons stand at x -0.5, 0 and 0.5. They are children of the car, so the
            // positions are relative to it.
            var piston = Shape(game, player, "Piston", Meshes.Cylinder, pistonMaterials[i], new Vector3(-0.5f + i * 0.5f, 1.45f, -0.2f), new Vector3(0.32f, 0.22f, 0.32f));
            // Phases of 0, 1/3 and 2/3 of a cycle spread the strokes evenly, so the pistons do not
            // rise together.
            piston.AddComponent(new Pump { Height = 0.25f, Period = 0.45f, Phase = i / 3f });
            // One piston carries the sound, so there is a single thump per cycle. The source is
            // added after Pump, which works because Pump looks for it in Start and not in Awake.
            if (i == 0) piston.AddComponent(new AudioSource { Clip = new AudioClip("engine_stroke", 0.17f), Volume = 0.6f });
        }
        var label = new GameObject(game, "EarnLabel", parent: player);
        label.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        label.AddComponent(new TextMesh { Text = "+$25", Color = new Redline.Runtime.Color(1f, 0.9f, 0.2f), CharacterSize = 0.5f });

        var exhaust = new GameObject(game, "Exhaust", parent: player);
        exhaust.Transform.LocalPosition = new Vector3(0.5f, 0.35f, -2f);
        // Half a turn about y points the emitter towards the back of the car.
        exhaust.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // At 30 particles a second living at most 0.8 s, about 24 are alive at once, well below
        // the maximum of 60. The end colour has zero alpha, so the smoke fades out while it grows
        // to 2.5 times its size.
        var smoke = exhaust.AddComponent(new ParticleSystem
        {
            Loop = true, PlayOnAwake = true, EmissionRate = 30f, MaxParticles = 60, Shape = ParticleShape.Cone, ConeAngle = 15f, ShapeRadius = 0.05f,
            StartLifetime = new FloatRange(0.5f, 0.8f), StartSpeed = new FloatRange(2f, 3f), StartSize = new FloatRange(0.25f, 0.4f),
            StartColor = new Redline.Runtime.Color(0.85f, 0.85f, 0.9f, 0.8f), EndColor = new Redline.Runtime.Color(0.85f, 0.85f, 0.9f, 0f), EndSizeScale = 2.5f,
            SimulationSpace = ParticleSimulationSpace.World, Gravity = new Vector3(0f, 1.5f, 0f),
        });
        smoke.Play();

        // Traffic in the other lanes, slower than the road so the player passes it.
        (float lane, float z, Redline.Runtime.Color color)[] traffic = [(-2.66f, 14f, new(0.2f, 0.45f, 0.95f)), (2.66f, 30f, new(1f, 0.8f, 0.15f)), (-2.66f, 55f, new(0.3f, 0.8f, 0.4f))];
        foreach (var (lane, z, color) in traffic)
        {
            var car = Car(game, world, "Opponent", new Vector3(lane, 0f, z), color);
            // A car drives from its start to z -15, then reappears at 120. A full lap of 135 units
            // at speed 6 takes 22.5 s.
            car.GameObject.AddComponent(new Drive { Speed = -6f, Back = -15f, Front = 120f });
        }

        // A generated mesh: a gear spinning beside the road.
        var gear = new GameObject(game, "Gear", parent: world);
        gear.Transform.LocalPosition = new Vector3(-5.5f, 1.6f, 6f);
        gear.Transform.LocalEulerAngles = new Vector3(0f, 70f, 0f);
        // Twelve teeth give 48 outline points, which makes 192 vertices and 384 triangles.
        gear.AddComponent(new MeshFilter { Mesh = GearMesh(12, 1.1f, 0.85f, 0.35f, 0.3f) });
        gear.AddComponent(new MeshRenderer { Material = new Material("GearMetal", new Redline.Runtime.Color(0.65f, 0.7f, 0.78f)) });
        gear.AddComponent(new Spin { DegreesPerSecond = 90f });
    }

    /// <summary>
    /// Builds a car from boxes and cylinders around an origin at ground level between the wheels,
    /// and returns its transform so that callers can hang parts on it or drive it. Materials are
    /// created anew for each car, and the paint is named after it.
    /// </summary>
    static Transform Car(Game game, Transform parent, string name, Vector3 position, Redline.Runtime.Color color)
    {
        var car = new GameObject(game, name, parent: parent);
        car.Transform.LocalPosition = position;
        var paint = new Material(name + "Paint", color);
        var glass = new Material("Glass", new Redline.Runtime.Color(0.55f, 0.75f, 0.9f));
        var tyre = new Material("Tyre", new Redline.Runtime.Color(0.12f, 0.12f, 0.14f));
        Shape(game, car.Transform, "Body", Meshes.Box, paint, new Vector3(0f, 0.65f, 0f), new Vector3(1.9f, 0.6f, 3.9f));
        Shape(game, car.Transform, "Cabin", Meshes.Box, glass, new Vector3(0f, 1.15f, -0.3f), new Vector3(1.6f, 0.5f, 1.9f));
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-0.95f, 1.25f), (0.95f, 1.25f), (-0.95f, -1.25f), (0.95f, -1.25f)])
        {
            // The centre height of 0.38 is half the diameter of 0.76, so the wheel rests on y 0.
            var wheel = Shape(game, car.Transform, "Wheel", Meshes.Cylinder, tyre, new Vector3(x, 0.38f, z), new Vector3(0.76f, 0.14f, 0.76f));
            // A quarter turn about z lays the cylinder's upright axis along x, the axle direction.
            wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }
        return car.Transform;
    }

    /// <summary>
    /// Places a trunk and a crown at a point in the parent's space. The crown starts at 1.6, twice
    /// the height of the trunk's centre, which is where the trunk ends.
    /// </summary>
    static void Tree(Game game, Transform parent, Vector3 at)
    {
        var trunk = new Material("Trunk", new Redline.Runtime.Color(0.5f, 0.33f, 0.2f));
        var leaves = new Material("Leaves", new Redline.Runtime.Color(0.25f, 0.6f, 0.3f));
        Shape(game, parent, "Trunk", Meshes.Cylinder, trunk, at + new Vector3(0f, 0.8f, 0f), new Vector3(0.4f, 0.8f, 0.4f));
        Shape(game, parent, "Crown", Meshes.Cone, leaves, at + new Vector3(0f, 1.6f, 0f), new Vector3(2.2f, 2.8f, 2.2f));
    }

    /// <summary>
    /// Creates one drawn object under the parent. Position and scale are local, so it follows the
    /// parent's movement; the mesh is passed in and may be shared, with the scale giving the object
    /// its size.
    /// </summary>
    static GameObject Shape(Game game, Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(game, name, parent: parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshFilter { Mesh = mesh });
        go.AddComponent(new MeshRenderer { Material = material });
        return go;
    }

    /// <summary>A flat toothed wheel: rim and teeth extruded along z, wound to face outwards.</summary>
    public static Mesh GearMesh(int teeth, float outer, float root, float hole, float thickness)
    {
        // Vertices lie in four blocks of n: back outline, back hole, front outline, front hole.
        // The index helpers O and H depend on this order.
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // A tooth takes four outline points, and the hole ring gets the same number so that the
        // two can be joined point by point.
        int n = teeth * 4;
        float hz = thickness * 0.5f;
        Span<float> zs = [-hz, hz];
        // Outline points, then the ring of the hole, on both faces.
        for (int f = 0; f < 2; f++)
        {
            for (int i = 0; i < n; i++)
            {
                float a = i / (float)n * MathF.PI * 2f;
                // The radii repeat as root, outer, outer, root. Two neighbouring outer points form
                // the flat tip, and the last root point joins the first of the next tooth as the
                // valley.
                float r = (i % 4) is 1 or 2 ? outer : root;
                verts.Add(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, zs[f]));
            }
            for (int i = 0; i < n; i++)
            {
                float a = i / (float)n * MathF.PI * 2f;
                verts.Add(new Vector3(MathF.Cos(a) * hole, MathF.Sin(a) * hole, zs[f]));
            }
        }
        // Gives the index of outline point i on face f, 0 for the back and 1 for the front. The
        // remainder closes the ring: with n 48, O(1, 48) is 96, the same as O(1, 0).
        int O(int f, int i) => f * 2 * n + (i % n);
        // The hole points follow the outline points of the same face, hence the extra n: with n
        // 48, H(1, 0) is 144.
        int H(int f, int i) => f * 2 * n + n + (i % n);
        // Each step adds eight triangles, two for each face and two for each wall, and joins point
        // i to point i + 1.
        for (int i = 0; i < n; i++)
        {
            // Faces: the front (+z) and back (−z) between outline and hole, then the outer and inner walls.
            Tri(O(1, i), O(1, i + 1), H(1, i)); Tri(H(1, i), O(1, i + 1), H(1, i + 1));
            // The back runs in the opposite order to the front, so that it faces -z; swapping two
            // corners would turn a triangle inside out.
            Tri(O(0, i), H(0, i), O(0, i + 1)); Tri(H(0, i), H(0, i + 1), O(0, i + 1));
            Tri(O(0, i), O(0, i + 1), O(1, i)); Tri(O(1, i), O(0, i + 1), O(1, i + 1));
            Tri(H(0, i), H(1, i), H(0, i + 1)); Tri(H(1, i), H(1, i + 1), H(0, i + 1));
        }
        var mesh = new Mesh("Gear");
        mesh.SetVertices(verts.ToArray());
        mesh.SetTriangles(tris.ToArray());
        // Normals are computed from the vertices and triangles, so both must be set first. Faces
        // and walls use the same vertices, so a corner has one normal for both.
        mesh.RecalculateNormals();
        return mesh;

        void Tri(int a, int b, int c) { tris.Add(a); tris.Add(b); tris.Add(c); }
    }

    /// <summary>
    /// Builds the display from anchored panels. Positions are offsets from an anchor, so parts tied
    /// to an edge or a corner stay with it when the canvas changes size, and nested parts are
    /// placed relative to their panel.
    /// </summary>
    static void BuildHud(Game game)
    {
        var canvasGo = new GameObject(game, "HUD", ui: true);
        canvasGo.AddComponent(new Canvas());
        // The cast relies on ui: true, which gives the object a RectTransform.
        var root = (RectTransform)canvasGo.Transform;

        // Top bar: balances and the level.
        var bar = Panel(game, root, "TopBar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -150), new Vector2(0, 300), TopBarColor, 0);
        Icon(game, bar, "CoinIcon", "coin", new Vector2(0, 0.5f), new Vector2(70, 60), 96);
        Label(game, bar, "Money", "$1.25K", new Vector2(0, 0.5f), new Vector2(300, 60), new Vector2(260, 90), 64, TextAnchor.MiddleLeft);
        // Anchored to the right edge, so the negative x moves it inwards; the coin above is
        // anchored to the left and moves in with a positive x.
        Icon(game, bar, "DiamondIcon", "diamond", new Vector2(1, 0.5f), new Vector2(-330, 60), 88);
        Label(game, bar, "Diamonds", "12.50", new Vector2(1, 0.5f), new Vector2(-150, 60), new Vector2(220, 90), 64, TextAnchor.MiddleLeft);
        var level = Label(game, bar, "Level", "关卡 <color=#FFD23F>1</color>", new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(420, 100), 72, TextAnchor.MiddleCenter);
        level.Bold = true;

        // Every named icon once, in two columns down the right edge.
        string[] names = ["gear", "settings", "hand", "lock", "play", "ad", "star", "vibration", "vibration_off", "sound_on",
                          "sound_off", "car", "nitro", "happy", "sad", "arrow", "close", "check", "plus", "piston"];
        for (int i = 0; i < names.Length; i++)
        {
            // Ten icons fill a column before the next begins. Icon 13 lands in column 1, row 3, at
            // x -60 and y -960 from the top right corner.
            int col = i / 10, row = i % 10;
            var slot = Panel(game, root, "Slot_" + names[i], new Vector2(1, 1), new Vector2(1, 1),
                new Vector2(-160 + col * 100, -660 - row * 100), new Vector2(88, 88), new Redline.Runtime.Color(0.2f, 0.24f, 0.33f, 0.8f), 20);
            Icon(game, slot, names[i], names[i], new Vector2(0.5f, 0.5f), Vector2.Zero, 72);
        }

        // A radial timer and a rounded progress bar.
        var timerBack = Panel(game, root, "TimerBack", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(110, 330), new Vector2(150, 150), new Redline.Runtime.Color(0, 0, 0, 0.35f), 0);
        ((Image)timerBack.GameObject.GetComponent<Image>()!).Sprite = new Sprite("circle", "circle");
        // At 130 in a panel of 150, the timer leaves a rim of 10 of the darker circle visible
        // around it.
        var timer = Icon(game, timerBack, "Timer", "circle", new Vector2(0.5f, 0.5f), Vector2.Zero, 130);
        timer.Color = new Redline.Runtime.Color(0.3f, 0.9f, 0.45f);
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigins.RadialTop;
        // FillCycler is added to the icon's own object, where it finds the Image to fill.
        timer.GameObject.AddComponent(new FillCycler { Period = 4f });

        var progressBack = Panel(game, root, "ProgressBack", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(800, 44), new Redline.Runtime.Color(0, 0, 0, 0.35f), 25);
        // Anchors from zero to one with no extra size make the fill cover its background exactly.
        // The visible part is then set by FillAmount, not by the width.
        var fill = Panel(game, progressBack, "ProgressFill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Redline.Runtime.Color(1f, 0.82f, 0.2f), 25);
        var fillImage = fill.GameObject.GetComponent<Image>()!;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        // The bar stays at 62 percent; nothing here animates it.
        fillImage.FillAmount = 0.62f;

        // The button along the bottom.
        var button = Panel(game, root, "MergeButton", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(560, 190), ButtonColor, 40);
        var click = new AudioClip("button_click", 0.05f);
        var buttonWidget = button.GameObject.AddComponent(new Button());
        // The clip is created once, outside the handler, and is reused for every click.
        buttonWidget.OnClick.AddListener(() => game.Audio.PlayOneShot(click));
        Icon(game, button, "PistonIcon", "piston", new Vector2(0, 0.5f), new Vector2(90, 0), 120);
        Label(game, button, "Caption", "合并活塞 <size=70%><color=#FFF3C4>$100</color></size>", new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(420, 150), 68, TextAnchor.MiddleCenter);

        // A panel that slides in and out and fades with its canvas group.
        var slide = Panel(game, root, "OfferPanel", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(260, -150), new Vector2(440, 260), new Redline.Runtime.Color(0.18f, 0.55f, 0.95f), 36);
        // The group is added before SlideAndFade, which looks it up in Awake and would otherwise
        // leave the alpha alone.
        slide.GameObject.AddComponent(new CanvasGroup());
        var offer = Label(game, slide, "OfferText", "自动点击 30秒", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(400, 90), 56, TextAnchor.MiddleCenter);
        offer.Wrap = true;
        // Icon and text are children of the panel, so they slide with it and fade through its
        // group.
        Icon(game, slide, "OfferAd", "ad", new Vector2(0.5f, 0.5f), new Vector2(0, -60), 90);
        slide.GameObject.AddComponent(new SlideAndFade { Distance = 140f, Period = 3f });
    }

    /// <summary>
    /// Creates a coloured rectangle and returns its transform for use as a parent. Equal anchors
    /// make size the actual size; spread anchors make it an addition to the anchored span, so the
    /// top bar with width 0 is as wide as the canvas.
    /// </summary>
    static RectTransform Panel(Game game, RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Redline.Runtime.Color color, float radius)
    {
        var go = new GameObject(game, name, ui: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.SetAnchors(anchorMin, anchorMax);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        var image = go.AddComponent(new Image { Color = color, CornerRadius = radius });
        // Panels take the pointer while icons and labels do not, so a press on the button's icon
        // or caption reaches the button.
        image.RaycastTarget = true;
        return rt;
    }

    /// <summary>
    /// Creates a square image at a single anchor point. The shape string serves as both sprite
    /// arguments, and the aspect is preserved, so a shape that is not square is fitted rather than
    /// stretched.
    /// </summary>
    static Image Icon(Game game, RectTransform parent, string name, string shape, Vector2 anchor, Vector2 position, float size)
    {
        var go = new GameObject(game, name, ui: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = new Vector2(size, size);
        rt.AnchoredPosition = position;
        var image = go.AddComponent(new Image { Sprite = new Sprite(shape, shape), PreserveAspect = true });
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Creates white text in a fixed box at a single anchor point. The component is returned so
    /// that callers can change the colour, weight or wrapping.
    /// </summary>
    static Text Label(Game game, RectTransform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment)
    {
        var go = new GameObject(game, name, ui: true, parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        var label = go.AddComponent(new Text { Value = text, FontSize = fontSize, Alignment = alignment, Color = Redline.Runtime.Color.White });
        label.RaycastTarget = false;
        return label;
    }
}

/// <summary>Moves its pieces toward the camera and puts each one back at the far end when it passes.</summary>
public sealed class Scroller : Behaviour
{
    /// <summary>
    /// Only transforms handed to Add are moved; being a child of the scroller is not enough.
    /// </summary>
    readonly List<Transform> pieces = new();
    public float Speed { get; set; } = 10f;
    /// <summary>
    /// Distance a piece is moved forward on wrapping. For a road without gaps it is the piece count
    /// times the spacing.
    /// </summary>
    public float Length { get; set; } = 100f;
    public float BackEnd { get; set; }

    public void Add(Transform piece) => pieces.Add(piece);

    protected override void Update()
    {
        // Scaling by the frame time keeps the speed in units per second at any frame rate.
        float step = Speed * Time.DeltaTime;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i].LocalPosition;
            p.Z -= step;
            // Adding Length instead of assigning a far position keeps the overshoot, so the
            // spacing holds: with BackEnd -20 and Length 160, a piece at -20.1 goes to 139.9. A
            // piece wraps once per frame at most, so a step must stay shorter than Length.
            if (p.Z < BackEnd) p.Z += Length;
            pieces[i].LocalPosition = p;
        }
    }
}

/// <summary>Drives along z at a fixed speed between two ends, wrapping round.</summary>
public sealed class Drive : Behaviour
{
    /// <summary>
    /// Units per second along local z. The sign gives the direction: a negative speed runs from
    /// Front to Back.
    /// </summary>
    public float Speed { get; set; } = 5f;
    public float Back { get; set; } = -10f;
    public float Front { get; set; } = 100f;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.Z += Speed * Time.DeltaTime;
        // Wrapping jumps to the exact end and drops the overshoot, which does no harm to a car
        // that need not line up with anything. After a jump to Front the next test does not fire,
        // as it asks for more than Front.
        if (p.Z < Back) p.Z = Front;
        if (p.Z > Front) p.Z = Back;
        Transform.LocalPosition = p;
    }
}

/// <summary>Moves up and down: a piston's stroke.</summary>
public sealed class Pump : Behaviour
{
    /// <summary>
    /// Largest distance from the rest position, up and down, so the whole travel is twice this.
    /// </summary>
    public float Height { get; set; } = 0.2f;
    /// <summary>
    /// Seconds per stroke. It must not be zero, since the time is divided by it.
    /// </summary>
    public float Period { get; set; } = 0.5f;
    /// <summary>
    /// Offset in cycles, not radians or seconds: 0.5 starts half a stroke ahead.
    /// </summary>
    public float Phase { get; set; }
    Vector3 origin;

    AudioSource? sound;
    /// <summary>
    /// Number of the last stroke seen. It starts at 0, so with no phase and a clock starting at
    /// zero the first thump comes after one full period.
    /// </summary>
    long strokes;

    protected override void Start()
    {
        // The rest position is taken once, and each frame is computed from it, so errors do not
        // add up. The object must be in place before Start, and later moves by other code are
        // overwritten.
        origin = Transform.LocalPosition;
        sound = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        // Counts strokes as a double, so the fraction stays exact in a long session. With period
        // 0.45 and phase 0, 1.0125 s gives 2.25: the third stroke, a quarter through and at its
        // highest point.
        double t = Time.TimeAsDouble / Period + Phase;
        // The whole strokes are dropped before the cast to float, which keeps the angle between 0
        // and a full turn, where a float is precise.
        Transform.LocalPosition = origin + new Vector3(0f, Height * MathF.Sin((float)(t % 1.0) * MathF.PI * 2f), 0f);
        // One thump per stroke.
        long n = (long)Math.Floor(t);
        // Comparing stroke numbers gives one sound per change, even if a long frame skips several
        // strokes. Pistons without an AudioSource keep count silently.
        if (n != strokes) { strokes = n; sound?.PlayOneShot(sound.Clip); }
    }
}

/// <summary>Turns about its local z axis.</summary>
public sealed class Spin : Behaviour
{
    public float DegreesPerSecond { get; set; } = 45f;

    /// <summary>
    /// Multiplying on the right applies the small turn in the object's own axes, so the gear tilted
    /// about y still spins around its hub. At 90 degrees a second, a frame of 1/60 s adds 1.5
    /// degrees.
    /// </summary>
    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DegreesPerSecond * Mathf.Deg2Rad * Time.DeltaTime);
}

/// <summary>Runs an image's fill from empty to full over and over.</summary>
public sealed class FillCycler : Behaviour
{
    public float Period { get; set; } = 3f;
    Image? image;

    /// <summary>
    /// The Image must already be on the object, as it is looked up once; without one, Update does
    /// nothing.
    /// </summary>
    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (image == null || Period <= 0f) return;
        // The remainder gives the time into the current cycle: with period 4, 9 s leaves 1 s and
        // fills a quarter. The value drops back to 0 on reaching a full period.
        image.FillAmount = (float)(Time.TimeAsDouble % Period / Period);
    }
}

/// <summary>Moves a panel back and forth along x and fades its canvas group with it.</summary>
public sealed class SlideAndFade : Behaviour
{
    /// <summary>
    /// How far the panel moves from its starting place. The movement goes to one side: positive
    /// values go right and back.
    /// </summary>
    public float Distance { get; set; } = 100f;
    public float Period { get; set; } = 3f;
    RectTransform? rect;
    CanvasGroup? group;
    Vector2 origin;

    protected override void Awake()
    {
        // The result is null on an object without a RectTransform, and Update then leaves
        // everything as it is.
        rect = Transform as RectTransform;
        group = GetComponent<CanvasGroup>();
        // Remembers the anchored position the panel was laid out at. The layout has to be set
        // before this runs, since later frames are offsets from it.
        if (rect != null) origin = rect.AnchoredPosition;
    }

    protected override void Update()
    {
        if (rect == null || Period <= 0f) return;
        // Position within the cycle, from 0 up to but not including 1. The remainder is taken in
        // double, so it stays smooth when the clock has run for long.
        float phase = (float)(Time.TimeAsDouble % Period / Period);
        float s = 0.5f - 0.5f * MathF.Cos(phase * MathF.PI * 2f);      // 0 → 1 → 0, eased at both ends
        // With period 3 and distance 140, s is 0.5 at 0.75 s, which puts the panel 70 to the
        // right; at 1.5 s it is at the full 140.
        rect.AnchoredPosition = origin + new Vector2(Distance * s, 0f);
        // The alpha runs from 0.35 to 1, so the panel is faintest at its starting place and stays
        // visible there. A missing group skips the fade but not the movement.
        if (group != null) group.Alpha = 0.35f + 0.65f * s;
    }
}
