namespace Redline.Runtime;

/// <summary>Routes the pointer to the topmost UI target or 3-D collider. (Placeholder.)</summary>
public sealed class EventSystem
{
    readonly Game game;
    internal EventSystem(Game game) { this.game = game; }
    internal void Process() { _ = game; }
}
