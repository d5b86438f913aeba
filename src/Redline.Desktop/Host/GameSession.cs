using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>One game set up for a host: data folder, log, preferences store and the installed content.</summary>
public sealed class GameSession : IDisposable
{
    public Game Game { get; }
    public GameLog Log { get; }
    public LaunchOptions Launch { get; }
    public string DataDirectory => Launch.DataDirectory;
    public string LogPath { get; }
    bool disposed;

    GameSession(Game game, GameLog log, LaunchOptions launch, string logPath)
    {
        Game = game; Log = log; Launch = launch; LogPath = logPath;
    }

    /// <summary>Prepares the data folder and log, creates the game and installs the content into it.</summary>
    public static GameSession Start(HostOptions options, IGameContent content, IClock? clock = null, int screenWidth = HostOptions.DefaultWidth, int screenHeight = HostOptions.DefaultHeight)
    {
        string dataDir = DataFolder.Resolve(options.DataDir);
        string logPath = DataFolder.PrepareLog(dataDir);
        var log = new GameLog { ToConsole = true, Record = false };
        log.OpenFile(logPath);
        var launch = options.ToLaunchOptions(dataDir);
        var prefs = Preferences.Open(dataDir, log);
        var game = new Game(new GameOptions { Clock = clock, Seed = options.Seed, Log = log, Prefs = prefs });
        game.Application.DataPath = dataDir;
        game.Application.IsDevelopment = options.Dev;
        game.Screen.Width = Math.Max(1, screenWidth);
        game.Screen.Height = Math.Max(1, screenHeight);
        log.Info($"Redline: content '{content.Name}', data in {dataDir}");
        using (game.Enter()) content.Install(game, launch);
        return new GameSession(game, log, launch, logPath);
    }

    /// <summary>The application quits: quit notices run and the store is flushed.</summary>
    public void Quit()
    {
        try { Game.Quit(); }
        catch (Exception e) { Log.Exception(e); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Quit();
        Game.Dispose();
        Game.Prefs.Dispose();
        Log.Close();
    }
}
