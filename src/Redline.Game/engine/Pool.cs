using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The pool of floating amount labels: members are reused first in, first out.</summary>
public sealed class Pool : Behaviour
{
    public static Pool? instance { get => Singleton<Pool>.Instance; private set => Singleton<Pool>.Instance = value; }

    public Prefab objectTemplate = null!;
    public readonly ObjectPool<GameObject> objects = new();
    public int counter;
    readonly List<TweenAnimation> restart = new();

    protected override void Awake() => instance ??= this;

    /// <summary>A free member (its tween animations restarted), or a new copy when none is free.</summary>
    public GameObject GetObject()
    {
        if (objects.Take() is { } go)
        {
            restart.Clear();
            go.GetComponentsInChildren(restart, true);
            foreach (var t in restart) t.Restart();
            return go;
        }
        counter++;
        return objectTemplate.Instantiate(Game, Vector3.Zero, Quaternion.Identity);
    }

    public void SetObject(GameObject go) => objects.Return(go);
}
