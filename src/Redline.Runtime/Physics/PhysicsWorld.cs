namespace Redline.Runtime;

/// <summary>Moves rigid bodies and reports trigger contacts each physics step. (Placeholder.)</summary>
public sealed class PhysicsWorld
{
    readonly Game game;
    internal PhysicsWorld(Game game) { this.game = game; }
    internal void Step(float dt) { _ = game; }
}

/// <summary>A collision volume. (Placeholder.)</summary>
public abstract class Collider : Component { }
