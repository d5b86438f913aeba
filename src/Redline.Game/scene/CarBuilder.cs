/*
 * Assembles cars from boxes and cylinders, with proportions and colours read from CarStyle rows.
 * PlayerModel and Opponent follow the same path: create a node tree, let BuildBody fill the body
 * and report its deck height, let Wheels add four hubs, then attach the component that holds
 * references to the finished parts. Both share one local frame, with y = 0 at the bottom of the
 * tyres, +Z towards the nose and -X for parts marked L. Opponent leaves only an anchor for an
 * engine, and OpponentEngine describes that engine as a separate prefab.
 */
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The look of one car model.</summary>
public sealed record CarStyle(string Name, string Paint, string Accent, float Length, float Width, float Height, float Scale, bool Spoiler, bool Stripes, bool Fenders);

/// <summary>Low-poly cars: the player's models per level and the traffic.</summary>
public static class CarBuilder
{
    /// <summary>Each level's four player models, in upgrade order.</summary>
    public static readonly CarStyle[][] PlayerModels =
    {
        new[]
        {
            new CarStyle("Hatch", "#e94f37", "#ffffff", 3.8f, 1.9f, 0.7f, 1.0f, false, false, false),
            new CarStyle("Coupe", "#2f8cf0", "#ffd23f", 4.2f, 2.0f, 0.62f, 1.0f, true, true, false),
            new CarStyle("Muscle", "#1f2a3a", "#ff9f1c", 4.5f, 2.1f, 0.68f, 1.05f, true, true, true),
            new CarStyle("Hyper", "#8e5cf7", "#6fe3ff", 4.7f, 2.15f, 0.5f, 1.1f, true, false, true),
        },
        new[]
        {
            new CarStyle("Buggy", "#ff9f1c", "#1d2433", 3.7f, 2.0f, 0.66f, 1.0f, false, true, true),
            new CarStyle("Rally", "#f6f3ee", "#e94f37", 4.1f, 1.95f, 0.7f, 1.0f, true, true, false),
            new CarStyle("Racer", "#38c76a", "#1d2433", 4.5f, 2.05f, 0.56f, 1.05f, true, false, true),
            new CarStyle("Comet", "#ffd23f", "#2f8cf0", 4.8f, 2.2f, 0.5f, 1.12f, true, true, true),
        },
        new[]
        {
            new CarStyle("Frost", "#6fe3ff", "#1d2433", 3.9f, 1.95f, 0.7f, 1.0f, false, false, true),
            new CarStyle("Blizzard", "#e94f37", "#f6f3ee", 4.2f, 2.0f, 0.64f, 1.0f, true, true, false),
            new CarStyle("Glacier", "#f6f3ee", "#8e5cf7", 4.5f, 2.1f, 0.58f, 1.06f, true, true, true),
            new CarStyle("Aurora", "#2fd3a0", "#ffd23f", 4.8f, 2.2f, 0.5f, 1.12f, true, false, true),
        },
    };

    /// <summary>Traffic colours, one per pooled car.</summary>
    public static readonly CarStyle[] TrafficStyles =
    {
        new("Taxi", "#ffcc00", "#1d2433", 4.0f, 1.9f, 0.72f, 1f, false, true, false),
        new("Van", "#f6f3ee", "#2f8cf0", 4.4f, 2.0f, 0.95f, 1f, false, false, false),
        new("Sport", "#e94f37", "#ffffff", 4.2f, 1.95f, 0.58f, 1f, true, true, false),
        new("Sedan", "#4a6fa5", "#c9d1da", 4.3f, 1.95f, 0.7f, 1f, false, false, false),
        new("Pickup", "#5b8c3a", "#e9d8c4", 4.5f, 2.05f, 0.8f, 1f, false, false, true),
        new("Coupe", "#ff77a8", "#ffffff", 4.1f, 1.9f, 0.62f, 1f, true, false, false),
    };

    /// <summary>A player car model with its tilting body, engine mount and bomb-arm anchor.</summary>
    public static Car PlayerModel(Game g, Transform parent, SceneMaterials m, CarStyle s)
    {
        var root = Kit.Node(g, s.Name, parent);
        var model = Kit.Node(g, "CarObject", root.Transform);
        // Scales everything under CarObject alike, so body, wheels and engine mount keep their
        // proportions. Offsets below this node stay in unscaled units: Comet's deck is 0.842
        // locally and about 0.943 after its 1.12 scale.
        model.Transform.LocalScale = new Vector3(s.Scale);
        var body = Kit.Node(g, "Body", model.Transform);
        // Must run before the mount and arm are placed, because both heights start from deckY.
        // Hatch gives 0.342 + 0.7 = 1.042, so its mount sits at 1.342.
        BuildBody(g, body.Transform, m, s, out float deckY);
        // The player's wheels turn with the engine speed; traffic wheels are turned by their car.
        foreach (var wheel in Wheels(g, model.Transform, m, s, null)) wheel.GameObject.AddComponent(new Wheel { isXAxis = true });
        // The block stands proud of the deck and leans a little towards the chase camera, so the pistons' crowns show.
        var mount = Kit.Node(g, "EnginePos", body.Transform, new Vector3(0f, deckY + 0.3f, -0.15f));
        mount.Transform.LocalEulerAngles = new Vector3(-10f, 0f, 0f);
        var arm = Kit.Node(g, "BombArm", body.Transform, new Vector3(0f, deckY + 0.3f, s.Length * 0.3f));
        // The arm starts inactive and nothing in this method switches it on.
        arm.SetActive(false);
        // Both references name the same transform, so moving the arm also moves bombOutPos.
        var bombArm = arm.AddComponent(new CarBombArm { main = arm.Transform, bombOutPos = arm.Transform });
        // Hangs from root, outside the scaled CarObject, so its offset ignores s.Scale. World
        // simulation space leaves emitted particles behind as the car moves. At 28 a second living
        // at most 0.5 s, about 14 are alive at once, well under the cap of 60.
        var accel = Kit.Node(g, "Exhaust", root.Transform, new Vector3(0f, 0.35f, -s.Length * 0.55f)).AddComponent(new ParticleSystem
        {
            Loop = true, EmissionRate = 28f, StartLifetime = new FloatRange(0.25f, 0.5f), StartSpeed = new FloatRange(2f, 4f),
            StartSize = new FloatRange(0.12f, 0.28f), StartColor = new Color(1f, 0.75f, 0.3f, 0.9f), EndColor = new Color(0.4f, 0.4f, 0.45f, 0f),
            Shape = ParticleShape.Cone, ConeAngle = 12f, SimulationSpace = ParticleSimulationSpace.World, MaxParticles = 60,
        });
        // Half a turn about X points the node's forward axis at -Z, behind the car.
        accel.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        // Attached once all the parts exist, since its initialiser takes their transforms. It sits
        // on root, above both the scaled CarObject and the Body.
        var car = root.AddComponent(new Car { body = body.Transform, enginePos = mount.Transform, carObject = model.Transform, carBombArm = bombArm, accelerationEffect = accel, xRotValue = 5f });
        root.AddComponent(new RevFeel { car = car });
        return car;
    }

    static void BuildBody(Game g, Transform body, SceneMaterials m, CarStyle s, out float deckY)
    {
        var paint = m.Paint(s.Paint);
        var accent = m.Paint(s.Accent);
        // Must match r in Wheels. It puts the chassis floor at 0.342, just below the axle height
        // of 0.38.
        float wheelR = 0.38f;
        float baseY = wheelR * 0.9f;
        float h = s.Height;
        Kit.Box(g, "Chassis", body, paint, new Vector3(0f, baseY + h * 0.5f, 0f), new Vector3(s.Width, h, s.Length));
        // A wedge-shaped nose: a lower, shorter block at the front.
        Kit.Box(g, "Nose", body, paint, new Vector3(0f, baseY + h * 0.3f, s.Length * 0.5f + 0.25f), new Vector3(s.Width * 0.96f, h * 0.6f, 0.5f));
        Kit.Box(g, "Windscreen", body, m.Glass, new Vector3(0f, baseY + h + 0.12f, s.Length * 0.22f), new Vector3(s.Width * 0.8f, 0.26f, 0.55f), new Vector3(-28f, 0f, 0f));
        Kit.Box(g, "Bumper", body, m.Steel, new Vector3(0f, baseY + 0.12f, -s.Length * 0.5f - 0.08f), new Vector3(s.Width * 0.9f, 0.2f, 0.16f));
        // The nose's front face lies at half the length plus 0.5, so a lamp centred there shows
        // half its 0.05 depth. Changing the nose's depth or offset means moving the lamps too.
        Kit.Box(g, "HeadlightL", body, m.Light, new Vector3(-s.Width * 0.33f, baseY + h * 0.45f, s.Length * 0.5f + 0.5f), new Vector3(0.35f, 0.14f, 0.05f));
        Kit.Box(g, "HeadlightR", body, m.Light, new Vector3(s.Width * 0.33f, baseY + h * 0.45f, s.Length * 0.5f + 0.5f), new Vector3(0.35f, 0.14f, 0.05f));
        Kit.Box(g, "TailL", body, m.TailLight, new Vector3(-s.Width * 0.34f, baseY + h * 0.7f, -s.Length * 0.5f - 0.01f), new Vector3(0.4f, 0.14f, 0.05f));
        Kit.Box(g, "TailR", body, m.TailLight, new Vector3(s.Width * 0.34f, baseY + h * 0.7f, -s.Length * 0.5f - 0.01f), new Vector3(0.4f, 0.14f, 0.05f));
        if (s.Stripes)
        {
            // Centred 0.005 above the deck with a thickness of 0.02, so the stripe sinks slightly
            // in and its top stands 0.015 proud. A top level with the deck would flicker against
            // the paint.
            Kit.Box(g, "StripeL", body, accent, new Vector3(-0.22f, baseY + h + 0.005f, 0f), new Vector3(0.2f, 0.02f, s.Length * 0.98f));
            Kit.Box(g, "StripeR", body, accent, new Vector3(0.22f, baseY + h + 0.005f, 0f), new Vector3(0.2f, 0.02f, s.Length * 0.98f));
        }
        if (s.Fenders)
        {
            // The inner face reaches 0.01 into the chassis side, leaving no gap, and the outer
            // face stands 0.13 beyond it.
            Kit.Box(g, "FenderL", body, accent, new Vector3(-s.Width * 0.5f - 0.06f, baseY + h * 0.35f, 0f), new Vector3(0.14f, h * 0.5f, s.Length * 0.85f));
            Kit.Box(g, "FenderR", body, accent, new Vector3(s.Width * 0.5f + 0.06f, baseY + h * 0.35f, 0f), new Vector3(0.14f, h * 0.5f, s.Length * 0.85f));
        }
        if (s.Spoiler)
        {
            // Posts run from the deck to 0.4 above it. The wing's underside is at 0.385, so the
            // two overlap and look joined.
            Kit.Box(g, "SpoilerPostL", body, m.Steel, new Vector3(-s.Width * 0.32f, baseY + h + 0.2f, -s.Length * 0.45f), new Vector3(0.08f, 0.4f, 0.1f));
            Kit.Box(g, "SpoilerPostR", body, m.Steel, new Vector3(s.Width * 0.32f, baseY + h + 0.2f, -s.Length * 0.45f), new Vector3(0.08f, 0.4f, 0.1f));
            Kit.Box(g, "Spoiler", body, accent, new Vector3(0f, baseY + h + 0.42f, -s.Length * 0.47f), new Vector3(s.Width * 0.95f, 0.07f, 0.45f));
        }
        deckY = baseY + h;
    }

    /// <summary>
    /// Adds four hubs in the order front left, front right, rear left, rear right, to the given
    /// list or to a new one when it is null. The hubs hang from the model node instead of Body, so
    /// tilting Body leaves the wheels on the road.
    /// </summary>
    static List<Transform> Wheels(Game g, Transform model, SceneMaterials m, CarStyle s, List<Transform>? into)
    {
        into ??= new List<Transform>();
        float r = 0.38f;
        // Hatch, 1.9 wide and 3.8 long, gets x = 0.9 and z = 1.216.
        float x = s.Width * 0.5f - 0.05f, z = s.Length * 0.32f;
        foreach (var (wx, wz) in new[] { (-x, z), (x, z), (-x, -z), (x, -z) })
        {
            // The hub sits one radius up, so the tyre just touches y = 0. Tyre, rim and spoke are
            // its children and turn with it.
            var hub = Kit.Node(g, "Wheel", model, new Vector3(wx, r, wz));
            Kit.Cylinder(g, "Tyre", hub.Transform, m.Tyre, Vector3.Zero, r * 2f, 0.32f, new Vector3(0f, 0f, 90f));
            // The sign of wx puts the rim on the outward side, just past the tyre's half width of
            // 0.16.
            Kit.Cylinder(g, "Rim", hub.Transform, m.Rim, new Vector3(wx < 0 ? -0.17f : 0.17f, 0f, 0f), r * 1.1f, 0.02f, new Vector3(0f, 0f, 90f));
            // Tyre and rim are round about the axle, so the spoke is the part that makes the
            // wheel's turning visible.
            Kit.Box(g, "Spoke", hub.Transform, m.Steel, new Vector3(wx < 0 ? -0.18f : 0.18f, 0f, 0f), new Vector3(0.02f, r * 1.6f, 0.1f));
            into.Add(hub.Transform);
        }
        return into;
    }

    /// <summary>A traffic car with its rank label, flag, wheels and engine anchor.</summary>
    public static OpponentCar Opponent(Game g, Transform parent, SceneMaterials m, CarStyle s, Vector3 position)
    {
        // Unlike PlayerModel, this path does not apply s.Scale; the rows in TrafficStyles all hold
        // 1.
        var root = Kit.Node(g, "Opponent " + s.Name, parent, position);
        root.Tag = Tags.Opponent;
        var rb = root.AddComponent(new Rigidbody());
        // Half the height as centre rests the box on the ground. Its height is fixed at 1.4
        // whatever s.Height is, while its length follows the style: Taxi gets 4.5, reaching 2.25
        // each way.
        root.AddComponent(new BoxCollider { Size = new Vector3(s.Width, 1.4f, s.Length + 0.5f), Center = new Vector3(0f, 0.7f, 0f) });
        var model = Kit.Node(g, "Model", root.Transform);
        var body = Kit.Node(g, "Body", model.Transform);
        BuildBody(g, body.Transform, m, s, out float deckY);
        var wheels = Wheels(g, model.Transform, m, s, null);
        var anchor = Kit.Node(g, "EngineTransform", body.Transform, new Vector3(0f, deckY + 0.05f, -0.2f));
        // Shrinks whatever is parented here: pistons 0.56 apart end up 0.308 apart. The crankcase
        // hangs from Body and keeps its full size.
        anchor.Transform.LocalScale = new Vector3(0.55f);
        // The engine uses every child of its own object, so its crankcase sits on the car.
        Kit.Box(g, "Crankcase", body.Transform, m.EngineBlock, new Vector3(0f, deckY, -0.2f), new Vector3(1.7f, 0.12f, 0.36f));

        // Rank label and flag float above the car on a world-space canvas.
        var labelRoot = new GameObject(g, "RankLabel", ui: true, parent: root.Transform);
        labelRoot.Transform.LocalPosition = new Vector3(0f, deckY + 2.6f, 0f);
        // At 0.02 units per pixel, the 300 by 110 rectangle below covers 6 by 2.2 world units.
        var canvas = labelRoot.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, UnitsPerPixel = 0.02f });
        Kit.Rect(labelRoot).SizeDelta = new Vector2(300f, 110f);
        var bubble = Kit.Fill(g, "Bubble", labelRoot.Transform);
        Kit.Panel(bubble, new Color(0.08f, 0.1f, 0.16f, 0.8f), 40f);
        var flag = Kit.UI(g, "Flag", labelRoot.Transform, Kit.Left, new Vector2(62f, 0f), new Vector2(84f, 56f));
        var flagImg = flag.AddComponent(new Image { Sprite = Icons.Get(Icons.Flag), RaycastTarget = false, CornerRadius = 6f });
        var txt = Kit.Label(g, "Rank", labelRoot.Transform, "999", 64f, Kit.Center, new Vector2(44f, 0f), new Vector2(200f, 100f), Color.White);
        txt.OutlineWidth = 3f;
        _ = canvas;
        // The inner call runs first, so the CanvasGroup is already on the label when NearFade
        // receives it. Bubble, flag and text are children of the label, so the group covers them
        // together.
        var fade = labelRoot.AddComponent(new NearFade { group = labelRoot.AddComponent(new CanvasGroup { Interactable = false, BlocksRaycasts = false }) });

        return root.AddComponent(new OpponentCar { rb = rb, txt = txt, flag = flagImg, wheels = wheels.ToArray(), engineTransform = anchor.Transform, rankLabel = fade });
    }

    /// <summary>The opponent engine template: five pistons in slots, 2 to 5 of them used per car.</summary>
    public static Prefab OpponentEngine(SceneMaterials m) => new("OpponentEngine", g =>
    {
        var root = new GameObject(g, "OpponentEngine");
        var control = new OpponentPistonControl();
        for (int i = 0; i < 5; i++)
        {
            // Subtracting 2 centres the row: x runs -1.12, -0.56, 0, 0.56, 1.12. The list keeps
            // this order, so index 2 is the middle piston. Changing the count means changing the 2
            // as well.
            var p = PistonBuilder.OpponentPiston(g, root.Transform, m, new Vector3((i - 2) * 0.56f, 0f, 0f));
            control.pistons.Add(p.GetComponent<OpponentPiston>()!);
        }
        // Attached after the loop, so the control joins the object with its piston list already
        // full.
        root.AddComponent(control);
        return root;
    });
}
