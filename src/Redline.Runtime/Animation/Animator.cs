namespace Redline.Runtime;

/// <summary>An action at a normalized time of a state (0 = start, 1 = end of one cycle).</summary>
public readonly record struct AnimationEvent(float Time, Action Callback);

/// <summary>A switch from one state to another: when a bool parameter has a value, and/or once an exit time is reached.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string to, string? parameter, bool value, float exitTime)
    {
        To = to; Parameter = parameter; Value = value; ExitTime = exitTime;
    }

    public string To { get; }
    /// <summary>Bool parameter that must equal <see cref="Value"/>; null: no condition.</summary>
    public string? Parameter { get; }
    public bool Value { get; }
    /// <summary>Normalized time the state must have reached; negative: none.</summary>
    public float ExitTime { get; }
}

/// <summary>
/// A named state of an <see cref="Animator"/>: a length, looping or not, a sampler that poses the object
/// at a normalized time within the cycle, events and transitions.
/// </summary>
public sealed class AnimatorState
{
    AnimationEvent[] events = [];
    readonly List<AnimatorTransition> transitions = new();

    public AnimatorState(string name, float length = 1f, bool loop = true)
    {
        Name = name ?? "";
        Length = length > 1e-6f && float.IsFinite(length) ? length : 1f;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>This state's own speed factor (times the animator's speed).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Poses the object for a normalized time within the cycle, in [0, 1].</summary>
    public Action<GameObject, float>? Sampler { get; set; }

    /// <summary>Events in time order.</summary>
    public ReadOnlySpan<AnimationEvent> Events => events;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Adds an event at a normalized time in [0, 1]; events at the same time fire in the order added.</summary>
    public AnimatorState AddEvent(float normalizedTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        float t = float.IsNaN(normalizedTime) ? 0f : Mathf.Clamp01(normalizedTime);
        int at = events.Length;
        while (at > 0 && events[at - 1].Time > t) at--;
        var list = new AnimationEvent[events.Length + 1];
        Array.Copy(events, list, at);
        list[at] = new AnimationEvent(t, callback);
        Array.Copy(events, at, list, at + 1, events.Length - at);
        events = list;
        return this;
    }

    /// <summary>Goes to <paramref name="to"/> when the bool <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public AnimatorState AddTransition(string to, string parameter, bool value = true)
    {
        transitions.Add(new AnimatorTransition(to, parameter, value, -1f));
        return this;
    }

    /// <summary>Goes to <paramref name="to"/> once the normalized time reaches <paramref name="exitTime"/>.</summary>
    public AnimatorState AddExitTransition(string to, float exitTime = 1f)
    {
        transitions.Add(new AnimatorTransition(to, null, false, float.IsNaN(exitTime) ? 1f : MathF.Max(0f, exitTime)));
        return this;
    }
}

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// Plays one named state at a time, advanced by the game's animation system after the frame's routines.
/// Normalized time counts cycles (2.3 = third cycle at 30 %) and keeps growing past 1 also for a state
/// that does not loop (its pose stays at the end). Events fire exactly once each time the normalized time
/// reaches them, in order, however many cycles one frame covers. Enabling the animator plays its
/// default state from the start.
/// </summary>
public sealed class Animator : Behaviour, ISlotted
{
    /// <summary>Most cycles whose events one update fires; beyond that a huge step skips ahead.</summary>
    public const int MaxCyclesPerUpdate = 10000;
    const double RebaseCycles = 1 << 30;

    int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    readonly List<AnimatorState> states = new();
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    AnimatorState? current;
    double time;
    bool startPending;      // the next advance includes the start time itself
    int playVersion;
    bool active;
    string? pendingState;
    double pendingTime;
    float speed = 1f;
    string? defaultState;

    /// <summary>Speed factor of the whole animator (0 stands still; negative plays backwards).</summary>
    public float Speed { get => speed; set => speed = float.IsFinite(value) ? value : 0f; }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>The state played on enable; the first state added when unset.</summary>
    public string? DefaultState { get => defaultState ?? (states.Count > 0 ? states[0].Name : null); set => defaultState = value; }

    public IReadOnlyList<AnimatorState> States => states;
    public AnimatorState? CurrentState => current;
    public string CurrentStateName => current?.Name ?? "";

    /// <summary>Normalized time of the current state as a double (precise over long runs).</summary>
    public double NormalizedTime => time;

    public AnimatorState AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        states.Add(state);
        return state;
    }

    public AnimatorState AddState(string name, float length = 1f, bool loop = true) => AddState(new AnimatorState(name, length, loop));

    public AnimatorState? GetState(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].Name == name) return states[i];
        return null;
    }

    public bool HasState(string name) => GetState(name) != null;

    /// <summary>Normalized time of the current state: whole cycles plus the fraction of the current one.</summary>
    public float GetCurrentStateNormalizedTime() => (float)time;

    public bool IsInState(string name) => current != null && current.Name == name;

    /// <summary>Plays a state from a normalized time (which may be past 1). Before the animator is enabled the
    /// request is kept and honoured when it is. Layers other than 0 (or −1) do not exist and are ignored.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer != 0 && layer != -1) return;
        if (float.IsNaN(normalizedTime) || float.IsInfinity(normalizedTime)) normalizedTime = 0f;
        var state = GetState(stateName);
        if (state == null)
        {
            if (IsAttached) Game.Log.Warning("Animator on " + Name + ": no state named " + stateName);
            return;
        }
        if (!active)
        {
            pendingState = stateName;
            pendingTime = normalizedTime;
            return;
        }
        Enter(state, normalizedTime);
    }

    /// <summary>Plays the default state from the start.</summary>
    public void Rebind()
    {
        var name = DefaultState;
        if (name != null) Play(name);
    }

    public void SetBool(string name, bool value) { if (name != null) bools[name] = value; }
    public bool GetBool(string name) => name != null && bools.TryGetValue(name, out bool v) && v;

    void Enter(AnimatorState state, double normalizedTime)
    {
        current = state;
        time = normalizedTime;
        startPending = true;
        playVersion++;
    }

    protected internal override void OnEnable()
    {
        active = true;
        Game.Animation.Register(this);
        AnimatorState? state = null;
        double t = 0;
        if (pendingState != null) { state = GetState(pendingState); t = pendingTime; pendingState = null; }
        state ??= DefaultState is string d ? GetState(d) : null;
        if (state != null) Enter(state, t);
        else current = null;
    }

    protected internal override void OnDisable()
    {
        active = false;
        Game.Animation.Unregister(this);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds, firing events and poses; then follows a transition if one holds.</summary>
    internal void Advance(float dt)
    {
        if (!active) return;
        if (current == null)
        {
            // States added after the animator was enabled: start the default one now.
            var d = DefaultState is string name ? GetState(name) : null;
            if (d == null) return;
            Enter(d, 0);
        }
        var state = current!;
        double delta = (double)dt * speed * state.Speed / state.Length;
        if (delta != 0 && double.IsFinite(delta))
        {
            double from = time, to = time + delta;
            if (!state.Loop && to < 0) to = 0;   // a non-looping state played backwards rests at its start
            bool includeStart = startPending;
            startPending = false;
            if (state.Events.Length > 0 && !FireEvents(state, from, to, includeStart)) return;
            // A looping state's phase is all that counts; far from zero it would lose its fraction.
            time = state.Loop && Math.Abs(to) > RebaseCycles ? to - Math.Floor(to) : to;
        }
        Pose(state);
        FollowTransition(state);
    }

    // Returns false when a callback played another state or switched the animator off.
    // Cycles are counted in a long: past 2^53 a double no longer changes when one is added to it, and a
    // loop over it would never end (an absurd speed gets there in one update).
    bool FireEvents(AnimatorState state, double from, double to, bool includeStart)
    {
        var events = state.Events;
        if (to == from || events.Length == 0) return true;
        int version = playVersion;
        if (to > from)
        {
            double k0 = Math.Floor(from), k1 = Math.Floor(to);
            if (!state.Loop) { if (from > 1) return true; k0 = 0; k1 = 0; }
            else if (k1 - k0 > MaxCyclesPerUpdate) { k0 = k1 - MaxCyclesPerUpdate; includeStart = true; from = k0; }
            long cycles = (long)Math.Min(k1 - k0, MaxCyclesPerUpdate);
            // Within one cycle and no event between the two times (events are in time order): nothing fires.
            if (cycles == 0 && (k0 + events[^1].Time < from || k0 + events[0].Time > to)) return true;
            for (long n = 0; n <= cycles; n++)
            {
                double k = k0 + n;
                for (int i = 0; i < events.Length; i++)
                {
                    double t = k + events[i].Time;
                    if (t < from || (t == from && !includeStart)) continue;
                    if (t > to) break;
                    if (!Fire(events[i], t, version)) return false;
                }
            }
        }
        else
        {
            double k0 = Math.Floor(from), k1 = Math.Floor(to);
            if (!state.Loop) { if (to > 1) return true; k0 = 0; k1 = 0; }
            else if (k0 - k1 > MaxCyclesPerUpdate) { k0 = k1 + MaxCyclesPerUpdate; includeStart = true; from = k0 + 1; }
            long cycles = (long)Math.Min(k0 - k1, MaxCyclesPerUpdate);
            if (cycles == 0 && (k0 + events[0].Time > from || k0 + events[^1].Time < to)) return true;
            for (long n = 0; n <= cycles; n++)
            {
                double k = k0 - n;
                for (int i = events.Length - 1; i >= 0; i--)
                {
                    double t = k + events[i].Time;
                    if (t > from || (t == from && !includeStart)) continue;
                    if (t < to) break;
                    if (!Fire(events[i], t, version)) return false;
                }
            }
        }
        return true;
    }

    bool Fire(in AnimationEvent e, double at, int version)
    {
        time = at;   // the callback sees the time it fires at
        try { e.Callback(); }
        catch (Exception ex) { Game.Log.Exception(ex); }
        return playVersion == version && active && !Destroyed;
    }

    void Pose(AnimatorState state)
    {
        var sampler = state.Sampler;
        if (sampler == null) return;
        float phase = state.Loop ? (float)(time - Math.Floor(time)) : (float)Math.Clamp(time, 0.0, 1.0);
        try { sampler(GameObject, phase); }
        catch (Exception ex) { Game.Log.Exception(ex); }
    }

    void FollowTransition(AnimatorState state)
    {
        var list = state.Transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var tr = list[i];
            if (tr.Parameter != null && GetBool(tr.Parameter) != tr.Value) continue;
            if (tr.ExitTime >= 0f && time < tr.ExitTime) continue;
            if (tr.Parameter == null && tr.ExitTime < 0f) continue;
            var next = GetState(tr.To);
            if (next == null || ReferenceEquals(next, state)) continue;
            Enter(next, 0);
            return;
        }
    }
}
