/*
 * Tests of carrying gears with the pointer between the three merge cells and the four lines of
 * five piston points. The first theory calls the drop rule directly; the rest start a
 * WorkshopFixture from saved preference text, drag in screen coordinates and then compare the
 * saved board with the live objects. Matrix builds the saved text, and Mass gives a total that
 * merging leaves unchanged, so a lost or copied gear shows up as a different number.
 */
using System.Numerics;

namespace Redline.GameTests.Gears;

public class GearDragTests
{
    /// <summary>
    /// A spot level of 0 means empty. An empty point or cell takes the gear, an equal level merges
    /// (2 on 2), and a different level sends the gear back to its origin (2 on 3). Blockers, other
    /// objects and bare wall send it back even at level 0.
    /// </summary>
    [Theory]
    [InlineData(GearSpot.PistonPoint, 0, 2, GearDropResult.PlaceOnPiston)]
    [InlineData(GearSpot.PistonPoint, 2, 2, GearDropResult.MergeOnPiston)]
    [InlineData(GearSpot.PistonPoint, 3, 2, GearDropResult.Origin)]
    [InlineData(GearSpot.MergeCell, 0, 1, GearDropResult.PlaceInCell)]
    [InlineData(GearSpot.MergeCell, 5, 5, GearDropResult.MergeInCell)]
    [InlineData(GearSpot.MergeCell, 1, 5, GearDropResult.Origin)]
    [InlineData(GearSpot.Blocker, 0, 1, GearDropResult.Origin)]
    [InlineData(GearSpot.Other, 0, 1, GearDropResult.Origin)]
    [InlineData(GearSpot.Nothing, 0, 1, GearDropResult.Origin)]
    public void TheDropRule(GearSpot spot, int spotLevel, int gearLevel, GearDropResult expected) =>
        Assert.Equal(expected, GearDrop.Decide(spot, spotLevel, gearLevel));

    static string Matrix(string line0) => "[" + line0 + ",[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]";

    /// <summary>
    /// A gear is dragged from cell 0 to a target ("c1" a cell, "p0.1" line 0 slot 1, "none" the bare wall,
    /// "blocked" a cover over line 1's first point); the board as saved afterwards.
    /// </summary>
    [Theory]
    [InlineData("[2,2,0]", "[0,0,0,0,0]", "c1", "[0,3,0]", "[0,0,0,0,0]", "merge_area")]
    [InlineData("[2,3,0]", "[0,0,0,0,0]", "c1", "[2,3,0]", "[0,0,0,0,0]", null)]
    [InlineData("[1,0,0]", "[0,0,0,0,0]", "c2", "[0,0,1]", "[0,0,0,0,0]", null)]
    [InlineData("[2,0,0]", "[0,0,0,0,0]", "p0.0", "[0,0,0]", "[2,0,0,0,0]", null)]
    [InlineData("[2,0,0]", "[3,0,0,0,0]", "p0.0", "[2,0,0]", "[3,0,0,0,0]", null)]
    [InlineData("[2,0,0]", "[2,0,0,0,0]", "p0.0", "[0,0,0]", "[3,0,0,0,0]", "on_piston")]
    [InlineData("[1,0,0]", "[0,0,0,0,0]", "none", "[1,0,0]", "[0,0,0,0,0]", null)]
    [InlineData("[1,1,0]", "[0,0,0,0,0]", "blocked", "[1,1,0]", "[0,0,0,0,0]", null)]
    public void DraggingAGearFromTheFirstCell(string cells, string line0, string to, string cellsAfter, string line0After, string? mergeWhere)
    {
        using var w = new WorkshopFixture(p =>
        {
            p.SetString("MergeAreaSaveArray", cells);
            p.SetString("PistonSaveMatrix", Matrix(line0));
        });
        // The two words are matched first, because the last arms read characters by position. In
        // "p0.1" index 1 is the line and index 3 the slot, index 2 being the dot; subtracting '0'
        // turns a digit character into its number.
        Vector2 target = to switch
        {
            "none" => w.ScreenOfNothing(),
            "blocked" => w.ScreenOfPoint(1, 0),
            _ when to[0] == 'c' => w.ScreenOfCell(to[1] - '0'),
            _ => w.ScreenOfPoint(to[1] - '0', to[3] - '0'),
        };
        // The cover has to be in place before the drag starts, since the drop is decided by what
        // lies under the gear.
        if (to == "blocked") Block(w, w.Point(1, 0));
        int before = Mass(w);
        w.Drag(w.ScreenOfCell(0), target);

        var (savedCells, savedPoints) = w.Saved();
        Assert.Equal(cellsAfter, GearSaves.WriteCells(savedCells));
        Assert.Equal(Matrix(line0After), GearSaves.WriteMatrix(savedPoints));
        Assert.Equal(before, Mass(w));
        var merges = w.Events("gear_merge");
        if (mergeWhere == null) Assert.Empty(merges);
        else Assert.Equal(mergeWhere, Assert.Single(merges).Text("where"));
        // What is on screen is what is saved.
        for (int i = 0; i < 3; i++) Assert.Equal(savedCells[i], w.Cell(i).Level);
        // Gears sitting on points are not counted as loose, so the count must equal the filled
        // cells alone.
        Assert.Equal(savedCells.Count(l => l > 0), w.LooseGears());
    }

    /// <summary>Sum of 2^(level − 1) over every gear: a merge keeps it, a loss or a copy would not.</summary>
    static int Mass(WorkshopFixture w)
    {
        var (cells, points) = w.Saved();
        int m = 0;
        // Two level 2 gears weigh 2 + 2 = 4, the same as the one level 3 gear they merge into.
        // Empty spots are skipped because a shift by -1 would not give zero: C# masks the count to
        // 31.
        foreach (var l in cells) if (l > 0) m += 1 << (l - 1);
        foreach (var l in points) if (l > 0) m += 1 << (l - 1);
        return m;
    }

    /// <summary>
    /// Puts a trigger box with the blocker tag on the spot layer, as a child of the point so that
    /// it follows the point's position.
    /// </summary>
    static void Block(WorkshopFixture w, PistonObject p)
    {
        using var _ = w.Game.Enter();
        var cover = new GameObject(w.Game, "Cover", parent: p.Transform) { Tag = MyGear.BlockerTag, Layer = MyGear.SpotLayer };
        cover.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        cover.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 0.2f), IsTrigger = true });
    }

    [Fact]
    public void TheDropGoesWhereTheLastPhysicsStepFoundTheGear()
    {
        using var w = new WorkshopFixture(p => p.SetString("MergeAreaSaveArray", "[1,0,0]"));
        // Held over the empty second cell for a few steps, then flicked over the first point and let go so
        // quickly that no physics step falls in between (60 fps frames never leave 0.0198 s toward the next one).
        w.Drag(w.ScreenOfCell(0), w.ScreenOfCell(1), release: false);
        w.F.Frames(3);
        w.Game.Input.SetPointer(w.ScreenOfPoint(0, 0), true);
        // The two tiny steps separate "held over the point" from "released over the point", yet
        // together advance only 0.0002 s, too little for a physics step to notice the new place.
        w.Game.Step(0.0001f);
        w.Game.Input.SetPointer(w.ScreenOfPoint(0, 0), false);
        w.Game.Step(0.0001f);
        w.F.Frames(20);
        var (cells, points) = w.Saved();
        // The gear lands in the second cell, where physics last saw it, although the pointer was
        // over the point at release.
        Assert.Equal("[0,1,0]", GearSaves.WriteCells(cells));
        Assert.Equal(0, points[0, 0]);
        Assert.False(w.Point(0, 0).isHaveAGear);
    }

    [Fact]
    public void PullingAGearOffAndLettingGoOverNothingPutsItBack()
    {
        using var w = new WorkshopFixture(p => p.SetString("PistonSaveMatrix", Matrix("[3,2,0,0,0]")));
        // Slot 1 runs only because slot 0 before it holds a gear, which makes it a witness for the
        // line recovering after the drag.
        Assert.True(w.Point(0, 1).isRunning);
        w.Drag(w.ScreenOfPoint(0, 0), w.ScreenOfNothing());
        Assert.Equal(3, w.Point(0, 0).gearLevel);
        Assert.True(w.Point(0, 0).isRunning);
        Assert.True(w.Point(0, 1).isRunning);
        Assert.Equal(0, w.LooseGears());
        Assert.Equal(Matrix("[3,2,0,0,0]"), w.Prefs.GetString("PistonSaveMatrix", ""));
    }

    [Fact]
    public void PullingTheMiddleGearOffAFullLineStopsTheRestOfTheLine()
    {
        using var w = new WorkshopFixture(p => p.SetString("PistonSaveMatrix", Matrix("[1,1,1,1,1]")));
        Assert.True(w.Board.LineIsFull(0));
        // Taking slot 2 out breaks the chain there: slots 0 and 1 keep running, while 3 and 4 stop
        // but keep their gears.
        w.Drag(w.ScreenOfPoint(0, 2), w.ScreenOfCell(1));
        Assert.True(w.Point(0, 0).isRunning);
        Assert.True(w.Point(0, 1).isRunning);
        Assert.False(w.Point(0, 2).isHaveAGear);
        Assert.False(w.Point(0, 3).isRunning);
        Assert.False(w.Point(0, 4).isRunning);
        Assert.True(w.Point(0, 4).isHaveAGear);
        Assert.False(w.Board.LineIsFull(0));
        Assert.Equal(1, w.Cell(1).Level);
        Assert.Equal(Matrix("[1,1,0,1,1]"), w.Prefs.GetString("PistonSaveMatrix", ""));
    }

    [Fact]
    public void AGearSetOnALaterSlotWaitsForTheSlotsBeforeIt()
    {
        using var w = new WorkshopFixture(p => p.SetString("MergeAreaSaveArray", "[5,0,0]"));
        w.Drag(w.ScreenOfCell(0), w.ScreenOfPoint(0, 1));
        Assert.True(w.Point(0, 1).isHaveAGear);
        Assert.False(w.Point(0, 1).isRunning);
        Assert.Equal(0f, w.Earning());
        long money = w.Gm.totalDiamond;
        w.F.Run(5f);
        Assert.Equal(money, w.Gm.totalDiamond);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGearInTheAirWhenTheGameIsKilledIsBackHomeOnTheNextStart(bool fromPiston)
    {
        string cells = fromPiston ? "[0,2,0]" : "[2,2,0]";
        string matrix = fromPiston ? Matrix("[4,0,0,0,0]") : Matrix("[0,0,0,0,0]");
        string savedCells, savedMatrix;
        // The first game is disposed at the end of this block, with the gear still held, before
        // the second one starts; the saved strings are declared outside so that they outlive it.
        using (var w = new WorkshopFixture(p => { p.SetString("MergeAreaSaveArray", cells); p.SetString("PistonSaveMatrix", matrix); }))
        {
            var from = fromPiston ? w.ScreenOfPoint(0, 0) : w.ScreenOfCell(0);
            w.Drag(from, w.ScreenOfCell(2), release: false);
            Assert.Equal(1, w.Game.FindObjectsOfType<MyGear>().Count(g => g.isMoving));
            // Read in mid-drag. The save must still list the gear at its home spot, otherwise a
            // kill at this moment would lose it.
            savedCells = w.Prefs.GetString("MergeAreaSaveArray", "");
            savedMatrix = w.Prefs.GetString("PistonSaveMatrix", "");
        }
        using var again = new WorkshopFixture(p => { p.SetString("MergeAreaSaveArray", savedCells); p.SetString("PistonSaveMatrix", savedMatrix); });
        Assert.Equal(cells, savedCells);
        Assert.Equal(matrix, savedMatrix);
        if (fromPiston) Assert.Equal(4, again.Point(0, 0).gearLevel);
        else Assert.Equal(2, again.Cell(0).Level);
    }

    [Fact]
    public void BuyingWhileAGearIsInTheAirLeavesItsCellFree()
    {
        using var w = new WorkshopFixture(p => p.SetString("MergeAreaSaveArray", "[3,0,0]"));
        w.Drag(w.ScreenOfCell(0), w.ScreenOfNothing(), release: false);
        using (w.Game.Enter())
        {
            // With cell 0's gear in the air, two purchases fill cells 1 and 2. The third gets null
            // rather than cell 0, which stays reserved so the gear can return.
            Assert.NotNull(w.Board.BuyGear("diamond", 1));
            Assert.NotNull(w.Board.BuyGear("diamond", 1));
            Assert.Null(w.Board.BuyGear("diamond", 1));
        }
        w.Game.Input.SetPointer(w.ScreenOfNothing(), false);
        w.F.Frames(20);
        Assert.Equal("[3,1,1]", w.Prefs.GetString("MergeAreaSaveArray", ""));
        Assert.Equal(3, w.LooseGears());
    }

    [Fact]
    public void RandomDragsNeverLoseOrCopyAGear()
    {
        using var w = new WorkshopFixture(p => p.SetString("MergeAreaSaveArray", "[1,1,1]"));
        // A fixed seed repeats the same sequence of drags, so a failure can be reproduced.
        var rng = new Random(11);
        w.Gems(1000f);
        // Starts at 3 because three level 1 gears have a mass of 3. Each purchase that succeeds
        // adds a level 1 gear, hence 1 more; a null result means no gear was added and must not
        // count.
        int bought = 3;
        for (int i = 0; i < 60; i++)
        {
            if (rng.Next(3) == 0)
                using (w.Game.Enter()) if (w.Board.BuyGear("diamond", 1) != null) bought++;
            // Source and target are drawn separately, so a drag may start on an empty spot or end
            // where it began. Both must leave the mass alone.
            Vector2 Pick() => rng.Next(3) switch
            {
                0 => w.ScreenOfCell(rng.Next(3)),
                1 => w.ScreenOfPoint(rng.Next(2), rng.Next(5)),
                _ => w.ScreenOfNothing(),
            };
            w.Drag(Pick(), Pick());
            Assert.Equal(bought, Mass(w));
            var (cells, _) = w.Saved();
            Assert.Equal(cells.Count(l => l > 0), w.LooseGears());
            // The array that gets saved and the level held by each point object are kept
            // separately, so they are compared after every drag.
            for (int k = 0; k < 4; k++)
                for (int s = 0; s < 5; s++)
                    Assert.Equal(w.Board.pistonSaveMatrix[k, s], w.Point(k, s).gearLevel);
        }
        // Without at least one merge the run would not have tested that merging keeps the mass.
        Assert.NotEmpty(w.Events("gear_merge"));
    }
}
