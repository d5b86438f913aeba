/*
 * Follows each upgrade from the price shown to the money taken, the values saved and the pistons
 * left. Started sets up a race with a given balance and the tutorials done. Where an exact sum
 * matters, the buy and its checks sit in one Game.Enter block with no frames between them, so that
 * race income cannot blur the result. The last test restarts the scene after a win and sorts the
 * saved keys into those that are reset and those that survive.
 */
namespace Redline.GameTests.Engine;

/// <summary>What each upgrade takes and keeps: money, saved levels, prices and pistons.</summary>
public class UpgradeRuleTests
{
    /// <summary>
    /// The extra settings are applied last, so a test can override the tutorial flags or the
    /// balance.
    /// </summary>
    static RaceFixture Started(long money, Action<PreferencesStore>? more = null)
    {
        var f = new RaceFixture(p =>
        {
            p.SetInt("tutorialAllCompleted", 1); p.SetInt("tutorial1Completed", 1); p.SetInt("tutorial2Completed", 1);
            p.SetLong("totalDiamond", money);
            more?.Invoke(p);
        });
        f.StartLevel();
        f.Run(1f);
        return f;
    }

    [Theory]
    [InlineData(2_147_483_647L)]        // 2^31 − 1: the largest low half that reads as a positive int
    [InlineData(2_147_483_648L)]        // 2^31: the low half is negative as an int
    [InlineData(4_294_967_295L)]        // all ones in the low half
    [InlineData(6_442_450_944L)]        // 1.5 × 2^32: a high half and a negative low half
    public void A_saved_balance_is_read_whole_across_the_32_bit_boundary(long saved)
    {
        // No frame runs before the check, so no income has been added. If the low half were
        // widened with its sign, 6442450944 would come back as 4294967296 − 2147483648 =
        // 2147483648.
        using var f = new RaceFixture(p => p.SetLong("totalDiamond", saved));
        Assert.Equal(saved, f.Get<GameManager>().totalDiamond);
    }

    [Fact]
    public void The_income_upgrade_charges_its_price_and_saves_its_count()
    {
        using var f = Started(1_000_000);
        var gm = f.Get<GameManager>();
        using (f.Game.Enter())
        {
            long before = gm.totalDiamond;
            // The price is read before the buy, because the buy moves it on to the next one.
            int price = gm.incomePrice;
            gm.IncomeUpgrade(false);
            Assert.Equal(before - price, gm.totalDiamond);
            Assert.Equal(gm.totalDiamond, f.Prefs.GetLong("totalDiamond"));
            Assert.Equal(1, f.Prefs.GetInt("IncomeButtonCount"));
            Assert.True(gm.incomePrice > price, "the next one costs more");
        }
    }

    [Fact]
    public void The_speed_upgrade_charges_the_price_shown_and_saves_its_level_each_time()
    {
        using var f = Started(1_000_000);
        var gm = f.Get<GameManager>();
        using (f.Game.Enter())
        {
            // With no extra from completed levels, the three rounds cost 100, 900 and 3300. The
            // price on the button must move on after each buy, or the next round would charge an
            // old one.
            for (int level = 1; level <= 3; level++)
            {
                long before = gm.totalDiamond;
                int shown = f.Engine.spedButtonPrice;
                f.Engine.SpeedUp(false);
                Assert.Equal(before - shown, gm.totalDiamond);
                Assert.Equal(level, f.Prefs.GetInt("SpeedLevel"));
                Assert.Equal(EconomyManager.instance!.getSpeedPrice(level), f.Engine.spedButtonPrice);
            }
        }
    }

    [Theory]
    [InlineData(false, false, true)]   // paid: the price is taken, the engine starts again from one bronze piston
    [InlineData(true, false, false)]   // rewarded: free, and the pistons stay
    [InlineData(true, true, true)]     // rewarded with the remote reset on: free, pistons emptied
    public void A_new_car_model_takes_money_only_when_paid_and_resets_the_pistons_as_told(bool rewarded, bool resetForOffer, bool pistonsEmptied)
    {
        // Five diamonds fill the engine, so the piston count afterwards tells the outcomes apart:
        // five were kept, or a single bronze was started afresh.
        using var f = Started(1_000_000, p => { for (int i = 0; i < 5; i++) p.SetInt("piston" + i, 4); });
        var gm = f.Get<GameManager>();
        var car = f.Get<CarManager>();
        long before = gm.totalDiamond;
        int price = f.Engine.carUpgradrePrice;
        using (f.Game.Enter())
        {
            // The flag matters for the rewarded rows. The paid row leaves it off and the pistons
            // are emptied all the same.
            RewardManager.instance!.pistonResetForOffer = resetForOffer;
            car.CarModelUpdate(rewarded);
        }
        f.Run(1f);

        Assert.Equal(1, car.ActiveCarModelIndex);
        Assert.Equal(1, f.Prefs.GetInt("CarModel"));
        // The race earned money for a second after the change. The margin of 10000 is well below
        // the first car price of 50000, so a missing, doubled or unwanted charge falls outside it.
        Assert.InRange(gm.totalDiamond - (rewarded ? before : before - price), 0, 10_000); // only income on top
        if (pistonsEmptied)
        {
            var p = Assert.Single(f.Engine.activePistons);
            Assert.Equal(0, p.pistonLevel);
            Assert.Equal(0, f.Prefs.GetInt("piston1"));
        }
        else Assert.Equal(5, f.Engine.activePistons.Count);
    }

    [Fact]
    public void The_win_restart_resets_the_per_level_keys_and_keeps_the_rest()
    {
        using var f = Started(5_000, p =>
        {
            // All of these start above zero, so a zero after the restart proves that the key was
            // reset.
            p.SetInt("AddButtonCount", 7); p.SetInt("MergeButtonCount", 4); p.SetInt("SpeedLevel", 3); p.SetInt("IncomeButtonCount", 2);
            p.SetInt("CarModel", 2); p.SetInt("raceCount", 1);
            for (int i = 0; i < 5; i++) p.SetInt("piston" + i, 3);
            p.SetFloat("totalGem", 12f);
        });
        using (f.Game.Enter()) f.Get<UIManager>().RestartTheSceneForWin(false);
        // The restart needs frames to take effect, so the saved keys are read after two of them.
        f.Frames(2);

        // piston0 is left out because the new scene saves its bronze piston there soon after it
        // starts.
        foreach (var key in (string[])["AddButtonCount", "MergeButtonCount", "SpeedLevel", "IncomeButtonCount", "CarModel", "piston1", "piston2", "piston3", "piston4"])
            Assert.True(f.Prefs.GetInt(key) == 0, key + " = " + f.Prefs.GetInt(key));
        // raceCount is not among the cleared keys: it goes from 1 to 1000.
        Assert.Equal(1000, f.Prefs.GetInt("raceCount"));
        Assert.Equal(12f, f.Prefs.GetFloat("totalGem"));
        Assert.True(f.Prefs.GetLong("totalDiamond") >= 5_000, "money survives and the reward is added");
        // The new scene needs time to build its engine before the single starting piston can be
        // counted.
        f.Run(1f);
        Assert.Single(f.Engine.activePistons);
    }
}
