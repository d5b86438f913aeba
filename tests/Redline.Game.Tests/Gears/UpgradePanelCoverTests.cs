/*
 * Opens the workshop's upgrade panel with a tap, then taps the centre of each booster button and
 * checks that the first UI hit there belongs to the panel and that no booster's click runs.
 */
namespace Redline.GameTests.Gears;

/// <summary>The workshop's upgrade panel takes every tap inside it; what it covers neither draws over it nor gets taps.</summary>
public class UpgradePanelCoverTests
{
    [Fact]
    public void With_the_upgrade_panel_open_the_booster_buttons_lie_under_it_and_taps_there_reach_none_of_them()
    {
        using var w = new WorkshopFixture(p => { p.SetInt("isGearGameActive", 1); p.SetInt("tutorialAllCompleted", 1); p.SetInt("gearTutorialCompleted", 1); });
        var rewards = w.F.Get<GearRewardManager>();
        var boosters = new[] { rewards.gearAutoClickOfferButton!, rewards.gearIncomeX2OfferButton!, rewards.addGearOfferButton! };
        // One counter serves all three boosters. They are switched on by hand below, since a
        // hidden button would get no taps and the test would prove nothing.
        int taps = 0;
        using (w.Game.Enter())
            foreach (var b in boosters) { b.GameObject.SetActive(true); b.button!.OnClick.AddListener(() => taps++); }
        var open = w.F.Get<GearUIManager>();
        Taps.On(w.F, open.upgradePanel!.Transform.Parent!.GameObject.Transform.Find("UpgradesButton")!.GameObject);
        Assert.True(open.upgradePanel!.ActiveInHierarchy);

        var hits = new List<GameObject>();
        foreach (var b in boosters)
        {
            var at = Taps.CenterOf(w.F, b.GameObject);
            using (w.Game.Enter()) w.Game.Events.RaycastUI(at, hits);
            Assert.True(hits.Count > 0 && hits[0].Transform.IsChildOf(open.upgradePanel.Transform), b.GameObject.Name + " draws over the panel");
            Taps.At(w.F, at);
        }
        Assert.Equal(0, taps);
        // The taps must not close the panel either, or the later ones would have landed on an
        // uncovered button.
        Assert.True(open.upgradePanel!.ActiveInHierarchy);
    }
}
