/*
 * Carries a behaviour from being added to the game through Awake, OnEnable and Start into the
 * per-frame lists, and takes it out again when it is disabled. Adding a component, activating an
 * object or setting Enabled leads to WakeComponent, which runs Awake once and then
 * EnableBehaviour. Start is only queued there; ProcessStarts runs it when the frame reaches it,
 * ahead of the updates. Flags on the behaviour keep a repeated or nested call from repeating a
 * callback, and an exception from a callback is logged so that the other behaviours still get
 * theirs.
 */
namespace Redline.Runtime;

/// <summary>Construction and the lifecycle: waking, enabling, starting and the update lists.</summary>
public sealed partial class Game
{
    // ---- construction and waking ----

    /// <summary>Builds objects whose components wake together when the outermost construction ends.</summary>
    public T Construct<T>(Func<T> build)
    {
        using var _ = Enter();
        constructionDepth++;
        T result;
        try { result = build(); }
        finally { constructionDepth--; }
        if (constructionDepth == 0) WakePending();
        return result;
    }

    public bool IsConstructing => constructionDepth > 0;

    /// <summary>Copies a live object and everything below it under <paramref name="parent"/> (at the scene's top without one);
    /// the copy's components wake together, with references inside the tree pointing into the copy.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.Destroyed) throw new InvalidOperationException("A destroyed object cannot be copied.");
        return ObjectCloner.Copy(this, original, parent);
    }

    void WakePending()
    {
        // An Awake that calls Construct re-enters this method: the inner pass walks the whole list
        // and clears it, and the outer loop then ends because Count is 0.
        for (int i = 0; i < pendingWake.Count; i++)
        {
            var c = pendingWake[i];
            c.wakePending = false;
            if (!c.Destroyed && c.GameObject.ActiveInHierarchy) WakeComponent(c);
        }
        pendingWake.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        HierarchyVersion++;
        c.OnAddedToGame();
        if (constructionDepth > 0) { c.wakePending = true; pendingWake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) WakeComponent(c);
    }

    void WakeComponent(Component c)
    {
        if (c is not Behaviour b) return;
        if (!b.awoken)
        {
            b.awoken = true;
            try { b.Awake(); } catch (Exception e) { Log.Exception(e); }
        }
        // Awake may have disabled, deactivated or destroyed the behaviour, so its state is read
        // again here; Awake itself runs even when Enabled is false.
        if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.Destroyed) EnableBehaviour(b);
    }

    void EnableBehaviour(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        try { b.OnEnable(); } catch (Exception e) { Log.Exception(e); }
        // A first enable only queues Start, so Update waits until Start has run; a later enable
        // goes straight back into the lists.
        if (!b.started) { if (!b.startQueued) { b.startQueued = true; pendingStart.Add(b); } }
        else AddToLoops(b);
    }

    void DisableBehaviour(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        RemoveFromLoops(b);
        try { b.OnDisable(); } catch (Exception e) { Log.Exception(e); }
    }

    void AddToLoops(Behaviour b)
    {
        var h = b.hooks!;
        if (h.Update) updaters.Add(b);
        if (h.FixedUpdate) fixedUpdaters.Add(b);
        if (h.LateUpdate) lateUpdaters.Add(b);
    }

    void RemoveFromLoops(Behaviour b)
    {
        updaters.Remove(b);
        fixedUpdaters.Remove(b);
        lateUpdaters.Remove(b);
    }

    void ProcessStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            // Cleared even when the entry is skipped below, so that a behaviour disabled before
            // its Start is queued again by its next enable.
            b.startQueued = false;
            if (b.Destroyed || b.started || !b.IsActiveAndEnabled) continue;
            b.started = true;
            try { b.Start(); } catch (Exception e) { Log.Exception(e); }
            if (b.IsActiveAndEnabled && b.enabledCalled) AddToLoops(b);
        }
        pendingStart.Clear();
    }

    internal void OnObjectActivated(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.wakePending || c.Destroyed) continue;
            c.OnActiveChanged(true);
            WakeComponent(c);
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.OnActiveChanged(false);
            if (c is Behaviour b) DisableBehaviour(b);
        }
        Scheduler.StopAllOnObject(go);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // While the object is inactive only the flag changes; OnObjectActivated later passes the
        // behaviour to WakeComponent, which reads it.
        if (b.Destroyed || !b.GameObject.ActiveInHierarchy || b.wakePending) return;
        if (b.Enabled) WakeComponent(b); else DisableBehaviour(b);
    }
}
