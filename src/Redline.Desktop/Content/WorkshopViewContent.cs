using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>The game opened straight into the workshop (pressing the pit button a second in): for screenshots and frame figures of that screen.</summary>
public sealed class WorkshopViewContent : IGameContent
{
    public const string ContentName = "workshop";
    public string Name => ContentName;

    public void Install(Game game, LaunchOptions options)
    {
        string? dataDir = string.IsNullOrEmpty(options.DataDirectory) ? null : options.DataDirectory;
        RedlineContent.Install(game, dataDir, options.RemoteConfigPath, options.Development);
        using var _ = game.Enter();
        game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        new GameObject(game, "OpenWorkshop").AddComponent(new OpenWorkshopSoon());
    }

    internal sealed class OpenWorkshopSoon(float after = 1f) : Behaviour
    {
        protected override void Start() => Invoke(() => UIManager.Instance?.OnClick_OpenTheGearGame(), after);
    }
}
