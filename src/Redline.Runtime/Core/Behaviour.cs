using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Redline.Runtime;

/// <summary>
/// A component with a lifecycle: wake, enable, start, per-frame and per-physics-step callbacks,
/// disable, destroy, and the application's quit and pause notices.
/// </summary>
[DynamicallyAccessedMembers(BehaviourHooks.Read)]
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool awoken, started, enabledCalled, startQueued;
    internal int[] loopSlots = { -1, -1, -1 };
    protected Behaviour() { hooks = BehaviourHooks.For(GetType()); }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        awoken = started = enabledCalled = startQueued = false;
        loopSlots = new[] { -1, -1, -1 };
    }

    /// <summary>Enabled behaviours on active objects receive their callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached) Game.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && AttachedObject is { ActiveInHierarchy: true } && !Destroyed;

    // Shortcuts to this game's services so that game code reads naturally.
    protected GameTime Time => Game.Time;
    protected InputState Input => Game.Input;
    protected PreferencesStore Prefs => Game.Prefs;
    protected GameRandom Random => Game.Random;
    protected TweenManager Tweens => Game.Tweens;

    /// <summary>
    /// Whether this behaviour keeps its updates, routines and delayed calls while the game is suspended
    /// (<see cref="Game.Suspended"/>): the overlay that covers the game, and whatever must answer it.
    /// </summary>
    protected internal virtual bool RunsWhileSuspended => false;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- delayed calls ----

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public InvokeHandle Invoke(Action action, float delay) => Game.Scheduler.Invoke(this, action, delay, -1f, false);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="rate"/> seconds.</summary>
    public InvokeHandle InvokeRepeating(Action action, float delay, float rate) => Game.Scheduler.Invoke(this, action, delay, rate, false);

    /// <summary>Cancels pending calls of this behaviour whose method has the given name.</summary>
    public void CancelInvoke(string methodName) => Game.Scheduler.Cancel(this, methodName);
    public void CancelInvoke(Action action) => Game.Scheduler.Cancel(this, action);
    public void CancelInvoke() => Game.Scheduler.CancelAll(this);
    public bool IsInvoking(string methodName) => Game.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => Game.Scheduler.IsInvoking(this);

    // ---- routines ----

    /// <summary>Starts a resumable routine; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Game.Scheduler.StartCoroutine(this, routine);
    public void StopCoroutine(Coroutine? routine) => Game.Scheduler.StopCoroutine(routine);
    public void StopAllCoroutines() => Game.Scheduler.StopAll(this);

    // ---- objects ----

    public static void Destroy(GameEntity? entity) { if (entity is GameObject g) g.Game.Destroy(g); else if (entity is Component c && c.IsAttached) c.Game.Destroy(c); }
    public static void Destroy(GameEntity? entity, float delay)
    {
        if (entity == null) return;
        Game game = entity is GameObject g ? g.Game : ((Component)entity).Game;
        game.Scheduler.InvokeUnowned(() => Destroy(entity), delay);
    }
}

/// <summary>Which per-frame callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    static readonly ConcurrentDictionary<Type, BehaviourHooks> cache = new();
    public bool Update, FixedUpdate, LateUpdate, Triggers, TriggerEnter, TriggerStay, TriggerExit;

    /// <summary>What finding the hooks reads of a behaviour's type: kept in a trimmed program.</summary>
    internal const DynamicallyAccessedMemberTypes Read = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static BehaviourHooks For([DynamicallyAccessedMembers(Read)] Type type)
    {
        if (cache.TryGetValue(type, out var known)) return known;
        var found = Find(type);
        cache.TryAdd(type, found);
        return found;
    }

    static BehaviourHooks Find([DynamicallyAccessedMembers(Read)] Type type)
    {
        const BindingFlags f = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        bool Overrides(string name) => type.GetMethod(name, f, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        bool OverridesTrigger(string name) => type.GetMethod(name, f, [typeof(Collider)])?.DeclaringType != typeof(Behaviour);
        var h = new BehaviourHooks
        {
            Update = Overrides(nameof(Behaviour.Update)),
            FixedUpdate = Overrides(nameof(Behaviour.FixedUpdate)),
            LateUpdate = Overrides(nameof(Behaviour.LateUpdate)),
            TriggerEnter = OverridesTrigger(nameof(Behaviour.OnTriggerEnter)),
            TriggerStay = OverridesTrigger(nameof(Behaviour.OnTriggerStay)),
            TriggerExit = OverridesTrigger(nameof(Behaviour.OnTriggerExit)),
        };
        h.Triggers = h.TriggerEnter || h.TriggerStay || h.TriggerExit;
        return h;
    }
}
