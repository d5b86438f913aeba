using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>The start screen, the win and lose panels, and the restarts they lead to.</summary>
public sealed partial class UIManager
{
    // End panels.
    public Image? winEmoji, loseEmoji;
    public Sprite[] winSprites = { Icons.Get(Icons.FaceHappy), Icons.Get(Icons.FaceStar), Icons.Get(Icons.FaceWink) };
    public Sprite[] loseSprites = { Icons.Get(Icons.FaceSad), Icons.Get(Icons.FaceTired) };
    public GameObject? levelProgressArea;
    public RewardCountUp? winCountUp;
    public Image? levelProgressBar;
    bool restarting;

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
            PanelShow.Open(winPanel, 0.5f, 1f);
            SoundManager.instance?.PlaySound(SoundManager.WinClip);
            // Counts up once the panel has mostly faded in.
            winCountUp?.Begin(reward, 1f);
        }
        if (gameMenuGroup != null) gameMenuGroup.TweenFade(0f, 1f).SetUpdate(true);
    }

    public void OpenLosePanel()
    {
        levelProgressArea?.SetActive(false);
        if (loseEmoji != null && loseSprites.Length > 0) loseEmoji.Sprite = loseSprites[Random.Range(0, loseSprites.Length)];
        if (losePanel != null)
        {
            PanelShow.Open(losePanel, 0f, 1f);
        }
    }

    // ---- restarts ----

    public void RestartTheScene()
    {
        Haptics.Play(HapticTypes.Selection);
        Tweens.KillAll();
        LeaveEndPanels();
        Game.Scenes.ReloadActive();
    }

    // The end panels close with the scene; their picture fades out over the fresh one.
    void LeaveEndPanels()
    {
        PanelShow.CloseOverReload(winPanel);
        PanelShow.CloseOverReload(losePanel);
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
            // The remote switch resetMoneyForWin leaves the balance as it is: the zero it once wrote was saved
            // over with the balance and the reward in the same step.
            gm.MoneyTransaction(dymamicMultiplier ? 0 : LevelManager.Instance?.levelSettings?.levelWinReward ?? 0);
        }
        SaveKeys.ResetForNextLevel(Prefs);
        PistonsControl.instance?.ClearFirstTimeUnlockedPistonLevels();
        Haptics.Play(HapticTypes.Selection);
        Tweens.KillAll();
        LeaveEndPanels();
        Game.Scenes.ReloadActive();
    }
}
