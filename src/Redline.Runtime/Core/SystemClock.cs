/*
 * Reads local wall time from the system and elapsed seconds from a stopwatch private to each
 * instance.
 */
using System.Diagnostics;

namespace Redline.Runtime;

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    /// <summary>
    /// Starts at construction, so RealtimeSinceStartup counts from there, unaffected by system
    /// clock changes.
    /// </summary>
    readonly Stopwatch sw = Stopwatch.StartNew();
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "This is the machine's clock, the one the game reads when no other is given.")]
    public DateTime Now => DateTime.Now;
    public double RealtimeSinceStartup => sw.Elapsed.TotalSeconds;
}
