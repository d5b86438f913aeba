using Redline.Runtime;

namespace Redline;

public sealed partial class AutoPlayer
{
    /// <summary>Seconds in the workshop between uses of its boosters and unlocks.</summary>
    public float gearExtrasInterval = 6f;
    /// <summary>Seconds between the workshop's videos: each one restarts the interstitial count, so they stay rare.</summary>
    public float gearVideoInterval = 45f;
    float gearExtrasTimer, gearVideoTimer;
    int nextGearBooster = -1;
    readonly List<PistonBlocker> blockers = new();
    readonly List<MultiplierObject> multipliers = new();
    GearManager? extrasBoard;

    /// <summary>In the workshop now and then: a gear booster, an affordable or rewarded blocked area, a locked multiplier; true when it acted.</summary>
    bool GearExtrasStep()
    {
        var gc = GameChangeController.instance;
        var board = GearManager.instance;
        if (gc == null || board == null || gc.currentGame != 1 || dragFrame >= 0) return false;
        if (board != extrasBoard) FindExtras(board);
        gearExtrasTimer += Time.DeltaTime;
        gearVideoTimer += Time.DeltaTime;
        // The workshop's pop-up: claimed when a video is due, else declined; nothing else while it is up.
        if (GearPopUpManager.instance is { popUpActive: true, activePopUp: { } shown })
        {
            if (shown != gearPopUpSeen) { gearPopUpSeen = shown; gearPopUpWatch = null; }
            bool watch = gearVideoTimer >= gearVideoInterval && (gearPopUpWatch ??= WatchesVideo());
            var choice = watch ? shown.claimButton : shown.declineButton;
            if (choice is { Interactable: true } && choice.Click() && watch) gearVideoTimer = 0f;
            return true;
        }
        if (gearExtrasTimer < gearExtrasInterval) return false;
        gearExtrasTimer = 0f;

        for (int i = 0; i < blockers.Count; i++)
        {
            var b = blockers[i];
            if (!b.Destroyed && b.GameObject.ActiveInHierarchy && !b.isRewarded && b.CanPay) { b.Press(); return true; }
        }
        if (gearVideoTimer < gearVideoInterval) return false;
        gearVideoTimer = 0f;
        if (!WatchesVideo()) return false;
        // Unlocks and boosters take turns, so an hour sees both.
        unlockTurn = !unlockTurn;
        if (unlockTurn ? TryUnlockVideo() || TryGearBooster(board) : TryGearBooster(board) || TryUnlockVideo()) return true;
        gearVideoTimer = gearVideoInterval;
        return false;
    }

    bool unlockTurn;
    bool? gearPopUpWatch;
    PopUp? gearPopUpSeen;

    bool TryUnlockVideo()
    {
        for (int i = 0; i < blockers.Count; i++)
        {
            var b = blockers[i];
            if (!b.Destroyed && b.GameObject.ActiveInHierarchy && b.isRewarded && b.isRewardedAdLoaded) { b.Press(); return true; }
        }
        for (int i = 0; i < multipliers.Count; i++)
        {
            var m = multipliers[i];
            if (!m.Destroyed && !m.isUnlocked && m.isRewardedAdLoaded) { m.Click(); return true; }
        }
        return false;
    }

    bool TryGearBooster(GearManager board)
    {
        var rw = GearRewardManager.instance;
        if (rw == null) return false;
        for (int i = 0; i < 3; i++)
        {
            nextGearBooster = (nextGearBooster + 1) % 3;
            var offer = nextGearBooster == 0 ? rw.gearAutoClickOfferButton : nextGearBooster == 1 ? rw.gearIncomeX2OfferButton : rw.addGearOfferButton;
            if (nextGearBooster == 2 && board.checkAreasIsFull()) continue;
            if (offer is { isUsable: true, button: { } press } && press.Click()) return true;
        }
        return false;
    }

    void FindExtras(GearManager board)
    {
        extrasBoard = board;
        blockers.Clear();
        multipliers.Clear();
        blockers.AddRange(Game.FindObjectsOfType<PistonBlocker>(includeInactive: true));
        multipliers.AddRange(Game.FindObjectsOfType<MultiplierObject>(includeInactive: true));
    }

    /// <summary>A point under a still-blocked area takes no gear; the bot leaves it alone.</summary>
    bool PointBlocked(PistonObject p)
    {
        for (int i = 0; i < blockers.Count; i++)
        {
            var b = blockers[i];
            if (!b.Destroyed && b.Transform.Parent is { } area && area.GameObject.ActiveSelf && b.coveredPoints.Contains(p)) return true;
        }
        return false;
    }
}
