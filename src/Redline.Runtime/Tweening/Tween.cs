namespace Redline.Runtime;

/// <summary>
/// One running animation of a value over time. Made by <see cref="TweenManager"/> (or the transform
/// shortcuts), configured with the fluent setters, then driven once per frame by its game.
/// A tween reads its start value at its first update after its delay, not when it is made.
/// </summary>
public abstract class Tween
{
    // Float frame times add up a hair short of round numbers; a loop ends within this much of its end.
    const double Eps = 1e-6;
    // Bounds the callbacks of one update when a huge frame crosses many short loops.
    const int MaxLoopsPerUpdate = 1000;

    internal TweenManager? manager;
    internal bool listed;
    internal Sequence? owner;

    double duration, delay;
    int loops = 1;
    LoopType loopType;
    Ease ease = Ease.OutQuad;
    Func<float, float>? customEase;
    bool relative, isFrom, unscaled;
    int intId;
    bool hasIntId;
    object? objectId;
    object? target;
    GameEntity? targetEntity;
    GameObject? targetObject;
    Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    internal bool killed, paused;
    bool completed, captured, begun;
    double delayElapsed, elapsed;
    long loop;
    int run;

    private protected Tween(float duration) { this.duration = Sanitize(duration); }

    // ---- what a kind of tween does ----

    /// <summary>Reads the start value (and works out the end from relative / from settings). Called once.</summary>
    private protected abstract void Capture();

    /// <summary>Shows the tween at raw progress <paramref name="u"/> in [0, 1] of one forward leg,
    /// <paramref name="increments"/> loops further on for incremental loops.</summary>
    private protected abstract void Apply(float u, long increments);

    private protected float EaseAt(float u) => customEase != null ? customEase(u) : Eases.Evaluate(ease, u);
    private protected bool IsFromTween => isFrom;
    private protected bool IsRelativeTween => relative;

    // ---- state ----

    /// <summary>Seconds of one loop.</summary>
    public float Duration => (float)duration;
    /// <summary>Seconds waited before the first update.</summary>
    public float Delay => (float)delay;
    /// <summary>Number of loops; −1 loops forever.</summary>
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public Ease Ease => ease;
    /// <summary>Seconds played in the current loop (the delay not counted).</summary>
    public float Elapsed => completed ? (float)duration : (float)Math.Clamp(elapsed - loop * duration, 0.0, duration);
    /// <summary>Seconds played over all loops (the delay not counted).</summary>
    public float ElapsedTotal => (float)elapsed;
    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => (int)Math.Min(loop, int.MaxValue);
    /// <summary>True until the tween is killed or has completed.</summary>
    public bool IsActive => !killed;
    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => !killed && !paused;
    /// <summary>True once every loop has played (or <see cref="Complete"/> was called).</summary>
    public bool IsComplete => completed;
    /// <summary>True once the delay is over and the start value was read.</summary>
    public bool HasStarted => begun;
    public bool IsUnscaled => unscaled;
    public bool IsRelative => relative;
    public bool IsFrom => isFrom;
    /// <summary>The object this tween animates; its destruction kills the tween silently.</summary>
    public object? Target => target;
    /// <summary>The id given with <see cref="SetId(int)"/> or <see cref="SetId(object?)"/>, or null.</summary>
    public object? Id => hasIntId ? intId : objectId;

    // ---- fluent settings ----

    /// <summary>Sets the ease curve (default out-quad).</summary>
    public Tween SetEase(Ease value) { ease = value; customEase = null; return this; }

    /// <summary>Uses a curve of our own: u in [0, 1] to eased progress.</summary>
    public Tween SetEase(Func<float, float> curve) { customEase = curve; return this; }

    /// <summary>Waits this many seconds before starting.</summary>
    public Tween SetDelay(float seconds) { delay = Sanitize(seconds); return this; }

    /// <summary>Plays <paramref name="count"/> loops (−1 forever; 0 is taken as 1).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>The end value is added to the start value instead of replacing it. Set before the tween starts.</summary>
    public Tween SetRelative(bool value = true) { if (!captured) relative = value; return this; }

    /// <summary>Jumps now to the given end value and tweens back to the current value (value tweens only;
    /// punches, shakes, paths and sequences ignore it).</summary>
    public Tween From() => From(relative);

    /// <summary>As <see cref="From()"/>; with <paramref name="isRelative"/> the value jumped to is current + given.</summary>
    public Tween From(bool isRelative)
    {
        if (captured || killed || !CanPlayFrom) return this;
        relative = isRelative;
        isFrom = true;
        captured = true;
        Capture();
        ApplyLeg(0, 0f);
        return this;
    }

    /// <summary>With true the tween runs on unscaled (real) time and ignores the time scale.</summary>
    public Tween SetUpdate(bool isUnscaled) { unscaled = isUnscaled; return this; }

    /// <summary>Tags the tween so that it can be found, paused or killed by id.</summary>
    public Tween SetId(int id) { intId = id; hasIntId = true; objectId = null; return this; }

    /// <inheritdoc cref="SetId(int)"/>
    public Tween SetId(object? id)
    {
        if (id is int i) return SetId(i);
        objectId = id;
        hasIntId = false;
        return this;
    }

    /// <summary>The object animated; a destroyed game object or component kills the tween silently.</summary>
    public Tween SetTarget(object? value)
    {
        target = value;
        targetEntity = value as GameEntity;
        targetObject = value switch
        {
            GameObject go => go,
            Component { IsAttached: true } c => c.GameObject,
            _ => null,
        };
        return this;
    }

    /// <summary>Called when the tween starts (after its delay). Replaces any earlier callback.</summary>
    public Tween OnStart(Action? action) { onStart = action; return this; }
    /// <summary>Called after every update of the value. Replaces any earlier callback.</summary>
    public Tween OnUpdate(Action? action) { onUpdate = action; return this; }
    /// <summary>Called at the end of every loop. Replaces any earlier callback.</summary>
    public Tween OnStepComplete(Action? action) { onStepComplete = action; return this; }
    /// <summary>Called once when the tween completes (never when it is killed). Replaces any earlier callback.</summary>
    public Tween OnComplete(Action? action) { onComplete = action; return this; }
    /// <summary>Called when the tween stops for good: killed, or after completing. Not on a silent kill.</summary>
    public Tween OnKill(Action? action) { onKill = action; return this; }

    // ---- control ----

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public Tween Pause() { paused = true; return this; }

    /// <summary>Resumes a paused tween.</summary>
    public Tween Play() { paused = false; return this; }

    public Tween TogglePause() { paused = !paused; return this; }

    /// <summary>Stops the tween for good. On-complete runs only with <paramref name="complete"/>, after jumping to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete) Complete();
        if (killed) return;
        MarkKilled();
        Call(onKill);
    }

    /// <summary>Jumps to the end of the last loop (of the current loop when looping forever) and completes.</summary>
    public void Complete()
    {
        if (killed || completed) return;
        int r = run;
        if (!begun)
        {
            Begin();
            if (Stale(r)) return;
        }
        if (loops > 0) { Finish(r); return; }
        ApplyLeg(loop, 1f);
        Call(onUpdate);
        if (Stale(r)) return;
        EndComplete(r);
    }

    /// <summary>Rewinds to the start value and plays again (with the delay unless told otherwise);
    /// brings back a killed or completed tween unless its target was destroyed.</summary>
    public Tween Restart(bool includeDelay = true)
    {
        if (TargetGone) return this;
        run++;
        if (killed)
        {
            killed = false;
            manager?.Revive(this);
        }
        completed = false;
        paused = false;
        begun = false;
        delayElapsed = includeDelay ? 0 : delay;
        loop = 0;
        elapsed = 0;
        if (captured) ApplyLeg(0, 0f);
        return this;
    }

    // ---- driving ----

    internal bool TargetGone => targetEntity != null && targetEntity.Destroyed;

    internal bool MatchesTarget(object value) =>
        value is GameObject go ? targetObject == go : ReferenceEquals(target, value) || Equals(target, value);

    internal bool MatchesId(int id) => hasIntId ? intId == id : objectId is int i && i == id;

    internal bool MatchesId(object? id)
    {
        if (id is int i) return MatchesId(i);
        return id != null && !hasIntId && id.Equals(objectId);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; the manager has checked it is active and playing.</summary>
    internal void Tick(double dt)
    {
        if (!begun)
        {
            delayElapsed += dt;
            if (delayElapsed + Eps < delay) return;
            dt = Math.Max(0.0, delayElapsed - delay);
            int r = run;
            Begin();
            if (Stale(r)) return;
        }
        Goto(elapsed + dt);
    }

    internal void KillSilently()
    {
        if (!killed) MarkKilled();
    }

    void Begin()
    {
        begun = true;
        if (!captured)
        {
            captured = true;
            Capture();
        }
        Call(onStart);
    }

    void Goto(double total)
    {
        int r = run;
        if (loops > 0 && total + Eps >= duration * loops) { Finish(r); return; }
        if (duration <= 0)
        {
            // Zero-length loops forever: one loop per update.
            ApplyLeg(loop, 1f);
            loop++;
            Call(onUpdate);
            if (Stale(r)) return;
            Call(onStepComplete);
            return;
        }
        long k = (long)Math.Floor((total + Eps) / duration);
        int crossed = 0;
        while (loop < k)
        {
            if (crossed++ >= MaxLoopsPerUpdate) { loop = k; break; }
            ApplyLeg(loop, 1f);
            loop++;
            Call(onStepComplete);
            if (Stale(r)) return;
        }
        elapsed = total;
        double pos = Math.Max(0.0, total - k * duration);
        ApplyLeg(loop, (float)Math.Min(1.0, pos / duration));
        Call(onUpdate);
    }

    void Finish(int r)
    {
        long last = loops - 1;
        int crossed = 0;
        while (loop < last)
        {
            if (crossed++ >= MaxLoopsPerUpdate) { loop = last; break; }
            ApplyLeg(loop, 1f);
            loop++;
            Call(onStepComplete);
            if (Stale(r)) return;
        }
        loop = loops;
        elapsed = duration * loops;
        ApplyLeg(last, 1f);
        Call(onUpdate);
        if (Stale(r)) return;
        Call(onStepComplete);
        if (Stale(r)) return;
        EndComplete(r);
    }

    void EndComplete(int r)
    {
        completed = true;
        Call(onComplete);
        // A restart or a kill inside on-complete has already decided what happens next.
        if (Stale(r)) return;
        MarkKilled();
        Call(onKill);
    }

    void ApplyLeg(long loopIndex, float u)
    {
        bool back = loopType == LoopType.Yoyo && PlaysBackwards && (loopIndex & 1) == 1;
        long inc = loopType == LoopType.Incremental ? loopIndex : 0;
        Apply(back ? 1f - u : u, inc);
    }

    bool Stale(int r) => killed || r != run;

    void MarkKilled()
    {
        killed = true;
        manager?.OnKilled(this);
        OnKilled();
    }

    /// <summary>True for tweens of a value that can start from the given end (see <see cref="From()"/>).</summary>
    private protected virtual bool CanPlayFrom => false;

    /// <summary>False for tweens that can only play forward (a yoyo loop of theirs restarts instead).</summary>
    private protected virtual bool PlaysBackwards => true;

    /// <summary>Runs after the tween was killed or completed, with or without callbacks.</summary>
    private protected virtual void OnKilled() { }

    /// <summary>Lets a sequence lengthen itself as tweens are appended.</summary>
    private protected void SetDuration(double seconds) => duration = Math.Max(0.0, seconds);

    /// <summary>Seconds of the whole tween: delay plus every loop (one loop when it loops forever).</summary>
    internal double FullLength => delay + duration * Math.Max(1, loops);

    void Call(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e)
        {
            if (manager != null) manager.Log.Exception(e);
            else throw;
        }
    }

    static double Sanitize(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0.0;
}
