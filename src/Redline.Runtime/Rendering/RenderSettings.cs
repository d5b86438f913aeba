namespace Redline.Runtime;

/// <summary>Scene-wide look: sky and ambient light, read by the drawing layer.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.55f, 0.6f, 0.7f);
    public Color SkyTop { get; set; } = new(0.35f, 0.62f, 0.95f);
    public Color SkyBottom { get; set; } = new(0.78f, 0.9f, 1f);
}
