/*
 * Tests of the workshop's panel: the odds of a bought gear's level, the three upgrades with their
 * prices and limits, and the diamond and income texts. Parsing, drawing and diamond text are
 * checked through static GearUIManager methods, and the rest through a WorkshopFixture that starts
 * from stored levels and a saved board. Two further classes let the automatic player run the
 * workshop and check that the income figure returns after a gear is lifted and put back.
 */
namespace Redline.GameTests.Gears;

public class GearHudTests
{
    /// <summary>
    /// Parsed once and shared by the table tests, which only read it. If the default text could not
    /// be parsed, the null would surface in those tests.
    /// </summary>
    static readonly List<GearMilestones> Table = GearUIManager.ReadMilestones(GearUIManager.DefaultProbabilities)!;

    [Fact]
    public void TheDefaultTableHasTenRowsThatEachSumToOne()
    {
        Assert.Equal(10, Table.Count);
        for (int i = 0; i < 10; i++)
        {
            // Row i serves a best level of i + 1 and has one chance per level up to it, so row 0
            // has a single entry and row 9 has ten.
            Assert.Equal(i + 1, Table[i].maxReachLevel);
            Assert.Equal(i + 1, Table[i].gearPossibilities.Count);
            Assert.Equal(1f, Table[i].gearPossibilities.Sum(), 4);
        }
    }

    /// <summary>
    /// The draw walks the row's running sum until it passes r. For a best of 2, 0.94 stays in the
    /// first entry and 0.96 falls into the second. A best of 15 uses the last row and 0 the first;
    /// r = 1 is past row 1's only entry and gives index 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0)]
    [InlineData(1, 0.999f, 0)]
    [InlineData(1, 1f, 1)]
    [InlineData(2, 0.94f, 0)]
    [InlineData(2, 0.96f, 1)]
    [InlineData(10, 0.71f, 1)]
    [InlineData(10, 0.995f, 9)]
    [InlineData(15, 0.995f, 9)]
    [InlineData(0, 0.5f, 0)]
    public void TheFreeGearDraw(int highest, float r, int index) => Assert.Equal(index, GearUIManager.Draw(Table, highest, r));

    [Fact]
    public void ARemoteTableWithFewerRowsUsesItsLastAndABadOneTheDefault()
    {
        // With one row of two halves, a best of 6 uses that row, and 0.7 is past the first 0.5, so
        // the second entry is drawn.
        var shortTable = GearUIManager.ReadMilestones("{\"gearBuyProbabilities\":[{\"maxReachLevel\":1,\"gearPossibilities\":[0.5,0.5]}]}")!;
        Assert.Equal(1, GearUIManager.Draw(shortTable, 6, 0.7f));
        Assert.Null(GearUIManager.ReadMilestones("[1,2]"));
        Assert.Null(GearUIManager.ReadMilestones("{\"gearBuyProbabilities\":5}"));
        // The same fallback seen through the whole scene: a remote value that does not parse
        // leaves the ten default rows in place.
        using var w = new WorkshopFixture(remote: rc => rc.variables["gearBuyProbabilities"] = "{oops", open: false);
        Assert.Equal(10, w.Ui.mileStones.Count);
    }

    /// <summary>
    /// The text shows the next level, so a stored 43 reads "Lvl 44". At 44 there is nothing left to
    /// buy, and the price, its badge and the free button disappear together.
    /// </summary>
    [Theory]
    [InlineData(42, "Lvl 43", true)]
    [InlineData(43, "Lvl 44", true)]
    [InlineData(44, "MAX", false)]
    public void UpgradeLevelsEndAtMax(int level, string text, bool buyable)
    {
        using var w = new WorkshopFixture(p => p.SetInt("gearIncomeLevel", level));
        w.Gems(1_000_000f);
        using (w.Game.Enter()) w.Ui.checkButtonsActive();
        Assert.Equal(text, w.Ui.gearIncomeLevelText!.Value);
        Assert.Equal(buyable, w.Ui.gearIncomeButton!.Interactable);
        Assert.Equal(buyable, w.Ui.gearIncomePriceText!.GameObject.ActiveSelf);
        // The price badge (the diamond beside the price) goes with the price.
        Assert.Equal(buyable, w.Ui.gearIncomePriceBadge!.ActiveSelf);
        Assert.Equal(buyable, w.Ui.gearIncomeRewardedButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// int.MaxValue is the dangerous case, as adding one would wrap to a negative level; 46 is only
    /// just past the top.
    /// </summary>
    [Theory]
    [InlineData("gearIncomeLevel", int.MaxValue)]
    [InlineData("gearSpeedLevel", int.MaxValue)]
    [InlineData("gearOfflineIncomeLevel", 46)]
    public void A_stored_level_past_the_top_reads_as_the_top_and_no_upgrade_wraps_it(string key, int stored)
    {
        // With noAds set, the free upgrades are granted within the click itself, so both ways of
        // upgrading can be tried in one go.
        using var w = new WorkshopFixture(p => { p.SetInt(key, stored); p.SetInt("noAds", 1); });
        w.Gems(1_000_000f);
        using (w.Game.Enter())
        {
            w.Ui.checkButtonsActive();
            // Paid, then free (rewards run at once without ads): neither may step past the top.
            w.Ui.gearIncomeClicked(); w.Ui.gearSpeedClicked(); w.Ui.gearOfflineIncomeClicked();
            w.Ui.gearIncomeFreeClicked(); w.Ui.gearSpeedFreeClicked(); w.Ui.gearOfflineIncomeFreeClicked();
            w.Ui.checkButtonsActive();
        }
        int level = key switch { "gearIncomeLevel" => w.Ui.gearIncomeLevel, "gearSpeedLevel" => w.Ui.gearSpeedLevel, _ => w.Ui.gearOfflineIncomeLevel };
        Assert.Equal(45, level);
        int saved = w.Prefs.GetInt(key, 0);
        // The stored number may be left untouched or brought into range; a wrapped or further
        // raised value is what must not be saved.
        Assert.True(saved is >= 0 and <= 45 || saved == stored, $"{key} was saved as {saved}");
        var text = key switch { "gearIncomeLevel" => w.Ui.gearIncomeLevelText, "gearSpeedLevel" => w.Ui.gearSpeedLevelText, _ => w.Ui.gearOfflineIncomeLevelText };
        Assert.Equal("MAX", text!.Value);
        Assert.True(w.Ui.gearIncomePrice >= 0f && w.Ui.gearSpeedPrice >= 0f && w.Ui.gearOfflineIncomePrice >= 0f);
        // A negative price would add diamonds when paid, so the balance must not exceed what was
        // given.
        Assert.True(w.Gm.totalGem <= 1_000_000f, $"diamonds rose to {w.Gm.totalGem}");
    }

    [Fact]
    public void Huge_prices_and_balances_are_abbreviated_in_the_upgrade_panel_and_the_diamond_label()
    {
        // A base value of 1e25 pushes the price far beyond the usual suffixes, where the text has
        // to switch to an exponent to stay within eight characters.
        using var w = new WorkshopFixture(p => p.SetInt("gearIncomeLevel", 40), remote: rc => rc.variables["gearIncomeBaseValue"] = "1e25");
        w.Gems(3e30f);
        using (w.Game.Enter()) { w.Ui.checkButtonsActive(); w.Ui.UpdateTotalGemText(); }
        string price = w.Ui.gearIncomePriceText!.Value;
        Assert.True(w.Ui.gearIncomePrice > 1e25f, "the price is as huge as the test means");
        Assert.True(price.Length <= 8 && price.Contains('e'), price);
        Assert.Equal("3.00e30", w.Ui.totalGemText!.Value);
    }

    [Fact]
    public void EachFiringInTheWorkshopBumpsTheIncomePanelAndNoneInTheRace()
    {
        using var w = new WorkshopFixture(p => p.SetString("PistonSaveMatrix", "[[1,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]"), open: false);
        var anim = w.Ui.moneyFeedbackAnim!;
        long paid0 = w.Board.totalPaid;
        // One turn at 70°/s takes about 5 s.
        w.F.Run(6f);
        Assert.True(w.Board.totalPaid > paid0);
        Assert.False(anim.Enabled);
        w.Open();
        long paid1 = w.Board.totalPaid;
        var scales = new List<float>();
        // Six seconds of frames, long enough for one full turn. The scale is sampled on every
        // frame because the bump is brief and a single look at the end would miss it.
        for (int i = 0; i < 6 * 60; i++) { w.F.Frames(1); scales.Add(anim.Transform.LocalScale.X); }
        Assert.True(w.Board.totalPaid > paid1);
        Assert.True(anim.Enabled);
        Assert.Contains(scales, x => x > 1.05f);
        // The panel must settle back to its normal size, or repeated firings would leave it
        // enlarged.
        Assert.Equal(1f, scales[^1], 3);
    }

    [Fact]
    public void TheLastIncomeUpgradeSpendsDiamondsAndShowsMax()
    {
        using var w = new WorkshopFixture(p => p.SetInt("gearIncomeLevel", 43));
        w.Gems(1_000_000f);
        float price = new GearEconomyManager().getGearIncomePrice(43);
        // The first click buys level 44. The second finds the upgrade at its limit, so only one
        // price is taken and one event sent.
        using (w.Game.Enter()) { w.Ui.checkButtonsActive(); w.Ui.gearIncomeClicked(); w.Ui.gearIncomeClicked(); }
        Assert.Equal(44, w.Prefs.GetInt("gearIncomeLevel", 0));
        Assert.Equal(1_000_000f - price, w.Gm.totalGem, 0);
        Assert.Equal("MAX", w.Ui.gearIncomeLevelText!.Value);
        var up = Assert.Single(w.Events("gear_upgrade"));
        Assert.Equal("upgrade_gear_income", up.Text("upgradeType"));
        Assert.Equal("diamond", up.Text("source"));
        Assert.Equal("44", up.Text("level"));
    }

    [Fact]
    public void IncomeUpgradesRaiseWhatThePointsEarn()
    {
        using var w = new WorkshopFixture(p => p.SetString("PistonSaveMatrix", "[[2,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]"));
        w.Gems(100f);
        // A level 2 gear earns floor(2.5 × 10) = 25. The first income upgrade costs 2 diamonds and
        // lifts this to 27 for the gear already on the board.
        Assert.Equal(25f, w.Earning());
        using (w.Game.Enter()) { w.Ui.checkButtonsActive(); w.Ui.gearIncomeClicked(); }
        Assert.Equal(27f, w.Earning());
        Assert.Equal(98f, w.Gm.totalGem, 3);
    }

    /// <summary>
    /// The German culture would print a decimal comma and, in some formats, group separators; the
    /// text must use neither.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.00")]
    [InlineData(12.345f, "12.35")]
    [InlineData(1234.5f, "1234.50")]
    public void DiamondTextUsesAPoint(float gems, string text) =>
        Assert.Equal(text, WithCulture.Run("de-DE", () => GearUIManager.GemText(gems)));

    // Five level-10 gears on the first line: 5 × floor(2.5^9 × 10) = 5 × 38146 = 190730 per firing.
    [Theory]
    [InlineData(0, "190.7K/s")]
    [InlineData(10, "210.7K/s")]    // × 1.01^10 = 210684
    [InlineData(44, "295.5K/s")]    // × 1.01^44 = 295501
    public void TheIncomeTextIsPerSecondWithTheSpeedFactor(int speedLevel, string text)
    {
        using var w = new WorkshopFixture(p =>
        {
            p.SetString("PistonSaveMatrix", "[[10,10,10,10,10],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0]]");
            p.SetInt("gearSpeedLevel", speedLevel);
        });
        // The board runs for a second before the text is refreshed, so that it reflects the loaded
        // gears and speed level.
        w.F.Run(1f);
        using (w.Game.Enter()) w.Ui.UpdateCurrentMoneyIncomeText();
        Assert.Equal(text, w.Ui.totalMoneyIncomeText!.Value);
    }
}

/// <summary>
/// Lets the automatic player run the workshop for 30 s with 60 diamonds and judges it by the events
/// it leaves behind: gears added and merged, an upgrade bought, and the way back to the race taken.
/// Positive earnings show that it also put gears on points, since gears in cells earn nothing.
/// </summary>
public class GearBotTests
{
    [Fact]
    public void TheBotBuysMergesPlacesUpgradesAndGoesBack()
    {
        using var w = new WorkshopFixture(p => p.SetFloat("totalGem", 60f));
        using (w.Game.Enter()) AutoPlayer.Attach(w.Game);
        w.F.Run(30f);
        Assert.NotEmpty(w.Events("gear_add"));
        Assert.NotEmpty(w.Events("gear_merge"));
        Assert.NotEmpty(w.Events("gear_upgrade"));
        Assert.Contains(w.Events("button_tapped"), e => e.Text("source") == "back_to_race");
        Assert.True(w.Earning() > 0f);
        Assert.True(w.Gm.totalGem < 60f);
    }
}

/// <summary>The workshop's income figure follows the board: after every change it shows what the board now pays.</summary>
public class GearIncomeFigureTests
{
    [Fact]
    public void Pulling_the_first_gear_off_and_putting_it_back_shows_the_same_income_as_before()
    {
        using var w = new WorkshopFixture(p =>
        {
            p.SetInt("isGearGameActive", 1);
            // The first line is full and the second is not, so lifting slot 0 stops a complete
            // line and changes the income as much as one gear can.
            p.SetString("PistonSaveMatrix", "[[3,3,3,3,3],[3,3,3,0,0],[0,0,0,0,0],[0,0,0,0,0]]");
        });
        w.F.Run(2f);
        string before = w.Ui.totalMoneyIncomeText!.Value;
        // Guards the comparison below: if the figure had never been filled in, two equal zeros
        // would pass.
        Assert.NotEqual("0/s", before);

        // Lifted off its point, carried over the wall a moment and dropped back where it was.
        w.Drag(w.ScreenOfPoint(0, 0), w.ScreenOfNothing(), release: false);
        w.F.Run(0.5f);
        // The button is still held from the drag before, so this one continues from the same spot
        // on the wall and ends with the release over the point.
        w.Drag(w.ScreenOfNothing(), w.ScreenOfPoint(0, 0));
        w.F.Run(1.5f);
        Assert.Equal("[[3,3,3,3,3],[3,3,3,0,0],[0,0,0,0,0],[0,0,0,0,0]]", w.Prefs.GetString("PistonSaveMatrix", ""));
        Assert.Equal(before, w.Ui.totalMoneyIncomeText!.Value);
    }
}
