using Redline.Runtime;

namespace Redline;

public sealed partial class GameChangeController : Behaviour
{
    public static GameChangeController? instance { get => Singleton<GameChangeController>.Instance; private set => Singleton<GameChangeController>.Instance = value; }
    public int isGearGameActive = 1;
    public int currentGame;
    public float carPitSpeed = 1.3f;

    /// <summary>The race is on screen (also when no mode switch exists).</summary>
    public static bool IsRaceShown => instance is not { currentGame: 1 };
    /// <summary>The workshop is switched on: overtakes pay diamonds.</summary>
    public static bool IsGearGameActive => instance is { isGearGameActive: 1 };

    protected override void Awake()
    {
        instance ??= this;
        isGearGameActive = RemoteConfig.GetInstance().GetInt("isGearGameActive", 1);
        carPitSpeed = RemoteConfig.GetInstance().GetFloat("carPitSpeed", 1.3f);
        OpenTheRaceGame();
    }

    public void OpenTheRaceGame() => currentGame = 0;
    public void OpenTheGearGame() { }
}
