/*
 * Builds box colliders in a game that runs on a manual clock, and records the trigger callbacks
 * they receive as text. Box makes the object and its collider in one call, and a ContactLog on an
 * object stamps each callback with the physics step in which it arrived, so order and timing can
 * be compared as plain strings.
 */
using System.Numerics;

namespace Redline.Runtime.Tests.Support;

/// <summary>Small helpers shared by the scene tests: a seeded headless game and contact recording.</summary>
static class SceneFixture
{
    public static Game NewGame(int seed = 1) => new(new GameOptions { Seed = seed, Clock = new ManualClock() });

    public static BoxCollider Box(Game g, string name, Vector3 position, Vector3? size = null, bool trigger = false,
                                  bool body = false, Transform? parent = null, int layer = 0)
    {
        var go = new GameObject(g, name, parent: parent) { Layer = layer };
        // Written after the parent is set, so position is a world point even for a child.
        go.Transform.Position = position;
        if (body) go.AddComponent(new Rigidbody());
        return go.AddComponent(new BoxCollider { Size = size ?? Vector3.One, IsTrigger = trigger });
    }
}

/// <summary>Writes every trigger callback as "step:kind:other".</summary>
sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();
    void Add(string kind, Collider other) => Lines.Add(Game.Physics.StepCount + ":" + kind + ":" + other.Name);
    protected internal override void OnTriggerEnter(Collider other) => Add("enter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("stay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("exit", other);
}
