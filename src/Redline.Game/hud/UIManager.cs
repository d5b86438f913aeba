using System.Collections;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// The race screen's HUD: its life cycle, the per-km label and the widgets other managers drive. The rest
/// is split by concern: labels and floating amounts, settings and privacy, the start screen and end panels.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public static UIManager? Instance { get => Singleton<UIManager>.Instance; private set => Singleton<UIManager>.Instance = value; }

    // Screens.
    public GameObject? mainMenu, gameMenu, winPanel, losePanel;
    /// <summary>The full-screen tap area under the HUD: the play area whose first touch starts the level.</summary>
    public GameObject? playArea;
    // Labels.
    public Text? totalEarningAmount, currentEarningAmount, totalGemInfoText, totalDiamondTextOnWinPanel, currentLevelText;
    // Diamond area.
    public GameObject? totalGemInfoArea;
    public Animator? totalGemFeedbackAnimator;
    // Race progress.
    public Transform? sliderHandle;
    public Image? pointer1, pointer2;
    public Sprite? pointer1Image1, pointer1Image2, pointer2Image1, pointer2Image2;
    public bool sliderHandleEffectActive;
    public Image? nextCarBar;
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

    CanvasGroup? gameMenuGroup;
    /// <summary>
    /// No real rate equals this, so the first Update writes the label even when the rate is 0.
    /// </summary>
    long shownEarning = long.MinValue;
    static readonly WaitForSeconds HalfSecond = new(0.5f);

    protected override void Awake()
    {
        // Keeps an instance that is already set; the setup below runs either way.
        Instance ??= this;
        hapticStatus = SaveKeys.HapticStatus.Get(Prefs);
        soundStatus = SaveKeys.SoundStatus.Get(Prefs);
        if (hapticIcon != null) hapticIcon.Sprite = hapticStatus == 1 ? hapticOn : hapticOff;
        if (soundIcon != null) soundIcon.Sprite = soundStatus == 1 ? soundOn : soundOff;
        // Only 1 counts as on; the icons above use the same test, so icon and device agree.
        Haptics.SetEnabled(hapticStatus == 1);
        Game.Audio.MasterVolume = soundStatus == 1 ? 1f : 0f;
        bannerWhiteBoxForAndroid?.SetActive(false);
        bannerWhiteBoxForiOS?.SetActive(false);
        offerButtonsParent?.GameObject.SetActive(false);
        gameMenuGroup = gameMenu?.GetComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        totalGemInfoArea?.SetActive(GameChangeController.instance is { isGearGameActive: 1 });
        WriteTotalGemText();
        UpdateCollectedDiamondText(GameManager.Instance?.totalDiamond ?? 0, 0);
        StartCoroutine(ButtonRefresh());
        resetMoneyForWin = RemoteKeys.ResetMoneyForWin.Get();
        publisher = GameServices.Of(Game)?.Publisher;
        if (publisher != null) publisher.SettingsViewRequested += ShowPrivacyPanel;
    }

    PublisherClient? publisher;

    protected override void OnDestroy()
    {
        // Otherwise the publisher would keep this HUD referenced and call it after its
        // destruction.
        if (publisher != null) publisher.SettingsViewRequested -= ShowPrivacyPanel;
    }

    IEnumerator ButtonRefresh()
    {
        while (true)
        {
            // Waits first, so the first refresh comes half a second after Start; the loop has no
            // exit of its own.
            yield return HalfSecond;
            PistonsControl.instance?.IncButtonGeneralControl();
        }
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.gameState == GameState.NotStarted && Input.PointerDown && !PressTakenByAButton()) PlayArea();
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

    // On the title screen a tap on a button (the settings cog, PIT, an upgrade) is that button's, not the start.
    bool PressTakenByAButton() =>
        Game.Events.CurrentSelected is { } taken && taken != playArea && taken.GetComponent<Selectable>() != null;

    /// <summary>The per-km label text.</summary>
    public static string EarningText(long perKm) => AbbrevationUtility.AbbreviateNumber(perKm, "0.0") + " <size=65%>/km</size>";
}
