using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>A level's own content: scenery, the player's car models in upgrade order, traffic and reward.</summary>
public sealed class LevelSettings : Behaviour
{
    public List<GameObject> levelObjects = new();
    public List<GameObject> cars = new();
    public Prefab? opponentCarPrefab;
    public int levelWinReward = 250;
    public GroundManager? groundManager;
    /// <summary>Scenery palette of this level (sky, ambient, road side), applied when it starts.</summary>
    public LevelPalette palette = LevelPalette.Default;

    protected override void Start()
    {
        foreach (var o in levelObjects) o.SetActive(true);
        palette.Apply(Game.Render);
    }
}

/// <summary>Chooses the active level object, shows the level number and runs the win and loss flows.</summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? Instance { get => Singleton<LevelManager>.Instance; private set => Singleton<LevelManager>.Instance = value; }

    /// <summary>The level number every analytics event carries (1 when no level manager runs).</summary>
    public static int LevelNumber => Instance?.currentLevelText ?? 1;

    public static readonly int[] MilestoneLevels = { 5, 10, 15, 20, 30, 40, 50, 60, 70, 80, 90, 100, 120, 150 };

    public Transform levelsParent = null!;
    public UIManager? uimanager;
    public int currentLevel;
    public int currentLevelText;
    public LevelSettings? levelSettings;
    public bool testMode;

    protected override void Awake()
    {
        Instance ??= this;
        currentLevel = SaveKeys.CurrentLevel.Get(Prefs);
        for (int i = 0; i < levelsParent.ChildCount; i++) levelsParent.GetChild(i).GameObject.SetActive(false);
        if (currentLevel < 0 || currentLevel >= levelsParent.ChildCount)
        {
            // Progress that points past the levels this build has is treated as corrupt: start afresh,
            // but keep a copy first, so the player's progress can still be brought back.
            currentLevel = 0;
            SaveBackupService.Of(Game)?.Take("before-reset");
            Prefs.DeleteAll();
            UIManager.RestartTheSceneStatic(Game);
        }
        var active = levelsParent.ChildCount > 0 ? levelsParent.GetChild(currentLevel).GameObject : null;
        active?.SetActive(true);
        currentLevelText = SaveKeys.CurrentLevelText.Get(Prefs) + 1;
        (uimanager ?? UIManager.Instance)?.SetLevelText("关卡 " + currentLevelText.ToString(CultureInfo.InvariantCulture));
        levelSettings = active?.GetComponent<LevelSettings>();
    }

    protected override void Start()
    {
        (uimanager ?? UIManager.Instance)?.SetLevelText("关卡 " + currentLevelText.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The race is won: events, milestones, saved progress and the win panel.</summary>
    public void LevelCompleted()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.gameState != GameState.Started) return;
        gm.ChangeGameState(GameState.Win);
        Haptics.Play(HapticTypes.Success);
        string levelText = currentLevelText.ToString(CultureInfo.InvariantCulture);
        if (OmbrelCore.Instance != null)
        {
            Ombrel.LevelCompleted(currentLevelText);
            ProgressionAnalytics.AddProgressionEvent(ProgressionStatus.Complete, levelText);
        }
        if (Array.IndexOf(MilestoneLevels, currentLevelText) >= 0)
        {
            string name = "level_completed_" + levelText;
            AppAnalytics.LogEvent(name);
            SocialAnalytics.LogAppEvent(name);
        }
        bool last = levelsParent.ChildCount == 0 || currentLevel >= levelsParent.ChildCount - 1;
        currentLevel = last ? 0 : currentLevel + 1;
        if (!testMode)
        {
            SaveKeys.CurrentLevel.Set(Prefs, currentLevel);
            SaveKeys.CurrentLevelText.Increment(Prefs);
            SaveBackupService.Of(Game)?.Take();
        }
        UIManager.Instance?.OpenWinPanel();
    }

    /// <summary>The race is lost (bound to the give-up control of the settings panel).</summary>
    public void GameOver()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.gameState != GameState.Started) return;
        gm.ChangeGameState(GameState.GameOver);
        Haptics.Play(HapticTypes.Failure);
        if (OmbrelCore.Instance != null)
        {
            Ombrel.LevelFailed(currentLevelText);
            ProgressionAnalytics.AddProgressionEvent(ProgressionStatus.Fail, currentLevelText.ToString(CultureInfo.InvariantCulture));
        }
        UIManager.Instance?.OpenLosePanel();
    }
}
