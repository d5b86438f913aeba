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

    // The cars are built awake (each draws its driver then); from the first frame on, idle ones are parked.
    protected override void Start()
    {
        for (int i = 0; i < opponentCarList.Count; i++) opponentCarList[i].SetActive(false);
    }

    /// <summary>A random idle car, removed from the pool and woken; null when none is idle.</summary>
    public GameObject? GetOpponentCar()
    {
        var go = opponentCarList.Count == 0 ? null : opponentCarList.TakeAt(Random.Range(0, opponentCarList.Count));
        go?.SetActive(true);
        return go;
    }

    /// <summary>Parks a car: idle cars are inactive, so nothing walks, tests or draws them until reused.</summary>
    public void SetOpponentCar(GameObject go)
    {
        go.SetActive(false);
        opponentCarList.Return(go);
    }
}
