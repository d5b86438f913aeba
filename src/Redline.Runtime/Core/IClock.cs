namespace Redline.Runtime;

/// <summary>Source of wall-clock time; injectable so that tests control it.</summary>
public interface IClock
{
    /// <summary>Current local wall-clock time.</summary>
    DateTime Now { get; }
    /// <summary>Real seconds since the game was created.</summary>
    double RealtimeSinceStartup { get; }
}
