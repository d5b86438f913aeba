namespace Redline.Runtime;

/// <summary>
/// A sound by name. The host makes its samples (synthesised or loaded) and plays it; the runtime only
/// describes it.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length = 0f)
    {
        Name = name ?? "";
        Length = length > 0f && float.IsFinite(length) ? length : 0f;
    }

    public string Name { get; }

    /// <summary>Length in seconds, when known (0: unknown, treated as ending at once).</summary>
    public float Length { get; }

    public override string ToString() => Name;
}
