namespace Redline.Runtime;

/// <summary>
/// Tweens, gaps and calls on one timeline: appended ones play one after another, joined ones together
/// with the previous append. The sequence drives its tweens (they leave the frame loop and cannot be
/// found by id); each reads its start value when the sequence first reaches it. A sequence plays forward
/// only: a yoyo loop restarts it, rewinding its tweens in reverse order. Build it before it starts.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<Tween> children = new();
    readonly List<double> starts = new();
    readonly List<double> fed = new();
    double length, lastStart, lastTime;
    bool revivePending;

    internal Sequence() : base(0f) { SetEase(Ease.Linear); }

    /// <summary>Seconds of one pass through the timeline.</summary>
    public float Length => (float)length;

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => AddAt(length, tween);

    /// <summary>Plays <paramref name="tween"/> together with the tween appended last.</summary>
    public Sequence Join(Tween tween) => AddAt(lastStart, tween);

    /// <summary>Plays <paramref name="tween"/> from <paramref name="atSeconds"/> on the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => AddAt(Seconds(atSeconds), tween);

    /// <summary>Waits <paramref name="seconds"/> before whatever is appended next.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!HasStarted) SetLength(length + Seconds(seconds));
        return this;
    }

    /// <summary>Calls <paramref name="action"/> when the timeline reaches the current end.</summary>
    public Sequence AppendCallback(Action action) => InsertCallbackAt(length, action);

    /// <summary>Calls <paramref name="action"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action action) => InsertCallbackAt(Seconds(atSeconds), action);

    Sequence InsertCallbackAt(double at, Action action)
    {
        if (HasStarted || manager == null || action == null) return this;
        var call = manager.Add(new IntervalTween(0f));
        call.OnComplete(action);
        double keep = lastStart;
        AddAt(at, call);
        lastStart = keep;   // a call is not something to join to
        return this;
    }

    Sequence AddAt(double at, Tween tween)
    {
        if (tween == null || tween == this || HasStarted || tween.owner != null || !tween.IsActive || tween.HasStarted
            || tween.manager != manager || tween is Sequence s && s.Contains(this))
            return this;
        tween.owner = this;
        manager?.Detach();
        children.Add(tween);
        starts.Add(at);
        fed.Add(0);
        lastStart = at;
        SetLength(Math.Max(length, at + tween.FullLength));
        return this;
    }

    bool Contains(Sequence s)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i] == s || children[i] is Sequence inner && inner.Contains(s)) return true;
        return false;
    }

    void SetLength(double seconds)
    {
        length = seconds;
        SetDuration(seconds);
    }

    static double Seconds(float s) => float.IsFinite(s) && s > 0f ? s : 0.0;

    private protected override bool PlaysBackwards => false;

    private protected override void Capture() { }

    private protected override void Apply(float u, long increments)
    {
        double time = u * length;
        if (time < lastTime || revivePending) Rewind();
        lastTime = time;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.IsActive) continue;
            double local = time - starts[i];
            if (local < 0) continue;
            if (c.TargetGone) { c.KillSilently(); continue; }
            double target = Math.Min(local, c.FullLength);
            double dt = target - fed[i];
            if (dt < 0) continue;
            fed[i] = target;
            c.Tick(dt);
        }
    }

    void Rewind()
    {
        // Last first, so that the earliest tween of a shared value leaves its own start value showing.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (c.IsActive && !c.HasStarted && fed[i] <= 0) continue;
            c.Restart();
            fed[i] = 0;
        }
        revivePending = false;
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < children.Count; i++) children[i].KillSilently();
        revivePending = true;
    }
}
