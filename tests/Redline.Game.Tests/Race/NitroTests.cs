namespace Redline.GameTests.Race;

/// <summary>Nitro from the press to the next one: it burns by its time table, ends, cools down and is ready again.</summary>
public class NitroTests
{
    [Fact]
    public void Nitro_burns_for_its_table_time_then_cools_down_and_is_ready_again()
    {
        using var f = new RaceFixture(p =>
        {
            p.SetInt("tutorialAllCompleted", 1); p.SetInt("tutorial1Completed", 1); p.SetInt("tutorial2Completed", 1);
            p.SetInt("NitroOpened", 1);
        });
        f.StartLevel();
        f.Run(1f);
        var car = f.Get<CarManager>();
        var ui = f.Get<UIManager>();
        float calm = f.Engine.extraSpeedMultiplier;
        car.nitroTime = [4, 2];
        car.nitroSkipTime = 3;

        using (f.Game.Enter()) car.NitroCall();
        f.Run(0.1f);
        Assert.True(car.nitroActive);
        Assert.False(car.nitroReady);
        Assert.Equal(2f, car.rewardSpeedMultiplier);
        Assert.True(f.Engine.extraSpeedMultiplier > calm, "taps count more during nitro");
        Assert.InRange(ui.nitroConsumeFillImage!.FillAmount, 0.9f, 1f);

        f.Run(2f);
        Assert.InRange(ui.nitroConsumeFillImage.FillAmount, 0.35f, 0.6f);   // burning down over 4 s
        using (f.Game.Enter()) car.NitroCall();                            // a press while it burns does nothing
        f.Run(2.2f);

        Assert.False(car.nitroActive);
        Assert.Equal(1f, car.rewardSpeedMultiplier);
        Assert.Equal(calm, f.Engine.extraSpeedMultiplier, 4);
        Assert.True(ui.NitroSkipButton!.ActiveSelf, "cooling down");
        Assert.False(ui.NitroButton!.ActiveSelf);
        Assert.False(car.nitroReady);

        f.Run(3.2f);
        Assert.True(car.nitroReady);
        Assert.True(ui.NitroButton.ActiveSelf);
        Assert.False(ui.NitroSkipButton.ActiveSelf);

        using (f.Game.Enter()) car.NitroCall();                            // the second use lasts the table's next entry
        f.Run(1.5f);
        Assert.True(car.nitroActive);
        f.Run(0.7f);
        Assert.False(car.nitroActive);
    }
}
