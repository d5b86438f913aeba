using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>One line of the board: its machine, its shaft and its five piston points in slot order.</summary>
public sealed record WorkshopLine(GFMachine Machine, GFMachine Shaft, IReadOnlyList<Transform> Points, IReadOnlyList<GFGear> Gears, MeshRenderer MultiplierSign, TextMesh MultiplierLabel, Animator? Pipe);

/// <summary>What the workshop hands to the board and the mode switch.</summary>
/// <param name="Machines">Board order: line 0, shaft 0, line 1, shaft 1, ... (lines at even places).</param>
/// <param name="MergeCells">The three cells of the merge area on the bench, in order.</param>
public sealed record WorkshopRefs(
    GameObject Root, Camera Camera, Light Light, IReadOnlyList<WorkshopLine> Lines, IReadOnlyList<GFMachine> Machines,
    IReadOnlyList<Transform> MergeCells, Material MultiplierActive, Material MultiplierPassive, ParticleSystem MergeParticle,
    Canvas Hud, Button BackButton, Color Ambient, Material Sky, GearShape PointGear);

/// <summary>
/// The gear workshop, away from the road: a back wall and a bench, four lines of five piston points with their
/// gears and the shafts that chain each line to the next, a warm light and a camera framing it in portrait.
/// </summary>
public static class WorkshopBuilder
{
    public const int LineCount = 4, PointsPerLine = 5;
    /// <summary>Where the workshop stands: far from the race, which never sees it.</summary>
    public static readonly Vector3 Origin = new(0f, 600f, 0f);
    const float PointSpacing = 1.6f, LineSpacing = 2.9f;

    /// <summary>The gear a piston point shows: twelve bevelled teeth, sized so that neighbouring points mesh.</summary>
    public static readonly GearShape PointGear = GearShape.Default(12, 0.9f) with
    {
        tipLength = 0.2f, thickness = 0.32f, valleySize = -1.2f, tipAngleOffset = 0.05f, valleyAngleOffset = 0.03f, innerRadius = 0.16f,
    };

    public static WorkshopRefs Build(Game g)
    {
        var root = Kit.Node(g, "GearGame", null, Origin);
        var wallMat = new Material("WorkshopWall", Color.Hex("#6b4a36"));
        var plankMat = new Material("WorkshopPlank", Color.Hex("#8a5a3b"));
        var benchMat = new Material("WorkshopBench", Color.Hex("#a8744a")) { Smoothness = 0.4f };
        var boardMat = new Material("GearBoard", Color.Hex("#3b3f46")) { Metallic = 0.3f };
        var socketMat = new Material("Socket", Color.Hex("#23262b")) { Metallic = 0.6f };
        var steel = new Material("GearSteel", Color.Hex("#b9c0c8")) { Metallic = 0.85f, Smoothness = 0.7f };
        var brass = new Material("ShaftBrass", Color.Hex("#d4a24c")) { Metallic = 0.8f, Smoothness = 0.6f };
        var pistonMat = new Material("PointPiston", Color.Hex("#9aa3ad")) { Metallic = 0.6f };
        var active = new Material("MultiplierOn", Color.Hex("#ffcf3f")) { EmissionColor = new Color(0.5f, 0.35f, 0.05f) };
        var passive = new Material("MultiplierOff", Color.Hex("#4a4f57"));

        // --- the room ---
        Kit.Box(g, "BackWall", root.Transform, wallMat, new Vector3(0f, 0f, 1.2f), new Vector3(16f, 26f, 0.4f));
        for (int i = 0; i < 7; i++)
            Kit.Box(g, "Plank" + i, root.Transform, plankMat, new Vector3(0f, -11f + i * 3.7f, 0.98f), new Vector3(16f, 0.12f, 0.05f));
        Kit.Box(g, "Board", root.Transform, boardMat, new Vector3(-0.8f, 1.85f, 0.75f), new Vector3(12.4f, 12.2f, 0.25f));
        var bench = Kit.Node(g, "Bench", root.Transform, new Vector3(0f, -6.4f, -1.2f));
        Kit.Box(g, "Top", bench.Transform, benchMat, new Vector3(0f, 0f, 0f), new Vector3(11f, 0.45f, 4.2f));
        Kit.Box(g, "Front", bench.Transform, plankMat, new Vector3(0f, -1.6f, -1.9f), new Vector3(10.6f, 2.8f, 0.3f));
        Kit.Box(g, "LegL", bench.Transform, plankMat, new Vector3(-5f, -3f, -1.5f), new Vector3(0.5f, 6f, 0.5f));
        Kit.Box(g, "LegR", bench.Transform, plankMat, new Vector3(5f, -3f, -1.5f), new Vector3(0.5f, 6f, 0.5f));

        // --- the merge area: three cells on the bench ---
        var cells = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            var cell = Kit.Node(g, "MergeArea" + i, bench.Transform, new Vector3((i - 1) * 2.6f, 0.3f, -0.4f));
            Kit.Cylinder(g, "Pad", cell.Transform, socketMat, Vector3.Zero, 2.1f, 0.12f);
            cells.Add(cell.Transform);
        }

        // --- light and camera ---
        var lightNode = Kit.Node(g, "WorkshopLight", root.Transform, new Vector3(0f, 8f, -10f));
        lightNode.Transform.LocalEulerAngles = new Vector3(35f, 20f, 0f);
        var light = lightNode.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.86f, 0.66f), Intensity = 1.25f, Shadows = LightShadows.Soft });
        var camNode = Kit.Node(g, "GearCamera", root.Transform, new Vector3(-0.8f, 1.2f, -24f));
        camNode.Transform.LocalEulerAngles = new Vector3(3f, 0f, 0f);
        var cam = camNode.AddComponent(new Camera { FieldOfView = 50f, IsMain = true, ClearFlags = CameraClear.SolidColor, BackgroundColor = Color.Hex("#2a1d16"), FarClipPlane = 80f });

        var burst = Kit.Node(g, "MergeParticle", root.Transform).AddComponent(new ParticleSystem
        {
            Duration = 0.5f, BurstCount = 24, StartLifetime = new FloatRange(0.3f, 0.6f), StartSpeed = new FloatRange(2f, 5f),
            StartSize = new FloatRange(0.1f, 0.22f), StartColor = new Color(1f, 0.85f, 0.4f), EndColor = new Color(1f, 0.5f, 0.1f, 0f),
            SimulationSpace = ParticleSimulationSpace.World, MaxParticles = 40,
        });

        // --- the four lines, top to bottom; each line's shaft sits at its left and drives slot 0 ---
        var lines = new List<WorkshopLine>();
        var machines = new List<GFMachine>();
        GFMachine? shaftBefore = null;
        var gearMesh = GearMeshCache.For(g).Get(PointGear, g.Log);
        for (int li = 0; li < LineCount; li++)
        {
            float y = 6.2f - li * LineSpacing;
            var group = Kit.Node(g, "GearLine" + li, root.Transform, new Vector3(0f, y, 0f));
            var lineGo = Kit.Node(g, "LineMachine", group.Transform, new Vector3(-PointSpacing * 2f, 0f, 0f));
            var machine = new GFMachine { mergeParticle = burst, multiplierActiveMaterial = active, multiplierPassiveMaterial = passive };
            var points = new List<Transform>();
            var gears = new List<GFGear>();
            for (int s = 0; s < PointsPerLine; s++)
            {
                var point = Kit.Node(g, "PistonPoint" + s, lineGo.Transform, new Vector3(s * PointSpacing, 0f, 0f));
                Kit.Cylinder(g, "Socket", point.Transform, socketMat, new Vector3(0f, 0f, 0.35f), 0.5f, 0.5f, new Vector3(90f, 0f, 0f));
                // The piston this point pumps, standing above the gear.
                var piston = Kit.Node(g, "Piston", point.Transform, new Vector3(0f, 1.05f, 0.2f));
                Kit.Cylinder(g, "Cylinder", piston.Transform, pistonMat, Vector3.Zero, 0.42f, 0.5f);
                Kit.Cylinder(g, "Rod", piston.Transform, socketMat, new Vector3(0f, -0.35f, 0f), 0.12f, 0.4f);
                var gearGo = Kit.Node(g, "gearController", point.Transform, new Vector3(0f, 0f, -0.05f));
                // Every other gear starts half a tooth round, so that neighbours mesh tooth into valley.
                if (s % 2 == 1) gearGo.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f / PointGear.numberOfTeeth);
                gearGo.AddComponent(new MeshFilter { Mesh = gearMesh });
                gearGo.AddComponent(new MeshRenderer { Material = steel });
                var gen = gearGo.AddComponent(new GFGearGen { numberOfTeeth = 12, radius = PointGear.radius, tipLength = PointGear.tipLength });
                Apply(gen, PointGear);
                var gear = gearGo.AddComponent(new GFGear
                {
                    numberOfTeeth = PointGear.numberOfTeeth, radius = PointGear.radius, tipLength = PointGear.tipLength,
                    DrivenBy = s > 0 ? gears[s - 1] : null,
                });
                points.Add(point.Transform);
                gears.Add(gear);
            }
            machine.PoweredGear = gears[0];
            lineGo.AddComponent(machine);

            // The line's shaft: a brass gear meshing with slot 0 from the left, turned the other way; the shafts of
            // neighbouring lines are joined by a turning pipe.
            var shaftGo = Kit.Node(g, "Shaft", group.Transform, new Vector3(-PointSpacing * 3f, 0f, 0f));
            var shaft = new GFMachine { isDriverShaft = true };
            var shaftGearGo = Kit.Node(g, "ShaftGear", shaftGo.Transform, new Vector3(0f, 0f, -0.05f));
            shaftGearGo.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f / PointGear.numberOfTeeth);
            shaftGearGo.AddComponent(new MeshFilter { Mesh = gearMesh });
            shaftGearGo.AddComponent(new MeshRenderer { Material = brass });
            var shaftGen = shaftGearGo.AddComponent(new GFGearGen());
            Apply(shaftGen, PointGear);
            var shaftGear = shaftGearGo.AddComponent(new GFGear
            {
                numberOfTeeth = PointGear.numberOfTeeth, radius = PointGear.radius, tipLength = PointGear.tipLength, ReverseRotation = true,
            });
            Kit.Cylinder(g, "Axle", shaftGo.Transform, socketMat, new Vector3(0f, 0f, 0.35f), 0.5f, 0.5f, new Vector3(90f, 0f, 0f));
            shaft.PoweredGear = shaftGear;
            shaftGo.AddComponent(shaft);
            machine.driverShaft = shaft;
            machine.parentShaft = shaftBefore;

            Animator? pipe = null;
            if (shaftBefore != null)
            {
                var pipeGo = Kit.Node(g, "ConnectPipe", group.Transform, new Vector3(-PointSpacing * 3f, LineSpacing * 0.5f, 0.3f));
                Kit.Cylinder(g, "Tube", pipeGo.Transform, brass, Vector3.Zero, 0.22f, LineSpacing);
                Kit.Box(g, "Mark", pipeGo.Transform, socketMat, new Vector3(0f, 0f, -0.1f), new Vector3(0.06f, LineSpacing * 0.8f, 0.06f));
                pipe = Anims.Spin(pipeGo, 1.2f, Vector3.UnitY);
                machine.connectPipe = pipe;
            }

            var sign = Kit.Node(g, "MultiplierSign", group.Transform, new Vector3(PointSpacing * 2f + 1.25f, -0.75f, 0f));
            var signRenderer = Kit.Box(g, "Plate", sign.Transform, passive, Vector3.Zero, new Vector3(0.9f, 0.6f, 0.1f)).GetComponent<MeshRenderer>()!;
            var label = Kit.Node(g, "MultiplierText", sign.Transform, new Vector3(0f, 0f, -0.1f)).AddComponent(new TextMesh { Text = "x1", CharacterSize = 0.28f, Color = Color.White, FaceCamera = false });
            machine.multiplierRenderer = signRenderer;

            lines.Add(new WorkshopLine(machine, shaft, points, gears, signRenderer, label, pipe));
            machines.Add(machine);
            machines.Add(shaft);
            shaftBefore = shaft;
        }

        var (hud, back) = Hud(g, root.Transform);
        var sky = new Material("WorkshopSky", Color.Hex("#3a2a20")) { EmissionColor = Color.Hex("#120c08") };
        root.SetActive(false);
        return new WorkshopRefs(root, cam, light, lines, machines, cells, active, passive, burst, hud, back, new Color(0.52f, 0.43f, 0.36f), sky, PointGear);
    }

    static void Apply(GFGearGen gen, in GearShape s)
    {
        gen.numberOfTeeth = s.numberOfTeeth; gen.radius = s.radius; gen.tipLength = s.tipLength; gen.thickness = s.thickness;
        gen.valleySize = s.valleySize; gen.tipAngleOffset = s.tipAngleOffset; gen.valleyAngleOffset = s.valleyAngleOffset;
        gen.innerRadius = s.innerRadius;
    }

    // The workshop's own screen layer: a back-to-race button; the whole canvas keeps touches from the race's tap area.
    static (Canvas, Button) Hud(Game g, Transform root)
    {
        var hudRoot = new GameObject(g, "WorkshopHud", ui: true, parent: root);
        var canvas = hudRoot.AddComponent(new Canvas { SortOrder = 5 });
        var blocker = Kit.Fill(g, "Blocker", hudRoot.Transform);
        Kit.Panel(blocker, Color.Clear, raycast: true);
        var back = Kit.Button(g, "BackToRaceButton", hudRoot.Transform, Kit.TopLeft, new Vector2(150f, -110f), new Vector2(240f, 110f),
            Palette.ButtonRed, "RACE", 50f, () => GameManager.Instance?.gearUIManager?.OnClick_BackToRace(), 40f);
        Kit.Label(g, "Title", hudRoot.Transform, "WORKSHOP", 64f, Kit.Top, new Vector2(0f, -110f), new Vector2(600f, 90f), Palette.Gold);
        return (canvas, back);
    }
}
