namespace Redline.Runtime;

/// <summary>Application-level settings the game sets and the host honours.</summary>
public sealed class ApplicationState
{
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>Development mode: rewarded offers grant at once and debug entries are available.</summary>
    public bool IsDevelopment { get; set; }
    public int QualityLevel { get; set; } = 2;
    public string DataPath { get; set; } = "";
    public bool QuitRequested { get; internal set; }
}
