using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// A ring that opens and fades where the pointer goes down, so every tap shows where it landed. A few
/// rings take turns, so quick taps overlap; they are animated by hand to keep taps free of allocations.
/// </summary>
public sealed class PressRing : Behaviour
{
    public Canvas? canvas;
    public RectTransform[] rings = [];
    public CanvasGroup[] groups = [];
    /// <summary>How long one ring lives, and its scale at the start and at the end.</summary>
    public float life = 0.35f, startScale = 0.35f, endScale = 1.25f;

    float[] ages = [];
    int next;

    protected override void Awake()
    {
        ages = new float[rings.Length];
        for (int i = 0; i < ages.Length; i++) ages[i] = float.PositiveInfinity;
        for (int i = 0; i < groups.Length; i++) groups[i].Alpha = 0f;
    }

    /// <summary>
    /// A press on an open pop-up or panel: the panel covers the ring (its buttons show their own press), as it
    /// covers everything else under it.
    /// </summary>
    bool OnPanel(Vector2 screen)
    {
        // Nearly every tap comes with no panel shown at all: then nothing under the pointer need be looked for.
        if (PanelShow.ShownCount(Game) == 0) return false;
        for (var t = Game.Events.TopUIAt(screen)?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<PanelShow>() != null) return true;
        return false;
    }

    /// <summary>The ring's age in seconds, or infinity when it is idle (for tests).</summary>
    internal float AgeOf(int i) => ages[i];

    protected override void Update()
    {
        if (rings.Length == 0 || canvas == null) return;
        if (Input.PointerDown && !OnPanel(Input.PointerPosition))
        {
            int i = next;
            next = (next + 1) % rings.Length;
            ages[i] = 0f;
            rings[i].AnchoredPosition = canvas.ScreenToCanvas(Input.PointerPosition) - canvas.Size * 0.5f;
        }
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < rings.Length; i++)
        {
            if (float.IsPositiveInfinity(ages[i])) continue;
            float u = ages[i] / life;
            if (u >= 1f)
            {
                ages[i] = float.PositiveInfinity;
                groups[i].Alpha = 0f;
                continue;
            }
            float eased = 1f - (1f - u) * (1f - u);
            rings[i].LocalScale = new Vector3(startScale + (endScale - startScale) * eased);
            groups[i].Alpha = 0.9f * (1f - u);
            ages[i] += dt;
        }
    }
}
