using System.Numerics;

namespace Redline.Runtime;

/// <summary>Something drawn on a canvas: a coloured rectangle of its <see cref="RectTransform"/> that can take pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    Color color = Color.White;
    Color tint = Color.White;
    int version;

    protected Graphic() { isGraphic = true; }

    /// <summary>The graphic's colour (its alpha fades it).</summary>
    public Color Color { get => color; set { if (color != value) { color = value; SetDirty(); } } }

    /// <summary>Multiplier set by a button's transition (pressed, disabled); white when none.</summary>
    public Color Tint { get => tint; set { if (tint != value) { tint = value; SetDirty(); } } }

    /// <summary>The graphic takes pointer hits (and so blocks what lies beneath).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Grows whenever something the drawing depends on changes, so drawing can cache per graphic.</summary>
    public int Version => version;

    /// <summary>The rectangle this graphic fills.</summary>
    public RectTransform RectTransform => Transform as global::Redline.Runtime.RectTransform
        ?? throw new InvalidOperationException($"{GameObject.Name}: a graphic needs a UI object (a rect transform).");

    /// <summary>The canvas this graphic is drawn on, if any.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Sets only the alpha of <see cref="Color"/>.</summary>
    public void SetAlpha(float alpha) => Color = color.WithAlpha(float.IsNaN(alpha) ? 0f : Mathf.Clamp01(alpha));

    /// <summary>True when a pointer at this canvas point hits the graphic.</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => RectTransform.ContainsCanvasPoint(canvasPoint);

    /// <summary>Marks the graphic changed for drawing caches.</summary>
    protected void SetDirty() => version++;

    protected internal override void OnAddedToGame()
    {
        if (Transform is not global::Redline.Runtime.RectTransform)
            throw new InvalidOperationException($"{GameObject.Name}: a graphic needs a UI object (a rect transform).");
    }
}
