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
        if (engines.Take() is { } e) return e;
        Game.Log.Info("Engine spawned");
        return enginePrefab.Instantiate<OpponentPistonControl>(Game, Transform);
    }
}
