using Redline.Runtime;

namespace Redline;

/// <summary>The settings panel, its switches, the privacy panel and the buttons that leave the race screen.</summary>
public sealed partial class UIManager
{
    // Settings.
    public GameObject? settingsArea;
    public Animator? settingsAreaAnimator;
    /// <summary>
    /// 1 while the panel is open, 0 while it is closed; it starts at 0, so the first tap opens it.
    /// </summary>
    public int settingsStatus;
    public Image? hapticIcon, soundIcon;
    public Sprite hapticOn = Icons.Get(Icons.VibrationOn), hapticOff = Icons.Get(Icons.VibrationOff);
    public Sprite soundOn = Icons.Get(Icons.SoundOn), soundOff = Icons.Get(Icons.SoundOff);
    public int hapticStatus = 1, soundStatus = 1;
    /// <summary>The privacy panel the publisher's settings view opens.</summary>
    public GameObject? privacyPanel;
    public Text? privacyText;

    /// <summary>Says what the game keeps and where.</summary>
    public void ShowPrivacyPanel()
    {
        if (privacyPanel == null) return;
        if (privacyText != null) privacyText.Value = PrivacyText(Game.Application.DataPath);
        PanelShow.Open(privacyPanel);
    }

    public void ClosePrivacyPanel() => PanelShow.Close(privacyPanel);

    /// <summary>
    /// Builds the text from the path alone; a null or empty path is replaced by "this device", so
    /// the line after "in" is not left blank.
    /// </summary>
    public static string PrivacyText(string dataPath)
    {
        string where = string.IsNullOrEmpty(dataPath) ? "this device" : dataPath;
        return "Redline keeps everything on this device, in\n" + where + "\n\n" +
               "• prefs.db: your progress (money, diamonds, levels, cars, settings)\n" +
               "• events.jsonl: a record of game events (what you bought, levels won)\n" +
               "• redline.log: a technical log\n\n" +
               "Nothing is sent anywhere. Delete the folder to erase it all.";
    }

    // ---- settings ----

    public void SettingsButton()
    {
        if (settingsStatus == 1)
        {
            settingsAreaAnimator?.SetBool("open", false);
            settingsStatus = 0;
            // The question leaves with the panel, so the next open starts at the panel itself.
            if (giveUpConfirm is { ActiveSelf: true }) giveUpConfirm.SetActive(false);
            PanelShow.Close(settingsArea);
        }
        else
        {
            PanelShow.Open(settingsArea);
            settingsAreaAnimator?.SetBool("open", true);
            settingsStatus = 1;
            Ombrel.Event("button_tapped", LevelManager.LevelNumber, Params.New().Set("source", "settings_panel"));
        }
        Haptics.Play(HapticTypes.Selection);
    }

    public void HapticButton()
    {
        string value;
        if (hapticStatus == 1)
        {
            Haptics.SetEnabled(false);
            if (hapticIcon != null) hapticIcon.Sprite = hapticOff;
            hapticStatus = 0;
            value = "off";
        }
        else
        {
            // Enabled before the pulse below, so the tap that turns vibration on can be felt;
            // turning it off plays nothing.
            Haptics.SetEnabled(true);
            if (hapticIcon != null) hapticIcon.Sprite = hapticOn;
            hapticStatus = 1;
            Haptics.Play(HapticTypes.Selection);
            value = "on";
        }
        // Saved after the flip, so the next Awake restores the new state.
        SaveKeys.HapticStatus.Set(Prefs, hapticStatus);
        Ombrel.Event("settings_changed", LevelManager.LevelNumber, Params.New().Set("vibration", value));
    }

    public void SoundButton()
    {
        string value;
        if (soundStatus == 1)
        {
            // Mutes through the master volume; the other branch sets it to 1, so switching sound
            // back on gives full volume and not an earlier level.
            Game.Audio.MasterVolume = 0f;
            if (soundIcon != null) soundIcon.Sprite = soundOff;
            value = "off";
            soundStatus = 0;
        }
        else
        {
            Game.Audio.MasterVolume = 1f;
            if (soundIcon != null) soundIcon.Sprite = soundOn;
            value = "on";
            soundStatus = 1;
        }
        SaveKeys.SoundStatus.Set(Prefs, soundStatus);
        Ombrel.Event("settings_changed", LevelManager.LevelNumber, Params.New().Set("sound", value));
        Haptics.Play(HapticTypes.Selection);
    }

    public void PrivacyButton()
    {
        Ombrel.Event("button_tapped", LevelManager.LevelNumber, Params.New().Set("source", "settings_privacy"));
        Ombrel.ShowSettingsView();
    }

    /// <summary>The question under the settings panel's give-up control: the race ends only on a yes.</summary>
    public GameObject? giveUpConfirm;

    /// <summary>The give-up control of the settings panel asks first; a panel-less scene gives up at once.</summary>
    public void GiveUpButton()
    {
        if (giveUpConfirm == null) { ConfirmGiveUp(); return; }
        PanelShow.Open(giveUpConfirm);
        Haptics.Play(HapticTypes.Selection);
    }

    /// <summary>Yes: the level ends as lost.</summary>
    public void ConfirmGiveUp()
    {
        if (giveUpConfirm != null && giveUpConfirm.ActiveSelf) giveUpConfirm.SetActive(false);
        if (settingsStatus == 1) SettingsButton();
        LevelManager.Instance?.GameOver();
    }

    /// <summary>No (or Esc): the question goes and the race carries on under the settings panel.</summary>
    public void KeepRacing()
    {
        PanelShow.Close(giveUpConfirm);
        Haptics.Play(HapticTypes.Selection);
    }

    /// <summary>The give-up question is on screen.</summary>
    public bool GiveUpAsked => giveUpConfirm is { ActiveInHierarchy: true };

    public void OnClick_OpenTheGearGame()
    {
        Ombrel.Event("button_tapped", LevelManager.LevelNumber, Params.New().Set("source", "open_gear_game"));
        GameChangeController.instance?.OpenTheGearGame();
        Haptics.Play(HapticTypes.MediumImpact);
        // The tutorial step advances only between its start and its completion; the pattern also
        // fails when there is no tutorial control.
        if (GearTutorialControl.instance is { gearTutorialStarted: true, gearTutorialCompleted: false } gt) gt.AddGearOpr();
        GameManager.Instance?.gearUIManager?.CheckPurchasableProduct();
    }

    public void PitButtonEffect(bool tapDown)
    {
        if (pitButtonImg != null) pitButtonImg.Sprite = tapDown ? pitButtonDownSprite : pitButtonUpSprite;
    }
}
