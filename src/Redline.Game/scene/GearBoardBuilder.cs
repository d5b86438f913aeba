using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>What the gear board hands to the rest of the scene. <paramref name="Lines"/> are the line machines' objects.</summary>
public sealed record GearBoardRefs(GameObject Root, Camera Camera, GearManager Board, List<Transform> Lines, List<MergeArea> Cells, List<GFMachine> Shafts);

/// <summary>
/// The gear board of the workshop: four lines of five piston points (the first line at the top), three merge
/// cells under them, and the draggable gear. Down the left edge runs the drive: a motor, and per line a shaft
/// whose pinion meshes with the line's first gear, joined to the shaft above by a pipe that shows only while
/// the line above holds a connected gear. The board faces a camera looking along +z.
/// </summary>
public static class GearBoardBuilder
{
    /// <summary>Far to the side of the road, out of the race camera's sight.</summary>
    public static readonly Vector3 Origin = new(600f, 0f, 0f);
    public const float SlotSpacing = 2.1f, LineSpacing = 2.6f;
    /// <summary>Height of a point's "$" label over its gear's centre, and the radius of the light cap under a gear's level.</summary>
    public const float MoneyInfoY = 0.68f, LevelCapRadius = 0.4f;
    /// <summary>
    /// The line's multiplier badge sits at the top right of its last point, beside the piston; that point's "$" label
    /// moves left of it and keeps to the width left there.
    /// </summary>
    public const float MultiplierX = 0.75f, LastSlotLabelX = -0.32f, LastSlotLabelWidth = 1.2f;
    /// <summary>Sparks of one firing flash, and of one merge burst (a full line's gears get a burst each).</summary>
    public const int FlashSparks = 9, MergeSparks = 28;

    static readonly Mesh GearDisc = Mesh.Cylinder(20);

    /// <summary>A shaft's pinion: six teeth of the points' gears' size.</summary>
    public const int PinionTeeth = 6;
    /// <summary>Pitch radii of a point's gear and of the pinion (tooth tips 0.1 further out).</summary>
    public const float GearPitchRadius = SlotSpacing / 2f, PinionPitchRadius = GearPitchRadius * PinionTeeth / 14f;
    /// <summary>Where the pinion meets the line's first gear, seen from that gear's centre: up and to the left.</summary>
    public const float PinionContactDegrees = 132f;
    /// <summary>The pinion's centre on its line (and the drive pipe's column).</summary>
    public static readonly Vector3 PinionAt = PinionCentre();

    static Vector3 PinionCentre()
    {
        float d = GearPitchRadius + PinionPitchRadius, a = PinionContactDegrees * MathF.PI / 180f;
        return new Vector3(-2f * SlotSpacing + d * MathF.Cos(a), d * MathF.Sin(a), -0.3f);
    }

    public static GearBoardRefs Build(Game g, GearManager board, CameraRefs race, HudRefs raceHud)
    {
        board.raceCamera = race.Camera;
        board.raceCanvases.Add(raceHud.TapCanvas);
        board.raceCanvases.Add(raceHud.HudCanvas);
        var root = Kit.Node(g, "GearBoard", null, Origin);
        var wall = new Material("WorkshopWall", Color.Hex("#3b4452"));
        var plate = new Material("PointPlate", Color.Hex("#59636f")) { Metallic = 0.4f };
        var cellMat = new Material("MergeCell", Color.Hex("#2a313b"));
        var glow = new Material("Highlight", Color.Hex("#7dff9a")) { Unlit = true };
        var rodMat = new Material("Rod", Color.Hex("#c9ced6")) { Metallic = 0.8f, Smoothness = 0.7f };
        var cylMat = new Material("Cylinder", Color.Hex("#7a828c")) { Metallic = 0.6f };
        Kit.Box(g, "Wall", root.Transform, wall, new Vector3(0f, 0f, 1.2f), new Vector3(14f, 24f, 0.4f));

        board.levelMaterialsForGears.Clear();
        foreach (var hex in LevelColours)
            board.levelMaterialsForGears.Add(new Material("Gear " + hex, Color.Hex(hex)) { Metallic = 0.6f, Smoothness = 0.6f });

        var steel = new Material("Shaft", Color.Hex("#b4bcc8")) { Metallic = 0.8f, Smoothness = 0.6f };
        var pipeMat = new Material("DrivePipe", Color.Hex("#4a5260")) { Metallic = 0.7f, Smoothness = 0.5f };
        var flowMat = new Material("DriveFlow", Color.Hex("#ffb347")) { EmissionColor = Color.Hex("#a8561a") };
        var motorMat = new Material("Motor", Color.Hex("#b23a2e")) { Metallic = 0.5f, Smoothness = 0.5f };
        var lines = new List<Transform>();
        var shafts = new List<GFMachine>();
        board.machines.Clear();
        GFMachine? shaftBefore = null;
        for (int k = 0; k < GearManager.Lines; k++)
        {
            // The first line sits at the top, as the power runs down the board line by line. Each line's object
            // holds its train first and its shaft second: the shaft below finds the line above as its first child.
            var group = Kit.Node(g, "Line" + k, root.Transform, new Vector3(0f, 5.3f - k * LineSpacing, 0f));
            var line = Kit.Node(g, "LineMachine" + k, group.Transform);
            lines.Add(line.Transform);
            // Each point's gear is driven by the gear of the slot before it; slot 0's gear powers the line.
            GFGear? before = null;
            for (int s = 0; s < GearManager.Slots; s++)
                before = Point(g, line.Transform, new Vector3((s - 2) * SlotSpacing, 0f, 0f), plate, glow, rodMat, cylMat, before);
            var lineMachine = line.AddComponent(new GFMachine());
            var shaft = Shaft(g, group.Transform, k, steel, pipeMat, flowMat, motorMat, shaftBefore);
            lineMachine.driverShaft = shaft;
            board.machines.Add(lineMachine);
            board.machines.Add(shaft);
            shafts.Add(shaft);
            shaftBefore = shaft;
        }

        var cellsNode = Kit.Node(g, "MergeArea", root.Transform, new Vector3(0f, -5.4f, 0f));
        var cells = new List<MergeArea>();
        for (int i = 0; i < 3; i++)
        {
            var cell = Kit.Node(g, "Cell" + i, cellsNode.Transform, new Vector3((i - 1) * 2.8f, 0f, 0f));
            var spot = Kit.Box(g, "Spot", cell.Transform, cellMat, new Vector3(0f, 0f, 0.2f), new Vector3(2.4f, 2.4f, 0.2f));
            spot.Tag = MyGear.MergeSpotTag;
            spot.Layer = MyGear.SpotLayer;
            spot.AddComponent(new BoxCollider { Size = Vector3.One, IsTrigger = true });
            var holder = Kit.Node(g, "GearHolder", cell.Transform, new Vector3(0f, 0f, -0.5f));
            cells.Add(cell.AddComponent(new MergeArea { gearHolder = holder.Transform }));
        }

        var loose = Kit.Node(g, "LooseGears", root.Transform);
        var camNode = Kit.Node(g, "GearCamera", root.Transform, new Vector3(0f, -0.4f, -21f));
        // Straight-on and without perspective, so the spot behind a dragged gear is the spot the player sees under it.
        var cam = camNode.AddComponent(new Camera { Orthographic = true, OrthographicSize = 10.4f, FarClipPlane = 80f });
        cam.Enabled = false;

        // Sparks that fly out where two gears merge, and along a line as it fills (one burst per gear).
        var particle = Kit.Node(g, "MergeBurst", root.Transform).AddComponent(new ParticleSystem
        {
            Duration = 0.5f, StartLifetime = new FloatRange(0.35f, 0.7f), StartSpeed = new FloatRange(2.5f, 6.5f),
            StartSize = new FloatRange(0.35f, 0.75f), StartColor = new Color(1f, 0.95f, 0.6f, 1f), EndColor = new Color(1f, 0.5f, 0.12f, 0f),
            EndSizeScale = 0.4f, Drag = 2.5f, Shape = ParticleShape.Sphere, ShapeRadius = 0.45f,
            SimulationSpace = ParticleSimulationSpace.World, MaxParticles = 240,
        });
        board.gearMergeParticle = particle;
        foreach (var m in board.machines) m.mergeParticle = particle;
        board.areas = cells;
        board.looseGearParent = loose.Transform;
        board.boardCamera = cam;
        board.viewRoot = root;
        board.soundPlayer = root.AddComponent(new AudioSource());
        board.placeSound = new AudioClip("gear_place", 0.08f);
        board.mergeSound = new AudioClip("gear_merge", 0.15f);
        board.gearTemplate = Gear;
        root.SetActive(false);
        return new GearBoardRefs(root, cam, board, lines, cells, shafts);
    }

    // A line's shaft: a turning hub with the pinion that drives the line's first gear, and (below the first
    // line) the pipe from the shaft above; the first line's pipe comes down from the motor and always shows.
    static GFMachine Shaft(Game g, Transform group, int line, Material steel, Material pipeMat, Material flowMat, Material motorMat, GFMachine? above)
    {
        var node = Kit.Node(g, "Shaft" + line, group, PinionAt);
        // The hub turns at the motor's angle like a point's gear; the pinion, driven by it, turns the other way
        // and faster by the tooth ratio, so its teeth roll on the line's first gear.
        var hubNode = Kit.Node(g, "Hub", node.Transform);
        Kit.Cylinder(g, "Boss", hubNode.Transform, pipeMat, new Vector3(0f, 0f, -0.5f), 0.3f, 0.12f, new Vector3(90f, 0f, 0f));
        var hub = hubNode.AddComponent(new GFGear { numberOfTeeth = 14, radius = GearPitchRadius + 0.1f, tipLength = 0.2f });
        var pinionNode = Kit.Node(g, "Pinion", node.Transform);
        Kit.Shape(g, "GearModel", pinionNode.Transform, GearDisc, steel, Vector3.Zero, new Vector3(2f * PinionPitchRadius, 0.3f, 2f * PinionPitchRadius), new Vector3(90f, 0f, 0f));
        pinionNode.AddComponent(new GFGear { numberOfTeeth = PinionTeeth, radius = PinionPitchRadius + 0.1f, tipLength = 0.2f, DrivenBy = hub });
        // Hub and pinion share an axis: no flip for axes that merely look opposed.
        var shaft = node.AddComponent(new GFMachine { isDriverShaft = true, PoweredGear = hub, AutoReverseOnReversedOrientation = false, parentShaft = above });
        // It switches itself on and off by the line above (the line's train then follows it).
        shaft.driverShaft = shaft;

        // The pipe runs up behind the gears to the shaft above (or to the motor), with bands flowing down it.
        float length = above != null ? LineSpacing : 1.0f;
        var pipe = Kit.Node(g, "Pipe", node.Transform, new Vector3(0f, length / 2f, 0.35f));
        Kit.Cylinder(g, "Body", pipe.Transform, pipeMat, Vector3.Zero, 0.26f, length);
        var bands = new Transform[3];
        for (int i = 0; i < bands.Length; i++)
            bands[i] = Kit.Cylinder(g, "Band", pipe.Transform, flowMat, Vector3.Zero, 0.32f, 0.12f).Transform;
        var flow = pipe.AddComponent(new Animator());
        float top = length / 2f - 0.1f, run = length - 0.2f;
        flow.AddState(new AnimatorState("Flow", 1f, true)
        {
            Sampler = (_, t) =>
            {
                for (int i = 0; i < bands.Length; i++)
                {
                    float u = t + i / (float)bands.Length;
                    u -= MathF.Floor(u);
                    bands[i].LocalPosition = new Vector3(0f, top - u * run, 0f);
                }
            },
        });
        shaft.connectPipe = flow;
        if (above == null)
            Kit.Box(g, "Motor", node.Transform, motorMat, new Vector3(0f, length + 0.25f, 0.2f), new Vector3(0.9f, 0.5f, 0.6f));
        else pipe.SetActive(false);
        return shaft;
    }

    /// <summary>Gear colours by level; levels past the last reuse it.</summary>
    public static readonly string[] LevelColours =
    {
        "#c47a3c", "#d5dde6", "#ffc93c", "#7fe9ff", "#5fd35f", "#ff7a59", "#b98cff", "#ff5fa2", "#3fd0c0", "#f5f5f5",
    };

    static GFGear Point(Game g, Transform line, Vector3 at, Material plate, Material glow, Material rodMat, Material cylMat, GFGear? drivenBy)
    {
        var node = Kit.Node(g, "PistonPoint", line, at);
        Kit.Box(g, "Plate", node.Transform, plate, new Vector3(0f, 0f, 0.3f), new Vector3(1.9f, 1.9f, 0.2f));
        // The piston stands above the gear: a cylinder and its rod, pumping once per turn.
        Kit.Box(g, "PistonCylinder", node.Transform, cylMat, new Vector3(0f, 1.05f, 0.0f), new Vector3(0.5f, 0.5f, 0.4f));
        var rod = Kit.Cylinder(g, "PistonRod", node.Transform, rodMat, new Vector3(0f, 0.75f, -0.05f), 0.22f, 0.6f);
        var gear = Kit.Node(g, "GearController", node.Transform, new Vector3(0f, 0f, -0.3f));
        var disc = Kit.Shape(g, "GearModel", gear.Transform, GearDisc, plate, Vector3.Zero, new Vector3(1.6f, 0.15f, 1.6f), new Vector3(90f, 0f, 0f));
        var hub = Kit.Box(g, "Tooth", gear.Transform, rodMat, new Vector3(0f, 0.7f, -0.1f), new Vector3(0.25f, 0.3f, 0.25f));
        _ = hub;
        var text = Kit.Node(g, "LevelText", node.Transform, new Vector3(0f, 0f, -0.6f)).AddComponent(new TextMesh { Text = "", Color = Palette.TextDark, CharacterSize = 0.42f, FontSize = 48, FaceCamera = false });
        text.Enabled = false;
        gear.SetActive(false);

        var holderNode = Kit.Node(g, "GearHolder", node.Transform, Vector3.Zero);
        holderNode.Tag = MyGear.PistonSpotTag;
        holderNode.Layer = MyGear.SpotLayer;
        var col = holderNode.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 1.9f, 0.4f), IsTrigger = true });
        var hl = Kit.Box(g, "Highlight", holderNode.Transform, glow, new Vector3(0f, 0f, 0.15f), new Vector3(2.05f, 2.05f, 0.05f));
        var hlr = hl.GetComponent<MeshRenderer>()!;
        hlr.Enabled = false;
        var holder = holderNode.AddComponent(new GearHolder { gearCollider = col, highlight = hlr });
        // Over the point's own gear, above its level number: the "$" label never reaches the line above.
        bool last = at.X > 1.5f * SlotSpacing;
        var money = Kit.Node(g, "MoneyInfo", node.Transform, new Vector3(last ? LastSlotLabelX : 0f, MoneyInfoY, -0.9f));
        // A flash at the top of the piston each time it fires.
        var flash = Kit.Node(g, "FiringFlash", node.Transform, new Vector3(0f, 1.35f, -0.7f)).AddComponent(new ParticleSystem
        {
            Duration = 0.25f, BurstCount = FlashSparks, StartLifetime = new FloatRange(0.15f, 0.32f), StartSpeed = new FloatRange(1.2f, 3.2f),
            StartSize = new FloatRange(0.18f, 0.34f), StartColor = new Color(1f, 0.97f, 0.7f, 1f), EndColor = new Color(1f, 0.55f, 0.15f, 0f),
            EndSizeScale = 0.3f, Drag = 3f, Shape = ParticleShape.Sphere, ShapeRadius = 0.12f,
            SimulationSpace = ParticleSimulationSpace.World, MaxParticles = FlashSparks * 2,
        });
        var p = node.AddComponent(new PistonObject
        {
            gearController = gear.Transform,
            gearLevelText = text,
            meshRendererForGear = disc.GetComponent<MeshRenderer>(),
            pistonRode = rod.Transform,
            gearHolder = holder,
            gearMoneyInfoTransform = money.Transform,
            explosionParticle = flash,
        });
        holder.parentPiston = p;
        return gear.AddComponent(new GFGear { numberOfTeeth = 14, radius = SlotSpacing / 2f + 0.1f, tipLength = 0.2f, DrivenBy = drivenBy });
    }

    /// <summary>A fresh draggable gear: at scale 100 its model is the size of a point's gear.</summary>
    public static MyGear Gear(Game g, Transform? parent)
    {
        var root = Kit.Node(g, "Gear", parent);
        var mat = new Material("GearDefault", Color.Hex(LevelColours[0]));
        var model = Kit.Node(g, "Model", root.Transform);
        model.Transform.LocalScale = new Vector3(0.01f);
        var disc = Kit.Shape(g, "GearModel", model.Transform, GearDisc, mat, Vector3.Zero, new Vector3(1.6f, 0.15f, 1.6f), new Vector3(90f, 0f, 0f));
        Kit.Box(g, "Tooth", model.Transform, mat, new Vector3(0f, 0.7f, -0.1f), new Vector3(0.25f, 0.3f, 0.25f));
        var text = Kit.Node(g, "LevelText", model.Transform, new Vector3(0f, 0f, -0.3f)).AddComponent(new TextMesh { Text = "1", Color = Palette.TextDark, CharacterSize = 0.42f, FontSize = 48, FaceCamera = false });
        var probe = Kit.Node(g, "Probe", root.Transform);
        var col = root.AddComponent(new BoxCollider { Size = new Vector3(0.016f, 0.016f, 0.004f), IsTrigger = true });
        return root.AddComponent(new MyGear { raycastPosition = probe.Transform, levelText = text, meshRenderer = disc.GetComponent<MeshRenderer>(), boxCol = col });
    }

}
