using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>What the workshop's dressing adds to the board's view.</summary>
public sealed record WorkshopRefs(Light Light, Color Ambient, Material Sky, Mesh GearMesh);

/// <summary>
/// The workshop around the gear board: a warm light, a planked back wall and a bench under the merge cells, and
/// metal gears with bevelled teeth on every piston point (neighbours mesh: odd slots start half a tooth round).
/// </summary>
public static class WorkshopBuilder
{
    /// <summary>A point's gear: fourteen bevelled teeth, sized so that gears on neighbouring points mesh.</summary>
    public static readonly GearShape PointGear = GearShape.Default(14, (GearBoardBuilder.SlotSpacing + 0.2f) / 2f) with
    {
        tipLength = 0.2f, thickness = 0.3f, valleySize = -1f, tipAngleOffset = 0.05f, valleyAngleOffset = 0.03f, innerRadius = 0.18f,
    };

    /// <summary>A shaft's pinion: the same teeth on a smaller wheel.</summary>
    public static readonly GearShape PinionGear = PointGear with
    {
        numberOfTeeth = GearBoardBuilder.PinionTeeth, radius = GearBoardBuilder.PinionPitchRadius + 0.1f, innerRadius = 0.1f,
    };

    /// <summary>
    /// The pinion's start turn so that its teeth fall into the first gear's valleys where they meet: the two
    /// patterns roll past the contact at the same rate, so their phases there must add up to half a tooth.
    /// </summary>
    public static float PinionPhaseDegrees(float contactDegrees, int gearTeeth, int pinionTeeth)
    {
        float pitchA = 360f / gearTeeth, pitchB = 360f / pinionTeeth;
        float fa = contactDegrees / pitchA;
        fa -= MathF.Floor(fa);
        float phase = contactDegrees - 180f - pitchB * (0.5f - fa);
        return phase - pitchB * MathF.Floor(phase / pitchB);
    }

    public static WorkshopRefs Dress(Game g, GearBoardRefs board)
    {
        var root = board.Root.Transform;
        var plank = new Material("WorkshopPlank", Color.Hex("#6b4a36"));
        var bench = new Material("WorkshopBench", Color.Hex("#a8744a")) { Smoothness = 0.4f };
        for (int i = 0; i < 8; i++)
            Kit.Box(g, "Plank" + i, root, plank, new Vector3(0f, -11f + i * 3.2f, 0.98f), new Vector3(14f, 0.12f, 0.05f));
        Kit.Box(g, "BenchTop", root, bench, new Vector3(0f, -7.2f, -0.4f), new Vector3(12.5f, 0.5f, 2.6f));
        Kit.Box(g, "BenchFront", root, plank, new Vector3(0f, -8.9f, -1.5f), new Vector3(12f, 2.9f, 0.3f));

        var lightNode = Kit.Node(g, "WorkshopLight", root, new Vector3(0f, 8f, -10f));
        lightNode.Transform.LocalEulerAngles = new Vector3(35f, 20f, 0f);
        var light = lightNode.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.86f, 0.66f), Intensity = 1.2f, Shadows = LightShadows.Soft });

        var mesh = GearMeshCache.For(g).Get(PointGear, g.Log);
        var cap = new Material("GearLevelCap", LevelCapColor) { Unlit = true };
        foreach (var point in board.Root.GetComponentsInChildren<PistonObject>(includeInactive: true))
        {
            if (point.gearController == null) continue;
            bool odd = point.Transform.GetSiblingIndex() % 2 == 1;
            ToothedModel(point.gearController, mesh, odd, cap);
        }
        var pinion = GearMeshCache.For(g).Get(PinionGear, g.Log);
        float phase = PinionPhaseDegrees(GearBoardBuilder.PinionContactDegrees, PointGear.numberOfTeeth, PinionGear.numberOfTeeth);
        foreach (var shaft in board.Shafts)
        {
            var model = shaft.Transform.Find("Pinion")?.Find("GearModel");
            if (model?.GetComponent<MeshFilter>() is not { } filter) continue;
            filter.Mesh = pinion;
            model.LocalScale = Vector3.One;
            model.LocalEulerAngles = new Vector3(0f, 0f, phase);
        }
        // Loose gears (bought, dragged, merged) get the same toothed look.
        var template = board.Board.gearTemplate;
        if (template != null)
            board.Board.gearTemplate = (game, parent) =>
            {
                var gear = template(game, parent);
                var model = gear.Transform.Find("Model");
                if (model != null) ToothedModel(model, mesh, false, cap);
                return gear;
            };
        var sky = new Material("WorkshopSky", Color.Hex("#3a2a20")) { EmissionColor = Color.Hex("#120c08") };
        return new WorkshopRefs(light, new Color(0.52f, 0.45f, 0.4f), sky, mesh);
    }

    // The flat disc and its tooth mark become a generated gear lying in the board's plane, with a light cap over
    // its axle hole: the dark level number sits on the cap, readable on every gear colour and over any cell.
    static void ToothedModel(Transform gearRoot, Mesh mesh, bool halfToothRound, Material capMaterial)
    {
        var model = gearRoot.Find("GearModel");
        if (model == null) return;
        var filter = model.GetComponent<MeshFilter>();
        if (filter == null) return;
        filter.Mesh = mesh;
        model.LocalScale = Vector3.One;
        model.LocalEulerAngles = new Vector3(0f, 0f, halfToothRound ? 180f / PointGear.numberOfTeeth : 0f);
        gearRoot.Find("Tooth")?.GameObject.SetActive(false);
        var cap = Kit.Cylinder(gearRoot.GameObject.Game, LevelCapName, model, capMaterial, new Vector3(0f, 0f, mesh.Bounds.Min.Z - 0.02f),
            2f * GearBoardBuilder.LevelCapRadius, 0.04f, new Vector3(90f, 0f, 0f));
        cap.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    public const string LevelCapName = "LevelCap";
    /// <summary>The colour of the cap under a gear's level number.</summary>
    public static readonly Color LevelCapColor = Color.Hex("#f2eee6");
}
