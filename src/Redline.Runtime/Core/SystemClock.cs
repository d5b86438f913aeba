/*
 * Local wall time follows the system clock, while elapsed seconds count from this object's
 * construction.
 */
using System.Diagnostics;

namespace Redline.Runtime;

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    readonly Stopwatch sw = Stopwatch.StartNew();
    public DateTime Now => DateTime.Now;
    public double RealtimeSinceStartup => sw.Elapsed.TotalSeconds;
}
