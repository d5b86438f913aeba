/*
 * Checks sequences, which place tweens, gaps and calls on one timeline and then drive them as a
 * unit. The tests build a timeline, advance to chosen moments and compare the transform, the order
 * of callbacks and the number of active tweens. A tween handed to a sequence is no longer found by
 * its own target, and it ends when the sequence is killed.
 */
using System.Numerics;

namespace Redline.Runtime.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void AppendedTweensPlayInTurnAndJoinedOnesTogether()
    {
        var g = new Game();
        var go = new GameObject(g, "banner");
        var t = go.Transform;
        var log = new List<string>();
        var seq = g.Tweens.Sequence();
        // On the timeline the first move runs from 0 to 1 s with the scale beside it until 0.5 s,
        // the gap lasts to 1.5 s, the call falls there, and the second move ends at 2.5 s.
        seq.Append(t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear))
           .Join(t.TweenScale(3f, 0.5f).SetEase(Ease.Linear))
           .AppendInterval(0.5f)
           .AppendCallback(() => log.Add("call"))
           .Append(t.TweenLocalMoveX(-4f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("back")));
        seq.OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, seq.Length);
        Assert.Equal(5, g.Tweens.ActiveCount);        // three tweens, the call and the sequence itself

        Frames.Advance(g, 0.25f);
        Assert.Equal(2.5f, t.LocalPosition.X, 4);
        Assert.Equal(2f, t.LocalScale.X, 4);
        Frames.Advance(g, 1f);                                  // 1.25 s: in the gap
        Assert.Equal(10f, t.LocalPosition.X);
        Assert.Equal(3f, t.LocalScale.X);
        Assert.Empty(log);
        Frames.Advance(g, 0.25f);                               // 1.5 s: the call, and the second move reads its start (10)
        Assert.Equal(new[] { "call" }, log);
        Frames.Advance(g, 0.5f);
        // At 2 s the second move is halfway from 10 to -4, which is 3.
        Assert.Equal(3f, t.LocalPosition.X, 4);
        Frames.Advance(g, 0.5f);
        Assert.Equal(-4f, t.LocalPosition.X);
        // The last tween's own OnComplete runs before that of the sequence around it.
        Assert.Equal(new[] { "call", "back", "done" }, log);
        Assert.Equal(0, g.Tweens.ActiveCount);
    }

    [Fact]
    public void ALoopingSequenceRewindsItsTweensEachTime()
    {
        var g = new Game();
        var go = new GameObject(g, "hand");
        var t = go.Transform;
        int calls = 0;
        g.Tweens.Sequence()
            .Append(t.TweenLocalMoveY(2f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMoveY(6f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        Frames.Advance(g, 0.75f);
        // One pass lasts 1 s. At 0.75 s the second move is halfway from the 2 left by the first
        // move to 6.
        Assert.Equal(4f, t.LocalPosition.Y, 4);
        Frames.Advance(g, 0.5f);                                // 1.25 s: a quarter into the second pass
        // The first move is at its half again, from 0 to 2. Without the rewind it would start from
        // 6 and read 4.
        Assert.Equal(1f, t.LocalPosition.Y, 4);
        // 1.75 s more brings the total to 3 s, the end of the third pass.
        for (int i = 0; i < 7; i++) Frames.Advance(g, 0.25f);
        Assert.Equal(6f, t.LocalPosition.Y);
        Assert.Equal(3, calls);
        Assert.Equal(0, g.Tweens.ActiveCount);
    }

    [Fact]
    public void KillingASequenceStopsItsTweens()
    {
        var g = new Game();
        var go = new GameObject(g, "x");
        var move = go.Transform.TweenMove(new Vector3(10, 0, 0), 1f);
        var seq = g.Tweens.Sequence().Append(move).SetId(9);
        Assert.Same(seq, g.Tweens.FindById(9));
        Assert.False(g.Tweens.HasTweensOf(go.Transform));   // the sequence drives it now
        Frames.Advance(g, 0.5f);
        g.Tweens.KillById(9);
        // Taken after the kill, so the comparison below shows that later frames write nothing
        // more.
        float x = go.Transform.Position.X;
        Frames.Advance(g, 0.5f);
        Assert.Equal(x, go.Transform.Position.X);
        Assert.False(move.IsActive);
        Assert.Equal(0, g.Tweens.ActiveCount);
    }
}
