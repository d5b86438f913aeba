using System.Globalization;

namespace Redline.GameTests;

// The test namespace sits under Redline.Game, which would otherwise hide the runtime\'s Game.
using Game = Redline.Runtime.Game;

/// <summary>A headless game on the real scene builder, with a fixed seed and a clock that moves with the frames.</summary>
public sealed class RaceFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public Game Game { get; }
    public ManualClock Clock { get; }
    public GameServices Services { get; }
    public PreferencesStore Prefs => Game.Prefs;

    /// <param name="dataDir">the game's data folder (backups go there); none by default.</param>
    /// <param name="backend">A store kept by the test, so a second fixture on it is the same device relaunched.</param>
    public RaceFixture(Action<PreferencesStore>? seedPrefs = null, Action<RemoteConfig>? remote = null, int seed = 7, bool load = true, PreferencesStore? store = null, string? dataDir = null,
        IPreferencesBackend? backend = null, ManualClock? clock = null)
    {
        Clock = clock ?? new ManualClock();
        var prefs = store ?? (backend != null ? new PreferencesStore(backend) : PreferencesStore.InMemory());
        seedPrefs?.Invoke(prefs);
        Game = new Game(new GameOptions { Clock = Clock, Seed = seed, Prefs = prefs });
        Services = RedlineContent.InstallForTests(Game);
        if (dataDir != null) Game.Application.DataPath = dataDir;
        using (Game.Enter()) remote?.Invoke(RemoteConfig.GetInstance());
        if (load) using (Game.Enter()) Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
    }

    public PistonsControl Engine => Get<PistonsControl>();
    public T Get<T>() where T : Component { using var _ = Game.Enter(); return Singleton<T>.Instance!; }

    public void Run(float seconds) => Game.Run(seconds, Frame);
    public void Frames(int n) { for (int i = 0; i < n; i++) Game.Step(Frame); }

    /// <summary>A point of the road in the middle of the screen, where the player taps to rev.</summary>
    public System.Numerics.Vector2 RoadPoint => new(Game.Screen.Width * 0.5f, Game.Screen.Height * 0.45f);

    /// <summary>Starts the level as the first touch on the start screen does.</summary>
    public void StartLevel()
    {
        Frames(1);
        // On the road, clear of every button: a tap on a button is that button's, not the start.
        Game.Input.Press(RoadPoint);
        Frames(1);
        Game.Input.Release();
        Frames(1);
    }

    /// <summary>Loads the race scene again, as a restart or the next level does.</summary>
    public void Reload()
    {
        using (Game.Enter()) Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Runs a body under a given culture.</summary>
public static class WithCulture
{
    public static T Run<T>(string name, Func<T> body)
    {
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try { return body(); }
        finally { CultureInfo.CurrentCulture = old; }
    }
}

/// <summary>
/// One device for tests of time away: a store and a clock that outlive each launch, holding a player past the
/// tutorial whose last quit was <c>away</c> ago.
/// </summary>
public sealed class ReturningDevice
{
    public readonly MemoryPreferencesBackend Store = new();
    public readonly ManualClock Clock = new();

    public ReturningDevice(TimeSpan away, long? money = null)
    {
        var p = new PreferencesStore(Store);
        p.SetInt("tutorialAllCompleted", 1);
        p.SetInt("raceCount", 999);
        if (money is long m) p.SetLong("totalDiamond", m);
        Timestamps.Write(p, "unbiasedTimer", Clock.Now - away);
        p.Flush();
    }

    /// <summary>A launch on this device's store and clock (nothing run yet).</summary>
    public RaceFixture Launch(Action<RemoteConfig>? remote = null) => new(remote: remote, backend: Store, clock: Clock);

    /// <summary>What is saved now, read as the next launch would.</summary>
    public PreferencesStore Saved => new(Store);
}
