namespace Redline.Runtime;

/// <summary>
/// One running game: its scene objects, clock, services and frame loop. Everything a game owns hangs
/// off this object, so independent games can run side by side in one process.
/// </summary>
public sealed partial class Game : IDisposable
{
    [ThreadStatic] static Game? current;

    /// <summary>The game whose frame or set-up runs on this thread; throws when there is none.</summary>
    public static Game Current => current ?? NoCurrentGame();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    static Game NoCurrentGame() => throw new InvalidOperationException(
        "No game is current on this thread: game code runs inside Game.Frame, or inside a 'using (game.Enter())' scope.");

    /// <summary>The current game, or null where running outside any game is a real state (tools, clean-up).</summary>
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
    }

    /// <summary>Makes this game current on this thread until the scope is disposed; refused on a thread that does not hold it.</summary>
    public CurrentScope Enter()
    {
        VerifyAccess();
        var prev = current;
        current = this;
        return new CurrentScope(prev);
    }

    // The managed id of the thread that holds the game, or 0 while no thread does (any thread may enter).
    volatile int holder;

    /// <summary>
    /// Hands the game to <paramref name="thread"/>: until it is handed on, only that thread may enter it or
    /// touch it through <see cref="VerifyAccess"/>. Null lets any thread in (a game that only one thread drives).
    /// </summary>
    public void HandTo(Thread? thread) => holder = thread?.ManagedThreadId ?? 0;

    /// <summary>The thread the game is handed to, as its managed id; 0 when none holds it.</summary>
    public int HolderThreadId => holder;

    /// <summary>Throws when the game is handed to a thread other than the calling one (one read and one compare).</summary>
    public void VerifyAccess()
    {
        int h = holder;
        if (h != 0 && h != Environment.CurrentManagedThreadId) NotTheHolder(h);
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    static void NotTheHolder(int h) => throw new InvalidOperationException(
        $"The game is held by thread {h}; thread {Environment.CurrentManagedThreadId} ('{Thread.CurrentThread.Name}') may not touch it until it is handed over.");

    public readonly struct CurrentScope(Game? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Grows whenever an object becomes active or inactive in the hierarchy, or a collider joins, leaves,
    /// or is enabled or disabled (the physics world's list of colliders taking part keys on it).</summary>
    internal int ActivationVersion;

    /// <summary>Grows whenever any object changes parent or gains or loses a component (caches key on it).</summary>
    public int HierarchyVersion { get; internal set; }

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
