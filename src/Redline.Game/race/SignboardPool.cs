using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Idle signboards.</summary>
public sealed class SignboardPool : Behaviour
{
    public static SignboardPool? instance { get => Singleton<SignboardPool>.Instance; private set => Singleton<SignboardPool>.Instance = value; }
    public Prefab signBoard = null!;
    public readonly ObjectPool<GameObject> signboardPool = new();
    protected override void Awake() => instance ??= this;

    public GameObject GetObject()
    {
        var go = signboardPool.Take() ?? signBoard.Instantiate(Game, Transform);
        // The prefab must carry a SignBoard on its root, or this line throws.
        go.GetComponent<SignBoard>()!.inPool = false;
        go.SetActive(true);
        return go;
    }

    /// <summary>Every board standing on the road goes back to the pool (a duel clears the road ahead).</summary>
    public void PutAwayStanding()
    {
        var t = Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var board = t.GetChild(i).GameObject.GetComponent<SignBoard>();
            if (board == null || board.inPool) continue;
            board.inPool = true;
            SetObject(board.GameObject);
        }
    }

    public void SetObject(GameObject go)
    {
        go.Transform.SetParent(Transform, false);
        // Idle boards are inactive: nothing walks, tests or draws them until reused.
        go.SetActive(false);
        signboardPool.Return(go);
        // Clears the offset the board had on the road, since it now hangs under the pool.
        go.Transform.LocalPosition = Vector3.Zero;
    }
}
