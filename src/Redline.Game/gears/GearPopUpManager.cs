using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>The workshop's own pop-up (the low-tier gear offer after a new best gear); independent of the race's pop-ups.</summary>
public sealed class GearPopUpManager : Behaviour
{
    public static GearPopUpManager? instance { get => Singleton<GearPopUpManager>.Instance; private set => Singleton<GearPopUpManager>.Instance = value; }

    public const float OpenDelay = 0.5f, OpenFade = 0.33f, ButtonFade = 0.5f, CloseFade = 0.25f;

    readonly PopUpSlot slot = new(OpenDelay, OpenFade, ButtonFade, CloseFade);
    /// <summary>The open pop-up, or null.</summary>
    public PopUp? activePopUp => slot.Active;
    public bool popUpActive => slot.Active != null;
    public PopUp? lowTierOffer;
    public Image? lowTierGearImage;
    public Text? lowTierGearText;
    public GearUIManager? gearUIManager;

    protected override void Awake() => instance ??= this;

    /// <summary>Whether a gear pop-up may open now: after the workshop's first visit, in the workshop, outside a won level, with ads ready.</summary>
    public bool CanOpen(PopUp? p)
    {
        if (p == null || p.cg == null || popUpActive) return false;
        if (GearTutorialControl.instance is { gearTutorialCompleted: false }) return false;
        if (GameChangeController.IsRaceShown) return false;
        if (GameManager.Instance is { gameState: GameState.Win }) return false;
        return AdManager.Instance is { isSdkInitialized: true } || Game.Application.IsDevelopment;
    }

    public void PopUpOpen(PopUp? p, int level)
    {
        if (CanOpen(p)) slot.Open(p!);
        if (p != null && p == lowTierOffer)
        {
            var sprites = (gearUIManager ?? GearUIManager.instance)?.gearLevelSprites;
            if (lowTierGearImage != null && sprites is { Count: > 0 }) lowTierGearImage.Sprite = sprites[Math.Clamp(level - 1, 0, sprites.Count - 1)];
            if (lowTierGearText != null) lowTierGearText.Value = level.ToString(CultureInfo.InvariantCulture);
        }
        PopUp.ReportShown(p);
    }

    /// <summary>The board reached a new best gear: offer the one below it.</summary>
    public void OpenLowTier(int level) => PopUpOpen(lowTierOffer, level);

    public void PopUpClose(bool reward) => slot.Answer(reward);
}
