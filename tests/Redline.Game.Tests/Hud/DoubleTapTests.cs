using static Redline.GameTests.Monetization.AdFixture;

namespace Redline.GameTests.Hud;

/// <summary>A button that has just changed what it does lets a moment pass before it takes a tap.</summary>
public class DoubleTapTests
{
    [Fact]
    public void A_quick_second_tap_on_an_upgrade_that_just_turned_into_a_video_offer_starts_no_video()
    {
        using var f = Create();
        f.StartLevel();
        f.Run(1f);
        var gm = f.Get<GameManager>();
        var engine = f.Engine;
        var speed = f.Get<UIManager>().speedButton!;
        // Exactly the price of the next speed level: after the buy, the button offers the next one for a video.
        using (f.Game.Enter()) gm.MoneyTransaction(engine.spedButtonPrice - gm.totalDiamond);
        // The buttons look again twice a second; the one now open has been so for a while when the player taps.
        f.Run(1f);
        using (f.Game.Enter()) gm.MoneyTransaction(engine.spedButtonPrice - gm.totalDiamond);
        Assert.Equal(IncButton.State.Opened, speed.state);

        Taps.On(f, speed.GameObject);
        Assert.Equal(1, f.Prefs.GetInt("SpeedLevel"));
        Assert.True(speed.isOffer && speed.state == IncButton.State.HalfClosed, "the button now offers a video");
        f.Frames(4);
        Taps.On(f, speed.GameObject);
        Assert.Null(Network(f).Showing);
        Assert.Equal(0, Count(f, "rw_ad_started"));

        // A moment later the offer is the button's again.
        f.Run(0.4f);
        Taps.On(f, speed.GameObject);
        Assert.Equal(AdFormat.Rewarded, Network(f).Showing);
    }
}
