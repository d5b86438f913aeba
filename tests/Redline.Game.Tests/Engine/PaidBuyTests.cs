/*
 * Checks that a paid buy is refused when the money is missing. The theory starts a race, drains
 * the balance to zero, calls one buy method with false as its argument and compares snapshots
 * taken before and after. The other test goes through screen input instead, so the button bar's
 * own hit handling is covered as well.
 */
using System.Numerics;

namespace Redline.GameTests.Engine;

/// <summary>A paid buy checks the price itself: no path, hidden button or not, takes money below zero.</summary>
public class PaidBuyTests
{
    static RaceFixture Started(long money)
    {
        var f = new RaceFixture(p =>
        {
            p.SetInt("tutorialAllCompleted", 1); p.SetInt("tutorial1Completed", 1); p.SetInt("tutorial2Completed", 1);
            p.SetLong("totalDiamond", money);
            // Two equal pistons give the merge case a valid pair, so a refused merge is down to
            // the money.
            p.SetInt("piston0", 1); p.SetInt("piston1", 1);
        });
        f.StartLevel();
        f.Run(1f);
        return f;
    }

    [Theory]
    [InlineData("add")]
    [InlineData("merge")]
    [InlineData("speed")]
    [InlineData("income")]
    [InlineData("car")]
    public void A_paid_buy_without_the_money_changes_nothing(string what)
    {
        using var f = Started(3);
        (long, int, int, int, int, int, int) before;
        using (f.Game.Enter())
        {
            var gm = f.Get<GameManager>();
            // The amount is a signed change, so passing the negated balance leaves exactly zero,
            // whatever the race earned during its first second.
            gm.MoneyTransaction(-gm.totalDiamond);   // the cheapest buy costs more than nothing
            before = Snapshot(f);
            switch (what)
            {
                case "add": f.Engine.AddPiston(false); break;
                case "merge": f.Engine.MergePiston(false); break;
                case "speed": f.Engine.SpeedUp(false); break;
                case "income": f.Get<GameManager>().IncomeUpgrade(false); break;
                case "car": f.Get<CarManager>().CarModelUpdate(false); break;
            }
        }
        Assert.Equal(before, Snapshot(f));
    }

    static (long, int, int, int, int, int, int) Snapshot(RaceFixture f) => (
        f.Get<GameManager>().totalDiamond, f.Prefs.GetInt("AddButtonCount"), f.Prefs.GetInt("MergeButtonCount"),
        f.Prefs.GetInt("SpeedLevel"), f.Prefs.GetInt("IncomeButtonCount"), f.Prefs.GetInt("CarModel"), f.Engine.activePistons.Count);

    [Fact]
    public void Clicking_the_empty_fifth_slot_of_the_button_bar_buys_nothing()
    {
        using var f = Started(42);
        // (482, 885) of the 540 × 960 window, in screen pixels from the bottom left.
        var at = new Vector2(482f / 540f * f.Game.Screen.Width, (960f - 885f) / 960f * f.Game.Screen.Height);
        for (int i = 0; i < 3; i++)
        {
            // Two frames pass in both the pressed and the released state, so the game sees three
            // separate clicks.
            f.Game.Input.Press(at);
            f.Frames(2);
            f.Game.Input.Release();
            f.Frames(2);
        }
        Assert.True(f.Get<GameManager>().totalDiamond >= 0);
        Assert.Equal(0, f.Prefs.GetInt("CarModel"));
    }
}
