using System.Numerics;

namespace Redline.Runtime;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle stretched from the start to the
/// value and a handle anchored at the value (both laid out in their parents' rectangles), and set by
/// pressing or dragging along it while interactable.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    float minValue, maxValue = 1f, value;
    bool wholeNumbers;
    SliderDirection direction;
    RectTransform? fillRect, handleRect;

    /// <summary>Called with the new value when it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => minValue; set { minValue = Finite(value, 0f); Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = Finite(value, 1f); Set(this.value, true); } }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    /// <summary>Stretched from the start to the value; a filled image in it is filled instead.</summary>
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }

    /// <summary>Anchored at the value along the slider.</summary>
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    /// <summary>The value, kept between the minimum and maximum (and whole when asked).</summary>
    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => Lo == Hi ? 0f : (value - Lo) / (Hi - Lo);
        set => Value = Mathf.LerpUnclamped(Lo, Hi, float.IsNaN(value) ? 0f : Mathf.Clamp01(value));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    protected internal override void OnAddedToGame() => OnValueChanged.Log = Game.Log;

    float Lo => MathF.Min(minValue, maxValue);
    float Hi => MathF.Max(minValue, maxValue);
    bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void Set(float v, bool notify)
    {
        v = Mathf.Clamp(Finite(v, Lo), Lo, Hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    void SetFromPointer(Vector2 screen)
    {
        var area = handleRect?.ParentRect ?? fillRect?.ParentRect ?? Transform as RectTransform;
        var canvas = area?.Canvas;
        if (area == null || canvas == null) return;
        if (!area.TryCanvasToLocal(canvas.ScreenToCanvas(screen), out var local)) return;
        var r = area.Rect;
        float extent = Horizontal ? r.Width : r.Height;
        if (extent <= 0f) return;
        float t = Horizontal ? (local.X - r.X) / extent : (local.Y - r.Y) / extent;
        NormalizedValue = Reversed ? 1f - t : t;
    }

    /// <summary>Lays out the fill and handle from the value.</summary>
    void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect != null)
        {
            var min = fillRect.AnchorMin;
            var max = fillRect.AnchorMax;
            var image = fillRect.GameObject.GetComponent<Image>();
            if (image is { Type: ImageType.Filled })
            {
                image.FillAmount = t;
                min = With(min, axis, 0f);
                max = With(max, axis, 1f);
            }
            else if (Reversed)
            {
                min = With(min, axis, 1f - t);
                max = With(max, axis, 1f);
            }
            else
            {
                min = With(min, axis, 0f);
                max = With(max, axis, t);
            }
            fillRect.SetAnchors(min, max);
        }
        if (handleRect != null)
        {
            float at = Reversed ? 1f - t : t;
            handleRect.SetAnchors(With(handleRect.AnchorMin, axis, at), With(handleRect.AnchorMax, axis, at));
        }
    }

    static Vector2 With(Vector2 v, int axis, float x) => axis == 0 ? new Vector2(x, v.Y) : new Vector2(v.X, x);

    static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
