/*
 * Checks the haptics recorder both through the static Haptics calls of an entered game and on a
 * HapticsService alone. The first route plays with the switch on, off and on again, then asks the
 * game's installed service what it kept. The order of the enum's names is pinned too, and the last
 * test casts plain numbers to that enum.
 */
namespace Redline.GameTests.Services;

// The test namespace sits under Redline.Game, which would otherwise hide the runtime\'s Game.
using Game = Redline.Runtime.Game;

public class HapticsTests
{
    [Fact]
    public void TheTypesKeepTheirOrder() =>
        Assert.Equal(
            ["Selection", "Success", "Warning", "Failure", "LightImpact", "MediumImpact", "HeavyImpact", "RigidImpact", "SoftImpact"],
            Enum.GetNames<HapticTypes>());

    [Fact]
    public void PlayedHapticsAreRecordedOnlyWhileTheSwitchIsOn()
    {
        var g = new Game();
        using var entered = g.Enter();
        var s = GameServices.InstallForTests(g);
        Haptics.Play(HapticTypes.MediumImpact);
        Haptics.SetEnabled(false);
        Assert.False(Haptics.Enabled);
        Haptics.Play(HapticTypes.Success);
        Haptics.Play(HapticTypes.MediumImpact);
        Haptics.SetEnabled(true);
        Haptics.Play(HapticTypes.Selection);

        // The two plays made while the switch was off leave no trace, so MediumImpact counts once
        // though it was asked for twice.
        Assert.Equal([HapticTypes.MediumImpact, HapticTypes.Selection], s.Haptics.Recent());
        Assert.Equal(0, s.Haptics.Count(HapticTypes.Success));
        Assert.Equal(1, s.Haptics.Count(HapticTypes.MediumImpact));
        Assert.Equal(HapticTypes.Selection, s.Haptics.LastPlayed);
    }

    [Fact]
    public void RecentKeepsTheNewestWhenFull()
    {
        var h = new HapticsService();
        for (int i = 0; i < 100; i++) h.Play((HapticTypes)(i % 9));
        var recent = h.Recent();
        // Of plays 0 to 99 the newest 64 are numbers 36 to 99, held oldest first; TotalPlayed
        // still counts the dropped ones.
        Assert.Equal(64, recent.Length);
        Assert.Equal((HapticTypes)(99 % 9), recent[^1]);
        Assert.Equal((HapticTypes)(36 % 9), recent[0]);
        Assert.Equal(100, h.TotalPlayed);
    }
}
