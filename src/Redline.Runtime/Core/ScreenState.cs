namespace Redline.Runtime;

/// <summary>The game's view: its size in pixels (origin bottom-left) and density.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    public float Dpi { get; set; } = 160f;
}
