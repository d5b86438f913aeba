namespace Redline.Runtime;

/// <summary>Runs the tweens of one game. (Placeholder until the tween engine lands.)</summary>
public sealed class TweenManager
{
    readonly Game game;
    internal TweenManager(Game game) { this.game = game; }
    internal void Update(float deltaTime, float unscaledDeltaTime) { _ = game; }
    /// <summary>Kills every tween whose target is the object or one of its components.</summary>
    public void KillTarget(object target) { }
}
