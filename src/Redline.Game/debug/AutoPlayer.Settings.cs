using Redline.Runtime;

namespace Redline;

// Now and then, as a player a level or more in who wonders whether to start over: opens the settings,
// presses GIVE UP RACE, thinks better of it, answers NO and closes the settings. Once per scene from the
// second level on, a while into the race (the first level is left as it always played).
public sealed partial class AutoPlayer
{
    /// <summary>Seconds of racing in a scene before the bot looks at the give-up question.</summary>
    public float giveUpLookAfter = 25f;
    /// <summary>Give-up questions the bot has answered with NO.</summary>
    public int giveUpsDeclined;
    float settingsClock, settingsStepTimer;
    int settingsPhase;
    UIManager? settingsSeenUi;

    /// <summary>True while it is busy in the settings, so the rest of the bot waits.</summary>
    bool SettingsStep(GameManager gm, UIManager ui)
    {
        if (ui != settingsSeenUi) { settingsSeenUi = ui; settingsClock = 0f; settingsPhase = 0; }
        if (settingsPhase >= 4 || gm.gameState != GameState.Started || !GameChangeController.IsRaceShown) return false;
        if (LevelManager.Instance is not { currentLevelText: >= 2 }) return false;
        if (settingsPhase == 0)
        {
            if (ChallengeManager.instance is { challengeStarted: true } || PopUpManager.instance is { popUpActive: true }) return false;
            settingsClock += Time.DeltaTime;
            if (settingsClock < giveUpLookAfter) return false;
            // The pad's Start opens the settings (the keyboard and the pad's own path), as a player on a pad would.
            if (ui.settingsStatus == 0) StartOrDirect(ui, open: 1);
            settingsPhase = 1;
            settingsStepTimer = 0f;
            return true;
        }
        settingsStepTimer += Time.DeltaTime;
        if (settingsStepTimer < 1f) return true;
        settingsStepTimer = 0f;
        switch (settingsPhase)
        {
            case 1:
                ui.GiveUpButton();
                settingsPhase = ui.GiveUpAsked ? 2 : 4;
                break;
            case 2:
                ui.KeepRacing();
                giveUpsDeclined++;
                settingsPhase = 3;
                break;
            default:
                if (ui.settingsStatus == 1) StartOrDirect(ui, open: 0);
                settingsPhase = 4;
                break;
        }
        return settingsPhase < 4;
    }

    /// <summary>Presses the pad's Start where the scene has pad play; presses the settings button directly when that did not
    /// bring the settings to <paramref name="open"/>. (No lambdas: capturing <paramref name="ui"/> would cost the bot an
    /// allocation on every frame it looks here.)</summary>
    void StartOrDirect(UIManager ui, int open)
    {
        Game.FindObjectOfType<KeyboardPlay>()?.PressPad(PadButton.Start);
        if (ui.settingsStatus != open) ui.SettingsButton();
    }
}
