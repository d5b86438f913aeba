using System.Collections;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// Shows the race or the gear workshop, each with its own camera, light, sky and HUD, and plays the pit scene on
/// the way into the workshop. It also unlocks the race HUD's pit button and makes it shine after a stay in the race.
/// </summary>
public sealed partial class GameChangeController : Behaviour
{
    public static GameChangeController? instance { get => Singleton<GameChangeController>.Instance; private set => Singleton<GameChangeController>.Instance = value; }
    public int isGearGameActive = RemoteKeys.IsGearGameActive.Default;
    public int currentGame;
    /// <summary>1 = switch to the workshop at once; anything else plays the pit scene first.</summary>
    public int isPitSceneActive;

    public GameObject? race_mainCamera, race_vignette;
    public CanvasGroup? race_canvasGroup;
    public Light? race_directionalLight;
    public Color race_ambientColor = new(0.55f, 0.6f, 0.7f);
    public Material? race_skybox;
    public GameObject? gearGame;
    public Color gear_ambientColor = new(0.5f, 0.42f, 0.34f);
    public Material? gear_skybox;
    /// <summary>The workshop's own light: it lights the scene while the workshop is shown.</summary>
    public Light? gear_directionalLight;
    public Image? vignetteImage;
    public GameObject? pitLoadScene;

    public float loadGearScenetime = 1.35f, loadGearSceneFade = 0.3f, pitSceneOpenFade = 0.2f, carPitSpeed = 1.3f;
    public bool pitButtonOpened, pitButtonWarningActive;
    public int pitOpenTime = RemoteKeys.PitOpenTime.Default;
    public int pitButtonWarningTime = 180, pitButtonWarningTimeBakup = 180;
    /// <summary>The moving shine on the pit button.</summary>
    public Behaviour? PitButtonShiny;
    public bool manualGarbageCollectorForAndroid;
    public Tween? t;

    // The race's fog is its own: the workshop is a small room.
    bool raceFog = true;
    Coroutine? unlockRoutine;
    Tween? switchTween;

    /// <summary>The race is on screen (also when no mode switch exists).</summary>
    public static bool IsRaceShown => instance is not { currentGame: 1 };
    /// <summary>The player can go to the workshop now: it is switched on and the pit button has come.</summary>
    public static bool WorkshopReachable => instance is { isGearGameActive: 1, pitButtonOpened: true };
    /// <summary>The workshop is switched on: overtakes pay diamonds.</summary>
    public static bool IsGearGameActive => instance is { isGearGameActive: 1 };

    protected override void Awake()
    {
        instance ??= this;
        var rc = RemoteConfig.GetInstance();
        isGearGameActive = RemoteKeys.IsGearGameActive.Get(rc);
        isPitSceneActive = RemoteKeys.IsPitSceneActive.Get(rc);
        loadGearScenetime = RemoteKeys.LoadGearScenetime.Get(rc);
        loadGearSceneFade = RemoteKeys.LoadGearSceneFade.Get(rc);
        pitSceneOpenFade = RemoteKeys.PitSceneOpenFade.Get(rc);
        carPitSpeed = RemoteKeys.CarPitSpeed.Get(rc);
        pitOpenTime = RemoteKeys.PitOpenTime.Get(rc);
        pitButtonWarningTime = RemoteKeys.PitButtonWarningTime.Get(rc);
        manualGarbageCollectorForAndroid = RemoteKeys.ManualGarbageCollectorForAndroid.Get(rc);
        pitButtonWarningTimeBakup = pitButtonWarningTime;
        pitButtonOpened = SaveKeys.PitButtonOpened.IsSet(Prefs);
        raceFog = Game.Render.Fog;
        OpenTheRaceGame();
    }

    protected override void Start()
    {
        var ui = UIManager.Instance;
        if (isGearGameActive == 1)
        {
            ui?.pitButton?.SetActive(pitButtonOpened);
            if (pitButtonOpened)
            {
                var gt = GearTutorialControl.instance;
                if (gt != null) gt.gearTutorialCompleted = true;
                SaveKeys.GearTutorialCompleted.Set(Prefs, 1);
            }
            else unlockRoutine = StartCoroutine(UnlockPitButton());
        }
        else
        {
            if (unlockRoutine != null) StopCoroutine(unlockRoutine);
            unlockRoutine = null;
            ui?.pitButton?.SetActive(false);
        }
        StartCoroutine(PitButtonWarning());
    }

    IEnumerator UnlockPitButton()
    {
        // A zero interval would check every frame; one second is the shortest sound wait.
        var wait = new WaitForSeconds(Math.Max(1, pitOpenTime));
        while (true)
        {
            yield return wait;
            if (!TutorialControl.IsComplete || ChallengeManager.instance is { challengeStarted: true })
            {
                Game.Log.Info("pas gecti");
                continue;
            }
            if (GearTutorialControl.instance is { gearTutorialCompleted: true } || SaveKeys.GearTutorialCompleted.IsSet(Prefs)) yield break;
            UIManager.Instance?.pitButton?.SetActive(true);
            pitButtonOpened = true;
            SaveKeys.PitButtonOpened.Set(Prefs, 1);
            var gt = GearTutorialControl.instance;
            gt?.StartGearTutorial();
            yield break;
        }
    }

    IEnumerator PitButtonWarning()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            if (pitButtonOpened && currentGame != 1)
            {
                bool due = true;
                if (pitButtonWarningTime > 0)
                {
                    pitButtonWarningTime--;
                    due = pitButtonWarningTime <= 0;
                }
                if (due)
                {
                    if (pitButtonWarningTime < 0) pitButtonWarningTime = 0;
                    if (!pitButtonWarningActive) StartShine();
                }
            }
            yield return second;
        }
    }

    void StartShine()
    {
        if (PitButtonShiny != null) PitButtonShiny.Enabled = true;
        pitButtonWarningActive = true;
        var ui = UIManager.Instance;
        if (ui != null)
        {
            if (ui.pitButtonImg != null && ui.pitButtonShiningSprite != null) ui.pitButtonImg.Sprite = ui.pitButtonShiningSprite;
            foreach (var s in ui.pitButtonAllShinings) s.SetActive(true);
        }
        ShakePitButton();
    }

    /// <summary>Starts or resumes the pulse of the shine.</summary>
    public void ShakePitButton()
    {
        if (t != null && t.IsActive) { t.Play(); return; }
        var target = ShineTransform();
        if (target == null) return;
        t = target.TweenScale(1.08f, 0.8f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    Transform? ShineTransform() => PitButtonShiny != null ? PitButtonShiny.Transform : UIManager.Instance?.pitButton?.Transform;

    /// <summary>Stops the shine and restarts its countdown (on each return from the workshop).</summary>
    public void ResetPitButtonWarningTime()
    {
        if (PitButtonShiny != null) PitButtonShiny.Enabled = false;
        pitButtonWarningActive = false;
        pitButtonWarningTime = pitButtonWarningTimeBakup;
        var ui = UIManager.Instance;
        if (ui != null)
        {
            if (ui.pitButtonImg != null && ui.pitButtonUpSprite != null) ui.pitButtonImg.Sprite = ui.pitButtonUpSprite;
            foreach (var s in ui.pitButtonAllShinings) s.SetActive(false);
        }
        t?.Pause();
        var target = ShineTransform();
        if (target != null) target.LocalScale = System.Numerics.Vector3.One;
        CancelInvoke(nameof(ShakePitButton));
    }

    /// <summary>Shows the race: its camera, sun with soft shadows, HUD, vignette, sky and ambient colour.</summary>
    public void OpenTheRaceGame()
    {
        // A switch still on its way in must not land after the player came back.
        switchTween?.Kill();
        switchTween = null;
        CancelInvoke(nameof(DipIntoWorkshop));
        gearGame?.SetActive(false);
        pitLoadScene?.SetActive(false);
        race_mainCamera?.SetActive(true);
        if (race_directionalLight != null)
        {
            race_directionalLight.Shadows = LightShadows.Soft;
            Game.Render.Sun = race_directionalLight;
        }
        if (race_canvasGroup != null)
        {
            race_canvasGroup.Alpha = 1f;
            race_canvasGroup.Interactable = true;
            race_canvasGroup.BlocksRaycasts = true;
        }
        race_vignette?.SetActive(true);
        ClearVignette();
        var r = Game.Render;
        r.Skybox = race_skybox;
        r.AmbientColor = race_ambientColor;
        r.Fog = raceFog;
        currentGame = 0;
    }

    /// <summary>Shows the workshop, through the pit scene unless it is switched off.</summary>
    public void OpenTheGearGame()
    {
        if (race_canvasGroup != null)
        {
            race_canvasGroup.Alpha = 0f;
            race_canvasGroup.Interactable = false;
            race_canvasGroup.BlocksRaycasts = false;
        }
        if (isPitSceneActive == 1 || vignetteImage == null)
        {
            SwitchToGear();
            return;
        }
        switchTween?.Kill();
        vignetteImage.SetAlpha(0f);
        switchTween = vignetteImage.TweenFade(1f, pitSceneOpenFade).OnComplete(PlayPitScene);
    }

    void PlayPitScene()
    {
        switchTween = null;
        if (manualGarbageCollectorForAndroid) GC.Collect();
        pitLoadScene?.SetActive(true);
        // The pit scene's camera draws over the race and its fade: the fade stays black underneath, out of
        // sight, until the switch.
        if (pitLoadScene != null) vignetteImage!.Enabled = false;
        Invoke(DipIntoWorkshop, loadGearScenetime);
    }

    // A short dip (from a little darker back to the current alpha), then the workshop.
    void DipIntoWorkshop()
    {
        switchTween = vignetteImage!.TweenFade(0.6f, loadGearSceneFade).SetRelative().From().OnComplete(() =>
        {
            switchTween = null;
            SwitchToGear();
            pitLoadScene?.SetActive(false);
            ClearVignette();
        });
    }

    void ClearVignette()
    {
        if (vignetteImage == null) return;
        vignetteImage.SetAlpha(0f);
        vignetteImage.Enabled = true;
    }

    void SwitchToGear()
    {
        race_mainCamera?.SetActive(false);
        if (race_directionalLight != null) race_directionalLight.Shadows = LightShadows.None;
        race_vignette?.SetActive(false);
        gearGame?.SetActive(true);
        var r = Game.Render;
        if (gear_directionalLight != null) r.Sun = gear_directionalLight;
        r.Skybox = gear_skybox;
        r.AmbientColor = gear_ambientColor;
        r.Fog = false;
        currentGame = 1;
        GameManager.Instance?.gearUIManager?.CheckPurchasableProduct();
    }
}
