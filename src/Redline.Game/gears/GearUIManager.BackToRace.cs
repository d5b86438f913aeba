using Redline.Runtime;

namespace Redline;

public sealed partial class GearUIManager
{
    /// <summary>The workshop's back button: to the race, where the pit button's shine starts counting again.</summary>
    public void OnClick_BackToRace()
    {
        Ombrel.Event("button_tapped", LevelManager.LevelNumber, Params.New().Set("source", "back_to_race"));
        Haptics.Play(HapticTypes.MediumImpact);
        var gc = GameChangeController.instance;
        gc?.OpenTheRaceGame();
        var gt = GearTutorialControl.instance;
        if (gt is { gearTutorialCompleted: false })
        {
            gt.gearTutorialCompleted = true;
            SaveKeys.GearTutorialCompleted.Set(Prefs, 1);
        }
        gc?.ResetPitButtonWarningTime();
    }
}
