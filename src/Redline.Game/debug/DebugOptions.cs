using Redline.Runtime;

namespace Redline;

/// <summary>The game's entries in the tester's debug panel: level jumps, restart, erase, quality and no-ads.</summary>
public sealed class DebugOptions : Behaviour
{
    public static DebugOptions? Current { get => Singleton<DebugOptions>.Instance; private set => Singleton<DebugOptions>.Instance = value; }

    /// <summary>The panel that lists the entries; shown by F1 or the settings panel in development mode only.</summary>
    public GameObject? panel;
    /// <summary>Destroy the panel on close instead of hiding it.</summary>
    public bool unloadOnClose;
    /// <summary>Level objects; the level manager's when none is given.</summary>
    public Transform? levelsParent;
    /// <summary>Runs when the panel opens (to refresh the values it shows).</summary>
    public Action? onPanelOpened;

    public static readonly DebugEntry[] Entries =
    {
        DebugEntry.Act("PrevLevel", d => d.PrevLevel()),
        DebugEntry.Act("NextLevel", d => d.NextLevel()),
        DebugEntry.Int("TargetLevel", d => d.TargetLevel, (d, v) => d.TargetLevel = v),
        DebugEntry.Act("GoTargetLevel", d => d.GoTargetLevel()),
        DebugEntry.Act("RestartScene", d => d.RestartScene()),
        DebugEntry.Act("ClearAllSavedData", d => d.ClearAllSavedData()),
        DebugEntry.Int("QualityLevel", d => d.QualityLevel, (d, v) => d.QualityLevel = v),
        DebugEntry.Int("NoAds", d => d.NoAds, (d, v) => d.NoAds = v),
    };

    protected override void Awake()
    {
        Current ??= this;
        // The quality choice lasts for the running game only; earlier builds saved it, and the save holds the game's keys alone.
        Prefs.DeleteKey(StaleQualityKey);
    }

    const string StaleQualityKey = "qualityLevel";

    protected override void Update()
    {
        if (Game.Application.IsDevelopment && Input.GetKeyDown(Key.F1)) TogglePanel();
    }

    public bool PanelOpen => panel != null && !panel.Destroyed && panel.ActiveSelf;

    /// <summary>Opens or closes the panel; players (outside development mode) never get it.</summary>
    public void TogglePanel()
    {
        if (PanelOpen) { ClosePanel(); return; }
        if (!Game.Application.IsDevelopment || panel == null || panel.Destroyed) return;
        panel.SetActive(true);
        panel.Transform.SetAsLastSibling();
        onPanelOpened?.Invoke();
    }

    public void ClosePanel()
    {
        if (panel == null || panel.Destroyed) return;
        if (unloadOnClose) { Game.Destroy(panel); panel = null; }
        else panel.SetActive(false);
    }

    int LevelCount => (levelsParent ?? LevelManager.Instance?.levelsParent)?.ChildCount ?? 1;

    public void PrevLevel()
    {
        int current = Prefs.GetInt(SaveKeys.CurrentLevel.Name, 0);
        if (current <= 0) return;
        JumpTo(current - 1);
    }

    public void NextLevel()
    {
        int current = Prefs.GetInt(SaveKeys.CurrentLevel.Name, 0);
        if (current + 1 >= LevelCount) return;
        JumpTo(current + 1);
    }

    public int TargetLevel
    {
        get
        {
            if (SaveKeys.TargetLevel.Get(Prefs) == 0) SaveKeys.TargetLevel.Set(Prefs, 1);
            return SaveKeys.TargetLevel.Get(Prefs);
        }
        set => SaveKeys.TargetLevel.Set(Prefs, value < 2 ? 1 : value);
    }

    public void GoTargetLevel()
    {
        int t = SaveKeys.TargetLevel.Get(Prefs);
        int index = t != 0 ? t - 1 : 0;
        // A target past the last level would read as a damaged save and erase it; stop at the last level.
        JumpTo(Math.Clamp(index, 0, Math.Max(0, LevelCount - 1)));
    }

    void JumpTo(int index)
    {
        SaveKeys.CurrentLevel.Set(Prefs, index);
        SaveKeys.CurrentLevelText.Set(Prefs, index);
        Reload();
    }

    public void RestartScene() => Reload();

    public void ClearAllSavedData()
    {
        SaveBackupService.Of(Game)?.Take("before-erase");
        Prefs.DeleteAll();
        Reload();
    }

    void Reload()
    {
        ClosePanel();
        UIManager.RestartTheSceneStatic(Game);
    }

    public int QualityLevel
    {
        get => Game.Application.QualityLevel;
        set
        {
            int v = Math.Max(0, value);
            Game.Application.QualityLevel = v;
        }
    }

    public int NoAds
    {
        get => AdManager.Instance?.noAds ?? SaveKeys.NoAdsLower.Get(Prefs);
        set
        {
            int v = Math.Max(value, 0);
            SaveKeys.NoAdsLower.Set(Prefs, v);
            SaveKeys.NoAdsUpper.Set(Prefs, v);
            var ads = AdManager.Instance;
            if (ads == null) return;
            ads.noAds = v;
            if (value == 1) ads.HideBannerAd();
            else ads.ShowBannerAd();
        }
    }
}

/// <summary>One line of the debug panel: an action to run or an int value to edit.</summary>
public sealed class DebugEntry
{
    public string Name { get; }
    public Action<DebugOptions>? Run { get; }
    public Func<DebugOptions, int>? Read { get; }
    public Action<DebugOptions, int>? Write { get; }
    public bool IsValue => Read != null;

    DebugEntry(string name, Action<DebugOptions>? run, Func<DebugOptions, int>? read, Action<DebugOptions, int>? write)
    {
        Name = name; Run = run; Read = read; Write = write;
    }

    public static DebugEntry Act(string name, Action<DebugOptions> run) => new(name, run, null, null);
    public static DebugEntry Int(string name, Func<DebugOptions, int> read, Action<DebugOptions, int> write) => new(name, null, read, write);
}
