/*
 * Plays whole duels on the Duel fixture and checks the banners' alpha and the camera target's
 * position before, during and after the decision. PlayUntilDecided carries a duel to its end,
 * either by tapping the gas pedal or by letting the time run out.
 */
namespace Redline.GameTests.Challenge;

/// <summary>What the player sees when a duel ends: the win or loss banner, and the camera back on the car's line.</summary>
public class ChallengeBannerTests
{
    static float Alpha(Duel d, CanvasGroup? g) { using var _ = d.F.Game.Enter(); return g!.Alpha; }

    /// <summary>
    /// Taps at a steady rate until the duel ends. Adding to next, rather than restarting from t,
    /// keeps the average rate whatever the frame length. The 40 second cap turns a duel that never
    /// ends into a failed assertion instead of a hang.
    /// </summary>
    static void PlayUntilDecided(Duel d, float tapsPerSecond)
    {
        float t = 0f, next = 0f;
        while (d.Cm.challengeStarted && t < 40f)
        {
            if (tapsPerSecond > 0f && t >= next)
            {
                using (d.F.Game.Enter()) d.Bosses.GasPedal.Click();
                next += 1f / tapsPerSecond;
            }
            d.F.Frames(1);
            t += RaceFixture.Frame;
        }
        Assert.False(d.Cm.challengeStarted);
    }

    [Theory]
    [InlineData(6f, false)]
    [InlineData(0f, true)]
    public void ALostDuelShowsTheLossBannerForAMomentAndAWonOneDoesNot(float tapsPerSecond, bool lost)
    {
        using var d = new Duel();
        d.Overtake();
        d.F.Run(3.2f);
        Assert.Equal(0f, Alpha(d, d.Cm.challengeLoseText));
        PlayUntilDecided(d, tapsPerSecond);
        // Long enough for the banner to reach full alpha, yet short enough that it hasn't faded
        // again.
        d.F.Run(0.6f);
        Assert.Equal(lost ? 1f : 0f, Alpha(d, d.Cm.challengeLoseText), 3);
        Assert.Equal(lost ? 0f : 1f, Alpha(d, d.Cm.challengeWinText), 3);
        Assert.Equal(lost ? 1 : 0, d.Events("challenge_failed").Count);
        d.F.Run(3f);
        Assert.Equal(0f, Alpha(d, d.Cm.challengeLoseText), 3);
    }

    [Fact]
    public void TheZigzagLostByTheConvoyShowsTheLossBannerToo()
    {
        using var d = new Duel(bossCounter: 3);
        d.Overtake();
        // Nobody swipes, so the duel must be lost; the loop gives up after 1800 frames.
        for (int i = 0; i < 60 * 30 && d.Events("challenge_failed").Count == 0; i++) d.F.Frames(1);
        Assert.Equal("zigzag", d.Events("challenge_failed").Single().Text("which_challenge"));
        d.F.Run(0.6f);
        Assert.Equal(1f, Alpha(d, d.Cm.challengeLoseText), 3);
    }

    [Fact]
    public void TheCameraLeansTowardTheBossDuringADuelAndComesBackAfter()
    {
        using var d = new Duel();
        var target = d.Cm.camFollowerObject!;
        // A camera offset of zero would make the later comparison pass without any movement.
        Assert.True(d.Cm.duelCameraX < 0f);
        d.Overtake();
        d.F.Run(3.5f);
        Assert.Equal(d.Cm.duelCameraX, target.LocalPosition.X, 3);
        PlayUntilDecided(d, 0f);
        d.F.Run(3f);
        Assert.Equal(0f, target.LocalPosition.X, 3);
    }
}
