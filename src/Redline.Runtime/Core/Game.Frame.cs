namespace Redline.Runtime;

/// <summary>The frame: fixed steps, updates, routines, animation, tweens, end of frame; quitting and pausing.</summary>
public sealed partial class Game
{
    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        using var _ = Enter();
        var prof = Profiler is { } p && p.Samples(Time.FrameCount) ? p : null;
        bool suspended = Suspended;
        Time.BeginFrame(unscaledDelta, frozen: suspended);
        ProcessStarts();

        while (Time.NextFixedStep())
        {
            Time.SetFixed(true);
            try
            {
                prof?.Begin();
                Run(fixedUpdaters, LoopPhase.FixedUpdate);
                prof?.End(FramePhase.FixedUpdate);
                Physics.Step(Time.FixedDeltaTime);
                prof?.End(FramePhase.Physics);
                Scheduler.RunRoutines(WaitKind.Fixed);
            }
            finally { Time.SetFixed(false); }
            ProcessStarts();
        }

        prof?.Begin();
        Events.Process();
        prof?.End(FramePhase.Events);
        ProcessStarts();
        Run(updaters, LoopPhase.Update);
        prof?.End(FramePhase.Update);
        Scheduler.RunInvokes();
        Scheduler.RunRoutines(WaitKind.NextFrame);
        prof?.End(FramePhase.Routines);
        Animation.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        prof?.End(FramePhase.Animation);
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        prof?.End(FramePhase.Tweens);
        Run(lateUpdaters, LoopPhase.LateUpdate);
        Scheduler.RunRoutines(WaitKind.EndOfFrame);
        prof?.End(FramePhase.LateUpdate);
        ProcessDestroys();
        FlushPrefsIfDue();
        Scenes.ApplyPending();
        prof?.End(FramePhase.EndOfFrame);
        Input.ClearKeyEdges();
        Time.FrameCount++;
    }

    /// <summary>
    /// The game is suspended: something covers it whole (a full-screen advert), as a phone's system pauses an app
    /// under one. Game time stands still (no physics steps, no scaled waits, tweens or animation), and only
    /// behaviours that run while suspended get their updates, routines and delayed calls; pointer routing,
    /// unscaled animation and drawing go on, so the cover itself plays and answers.
    /// </summary>
    public bool Suspended { get; set; }

    /// <summary>When set, every frame adds the time of each phase to it (benchmarks).</summary>
    public FrameProfiler? Profiler { get; set; }

    /// <summary>
    /// Least wall-clock time between two end-of-frame store writes; 0 (the default) writes every frame that
    /// changed something. A host that runs frames far faster than real time sets a few milliseconds, so a
    /// kill still loses at most that much real time of progress. Quit always writes.
    /// </summary>
    public double PrefsFlushIntervalSeconds { get; set; }
    long lastFlushTicks;

    /// <summary>Runs frames of a fixed length until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float frameDelta = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / frameDelta);
        for (int i = 0; i < frames; i++) Step(frameDelta);
    }

    /// <summary>One frame that also moves a <see cref="ManualClock"/> by the same amount.</summary>
    public void Step(float frameDelta = 1f / 60f)
    {
        if (Clock is ManualClock mc) mc.Advance(frameDelta);
        Frame(frameDelta);
    }

    enum LoopPhase { FixedUpdate, Update, LateUpdate }

    // The phase is switched on rather than passed as a delegate: one indirect call less per behaviour and frame.
    void Run(BehaviourList list, LoopPhase phase)
    {
        bool suspended = Suspended;
        list.BeginIteration();
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            // Disabling, deactivating or destroying a behaviour clears its enabled-call flag and takes it out of the
            // lists at once (a slot emptied during the walk reads null): the flag says it without reading the object.
            if (b == null || !b.enabledCalled) continue;
            if (suspended && !b.RunsWhileSuspended) continue;
            try
            {
                switch (phase)
                {
                    case LoopPhase.FixedUpdate: b.FixedUpdate(); break;
                    case LoopPhase.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
        list.EndIteration();
    }

    // ---- quit and pause ----

    /// <summary>The application quits: every behaviour hears it, then the store is flushed.</summary>
    public void Quit()
    {
        using var _ = Enter();
        if (Application.QuitRequested) return;
        Application.QuitRequested = true;
        ForEachBehaviour(b => { if (b.awoken) b.OnApplicationQuit(); });
        Prefs.Flush();
    }

    void FlushPrefsIfDue()
    {
        if (PrefsFlushIntervalSeconds > 0)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (lastFlushTicks != 0 && (now - lastFlushTicks) < PrefsFlushIntervalSeconds * System.Diagnostics.Stopwatch.Frequency) return;
            lastFlushTicks = now;
        }
        Prefs.Flush();
    }

    public void Pause(bool paused)
    {
        using var _ = Enter();
        ForEachBehaviour(b => { if (b.awoken) b.OnApplicationPause(paused); });
    }

    void ForEachBehaviour(Action<Behaviour> action)
    {
        scratch.Clear();
        foreach (var r in roots.ToArray()) r.GetComponentsInChildren(scratch, true);
        foreach (var b in scratch.ToArray())
        {
            try { action(b); } catch (Exception e) { Log.Exception(e); }
        }
        scratch.Clear();
    }
}
