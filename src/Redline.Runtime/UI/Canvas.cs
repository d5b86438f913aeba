using System.Numerics;

namespace Redline.Runtime;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene, letterboxed into the window.</summary>
    ScreenSpace,
    /// <summary>A flat panel in the 3-D scene, placed by its transform.</summary>
    WorldSpace,
}

/// <summary>
/// One graphic to draw, in order: <see cref="Color"/> is its colour times its transition tint with the
/// alpha of the canvas groups above it (text runs: <see cref="TextRun.ResolveColor"/> of it), and
/// <see cref="Matrix"/> maps its own space to canvas units.
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Color Color, Matrix3x2 Matrix)
{
    /// <summary>Alpha the graphic is drawn with.</summary>
    public float Alpha => Color.a;
}

/// <summary>
/// The root of a UI tree. A screen-space canvas is <see cref="ReferenceResolution"/> units large with the
/// origin at its lower left; the host letterboxes it into the window, so canvas units map linearly
/// to the game's screen pixels. Higher <see cref="SortOrder"/> draws on top and takes the pointer first.
/// </summary>
public sealed class Canvas : Behaviour
{
    Vector2 referenceResolution = new(1080f, 1920f);
    CanvasRenderMode renderMode;
    float unitsPerPixel = 0.01f;

    /// <summary>Canvas size of a screen-space canvas.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            referenceResolution = new Vector2(Positive(value.X, 1080f), Positive(value.Y, 1920f));
            ApplyScreenLayout();
        }
    }

    /// <summary>Among canvases, higher draws later and takes the pointer first; equal orders keep creation order.</summary>
    public int SortOrder { get; set; }

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set { renderMode = value; ApplyScreenLayout(); }
    }

    /// <summary>World units per canvas unit of a world-space canvas (before its transform's scale).</summary>
    public float UnitsPerPixel { get => unitsPerPixel; set => unitsPerPixel = Positive(value, 0.01f); }

    public RectTransform RectTransform => Transform as global::Redline.Runtime.RectTransform
        ?? throw new InvalidOperationException($"{GameObject.Name}: a canvas needs a UI object (a rect transform).");

    /// <summary>
    /// At the top of its UI tree. A canvas inside another canvas's tree is drawn and hit as part of that
    /// tree; its own sort order and render mode are then ignored.
    /// </summary>
    public bool IsRootCanvas => RectTransform.ParentRect == null;

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => RectTransform.Size;

    // ---- screen mapping ----

    /// <summary>Screen pixels (origin bottom left) to canvas units of a screen-space canvas.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = Game.Screen;
        var size = Size;
        return new Vector2(s.Width > 0 ? screen.X * size.X / s.Width : 0f, s.Height > 0 ? screen.Y * size.Y / s.Height : 0f);
    }

    /// <summary>Canvas units of a screen-space canvas to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = Game.Screen;
        var size = Size;
        return new Vector2(size.X > 0 ? canvas.X * s.Width / size.X : 0f, size.Y > 0 ? canvas.Y * s.Height / size.Y : 0f);
    }

    /// <summary>Canvas units to the 3-D world for a world-space canvas (row-vector convention, point * matrix).</summary>
    public Matrix4x4 CanvasToWorldMatrix
    {
        get
        {
            var rt = RectTransform;
            var offset = rt.Pivot * rt.Size;
            return Matrix4x4.CreateTranslation(-offset.X, -offset.Y, 0f) * Matrix4x4.CreateScale(unitsPerPixel) * Transform.LocalToWorld;
        }
    }

    public Vector3 CanvasToWorld(Vector2 canvasPoint) => Vector3.Transform(new Vector3(canvasPoint, 0f), CanvasToWorldMatrix);

    // ---- drawing ----

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the visible graphics of this canvas, back to
    /// front: parents before children, earlier siblings before later ones. Inactive objects, disabled
    /// graphics and anything faded to zero are left out. Allocates nothing once the list has grown.
    /// </summary>
    public void GetDrawList(List<UIDrawItem> results)
    {
        results.Clear();
        if (!IsActiveAndEnabled) return;
        Collect(Transform, UIGroupState.Default, results);
    }

    static void Collect(Transform t, UIGroupState inherited, List<UIDrawItem> results)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var state = CanvasGroup.ApplyOwn(go, inherited);
        if (state.Alpha <= 0f) return;

        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.Destroyed) continue;
            if (g is Image { HasVisibleArea: false }) continue;
            var color = g.Color * g.Tint;
            color = color with { a = color.a * state.Alpha };
            if (color.a <= 0f) continue;
            results.Add(new UIDrawItem(g, color, g.RectTransform.GetCanvasMatrix()));
        }

        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i], state, results);
    }

    // ---- registration ----

    protected internal override void OnAddedToGame()
    {
        if (Transform is not global::Redline.Runtime.RectTransform)
            throw new InvalidOperationException($"{GameObject.Name}: a canvas needs a UI object (a rect transform).");
        ApplyScreenLayout();
        Game.Events.RegisterCanvas(this);
    }

    protected internal override void OnRemovedFromGame() => Game.Events.UnregisterCanvas(this);

    /// <summary>A screen-space canvas at the top of its tree is exactly its reference resolution.</summary>
    void ApplyScreenLayout()
    {
        if (!IsAttached || renderMode != CanvasRenderMode.ScreenSpace || Transform is not global::Redline.Runtime.RectTransform rt || rt.ParentRect != null) return;
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = referenceResolution;
        // The canvas's lower-left corner at the world origin: world positions of its elements are canvas units.
        rt.LocalPosition = new Vector3(rt.Pivot * referenceResolution, 0f);
    }

    static float Positive(float v, float fallback) => float.IsFinite(v) && v > 0f ? v : fallback;
}
