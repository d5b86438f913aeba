namespace Redline.Runtime;

/// <summary>Scenes by build index; a load replaces every object not kept across loads, at the end of the frame.</summary>
public sealed class SceneManager
{
    readonly Game game;
    readonly List<(string name, Action<Game> build)> scenes = new();
    int pending = -1;

    internal SceneManager(Game game) { this.game = game; }

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName => ActiveSceneIndex >= 0 ? scenes[ActiveSceneIndex].name : "";
    public int SceneCount => scenes.Count;
    public int LoadCount { get; private set; }
    public bool LoadPending => pending >= 0;

    /// <summary>Raised when the old scene's objects are gone and the new one is not built yet, with its index.</summary>
    public event Action<int>? SceneUnloaded;

    /// <summary>Raised after a scene was built and woken, with its index.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Adds a scene; returns its build index.</summary>
    public int Register(string name, Action<Game> build)
    {
        scenes.Add((name, build));
        return scenes.Count - 1;
    }

    /// <summary>Asks for the scene to be loaded at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= scenes.Count) throw new ArgumentOutOfRangeException(nameof(index));
        pending = index;
    }

    public void ReloadActive() => LoadScene(ActiveSceneIndex);

    /// <summary>Loads at once (start-up and tests).</summary>
    public void LoadNow(int index)
    {
        pending = -1;
        game.UnloadSceneObjects();
        SceneUnloaded?.Invoke(index);
        ActiveSceneIndex = index;
        LoadCount++;
        game.Construct(() => { scenes[index].build(game); return 0; });
        SceneLoaded?.Invoke(index);
    }

    internal void ApplyPending()
    {
        if (pending < 0) return;
        LoadNow(pending);
    }
}
