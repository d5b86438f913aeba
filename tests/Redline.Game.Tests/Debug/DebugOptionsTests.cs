/*
 * Exercises the debug options of the race scene: level jumps, the target level, the ad switch,
 * quality, erasing the save, and the F1 panel. Tests seed preferences through the fixture, act on
 * the current DebugOptions inside Enter, then read back saved keys and components. Jumps and
 * erasing reload the scene, so a few frames must pass and components must be fetched again before
 * checking. The panel depends on development mode, which is set before the scene loads.
 */
using System.Numerics;

namespace Redline.GameTests.Debug;

using Game = Redline.Runtime.Game;

public class DebugOptionsTests
{
    /// <summary>
    /// Taken from the palette so that the rows for the last level stay right when levels are added;
    /// they write -1 because attribute arguments must be constants.
    /// </summary>
    static int Last => LevelPalette.All.Length - 1;

    /// <summary>
    /// Both keys hold the zero-based level, while LevelManager.currentLevelText is one higher: a
    /// saved 1 is shown as level 2.
    /// </summary>
    static RaceFixture AtLevel(int level) => new(p => { SaveKeys.CurrentLevel.Set(p, level); SaveKeys.CurrentLevelText.Set(p, level); });

    [Theory]
    [InlineData(0, true, 0, false)]      // back from the first level: nothing
    [InlineData(2, true, 1, true)]
    [InlineData(0, false, 1, true)]
    [InlineData(-1, false, -1, false)]   // forward from the last level: nothing (-1 = the last)
    public void LevelJumpsMoveOneLevelAndReloadExceptAtTheEnds(int start, bool back, int expected, bool reloads)
    {
        if (start < 0) start = Last;
        if (expected < 0) expected = Last;
        using var f = AtLevel(start);
        f.Frames(1);
        // Kept to detect a reload, which replaces the LevelManager with a new object. At either
        // end of the levels the same object must remain.
        var before = f.Get<LevelManager>();
        using (f.Game.Enter())
        {
            var d = DebugOptions.Current!;
            if (back) d.PrevLevel(); else d.NextLevel();
        }
        f.Frames(2);
        Assert.Equal(expected, SaveKeys.CurrentLevel.Get(f.Prefs));
        Assert.Equal(expected, SaveKeys.CurrentLevelText.Get(f.Prefs));
        Assert.Equal(reloads, !ReferenceEquals(before, f.Get<LevelManager>()));
        if (reloads) Assert.Equal(expected + 1, f.Get<LevelManager>().currentLevelText);
    }

    /// <summary>
    /// Values below one are raised to one: 0 and -5 are both stored as 1, while 2 and 7 pass
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 7)]
    public void TargetLevelIsStoredAsAtLeastOne(int written, int stored)
    {
        using var f = new RaceFixture();
        using var _ = f.Game.Enter();
        DebugOptions.Current!.TargetLevel = written;
        Assert.Equal(stored, SaveKeys.TargetLevel.Get(f.Prefs));
    }

    [Fact]
    public void AnUnreadTargetLevelReadsAndSavesOne()
    {
        using var f = new RaceFixture();
        using var _ = f.Game.Enter();
        // The raw key must be read first, because reading the TargetLevel property itself saves
        // the 1 that it returns.
        Assert.Equal(0, SaveKeys.TargetLevel.Get(f.Prefs));
        Assert.Equal(1, DebugOptions.Current!.TargetLevel);
        Assert.Equal(1, SaveKeys.TargetLevel.Get(f.Prefs));
    }

    /// <summary>
    /// The target counts from one and the saved level from zero, so target 3 saves 2 and shows
    /// level 3. Target 0 acts like 1, and 999 is cut to the last level.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(0, 0)]
    [InlineData(999, -1)]  // past the last level: the last, not an erased save
    public void GoTargetLevelJumpsToTheLevelBeforeTheTarget(int target, int expected)
    {
        if (expected < 0) expected = Last;
        using var f = AtLevel(1);
        // The gems are a marker: had the jump erased the save, the last check would read 0 instead
        // of 55.
        f.Prefs.SetFloat(SaveKeys.TotalGem.Name, 55f);
        SaveKeys.TargetLevel.Set(f.Prefs, target);
        f.Frames(1);
        using (f.Game.Enter()) DebugOptions.Current!.GoTargetLevel();
        f.Frames(2);
        Assert.Equal(expected, SaveKeys.CurrentLevel.Get(f.Prefs));
        Assert.Equal(expected + 1, f.Get<LevelManager>().currentLevelText);
        Assert.Equal(55f, f.Prefs.GetFloat(SaveKeys.TotalGem.Name, 0f));
    }

    [Fact]
    public void NoAdsHidesTheBannerAtOnceAndZeroRequestsItAgainAtOnce()
    {
        using var f = new RaceFixture();
        f.Run(2f);
        var net = MVAdvertisementManager.Of(f.Game).Network;
        using (f.Game.Enter()) AdManager.Instance!.ShowBannerAd();
        Assert.True(net.BannerRequested);

        using (f.Game.Enter()) DebugOptions.Current!.NoAds = 1;
        Assert.False(net.BannerRequested);
        // The switch is stored under two spellings and both must follow it. The default of -1
        // tells a missing key from a stored 0.
        Assert.Equal(1, f.Prefs.GetInt("noAds", -1));
        Assert.Equal(1, f.Prefs.GetInt("NoAds", -1));
        Assert.Equal(1, f.Get<AdManager>().noAds);

        using (f.Game.Enter()) DebugOptions.Current!.NoAds = 0;
        // The banner is requested again by the setter alone, with no second call to ShowBannerAd.
        Assert.True(net.BannerRequested);
        Assert.Equal(0, f.Prefs.GetInt("noAds", -1));
        Assert.Equal(0, f.Prefs.GetInt("NoAds", -1));
    }

    [Fact]
    public void NegativeNoAdsIsStoredAsZero()
    {
        using var f = new RaceFixture();
        using var _ = f.Game.Enter();
        DebugOptions.Current!.NoAds = -4;
        Assert.Equal(0, AdManager.Instance!.noAds);
        Assert.Equal(0, f.Prefs.GetInt("noAds", -1));
    }

    [Fact]
    public void QualityLevelIsNeverNegativeLastsTheRunAndIsNotSaved()
    {
        using var f = new RaceFixture();
        using (f.Game.Enter()) DebugOptions.Current!.QualityLevel = -3;
        Assert.Equal(0, f.Game.Application.QualityLevel);
        using (f.Game.Enter()) DebugOptions.Current!.QualityLevel = 1;
        // The reload builds a new DebugOptions, so the level survives through the Application and
        // not through the component or the save.
        f.Reload();
        f.Frames(1);
        Assert.Equal(1, f.Game.Application.QualityLevel);
        Assert.Equal(1, f.Get<DebugOptions>().QualityLevel);
        f.Game.Prefs.Flush();
        // Case is ignored so that the key would be caught under either spelling.
        Assert.DoesNotContain(f.Prefs.Values.Keys, k => k.Equals("qualityLevel", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void AQualityLevelSavedByAnEarlierBuildIsDroppedAndNotApplied()
    {
        using var f = new RaceFixture(p => p.SetInt("qualityLevel", 0));
        f.Frames(1);
        Assert.False(f.Prefs.HasKey("qualityLevel"));
        // 2 is the level in force without a saved value; applying the old one would have given 0.
        Assert.Equal(2, f.Game.Application.QualityLevel);
    }

    [Fact]
    public void ClearAllSavedDataErasesAndReloads()
    {
        using var f = AtLevel(2);
        f.Prefs.SetFloat(SaveKeys.TotalGem.Name, 9f);
        f.Frames(1);
        using (f.Game.Enter()) DebugOptions.Current!.ClearAllSavedData();
        f.Frames(2);
        // The level saved as 2 would show as 3, so 1 proves that the save was erased before the
        // scene came back.
        Assert.Equal(1, f.Get<LevelManager>().currentLevelText);
        Assert.Equal(0f, f.Get<GameManager>().totalGem);
    }

    /// <summary>
    /// One frame passes with the key down and one with it up, so that a second call counts as a new
    /// press.
    /// </summary>
    static void PressF1(RaceFixture f)
    {
        f.Game.Input.SetKey(Key.F1, true);
        f.Frames(1);
        f.Game.Input.SetKey(Key.F1, false);
        f.Frames(1);
    }

    [Fact]
    public void F1OpensAndClosesThePanelInDevelopmentModeWithItsValuesShown()
    {
        // Loading is held back so that development mode is already on when the scene starts.
        using var f = new RaceFixture(load: false);
        f.Game.Application.IsDevelopment = true;
        using (f.Game.Enter()) f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        f.Frames(1);
        var d = f.Get<DebugOptions>();
        Assert.False(d.PanelOpen);
        PressF1(f);
        Assert.True(d.PanelOpen);
        var panel = d.panel!.GetComponent<DebugPanel>()!;
        // Entries that are actions have no value to show, so the count covers those with IsValue
        // set.
        Assert.Equal(DebugOptions.Entries.Count(e => e.IsValue), panel.values.Count);
        var quality = panel.values.Single(v => v.Entry.Name == "QualityLevel");
        Assert.Equal("2", quality.Label.Value);
        // One step down from 2 must reach the label and the Application at once, without a frame
        // in between.
        using (f.Game.Enter()) panel.Step(quality.Entry, -1);
        Assert.Equal("1", quality.Label.Value);
        Assert.Equal(1, f.Game.Application.QualityLevel);
        PressF1(f);
        Assert.False(d.PanelOpen);
    }

    [Fact]
    public void PlayersNeverGetThePanel()
    {
        using var f = new RaceFixture();
        f.Frames(1);
        PressF1(f);
        var d = f.Get<DebugOptions>();
        // Calling the method directly goes round the key check, so the refusal has to be in
        // TogglePanel too. The panel is not even built.
        using (f.Game.Enter()) d.TogglePanel();
        Assert.False(d.PanelOpen);
        Assert.Null(d.panel);
    }
}
