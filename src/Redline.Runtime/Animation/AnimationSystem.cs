namespace Redline.Runtime;

/// <summary>Advances animators and particles. (Placeholder.)</summary>
public sealed class AnimationSystem
{
    readonly Game game;
    internal AnimationSystem(Game game) { this.game = game; }
    internal void Update(float deltaTime, float unscaledDeltaTime) { _ = game; }
}
