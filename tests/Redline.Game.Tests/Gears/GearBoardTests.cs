/*
 * Checks the workshop, where gears are bought into merge cells, merged by dragging and placed on
 * the machine's lines to earn. Tests seed the saved cells, lines or remote values through
 * WorkshopFixture, act through the board, the buttons or the pointer, and compare saves, analytics
 * records and totals. Points with running gears pay each time the machine turns far enough, so
 * payout tests let game time run and read totalPaid. With open: false the race stays on screen,
 * and the machine still earns.
 */
namespace Redline.GameTests.Gears;

public class GearBoardTests
{
    /// <summary>
    /// Builds the saved text of four lines with five slots each, the last two lines empty. A number
    /// is a gear level and 0 is an empty slot.
    /// </summary>
    static string Matrix(string line0, string line1 = "[0,0,0,0,0]") => "[" + line0 + "," + line1 + ",[0,0,0,0,0],[0,0,0,0,0]]";

    [Fact]
    public void BuyingFillsTheCellsInOrderAndAFourthBuyDoesNothing()
    {
        using var w = new WorkshopFixture();
        using (w.Game.Enter())
        {
            for (int i = 0; i < 3; i++) Assert.NotNull(w.Board.BuyGear("diamond", i + 1));
            Assert.Null(w.Board.BuyGear("diamond", 1));
            Assert.True(w.Board.checkAreasIsFull());
        }
        Assert.Equal("[1,2,3]", w.Prefs.GetString("MergeAreaSaveArray", ""));
        var adds = w.Events("gear_add");
        // The refused fourth buy must leave no record, so there are three events for four calls.
        Assert.Equal(3, adds.Count);
        Assert.Equal("3", adds[2].Text("gear_level"));
        Assert.Equal("diamond", adds[2].Text("source"));
    }

    /// <summary>
    /// The price is 2 gems at add level 0 and 2.3 at level 1, and having exactly the price is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(0, 1.99f, false)]
    [InlineData(0, 2f, true)]
    [InlineData(1, 2.29f, false)]
    [InlineData(1, 2.3f, true)]
    public void ThePaidBuyNeedsThePrice(int addLevel, float gems, bool buys)
    {
        using var w = new WorkshopFixture(p => p.SetInt("gearAddLevel", addLevel));
        w.Gems(gems);
        using (w.Game.Enter())
        {
            w.Ui.checkButtonsActive();
            Assert.Equal(buys, w.Ui.addGearButton!.Interactable);
            // The click handler is called even when the button is off, so it must check the price
            // itself and leave gems, level and records untouched.
            w.Ui.gearAddClicked();
        }
        Assert.Equal(buys ? 1 : 0, w.LooseGears());
        Assert.Equal(buys ? 0f : gems, w.Gm.totalGem, 3);
        Assert.Equal(addLevel + (buys ? 1 : 0), w.Prefs.GetInt("gearAddLevel", 0));
        var sinks = w.F.Services.Recorder.Find(AnalyticsServiceNames.Progression).Where(r => r.ToString().Contains("add_gear")).ToList();
        Assert.Equal(buys ? 1 : 0, sinks.Count);
    }

    [Fact]
    public void TheFreeBuyIsOffWhileTheCellsAreFull()
    {
        using var w = new WorkshopFixture(p => p.SetString("MergeAreaSaveArray", "[1,1,1]"));
        // Plenty of gems, so the full cells are the one reason left for the buttons to be off.
        w.Gems(100f);
        using (w.Game.Enter()) w.Ui.checkButtonsActive();
        Assert.False(w.Ui.addGearRewardedButton!.Interactable);
        Assert.False(w.Ui.addGearButton!.Interactable);
    }

    [Theory]
    // One level-2 gear on slot 0: 25 a firing.
    [InlineData("[2,0,0,0,0]", "[0,0,0,0,0]", false, 25f)]
    // A full first line is always unlocked: ×1 by default, the sum of its floors.
    [InlineData("[1,1,1,1,1]", "[0,0,0,0,0]", false, 50f)]
    // A full second line without its multiplier unlocked: 5 × 10; with it: 5 × 2 × 10.
    [InlineData("[1,0,0,0,0]", "[1,1,1,1,1]", false, 60f)]
    [InlineData("[1,0,0,0,0]", "[1,1,1,1,1]", true, 110f)]
    // The second line stands while the first has no running gear.
    [InlineData("[0,1,0,0,0]", "[3,3,3,3,3]", true, 0f)]
    public void EarningsOfTheLines(string line0, string line1, bool unlockSecond, float expected)
    {
        using var w = new WorkshopFixture(p =>
        {
            p.SetString("PistonSaveMatrix", Matrix(line0, line1));
            // The number in the key is the zero-based line, so 1 unlocks the second line. The last
            // line of five level-1 gears then gives 5 × 2 × 10 = 100, plus 10 from the first line.
            if (unlockSecond) p.SetInt("MultiplierUnlocked1", 1);
        }, open: false);
        Assert.Equal(expected, w.Earning());
    }

    [Fact]
    public void TheMachinePaysWhileTheRaceIsShown()
    {
        using var w = new WorkshopFixture(p => p.SetString("PistonSaveMatrix", Matrix("[1,1,1,1,1]", "[1,1,1,1,1]")), open: false);
        Assert.Equal(0, w.F.Get<GameChangeController>().currentGame);
        long before = w.Gm.totalDiamond;
        w.F.Run(20f);
        // 70°/s (twice that for the first half second) passes 45° four times in 20 s: four firings of ten points at 10.
        Assert.Equal(400, w.Board.totalPaid);
        // A lower bound, because the race earns into the same total during the run.
        Assert.True(w.Gm.totalDiamond - before >= 400);
    }

    [Fact]
    public void ATapInTheWorkshopDoublesSpeedAndShownIncomeForHalfASecond()
    {
        using var w = new WorkshopFixture(p => p.SetString("PistonSaveMatrix", Matrix("[1,0,0,0,0]")));
        // Lets the double speed of the first half second run out, so that 70 is the resting speed.
        w.F.Run(1f);
        Assert.Equal(10f, w.Earning(false));
        Assert.Equal(70f, w.Board.speed, 3);
        // The pointer goes down and up over an empty spot, so the press counts as a tap and does
        // not pick up a gear.
        w.Game.Input.SetPointer(w.ScreenOfNothing(), true);
        w.F.Frames(1);
        w.Game.Input.SetPointer(w.ScreenOfNothing(), false);
        w.F.Frames(1);
        Assert.Equal(140f, w.Board.speed, 3);
        // The shown income doubles with the speed, while the plain earning per firing on the next
        // line stays at 10.
        Assert.Equal(20f, w.Earning(false));
        Assert.Equal(10f, w.Earning());
        w.F.Run(0.6f);
        Assert.Equal(70f, w.Board.speed, 3);
    }

    [Fact]
    public void AMergeAboveTheHighestLevelRaisesAndSavesIt()
    {
        using var w = new WorkshopFixture(p => p.SetString("MergeAreaSaveArray", "[2,2,0]"));
        w.Drag(w.ScreenOfCell(0), w.ScreenOfCell(1));
        Assert.Equal(3, w.Board.maxReachedLevel);
        Assert.Equal(3, w.Prefs.GetInt("maxReachedLevel", 1));
        // Moves the new level-3 gear out of the way, so that the two bought gears land in cells 0
        // and 1. Merging them gives level 2, which must not lower the saved maximum of 3.
        w.Drag(w.ScreenOfCell(1), w.ScreenOfCell(2));
        using (w.Game.Enter()) w.Board.BuyGear("diamond", 1);
        using (w.Game.Enter()) w.Board.BuyGear("diamond", 1);
        w.Drag(w.ScreenOfCell(0), w.ScreenOfCell(1));
        Assert.Equal(3, w.Board.maxReachedLevel);
    }

    [Fact]
    public void ARemoteLineMultiplierTextKeepsTheDefaultsWhereItCannotBeRead()
    {
        // A shorter list replaces the leading values and keeps the rest: 1 and 3 are read, 4 and 8
        // stay. One unreadable entry, as in the second text, leaves the defaults standing.
        using var a = new WorkshopFixture(remote: rc => rc.variables["lineMultipliers"] = "[1,3]", open: false);
        Assert.Equal(new[] { 1f, 3f, 4f, 8f }, a.Board.lineMultipliers);
        using var b = new WorkshopFixture(remote: rc => rc.variables["lineMultipliers"] = "[1,x]", open: false);
        Assert.Equal(new[] { 1f, 2f, 4f, 8f }, b.Board.lineMultipliers);
    }

    [Fact]
    public void NeighbouringGearsTurnOppositeWaysAndAStandingLineStaysStill()
    {
        using var w = new WorkshopFixture(p => p.SetString("PistonSaveMatrix", Matrix("[1,1,1,0,0]", "[0,2,0,0,0]")));
        w.F.Run(1f);
        GFGear G(int k, int s) => w.Point(k, s).gearController!.GetComponent<GFGear>()!;
        float a0 = G(0, 0).finalAngle, a1 = G(0, 1).finalAngle, a2 = G(0, 2).finalAngle;
        // Proves that the line has really turned; with angles of zero the comparisons below would
        // pass without showing anything.
        Assert.True(MathF.Abs(a0) > 30f);
        Assert.Equal(-a0, a1, 3);
        Assert.Equal(a0, a2, 3);
        // Line 1 has no first gear: its gear is shown but not driven.
        Assert.Equal(0f, G(1, 1).finalAngle);
        Assert.False(w.Point(1, 1).isRunning);
    }

    [Fact]
    public void TheStrokeSoundPlaysOncePerTurnOfTheFirstLineAndNeverWhileTheRaceIsShown()
    {
        // Two level-1 points on the first line: each turn pays two firings of 10.
        using var w = new WorkshopFixture(p => p.SetString("PistonSaveMatrix", Matrix("[1,1,0,0,0]")), open: false);
        // Empties the audio queue while counting the board's sounds other than placing and
        // merging, so each call covers what was played since the one before.
        int Strokes()
        {
            int n = 0;
            while (w.Game.Audio.TryDequeue(out var r))
                if (r.Source == w.Board.soundPlayer && r.Clip != null && r.Clip != w.Board.placeSound && r.Clip != w.Board.mergeSound) n++;
            return n;
        }
        w.F.Run(12f);
        Assert.True(w.Board.totalPaid > 0);
        Assert.Equal(0, Strokes());

        w.Open();
        // Called for its side effect: sounds queued up to now are thrown away, so the next count
        // covers the 16 s run alone.
        Strokes();
        long paid = w.Board.totalPaid;
        w.F.Run(16f);
        // Level-1 gears on a line with no bonus pay 10 a firing, so the money gives the number of
        // firings. Two points fire per turn, hence half as many strokes are expected.
        long firings = (w.Board.totalPaid - paid) / 10;
        Assert.True(firings >= 4, firings.ToString());
        Assert.Equal(firings / 2, Strokes());
    }
}
