namespace Redline.Runtime;

/// <summary>What the canvas groups above an element make of it: its alpha, whether it reacts, whether it takes the pointer.</summary>
public readonly record struct UIGroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly UIGroupState Default = new(1f, true, true);

    /// <summary>This state with one more group applied beneath it.</summary>
    public UIGroupState Apply(CanvasGroup group) => group.IgnoreParentGroups
        ? new UIGroupState(group.Alpha, group.Interactable, group.BlocksRaycasts)
        : new UIGroupState(Alpha * group.Alpha, Interactable && group.Interactable, BlocksRaycasts && group.BlocksRaycasts);
}

/// <summary>
/// Fades, disables and lets the pointer through a whole UI subtree. Nested groups multiply their
/// alphas and combine their flags, unless a group ignores the groups above it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1f;

    /// <summary>Opacity of the subtree, 0..1.</summary>
    public float Alpha { get => alpha; set => alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }

    /// <summary>Buttons and sliders beneath react to the pointer only while this is set.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Graphics beneath take pointer hits; when cleared the pointer passes through to what lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The groups above this one have no effect on it or its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set { ignoreParentGroups = value; if (value && IsAttached) Game.Events.GroupsMayIgnoreParents = true; }
    }
    bool ignoreParentGroups;

    protected internal override void OnAddedToGame()
    {
        if (ignoreParentGroups) Game.Events.GroupsMayIgnoreParents = true;
    }

    /// <summary>The combined state of every enabled group on the object and its parents.</summary>
    public static UIGroupState Evaluate(GameObject go)
    {
        // Walk up (last component first, the reverse of applying top-down) until a group that ignores its parents.
        float a = 1f;
        bool interactable = true, blocks = true;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            // The transform's copy of the flag: most parents have no group, and their objects are not read at all.
            if (!t.mayHaveCanvasGroup) continue;
            var comps = t.GameObject.ComponentList;
            for (int i = comps.Count - 1; i >= 0; i--)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.Destroyed) continue;
                a *= g.alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups) return new UIGroupState(a, interactable, blocks);
            }
        }
        return new UIGroupState(a, interactable, blocks);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every group on the object and its parents in the order
    /// <see cref="Evaluate"/> meets them, enabled or not, up to the root.
    /// </summary>
    internal static void CollectAbove(GameObject go, List<CanvasGroup> results)
    {
        results.Clear();
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (!t.mayHaveCanvasGroup) continue;
            var comps = t.GameObject.ComponentList;
            for (int i = comps.Count - 1; i >= 0; i--)
                if (comps[i] is CanvasGroup g) results.Add(g);
        }
    }

    /// <summary>Applies every enabled group on one object to the state inherited from above.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static UIGroupState ApplyOwn(GameObject go, UIGroupState inherited) =>
        go.mayHaveCanvasGroup ? ApplyGroups(go, inherited) : inherited;

    static UIGroupState ApplyGroups(GameObject go, UIGroupState inherited)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.Enabled && !g.Destroyed) inherited = inherited.Apply(g);
        return inherited;
    }
}
