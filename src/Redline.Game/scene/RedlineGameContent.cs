using Redline.Runtime;

namespace Redline;

/// <summary>The game as a host runs it: services on the data folder, the splash, then the race.</summary>
public sealed class RedlineGameContent : IGameContent
{
    public const string ContentName = "redline";
    public string Name => ContentName;
    public GameServices? Services { get; private set; }

    public void Install(Game game, LaunchOptions options)
    {
        string? dataDir = string.IsNullOrEmpty(options.DataDirectory) ? null : options.DataDirectory;
        Services = RedlineContent.Install(game, dataDir, options.RemoteConfigPath, options.Development);
        using var _ = game.Enter();
        if (options.Autoplay) AutoPlayer.Attach(game);
        // Headless runs skip the one-second title card.
        game.Scenes.LoadNow(options.Headless ? RedlineContent.RaceSceneIndex : RedlineContent.SplashSceneIndex);
    }
}
