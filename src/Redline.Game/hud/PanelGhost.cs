using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The picture of a panel that has just closed, shrinking and fading where it was. The panel itself is shut
/// at once (inactive, so the keyboard and every game rule see it closed) and lends its children here for the
/// fade; this copy takes no input. The children go back when the fade ends or the panel opens again. Across
/// a scene reload (the end panels) the picture travels on its own canvas and is destroyed after the fade.
/// </summary>
public sealed class PanelGhost : Behaviour
{
    public GameObject? owner;
    public Transform? card;
    public CanvasGroup group = null!;
    public float fromScale = 0.8f;

    float start, t = 1f, duration = PanelShow.CloseTime;
    bool carried;

    /// <summary>True while it holds the panel's children.</summary>
    public bool Holding { get; private set; }
    /// <summary>How much of the panel still shows: 1 at the close, 0 when gone.</summary>
    public float Shown { get; private set; }

    /// <summary>The ghost beside <paramref name="panel"/> (built on first use), or a free-standing one over a reload.</summary>
    public static PanelGhost Make(GameObject panel, Transform? card, float fromScale, bool overReload)
    {
        var g = panel.Game;
        Transform parent;
        GameObject? root = null;
        if (overReload)
        {
            root = new GameObject(g, panel.Name + "Leaving", ui: true);
            var source = RootCanvas(panel);
            root.AddComponent(new Canvas { SortOrder = (source?.SortOrder ?? 0) + 1, ReferenceResolution = source?.ReferenceResolution ?? new Vector2(1080f, 1920f) });
            g.DontDestroyOnLoad(root);
            parent = root.Transform;
        }
        else parent = panel.Transform.Parent!;

        var node = new GameObject(g, panel.Name + "Fading", ui: true, parent: parent);
        if (panel.Transform is RectTransform from && node.Transform is RectTransform to)
        {
            to.AnchorMin = from.AnchorMin;
            to.AnchorMax = from.AnchorMax;
            to.Pivot = from.Pivot;
            to.SizeDelta = from.SizeDelta;
            to.AnchoredPosition = from.AnchoredPosition;
        }
        if (!overReload) node.Transform.SetSiblingIndex(panel.Transform.GetSiblingIndex() + 1);
        // The backdrop is the panel's own image, so the ghost paints a copy of it.
        if (panel.GetComponent<Image>() is { } shade)
            node.AddComponent(new Image { Sprite = shade.Sprite, Color = shade.Color, CornerRadius = shade.CornerRadius, RaycastTarget = false });
        // Out of reach of the pointer; still "interactable" so its buttons keep their colours while they fade.
        var group = node.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var shrinking = card == null || card == panel.Transform ? node.Transform : card;
        var ghost = node.AddComponent(new PanelGhost { owner = panel, card = shrinking, group = group, fromScale = fromScale, carried = overReload });
        node.SetActive(false);
        return ghost;
    }

    static Canvas? RootCanvas(GameObject panel)
    {
        Canvas? found = null;
        for (var t = panel.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>Takes the panel's children and starts fading from <paramref name="shown"/>; the caller shuts the panel.</summary>
    public void Take(float shown, float time)
    {
        if (owner == null || owner.Destroyed) return;
        if (!Holding)
        {
            var from = owner.Transform;
            while (from.ChildCount > 0) from.GetChild(0).SetParent(Transform, false);
            Holding = true;
        }
        start = Math.Clamp(shown, 0f, 1f);
        duration = time > 0f ? time : PanelShow.CloseTime;
        t = 0f;
        Apply();
        GameObject.SetActive(true);
    }

    /// <summary>Hands the children back to the (closed or reopening) panel and hides itself.</summary>
    public void GiveBack()
    {
        if (!Holding) return;
        Holding = false;
        if (card != null) card.LocalScale = Vector3.One;
        if (owner != null && !owner.Destroyed && !carried)
        {
            var to = owner.Transform;
            while (Transform.ChildCount > 0) Transform.GetChild(0).SetParent(to, false);
        }
        Shown = 0f;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!Holding) return;
        t = MathF.Min(1f, t + Time.UnscaledDeltaTime / duration);
        Apply();
        if (t < 1f) return;
        if (carried) { Holding = false; Destroy(Transform.Root.GameObject); }
        else GiveBack();
    }

    void Apply()
    {
        Shown = start * (1f - t);
        if (card != null) card.LocalScale = new Vector3(fromScale + (1f - fromScale) * Shown);
        group.Alpha = Shown;
    }
}
