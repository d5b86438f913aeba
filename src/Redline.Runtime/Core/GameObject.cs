using System.Diagnostics.CodeAnalysis;
namespace Redline.Runtime;

/// <summary>Base of everything that lives in a game and can be destroyed.</summary>
public abstract class GameEntity
{
    /// <summary>True once the object was destroyed (at the end of the frame it was asked for).</summary>
    public bool Destroyed { get; internal set; }

    /// <summary>True for a live reference: not null and not destroyed.</summary>
    public static bool Alive(GameEntity? e) => e != null && !e.Destroyed;
}

/// <summary>An object of the scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : GameEntity
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;

    public Game Game { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Layer number 0..31 for ray-cast masks.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    /// <summary>Kept across scene loads.</summary>
    public bool DontDestroyOnLoad { get; internal set; }
    public IReadOnlyList<Component> Components => components;
    /// <summary>The component list itself, for the engine's per-frame loops (no interface calls).</summary>
    internal List<Component> ComponentList => components;
    // Set once such a component is added and never cleared: when false the pointer walk skips the object's
    // component loop; when true it looks as before.
    internal bool mayHaveCanvasGroup, mayHaveGraphic;

    /// <summary>Creates an object at the root of the current game's scene.</summary>
    public GameObject(string name = "GameObject") : this(Game.Current, name, false) { }

    /// <summary>Creates an object; a UI object gets a <see cref="RectTransform"/>.</summary>
    public GameObject(Game game, string name, bool ui = false, Transform? parent = null)
    {
        Game = game;
        Name = name;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        game.RegisterRoot(this);
        activeInHierarchy = Transform.activeInHierarchy = true;
        if (parent != null) Transform.SetParent(parent, false);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        component.Attach(this);
        components.Add(component);
        if (component is CanvasGroup) mayHaveCanvasGroup = Transform.mayHaveCanvasGroup = true;
        else if (component is Graphic) mayHaveGraphic = Transform.mayHaveGraphic = true;
        Game.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].Destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var c = GetComponent<T>();
            if (c != null) return c;
        }
        var ch = Transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var found = ch[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy) GetComponents(results);
        var ch = Transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    // ---- activation ----

    /// <summary>Activates or deactivates the object; its children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        if (oldParent == null && Transform.Parent != null) Game.UnregisterRoot(this);
        else if (oldParent != null && Transform.Parent == null) Game.RegisterRoot(this);
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.activeInHierarchy;
        bool now = activeSelf && parentActive && !Destroyed;
        if (now == activeInHierarchy) return;
        activeInHierarchy = Transform.activeInHierarchy = now;
        Game.ActivationVersion++;
        if (now)
        {
            Game.OnObjectActivated(this);
            var ch = Transform.children;
            for (int i = 0; i < ch.Count; i++) ch[i].GameObject.RefreshActive();
        }
        else
        {
            var ch = Transform.children;
            for (int i = 0; i < ch.Count; i++) ch[i].GameObject.RefreshActive();
            Game.OnObjectDeactivated(this);
        }
    }

    internal void ForceInactiveForDestroy()
    {
        // Children first so that they see their OnDisable before the parent's.
        var ch = Transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].GameObject.ForceInactiveForDestroy();
        if (activeInHierarchy)
        {
            activeInHierarchy = Transform.activeInHierarchy = false;
            Game.ActivationVersion++;
            Game.OnObjectDeactivated(this);
        }
    }
}

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
[DynamicallyAccessedMembers(CopiedMembers)]
public abstract class Component : GameEntity
{
    /// <summary>
    /// What copying a component reads of its type (see <see cref="Game.Instantiate(GameObject, Transform?)"/>), kept in a
    /// trimmed program: all of it, as a base type's private fields are reached through <see cref="Type.BaseType"/>, which
    /// keeps no narrower annotation.
    /// </summary>
    internal const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes CopiedMembers = System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.All;

    GameObject? gameObject;

    // The throw lives in a helper so this getter stays small enough to inline in per-frame loops.
    public GameObject GameObject => gameObject ?? NotAttached();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    static GameObject NotAttached() => throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public Game Game => GameObject.Game;
    public string Name => GameObject.Name;
    public bool IsAttached => gameObject != null;
    /// <summary>The object, or null when detached; cheap enough for per-step loops.</summary>
    internal GameObject? AttachedObject => gameObject;

    internal bool wakePending;
    /// <summary>The callbacks a behaviour overrides; null for plain components (so no type test is needed).</summary>
    internal BehaviourHooks? hooks;
    /// <summary>Set for graphics, so the pointer walk needs no type test per component.</summary>
    internal bool isGraphic;

    /// <summary>Called once when the component joins its game (systems register it here).</summary>
    protected internal virtual void OnAddedToGame() { }
    /// <summary>Called once when the component is destroyed.</summary>
    protected internal virtual void OnRemovedFromGame() { }
    /// <summary>Called when the object becomes active or inactive in the hierarchy.</summary>
    protected internal virtual void OnActiveChanged(bool active) { }

    /// <summary>A field-for-field copy, detached, as a new component that never joined a game.</summary>
    internal Component CopyForClone()
    {
        var c = (Component)MemberwiseClone();
        c.ResetForCopy();
        return c;
    }

    internal virtual void ResetForCopy()
    {
        gameObject = null;
        wakePending = false;
        Destroyed = false;
        if (this is ISlotted s) s.Slot = -1;
    }

    internal void Attach(GameObject go)
    {
        if (gameObject != null) throw new InvalidOperationException("Component already attached.");
        gameObject = go;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public override string ToString() => $"{GetType().Name}({gameObject?.Name})";
}
