using Redline.Runtime;

namespace Redline;

// Answers every pop-up and the win panel's claim bar: the rewarded choice while an ad can be shown, else the
// plain one. Like a person it does not watch a video on every panel: for a while after a launch and after
// each panel video, panels get the plain answer (so a run sees both answers, and the interstitials that a
// video postpones still come).
public sealed partial class AutoPlayer
{
    /// <summary>Seconds the bot looks at a panel before it answers.</summary>
    public float popUpThinkTime = 1.2f;
    /// <summary>Seconds after a panel's video during which panels get the plain answer.</summary>
    public float panelVideoGap = 180f;
    float popUpTimer, claimWait;
    float sincePanelVideo;
    PopUp? seenPopUp;
    bool triedReward;

    /// <summary>An ad would be shown (or skipped straight to the reward) if asked for now.</summary>
    bool AdCanRun => AdManager.RewardedReady || AdManager.Instance is { noAds: not 0 } || Game.Application.IsDevelopment;

    /// <summary>True while it is busy with a panel, so the rest of the bot waits.</summary>
    bool PopUpsStep(GameManager gm, UIManager ui)
    {
        sincePanelVideo += Time.DeltaTime;
        if (gm.gameState == GameState.Win) return ClaimBarStep(ui);
        // A panel over the start screen waits: the first touch starts the level.
        if (gm.gameState == GameState.NotStarted) return false;
        var pm = PopUpManager.instance;
        var p = pm?.activePopUp;
        if (pm == null || p == null || !pm.popUpActive)
        {
            seenPopUp = null;
            return false;
        }
        if (p != seenPopUp)
        {
            seenPopUp = p;
            popUpTimer = 0f;
            triedReward = false;
            popUpWatch = null;
        }
        popUpTimer += Time.DeltaTime;
        if (popUpTimer < popUpThinkTime) return true;
        // A rewarded choice that left the panel open (the ad did not come) is followed by the plain one.
        bool reward = !triedReward && AdCanRun && p.claimButton != null && sincePanelVideo >= panelVideoGap && (popUpWatch ??= WatchesVideo());
        var b = reward ? p.claimButton : p.declineButton;
        if (b != null && b.Click())
        {
            if (reward) { triedReward = true; sincePanelVideo = 0f; }
            popUpTimer = popUpThinkTime - 3f;
        }
        return true;
    }

    /// <summary>On the win panel: claims through an ad when the needle is over the best zone, else leaves it to the plain continue.</summary>
    bool ClaimBarStep(UIManager ui)
    {
        var bar = ui.claimBar != null && ui.claimBar.ActiveInHierarchy ? ui.claimBar.GetComponent<ClaimBar>() : null;
        if (bar == null) return false;
        if (bar.claimed)
        {
            // Waiting for the ad's reward, which starts the next level; after a while the plain continue may run.
            if (!claimAsked) return false;
            claimWait += Time.DeltaTime;
            return claimWait < 15f;
        }
        claimAsked = false;
        claimWait = 0f;
        if (bar != claimBarSeen) { claimBarSeen = bar; claimWatch = null; }
        if (!AdCanRun || bar.claimValue < 5f || bar.claim == null || !(claimWatch ??= WatchesVideo()) || !bar.claim.Click()) return false;
        claimAsked = true;
        levelsWon++;
        return true;
    }

    bool claimAsked;
    // Watch or not is decided once per panel, not once per frame it is looked at.
    bool? popUpWatch, claimWatch;
    ClaimBar? claimBarSeen;
}
