/*
 * Checks how TutorialControl moves from the add step to the merge step and to its end, with the
 * flags it saves, and how the privacy panel opens and closes. The tests change pistons or money
 * and then let the game run, because the control notices such changes as time passes and not
 * within the call.
 */
namespace Redline.GameTests.Hud;

public class TutorialTests
{
    [Fact]
    public void ASavedEngineWithTwoPistonsSkipsTheTutorial()
    {
        // No tutorial flag is saved here: the control has to conclude from the two pistons that
        // the player is past the tutorial, and then write the three flags itself.
        using var f = new RaceFixture(p => { p.SetInt("piston0", 1); p.SetInt("piston1", 1); });
        f.Run(0.5f);
        Assert.True(f.Get<TutorialControl>().tutorialAllCompleted);
        foreach (var k in new[] { "tutorial1Completed", "tutorial2Completed", "tutorialAllCompleted" }) Assert.Equal(1, f.Prefs.GetInt(k));
    }

    [Fact]
    public void TheHandComesWithinATenthOfASecondOfAffordingTheAdd()
    {
        using var f = new RaceFixture();
        f.Run(0.5f);
        var tut = f.Get<TutorialControl>();
        Assert.False(tut.addHand!.ActiveSelf);
        Assert.True(tut.tapToSpeedUp!.ActiveSelf);
        // Tops the balance up to exactly the price: with a price of 100 and 30 in hand it adds 70.
        // This tests the boundary where the add just becomes affordable.
        using (f.Game.Enter()) f.Get<GameManager>().MoneyTransaction(f.Engine.addButtonPrice - f.Get<GameManager>().totalDiamond);
        f.Run(0.12f);
        Assert.True(tut.addHand.ActiveSelf);
        Assert.True(tut.background!.ActiveSelf);
        var hud = f.Get<UIManager>().Transform;
        // A later sibling is drawn on top, so the button stays visible above the tutorial's
        // background.
        Assert.True(tut.addButton!.GetSiblingIndex() > tut.background.Transform.GetSiblingIndex());
        _ = hud;
    }

    [Fact]
    public void AddThenMergeFinishesTheTutorial()
    {
        // Enough money for both the add and the merge, so that the price holds up neither step.
        using var f = new RaceFixture(p => p.SetLong("totalDiamond", 100000));
        f.StartLevel();
        f.Run(0.5f);
        using (f.Game.Enter()) f.Engine.AddPistonCall();
        f.Run(1f);
        var tut = f.Get<TutorialControl>();
        Assert.True(tut.tutorial1Completed);
        Assert.True(tut.mergeHand!.ActiveSelf);
        using (f.Game.Enter()) f.Engine.MergePistonCall();
        f.Run(1.5f);
        Assert.True(tut.tutorialAllCompleted);
        Assert.False(tut.background!.ActiveSelf);
        // The merge button has to be at index 2 among its siblings once the tutorial has ended.
        Assert.Equal(2, tut.mergeButton!.GetSiblingIndex());
        Assert.Equal(1, f.Prefs.GetInt("tutorialAllCompleted"));
    }
}

public class PrivacyTests
{
    [Fact]
    public void ThePrivacyButtonOpensThePanelThatSaysWhereDataLives()
    {
        using var f = new RaceFixture();
        f.Frames(2);
        var ui = f.Get<UIManager>();
        using (f.Game.Enter()) ui.PrivacyButton();
        Assert.True(ui.privacyPanel!.ActiveSelf);
        Assert.Contains("prefs.db", ui.privacyText!.Value);
        Assert.Equal(1, f.Services.Recorder.Count(AnalyticsServiceNames.Publisher, "button_tapped"));
        using (f.Game.Enter()) ui.ClosePrivacyPanel();
        Assert.False(ui.privacyPanel.ActiveSelf);
    }
}
