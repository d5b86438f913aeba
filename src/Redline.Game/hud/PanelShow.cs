using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// How every panel enters and leaves: its card grows from a little smaller while the panel fades in, and
/// shrinks and fades the same way on the way out. Animated by hand on unscaled time, so a paused race
/// still shows it and an open costs no allocation.
/// </summary>
public sealed class PanelShow : Behaviour
{
    /// <summary>What grows and shrinks; the panel itself when no card is given.</summary>
    public Transform? card;
    /// <summary>What fades; null when someone else owns the panel's fade (the pop-ups keep their own).</summary>
    public CanvasGroup? group;
    public float fromScale = 0.8f;
    public const float OpenTime = 0.3f, CloseTime = 0.2f;

    float delay, duration = OpenTime, t = 1f;
    bool closing, running;
    PanelGhost? ghost;

    /// <summary>0 when hidden, 1 when fully shown.</summary>
    public float Shown { get; private set; } = 1f;
    public bool Running => running;

    /// <summary>Puts the helper on a panel built by a builder; <paramref name="fade"/> false leaves its alpha alone.</summary>
    public static PanelShow Attach(GameObject panel, Transform? card, bool fade = true)
    {
        var cg = fade ? panel.GetComponent<CanvasGroup>() ?? panel.AddComponent(new CanvasGroup()) : null;
        return panel.AddComponent(new PanelShow { card = card ?? panel.Transform, group = cg });
    }

    /// <summary>Shows a panel with its entrance, or just shows it when it has none.</summary>
    public static void Open(GameObject? panel, float delay = 0f, float duration = OpenTime)
    {
        if (panel == null) return;
        var ps = panel.GetComponent<PanelShow>();
        if (ps == null) panel.SetActive(true);
        else ps.Play(false, delay, duration);
    }

    /// <summary>
    /// Shuts a panel at once (inactive, so input and game rules see it closed) while its picture shrinks and
    /// fades where it was; a panel without the helper, or not on screen, just hides.
    /// </summary>
    public static void Close(GameObject? panel, float duration = CloseTime) => Shut(panel, duration, false);

    /// <summary>As <see cref="Close"/>, for a panel whose scene is about to be reloaded: its picture fades over the new one.</summary>
    public static void CloseOverReload(GameObject? panel, float duration = CloseTime) => Shut(panel, duration, true);

    static void Shut(GameObject? panel, float duration, bool overReload)
    {
        if (panel == null) return;
        var ps = panel.GetComponent<PanelShow>();
        if (ps == null || ps.group == null || !panel.ActiveInHierarchy) { panel.SetActive(false); return; }
        ps.running = false;
        var fading = overReload ? PanelGhost.Make(panel, ps.card, ps.fromScale, true) : ps.ghost ??= PanelGhost.Make(panel, ps.card, ps.fromScale, false);
        fading.Take(ps.group.Alpha, duration);
        panel.SetActive(false);
    }

    /// <summary>The picture of the last close while it fades, else null.</summary>
    public PanelGhost? Fading => ghost is { Holding: true } ? ghost : null;

    /// <summary>Plays the exit of a panel whose visibility its owner keeps (the pop-ups hide themselves).</summary>
    public static void Leave(GameObject? panel, float duration = CloseTime) =>
        panel?.GetComponent<PanelShow>()?.Play(true, 0f, duration);

    public void Play(bool close, float wait, float time)
    {
        closing = close;
        delay = MathF.Max(0f, wait);
        duration = time > 0f ? time : OpenTime;
        t = 0f;
        running = true;
        if (!close)
        {
            // Opened again while its last close still fades: take the children back and grow from where the fade was.
            if (ghost is { Holding: true })
            {
                t = ghost.Shown;
                ghost.GiveBack();
            }
            Apply(t);
            GameObject.SetActive(true);
        }
    }

    // Shown directly (not through Open) while the last close still fades: the panel needs its children back.
    protected override void OnEnable()
    {
        Game.Services.GetOrAdd(static () => new ShownPanels()).Count++;
        if (ghost is { Holding: true }) ghost.GiveBack();
    }

    protected override void OnDisable() => Game.Services.GetOrAdd(static () => new ShownPanels()).Count--;

    /// <summary>
    /// How many panels with the helper are on screen (their objects active) in this game. The helper is never
    /// switched off by itself, so none on screen means no panel lies under the pointer, wherever it is.
    /// </summary>
    public static int ShownCount(Game game) => game.Services.Get<ShownPanels>()?.Count ?? 0;

    sealed class ShownPanels { public int Count; }

    protected override void Update()
    {
        if (!running) return;
        float dt = Time.UnscaledDeltaTime;
        if (delay > 0f) { delay -= dt; return; }
        t = MathF.Min(1f, t + dt / duration);
        Apply(closing ? 1f - t : t);
        if (t >= 1f) running = false;
    }

    void Apply(float shown)
    {
        Shown = shown;
        // Ease out on the way in (a slight overshoot reads as a pop), plain on the way out.
        float s = closing ? shown : EaseOutBack(shown);
        if (card != null) card.LocalScale = new Vector3(fromScale + (1f - fromScale) * s);
        if (group != null) group.Alpha = shown;
    }

    static float EaseOutBack(float u)
    {
        const float c = 1.4f;
        float v = u - 1f;
        return 1f + (c + 1f) * v * v * v + c * v * v;
    }
}
