namespace Redline.Runtime;

/// <summary>Master volume and the sounds requested this frame, played by the host.</summary>
public sealed class AudioSystem
{
    /// <summary>Master volume in [0, 1].</summary>
    public float MasterVolume { get; set; } = 1f;
}
