/*
 * Checks the state, layout and drawing data of the sliders, images, buttons, toggles and canvas
 * groups, and the listener rules of UIEvent. Most tests build a new UiFixture, set properties or
 * drive the pointer, and compare the resulting value, rectangle, tint or event list. The slider
 * tests share MakeSlider, which wires up a complete slider whose track runs from x = 100 to x =
 * 500, so expected positions follow from 100 + 400 times the filled share. Changes to a canvas
 * group are given a frame to reach the button before its tint is read.
 */
using System.Numerics;

namespace Redline.Runtime.Tests.UI;

public class WidgetTests
{
    /// <summary>A 400 × 40 slider at (100, 100) whose fill area and handle area stretch over it.</summary>
    static (UiFixture ui, Slider slider, RectTransform fill, RectTransform handle) MakeSlider()
    {
        var ui = new UiFixture();
        var go = ui.Element("slider", 100, 100, 400, 40);
        go.AddComponent(new Image());              // the track takes the pointer
        var slider = go.AddComponent(new Slider());
        var fillArea = ui.Element("fill area", 0, 0, 0, 0, go.Transform);
        ((RectTransform)fillArea.Transform).Stretch();
        var fill = ui.Panel("fill", 0, 0, 0, 0, fillArea.Transform).RectTransform;
        // A zero size delta keeps the fill from adding any width of its own, so its edges match
        // the share of the track exactly.
        fill.SizeDelta = Vector2.Zero;
        var handleArea = ui.Element("handle area", 0, 0, 0, 0, go.Transform);
        ((RectTransform)handleArea.Transform).Stretch();
        var handle = ui.Panel("handle", 0, 0, 20, 40, handleArea.Transform).RectTransform;
        // With the pivot halfway across, local x = 0 is the middle of the 20 px handle, which is
        // the point the tests compare with the fill's edge.
        handle.Pivot = new Vector2(0.5f, 0f);
        handle.AnchoredPosition = Vector2.Zero;
        // The slider gets its two parts last, when both are already parented under stretched areas
        // as wide as the track.
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return (ui, slider, fill, handle);
    }

    /// <summary>
    /// Converts a local x to canvas space, so parts with different parents can be compared. Callers
    /// pass Rect.X or Rect.XMax for an edge and 0 for the pivot.
    /// </summary>
    static float CanvasX(RectTransform rt, float localX) => rt.LocalToCanvas(new Vector2(localX, 0)).X;

    /// <summary>
    /// The fill's edge is 100 + 400 * (value - min) / (max - min). For 6.6 in 0 to 10 with whole
    /// numbers the value becomes 7 and the edge 100 + 400 * 0.7 = 380, and for 15 in 10 to 20 it is
    /// halfway, at 300. NaN ends at the minimum and does not spread into the layout.
    /// </summary>
    [Theory]
    // min, max, whole numbers, value set -> value kept, fill's right edge on the canvas
    [InlineData(0f, 1f, false, 0.25f, 0.25f, 200f)]
    [InlineData(0f, 1f, false, 1.5f, 1f, 500f)]
    [InlineData(0f, 1f, false, -3f, 0f, 100f)]
    [InlineData(0f, 10f, true, 6.6f, 7f, 380f)]
    [InlineData(10f, 20f, false, 15f, 15f, 300f)]
    [InlineData(0f, 1f, false, float.NaN, 0f, 100f)]
    public void ValueIsClampedAndLaysOutFillAndHandle(float min, float max, bool whole, float set, float expected, float fillRight)
    {
        var (_, slider, fill, handle) = MakeSlider();
        // The limits and the rounding are set before the value, so the value is judged by the
        // row's own range.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = set;

        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal(100f, CanvasX(fill, fill.Rect.X), 3);
        Assert.Equal(fillRight, CanvasX(fill, fill.Rect.XMax), 3);
        Assert.Equal(fillRight, CanvasX(handle, 0f), 3);   // the handle's pivot rides on the fill's edge
    }

    /// <summary>
    /// A press sets the value at once, without needing a drag: (400 - 100) / 400 = 0.75, then 0.875
    /// at x = 450. At x = 900 the share would be 2 and is held at 1. The release at the same point
    /// and SetValueWithoutNotify add nothing to the list of changes.
    /// </summary>
    [Fact]
    public void PressingAndDraggingAlongTheSliderSetsItsValue()
    {
        var (ui, slider, _, _) = MakeSlider();
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        ui.Press(400, 120);            // three quarters along
        ui.MoveTo(450, 120);
        ui.MoveTo(900, 120);           // past the end
        ui.Release(900, 120);
        slider.SetValueWithoutNotify(0.5f);

        Assert.Equal(new[] { 0.75f, 0.875f, 1f }, changes);
        Assert.Equal(0.5f, slider.Value);

        // A tap at x = 200 would give 0.25, so an unchanged 0.5 proves that a slider that is not
        // interactable ignores the pointer.
        slider.Interactable = false;
        ui.Tap(200, 120);
        Assert.Equal(0.5f, slider.Value);
    }

    /// <summary>
    /// The right edge stays at 500 and the left one moves: a quarter of 400 is 100, so the fill
    /// starts at 400.
    /// </summary>
    [Fact]
    public void RightToLeftSliderFillsFromTheRight()
    {
        var (_, slider, fill, _) = MakeSlider();
        slider.Direction = SliderDirection.RightToLeft;
        slider.Value = 0.25f;
        Assert.Equal(400f, CanvasX(fill, fill.Rect.X), 3);
        Assert.Equal(500f, CanvasX(fill, fill.Rect.XMax), 3);
    }

    /// <summary>
    /// NaN needs its own row because an ordinary clamp by comparisons lets it through; here it must
    /// become 0. Infinity is treated like any other value that is too large.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmountStaysBetweenZeroAndOne(float set, float expected)
    {
        var ui = new UiFixture();
        var image = ui.Panel("bar", 0, 0, 100, 10);
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// The rectangle is in the image's local space, with y growing upwards from the bottom edge. A
    /// quarter of the 200 px width is 50, so filling from the right starts at 200 - 50 = 150; half
    /// of the 50 px height is 25, so filling from the top starts at y = 25.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigins.Left, 0.25f, 0, 0, 50, 50)]
    [InlineData(FillMethod.Horizontal, FillOrigins.Right, 0.25f, 150, 0, 50, 50)]
    [InlineData(FillMethod.Vertical, FillOrigins.Bottom, 0.5f, 0, 0, 200, 25)]
    [InlineData(FillMethod.Vertical, FillOrigins.Top, 0.5f, 0, 25, 200, 25)]
    public void FilledImageShowsThePartFromItsOrigin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var ui = new UiFixture();
        var image = ui.Panel("bar", 0, 0, 200, 50);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        Assert.Equal(new UIRect(x, y, w, h), image.GetFilledRect());
    }

    /// <summary>
    /// Angles are in degrees, with the top at 90 and the bottom at 270. The sweep is 360 times the
    /// amount and negative when clockwise, so a clockwise quarter gives -90 and a full
    /// counterclockwise circle 360.
    /// </summary>
    [Theory]
    [InlineData(FillOrigins.RadialTop, true, 0.25f, 90f, -90f)]
    [InlineData(FillOrigins.RadialBottom, false, 1f, 270f, 360f)]
    public void RadialFillGivesItsArc(int origin, bool clockwise, float amount, float start, float sweep)
    {
        var ui = new UiFixture();
        var image = ui.Panel("dial", 0, 0, 100, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        image.GetRadialArc(out float s, out float w);
        Assert.Equal(start, s);
        Assert.Equal(sweep, w);
    }

    /// <summary>
    /// The 50 by 50 sprite could grow 4 times in width but only 2 times in height, so the smaller
    /// factor gives 100 by 100. With the centred pivot as local origin, the corner lies at (-50,
    /// -50).
    /// </summary>
    [Fact]
    public void PreservedAspectFitsTheSpriteInsideTheRectangle()
    {
        var ui = new UiFixture();
        var image = ui.Panel("icon", 0, 0, 200, 100);
        image.Sprite = new Sprite("coin", "coin", size: new Vector2(50, 50));
        image.PreserveAspect = true;
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        Assert.Equal(new UIRect(-50, -50, 100, 100), image.GetDrawRect());
    }

    /// <summary>
    /// The button's own Interactable flag is never touched: it is the group above that disables it.
    /// The tint follows after a frame, and Click reports false instead of running the listeners.
    /// </summary>
    [Fact]
    public void ButtonTintFollowsPressAndInheritedInteractable()
    {
        var ui = new UiFixture();
        var group = ui.Element("group", 0, 0, 500, 500).AddComponent(new CanvasGroup());
        var button = ui.Button("b", 0, 0, 100, 100, group.Transform);
        var image = (Image)button.TargetGraphic!;
        ui.Frame();
        Assert.Equal(button.NormalColor, image.Tint);

        ui.Press(50, 50);
        Assert.Equal(button.PressedColor, image.Tint);
        ui.Release(50, 50);
        Assert.Equal(button.NormalColor, image.Tint);

        group.Interactable = false;    // a fade elsewhere switches the group off
        ui.Frame();
        Assert.Equal(button.DisabledColor, image.Tint);
        Assert.False(button.IsInteractable());
        Assert.False(button.Click());
    }

    /// <summary>
    /// The button starts under middle and open, with no closed group above it. Each case changes
    /// one thing about that chain, and the last column says whether the button can be used
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData("a closed group added above", false)]
    [InlineData("moved under a closed group", false)]
    [InlineData("moved under a closed group that another ignoring its parents lies under", true)]
    [InlineData("its closed group destroyed", true)]
    [InlineData("its closed group disabled", true)]
    [InlineData("its open group closed", false)]
    [InlineData("a group between made to ignore the closed one above", true)]
    public void A_button_sees_every_change_to_the_groups_above_it_after_it_has_asked_once(string change, bool interactable)
    {
        // The widget keeps the groups above it between hierarchy changes: each change must still reach it.
        var ui = new UiFixture();
        var closed = ui.Element("closed", 0, 0, 500, 500).AddComponent(new CanvasGroup { Interactable = false });
        var open = ui.Element("open", 0, 0, 500, 500).AddComponent(new CanvasGroup());
        var middle = ui.Element("middle", 0, 0, 500, 500, open.Transform);
        var button = ui.Button("b", 0, 0, 100, 100, middle.Transform);
        var image = (Image)button.TargetGraphic!;
        var other = ui.Element("other", 0, 0, 500, 500, closed.Transform);
        ui.Frame();
        // Asking before the change matters: it makes the button look up its groups now, so an
        // answer kept too long would be caught by the checks at the end.
        Assert.True(button.IsInteractable());
        switch (change)
        {
            // Adds a group to an existing ancestor without moving any transform, so reparenting
            // alone cannot be the button's cue to look again.
            case "a closed group added above": middle.AddComponent(new CanvasGroup { Interactable = false }); break;
            case "moved under a closed group": middle.Transform.SetParent(closed.Transform, false); break;
            case "moved under a closed group that another ignoring its parents lies under":
                // The chain becomes button, middle, other, closed. The group on other ignores its
                // parents, so the closed one above it has no say.
                other.AddComponent(new CanvasGroup { IgnoreParentGroups = true });
                middle.Transform.SetParent(other.Transform, false);
                break;
            case "its closed group destroyed":
                middle.Transform.SetParent(closed.Transform, false);
                ui.Frame();
                // Confirms that the closed group has taken effect, so the final true can come only
                // from its removal. The next two cases that start this way rely on the same check.
                Assert.False(button.IsInteractable());
                ui.Game.DestroyImmediate(closed);
                break;
            case "its closed group disabled":
                middle.Transform.SetParent(closed.Transform, false);
                ui.Frame();
                Assert.False(button.IsInteractable());
                closed.Enabled = false;
                break;
            case "its open group closed": open.Interactable = false; break;
            // Stands for the last row. The open group is moved under the closed one first and told
            // to ignore its parents only after the button has been seen disabled.
            default:
                open.Transform.SetParent(closed.Transform, false);
                ui.Frame();
                Assert.False(button.IsInteractable());
                open.IgnoreParentGroups = true;
                break;
        }
        ui.Frame();
        Assert.Equal(interactable, button.IsInteractable());
        // The button's answer must also equal what CanvasGroup.Evaluate gives for the same object,
        // so the two ways of asking cannot drift apart.
        Assert.Equal(CanvasGroup.Evaluate(button.GameObject).Interactable, button.IsInteractable());
        Assert.Equal(interactable ? button.NormalColor : button.DisabledColor, image.Tint);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsMark()
    {
        var ui = new UiFixture();
        var go = ui.Element("toggle", 0, 0, 100, 100);
        go.AddComponent(new Image());
        var toggle = go.AddComponent(new Toggle());
        var mark = ui.Panel("mark", 10, 10, 80, 80, go.Transform);
        // The mark covers the tapped point, so it is taken out of hit tests and the tap lands on
        // the toggle's own image.
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);

        ui.Tap(50, 50);
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        ui.Tap(50, 50);
        // The third change turns the toggle on silently: the list keeps its two entries, but the
        // mark must still appear.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal(new[] { true, false }, changes);
        Assert.True(mark.Enabled);
    }

    /// <summary>
    /// An addition made during Invoke waits for the next one, while a removal counts at once. The
    /// first Invoke logs only "a", since b is removed before its turn and c is new; the second logs
    /// only "c", as a has removed itself.
    /// </summary>
    [Fact]
    public void ListenersChangedDuringAnEventApplyFromTheNextTime()
    {
        var ev = new UIEvent();
        var log = new List<string>();
        Action b = () => log.Add("b");
        // Declared before it is assigned because the lambda refers to a in order to remove itself.
        Action? a = null;
        a = () => { log.Add("a"); ev.RemoveListener(b); ev.AddListener(() => log.Add("c")); ev.RemoveListener(a!); };
        ev.AddListener(a);
        ev.AddListener(b);

        ev.Invoke();
        ev.Invoke();
        Assert.Equal(new[] { "a", "c" }, log);

        ev.RemoveAllListeners();
        ev.Invoke();
        Assert.Equal(0, ev.ListenerCount);
        Assert.Equal(new[] { "a", "c" }, log);
    }

    /// <summary>
    /// Alpha multiplies down the tree: "back" has 0.8 * 0.5 = 0.4 and "front" 0.4 * 0.5 = 0.2,
    /// while "alone" keeps 0.3 because its group ignores the outer one. Graphics that are inactive,
    /// fully faded or filled to zero are left out of the list altogether.
    /// </summary>
    [Fact]
    public void DrawListIsInDrawOrderWithInheritedAlpha()
    {
        var ui = new UiFixture();
        var outer = ui.Element("outer", 0, 0, 500, 500);
        outer.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var back = ui.Panel("back", 0, 0, 500, 500, outer.Transform);
        back.Color = new Color(1, 1, 1, 0.8f);
        var inner = ui.Element("inner", 0, 0, 500, 500, outer.Transform);
        inner.AddComponent(new CanvasGroup { Alpha = 0.4f });
        ui.Panel("front", 0, 0, 100, 100, inner.Transform);
        var loner = ui.Element("loner", 0, 0, 500, 500, outer.Transform);
        loner.AddComponent(new CanvasGroup { Alpha = 0.3f, IgnoreParentGroups = true });
        ui.Panel("alone", 0, 0, 100, 100, loner.Transform);
        ui.Panel("hidden", 0, 0, 100, 100, outer.Transform).GameObject.SetActive(false);
        var gone = ui.Element("gone", 0, 0, 500, 500);
        gone.AddComponent(new CanvasGroup { Alpha = 0f });
        ui.Panel("faded out", 0, 0, 100, 100, gone.Transform);
        var empty = ui.Panel("empty bar", 0, 0, 100, 10);
        empty.Type = ImageType.Filled;
        empty.FillAmount = 0f;

        var items = new List<UIDrawItem>();
        ui.Canvas.GetDrawList(items);

        Assert.Equal(new[] { "back", "front", "alone" }, items.Select(i => i.Graphic.Name));
        // Rounding to four places removes the float error of the products, so the arrays can be
        // compared exactly.
        Assert.Equal(new[] { 0.4f, 0.2f, 0.3f }, items.Select(i => MathF.Round(i.Alpha, 4)));
        Assert.Equal(0.2f, CanvasGroup.Evaluate(inner).Alpha, 4);
    }
}
