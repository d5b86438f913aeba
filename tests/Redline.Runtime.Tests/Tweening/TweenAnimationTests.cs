/*
 * Checks the component that runs a tween described by its properties. Adding it to an object is
 * enough to start it, Restart rewinds it and plays again, and switching the object off stops it
 * where it is. Label builds the local move shared by the first two tests; the others set up scale,
 * float and rotation for themselves.
 */
using System.Numerics;

namespace Redline.Runtime.Tests.Tweening;

public class TweenAnimationTests
{
    static TweenAnimation Label(Game g, out GameObject go)
    {
        go = new GameObject(g, "label");
        // The start differs from the origin, and no From is given, so the tween has to begin at
        // the object's own position. y then runs from 0 to 4 in 1 s.
        go.Transform.LocalPosition = new Vector3(1, 0, 0);
        return go.AddComponent(new TweenAnimation
        {
            Kind = TweenAnimationKind.LocalMove,
            To = new Vector3(1, 4, 0),
            Duration = 1f,
            Ease = Ease.Linear,
        });
    }

    [Fact]
    public void PlaysOnEnableAndRestartRewindsAndPlaysAgain()
    {
        var g = new Game();
        var anim = Label(g, out var go);
        Frames.Advance(g, 0.5f);
        Assert.Equal(new Vector3(1, 2, 0), go.Transform.LocalPosition);

        anim.Restart();
        // Checked before a frame has run: Restart itself puts the object back at its start.
        Assert.Equal(new Vector3(1, 0, 0), go.Transform.LocalPosition);
        Frames.Advance(g, 0.25f);
        Assert.Equal(new Vector3(1, 1, 0), go.Transform.LocalPosition);
        Frames.Advance(g, 0.75f);
        Assert.Equal(new Vector3(1, 4, 0), go.Transform.LocalPosition);
        // Once the run has completed, the component no longer holds a tween.
        Assert.Null(anim.Tween);
    }

    [Fact]
    public void APooledObjectTakenOutAgainPlaysFromTheStart()
    {
        var g = new Game();
        var anim = Label(g, out var go);
        int completed = 0;
        anim.OnCompleted = () => completed++;
        Frames.Advance(g, 0.5f);
        go.SetActive(false);                  // back into the pool half way: stops without completing
        Frames.Advance(g, 1f);
        // Still at the height it had when switched off, although the second that passed would have
        // been enough to finish.
        Assert.Equal(new Vector3(1, 2, 0), go.Transform.LocalPosition);
        go.SetActive(true);
        foreach (var a in go.GetComponentsInChildren<TweenAnimation>()) a.Restart();
        Frames.Advance(g, 0.5f);
        // y = 2 shows a run from 0. A run from the 2 left over in the pool would be at 3 by now.
        Assert.Equal(new Vector3(1, 2, 0), go.Transform.LocalPosition);
        Frames.Advance(g, 0.5f);
        // Only the second run counts; the one cut short by SetActive did not report completion.
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(TweenAnimationKind.Scale, 2f, 1.5f)]
    [InlineData(TweenAnimationKind.Float, 8f, 4f)]
    public void OtherKindsRunFromTheirStart(TweenAnimationKind kind, float to, float atHalf)
    {
        var g = new Game();
        var go = new GameObject(g, "fx");
        // Neither expected value is -1, so a callback that did not run would be noticed.
        float value = -1f;
        var anim = new TweenAnimation
        {
            Kind = kind, UseFrom = kind == TweenAnimationKind.Float, From = Vector3.Zero, To = new Vector3(to),
            Duration = 1f, Ease = Ease.Linear, OnValue = v => value = v,
        };
        go.AddComponent(anim);
        Frames.Advance(g, 0.5f);
        // A Float tween moves nothing on the transform and is seen through OnValue, which is also
        // why it is given its start with UseFrom. Scale starts from the object's 1 and is 1.5 at
        // half time.
        float seen = kind == TweenAnimationKind.Float ? value : go.Transform.LocalScale.Y;
        Assert.Equal(atHalf, seen, 4);
    }

    [Fact]
    public void ALoopingRelativeRotationSpinsFullTurns()
    {
        var g = new Game();
        var go = new GameObject(g, "shine");
        go.AddComponent(new TweenAnimation
        {
            Kind = TweenAnimationKind.Rotate, To = new Vector3(0, 0, -360f), Relative = true,
            Duration = 2f, Ease = Ease.Linear, Loops = -1, LoopType = LoopType.Incremental,
        });
        Frames.Advance(g, 0.5f);
        // A quarter of -360 is -90, which reads as 270.
        Assert.Equal(270f, go.Transform.LocalEulerAngles.Z, 2);
        for (int i = 0; i < 8; i++) Frames.Advance(g, 0.25f);   // 2.5 s: a quarter into the second turn
        // -450 degrees in all, which reads as 270 again, so the second turn carries on from the
        // first without a jump.
        Assert.Equal(270f, go.Transform.LocalEulerAngles.Z, 2);
    }
}
