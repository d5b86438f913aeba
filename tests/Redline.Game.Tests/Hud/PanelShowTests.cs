using Redline.Runtime;

namespace Redline.GameTests.Hud;

public class PanelShowTests
{
    static RaceFixture Racing()
    {
        var f = new RaceFixture(p => p.SetInt("tutorialAllCompleted", 1));
        using (f.Game.Enter()) f.Game.Application.IsDevelopment = true;
        f.StartLevel();
        f.Run(0.5f);
        return f;
    }

    static GameObject Open(RaceFixture f, string panel)
    {
        var ui = f.Get<UIManager>();
        using var _ = f.Game.Enter();
        switch (panel)
        {
            case "settings": ui.SettingsButton(); return ui.settingsArea!;
            case "privacy": ui.ShowPrivacyPanel(); return ui.privacyPanel!;
            case "win": ui.OpenWinPanel(); return ui.winPanel!;
            case "lose": ui.OpenLosePanel(); return ui.losePanel!;
            case "rate": var r = f.Game.FindObjectOfType<RateUsPanel>(includeInactive: true)!; r.OpenRateUsPanel(); return r.rateUsPanel!;
            default:
                var pm = f.Get<PopUpManager>();
                Assert.True(pm.PopUpOpen(pm.morePistonOffers[0], false));
                return pm.morePistonOffers[0].cg.GameObject;
        }
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("privacy")]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("rate")]
    [InlineData("popup")]
    public void A_panel_grows_and_fades_in_to_full_size(string panel)
    {
        using var f = Racing();
        var go = Open(f, panel);
        f.Frames(1);
        var show = go.GetComponent<PanelShow>()!;
        using (f.Game.Enter())
        {
            Assert.True(go.ActiveSelf);
            Assert.True(show.card!.LocalScale.X < 0.95f);
            if (show.group != null) Assert.True(show.group.Alpha < 0.5f);
        }
        f.Run(2.5f);
        using (f.Game.Enter())
        {
            Assert.False(show.Running);
            Assert.Equal(1f, show.Shown);
            Assert.Equal(1f, show.card!.LocalScale.X, 4);
            if (show.group != null) Assert.Equal(1f, show.group.Alpha);
        }
    }

    [Fact]
    public void A_closing_pop_up_shrinks_and_fades_back_out_then_hides()
    {
        using var f = Racing();
        var go = Open(f, "popup");
        f.Run(2f);
        var pm = f.Get<PopUpManager>();
        using (f.Game.Enter()) pm.PopUpClose(false);
        f.Frames(3);
        var show = go.GetComponent<PanelShow>()!;
        using (f.Game.Enter()) Assert.InRange(show.card!.LocalScale.X, 0.81f, 0.99f);
        f.Run(1f);
        using (f.Game.Enter())
        {
            Assert.Equal(0f, show.Shown);
            Assert.Equal(show.fromScale, show.card!.LocalScale.X, 4);
            Assert.False(go.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(250)]
    [InlineData(1234567)]
    public void The_win_reward_counts_up_with_coins_and_ends_exactly_on_the_amount(int reward)
    {
        using var f = Racing();
        var ui = f.Get<UIManager>();
        using (f.Game.Enter()) f.Get<LevelManager>().levelSettings!.levelWinReward = reward;
        Open(f, "win");
        var count = ui.winCountUp!;
        var text = ui.totalDiamondTextOnWinPanel!;
        string final = UIManager.AbbrevationUtility.AbbreviateNumber(reward, "0");
        f.Run(1.4f);
        using (f.Game.Enter())
        {
            Assert.True(count.Running);
            if (reward > 1000) Assert.NotEqual(final, text.Value);
            Assert.Contains(count.coinImages, c => c.Color.a > 0.2f);
        }
        f.Run(2f);
        using (f.Game.Enter())
        {
            Assert.False(count.Running);
            Assert.Equal(final, text.Value);
            Assert.All(count.coinImages, c => Assert.Equal(0f, c.Color.a));
        }
    }
}
