using System.Collections;

namespace Redline.Runtime;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour? owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal double waitUntil;
    internal Func<bool>? condition;
    internal bool conditionWhile;
    internal Coroutine? waitingFor;
    internal int lastFrame = -1;
    public bool Finished { get; internal set; }
}

internal enum WaitKind { NextFrame, Seconds, Realtime, Fixed, EndOfFrame, Condition, Routine }
