/*
 * Holds one delayed call's state, which its holder can cancel through a flag.
 */
namespace Redline.Runtime;

/// <summary>Handle of a pending delayed call.</summary>
public sealed class InvokeHandle
{
    internal Behaviour? owner;
    internal Action action = null!;
    internal double due;
    internal float rate;
    internal bool unscaled, cancelled;
    internal long order;
    /// <summary>
    /// Follows the cancel flag alone; the due time plays no part.
    /// </summary>
    public bool Pending => !cancelled;
    public void Cancel() => cancelled = true;
}
