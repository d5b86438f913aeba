using System.Numerics;

namespace Redline.Runtime;

/// <summary>An axis-aligned rectangle: its lower-left corner and its size.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    /// <summary>True when the point lies inside or on the edge (a rectangle of negative size holds nothing).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;

    /// <summary>The point at normalized coordinates (0,0 lower left, 1,1 upper right).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);
}

/// <summary>
/// A transform laid out in its parent's rectangle: anchors pick a point or a stretch of the parent's
/// rectangle, the pivot is the point of this rectangle that sits at <see cref="AnchoredPosition"/>
/// from the anchors, and <see cref="SizeDelta"/> is the size beyond the anchors' span.
/// </summary>
/// <remarks>
/// The local position's x and y are the pivot's place in the parent's rectangle, measured from the
/// parent's pivot, so tweens and code that move the local or world position move the element too;
/// <see cref="AnchoredPosition"/> is read from it. Canvas units have the origin at the canvas's lower
/// left corner with y up.
/// </remarks>
public class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 sizeDelta = new(100f, 100f);

    int sizeVersion = -1;
    Vector2 size;
    int matrixVersion = -1;
    Matrix3x2 canvasMatrix = Matrix3x2.Identity, inverseCanvasMatrix = Matrix3x2.Identity;
    bool invertible = true;

    // Held across a re-parenting so that the anchored layout survives it.
    Vector2 savedAnchored;
    UIRect savedRect;

    public RectTransform() { }

    /// <summary>The parent as a rectangle, or null at the top of a UI tree.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    public Vector2 AnchorMin { get => anchorMin; set => SetLayout(Sanitize(value), anchorMax, pivot, sizeDelta); }
    public Vector2 AnchorMax { get => anchorMax; set => SetLayout(anchorMin, Sanitize(value), pivot, sizeDelta); }
    public Vector2 Pivot { get => pivot; set => SetLayout(anchorMin, anchorMax, Sanitize(value), sizeDelta); }
    public Vector2 SizeDelta { get => sizeDelta; set => SetLayout(anchorMin, anchorMax, pivot, Sanitize(value)); }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { var lp = LocalPosition; return new Vector2(lp.X, lp.Y) - AnchorReference(ParentLocalRect); }
        set => SetLocalXY(AnchorReference(ParentLocalRect) + Sanitize(value));
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(Sanitize(value), max);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, Sanitize(value));
        }
    }

    /// <summary>The rectangle's size in canvas units (before scale).</summary>
    public Vector2 Size
    {
        get
        {
            if (sizeVersion != Version)
            {
                // Clean the chain first: a cache keyed by the version must be read from a clean transform,
                // or a later change of a parent that is still dirty would not move this version.
                EnsureClean();
                size = ComputeSize(ParentRect?.Size ?? Vector2.Zero);
                sizeVersion = Version;
            }
            return size;
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public UIRect Rect => RectForSize(Size);

    /// <summary>The rectangle in the parent's space (the parent's pivot is the origin), ignoring rotation and scale.</summary>
    public UIRect RectInParent
    {
        get
        {
            var r = Rect;
            var lp = LocalPosition;
            return new UIRect(r.X + lp.X, r.Y + lp.Y, r.Width, r.Height);
        }
    }

    /// <summary>The canvas this element belongs to: the canvas at the top of its UI tree.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (RectTransform? t = this; t != null; t = t.ParentRect)
                found = t.GameObject.GetComponent<Canvas>() ?? found;
            return found;
        }
    }

    /// <summary>Anchors and offsets in one call (keeps the pivot).</summary>
    public void SetAnchors(Vector2 min, Vector2 max) => SetLayout(Sanitize(min), Sanitize(max), pivot, sizeDelta);

    /// <summary>Stretches over the whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        SetLayout(Vector2.Zero, Vector2.One, pivot, new Vector2(-2f * inset, -2f * inset));
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size the rectangle ends up with, whatever its anchors span.</summary>
    public void SetSize(Vector2 newSize)
    {
        var span = (ParentRect?.Size ?? Vector2.Zero) * (anchorMax - anchorMin);
        SizeDelta = Sanitize(newSize) - span;
    }

    /// <summary>
    /// The element's own space (pivot at the origin) to canvas units, including the rotation and scale
    /// of every element up to the canvas. Cached until the transform or a parent changes.
    /// </summary>
    public Matrix3x2 GetCanvasMatrix()
    {
        UpdateMatrix();
        return canvasMatrix;
    }

    /// <summary>The four corners in canvas units: lower left, upper left, upper right, lower right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = GetCanvasMatrix();
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>A point of the element's own space in canvas units.</summary>
    public Vector2 LocalToCanvas(Vector2 local) => Vector2.Transform(local, GetCanvasMatrix());

    /// <summary>A canvas point in the element's own space (pivot at the origin).</summary>
    public bool TryCanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        UpdateMatrix();
        local = invertible ? Vector2.Transform(canvasPoint, inverseCanvasMatrix) : default;
        return invertible;
    }

    /// <summary>True when the canvas point lies on the element's (possibly rotated) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) =>
        TryCanvasToLocal(canvasPoint, out var local) && Rect.Contains(local);

    // ---- layout ----

    UIRect ParentLocalRect => ParentRect?.Rect ?? default;

    Vector2 ComputeSize(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    UIRect RectForSize(Vector2 s) => new(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);

    /// <summary>Where in the parent's rectangle the anchors put the pivot before the anchored offset.</summary>
    Vector2 AnchorReference(UIRect parentRect) =>
        parentRect.Min + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);

    void SetLocalXY(Vector2 xy)
    {
        var lp = LocalPosition;
        LocalPosition = new Vector3(xy.X, xy.Y, lp.Z);
    }

    void SetOffsets(Vector2 min, Vector2 max)
    {
        var newSizeDelta = max - min;
        var anchored = min + newSizeDelta * pivot;
        SetLayout(anchorMin, anchorMax, pivot, newSizeDelta);
        AnchoredPosition = anchored;
    }

    /// <summary>Changes anchors, pivot or size keeping the anchored position; children follow the new rectangle.</summary>
    void SetLayout(Vector2 newMin, Vector2 newMax, Vector2 newPivot, Vector2 newSizeDelta)
    {
        if (newMin == anchorMin && newMax == anchorMax && newPivot == pivot && newSizeDelta == sizeDelta) return;
        var parentRect = ParentLocalRect;
        var anchored = AnchoredPosition;
        var oldRect = Rect;
        anchorMin = newMin;
        anchorMax = newMax;
        pivot = newPivot;
        sizeDelta = newSizeDelta;
        SetLocalXY(AnchorReference(parentRect) + anchored);
        MarkDirty();
        ReanchorChildren(oldRect);
    }

    /// <summary>Keeps each child's anchored position when this rectangle changed from <paramref name="oldRect"/>.</summary>
    void ReanchorChildren(UIRect oldRect)
    {
        var newRect = Rect;
        if (newRect == oldRect) return;
        var ch = Children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i] is RectTransform rt) rt.OnParentRectChanged(oldRect, newRect);
    }

    void OnParentRectChanged(UIRect oldParent, UIRect newParent)
    {
        var oldRect = RectForSize(ComputeSize(oldParent.Size));
        var lp = LocalPosition;
        var anchored = new Vector2(lp.X, lp.Y) - AnchorReference(oldParent);
        SetLocalXY(AnchorReference(newParent) + anchored);
        MarkDirty();
        ReanchorChildren(oldRect);
    }

    internal override void OnBeforeParentChange()
    {
        savedAnchored = AnchoredPosition;
        savedRect = Rect;
    }

    internal override void OnAfterParentChange(bool worldPositionStays)
    {
        if (!worldPositionStays) AnchoredPosition = savedAnchored;
        ReanchorChildren(savedRect);
    }

    void UpdateMatrix()
    {
        if (matrixVersion == Version) return;
        EnsureClean();
        var parentRect = ParentRect;
        if (parentRect != null)
        {
            canvasMatrix = LocalMatrix() * parentRect.GetCanvasMatrix();
        }
        else if (GameObject.GetComponent<Canvas>() != null)
        {
            // The top of a canvas: its lower-left corner is the canvas origin.
            var s = Size;
            canvasMatrix = Matrix3x2.CreateTranslation(pivot * s);
        }
        else
        {
            // A loose element with no canvas: its parent space is taken as canvas space.
            canvasMatrix = LocalMatrix();
        }
        invertible = Matrix3x2.Invert(canvasMatrix, out inverseCanvasMatrix);
        matrixVersion = Version;
    }

    /// <summary>Scale, then rotation (projected onto the canvas plane), then the local position.</summary>
    Matrix3x2 LocalMatrix()
    {
        var r = Matrix4x4.CreateFromQuaternion(LocalRotation);
        var s = LocalScale;
        var lp = LocalPosition;
        return new Matrix3x2(r.M11 * s.X, r.M12 * s.X, r.M21 * s.Y, r.M22 * s.Y, lp.X, lp.Y);
    }

    static Vector2 Sanitize(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);
}
