using System.Numerics;

namespace Redline.Runtime;

/// <summary>
/// Routes the pointer once per frame, before the updates. A press goes to the topmost UI raycast target
/// under the pointer (canvases of higher sort order first, and within a canvas whatever draws last),
/// or, when no UI is there, to the 3-D object the <see cref="WorldRaycaster"/> finds. Down, up, click,
/// drag and enter/exit events go to the first object with a handler walking up from the hit.
/// </summary>
public sealed class EventSystem
{
    enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag, Enter, Exit }

    readonly Game game;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> ordered = new();
    readonly PointerEventData data = new();
    readonly List<GameObject> hitScratch = new();

    bool pressActive;
    Vector2 lastPosition;

    internal EventSystem(Game game) { this.game = game; }

    /// <summary>Finds 3-D objects under the pointer when no UI is hit; null routes UI only.</summary>
    public IWorldPointerRaycaster? WorldRaycaster { get; set; }

    /// <summary>Screen pixels the pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Routing is on; when off, no pointer events are sent.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pointer state handlers receive (one shared instance).</summary>
    public PointerEventData Pointer => data;

    /// <summary>The object that took the last press (a button, a slider, a 3-D object with a handler).</summary>
    public GameObject? CurrentSelected { get; private set; }

    /// <summary>What the last press hit (UI graphic or 3-D object), handler or not.</summary>
    public GameObject? LastPressHit { get; private set; }

    /// <summary>
    /// Set for good once a canvas group of this game ignores the groups above it. Until then a subtree under a group
    /// that is faded out or lets the pointer through holds nothing the pointer can hit, and hit tests skip it.
    /// </summary>
    internal bool GroupsMayIgnoreParents { get; set; }

    /// <summary>Every registered canvas, in creation order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The topmost UI raycast target under the screen point (the one a press there would go to), or null.</summary>
    public GameObject? TopUIAt(Vector2 screen) => RaycastTop(screen);

    /// <summary>True when a UI raycast target lies under the pointer now.</summary>
    public bool IsPointerOverUI => RaycastTop(game.Input.PointerPosition) != null;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the objects of every UI raycast target under
    /// the screen point, topmost first. The pointer would go to the first.
    /// </summary>
    public void RaycastUI(Vector2 screen, List<GameObject> results)
    {
        results.Clear();
        SortCanvases();
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var c = ordered[i];
            Walk(c.Transform, c.ScreenToCanvas(screen), UIGroupState.Default, results, firstOnly: false, !GroupsMayIgnoreParents);
        }
    }

    /// <summary>Fills <paramref name="results"/> with the active top screen-space canvases, back to front (draw order).</summary>
    public void GetScreenCanvases(List<Canvas> results)
    {
        SortCanvases();
        results.Clear();
        results.AddRange(ordered);
    }

    internal void RegisterCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void UnregisterCanvas(Canvas c) => canvases.Remove(c);

    // ---- the frame ----

    internal void Process()
    {
        var input = game.Input;
        var pos = input.PointerPosition;
        if (!Enabled)
        {
            if (pressActive) Cancel();
            lastPosition = pos;
            return;
        }

        // Several edges can fall in one frame: a release (and a new press) after a held press, or a
        // press and its release together, which is a whole click.
        if (pressActive && (!input.PointerHeld || input.PointerUp)) Release(pos);
        if (!pressActive && input.PointerDown)
        {
            Press(pos);
            if (!input.PointerHeld) Release(pos);
        }
        else if (pressActive) Hold(pos);
        lastPosition = pos;
    }

    void Press(Vector2 pos)
    {
        pressActive = true;
        data.Position = pos;
        data.PressPosition = pos;
        data.Delta = Vector2.Zero;
        data.Button = PointerButton.Left;
        data.Dragging = false;

        var hit = HitAt(pos, out bool world);
        data.RawPointerPress = hit;
        data.PointerCurrent = hit;
        data.PressIsWorld = world;
        LastPressHit = hit;

        UpdateEnter(hit);

        var press = FindHandler(hit, Kind.Down);
        if (press != null) Send(press, Kind.Down);
        else press = FindHandler(hit, Kind.Click);
        data.PointerPress = press;
        data.EligibleForClick = press != null;
        data.PointerDrag = FindHandler(hit, Kind.Drag);
        CurrentSelected = press;
    }

    void Hold(Vector2 pos)
    {
        data.Delta = pos - lastPosition;
        data.Position = pos;
        if (data.Delta == Vector2.Zero) return;

        var current = HitAt(pos, out _);
        data.PointerCurrent = current;
        UpdateEnter(current);

        var drag = data.PointerDrag;
        if (drag == null || !Alive(drag)) return;
        if (!data.Dragging)
        {
            if (Vector2.Distance(pos, data.PressPosition) < DragThreshold) return;
            data.Dragging = true;
            SendFirst(drag, Kind.BeginDrag);
            // A drag that belongs to another object than the press takes the pointer from the press.
            if (data.PointerPress != null && data.PointerPress != drag)
            {
                Send(data.PointerPress, Kind.Up);
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }
        Send(drag, Kind.Drag);
    }

    void Release(Vector2 pos)
    {
        pressActive = false;
        data.Delta = pos - lastPosition;
        data.Position = pos;
        var current = HitAt(pos, out _);
        data.PointerCurrent = current;

        var press = data.PointerPress;
        if (press != null && Alive(press)) Send(press, Kind.Up);
        if (press != null && data.EligibleForClick && FindHandler(current, Kind.Click) == press && Alive(press))
            Send(press, Kind.Click);
        if (data.Dragging && data.PointerDrag is { } drag && Alive(drag)) SendFirst(drag, Kind.EndDrag);

        UpdateEnter(null);
        data.PointerPress = null;
        data.PointerDrag = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    /// <summary>Routing switched off mid-press: the press ends without a click.</summary>
    void Cancel()
    {
        pressActive = false;
        if (data.PointerPress is { } press && Alive(press)) Send(press, Kind.Up);
        if (data.Dragging && data.PointerDrag is { } drag && Alive(drag)) SendFirst(drag, Kind.EndDrag);
        UpdateEnter(null);
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    void UpdateEnter(GameObject? hit)
    {
        var target = hit == null ? null : FindHandler(hit, Kind.Enter) ?? FindHandler(hit, Kind.Exit);
        var old = data.PointerEnter;
        if (old == target) return;
        data.PointerEnter = target;
        if (old != null && Alive(old)) Send(old, Kind.Exit);
        if (target != null) Send(target, Kind.Enter);
    }

    // ---- hits ----

    /// <summary>The UI target under the point, else the 3-D object the world ray-caster finds.</summary>
    GameObject? HitAt(Vector2 screen, out bool world)
    {
        world = false;
        var ui = RaycastTop(screen);
        if (ui != null) return ui;
        var w = WorldRaycaster?.Raycast(screen);
        if (w != null && Alive(w)) { world = true; return w; }
        return null;
    }

    GameObject? RaycastTop(Vector2 screen)
    {
        SortCanvases();
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var c = ordered[i];
            hitScratch.Clear();
            Walk(c.Transform, c.ScreenToCanvas(screen), UIGroupState.Default, hitScratch, firstOnly: true, !GroupsMayIgnoreParents);
            if (hitScratch.Count > 0)
            {
                var hit = hitScratch[0];
                hitScratch.Clear();
                return hit;
            }
        }
        return null;
    }

    /// <summary>Reverse draw order: later children (and their subtrees) before earlier ones, children before their parent.</summary>
    /// <param name="prune">No group below can undo a fade or a let-through above it (<see cref="GroupsMayIgnoreParents"/>).</param>
    static bool Walk(Transform t, Vector2 canvasPoint, UIGroupState inherited, List<GameObject> results, bool firstOnly, bool prune)
    {
        if (!t.activeInHierarchy) return false;
        var state = t.mayHaveCanvasGroup ? CanvasGroup.ApplyOwn(t.GameObject, inherited) : inherited;
        // A subtree faded out entirely is not there for the pointer: an invisible button never takes a click.
        bool closed = !state.BlocksRaycasts || state.Alpha <= 0f;
        if (closed && prune) return false;

        var ch = t.ChildList;
        for (int i = ch.Count - 1; i >= 0; i--)
        {
            var child = ch[i];
            if (!child.activeInHierarchy) continue;   // as its own walk would find, without the call
            if (Walk(child, canvasPoint, state, results, firstOnly, prune) && firstOnly) return true;
        }

        if (closed || !t.mayHaveGraphic) return false;
        var go = t.GameObject;
        var comps = go.ComponentList;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (!c.isGraphic) continue;
            var g = System.Runtime.CompilerServices.Unsafe.As<Graphic>(c);
            if (!g.RaycastTarget || !g.Enabled || g.Destroyed) continue;
            if (!g.Raycast(canvasPoint)) continue;
            results.Add(go);
            return true;
        }
        return false;
    }

    /// <summary>Active, enabled top screen-space canvases by sort order, ties in creation order.</summary>
    void SortCanvases()
    {
        ordered.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || c.RenderMode != CanvasRenderMode.ScreenSpace || !c.IsRootCanvas) continue;
            // Insertion keeps equal sort orders in creation order.
            int at = ordered.Count;
            while (at > 0 && ordered[at - 1].SortOrder > c.SortOrder) at--;
            ordered.Insert(at, c);
        }
    }

    // ---- delivery ----

    /// <summary>The hit object or its nearest ancestor with a live handler of the kind.</summary>
    static GameObject? FindHandler(GameObject? from, Kind kind)
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
            if (HasHandler(t.GameObject, kind)) return t.GameObject;
        return null;
    }

    static bool HasHandler(GameObject go, Kind kind)
    {
        if (!go.ActiveInHierarchy || go.Destroyed) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (Live(comps[i]) && Handles(comps[i], kind)) return true;
        return false;
    }

    static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        _ => false,
    };

    static bool Live(Component c) => !c.Destroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    static bool Alive(GameObject go) => !go.Destroyed && go.ActiveInHierarchy;

    /// <summary>Sends to the nearest object with a handler, starting at <paramref name="from"/>.</summary>
    void SendFirst(GameObject from, Kind kind)
    {
        var target = FindHandler(from, kind);
        if (target != null) Send(target, kind);
    }

    /// <summary>Sends to every live handler of the kind on the object.</summary>
    void Send(GameObject go, Kind kind)
    {
        var comps = go.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Live(c) || !Handles(c, kind)) continue;
            data.ResetUsed();
            try
            {
                switch (kind)
                {
                    case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
                    case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
                    case Kind.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
                    case Kind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data); break;
                    case Kind.Drag: ((IDragHandler)c).OnDrag(data); break;
                    case Kind.EndDrag: ((IEndDragHandler)c).OnEndDrag(data); break;
                    case Kind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(data); break;
                    case Kind.Exit: ((IPointerExitHandler)c).OnPointerExit(data); break;
                }
            }
            catch (Exception e) { game.Log.Exception(e); }
        }
    }
}
