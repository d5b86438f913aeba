/*
 * Builds one level per entry of LevelPalette.All and returns the settings in palette order. Each
 * level's road hangs under its own node, while its cars hang under the player's car, so switching
 * a level node off does not hide its cars.
 */
using Redline.Runtime;

namespace Redline;

public sealed record LevelsRefs(Transform Parent, IReadOnlyList<LevelSettings> Levels);

/// <summary>The levels: each with its scenery and road, and its four car models mounted on the player's car.</summary>
public static class LevelsBuilder
{
    public static LevelsRefs Build(Game g, SceneMaterials m, PlayerRefs player)
    {
        var levelsParent = Kit.Node(g, "Levels", null);
        var levelSettings = new List<LevelSettings>();
        for (int li = 0; li < LevelPalette.All.Length; li++)
        {
            var pal = LevelPalette.All[li];
            var level = Kit.Node(g, "Level" + (li + 1), levelsParent.Transform);
            // The reward grows by 250 per level: 250 for index 0, 500 for index 1, 750 for index
            // 2.
            var settings = new LevelSettings { palette = pal, levelWinReward = 250 + li * 250 };
            settings.groundManager = RoadBuilder.Build(g, level.Transform, m, pal, 1000 + li);
            var carsRoot = Kit.Node(g, "Cars" + (li + 1), player.Car.Transform);
            // PlayerModels is indexed by level, so it needs an entry for each palette.
            foreach (var style in CarBuilder.PlayerModels[li])
            {
                var car = CarBuilder.PlayerModel(g, carsRoot.Transform, m, style);
                car.GameObject.SetActive(false);
                settings.cars.Add(car.GameObject);
            }
            level.AddComponent(settings);
            levelSettings.Add(settings);
        }
        return new LevelsRefs(levelsParent.Transform, levelSettings);
    }
}
