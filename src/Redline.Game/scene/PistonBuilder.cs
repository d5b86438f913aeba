using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Pistons: a block, a rod and a head that pumps; the head and block show the level's material.</summary>
public static class PistonBuilder
{
    public const float StrokeAt = 0.5f;

    /// <summary>The race piston template.</summary>
    public static Prefab RacePiston(SceneMaterials m) => new("Piston", g =>
    {
        var root = new GameObject(g, "Piston");
        var model = Kit.Node(g, "Model", root.Transform);
        var parts = Parts(g, model.Transform, m, true, out var head, out var rod);
        var relay = model.AddComponent(new AnimationSpeed());
        var animator = StrokeAnimator(model, head, rod, relay.ExpOpr);
        var flame = Combustion(g, root.Transform);
        var levelUp = Kit.Node(g, "LevelUpEffect", root.Transform, new Vector3(0f, 0.7f, 0f)).AddComponent(new ParticleSystem
        {
            Duration = 0.6f, BurstCount = 24, StartLifetime = new FloatRange(0.4f, 0.8f), StartSpeed = new FloatRange(1.5f, 3f),
            StartSize = new FloatRange(0.08f, 0.16f), StartColor = Palette.Gold, EndColor = Color.White.WithAlpha(0f), Gravity = new Vector3(0, -3f, 0),
        });
        var piston = root.AddComponent(new Piston
        {
            animator = animator, pieces = parts, explosionParticle = new[] { flame }, levelUpUpgrade = levelUp,
            silverMaterials = m.PistonMetal(1), goldMaterials = m.PistonMetal(2), diamondMaterials = m.PistonMetal(3), active = true,
        });
        relay.piston = piston;
        return root;
    });

    /// <summary>An opponent's piston (no payouts; random level each race).</summary>
    public static GameObject OpponentPiston(Game g, Transform parent, SceneMaterials m, Vector3 localPos)
    {
        var root = Kit.Node(g, "OpponentPiston", parent, localPos);
        var model = Kit.Node(g, "Model", root.Transform);
        var parts = Parts(g, model.Transform, m, false, out var head, out var rod);
        var relay = model.AddComponent(new AnimationSpeed { isOponentcar = true });
        var animator = StrokeAnimator(model, head, rod, relay.ExpOpr);
        var flame = Combustion(g, root.Transform);
        var op = root.AddComponent(new OpponentPiston
        {
            animator = animator, pieces = parts, explosionParticle = new[] { flame },
            bronzeMaterials = m.PistonMetal(0), silverMaterials = m.PistonMetal(1), goldMaterials = m.PistonMetal(2), diamondMaterials = m.PistonMetal(3),
        });
        relay.opponentPiston = op;
        return root;
    }

    // Engine details are seen from a distance: a ten-sided cylinder is round enough and keeps the block cheap.
    static readonly Mesh DetailCylinder = Mesh.Cylinder(10);

    /// <summary>Sleeve, rod and head; the player's pistons also get a bright crown so each metal reads at a glance.</summary>
    static MeshRenderer[] Parts(Game g, Transform model, SceneMaterials m, bool crown, out Transform head, out Transform rod)
    {
        var block = Kit.Cylinder(g, "Block", model, m.BronzeDark, new Vector3(0f, 0.22f, 0f), 0.42f, 0.44f);
        // The rod's ends stay inside the head and the block over the whole stroke: its side is all that shows.
        var rodGo = Kit.Pipe(g, "Rod", model, m.Steel, new Vector3(0f, 0.55f, 0f), 0.12f, 0.4f);
        var headGo = Kit.Cylinder(g, "Head", model, m.Bronze, new Vector3(0f, 0.72f, 0f), 0.44f, 0.26f);
        Kit.Cylinder(g, "Ring", headGo.Transform, m.Steel, new Vector3(0f, -0.45f, 0f), 1.04f, 0.22f);
        head = headGo.Transform;
        rod = rodGo.Transform;
        if (!crown) return new[] { headGo.GetComponent<MeshRenderer>()!, block.GetComponent<MeshRenderer>()! };
        var top = Kit.Shape(g, "Crown", headGo.Transform, DetailCylinder, m.BronzeShine, new Vector3(0f, 1.12f, 0f), new Vector3(0.66f, 0.14f, 0.66f));
        return new[] { headGo.GetComponent<MeshRenderer>()!, block.GetComponent<MeshRenderer>()!, top.GetComponent<MeshRenderer>()! };
    }

    /// <summary>The stroke cycle: the head drops, fires at the bottom and rises again.</summary>
    public static Animator StrokeAnimator(GameObject model, Transform head, Transform rod, Action onStroke)
    {
        var a = model.AddComponent(new Animator());
        var state = new AnimatorState(Piston.AnimState, 1f, true)
        {
            Sampler = (_, t) =>
            {
                float u = t - MathF.Floor(t);
                float lift = 0.5f + 0.5f * MathF.Cos(u * MathF.Tau); // 1 at the top, 0 at the stroke
                head.LocalPosition = new Vector3(0f, 0.56f + 0.3f * lift, 0f);
                rod.LocalPosition = new Vector3(0f, 0.44f + 0.15f * lift, 0f);
            },
        };
        state.AddEvent(StrokeAt, onStroke);
        a.AddState(state);
        return a;
    }

    static ParticleSystem Combustion(Game g, Transform parent) =>
        Kit.Node(g, "Combustion", parent, new Vector3(0f, 1.0f, 0f)).AddComponent(new ParticleSystem
        {
            Duration = 0.25f, BurstCount = 6, StartLifetime = new FloatRange(0.15f, 0.3f), StartSpeed = new FloatRange(1f, 2.2f),
            StartSize = new FloatRange(0.08f, 0.18f), StartColor = Color.Hex("#ffb347"), EndColor = Color.Hex("#ff4d1a").WithAlpha(0f),
            Shape = ParticleShape.Cone, ConeAngle = 20f, SimulationSpace = ParticleSimulationSpace.World,
        });

    /// <summary>The engine: five slot markers on a cast block, and the merge waypoints above it.</summary>
    public static PistonsControl Engine(Game g, Transform parent, SceneMaterials m, Prefab pistonTemplate)
    {
        var engine = Kit.Node(g, "Engine", parent);
        const float spacing = 0.5f;
        for (int i = 0; i < PistonsControl.SlotCount; i++)
        {
            var slot = Kit.Node(g, "Slot" + i, engine.Transform, new Vector3((i - 2) * spacing, 0f, 0f));
            slot.AddComponent(new Piston());
        }
        Block(g, engine.Transform, m, spacing);
        var p1 = Kit.Node(g, "MergePoint1", engine.Transform, new Vector3(-0.7f, 1.2f, 0f));
        var p2 = Kit.Node(g, "MergePoint2", engine.Transform, new Vector3(0.7f, 1.2f, 0f));
        var c = Kit.Node(g, "MergeCenter", engine.Transform, new Vector3(0f, 1.5f, 0f));
        var pc = engine.AddComponent(new PistonsControl { pistonTemplate = pistonTemplate, mergePoint1 = p1.Transform, mergePoint2 = p2.Transform, mergeCenter = c.Transform });
        return pc;
    }

    /// <summary>
    /// The cast block the pistons stand in: deck and bores on top, red rails along both sides, exhaust ports
    /// and their collector on the face the camera sees, the oil pan under it and a belt pulley at one end.
    /// </summary>
    static void Block(Game g, Transform engine, SceneMaterials m, float spacing)
    {
        var block = Kit.Node(g, "Block", engine);
        float w = spacing * PistonsControl.SlotCount + 0.3f;
        Kit.Box(g, "Casting", block.Transform, m.EngineCast, new Vector3(0f, -0.16f, 0f), new Vector3(w, 0.5f, 0.8f));
        Kit.Box(g, "OilPan", block.Transform, m.EngineDark, new Vector3(0f, -0.48f, 0.02f), new Vector3(w - 0.5f, 0.16f, 0.62f));
        Kit.Box(g, "Deck", block.Transform, m.EngineDeck, new Vector3(0f, 0.11f, 0f), new Vector3(w + 0.08f, 0.05f, 0.88f));
        Kit.Box(g, "RailNear", block.Transform, m.EngineDark, new Vector3(0f, 0.19f, -0.37f), new Vector3(w + 0.06f, 0.12f, 0.12f));
        Kit.Box(g, "RailFar", block.Transform, m.EngineDark, new Vector3(0f, 0.19f, 0.37f), new Vector3(w + 0.06f, 0.12f, 0.12f));
        for (int i = 0; i < PistonsControl.SlotCount; i++)
        {
            float x = (i - 2) * spacing;
            Kit.Shape(g, "Bore" + i, block.Transform, DetailCylinder, m.EngineDark, new Vector3(x, 0.15f, 0f), new Vector3(0.5f, 0.03f, 0.5f));
            Kit.Box(g, "Port" + i, block.Transform, m.Header, new Vector3(x, -0.08f, -0.46f), new Vector3(0.16f, 0.13f, 0.14f));
        }
        Kit.Box(g, "Collector", block.Transform, m.Header, new Vector3(0f, -0.22f, -0.5f), new Vector3(w - 0.5f, 0.11f, 0.1f));
        float end = w * 0.5f + 0.05f;
        Kit.Shape(g, "Pulley", block.Transform, DetailCylinder, m.EngineDeck, new Vector3(end, -0.12f, 0f), new Vector3(0.42f, 0.05f, 0.42f), new Vector3(0f, 0f, 90f));
        Kit.Box(g, "Belt", block.Transform, m.EngineDark, new Vector3(end + 0.01f, -0.12f, 0f), new Vector3(0.06f, 0.44f, 0.2f));
    }
}
