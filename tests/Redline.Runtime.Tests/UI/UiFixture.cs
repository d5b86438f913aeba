/*
 * Builds a headless game with a canvas and gives the UI tests short calls to create elements and
 * play pointer input. Elements go under the canvas root unless a parent is passed. The pointer
 * helpers set the input and then step one frame, so their effects can be asserted as soon as they
 * return. A probe component records the pointer events that reach it.
 */
using System.Numerics;

namespace Redline.Runtime.Tests.UI;

/// <summary>A headless game with one screen-space canvas the size of the screen (canvas units are pixels).</summary>
internal sealed class UiFixture
{
    public Game Game { get; } = new(new GameOptions { Clock = new ManualClock(), Seed = 1 });
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;

    public UiFixture()
    {
        var go = new GameObject(Game, "Canvas", ui: true);
        Canvas = go.AddComponent(new Canvas());
    }

    /// <summary>A UI object whose lower-left corner is at (x, y) in its parent, of size w × h.</summary>
    public GameObject Element(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var go = new GameObject(Game, name, ui: true, parent: parent ?? Root);
        var rt = (RectTransform)go.Transform;
        // With both anchors and the pivot at the parent's lower-left corner, SizeDelta is the
        // plain size and AnchoredPosition the plain corner, so (50, 50, 200, 200) covers 50 to 250
        // on both axes.
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return go;
    }

    public Image Panel(string name, float x, float y, float w, float h, Transform? parent = null) =>
        Element(name, x, y, w, h, parent).AddComponent(new Image());

    public Button Button(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var go = Element(name, x, y, w, h, parent);
        go.AddComponent(new Image());
        return go.AddComponent(new Button());
    }

    public void Frame() => Game.Step(1f / 60f);

    public void Press(float x, float y) { Game.Input.SetPointer(new Vector2(x, y), true); Frame(); }
    /// <summary>
    /// The pointer stays pressed, so after a Press this is a drag rather than a hover.
    /// </summary>
    public void MoveTo(float x, float y) { Game.Input.SetPointer(new Vector2(x, y), true); Frame(); }
    public void Release(float x, float y) { Game.Input.SetPointer(new Vector2(x, y), false); Frame(); }
    public void Tap(float x, float y) { Press(x, y); Release(x, y); }
}

/// <summary>Writes every pointer event it receives into a shared log as "name.Event".</summary>
internal sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Replaceable, so several probes can be given the same list and their events compared in
    /// order.
    /// </summary>
    public List<string> Log = new();
    public string Id = "";
    public List<Vector2> DragDeltas = new();

    public void OnPointerDown(PointerEventData e) => Log.Add(Id + ".Down");
    public void OnPointerUp(PointerEventData e) => Log.Add(Id + ".Up");
    public void OnPointerClick(PointerEventData e) => Log.Add(Id + ".Click");
    public void OnBeginDrag(PointerEventData e) => Log.Add(Id + ".BeginDrag");
    /// <summary>
    /// Each ".Drag" entry has its delta at the matching place in DragDeltas.
    /// </summary>
    public void OnDrag(PointerEventData e) { Log.Add(Id + ".Drag"); DragDeltas.Add(e.Delta); }
    public void OnEndDrag(PointerEventData e) => Log.Add(Id + ".EndDrag");
}
