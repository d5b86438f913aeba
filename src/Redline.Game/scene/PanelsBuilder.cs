using Redline.Runtime;

namespace Redline;

/// <summary>What every panel builder is given: the layer over the HUD it goes on, the HUD manager its buttons call, and the managers.</summary>
public readonly record struct PanelContext(Game Game, Transform Parent, UIManager Ui, ManagerRefs Managers);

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
        var settings = SettingsPanelBuilder.Build(c);
        var win = WinPanelBuilder.Build(c);
        var claimBar = ClaimBarBuilder.Build(c, win);
        var lose = LosePanelBuilder.Build(c);
        RateUsPanelBuilder.Build(c);
        var privacy = PrivacyPanelBuilder.Build(c);
        SavesPanelBuilder.Build(c);
        var popUps = PopUpPanelsBuilder.Build(c);
        return new PanelRefs(start, settings, win, lose, privacy, claimBar, popUps);
    }
}
