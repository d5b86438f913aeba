namespace Redline.Runtime;

/// <summary>A clock that moves only when told; real time follows the frames the game runs.</summary>
public sealed class ManualClock : IClock
{
    /// <summary>A clock on a fixed date, so that test runs repeat.</summary>
    public ManualClock() { }
    /// <summary>A clock that starts at <paramref name="start"/> (a headless run starts at the real time of launch).</summary>
    public ManualClock(DateTime start) { Now = start; }
    public DateTime Now { get; set; } = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
    public double RealtimeSinceStartup { get; set; }
    public void Advance(double seconds) { Now = Now.AddSeconds(seconds); RealtimeSinceStartup += seconds; }
}
