using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// The workshop with a gear on every point, every area and line unlocked, so every line turns: the busiest
/// workshop screen, for frame figures. It writes that board into the save of the data folder it runs on.
/// </summary>
public sealed class FullWorkshopContent : IGameContent
{
    public const string ContentName = "workshop-full";
    public string Name => ContentName;

    /// <summary>Blocked areas and line badges unlocked: more than the board has, so every one is.</summary>
    const int Unlocks = 16;

    public void Install(Game game, LaunchOptions options)
    {
        string? dataDir = string.IsNullOrEmpty(options.DataDirectory) ? null : options.DataDirectory;
        RedlineContent.Install(game, dataDir, options.RemoteConfigPath, options.Development);
        using var _ = game.Enter();
        var prefs = game.Prefs;
        var board = new int[GearSaves.Lines, GearSaves.Slots];
        // Mixed levels, as a played board has: several gear sizes and colours on each line.
        for (int k = 0; k < GearSaves.Lines; k++)
            for (int s = 0; s < GearSaves.Slots; s++) board[k, s] = 1 + (k + s) % 5;
        SaveKeys.PistonSaveMatrix.Set(prefs, GearSaves.WriteMatrix(board));
        SaveKeys.MergeAreaSaveArray.Set(prefs, GearSaves.WriteCells([2, 3, 4]));
        SaveKeys.GearTutorialCompleted.Set(prefs, 1);
        for (int i = 0; i < Unlocks; i++)
        {
            SaveKeys.MultiplierUnlocked[i].Set(prefs, 1);
            SaveKeys.IsBlockerAreaUnlocked[i].Set(prefs, 1);
        }
        game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        new GameObject(game, "OpenWorkshop").AddComponent(new WorkshopViewContent.OpenWorkshopSoon(0.25f));
    }
}
