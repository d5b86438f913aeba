using System.Collections;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The idle opponent cars.</summary>
public sealed class OpponentCarPool : Behaviour
{
    public static OpponentCarPool? instance { get => Singleton<OpponentCarPool>.Instance; private set => Singleton<OpponentCarPool>.Instance = value; }
    public readonly ObjectPool<GameObject> opponentCarList = new();
    protected override void Awake() => instance ??= this;

    /// <summary>A random idle car, removed from the pool; null when none is idle.</summary>
    public GameObject? GetOpponentCar() =>
        opponentCarList.Count == 0 ? null : opponentCarList.TakeAt(Random.Range(0, opponentCarList.Count));

    public void SetOpponentCar(GameObject go) => opponentCarList.Return(go);
}
