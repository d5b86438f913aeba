using System.Numerics;

namespace Redline.GameTests.Hud;

public class CounterFlightTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_overtake_sends_its_icon_to_the_right_counter_and_pays_only_once(bool workshop)
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        f.StartLevel();
        var ui = f.Get<UIManager>();
        var flight = ui.counterFlight!;
        var gm = f.Get<GameManager>();
        long money = gm.totalDiamond;
        float gems = gm.totalGem;
        using (f.Game.Enter())
        {
            f.Get<GameChangeController>().isGearGameActive = workshop ? 1 : 0;
            SpawnPoint.instance!.isFree = true;
            f.Get<OpponentCars>().SpawnOpr();
            f.Game.FindObjectOfType<RaceCounterDedector>()!.OnTriggerEnterForTest(f.Get<OpponentCars>().spawned[0].GetComponent<BoxCollider>()!);
        }
        // The overtake pays its amount once; the flight adds nothing of its own.
        float amount;
        using (f.Game.Enter()) amount = f.Game.FindObjectOfType<RaceCounterDedector>()!.GetMoneyOrDiamondAmount(workshop);
        if (workshop) { Assert.Equal(amount, gm.totalGem - gems, 3); Assert.Equal(money, gm.totalDiamond); }
        else { Assert.Equal((long)amount, gm.totalDiamond - money); Assert.Equal(gems, gm.totalGem); }
        Assert.Equal(1, flight.InFlight);
        var icon = flight.icons[0];
        var target = workshop ? flight.gemCounter! : flight.moneyCounter!;
        using (f.Game.Enter()) Assert.Same(workshop ? flight.gemSprite : flight.moneySprite, flight.images[0].Sprite);

        float startGap;
        using (f.Game.Enter()) startGap = Vector3.Distance(icon.Position, target.Position);
        f.Run(0.6f);
        using (f.Game.Enter()) Assert.True(Vector3.Distance(icon.Position, target.Position) < startGap * 0.5f);
        f.Run(0.6f);
        // Later overtakes take the next icons in turn; this one has landed and is put away.
        Assert.False(icon.GameObject.ActiveSelf);
    }

    [Fact]
    public void Amounts_of_overtakes_in_a_burst_step_apart_and_a_lone_one_sits_on_its_spot()
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        f.StartLevel();
        var ui = f.Get<UIManager>();
        var spots = new List<Vector3>();
        void Payoff()
        {
            using (f.Game.Enter())
            {
                ui.SpawnInfoMoneyParent(1f, false);
                var labels = ui.infoMoneyParentSample!;
                spots.Add(labels.GetChild(labels.ChildCount - 1).LocalPosition);
            }
        }
        for (int i = 0; i < 4; i++) { Payoff(); f.Frames(3); }
        // Four in a row: four different places, none farther than a label's height or two from the spot.
        Assert.Equal(4, spots.Distinct().Count());
        Assert.All(spots, s => Assert.InRange(s.Length(), 0f, 260f));
        f.Run(2f);
        Payoff();
        Assert.Equal(spots[0], spots[4]);
    }
}
