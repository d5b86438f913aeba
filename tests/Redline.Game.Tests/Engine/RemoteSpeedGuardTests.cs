/*
 * Feeds extreme remote settings into a race, keeps tapping so that the engine revs, and then
 * checks the log, the engine speed, the earnings and the car's position. The settings go in
 * through the fixture's second callback, before the race starts.
 */
namespace Redline.GameTests.Engine;

/// <summary>Finite but absurd speed settings: the race goes on, without exceptions and with sane numbers.</summary>
public class RemoteSpeedGuardTests
{
    /// <summary>
    /// Where both keys are the same, the second write repeats the first, so that row tests a single
    /// setting.
    /// </summary>
    [Theory]
    [InlineData("pistonAnimationMaxSpeed", "3e38", "speedLevelIncreaseRate", "3e38")]
    [InlineData("speedLevelIncreaseRate", "3e38", "speedLevelIncreaseRate", "3e38")]
    [InlineData("speedLevelIncreaseRate", "-3e38", "pistonAnimationMaxSpeed", "3e38")]
    [InlineData("gameStartSpeed", "2147483647", "gameStartSpeed", "2147483647")]
    [InlineData("gameStartSpeed", "-2147483648", "pistonAnimationMaxSpeed", "-3e38")]
    public void An_absurd_speed_setting_neither_throws_nor_flings_the_car_out_of_range(string key1, string value1, string key2, string value2)
    {
        using var f = new RaceFixture(p =>
        {
            p.SetInt("tutorialAllCompleted", 1);
            p.SetInt("SpeedLevel", 3);
        }, rc => { rc.variables[key1] = value1; rc.variables[key2] = value2; });
        f.StartLevel();
        // Forty taps half a second apart give 20 seconds of racing in which the engine stays
        // revved.
        for (int i = 0; i < 40; i++)
        {
            using (f.Game.Enter()) f.Engine.ClickOprCall();
            f.Run(0.5f);
        }

        Assert.DoesNotContain(f.Game.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        var engine = f.Engine;
        // NaN fails this check too, because it sorts below every number.
        Assert.InRange(engine.animatorSpeed, -PistonsControl.MaxEngineSpeed, PistonsControl.MaxEngineSpeed);
        Assert.True(float.IsFinite(engine.earningMoney));
        var car = f.Get<CarManager>();
        Assert.True(float.IsFinite(car.Transform.Position.Z), "the car is still somewhere on the road");
    }
}
