namespace Redline.GameTests.Challenge;

/// <summary>What a duel hides is hidden and takes no taps until the duel is over.</summary>
public class DuelHudTests
{
    static Duel WithPitOpen() => new(remote: null, prefsExtra: p => p.SetInt("pitButtonOpened", 1));

    [Fact]
    public void The_pit_button_fades_out_for_a_duel_and_a_tap_on_it_opens_nothing_until_the_duel_is_over()
    {
        using var d = WithPitOpen();
        var ui = d.F.Get<UIManager>();
        var gc = d.F.Get<GameChangeController>();
        d.F.Run(0.5f);
        var pit = ui.pitButton!;
        Assert.True(pit.ActiveInHierarchy);
        var where = Taps.CenterOf(d.F, pit);

        d.Overtake();
        d.F.Run(1.2f);
        Assert.True(d.Cm.challengeStarted);
        using (d.F.Game.Enter()) Assert.Equal(0f, CanvasGroup.Evaluate(pit).Alpha, 2);
        Taps.At(d.F, where);
        d.F.Run(1f);
        Assert.Equal(0, gc.currentGame);
        Assert.DoesNotContain(d.Events("button_tapped"), r => r.Text("source") == "open_gear_game");

        // Once the duel is decided and the HUD has faded back, the same tap opens the pit stop.
        d.F.Run(d.Cm.challengeTotalTime + 3f);
        Assert.False(d.Cm.challengeStarted);
        Taps.At(d.F, where);
        d.F.Run(5f);
        Assert.Equal(1, gc.currentGame);
    }
}
