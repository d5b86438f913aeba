using System.Numerics;

namespace Redline.Runtime;

/// <summary>A template: a factory that builds a fresh object tree each time it is instantiated.</summary>
public sealed class Prefab
{
    readonly Func<Game, GameObject> build;
    public string Name { get; }

    public Prefab(string name, Func<Game, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>Builds a copy; its components wake together once the whole tree exists.</summary>
    public GameObject Instantiate(Game game, Transform? parent = null) =>
        game.Construct(() =>
        {
            var go = build(game);
            if (parent != null) go.Transform.SetParent(parent, false);
            return go;
        });

    public GameObject Instantiate(Game game, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        game.Construct(() =>
        {
            var go = build(game);
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            return go;
        });

    /// <summary>Gets the first component of type T of a fresh copy.</summary>
    public T Instantiate<T>(Game game, Transform? parent = null) where T : Component =>
        Instantiate(game, parent).GetComponent<T>() ?? throw new InvalidOperationException($"{Name} has no {typeof(T).Name}.");

    public override string ToString() => Name;
}
