/*
 * Samples the workshop's particles, panel and gears over a number of frames to show that changes
 * are animated and don't happen in one jump. Boards are seeded through the saved cell and point
 * arrays, partly with Matrix, and Sparks sums up a particle system as a count and a centre. The
 * number of frames run before each reading matters: too few and the effect has not begun, too many
 * and it is over.
 */
using System.Numerics;

namespace Redline.GameTests.Gears;

/// <summary>The workshop moves as things happen: bursts, flashes, a cover that opens, a panel that grows, a gear that flies home.</summary>
public class WorkshopMotionTests
{
    static string Matrix(string firstLine) => "[" + firstLine + ",[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]";

    static (int Count, Vector3 Centre) Sparks(WorkshopFixture w, ParticleSystem ps)
    {
        using var _ = w.Game.Enter();
        var c = Vector3.Zero;
        for (int i = 0; i < ps.ParticleCount; i++) c += ps.GetWorldPosition(i);
        // With no particles the centre is the zero vector, which avoids dividing by zero; look at
        // the count before using it.
        return (ps.ParticleCount, ps.ParticleCount > 0 ? c / ps.ParticleCount : c);
    }

    [Fact]
    public void A_merge_in_a_cell_bursts_where_the_gears_meet()
    {
        using var w = new WorkshopFixture(p => p.SetString("MergeAreaSaveArray", "[2,2,0]"));
        var burst = w.Board.gearMergeParticle!;
        Assert.Equal(0, Sparks(w, burst).Count);
        // Keeps the finger down, because a full Drag runs 20 frames after letting go and the
        // sparks are to be counted sooner, after 8.
        w.Drag(w.ScreenOfCell(0), w.ScreenOfCell(1), release: false);
        w.Game.Input.SetPointer(w.ScreenOfCell(1), true);
        w.F.Frames(2);
        w.Game.Input.SetPointer(w.ScreenOfCell(1), false);
        w.F.Frames(8);
        Assert.Equal(3, w.Cell(1).Level);
        var (n, at) = Sparks(w, burst);
        // Half the burst is enough, which leaves room for sparks that are not alive at the moment
        // of counting.
        Assert.True(n >= GearBoardBuilder.MergeSparks / 2, $"{n} sparks");
        var cell = w.Cell(1).gearHolder!.Position;
        Assert.True(MathF.Abs(at.X - cell.X) < 1.2f && MathF.Abs(at.Y - cell.Y) < 1.2f, $"sparks around {at}, the cell at {cell}");
        // In front of the board, so the board's camera sees them over the gears.
        Assert.True(at.Z < cell.Z - 5f);
        // A second later none may be left, so the effect is a single burst and does not go on
        // emitting.
        w.F.Run(1f);
        Assert.Equal(0, Sparks(w, burst).Count);
    }

    [Fact]
    public void A_line_that_fills_sparks_along_every_gear()
    {
        using var w = new WorkshopFixture(p => { p.SetString("PistonSaveMatrix", Matrix("[1,1,1,1,0]")); p.SetString("MergeAreaSaveArray", "[1,0,0]"); });
        var burst = w.Board.gearMergeParticle!;
        w.Drag(w.ScreenOfCell(0), w.ScreenOfPoint(0, 4));
        Assert.True(w.Point(0, 4).isHaveAGear);
        // Gathers the x of each live spark over 120 frames, so the points need not spark at the
        // same moment.
        var xs = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            w.F.Frames(1);
            using (w.Game.Enter())
                for (int k = 0; k < burst.ParticleCount; k++) xs.Add(burst.GetWorldPosition(k).X);
        }
        // Sparks were seen over each of the five points of the line.
        for (int s = 0; s < 5; s++)
        {
            float x;
            using (w.Game.Enter()) x = w.Point(0, s).Transform.Position.X;
            Assert.Contains(xs, p => MathF.Abs(p - x) < 0.8f);
        }
    }

    [Fact]
    public void Each_firing_piston_flashes_in_the_workshop()
    {
        using var w = new WorkshopFixture(p => p.SetString("PistonSaveMatrix", Matrix("[1,2,0,0,0]")));
        var flash = w.Point(0, 1).explosionParticle;
        Assert.NotNull(flash);
        bool seen = false;
        // Stops at the first frame with a live particle, which also makes particle 0 valid to read
        // below. A piston that stays dark for 480 frames fails.
        for (int i = 0; i < 60 * 8 && !seen; i++)
        {
            w.F.Frames(1);
            using (w.Game.Enter()) seen = flash.ParticleCount > 0;
        }
        Assert.True(seen, "the piston never flashed");
        using (w.Game.Enter())
        {
            var top = w.Point(0, 1).Transform.Position;
            var p = flash.GetWorldPosition(0);
            Assert.True(p.Y > top.Y + 0.8f && MathF.Abs(p.X - top.X) < 1f, $"a spark at {p}, the point at {top}");
        }
    }

    [Fact]
    public void The_upgrade_panel_grows_in_and_shrinks_away_and_is_closed_for_the_board_at_once()
    {
        using var w = new WorkshopFixture();
        var panel = w.Ui.upgradePanel!;
        var box = panel.Transform.Find("Box")!;
        using (w.Game.Enter()) w.Ui.OpenUpgradePanel();
        w.F.Frames(2);
        float early;
        using (w.Game.Enter()) early = box.LocalScale.X;
        // Two frames in, the box must be visibly smaller than full size but already well grown; a
        // panel that popped open would read 1.
        Assert.InRange(early, 0.75f, 0.97f);
        using (w.Game.Enter()) Assert.True(GearUIManager.UpgradePanelOpen);
        w.F.Run(PanelShow.OpenTime + 0.1f);
        using (w.Game.Enter()) Assert.Equal(1f, box.LocalScale.X, 2);
        // No frame runs between this and the next check, so the open flag must fall within the
        // call itself and not when the animation ends.
        using (w.Game.Enter()) w.Ui.CloseUpgradePanel();
        // Gears take touches again at once, while the panel's picture shrinks where it was.
        using (w.Game.Enter()) Assert.False(GearUIManager.UpgradePanelOpen);
        // The shrinking picture is held apart from the open state: it is there while closing,
        // partly shown after three frames, and gone once CloseTime has passed.
        var fading = panel.GetComponent<PanelShow>()!.Fading;
        Assert.NotNull(fading);
        w.F.Frames(3);
        Assert.InRange(fading.Shown, 0.05f, 0.95f);
        w.F.Run(PanelShow.CloseTime + 0.1f);
        Assert.Null(panel.GetComponent<PanelShow>()!.Fading);
    }

    [Fact]
    public void A_refused_gear_flies_home_instead_of_jumping()
    {
        using var w = new WorkshopFixture(p => p.SetString("MergeAreaSaveArray", "[1,0,0]"));
        Vector3 home;
        using (w.Game.Enter()) home = w.Cell(0).gearHolder!.Position;
        // Over a blocked area, and let go.
        w.Drag(w.ScreenOfCell(0), w.ScreenOfPoint(1, 4), release: false);
        var gear = w.Cell(0).AreaGear;
        MyGear g;
        // Single also asserts that the one seeded gear is the only one on the board.
        using (w.Game.Enter()) g = w.Game.FindObjectsOfType<MyGear>().Single();
        Vector3 let;
        using (w.Game.Enter()) let = g.Transform.Position;
        w.Game.Input.SetPointer(w.ScreenOfPoint(1, 4), true);
        w.F.Frames(2);
        w.Game.Input.SetPointer(w.ScreenOfPoint(1, 4), false);
        w.F.Frames(1);
        Assert.True(g.refused);
        var path = new List<Vector3>();
        // Positions are read only while the gear exists, so the last entry is the last place where
        // it was seen.
        for (int i = 0; i < 30; i++) { w.F.Frames(1); using (w.Game.Enter()) if (!g.Destroyed) path.Add(g.Transform.Position); }
        float far = Vector3.Distance(let, home);
        Assert.True(far > 3f);
        // Several frames between where it was let go and its cell.
        var between = path.Where(p => Vector3.Distance(p, home) > 0.2f * far && Vector3.Distance(p, let) > 0.2f * far).ToList();
        // Counts frames more than a fifth of the way from both ends. A gear that jumped would have
        // none there, while a flight has several; the distance of over 3 checked above keeps those
        // margins meaningful.
        Assert.True(between.Count >= 5, $"{between.Count} frames on the way");
        Assert.Equal(home, path[^1]);
        Assert.Equal(1, w.Cell(0).Level);
        _ = gear;
    }
}
