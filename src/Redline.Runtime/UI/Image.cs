namespace Redline.Runtime;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigins
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite or a plain colour filling its rectangle, optionally rounded, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    Sprite? sprite;
    ImageType type;
    FillMethod fillMethod;
    int fillOrigin;
    bool fillClockwise = true;
    float fillAmount = 1f;
    float cornerRadius;
    bool preserveAspect;

    public Sprite? Sprite { get => sprite; set { if (sprite != value) { sprite = value; SetDirty(); } } }
    public ImageType Type { get => type; set { if (type != value) { type = value; SetDirty(); } } }
    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod != value) { fillMethod = value; SetDirty(); } } }

    /// <summary>See <see cref="FillOrigins"/>; out-of-range values wrap into range.</summary>
    public int FillOrigin { get => fillOrigin; set { int v = ((value % 4) + 4) % 4; if (fillOrigin != v) { fillOrigin = v; SetDirty(); } } }

    /// <summary>Radial fills turn clockwise from their origin.</summary>
    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise != value) { fillClockwise = value; SetDirty(); } } }

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            float v = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (fillAmount != v) { fillAmount = v; SetDirty(); }
        }
    }

    /// <summary>Radius of rounded corners in canvas units (0: square).</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set { float v = float.IsFinite(value) && value > 0 ? value : 0f; if (cornerRadius != v) { cornerRadius = v; SetDirty(); } }
    }

    /// <summary>Fits the sprite inside the rectangle keeping its width-to-height ratio.</summary>
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect != value) { preserveAspect = value; SetDirty(); } } }

    /// <summary>Sizes the rectangle to the sprite's natural size (when it has one).</summary>
    public void SetNativeSize()
    {
        if (sprite is { Size: var s } && s.X > 0 && s.Y > 0) RectTransform.SetSize(s);
    }

    /// <summary>The rectangle the sprite is drawn in, in the element's own space (aspect-fitted when asked).</summary>
    public UIRect GetDrawRect()
    {
        var r = RectTransform.Rect;
        float aspect = sprite?.Aspect ?? 0f;
        if (!preserveAspect || aspect <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
        float rectAspect = r.Width / r.Height;
        if (rectAspect > aspect)
        {
            float w = r.Height * aspect;
            return new UIRect(r.X + (r.Width - w) * RectTransform.Pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new UIRect(r.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, r.Width, h);
    }

    /// <summary>The part shown by a horizontal or vertical fill (the whole draw rectangle otherwise).</summary>
    public UIRect GetFilledRect()
    {
        var r = GetDrawRect();
        if (type != ImageType.Filled) return r;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * fillAmount;
                return (fillOrigin & 1) == FillOrigins.Right ? new UIRect(r.XMax - w, r.Y, w, r.Height) : new UIRect(r.X, r.Y, w, r.Height);
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * fillAmount;
                return (fillOrigin & 1) == FillOrigins.Top ? new UIRect(r.X, r.YMax - h, r.Width, h) : new UIRect(r.X, r.Y, r.Width, h);
            }
            default:
                return r;
        }
    }

    /// <summary>
    /// The arc of a radial fill in degrees, counter-clockwise from +x in the element's space:
    /// it starts at <paramref name="startDegrees"/> and sweeps <paramref name="sweepDegrees"/> (negative when clockwise).
    /// </summary>
    public void GetRadialArc(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = fillOrigin switch
        {
            FillOrigins.RadialRight => 0f,
            FillOrigins.RadialTop => 90f,
            FillOrigins.RadialLeft => 180f,
            _ => 270f,
        };
        float sweep = 360f * (type == ImageType.Filled ? fillAmount : 1f);
        sweepDegrees = fillClockwise ? -sweep : sweep;
    }

    /// <summary>False when nothing would be drawn (an empty fill).</summary>
    public bool HasVisibleArea => type != ImageType.Filled || fillAmount > 0f;
}
