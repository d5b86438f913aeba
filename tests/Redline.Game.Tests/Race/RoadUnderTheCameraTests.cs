using System.Numerics;
using Redline.GameTests.Challenge;

namespace Redline.GameTests.Race;

/// <summary>The road reaches the bottom of the screen in every frame: no piece behind the car is moved ahead too early.</summary>
public class RoadUnderTheCameraTests
{
    /// <summary>Frames (of those run) in which the ground at the bottom edge of the view has no road piece under it.</summary>
    static int FramesWithoutRoad(Duel d, bool duel, out string where)
    {
        var f = d.F;
        int bare = 0;
        where = "";
        if (duel) d.Overtake();
        for (int i = 0; i < 60 * 24; i++)
        {
            // A finger tapping on the road about ten times a second.
            if (i % 6 == 0) f.Game.Input.Press(f.RoadPoint);
            else if (i % 6 == 2) f.Game.Input.Release();
            f.Frames(1);
            using var _ = f.Game.Enter();
            var cam = f.Game.Render.MainCamera!;
            var road = LevelManager.Instance!.levelSettings!.groundManager!;
            foreach (float sx in (float[])[0.1f, 0.5f, 0.9f])
            {
                var ray = cam.ScreenPointToRay(new Vector2(f.Game.Screen.Width * sx, 1f));
                if (ray.Direction.Y >= 0f) continue;
                var p = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
                if (road.grounds.Any(g => MathF.Abs(g.Transform.Position.Z - p.Z) <= RoadBuilder.PieceLength / 2f + 0.01f)) continue;
                if (bare++ == 0) where = $"frame {i}: ground z {p.Z:F1}, car z {CarManager.instance!.Transform.Position.Z:F1}, pieces at " + string.Join(",", road.grounds.Select(g => g.Transform.Position.Z.ToString("F0")));
                break;
            }
        }
        return bare;
    }

    [Theory]
    [InlineData(-1)]    // plain racing
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Through_a_race_and_every_duel_the_bottom_of_the_screen_shows_road(int boss)
    {
        using var d = new Duel(bossCounter: Math.Max(0, boss));
        int bare = FramesWithoutRoad(d, duel: boss >= 0, out string where);
        Assert.True(bare == 0, $"{bare} frames without road at the bottom of the screen; first {where}");
    }

    [Fact]
    public void Leaving_the_same_piece_twice_moves_one_piece_ahead()
    {
        var g = new Game();
        using var _ = g.Enter();
        var road = new GameObject(g, "Road").AddComponent(new GroundManager());
        for (int i = 0; i < 4; i++)
        {
            var piece = new GameObject(g, "Piece" + i);
            piece.AddComponent(new BoxCollider { Size = new Vector3(10f, 2f, 40f), IsTrigger = true });
            piece.Transform.Position = new Vector3(0f, 0f, -40f + 40f * i);
            road.grounds.Add(piece);
        }
        var onIt = road.grounds[1];
        Assert.True(road.Left(onIt));
        // A second collider of the car leaves the same piece a moment later (slowly, in a duel).
        Assert.False(road.Left(onIt));
        Assert.Equal(new[] { 0f, 40f, 80f, 120f }, road.grounds.Select(p => p.Transform.Position.Z).ToArray());
        Assert.True(road.Left(road.grounds[1]));
        Assert.Equal(new[] { 40f, 80f, 120f, 160f }, road.grounds.Select(p => p.Transform.Position.Z).ToArray());
    }
}
