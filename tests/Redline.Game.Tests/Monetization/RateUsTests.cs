/*
 * Tests the rate-us panel from its opening through star choice and submit to the review prompt and
 * the thank-you card. Tests build a race with Create, fetch the panel from the scene and act on it
 * through Do, then run game time so that delayed steps can happen. State sits in two places: the
 * panel, which a scene load replaces, and the "RateUs" preference, which outlives the load and
 * ends the asking once it is 1.
 */
using static Redline.GameTests.Monetization.AdFixture;

namespace Redline.GameTests.Monetization;

public class RateUsTests
{
    static RateUsPanel Panel(RaceFixture f) => f.Game.FindObjectOfType<RateUsPanel>(true)!;

    /// <summary>
    /// StarClick takes a zero-based index while the report counts from one, so index 2 is sent as
    /// "3". Four stars or more bring the review prompt: index 3 does, index 2 does not. With no
    /// click (null) the submit sends 5.
    /// </summary>
    [Theory]
    [InlineData(2, "3", 0)]
    [InlineData(3, "4", 1)]
    [InlineData(null, "5", 1)]
    public void SubmittingSendsTheStarsAndOnlyAGoodRatingAsksForAReview(int? which, string sent, int prompts)
    {
        using var f = Create();
        var rate = Panel(f);
        Do(f, rate.OpenRateUsPanel);
        if (which is int w) Do(f, () => rate.StarClick(w));
        Do(f, rate.SubmitButton);
        Assert.False(rate.IsOpen);
        Assert.Equal(1, f.Prefs.GetInt("RateUs", 0));
        var e = f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "button_tapped")!;
        Assert.Equal("rateus_submit", e.Text("source"));
        Assert.Equal(sent, e.Text("star"));
        f.Run(0.5f);
        var review = ReviewService.Of(f.Game);
        Assert.Equal(prompts, review.PromptsShown);
        Assert.Equal(prompts == 1, f.Game.FindObjectOfType<LocalAdCards>(true)!.reviewCard!.ActiveSelf);
        // Nobody answers the prompt here, so it has to go away by itself once PromptSeconds have
        // passed.
        f.Run(ReviewService.PromptSeconds);
        Assert.False(review.PromptVisible);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    public void TheThankYouCardShowsTheStarsThePlayerChose(int which, int gold)
    {
        using var f = Create();
        var rate = Panel(f);
        Do(f, rate.OpenRateUsPanel);
        Do(f, () => rate.StarClick(which));
        Do(f, rate.SubmitButton);
        f.Run(0.5f);
        var cards = f.Game.FindObjectOfType<LocalAdCards>(true)!;
        Assert.True(cards.reviewCard!.ActiveSelf);
        for (int i = 0; i < 5; i++)
            Assert.Equal(i < gold ? Palette.Gold : LocalAdCards.UnchosenStar, cards.reviewStars[i]!.Color);
    }

    [Fact]
    public void StarsShowUpToTheChosenOne()
    {
        using var f = Create();
        var rate = Panel(f);
        Do(f, () => rate.StarClick(1));
        var alphas = new List<float>();
        // A star is shown by its alpha, so index 1 lights children 0 and 1. The children of
        // starsParent must stay in star order for this to hold.
        for (int i = 0; i < 5; i++) alphas.Add(rate.starsParent!.GetChild(i).GameObject.GetComponent<Image>()!.Color.a);
        Assert.Equal(new[] { 1f, 1f, 0f, 0f, 0f }, alphas);
    }

    [Fact]
    public void TheFirstLevelAsksAfterItsTimerAndAFailedReviewRequestShowsNothing()
    {
        using var f = Create(remote: rc => rc.variables["rateUsPanelTimer"] = "10");
        var rate = Panel(f);
        // Create may already have used some game time, so this runs up to 8 s on the clock, not
        // for 8 s. The panel is due at 10 s: still closed here, open at about 11 s.
        f.Run(8f - f.Game.Time.Time);
        Assert.False(rate.IsOpen);
        f.Run(3f);
        Assert.True(rate.IsOpen);
        // Index 4 would otherwise bring a review prompt, so the zero at the end comes from the
        // failed request and not from a low rating.
        ReviewService.Of(f.Game).FailNextRequest = true;
        Do(f, () => rate.StarClick(4));
        Do(f, rate.SubmitButton);
        f.Run(1f);
        Assert.Equal(0, ReviewService.Of(f.Game).PromptsShown);
    }

    [Fact]
    public void The_question_waits_for_an_open_pop_up_to_close()
    {
        using var f = Create(remote: rc => rc.variables["rateUsPanelTimer"] = "10");
        var rate = Panel(f);
        var pm = f.Get<PopUpManager>();
        f.Run(8f - f.Game.Time.Time);
        Do(f, () => Assert.True(pm.PopUpOpen(pm.autoTapOffer, false)));
        // Due at 10 s: the booster's offer is still open, so it waits.
        f.Run(6f);
        Assert.True(pm.popUpActive);
        Assert.False(rate.IsOpen);
        Do(f, () => pm.PopUpClose(false));
        f.Run(1.5f);
        Assert.True(rate.IsOpen);
        // It was asked once: the wait did not leave a second opening behind.
        Do(f, rate.LaterButton);
        f.Run(30f);
        Assert.False(rate.IsOpen);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheSecondLevelAsksAtOnceUnlessSubmitted(int rateUs, bool opens)
    {
        // currentLevel counts from zero, so 1 is the second level. No time is run after Create:
        // the panel must be open by then or stay shut.
        using var f = Create(prefs: p => { p.SetInt("currentLevel", 1); p.SetInt("RateUs", rateUs); });
        Assert.Equal(opens, Panel(f).IsOpen);
    }

    [Fact]
    public void LaterLetsItComeBackOnTheNextLevelButASubmitEndsIt()
    {
        using var f = Create();
        var rate = Panel(f);
        Do(f, rate.OpenRateUsPanel);
        Do(f, rate.LaterButton);
        Assert.Equal("rateus_later", f.Services.Recorder.Last(AnalyticsServiceNames.Publisher, "button_tapped")!.Text("source"));
        f.Prefs.SetInt("currentLevel", 1);
        using (f.Game.Enter()) f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        f.Frames(2);
        // The load replaced the scene, so the panel fetched earlier is stale and has to be looked
        // up again.
        rate = Panel(f);
        // The second level's bonus offer opens with it: the question comes as soon as that is answered.
        var pm = f.Get<PopUpManager>();
        Assert.Same(pm.bonusPistonForLevelStarted, pm.activePopUp);
        Assert.False(rate.IsOpen);
        Do(f, () => pm.PopUpClose(false));
        f.Run(RateUsPanel.PopUpRecheckSeconds + 0.1f);
        Assert.True(rate.IsOpen);
        Do(f, rate.SubmitButton);
        using (f.Game.Enter()) f.Game.Scenes.LoadNow(RedlineContent.RaceSceneIndex);
        // Far longer than any wait used above, so a late opening would show. The stored RateUs
        // value has to hold across the load.
        f.Run(100f);
        Assert.False(Panel(f).IsOpen);
    }
}
