/*
 * Checks the values a tween produces over time: easing curves, start and delay, loops, relative
 * and reversed tweens, plain value callbacks, and delayed calls. Most tests tween the field of a
 * Box, advance the game with Play or with single frames, and compare the field with a number
 * worked out by hand. Play is also used by other test classes in this folder.
 */
namespace Redline.Runtime.Tests.Tweening;

public class TweenValueTests
{
    sealed class Box { public float V; }

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> have passed.</summary>
    internal static void Play(Game g, float seconds, float step = 0.25f)
    {
        // Only whole frames are run, so seconds should be a multiple of step: 100 s at 0.1 s gives
        // 1000 frames, while 0.3 s at the default step would run one frame of 0.25 s.
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++) g.Frame(step);
    }

    /// <summary>
    /// The times are multiples of Play's 0.25 s step. Out-quad at 0.25 is 1 − 0.75² = 0.4375, and
    /// in-back is negative there because that curve first moves away from its end.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.25f, 0.0761205f)]
    [InlineData(Ease.OutSine, 0.25f, 0.3826834f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.25f, 0.015625f)]
    [InlineData(Ease.OutCubic, 0.25f, 0.578125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InBack, 0.25f, -0.0641365f)]
    [InlineData(Ease.OutBack, 0.25f, 0.8174095f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.4726563f)]
    [InlineData(Ease.OutBounce, 0.75f, 0.9726563f)]
    [InlineData(Ease.OutElastic, 0.25f, 0.9116117f)]
    public void EaseGivesTheCurveValueAtChosenTimesAndLandsExactlyOnTheEnd(Ease ease, float time, float expected)
    {
        var g = new Game();
        var box = new Box();
        g.Tweens.To(() => box.V, v => box.V = v, 10f, 1f).SetEase(ease);
        Play(g, time);
        Assert.Equal(expected * 10f, box.V, 4);
        Play(g, 1f - time);
        // Without tolerance: curves that overshoot or bounce must also finish on the end value
        // itself.
        Assert.Equal(10f, box.V);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        var g = new Game();
        var box = new Box();
        var t = g.Tweens.To(() => box.V, v => box.V = v, 1f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        Play(g, 0.5f);
        Assert.Equal(0.75f, box.V, 5);
    }

    [Fact]
    public void StartValueIsReadAtTheFirstUpdateAfterTheDelay()
    {
        var g = new Game();
        var box = new Box { V = 0f };
        int started = 0;
        var t = g.Tweens.To(() => box.V, v => box.V = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        box.V = 2f;                    // changed after the tween was made
        g.Frame(0.25f);
        Assert.Equal(2f, box.V);       // still waiting: nothing written
        Assert.False(t.HasStarted);
        box.V = 4f;                    // changed during the delay
        g.Frame(0.3f);                 // 0.25 s of delay left, then 0.05 s of play
        Assert.Equal(1, started);
        // The start is the 4 set during the delay, not the 0 or 2 seen before, so the distance to
        // 10 is 6. The part of the frame left after the delay is played, not lost.
        Assert.Equal(4f + 6f * 0.05f, box.V, 5);
        // Elapsed counts play only and leaves the delay out.
        Assert.Equal(0.05f, t.Elapsed, 5);
    }

    [Fact]
    public void ZeroDurationTweenLandsOnItsNextUpdate()
    {
        var g = new Game();
        var box = new Box { V = 1f };
        int completed = 0;
        g.Tweens.To(() => box.V, v => box.V = v, 5f, 0f).OnComplete(() => completed++);
        // Even with no duration, nothing is written until a frame runs.
        Assert.Equal(1f, box.V);
        g.Frame(0.016f);
        Assert.Equal(5f, box.V);
        Assert.Equal(1, completed);
        Assert.Equal(0, g.Tweens.ActiveCount);
    }

    [Theory]
    // loop type, ease, time, expected value of a 0 → 10 tween of 1 s with two loops
    [InlineData(LoopType.Restart, Ease.Linear, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, Ease.OutQuad, 1.25f, 4.375f)]
    [InlineData(LoopType.Yoyo, Ease.Linear, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, Ease.OutQuad, 1.25f, 9.375f)]   // the forward curve reversed: out-quad(0.75)
    [InlineData(LoopType.Yoyo, Ease.OutQuad, 1.75f, 4.375f)]   // out-quad(0.25)
    [InlineData(LoopType.Incremental, Ease.Linear, 1.25f, 12.5f)]
    [InlineData(LoopType.Restart, Ease.Linear, 2f, 10f)]
    [InlineData(LoopType.Yoyo, Ease.OutQuad, 2f, 0f)]
    [InlineData(LoopType.Incremental, Ease.Linear, 2f, 20f)]
    public void LoopsPlayByTheirType(LoopType type, Ease ease, float time, float expected)
    {
        var g = new Game();
        var box = new Box();
        int steps = 0, completed = 0;
        g.Tweens.To(() => box.V, v => box.V = v, 10f, 1f).SetEase(ease).SetLoops(2, type)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);
        Play(g, time);
        // At 1.25 s the second loop is a quarter done. Incremental starts it from 10, giving 12.5,
        // and yoyo runs it back from 10, giving 7.5. At 2 s restart stays on 10 and does not jump
        // back to 0.
        Assert.Equal(expected, box.V, 4);
        // Each finished loop counts as a step, the last one included, while OnComplete waits for
        // both.
        Assert.Equal(time >= 2f ? 2 : 1, steps);
        Assert.Equal(time >= 2f ? 1 : 0, completed);
    }

    [Fact]
    public void ForeverLoopNeverCompletes()
    {
        var g = new Game();
        var box = new Box();
        int completed = 0;
        var t = g.Tweens.To(() => box.V, v => box.V = v, 1.08f, 0.8f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => completed++);
        Play(g, 100f, 0.1f);
        Assert.True(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.Equal(0, completed);
        // 100 s hold exactly 125 loops of 0.8 s, but the sum of a thousand 0.1 s frames may fall
        // just short of the last boundary, so 124 is accepted too.
        Assert.InRange(t.CompletedLoops, 124, 125);
        Assert.InRange(box.V, 0f, 1.08f);
    }

    [Theory]
    // relative, from, value right after set-up, at half time, at the end; the value starts at 2 and the tween is given 10
    [InlineData(false, false, 2f, 6f, 10f)]
    [InlineData(true, false, 2f, 7f, 12f)]
    [InlineData(false, true, 10f, 6f, 2f)]
    [InlineData(true, true, 12f, 7f, 2f)]
    public void RelativeAndFromTweens(bool relative, bool from, float atOnce, float atHalf, float atEnd)
    {
        var g = new Game();
        var box = new Box { V = 2f };
        var t = g.Tweens.To(() => box.V, v => box.V = v, 10f, 1f).SetEase(Ease.Linear).SetRelative(relative);
        // SetRelative comes before From because From writes its starting value at once. Relative
        // and reversed, that value is 2 + 10 = 12, and the tween then runs back to 2.
        if (from) t.From();
        Assert.Equal(atOnce, box.V);
        Play(g, 0.5f);
        Assert.Equal(atHalf, box.V, 5);
        Play(g, 0.5f);
        Assert.Equal(atEnd, box.V);
    }

    [Fact]
    public void ValueTweenHandsEveryValueToItsCallback()
    {
        var g = new Game();
        var seen = new List<float>();
        g.Tweens.Value(100f, 0f, 1f, seen.Add).SetEase(Ease.Linear);
        Play(g, 1f);
        // Four frames give four values. The start, 100, is not reported, and the end is.
        Assert.Equal(new[] { 75f, 50f, 25f, 0f }, seen);
    }

    [Fact]
    public void ColorAndVectorTweensInterpolateEveryChannel()
    {
        var g = new Game();
        var c = new Color(0f, 0f, 0f, 0f);
        var v = System.Numerics.Vector2.Zero;
        // The getter and setter capture the local variables themselves, so the asserts below see
        // what the tweens wrote.
        g.Tweens.To(() => c, x => c = x, new Color(1f, 0.5f, 0.25f, 1f), 1f).SetEase(Ease.Linear);
        g.Tweens.To(() => v, x => v = x, new System.Numerics.Vector2(4f, -8f), 1f).SetEase(Ease.Linear);
        Play(g, 0.5f);
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.5f), c);
        Assert.Equal(new System.Numerics.Vector2(2f, -4f), v);
    }

    [Fact]
    public void DelayedCallFiresOnTheFirstFrameAtOrAfterItsTime()
    {
        var g = new Game();
        int fired = 0, frame = 0, firedAt = -1;
        g.Tweens.DelayedCall(1f, () => { fired++; firedAt = frame; });
        // The callback captures frame, so firedAt records the frame that was running. The 1 s is
        // reached in the tenth frame, and the two after it show that the call does not repeat.
        for (frame = 1; frame <= 12; frame++) g.Frame(0.1f);
        Assert.Equal(1, fired);
        Assert.Equal(10, firedAt);
    }
}
