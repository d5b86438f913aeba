using Redline.Runtime;

namespace Redline;

/// <summary>What every panel builder is given: the layer over the HUD it goes on, the HUD manager its buttons call, and the managers.</summary>
public readonly record struct PanelContext(Game Game, Transform Parent, UIManager Ui, ManagerRefs Managers)
{
    /// <summary>Draw order of the layer for panels both views open: over the workshop's HUD and the pit scene, under the start notices.</summary>
    public const int SharedSortOrder = 15;

    /// <summary>The layer over both views (the race's and the workshop's HUD); the race HUD's layer when there is none.</summary>
    public Transform? Shared { get; init; }

    /// <summary>This context on the layer over both views.</summary>
    public PanelContext OverBothViews => this with { Parent = Shared ?? Parent };
}

public sealed record PanelRefs(GameObject StartScreen, GameObject Settings, WinPanelRefs Win, GameObject Lose, GameObject Privacy, ClaimBar ClaimBar, PopUpPanelsBuilder.Refs PopUps);

/// <summary>
/// The screens over the HUD. A panel is a builder file of its own that wires itself to the manager it
/// serves, and one line here; later lines draw over earlier ones.
/// </summary>
public static class PanelsBuilder
{
    public static PanelRefs Build(PanelContext c)
    {
        var start = StartScreenBuilder.Build(c);
        var win = WinPanelBuilder.Build(c);
        var claimBar = ClaimBarBuilder.Build(c, win);
        var lose = LosePanelBuilder.Build(c);
        var popUps = PopUpPanelsBuilder.Build(c);
        // Reachable from the workshop too: drawn over both views, in this order.
        var both = c.OverBothViews;
        var settings = SettingsPanelBuilder.Build(both);
        RateUsPanelBuilder.Build(both);
        var privacy = PrivacyPanelBuilder.Build(both);
        SavesPanelBuilder.Build(both);
        return new PanelRefs(start, settings, win, lose, privacy, claimBar, popUps);
    }
}
