using System.Collections;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Idle opponent engines; grows on demand.</summary>
public sealed class OpponentEnginePool : Behaviour
{
    public static OpponentEnginePool? instance { get => Singleton<OpponentEnginePool>.Instance; private set => Singleton<OpponentEnginePool>.Instance = value; }
    public Prefab enginePrefab = null!;
    public readonly ObjectPool<OpponentPistonControl> engines = new();
    protected override void Awake() => instance ??= this;

    public OpponentPistonControl GetEngine()
    {
        if (engines.Take() is { } e) { e.GameObject.SetActive(true); return e; }
        Game.Log.Info("Engine spawned");
        return enginePrefab.Instantiate<OpponentPistonControl>(Game, Transform);
    }

    /// <summary>Parks an engine: idle engines are inactive, so their pistons stop animating until reused.</summary>
    public void SetEngine(OpponentPistonControl e)
    {
        engines.Return(e);
        e.Transform.SetParent(Transform, false);
        e.GameObject.SetActive(false);
    }
}
