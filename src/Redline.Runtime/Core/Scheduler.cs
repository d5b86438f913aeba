/*
 * Keeps two lists, delayed calls and iterator routines, and moves them forward only when
 * RunInvokes and RunRoutines are called. A delayed call stores an absolute due time; a routine
 * stores what it waits for, which IsReady tests before Advance resumes it. Cancelling and stopping
 * only set flags, so both are allowed from inside a running call or routine, and the entries are
 * removed at the end of a pass. Exceptions thrown by a call or an iterator body are logged, so the
 * rest of the pass goes on.
 */
using System.Collections;

namespace Redline.Runtime;

/// <summary>Delayed calls and resumable routines of one game, driven by its clock.</summary>
public sealed class Scheduler
{
    /// <summary>
    /// Slack in seconds for comparing clock sums: a call due at 0.3 still runs when added-up frame
    /// times reach only 0.2999999.
    /// </summary>
    const double Eps = 1e-6;
    readonly Game game;
    readonly List<InvokeHandle> invokes = new();
    readonly List<Coroutine> routines = new();
    // Set whenever a routine finishes: most passes finish nothing and skip compacting the list.
    bool compactRoutines;
    /// <summary>
    /// Routines started while RunRoutines walks the main list; they join it after the walk, so the
    /// pass that started them does not visit them.
    /// </summary>
    readonly List<Coroutine> addedRoutines = new();
    /// <summary>
    /// Rises with each scheduled call and breaks ties between equal due times.
    /// </summary>
    long order;
    bool iteratingRoutines;

    internal Scheduler(Game game) { this.game = game; }

    /// <summary>
    /// Cancelled calls stay in the list until the next RunInvokes, so they are skipped here.
    /// </summary>
    public int PendingInvokes { get { int n = 0; foreach (var i in invokes) if (!i.cancelled) n++; return n; } }
    public int RunningRoutines => routines.Count + addedRoutines.Count;

    // ---- delayed calls ----

    internal InvokeHandle Invoke(Behaviour? owner, Action action, float delay, float rate, bool unscaled)
    {
        // A negative delay counts as zero. The due time is fixed on the chosen clock now, and a
        // rate of zero or less means the call runs once.
        var h = new InvokeHandle
        {
            owner = owner, action = action, rate = rate, unscaled = unscaled, order = order++,
            due = (unscaled ? game.Time.UnscaledTimeAsDouble : game.Time.TimeAsDouble) + Math.Max(0f, delay),
        };
        invokes.Add(h);
        return h;
    }

    /// <summary>A delayed call that belongs to no behaviour.</summary>
    public InvokeHandle InvokeUnowned(Action action, float delay, bool unscaled = false) => Invoke(null, action, delay, -1f, unscaled);

    internal void Cancel(Behaviour owner, string methodName)
    {
        foreach (var h in invokes)
            if (h.owner == owner && h.action.Method.Name == methodName) h.cancelled = true;
    }

    internal void Cancel(Behaviour owner, Action action)
    {
        foreach (var h in invokes)
            if (h.owner == owner && h.action == action) h.cancelled = true;
    }

    internal void CancelAll(Behaviour owner)
    {
        foreach (var h in invokes) if (h.owner == owner) h.cancelled = true;
    }

    internal bool IsInvoking(Behaviour owner, string methodName)
    {
        foreach (var h in invokes)
            if (!h.cancelled && h.owner == owner && h.action.Method.Name == methodName) return true;
        return false;
    }

    internal bool IsInvoking(Behaviour owner)
    {
        foreach (var h in invokes) if (!h.cancelled && h.owner == owner) return true;
        return false;
    }

    internal void RunInvokes()
    {
        // Both clocks are read once, so every call in this pass is judged against the same moment.
        double t = game.Time.TimeAsDouble, ut = game.Time.UnscaledTimeAsDouble;
        // Calls scheduled while running wait for the next frame.
        int count = invokes.Count;
        // Run in due order; ties keep the order of scheduling.
        while (true)
        {
            // The earliest call is searched for again after each run, because an action may cancel
            // others or a repeating call may still be due. Entries are only appended during the
            // loop, so indexes below the count stay valid.
            InvokeHandle? next = null;
            for (int i = 0; i < count; i++)
            {
                var h = invokes[i];
                if (h.cancelled || Held(h.owner)) continue;
                if (h.due > (h.unscaled ? ut : t) + Eps) continue;
                if (next == null || h.due < next.due || (h.due == next.due && h.order < next.order)) next = h;
            }
            if (next == null) break;
            if (next.owner != null && next.owner.Destroyed) { next.cancelled = true; continue; }
            // Rescheduled or retired before the action runs, so an action can cancel its own
            // repetition and one that throws is not retried. Missed repeats are caught up: due 1.0
            // with rate 0.5 at time 2.0 runs three times in this pass, for 1.0, 1.5 and 2.0.
            if (next.rate > 0f) next.due += next.rate; else next.cancelled = true;
            try { next.action(); }
            catch (Exception e) { game.Log.Exception(e); }
        }
        invokes.RemoveAll(static h => h.cancelled);
    }

    /// <summary>Whether a call or routine of this owner waits out a suspension (those of no behaviour wait too).</summary>
    bool Held(Behaviour? owner) => game.Suspended && owner is not { RunsWhileSuspended: true };

    // ---- routines ----

    internal Coroutine StartCoroutine(Behaviour? owner, IEnumerator routine)
    {
        // The routine runs up to its first wait before this returns, so one that never waits comes
        // back finished and is never listed.
        var co = new Coroutine { owner = owner };
        co.stack.Push(routine);
        // Counts as this frame's step: a routine started in frame 7 that yields null resumes in
        // frame 8 at the earliest.
        co.lastFrame = game.Time.FrameCount;
        Advance(co);
        if (!co.Finished)
        {
            if (iteratingRoutines) addedRoutines.Add(co); else routines.Add(co);
        }
        return co;
    }

    /// <summary>Starts a routine that belongs to no behaviour.</summary>
    public Coroutine StartUnowned(IEnumerator routine) => StartCoroutine(null, routine);

    internal void StopCoroutine(Coroutine? co)
    {
        if (co == null) return;
        co.Finished = true;
        compactRoutines = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in routines) if (c.owner == owner) c.Finished = true;
        foreach (var c in addedRoutines) if (c.owner == owner) c.Finished = true;
        compactRoutines = true;
    }

    internal void StopAllOnObject(GameObject go)
    {
        foreach (var c in routines) if (c.owner != null && c.owner.GameObject == go) c.Finished = true;
        foreach (var c in addedRoutines) if (c.owner != null && c.owner.GameObject == go) c.Finished = true;
        compactRoutines = true;
    }

    /// <summary>Resumes the routines waiting for the given moment of the frame.</summary>
    internal void RunRoutines(WaitKind phase)
    {
        iteratingRoutines = true;
        int frame = game.Time.FrameCount;
        for (int i = 0; i < routines.Count; i++)
        {
            var co = routines[i];
            if (co.Finished) { compactRoutines = true; continue; }
            // Deactivating the owner's object ends the routine for good; reactivating does not
            // resume it. This comes before the suspension test, so it applies while suspended too.
            if (co.owner != null && (co.owner.Destroyed || !co.owner.GameObject.ActiveInHierarchy)) { co.Finished = true; compactRoutines = true; continue; }
            if (Held(co.owner)) continue;
            if (!IsReady(co, phase, frame)) continue;
            co.lastFrame = frame;
            Advance(co);
            if (co.Finished) compactRoutines = true;
        }
        iteratingRoutines = false;
        if (compactRoutines)
        {
            compactRoutines = false;
            routines.RemoveAll(static c => c.Finished);
        }
        if (addedRoutines.Count > 0) { routines.AddRange(addedRoutines); addedRoutines.Clear(); }
    }

    /// <summary>
    /// Only the fixed and end-of-frame waits have their own phase; all others are tested in the
    /// next-frame phase.
    /// </summary>
    bool IsReady(Coroutine co, WaitKind phase, int frame)
    {
        switch (co.wait)
        {
            case WaitKind.NextFrame: return phase == WaitKind.NextFrame && co.lastFrame != frame;
            case WaitKind.Seconds: return phase == WaitKind.NextFrame && game.Time.TimeAsDouble + Eps >= co.waitUntil;
            case WaitKind.Realtime: return phase == WaitKind.NextFrame && game.Time.UnscaledTimeAsDouble + Eps >= co.waitUntil;
            case WaitKind.Condition:
                if (phase != WaitKind.NextFrame || co.lastFrame == frame) return false;
                bool c = co.condition!();
                return co.conditionWhile ? !c : c;
            // Polled in list order: if the awaited routine stands earlier and finishes in this
            // pass, the waiter resumes in the same pass, otherwise in a later one.
            case WaitKind.Routine: return phase == WaitKind.NextFrame && co.waitingFor!.Finished;
            case WaitKind.Fixed: return phase == WaitKind.Fixed;
            case WaitKind.EndOfFrame: return phase == WaitKind.EndOfFrame;
        }
        return false;
    }

    void Advance(Coroutine co)
    {
        // The top of the stack is the innermost iterator. When it ends it is popped and its parent
        // continues at once, so nesting costs no extra frame.
        while (co.stack.Count > 0)
        {
            var it = co.stack.Peek();
            bool moved;
            try { moved = it.MoveNext(); }
            catch (Exception e) { game.Log.Exception(e); co.Finished = true; compactRoutines = true; return; }
            if (co.Finished) return; // stopped from inside
            if (!moved) { co.stack.Pop(); continue; }
            switch (it.Current)
            {
                case null: co.wait = WaitKind.NextFrame; return;
                case WaitForSeconds w: co.wait = WaitKind.Seconds; co.waitUntil = game.Time.TimeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime r: co.wait = WaitKind.Realtime; co.waitUntil = game.Time.UnscaledTimeAsDouble + r.Seconds; return;
                case WaitForFixedUpdate: co.wait = WaitKind.Fixed; return;
                case WaitForEndOfFrame: co.wait = WaitKind.EndOfFrame; return;
                // A condition that already holds does not wait: the loop moves the iterator on at
                // once. WaitWhile mirrors this with the test reversed.
                case WaitUntil u: co.wait = WaitKind.Condition; co.condition = u.Condition; co.conditionWhile = false; if (u.Condition()) continue; return;
                case WaitWhile w: co.wait = WaitKind.Condition; co.condition = w.Condition; co.conditionWhile = true; if (!w.Condition()) continue; return;
                case Coroutine other: if (other.Finished) continue; co.wait = WaitKind.Routine; co.waitingFor = other; return;
                case IEnumerator nested: co.stack.Push(nested); continue;
                default: co.wait = WaitKind.NextFrame; return;
            }
        }
        co.Finished = true;
        compactRoutines = true;
    }
}
