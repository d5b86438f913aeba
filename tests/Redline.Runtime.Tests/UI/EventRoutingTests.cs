/*
 * Checks which object the UI event system finds under the pointer, and which handler calls follow
 * from a press, a move and a release. Each test starts from a new UiFixture, lays out elements by
 * position and size, then drives the pointer through Tap, through Press, MoveTo and Release in
 * that order, or queries a point directly. Outcomes are read from a shared log that listeners or
 * probe behaviours append to, or from the event system through RaycastUI and TopUIAt. Logs are
 * compared whole, so a missing, extra or misplaced event fails the test.
 */
using System.Numerics;

namespace Redline.Runtime.Tests.UI;

public class EventRoutingTests
{
    /// <summary>
    /// Adds one listener per button, all writing to the same list, so the list holds the names in
    /// the order of the clicks. It must be called before the first tap, as earlier clicks are not
    /// recorded.
    /// </summary>
    static List<string> Clicks(params Button[] buttons)
    {
        var log = new List<string>();
        foreach (var b in buttons)
        {
            // The name is read once here, so the listener logs the name the button had at
            // registration.
            var name = b.Name;
            b.OnClick.AddListener(() => log.Add(name));
        }
        return log;
    }

    /// <summary>
    /// The buttons span 100 to 300 and 150 to 350 on both axes, so (200, 200) lies in both and
    /// (120, 120) only in the first. The last tap repeats the first point after the reorder, which
    /// shows that hit order follows the current sibling order and not the order of creation.
    /// </summary>
    [Fact]
    public void TopmostSiblingTakesTheClick()
    {
        var ui = new UiFixture();
        var first = ui.Button("first", 100, 100, 200, 200);
        var second = ui.Button("second", 150, 150, 200, 200);
        var log = Clicks(first, second);

        ui.Tap(200, 200);             // both overlap here; the later sibling draws on top
        ui.Tap(120, 120);             // only the first is here
        first.Transform.SetAsLastSibling();
        ui.Tap(200, 200);

        Assert.Equal(new[] { "second", "first", "first" }, log);
    }

    /// <summary>
    /// The top button sits inside two nested groups, with a bottom button behind them as the
    /// fallback. Blocking decides who receives the pointer, and interactable decides whether the
    /// receiver clicks. In the fifth row the inner group is free of the outer one but does not
    /// block by itself, so the tap still falls to the bottom button.
    /// </summary>
    [Theory]
    // outer group blocks/interactable, inner group ignores parents/blocks/interactable -> who clicks
    [InlineData(true, true, false, true, true, "top")]
    [InlineData(false, true, false, true, true, "bottom")]     // touches pass through the outer group
    [InlineData(true, true, false, false, true, "bottom")]     // ... or through the inner one
    [InlineData(false, true, true, true, true, "top")]         // the inner group ignores the outer one
    [InlineData(false, true, true, false, true, "bottom")]
    [InlineData(true, false, false, true, true, "")]           // not interactable: blocks, but does not click
    [InlineData(true, false, true, true, true, "top")]         // the inner group ignores the outer one's flag
    [InlineData(true, true, false, true, false, "")]
    public void CanvasGroupsDecideWhoTakesThePointer(bool outerBlocks, bool outerInteractable,
        bool innerIgnoresParents, bool innerBlocks, bool innerInteractable, string expected)
    {
        var ui = new UiFixture();
        var bottom = ui.Button("bottom", 0, 0, 500, 500);
        var outer = ui.Element("outer", 0, 0, 500, 500);
        outer.AddComponent(new CanvasGroup { BlocksRaycasts = outerBlocks, Interactable = outerInteractable });
        var inner = ui.Element("inner", 0, 0, 500, 500, outer.Transform);
        inner.AddComponent(new CanvasGroup { IgnoreParentGroups = innerIgnoresParents, BlocksRaycasts = innerBlocks, Interactable = innerInteractable });
        var top = ui.Button("top", 100, 100, 100, 100, inner.Transform);
        var log = Clicks(bottom, top);

        ui.Tap(150, 150);

        Assert.Equal(expected, string.Join(",", log));
        // An empty result means that the top button took the pointer without clicking, so it must
        // still be the first hit. Only rows that expect "bottom" let the pointer through.
        bool topBlocks = expected == "top" || expected == "";
        var hits = new List<GameObject>();
        ui.Game.Events.RaycastUI(new Vector2(150, 150), hits);
        Assert.Equal(topBlocks ? "top" : "bottom", hits[0].Name);
    }

    /// <summary>
    /// Both rows close the outer subtree, one by not blocking and the other by zero alpha, while
    /// the inner group starts out obeying its parents.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]   // the outer group lets the pointer through
    [InlineData(true, 0f)]    // the outer group is faded out
    public void AGroupThatIgnoresItsParentsOnlyOnceAddedStillOpensItsSubtree(bool outerBlocks, float outerAlpha)
    {
        // Hit tests skip a closed subtree while no group can undo it: a group told later must still be found.
        var ui = new UiFixture();
        ui.Button("bottom", 0, 0, 500, 500);
        var outer = ui.Element("outer", 0, 0, 500, 500);
        outer.AddComponent(new CanvasGroup { BlocksRaycasts = outerBlocks, Alpha = outerAlpha });
        var inner = ui.Element("inner", 0, 0, 500, 500, outer.Transform);
        var group = inner.AddComponent(new CanvasGroup());
        ui.Button("top", 100, 100, 100, 100, inner.Transform);
        var hits = new List<GameObject>();

        // This first query has to run before the flag changes: it lets the hit test meet the
        // subtree while it is closed, so anything remembered from that pass would show up as a
        // wrong answer in the next one.
        Assert.Equal("bottom", ui.Game.Events.TopUIAt(new Vector2(150, 150))?.Name);
        group.IgnoreParentGroups = true;
        Assert.Equal("top", ui.Game.Events.TopUIAt(new Vector2(150, 150))?.Name);
        // The full list must agree with the single topmost answer, and the bottom button must
        // still follow the reopened one.
        ui.Game.Events.RaycastUI(new Vector2(150, 150), hits);
        Assert.Equal(new[] { "top", "bottom" }, hits.Select(h => h.Name));
    }

    /// <summary>
    /// A button that cannot be used still takes the press and becomes the selected object, so the
    /// tap does not act on something behind it. Only the middle tap of the three is logged: the
    /// first meets a non-interactable button and the last an inactive one.
    /// </summary>
    [Fact]
    public void NonInteractableButtonHoldsThePressButNeverClicks()
    {
        var ui = new UiFixture();
        var button = ui.Button("b", 0, 0, 100, 100);
        var log = Clicks(button);
        button.Interactable = false;
        ui.Tap(50, 50);
        Assert.Empty(log);
        Assert.Equal(button.GameObject, ui.Game.Events.CurrentSelected);

        button.Interactable = true;
        ui.Tap(50, 50);
        button.GameObject.SetActive(false);
        ui.Tap(50, 50);
        Assert.Equal(new[] { "b" }, log);
        // With its only button inactive, the canvas has nothing left under the pointer, so the
        // pointer no longer counts as being over UI.
        Assert.False(ui.Game.Events.IsPointerOverUI);
    }

    /// <summary>
    /// Panel a covers x 100 to 200 and panel b x 300 to 400. The press at 150 ties the pointer to
    /// a, so a receives the Up wherever the release happens, while Click also needs the release to
    /// hit a. Panel b has a probe too, so an Up or Click sent to it by mistake would appear in the
    /// log.
    /// </summary>
    [Theory]
    [InlineData(150f, 50f, "a.Down,a.Up,a.Click")]   // released on the pressed button
    [InlineData(350f, 50f, "a.Down,a.Up")]           // released on another button
    [InlineData(700f, 700f, "a.Down,a.Up")]          // released over nothing
    public void ClickNeedsTheReleaseOverThePressedObject(float releaseX, float releaseY, string expected)
    {
        var ui = new UiFixture();
        var log = new List<string>();
        ui.Panel("a", 100, 0, 100, 100).GameObject.AddComponent(new TapProbe { Id = "a", Log = log });
        ui.Panel("b", 300, 0, 100, 100).GameObject.AddComponent(new TapProbe { Id = "b", Log = log });

        ui.Press(150, 50);
        ui.MoveTo(releaseX, releaseY);
        ui.Release(releaseX, releaseY);

        Assert.Equal(expected, string.Join(",", log));
    }

    /// <summary>
    /// Implements the down, up and click interfaces but none for dragging, so a long move between
    /// press and release cannot add drag events to the log.
    /// </summary>
    sealed class TapProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log = new();
        public string Id = "";
        public void OnPointerDown(PointerEventData e) => Log.Add(Id + ".Down");
        public void OnPointerUp(PointerEventData e) => Log.Add(Id + ".Up");
        public void OnPointerClick(PointerEventData e) => Log.Add(Id + ".Click");
    }

    /// <summary>
    /// The label lies over the button at (150, 50) and is the first thing hit, but it handles
    /// nothing, so the event climbs to the button. LastPressHit keeps the object that was actually
    /// hit, while CurrentSelected holds the one that handled the press.
    /// </summary>
    [Fact]
    public void ChildWithoutHandlersPassesEventsToItsParent()
    {
        var ui = new UiFixture();
        var button = ui.Button("button", 0, 0, 300, 100);
        var label = ui.Element("label", 10, 10, 280, 80, button.Transform).AddComponent(new Text { Value = "Buy" });
        var log = Clicks(button);
        ui.Tap(150, 50);
        Assert.Equal(new[] { "button" }, log);
        Assert.Equal(label.GameObject, ui.Game.Events.LastPressHit);
        Assert.Equal(button.GameObject, ui.Game.Events.CurrentSelected);
    }

    /// <summary>
    /// A drag begins only once the pointer has moved far enough from the press point. The move that
    /// crosses the threshold sends both BeginDrag and the first Drag, and the release sends Up,
    /// Click and EndDrag in that order, the click still coming because the pointer is over the
    /// pressed panel.
    /// </summary>
    [Fact]
    public void DragStartsPastTheThresholdAndFollowsThePointer()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var probe = ui.Panel("p", 0, 0, 400, 400).GameObject.AddComponent(new PointerProbe { Id = "p", Log = log });

        ui.Press(100, 100);
        ui.MoveTo(105, 100);          // under the 10 px threshold: no drag yet
        Assert.Equal(new[] { "p.Down" }, log);
        ui.MoveTo(130, 100);
        ui.MoveTo(130, 160);
        ui.Release(130, 160);

        Assert.Equal(new[] { "p.Down", "p.BeginDrag", "p.Drag", "p.Drag", "p.Up", "p.Click", "p.EndDrag" }, log);
        // Deltas are measured from the previous pointer position, not from the press: the first is
        // 130 - 105 = 25, so the 5 px moved below the threshold are not made up later.
        Assert.Equal(new[] { new Vector2(25, 0), new Vector2(0, 60) }, probe.DragDeltas);
    }

    /// <summary>
    /// Handles dragging only, so a press inside the panel goes to the button and the two compete
    /// for the pointer once it moves.
    /// </summary>
    sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = new();
        public void OnBeginDrag(PointerEventData e) => Log.Add("panel.BeginDrag");
        public void OnDrag(PointerEventData e) => Log.Add("panel.Drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("panel.EndDrag");
    }

    /// <summary>
    /// The press belongs to the button until the 60 px move starts a drag on the panel, which is
    /// the nearest ancestor with drag handlers. From then on the button is no longer pressed.
    /// </summary>
    [Fact]
    public void DraggingAParentTakesThePointerFromAButtonInIt()
    {
        var ui = new UiFixture();
        var panel = ui.Panel("panel", 0, 0, 600, 600);
        var drag = panel.GameObject.AddComponent(new DragOnly());
        var button = ui.Button("button", 100, 100, 200, 200, panel.Transform);
        button.OnClick.AddListener(() => drag.Log.Add("button.Click"));

        ui.Press(200, 200);
        Assert.True(button.IsPressed);
        ui.MoveTo(200, 260);
        Assert.False(button.IsPressed);
        // Releasing back over the button shows that the lost press is not restored: no click
        // follows although the pointer ends where it started.
        ui.Release(200, 200);

        Assert.Equal(new[] { "panel.BeginDrag", "panel.Drag", "panel.EndDrag" }, drag.Log);
    }

    /// <summary>
    /// Returns the same answer for every position and counts the calls, so a test can tell a world
    /// that was not asked from one that was asked and had no effect.
    /// </summary>
    sealed class FakeWorld(GameObject? answer) : IWorldPointerRaycaster
    {
        public int Calls;
        public GameObject? Raycast(Vector2 screenPosition) { Calls++; return answer; }
    }

    /// <summary>
    /// The button spans x 0 to 100 and the panel 200 to 300, so x = 600 is the one tap that meets
    /// no UI. The plain panel handles nothing, yet it stops the world from being asked, which is
    /// why its row expects an empty log.
    /// </summary>
    [Theory]
    [InlineData("button", false, "button")]     // UI with a handler: the world is never asked
    [InlineData("panel", false, "")]            // UI without handlers still hides the world
    [InlineData("empty", true, "gear.Down,gear.Up,gear.Click")]
    public void WorldIsAskedOnlyWhenNoUiIsHit(string where, bool worldAsked, string expected)
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var button = ui.Button("button", 0, 0, 100, 100);
        button.OnClick.AddListener(() => log.Add("button"));
        ui.Panel("panel", 200, 0, 100, 100);
        var gear = new GameObject(ui.Game, "gear");
        gear.AddComponent(new PointerProbe { Id = "gear", Log = log });
        var world = new FakeWorld(gear);
        ui.Game.Events.WorldRaycaster = world;

        float x = where switch { "button" => 50, "panel" => 250, _ => 600 };
        ui.Tap(x, 50);

        Assert.Equal(worldAsked, world.Calls > 0);
        Assert.Equal(expected, string.Join(",", log));
        // PressIsWorld is read after the tap has ended, so it must still describe the last press
        // once the pointer is up.
        Assert.Equal(worldAsked, ui.Game.Events.Pointer.PressIsWorld);
    }

    /// <summary>
    /// The raycaster returns the child, but the handlers are on its parent, so world hits climb the
    /// hierarchy as UI hits do. One 50 px move passes the drag threshold and gives a single
    /// BeginDrag and Drag pair.
    /// </summary>
    [Fact]
    public void WorldPressIsDraggedLikeUi()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var gear = new GameObject(ui.Game, "gear");
        var child = new GameObject(ui.Game, "tooth", parent: gear.Transform);
        gear.AddComponent(new PointerProbe { Id = "gear", Log = log });
        ui.Game.Events.WorldRaycaster = new FakeWorld(child);   // the collider is on a child without handlers

        ui.Press(600, 600);
        ui.MoveTo(650, 600);
        ui.Release(650, 600);

        Assert.Equal(new[] { "gear.Down", "gear.BeginDrag", "gear.Drag", "gear.Up", "gear.Click", "gear.EndDrag" }, log);
    }

    /// <summary>
    /// The two buttons cover the same area on separate canvases. With equal orders the canvas
    /// created later wins, otherwise the higher number does, as with 5 against 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "later")]
    [InlineData(5, 0, "earlier")]
    [InlineData(-1, 3, "later")]
    public void HigherSortOrderCanvasIsHitFirst(int earlierOrder, int laterOrder, string expected)
    {
        var ui = new UiFixture();
        ui.Canvas.SortOrder = earlierOrder;
        var earlier = ui.Button("earlier", 0, 0, 300, 300);
        var laterCanvas = new GameObject(ui.Game, "Overlay", ui: true).AddComponent(new Canvas { SortOrder = laterOrder });
        var later = ui.Button("later", 0, 0, 300, 300, laterCanvas.Transform);
        var log = Clicks(earlier, later);

        ui.Tap(100, 100);
        // Once the overlay is inactive the same tap must reach the earlier button, whatever the
        // sort orders are.
        laterCanvas.GameObject.SetActive(false);
        ui.Tap(100, 100);

        Assert.Equal(new[] { expected, "earlier" }, log);
    }

    /// <summary>
    /// The inner canvas has its own sort order, yet its button must be listed exactly once. A hit
    /// test that visited the nested canvas both as a root and as a child would return "inside"
    /// twice.
    /// </summary>
    [Fact]
    public void NestedCanvasIsHitAsPartOfItsParentCanvas()
    {
        var ui = new UiFixture();
        var nested = ui.Element("nested", 0, 0, 0, 0);
        ((RectTransform)nested.Transform).Stretch();
        nested.AddComponent(new Canvas { SortOrder = 10 });
        ui.Button("inside", 100, 100, 100, 100, nested.Transform);

        var hits = new List<GameObject>();
        ui.Game.Events.RaycastUI(new Vector2(150, 150), hits);
        Assert.Equal(new[] { "inside" }, hits.Select(h => h.Name));
    }

    /// <summary>
    /// Every panel except "away" covers (100, 100). "decor" is left out because it is no raycast
    /// target and "off" because it is disabled, and neither hides what lies behind it. A child
    /// comes before its parent, as it draws on top of it, so "front" precedes "mid".
    /// </summary>
    [Fact]
    public void RaycastListsEveryTargetTopmostFirst()
    {
        var ui = new UiFixture();
        ui.Panel("back", 0, 0, 500, 500);
        var mid = ui.Panel("mid", 0, 0, 400, 400);
        ui.Panel("decor", 0, 0, 300, 300, mid.Transform).RaycastTarget = false;
        ui.Panel("front", 0, 0, 200, 200, mid.Transform);
        ui.Panel("off", 0, 0, 200, 200).Enabled = false;
        ui.Panel("away", 600, 600, 100, 100);

        var hits = new List<GameObject>();
        ui.Game.Events.RaycastUI(new Vector2(100, 100), hits);

        Assert.Equal(new[] { "front", "mid", "back" }, hits.Select(h => h.Name));
    }

    /// <summary>
    /// With a centred pivot at (600, 600), the 200 by 20 bar turned by 90 degrees covers x 590 to
    /// 610 and y 500 to 700. The first tap therefore misses and the second hits. Doubling the local
    /// height to 40 widens the cover to x 580 to 620, so x = 615 hits only because of the scale.
    /// </summary>
    [Fact]
    public void RotatedAndScaledButtonsAreHitWhereTheyAreDrawn()
    {
        var ui = new UiFixture();
        var button = ui.Button("b", 500, 500, 200, 20);
        var rt = (RectTransform)button.Transform;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(600, 600);
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        var log = Clicks(button);

        ui.Tap(690, 600);            // on the unrotated bar, off the rotated one
        ui.Tap(600, 690);
        rt.LocalScale = new Vector3(1, 2, 1);
        ui.Tap(615, 600);            // scaling the bar's height widens it after the turn

        Assert.Equal(new[] { "b", "b" }, log);
    }

    /// <summary>
    /// An exception from one listener must not escape the tap or stop the listeners after it. The
    /// throwing listener is added first so that the second can run only if the exception was caught
    /// between them, and its message must reach the game's log.
    /// </summary>
    [Fact]
    public void ThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        var ui = new UiFixture();
        var button = ui.Button("b", 0, 0, 100, 100);
        var log = new List<string>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => log.Add("second"));

        ui.Tap(50, 50);

        Assert.Equal(new[] { "second" }, log);
        Assert.True(ui.Game.Log.Contains("boom"));
    }
}
