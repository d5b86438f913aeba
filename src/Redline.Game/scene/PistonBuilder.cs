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
        var parts = Parts(g, model.Transform, m, out var head, out var rod);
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
            silverMaterials = m.Level(1), goldMaterials = m.Level(2), diamondMaterials = m.Level(3), active = true,
        });
        relay.piston = piston;
        return root;
    });

    /// <summary>An opponent's piston (no payouts; random level each race).</summary>
    public static GameObject OpponentPiston(Game g, Transform parent, SceneMaterials m, Vector3 localPos)
    {
        var root = Kit.Node(g, "OpponentPiston", parent, localPos);
        var model = Kit.Node(g, "Model", root.Transform);
        var parts = Parts(g, model.Transform, m, out var head, out var rod);
        var relay = model.AddComponent(new AnimationSpeed { isOponentcar = true });
        var animator = StrokeAnimator(model, head, rod, relay.ExpOpr);
        var flame = Combustion(g, root.Transform);
        var op = root.AddComponent(new OpponentPiston
        {
            animator = animator, pieces = parts, explosionParticle = new[] { flame },
            bronzeMaterials = m.Level(0), silverMaterials = m.Level(1), goldMaterials = m.Level(2), diamondMaterials = m.Level(3),
        });
        relay.opponentPiston = op;
        return root;
    }

    static MeshRenderer[] Parts(Game g, Transform model, SceneMaterials m, out Transform head, out Transform rod)
    {
        var block = Kit.Cylinder(g, "Block", model, m.BronzeDark, new Vector3(0f, 0.22f, 0f), 0.42f, 0.44f);
        var rodGo = Kit.Cylinder(g, "Rod", model, m.Steel, new Vector3(0f, 0.55f, 0f), 0.12f, 0.4f);
        var headGo = Kit.Cylinder(g, "Head", model, m.Bronze, new Vector3(0f, 0.72f, 0f), 0.4f, 0.2f);
        Kit.Cylinder(g, "Ring", headGo.Transform, m.Steel, new Vector3(0f, -0.55f, 0f), 1.04f, 0.25f);
        head = headGo.Transform;
        rod = rodGo.Transform;
        return new[] { headGo.GetComponent<MeshRenderer>()!, block.GetComponent<MeshRenderer>()! };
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

    /// <summary>The engine: a block with five slot markers, and the merge waypoints above it.</summary>
    public static PistonsControl Engine(Game g, Transform parent, SceneMaterials m, Prefab pistonTemplate)
    {
        var engine = Kit.Node(g, "Engine", parent);
        const float spacing = 0.5f;
        for (int i = 0; i < PistonsControl.SlotCount; i++)
        {
            var slot = Kit.Node(g, "Slot" + i, engine.Transform, new Vector3((i - 2) * spacing, 0f, 0f));
            slot.AddComponent(new Piston());
        }
        Kit.Box(g, "Crankcase", engine.Transform, m.EngineBlock, new Vector3(0f, -0.08f, 0f), new Vector3(spacing * 5f + 0.2f, 0.2f, 0.62f));
        var p1 = Kit.Node(g, "MergePoint1", engine.Transform, new Vector3(-0.7f, 1.2f, 0f));
        var p2 = Kit.Node(g, "MergePoint2", engine.Transform, new Vector3(0.7f, 1.2f, 0f));
        var c = Kit.Node(g, "MergeCenter", engine.Transform, new Vector3(0f, 1.5f, 0f));
        var pc = engine.AddComponent(new PistonsControl { pistonTemplate = pistonTemplate, mergePoint1 = p1.Transform, mergePoint2 = p2.Transform, mergeCenter = c.Transform });
        return pc;
    }
}
