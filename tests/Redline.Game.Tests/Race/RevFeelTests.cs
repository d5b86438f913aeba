/*
 * Checks that RevFeel ties the acceleration sparks to speed and shakes the car body only while
 * revving. The body's rest position is stored first, and after the cancel it must be restored
 * exactly.
 */
namespace Redline.GameTests.Race;

public class RevFeelTests
{
    [Fact]
    public void Revving_grows_the_sparks_with_the_speed_and_trembles_the_body_until_it_stops()
    {
        using var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        f.StartLevel();
        var feel = f.Game.FindObjectOfType<RevFeel>()!;
        var car = feel.car!;
        var rest = car.carObject.LocalPosition;
        // The speed is written again before the second frame, so the frame that is read starts
        // from the requested value whatever the first one did to it.
        float RateAt(int speed)
        {
            using (f.Game.Enter()) { car.Acceleration(); f.Get<CarManager>().speedCal = speed; }
            f.Frames(1);
            using (f.Game.Enter()) { f.Get<CarManager>().speedCal = speed; }
            f.Frames(1);
            return car.accelerationEffect!.EmissionRate;
        }
        float slow = RateAt(100), fast = RateAt(1400);
        Assert.True(fast > slow * 2f, $"slow {slow}, fast {fast}");
        Assert.True(car.accelerationEffect!.StartSize.Max > 0.4f);
        Assert.NotEqual(rest, car.carObject.LocalPosition);

        using (f.Game.Enter()) car.AccelerationCancel();
        f.Frames(2);
        Assert.Equal(rest, car.carObject.LocalPosition);
    }
}
