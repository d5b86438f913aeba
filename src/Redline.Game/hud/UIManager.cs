using System.Collections;
using System.Globalization;
using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The race screen's HUD: money, diamond and per-km labels, the start screen, settings, win and lose
/// panels, restarts, floating amounts and the widgets other managers drive.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public static UIManager? Instance { get => Singleton<UIManager>.Instance; private set => Singleton<UIManager>.Instance = value; }

    // Screens.
    public GameObject? mainMenu, gameMenu, winPanel, losePanel;
    // Labels.
    public Text? totalEarningAmount, currentEarningAmount, totalGemInfoText, totalDiamondTextOnWinPanel, currentLevelText;
    // Diamond area.
    public GameObject? totalGemInfoArea;
    public Animator? totalGemFeedbackAnimator;
    // Settings.
    public GameObject? settingsArea;
    public Animator? settingsAreaAnimator;
    public int settingsStatus;
    public Image? hapticIcon, soundIcon;
    public Sprite hapticOn = Icons.Get(Icons.VibrationOn), hapticOff = Icons.Get(Icons.VibrationOff);
    public Sprite soundOn = Icons.Get(Icons.SoundOn), soundOff = Icons.Get(Icons.SoundOff);
    public int hapticStatus = 1, soundStatus = 1;
    // End panels.
    public Image? winEmoji, loseEmoji;
    public Sprite[] winSprites = { Icons.Get(Icons.FaceHappy), Icons.Get(Icons.FaceStar), Icons.Get(Icons.FaceWink) };
    public Sprite[] loseSprites = { Icons.Get(Icons.FaceSad), Icons.Get(Icons.FaceTired) };
    public GameObject? levelProgressArea;
    public Image? levelProgressBar;
    // Race progress.
    public Transform? sliderHandle;
    public Image? pointer1, pointer2;
    public Sprite? pointer1Image1, pointer1Image2, pointer2Image1, pointer2Image2;
    public bool sliderHandleEffectActive;
    public Image? nextCarBar;
    // Floating labels.
    public Transform? infoMoneyParentSample;
    public Sprite moneySpriteForInfoMoneyArea = Icons.Get(Icons.Money), diamondSpriteForInfoMoneyArea = Icons.Get(Icons.Diamond);
    // Widgets other managers drive.
    public IncButton? addButton, mergeButton, incomeButton, speedButton, carUpgradeButton;
    public Animator? speedUpIncFeedback, incomeIncFeedback;
    public CanvasGroup? tapToSpeed;
    public GameObject? NextCarButtonRightTop, NitroButton, NitroSkipButton;
    public Image? nitroConsumeFillImage, nitroSkipFillImage;
    public CanvasGroup? offerButtonsParent;
    public GameObject? claimBar;
    public GameObject? bannerWhiteBoxForAndroid, bannerWhiteBoxForiOS;
    public GameObject? pitButton;
    public Image? pitButtonImg;
    public Sprite? pitButtonDownSprite, pitButtonUpSprite, pitButtonShiningSprite;
    public GameObject[] pitButtonAllShinings = Array.Empty<GameObject>();
    public Animator? moneyCounterAnimator;
    public bool resetMoneyForWin;
    /// <summary>A short line over the HUD (the ad-not-ready notice).</summary>
    public Text? notice;
    /// <summary>The privacy panel the publisher's settings view opens.</summary>
    public GameObject? privacyPanel;
    public Text? privacyText;

    CanvasGroup? winGroup, loseGroup, gameMenuGroup;
    long shownMoney = long.MinValue;
    long shownEarning = long.MinValue;
    bool restarting;
    Tween? nextCarFill;
    static readonly WaitForSeconds HalfSecond = new(0.5f);

    protected override void Awake()
    {
        Instance ??= this;
        hapticStatus = SaveKeys.HapticStatus.Get(Prefs);
        soundStatus = SaveKeys.SoundStatus.Get(Prefs);
        if (hapticIcon != null) hapticIcon.Sprite = hapticStatus == 1 ? hapticOn : hapticOff;
        if (soundIcon != null) soundIcon.Sprite = soundStatus == 1 ? soundOn : soundOff;
        Haptics.SetEnabled(hapticStatus == 1);
        Game.Audio.MasterVolume = soundStatus == 1 ? 1f : 0f;
        bannerWhiteBoxForAndroid?.SetActive(false);
        bannerWhiteBoxForiOS?.SetActive(false);
        offerButtonsParent?.GameObject.SetActive(false);
        winGroup = winPanel?.GetComponent<CanvasGroup>();
        loseGroup = losePanel?.GetComponent<CanvasGroup>();
        gameMenuGroup = gameMenu?.GetComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        totalGemInfoArea?.SetActive(GameChangeController.instance is { isGearGameActive: 1 });
        WriteTotalGemText();
        UpdateCollectedDiamondText(GameManager.Instance?.totalDiamond ?? 0, 0);
        StartCoroutine(ButtonRefresh());
        resetMoneyForWin = RemoteConfig.GetInstance().GetBool("resetMoneyForWin", false);
        publisher = GameServices.Of(Game)?.Publisher;
        if (publisher != null) publisher.SettingsViewRequested += ShowPrivacyPanel;
    }

    PublisherClient? publisher;

    protected override void OnDestroy()
    {
        if (publisher != null) publisher.SettingsViewRequested -= ShowPrivacyPanel;
    }

    /// <summary>Says what the game keeps and where.</summary>
    public void ShowPrivacyPanel()
    {
        if (privacyPanel == null) return;
        if (privacyText != null) privacyText.Value = PrivacyText(Game.Application.DataPath);
        privacyPanel.SetActive(true);
    }

    public void ClosePrivacyPanel() => privacyPanel?.SetActive(false);

    public static string PrivacyText(string dataPath)
    {
        string where = string.IsNullOrEmpty(dataPath) ? "this device" : dataPath;
        return "Redline keeps everything on this device, in\n" + where + "\n\n" +
               "• prefs.db: your progress (money, diamonds, levels, cars, settings)\n" +
               "• events.jsonl: a record of game events (what you bought, levels won)\n" +
               "• redline.log: a technical log\n\n" +
               "Nothing is sent anywhere. Delete the folder to erase it all.";
    }

    IEnumerator ButtonRefresh()
    {
        while (true)
        {
            yield return HalfSecond;
            PistonsControl.instance?.IncButtonGeneralControl();
        }
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.gameState == GameState.NotStarted && Input.PointerDown) PlayArea();
        if (currentEarningAmount != null)
        {
            float rate = (PistonsControl.instance?.earningMoney ?? 0f) * (CarManager.instance?.rewardIncomeMultiplier ?? 1f);
            long t = (long)rate;
            if (t != shownEarning)
            {
                shownEarning = t;
                currentEarningAmount.Value = EarningText(t);
            }
        }
    }

    /// <summary>The per-km label text.</summary>
    public static string EarningText(long perKm) => AbbrevationUtility.AbbreviateNumber(perKm, "0.0") + " <size=65%>/km</size>";

    // ---- labels ----

    /// <summary>Writes the money label and saves the balance: every money change ends here.</summary>
    public void UpdateCollectedDiamondText(long amount, long _)
    {
        if (totalEarningAmount != null && amount != shownMoney)
        {
            shownMoney = amount;
            totalEarningAmount.Value = AbbrevationUtility.AbbreviateNumber(amount, "0.00");
        }
        if (GameManager.Instance is { } gm) SaveKeys.TotalDiamond.Set(Prefs, gm.totalDiamond);
    }

    public static string GemText(float gems) => gems.ToString("0.00", CultureInfo.CurrentCulture).Replace(",", ".", StringComparison.Ordinal);

    public void WriteTotalGemText()
    {
        totalGemFeedbackAnimator?.Replay();
        if (totalGemInfoText != null) totalGemInfoText.Value = GemText(GameManager.Instance?.totalGem ?? 0f);
    }

    public void SetLevelText(string text)
    {
        if (currentLevelText != null) currentLevelText.Value = text;
    }

    // ---- start screen ----

    public void PlayArea()
    {
        mainMenu?.SetActive(false);
        GameManager.Instance?.ChangeGameState(GameState.Started);
        Haptics.Play(HapticTypes.Selection);
        if (OmbrelCore.Instance != null)
        {
            int level = LevelManager.LevelNumber;
            Ombrel.LevelStarted(level);
            ProgressionAnalytics.AddProgressionEvent(ProgressionStatus.Start, level.ToString(CultureInfo.InvariantCulture));
        }
    }

    // ---- settings ----

    public void SettingsButton()
    {
        if (settingsStatus == 1)
        {
            settingsAreaAnimator?.SetBool("open", false);
            settingsStatus = 0;
            settingsArea?.SetActive(false);
        }
        else
        {
            settingsArea?.SetActive(true);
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
            Haptics.SetEnabled(true);
            if (hapticIcon != null) hapticIcon.Sprite = hapticOn;
            hapticStatus = 1;
            Haptics.Play(HapticTypes.Selection);
            value = "on";
        }
        SaveKeys.HapticStatus.Set(Prefs, hapticStatus);
        Ombrel.Event("settings_changed", LevelManager.LevelNumber, Params.New().Set("vibration", value));
    }

    public void SoundButton()
    {
        string value;
        if (soundStatus == 1)
        {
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

    /// <summary>The give-up control of the settings panel ends the level as lost.</summary>
    public void GiveUpButton()
    {
        if (settingsStatus == 1) SettingsButton();
        LevelManager.Instance?.GameOver();
    }

    public void OnClick_OpenTheGearGame()
    {
        Ombrel.Event("button_tapped", LevelManager.LevelNumber, Params.New().Set("source", "open_gear_game"));
        GameChangeController.instance?.OpenTheGearGame();
        Haptics.Play(HapticTypes.MediumImpact);
        if (GearTutorialControl.instance is { gearTutorialStarted: true, gearTutorialCompleted: false } gt) gt.AddGearOpr();
        GameManager.Instance?.gearUIManager?.CheckPurchasableProduct();
    }

    public void PitButtonEffect(bool tapDown)
    {
        if (pitButtonImg != null) pitButtonImg.Sprite = tapDown ? pitButtonDownSprite : pitButtonUpSprite;
    }

    // ---- end panels ----

    public void OpenWinPanel()
    {
        if (PopUpManager.instance is { popUpActive: true } pm) pm.PopUpClose(false);
        if (GameChangeController.instance is { currentGame: 1 } gc) gc.OpenTheRaceGame();
        levelProgressArea?.SetActive(false);
        if (winEmoji != null && winSprites.Length > 0) winEmoji.Sprite = winSprites[Random.Range(0, winSprites.Length)];
        int reward = LevelManager.Instance?.levelSettings?.levelWinReward ?? 0;
        if (totalDiamondTextOnWinPanel != null) totalDiamondTextOnWinPanel.Value = AbbrevationUtility.AbbreviateNumber(reward, "0");
        if (winPanel != null)
        {
            winPanel.SetActive(true);
            if (winGroup != null)
            {
                winGroup.Alpha = 0f;
                Tw.Fade(winGroup, 1f, 1f).SetDelay(0.5f).SetUpdate(true);
            }
        }
        if (gameMenuGroup != null) Tw.Fade(gameMenuGroup, 0f, 1f).SetUpdate(true);
    }

    public void OpenLosePanel()
    {
        levelProgressArea?.SetActive(false);
        if (loseEmoji != null && loseSprites.Length > 0) loseEmoji.Sprite = loseSprites[Random.Range(0, loseSprites.Length)];
        if (losePanel != null)
        {
            losePanel.SetActive(true);
            if (loseGroup != null)
            {
                loseGroup.Alpha = 0f;
                Tw.Fade(loseGroup, 1f, 1f).SetUpdate(true);
            }
        }
    }

    // ---- restarts ----

    public void RestartTheScene()
    {
        Haptics.Play(HapticTypes.Selection);
        Tweens.KillAll();
        Game.Scenes.ReloadActive();
    }

    /// <summary>Reload used where no HUD is at hand yet (the level manager's corrupt-progress reset).</summary>
    public static void RestartTheSceneStatic(Game game) => game.Scenes.ReloadActive();

    /// <summary>Continue after a won level: the reward, the per-level keys reset, then the next level.</summary>
    public void RestartTheSceneForWin(bool dymamicMultiplier)
    {
        // The claim bar's reward and the continue button can both ask; only the first counts.
        if (restarting) return;
        restarting = true;
        var gm = GameManager.Instance;
        if (gm != null)
        {
            if (!dymamicMultiplier) gm.totalDiamond += LevelManager.Instance?.levelSettings?.levelWinReward ?? 0;
            if (resetMoneyForWin) SaveKeys.TotalDiamond.Set(Prefs, 0);
            UpdateCollectedDiamondText(gm.totalDiamond, 0);
        }
        SaveKeys.ResetForNextLevel(Prefs);
        PistonsControl.instance?.ClearFirstTimeUnlockedPistonLevels();
        Haptics.Play(HapticTypes.Selection);
        Tweens.KillAll();
        Game.Scenes.ReloadActive();
    }

    // ---- floating amounts ----

    /// <summary>A floating amount rising at the money position.</summary>
    public void SpawnInfoMoneyParent(float value, bool isGearGameActive)
    {
        var pool = Pool.instance;
        if (pool == null || infoMoneyParentSample == null) return;
        var go = pool.GetObject();
        go.Transform.Position = infoMoneyParentSample.Position;
        go.Transform.Rotation = infoMoneyParentSample.Rotation;
        if (go.Transform.ChildCount > 0)
        {
            var inner = go.Transform.GetChild(0);
            var normal = Vector3.One;
            inner.LocalScale = new Vector3(0.2f);
            Tw.Scale(inner, normal, 0.4f, Ease.OutBack);
            go.Transform.SetParent(infoMoneyParentSample, true);
            if (inner.ChildCount > 0 && inner.GetChild(0).GameObject.GetComponent<Text>() is { } label)
                label.Value = FloatingAmountText(value, isGearGameActive);
            if (inner.ChildCount > 1 && inner.GetChild(1).GameObject.GetComponent<Image>() is { } icon)
                icon.Sprite = isGearGameActive ? diamondSpriteForInfoMoneyArea : moneySpriteForInfoMoneyArea;
        }
        go.SetActive(true);
    }

    /// <summary>Diamonds with two decimals and a point; money in general format.</summary>
    public static string FloatingAmountText(float value, bool diamonds) =>
        diamonds
            ? value.ToString("0.00", CultureInfo.CurrentCulture).Replace(",", ".", StringComparison.Ordinal)
            : value.ToString(CultureInfo.CurrentCulture);

    // ---- progress decorations ----

    public void SliderHandleEffect()
    {
        if (sliderHandleEffectActive || sliderHandle == null) return;
        sliderHandleEffectActive = true;
        if (pointer1 != null && pointer1Image2 != null) pointer1.Sprite = pointer1Image2;
        if (pointer2 != null && pointer2Image2 != null) pointer2.Sprite = pointer2Image2;
        var handle = sliderHandle;
        Tw.Scale(handle, 1.2f, 0.25f, Ease.OutQuad).OnComplete(() => Tw.Scale(handle, 1f, 0.25f, Ease.OutQuad).OnComplete(() =>
        {
            if (pointer1 != null && pointer1Image1 != null) pointer1.Sprite = pointer1Image1;
            if (pointer2 != null && pointer2Image1 != null) pointer2.Sprite = pointer2Image1;
            sliderHandleEffectActive = false;
        }));
    }

    public void UpdateNextCarBar()
    {
        if (nextCarBar == null) return;
        nextCarFill?.Kill();
        float target = (PistonsControl.instance?.addAndMergeCounter ?? 0) / 54f;
        nextCarFill = Tw.Fill(nextCarBar, target, 0.25f, Ease.OutQuad);
    }

    public void TotalEarningTextDoScale()
    {
        UpdateCollectedDiamondText(GameManager.Instance?.totalDiamond ?? 0, 0);
        if (totalEarningAmount == null) return;
        var label = totalEarningAmount;
        label.Color = Palette.RankGreen;
        Tw.Scale(label.Transform, 1.25f, 0.165f, Ease.OutQuad).OnComplete(() =>
        {
            label.Color = Color.White;
            Tw.Scale(label.Transform, 1f, 0.165f, Ease.OutQuad);
        });
    }

    public void PlayMoneyCounterPulse() => moneyCounterAnimator?.Replay();

    public void IncrementalButtonFeedback(Animator? animator) => animator?.Replay();

    public void UpdateProgressBar(float ratio)
    {
        var gm = GameManager.Instance;
        if (levelProgressBar == null || gm == null || gm.gameState is GameState.GameOver or GameState.Win) return;
        levelProgressBar.FillAmount = Mathf.Lerp(levelProgressBar.FillAmount, ratio, Time.DeltaTime);
    }

    public void CreateAndMoveDiamondImage(int _)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.totalDiamond += (long)(gm.incomeMultiplier * 100f);
        int model = CarManager.instance?.ActiveCarModelIndex ?? 0;
        if (model >= 1) gm.totalDiamond += (long)(model * 0.25f * 100f);
        if (totalEarningAmount != null)
        {
            var t = totalEarningAmount.Transform;
            Tw.Scale(t, 1.25f, 0.25f, Ease.OutQuad).OnComplete(() => Tw.Scale(t, 1f, 0.25f, Ease.OutQuad));
        }
        UpdateCollectedDiamondText(gm.totalDiamond, 0);
    }

    /// <summary>Shows a short notice that fades away.</summary>
    public void ShowNotice(string text)
    {
        if (notice == null) return;
        notice.Value = text;
        notice.GameObject.SetActive(true);
        notice.Color = notice.Color.WithAlpha(1f);
        var n = notice;
        Tw.Fade(n, 0f, 0.6f).SetDelay(1.2f).OnComplete(() => n.GameObject.SetActive(false));
    }

    /// <summary>The offer buttons group: full and touchable while a rewarded video is available.</summary>
    public void FadeOfferButtons(float alpha, bool touchable)
    {
        var g = offerButtonsParent;
        if (g == null) return;
        if (g.Alpha != alpha && !Tweens.IsTweening(g)) Tw.Fade(g, alpha, 0.5f).SetTarget(g);
        g.BlocksRaycasts = touchable;
        g.Interactable = touchable;
    }
}
