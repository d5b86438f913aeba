using Redline.Runtime;

namespace Redline;

public sealed partial class AutoPlayer
{
    /// <summary>Seconds of racing between visits to the workshop, and the length of a visit.</summary>
    public float raceStayBeforeWorkshop = 90f, workshopStay = 25f;
    // The first visit comes sooner, 20 s into a run that has the pit button.
    float modeTimer = 70f;

    /// <summary>Goes to the workshop through the pit button from time to time and comes back; true while there.</summary>
    bool WorkshopStep()
    {
        var gc = GameChangeController.instance;
        var ui = UIManager.Instance;
        if (gc == null || ui == null) return false;
        modeTimer += Time.DeltaTime;
        if (gc.currentGame == 1)
        {
            if (modeTimer >= workshopStay)
            {
                modeTimer = 0f;
                GameManager.Instance?.gearUIManager?.OnClick_BackToRace();
            }
            return true;
        }
        // On the way in (the pit scene plays) the race HUD no longer takes touches.
        if (gc.race_canvasGroup is { Interactable: false }) return true;
        if (modeTimer >= raceStayBeforeWorkshop && ui.pitButton is { ActiveInHierarchy: true } pit)
        {
            modeTimer = 0f;
            var button = pit.GetComponent<Button>();
            if (button != null && button.Click()) return true;
        }
        return false;
    }
}
