namespace Redline.GameTests.Gears;

/// <summary>The shafts down the board's edge: each line turns and pays only while the line above holds a connected gear.</summary>
public class GearShaftTests
{
    static string Matrix(params string[] lines)
    {
        var all = new List<string>(lines);
        while (all.Count < 4) all.Add("[0,0,0,0,0]");
        return "[" + string.Join(",", all) + "]";
    }

    static GFMachine Shaft(WorkshopFixture w, int line) => w.Board.machines[2 * line + 1];

    [Theory]
    // Every line above holds a connected gear: all four turn, every pipe shows.
    [InlineData("[1,0,0,0,0]", "[1,0,0,0,0]", "[1,0,0,0,0]", "1111", 30f, false)]
    // The first line's gear stands on slot 1, not connected: nothing below turns, even a full second line.
    [InlineData("[0,1,0,0,0]", "[1,1,1,1,1]", "[1,0,0,0,0]", "1000", 0f, true)]
    // A gap in the second line: the third line stands, and so does the fourth, whose shaft hangs from the third's.
    [InlineData("[1,0,0,0,0]", "[0,0,1,0,0]", "[1,1,1,1,1]", "1100", 10f, false)]
    public void TheShaftsHandThePowerDownLineByLine(string l0, string l1, string l2, string turning, float earning, bool open)
    {
        using var w = new WorkshopFixture(p => p.SetString("PistonSaveMatrix", Matrix(l0, l1, l2)), open: open);
        for (int k = 0; k < GearManager.Lines; k++)
        {
            bool on = turning[k] == '1';
            Assert.Equal(on, w.Board.IsLineTurning(k));
            if (k > 0) Assert.Equal(on, Shaft(w, k).connectPipe!.GameObject.ActiveSelf);
        }
        Assert.Equal(earning, w.Earning());
    }

    [Fact]
    public void TheBoardIsLaidOutAsLinesEachFollowedByItsShaft()
    {
        using var w = new WorkshopFixture(open: false);
        var m = w.Board.machines;
        Assert.Equal(2 * GearManager.Lines, m.Count);
        for (int k = 0; k < GearManager.Lines; k++)
        {
            var line = m[2 * k];
            var shaft = m[2 * k + 1];
            Assert.False(line.isDriverShaft);
            Assert.True(shaft.isDriverShaft);
            Assert.Same(shaft, line.driverShaft);
            Assert.Same(k == 0 ? null : m[2 * k - 1], shaft.parentShaft);
            // The shaft below finds this line as the first child of the shaft's parent.
            Assert.Same(line.Transform, shaft.Transform.Parent!.GetChild(0));
            Assert.Same(w.Point(k, 0).mainMachine, line);
        }
    }

    [Fact]
    public void ALineStopsPayingAsSoonAsTheLineAboveLosesItsConnectedGear()
    {
        using var w = new WorkshopFixture(p => p.SetString("PistonSaveMatrix", Matrix("[1,0,0,0,0]", "[2,0,0,0,0]", "[1,1,1,1,1]")));
        Assert.Equal(10f + 25f + 50f, w.Earning());

        // The second line's only gear goes to a merge cell.
        w.Drag(w.ScreenOfPoint(1, 0), w.ScreenOfCell(0));
        Assert.Equal(2, w.Cell(0).Level);
        Assert.False(w.Board.IsLineTurning(2));
        Assert.False(w.Board.IsLineTurning(3));
        Assert.False(Shaft(w, 2).connectPipe!.GameObject.ActiveSelf);
        Assert.Equal(10f, w.Earning());
        long before = w.Gm.totalDiamond;
        using (w.Game.Enter())
            for (int s = 0; s < GearManager.Slots; s++)
            {
                // Connected within their own line, yet their shaft stands: a firing pays nothing.
                Assert.True(w.Point(2, s).isRunning);
                w.Point(2, s).OnExplosionTrigger();
            }
        Assert.Equal(before, w.Gm.totalDiamond);
        // The third line's gears stand still while the first line turns.
        var gear = w.Point(2, 0).gearController!;
        var pose = gear.LocalRotation;
        var first = w.Point(0, 0).gearController!;
        var firstPose = first.LocalRotation;
        w.F.Run(2f);
        Assert.Equal(pose, gear.LocalRotation);
        Assert.NotEqual(firstPose, first.LocalRotation);

        // Back on its point, the power runs down again.
        w.Drag(w.ScreenOfCell(0), w.ScreenOfPoint(1, 0));
        Assert.True(w.Board.IsLineTurning(2));
        Assert.True(Shaft(w, 2).connectPipe!.GameObject.ActiveSelf);
        Assert.Equal(10f + 25f + 50f, w.Earning());
    }

    [Theory]
    [InlineData(0, false, 1f)]
    [InlineData(0, true, 1f)]
    [InlineData(5, false, 1.2f)]
    [InlineData(5, true, 1.4f)]
    [InlineData(20, true, 2.6f)]
    public void ThePipesFlowFasterWithTheSpeedLevelAndTheTap(int speedLevel, bool tap, float expected)
    {
        using var w = new WorkshopFixture(p =>
        {
            p.SetString("PistonSaveMatrix", Matrix("[1,0,0,0,0]", "[1,0,0,0,0]", "[1,0,0,0,0]"));
            p.SetInt("gearSpeedLevel", speedLevel);
        });
        // The tap boost's half second is long gone.
        w.F.Run(1f);
        if (tap) w.Game.Input.SetPointer(w.ScreenOfNothing(), true);
        w.F.Frames(1);
        for (int k = 0; k < GearManager.Lines; k++)
            Assert.Equal(expected, Shaft(w, k).connectPipe!.Speed, 4);
    }

    [Fact]
    public void TheSignsShowTheLinesOwnMultipliersAndLightWhenTheLineIsFull()
    {
        using var w = new WorkshopFixture(
            p =>
            {
                p.SetString("PistonSaveMatrix", Matrix("[1,1,1,1,1]", "[1,1,1,1,0]"));
                p.SetInt("MultiplierUnlocked1", 1);
                p.SetInt("isBlockerAreaUnlocked5", 1);
            },
            remote: r => r.variables["lineMultipliers"] = "[1,3,5,7.5]");
        var expected = new[] { "x1", "x3", "x5", "x7.5" };
        for (int k = 0; k < GearManager.Lines; k++)
        {
            var line = w.Board.machines[2 * k];
            Assert.Equal(expected[k], line.multiplierLabel!.Text);
            Assert.Same(k == 0 ? line.multiplierActiveMaterial : line.multiplierPassiveMaterial, line.multiplierRenderer!.Material);
        }
        // Filling the second line lights its sign and pays it three times over.
        using (w.Game.Enter()) w.Board.BuyGear("diamond", 1);
        w.Drag(w.ScreenOfCell(0), w.ScreenOfPoint(1, 4));
        var second = w.Board.machines[2];
        Assert.Same(second.multiplierActiveMaterial, second.multiplierRenderer!.Material);
        Assert.Equal(50f + 3f * 50f, w.Earning());
    }
}
