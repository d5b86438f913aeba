namespace Redline.Runtime;

public enum SelectionTransition
{
    /// <summary>The target graphic keeps its colour.</summary>
    None,
    /// <summary>The target graphic is tinted when pressed or not interactable.</summary>
    ColorTint,
}

/// <summary>
/// Base of widgets that react to the pointer: whether they are interactable (their own flag and every
/// canvas group above), and the tint of their target graphic when pressed or disabled.
/// Subclasses that override the pointer, enable, disable or late-update hooks call the base ones.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool interactable = true;
    Graphic? targetGraphic;
    bool targetGraphicSet;
    bool pointerDown, pointerInside;

    /// <summary>The widget's own interactable flag (see <see cref="IsInteractable"/> for the inherited answer).</summary>
    public bool Interactable
    {
        get => interactable;
        set { if (interactable != value) { interactable = value; RefreshTint(); } }
    }

    /// <summary>The graphic tinted by the transition; by default the first graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!targetGraphicSet && IsAttached) { targetGraphic = GetComponent<Graphic>(); targetGraphicSet = targetGraphic != null; }
            return targetGraphic;
        }
        set
        {
            if (targetGraphic != null && targetGraphic != value) targetGraphic.Tint = Color.White;
            targetGraphic = value;
            targetGraphicSet = true;
            RefreshTint();
        }
    }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scales the transition colours (brighter above 1).</summary>
    public float ColorMultiplier { get; set; } = 1f;

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed => pointerDown && pointerInside && IsInteractable();

    /// <summary>Own flag set, enabled, active, and every canvas group above lets it react.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && GroupsLetReact();

    // The canvas groups on this object and above it, nearest first, as of hierarchy version groupsSeen: every widget
    // asks each frame, and the walk to the root is made again only when objects move or components come and go.
    readonly List<CanvasGroup> groupsAbove = new();
    int groupsSeen = -1;

    bool GroupsLetReact()
    {
        int version = Game.HierarchyVersion;
        if (version != groupsSeen)
        {
            CanvasGroup.CollectAbove(GameObject, groupsAbove);
            groupsSeen = version;
        }
        // As CanvasGroup.Evaluate combines them: enabled groups up to the first that ignores its parents.
        for (int i = 0; i < groupsAbove.Count; i++)
        {
            var g = groupsAbove[i];
            if (!g.Enabled || g.Destroyed) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        groupsSeen = -1;
    }

    public virtual void OnPointerDown(PointerEventData eventData) { pointerDown = true; pointerInside = true; RefreshTint(); }
    public virtual void OnPointerUp(PointerEventData eventData) { pointerDown = false; RefreshTint(); }
    public virtual void OnPointerEnter(PointerEventData eventData) { pointerInside = true; RefreshTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { pointerInside = false; RefreshTint(); }

    /// <summary>Keeps the tint in step with groups faded or disabled from elsewhere during the frame.</summary>
    protected internal override void LateUpdate() => RefreshTint();

    protected internal override void OnEnable() => RefreshTint();

    protected internal override void OnDisable()
    {
        pointerDown = pointerInside = false;
        if (targetGraphic != null && Transition == SelectionTransition.ColorTint) targetGraphic.Tint = Color.White;
    }

    /// <summary>Applies the transition colour for the current state.</summary>
    protected void RefreshTint()
    {
        if (Transition != SelectionTransition.ColorTint || !IsAttached) return;
        var g = TargetGraphic;
        if (g == null) return;
        var c = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        float m = ColorMultiplier;
        g.Tint = new Color(Mathf.Clamp01(c.r * m), Mathf.Clamp01(c.g * m), Mathf.Clamp01(c.b * m), Mathf.Clamp01(c.a * m));
    }
}

/// <summary>A button: clicks when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners called on each click.</summary>
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks as the pointer would: only while interactable. Returns whether it clicked.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }

    protected internal override void OnAddedToGame() => OnClick.Log = Game.Log;
}

/// <summary>An on/off switch flipped by clicks; its <see cref="Graphic"/> (a check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    Graphic? graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic { get => graphic; set { graphic = value; ShowState(); } }

    public bool IsOn { get => isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowState() { if (graphic != null) graphic.Enabled = isOn; }

    protected internal override void OnAddedToGame() => OnValueChanged.Log = Game.Log;
}
