/*
 * Plays the guided visit by reading the tutorial's flags and answering whichever one is set, at
 * most one decision every half second. While the tutorial runs it returns true, so Update skips
 * the workshop steps, the race taps and the shopping. Drags go through StartDrag and DragStep,
 * shared with the ordinary workshop play.
 */
using Redline.Runtime;

namespace Redline;

/// <summary>The bot's way through the guided first workshop visit: pit button, buy, drag, taps, buy, merge, taps, back.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>
    /// tutorialPitWait starts above the 6 s limit so that the first pit press comes without a wait.
    /// </summary>
    float tutorialThink, tutorialPitWait = 100f;

    bool GearTutorialStep()
    {
        var gt = GearTutorialControl.instance;
        var gc = GameChangeController.instance;
        var board = GearManager.instance;
        var ui = GearUIManager.instance;
        if (gt is not { gearTutorialBegun: true, gearTutorialCompleted: false } || gc == null || board == null || ui == null) return false;
        if (gc.currentGame != 1)
        {
            // The switch plays a short scene; one press is enough.
            tutorialPitWait += Time.DeltaTime;
            if (!gt.gearTutorialStarted || tutorialPitWait < 6f) return true;
            tutorialPitWait = 0f;
            if (UIManager.Instance?.pitButton is { ActiveInHierarchy: true } pit && pit.GetComponent<Button>() is { } press) press.Click();
            return true;
        }
        // A drag takes one step per frame and must finish before the flags are read again.
        if (dragFrame >= 0) { DragStep(); return true; }
        tutorialThink += Time.DeltaTime;
        if (tutorialThink < 0.5f) return true;
        tutorialThink = 0f;
        if (gt.tapToSpeedUpActive || gt.tapToSpeedUpActive2)
        {
            Game.Input.SetPointer(TapPoint, true);
            // Has Update lift the finger on its next frame.
            pressed = true;
        }
        else if (gt.firstGearDragActive || gt.secondGearDragActive)
        {
            for (int i = 0; i < board.areas.Count; i++)
                if (board.areas[i].Level > 0 && gt.firstPistonObject != null)
                {
                    // Both drags end on the same piston point, so the second gear lands on the
                    // first.
                    StartDrag(CellPoint(board, i), Screen(board, gt.firstPistonObject.Transform.Position));
                    break;
                }
        }
        else if (gt.gearTutorialStarted) ui.gearAddClicked();
        else ui.OnClick_BackToRace();
        return true;
    }
}
