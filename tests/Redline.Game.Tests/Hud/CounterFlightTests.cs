/*
 * Checks what the player sees when an overtake pays: an icon flying to the money or gem counter,
 * and floating amounts that must stay readable. The first test fires the overtake detector by hand
 * and follows one icon until it lands. The others call SpawnInfoMoneyParent directly at chosen
 * intervals and compare where the amounts appear, first by their spawn positions and then by the
 * rectangles they cover.
 */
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
            // The active game decides the currency, so it is set before the overtake. The spawn
            // point is marked free for SpawnOpr to put out a car, and that car's collider is then
            // handed to the detector as if it had driven through.
            f.Get<GameChangeController>().isGearGameActive = workshop ? 1 : 0;
            SpawnPoint.instance!.isFree = true;
            f.Get<OpponentCars>().SpawnOpr();
            f.Game.FindObjectOfType<RaceCounterDedector>()!.OnTriggerEnterForTest(f.Get<OpponentCars>().spawned[0].GetComponent<BoxCollider>()!);
        }
        // The overtake pays its amount once; the flight adds nothing of its own.
        float amount;
        using (f.Game.Enter()) amount = f.Game.FindObjectOfType<RaceCounterDedector>()!.GetMoneyOrDiamondAmount(workshop);
        // Gems are floats and compared to three decimals, while money is a long and takes the
        // amount with its fraction cut off. The other currency must not move at all.
        if (workshop) { Assert.Equal(amount, gm.totalGem - gems, 3); Assert.Equal(money, gm.totalDiamond); }
        else { Assert.Equal((long)amount, gm.totalDiamond - money); Assert.Equal(gems, gm.totalGem); }
        Assert.Equal(1, flight.InFlight);
        var icon = flight.icons[0];
        var target = workshop ? flight.gemCounter! : flight.moneyCounter!;
        using (f.Game.Enter()) Assert.Same(workshop ? flight.gemSprite : flight.moneySprite, flight.images[0].Sprite);

        float startGap;
        using (f.Game.Enter()) startGap = Vector3.Distance(icon.Position, target.Position);
        f.Run(0.6f);
        // After 0.6 s the icon must have covered more than half the way; another 0.6 s later it
        // has arrived.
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
                // The newest label is the last child. Its place is read before another frame runs,
                // so no rising motion is mixed in.
                spots.Add(labels.GetChild(labels.ChildCount - 1).LocalPosition);
            }
        }
        for (int i = 0; i < 4; i++) { Payoff(); f.Frames(3); }
        // Four in a row: four different places, none farther than about a label's width from the spot.
        Assert.Equal(4, spots.Distinct().Count());
        Assert.All(spots, s => Assert.InRange(s.Length(), 0f, 340f));
        f.Run(2f);
        Payoff();
        // After a two-second pause the stepping starts over, so the fifth amount lands exactly
        // where the first did.
        Assert.Equal(spots[0], spots[4]);
    }

    /// <summary>The drawn part (icon and digits) of each amount on show and readable, in canvas units.</summary>
    static List<(float X0, float Y0, float X1, float Y1)> ReadableAmounts(RaceFixture f)
    {
        using var _ = f.Game.Enter();
        var spot = f.Get<UIManager>().infoMoneyParentSample!;
        var found = new List<(float, float, float, float)>();
        Span<Vector2> c = stackalloc Vector2[4];
        for (int i = 0; i < spot.ChildCount; i++)
        {
            var amount = (RectTransform)spot.GetChild(i);
            // Amounts that are hidden or faded below 0.3 are left out, since covering them hides
            // nothing the player could read.
            if (!amount.GameObject.ActiveSelf || amount.GameObject.GetComponent<CanvasGroup>()!.Alpha < 0.3f) continue;
            amount.GetCanvasCorners(c);
            // Corners 0 and 2 are diagonal. The width is cut to PayoffDrawnShare from the left
            // edge, so the undrawn rest of the rectangle cannot count as an overlap.
            float x0 = c[0].X, x1 = x0 + (c[2].X - c[0].X) * UIManager.PayoffDrawnShare;
            found.Add((x0, c[0].Y, x1, c[2].Y));
        }
        return found;
    }

    /// <summary>
    /// The two looks and the closing wait add up to the gap: for 0.8 s they are 0.1, 0.4 and 0.3,
    /// and for 0.2 s they are 0.1, 0.1 and nothing.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.35f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void Amounts_of_a_run_of_overtakes_never_cover_one_another(float gap)
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        f.StartLevel();
        var ui = f.Get<UIManager>();
        int most = 0;
        for (int n = 0; n < 12; n++)
        {
            using (f.Game.Enter()) ui.SpawnInfoMoneyParent(1f, n % 2 == 0);
            // Looked at as it pops in and again halfway to the next one, as the others rise.
            for (int look = 0; look < 2; look++)
            {
                f.Run(look == 0 ? 0.1f : gap * 0.5f);
                var shown = ReadableAmounts(f);
                most = Math.Max(most, shown.Count);
                for (int a = 0; a < shown.Count; a++)
                    for (int b = a + 1; b < shown.Count; b++)
                    {
                        var (p, q) = (shown[a], shown[b]);
                        // Two rectangles overlap only if they do so on both axes; the strict
                        // comparisons let edges touch.
                        bool overlap = p.X0 < q.X1 && q.X0 < p.X1 && p.Y0 < q.Y1 && q.Y0 < p.Y1;
                        Assert.False(overlap, $"overtake {n}: amounts at ({p.X0:0},{p.Y0:0}) and ({q.X0:0},{q.Y0:0}) overlap");
                    }
            }
            f.Run(MathF.Max(0f, gap * 0.5f - 0.1f));
        }
        // The run was dense enough for several amounts to be on show together.
        if (gap <= 0.5f) Assert.True(most >= 2, $"at most {most} amount(s) on show");
    }
}
