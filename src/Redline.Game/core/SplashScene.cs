using Redline.Runtime;

namespace Redline;

/// <summary>The start-up scene: shows the title, then hands over to the game scene.</summary>
public sealed class SplashScene : Behaviour
{
    public const int GameSceneIndex = 1;

    protected override void Start() => Invoke(LoadGame, 1f);

    void LoadGame() => Game.Scenes.LoadScene(GameSceneIndex);
}
