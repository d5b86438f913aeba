namespace Redline.Runtime;

/// <summary>Options for creating a game.</summary>
public sealed class GameOptions
{
    public IClock? Clock { get; init; }
    public int? Seed { get; init; }
    public PreferencesStore? Prefs { get; init; }
    public GameLog? Log { get; init; }
}

/// <summary>
/// One running game: its scene objects, clock, services and frame loop. Everything a game owns hangs
/// off this object, so independent games can run side by side in one process.
/// </summary>
public sealed class Game : IDisposable
{
    [ThreadStatic] static Game? current;

    /// <summary>The game whose frame or set-up runs on this thread.</summary>
    public static Game Current => current ?? throw new InvalidOperationException("No game is current on this thread.");
    public static Game? CurrentOrNull => current;

    public IClock Clock { get; }
    public GameTime Time { get; }
    public InputState Input { get; } = new();
    public PreferencesStore Prefs { get; }
    public GameRandom Random { get; }
    public GameLog Log { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public SingletonRegistry Singletons { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public ApplicationState Application { get; } = new();
    public ScreenState Screen { get; } = new();
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public EventSystem Events { get; }
    public RenderSettings Render { get; } = new();
    public AudioSystem Audio { get; } = new();
    public AnimationSystem Animation { get; }

    readonly List<GameObject> roots = new();
    readonly List<Component> pendingWake = new();
    readonly List<Behaviour> pendingStart = new();
    readonly List<GameEntity> destroyQueue = new();
    readonly BehaviourList updaters = new(0), fixedUpdaters = new(1), lateUpdaters = new(2);
    readonly List<Behaviour> scratch = new();
    int constructionDepth;
    bool disposed;

    public Game(GameOptions? options = null)
    {
        options ??= new GameOptions();
        Clock = options.Clock ?? new SystemClock();
        Time = new GameTime(Clock);
        Random = options.Seed is int s ? new GameRandom(s) : new GameRandom();
        Log = options.Log ?? new GameLog();
        Prefs = options.Prefs ?? PreferencesStore.InMemory();
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Events = new EventSystem(this);
        Animation = new AnimationSystem(this);
        Events.WorldRaycaster = new CameraPhysicsRaycaster(this);
        current = this;
    }

    /// <summary>Makes this game current on this thread until the scope is disposed.</summary>
    public CurrentScope Enter() { var prev = current; current = this; return new CurrentScope(prev); }

    public readonly struct CurrentScope(Game? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Grows whenever any object changes parent or gains or loses a component (caches key on it).</summary>
    public int HierarchyVersion { get; internal set; }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        using var _ = Enter();
        var prof = Profiler;
        Time.BeginFrame(unscaledDelta);
        ProcessStarts();

        while (Time.NextFixedStep())
        {
            Time.SetFixed(true);
            try
            {
                prof?.Begin();
                Run(fixedUpdaters, static b => b.FixedUpdate());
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
        Run(updaters, static b => b.Update());
        prof?.End(FramePhase.Update);
        Scheduler.RunInvokes();
        Scheduler.RunRoutines(WaitKind.NextFrame);
        prof?.End(FramePhase.Routines);
        Animation.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        prof?.End(FramePhase.Animation);
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        prof?.End(FramePhase.Tweens);
        Run(lateUpdaters, static b => b.LateUpdate());
        Scheduler.RunRoutines(WaitKind.EndOfFrame);
        prof?.End(FramePhase.LateUpdate);
        ProcessDestroys();
        FlushPrefsIfDue();
        Scenes.ApplyPending();
        prof?.End(FramePhase.EndOfFrame);
        Input.ClearKeyEdges();
        Time.FrameCount++;
    }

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

    void Run(BehaviourList list, Action<Behaviour> call)
    {
        list.BeginIteration();
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (b == null || !b.IsActiveAndEnabled) continue;
            try { call(b); }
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
        if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.Destroyed) EnableBehaviour(b);
    }

    void EnableBehaviour(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        try { b.OnEnable(); } catch (Exception e) { Log.Exception(e); }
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
        if (b.hooks.Update) updaters.Add(b);
        if (b.hooks.FixedUpdate) fixedUpdaters.Add(b);
        if (b.hooks.LateUpdate) lateUpdaters.Add(b);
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
        if (b.Destroyed || !b.GameObject.ActiveInHierarchy || b.wakePending) return;
        if (b.Enabled) WakeComponent(b); else DisableBehaviour(b);
    }

    // ---- roots ----

    internal void RegisterRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void UnregisterRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);
    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>Keeps an object (a root) across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        root.DontDestroyOnLoad = true;
    }

    /// <summary>The first active component of type T in the scene.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(list, includeInactive);
        return list;
    }

    // ---- destroying ----

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameEntity e)
    {
        if (e.Destroyed || destroyQueue.Contains(e)) return;
        destroyQueue.Add(e);
    }

    /// <summary>Destroys at once (use with care inside iterations).</summary>
    public void DestroyImmediate(GameEntity e)
    {
        if (e is GameObject go) DestroyObjectNow(go);
        else if (e is Component c) DestroyComponentNow(c);
    }

    void ProcessDestroys()
    {
        for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
    }

    void DestroyObjectNow(GameObject go)
    {
        if (go.Destroyed) return;
        HierarchyVersion++;
        go.ForceInactiveForDestroy();
        MarkDestroyed(go);
        go.Transform.Parent?.children.Remove(go.Transform);
        roots.Remove(go);
    }

    void MarkDestroyed(GameObject go)
    {
        var ch = go.Transform.children;
        for (int i = 0; i < ch.Count; i++) MarkDestroyed(ch[i].GameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b && b.awoken) { try { b.OnDestroy(); } catch (Exception ex) { Log.Exception(ex); } }
            if (c is Behaviour bb) RemoveFromLoops(bb);
            c.OnRemovedFromGame();
            c.Destroyed = true;
        }
        go.Destroyed = true;
        Tweens.KillTarget(go);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        HierarchyVersion++;
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
            if (b.awoken) { try { b.OnDestroy(); } catch (Exception ex) { Log.Exception(ex); } }
            RemoveFromLoops(b);
        }
        c.OnRemovedFromGame();
        c.Destroyed = true;
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Scene unload: everything not kept across loads goes at once.</summary>
    internal void UnloadSceneObjects()
    {
        foreach (var go in roots.ToArray())
            if (!go.DontDestroyOnLoad) DestroyObjectNow(go);
        destroyQueue.Clear();
        pendingStart.RemoveAll(static b => b.Destroyed);
        Singletons.DropDestroyed();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Prefs.Flush();
        if (current == this) current = null;
    }
}

/// <summary>Phases of a frame, for <see cref="FrameProfiler"/>.</summary>
public enum FramePhase { FixedUpdate, Physics, Events, Update, Routines, Animation, Tweens, LateUpdate, EndOfFrame }

/// <summary>Adds up the time a game spends in each phase of its frames.</summary>
public sealed class FrameProfiler
{
    readonly long[] ticks = new long[9];
    long mark;

    public void Begin() => mark = System.Diagnostics.Stopwatch.GetTimestamp();

    public void End(FramePhase phase)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        ticks[(int)phase] += now - mark;
        mark = now;
    }

    public double Milliseconds(FramePhase phase) => ticks[(int)phase] * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    public void Reset() => Array.Clear(ticks);

    public string Report(int frames)
    {
        var sb = new System.Text.StringBuilder();
        foreach (FramePhase p in Enum.GetValues<FramePhase>())
            sb.Append(p).Append(' ').Append((Milliseconds(p) * 1000.0 / Math.Max(1, frames)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)).Append(" us  ");
        return sb.ToString();
    }
}

/// <summary>A list that tolerates adds and removes while it is being iterated.</summary>
internal sealed class BehaviourList(int kind)
{
    readonly List<Behaviour?> items = new();
    int iterating, holes;
    public List<Behaviour?> Items => items;

    public void Add(Behaviour b)
    {
        if (b.loopSlots[kind] >= 0) return;
        b.loopSlots[kind] = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int slot = b.loopSlots[kind];
        if (slot < 0) return;
        items[slot] = null;
        b.loopSlots[kind] = -1;
        holes++;
        if (iterating == 0) Compact();
    }

    public void BeginIteration() => iterating++;

    public void EndIteration()
    {
        iterating--;
        if (iterating == 0 && holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            items[w] = b;
            b.loopSlots[kind] = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
