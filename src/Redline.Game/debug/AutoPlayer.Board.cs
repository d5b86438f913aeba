using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The bot's workshop skill: goes over now and then, buys, merges and places gears by dragging them, upgrades, and goes back.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>Seconds of racing between visits to the workshop.</summary>
    public float workshopInterval = 75f;
    /// <summary>Longest stay in the workshop, in seconds.</summary>
    public float workshopStay = 25f;
    float raceTime, stayTime, boardThink;
    bool asked;
    // A drag in progress: frame count, from and to in screen pixels.
    int dragFrame = -1;
    Vector2 dragFrom, dragTo;
    const int DragFrames = 10;

    /// <summary>True while the workshop has the bot's finger (the race taps wait).</summary>
    bool BoardStep()
    {
        var gc = GameChangeController.instance;
        var board = GearManager.instance;
        var ui = GearUIManager.instance;
        if (gc == null || board == null || ui == null || gc.isGearGameActive != 1) return false;
        // A player who stays in the race still comes back from a visit the game made for it.
        if (!visitsWorkshop && gc.currentGame != 1) return false;
        float dt = Time.DeltaTime;

        if (gc.currentGame != 1)
        {
            stayTime = 0f;
            dragFrame = -1;
            raceTime += dt;
            if (raceTime < workshopInterval || GameManager.Instance is not { } gm) return asked;
            // Go when there is something to do (a gear to buy or gears waiting in the cells), through the race HUD's
            // pit button as a player goes: not before the game has opened it, or the pacing of the first visit is lost.
            var pit = UIManager.Instance?.pitButton;
            bool open = pit is { ActiveInHierarchy: true };
            if (asked || (open && (gm.totalGem >= ui.gearAddPrice || !AllCellsEmpty(board))))
            {
                if (!asked)
                {
                    asked = true;
                    pit!.GetComponent<Button>()?.Click();
                }
                // The switch plays a short scene first; keep the finger still meanwhile.
                if (raceTime > workshopInterval + 6f) { raceTime = 0f; asked = false; }
                return true;
            }
            raceTime = workshopInterval * 0.5f;
            return false;
        }

        asked = false;
        raceTime = 0f;
        stayTime += dt;
        if (dragFrame >= 0) { DragStep(); return true; }
        boardThink += dt;
        if (boardThink < 0.5f) return true;
        boardThink = 0f;

        if (ui.upgradePanel is { ActiveSelf: true }) { ui.CloseUpgradePanel(); return true; }
        // Merge first, then fill the cells, then set the best waiting gear on the machine.
        if (TryMerge(board)) return true;
        if (ui.addGearButton is { Interactable: true } buy) { buy.Click(); return true; }
        if (TryPlace(board)) return true;
        if (TryUpgrade(ui)) return true;
        if (stayTime > workshopStay || board.checkAreasIsFull() || AllCellsEmpty(board)) ui.OnClick_BackToRace();
        return true;
    }

    static bool AllCellsEmpty(GearManager b)
    {
        for (int i = 0; i < b.areas.Count; i++) if (b.areas[i].Level > 0) return false;
        return true;
    }

    bool TryMerge(GearManager b)
    {
        for (int i = 0; i < b.areas.Count; i++)
        {
            int li = b.areas[i].Level;
            if (li == 0) continue;
            for (int j = i + 1; j < b.areas.Count; j++)
                if (b.areas[j].Level == li) { StartDrag(CellPoint(b, i), CellPoint(b, j)); return true; }
            // An equal gear on a point: merge there.
            for (int k = 0; k < GearManager.Lines; k++)
                for (int s = 0; s < GearManager.Slots; s++)
                    if (b.pistonMatrix[k, s] is { isHaveAGear: true } p && p.gearLevel == li)
                    { StartDrag(CellPoint(b, i), Screen(b, p.Transform.Position)); return true; }
        }
        return false;
    }

    bool TryPlace(GearManager b)
    {
        // The highest gear waiting goes to the first empty slot of the first line that can turn.
        int best = -1;
        for (int i = 0; i < b.areas.Count; i++)
            if (b.areas[i].Level > 0 && (best < 0 || b.areas[i].Level > b.areas[best].Level)) best = i;
        if (best < 0) return false;
        for (int k = 0; k < GearManager.Lines; k++)
        {
            if (!b.IsLineTurning(k)) break;
            for (int s = 0; s < GearManager.Slots; s++)
            {
                if (b.pistonMatrix[k, s] is not { } p || p.isHaveAGear || PointBlocked(p)) continue;
                StartDrag(CellPoint(b, best), Screen(b, p.Transform.Position));
                return true;
            }
        }
        return false;
    }

    static bool TryUpgrade(GearUIManager ui)
    {
        // The cheapest buyable of the three, through the panel as a player would.
        Button? pick = null;
        float price = float.MaxValue;
        void Consider(Button? b, float p) { if (b is { Interactable: true } && p < price) { pick = b; price = p; } }
        ui.checkButtonsActive();
        Consider(ui.gearIncomeButton, ui.gearIncomePrice);
        Consider(ui.gearSpeedButton, ui.gearSpeedPrice);
        Consider(ui.gearOfflineIncomeButton, ui.gearOfflineIncomePrice);
        if (pick == null) return false;
        ui.OpenUpgradePanel();
        pick.Click();
        return true;
    }

    static Vector2 CellPoint(GearManager b, int i) => Screen(b, (b.areas[i].gearHolder ?? b.areas[i].Transform).Position);

    static Vector2 Screen(GearManager b, Vector3 world)
    {
        var cam = b.boardCamera;
        if (cam == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    void StartDrag(Vector2 from, Vector2 to)
    {
        dragFrom = from;
        dragTo = to;
        dragFrame = 0;
        DragStep();
    }

    void DragStep()
    {
        if (dragFrame < DragFrames) Game.Input.SetPointer(Vector2.Lerp(dragFrom, dragTo, dragFrame / (float)(DragFrames - 1)), true);
        else { Game.Input.SetPointer(dragTo, false); dragFrame = -2; }
        dragFrame++;
    }
}
