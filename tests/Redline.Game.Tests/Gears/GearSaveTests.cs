/*
 * Pins down how the board and the merge cells are stored as text and what becomes of damaged text.
 * The first tests call GearSaves directly, passing text through a read and a write so that the
 * repaired form can be compared as a string. The later ones put the text into the prefs before a
 * WorkshopFixture loads the scene, and then check the gears, the running state and the earning
 * that come out of it.
 */
namespace Redline.GameTests.Gears;

public class GearSaveTests
{
    [Fact]
    public void TheSavedTextsHaveTheirCompactJsonForms()
    {
        var m = new int[4, 5];
        m[0, 0] = 3;
        Assert.Equal("[[3,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]", GearSaves.WriteMatrix(m));
        Assert.Equal("[1,0,2]", GearSaves.WriteCells(new[] { 1, 0, 2 }));
    }

    /// <summary>
    /// Three cells come back whatever the length: short lists are padded with 0 and long ones cut.
    /// Levels are clamped to 0 to 99, so [-4,1000,2] gives [0,99,2], and a fraction or a quoted
    /// number does not count as a level.
    /// </summary>
    [Theory]
    [InlineData("", "[0,0,0]")]
    [InlineData("not json", "[0,0,0]")]
    [InlineData("{\"a\":1}", "[0,0,0]")]
    [InlineData("[1,0,2]", "[1,0,2]")]
    [InlineData("[1,2]", "[1,2,0]")]
    [InlineData("[1,2,3,4,5]", "[1,2,3]")]
    [InlineData("[-4,1000,2]", "[0,99,2]")]
    [InlineData("[1.5,0,0]", "[0,0,0]")]
    [InlineData("[\"1\",0,0]", "[0,0,0]")]
    public void MalformedCellsLoadEmptyOrClamped(string text, string expected) =>
        Assert.Equal(expected, GearSaves.WriteCells(GearSaves.ReadCells(text)));

    /// <summary>
    /// Rows and columns are padded or cut to 4 by 5. A row that isn't a list is treated more
    /// harshly than a short one: with 7 as the second row the whole matrix loads empty, and the
    /// valid 1 in the first row is lost as well.
    /// </summary>
    [Theory]
    [InlineData("", "[[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]")]
    [InlineData("[[3,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]", "[[3,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]")]
    [InlineData("[[1,2,3,4,5,6,7]]", "[[1,2,3,4,5],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]")]
    [InlineData("[[1],[2],[3],[4],[5]]", "[[1,0,0,0,0],[2,0,0,0,0],[3,0,0,0,0],[4,0,0,0,0]]")]
    [InlineData("[[1,0,0,0,0],7,[0,0,0,0,0],[0,0,0,0,0]]", "[[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]")]
    [InlineData("[[-1,500,0,0,0]]", "[[0,99,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]")]
    [InlineData("[[[1]]]", "[[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]")]
    public void MalformedMatricesLoadEmptyOrClamped(string text, string expected) =>
        Assert.Equal(expected, GearSaves.WriteMatrix(GearSaves.ReadMatrix(text)));

    [Fact]
    public void AFullBoardComesBackAfterAReload()
    {
        string matrix = "[[1,2,3,4,5],[6,7,8,9,10],[2,2,0,3,3],[0,4,4,4,4]]";
        using var w = new WorkshopFixture(p =>
        {
            p.SetString("PistonSaveMatrix", matrix);
            p.SetString("MergeAreaSaveArray", "[4,0,7]");
        });
        var b = w.Board;
        for (int k = 0; k < 4; k++)
            for (int s = 0; s < 5; s++)
                Assert.Equal(b.pistonSaveMatrix[k, s], w.Point(k, s).gearLevel);
        // Lines 0 and 1 are full; line 2 runs slots 0 and 1; line 3 has no first gear and stands.
        Assert.True(w.Point(1, 4).isRunning);
        Assert.True(w.Point(2, 1).isRunning);
        Assert.False(w.Point(2, 3).isRunning);
        Assert.False(w.Point(3, 1).isRunning);
        Assert.Equal(4, w.Cell(0).Level);
        Assert.True(w.Cell(1).isEmpty);
        Assert.Equal(7, w.Cell(2).Level);
        // The two loose gears are the 4 and the 7 in the cells; those on points are not counted.
        Assert.Equal(2, w.LooseGears());
        // Loading must not alter the stored text.
        Assert.Equal(matrix, w.Prefs.GetString("PistonSaveMatrix", ""));
    }

    [Fact]
    public void AFreshInstallStartsEmpty()
    {
        using var w = new WorkshopFixture();
        Assert.Equal(1, w.Board.maxReachedLevel);
        Assert.Equal(0, w.LooseGears());
        Assert.All(w.Board.pistonListForEarn, p => Assert.False(p.isHaveAGear));
        // Four lines of five slots.
        Assert.Equal(20, w.Board.pistonListForEarn.Count);
        Assert.Equal(0f, w.Earning());
    }

    /// <summary>
    /// Covers uneven rows, the wrong kind of JSON, too many cells and the extreme int values.
    /// </summary>
    [Theory]
    [InlineData("[[1,1],[1]]", "garbage")]
    [InlineData("{}", "[5,5,5,5,5,5]")]
    [InlineData("[[2147483647,0,0,0,0]]", "[-2147483648,0,0]")]
    public void ADamagedSaveNeverBreaksTheScene(string matrix, string cells)
    {
        using var w = new WorkshopFixture(p =>
        {
            p.SetString("PistonSaveMatrix", matrix);
            p.SetString("MergeAreaSaveArray", cells);
        });
        // Three seconds of play let the loaded levels pass through the running game, not just the
        // loader.
        w.F.Run(3f);
        Assert.All(w.Board.pistonListForEarn, p => Assert.InRange(p.gearLevel, 0, GearSaves.MaxGearLevel));
        Assert.True(w.Earning() >= 0f);
    }
}
