/*
 * Checks the move, rotate and scale shortcuts of a transform. Each test starts one or more tweens
 * on a new object, advances to a moment where the linear value is easy to work out, and compares
 * the transform with it. Between them they pin down which axes a tween writes, which way round an
 * angle turns, and what pausing or killing leaves behind.
 */
using System.Numerics;

namespace Redline.Runtime.Tests.Tweening;

public class TransformTweenTests
{
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void SingleAxisMovesOnTheSameObjectCombine()
    {
        var g = new Game();
        var go = new GameObject(g, "boss");
        go.Transform.LocalPosition = new Vector3(4, 1, 0);
        go.Transform.TweenLocalMoveZ(10f, 2f).SetEase(Ease.Linear);
        go.Transform.TweenLocalMoveX(0f, 1f).SetEase(Ease.Linear);
        Frames.Advance(g, 0.5f);
        // Each tween writes its own axis: x is halfway from 4 to 0, z is a quarter of the way from
        // 0 to 10, and y keeps its 1. If either wrote the whole vector, it would undo the other.
        AssertNear(new Vector3(2, 1, 2.5f), go.Transform.LocalPosition);
        Frames.Advance(g, 0.5f);
        // A third and two thirds of a second do not divide evenly into frames, yet the end value
        // must still be hit exactly.
        Frames.Advance(g, 1f / 3f);
        Frames.Advance(g, 2f / 3f);
        Assert.Equal(new Vector3(0, 1, 10), go.Transform.LocalPosition);
    }

    [Fact]
    public void WorldMoveOfAChildLandsOnTheWorldPoint()
    {
        var g = new Game();
        var parent = new GameObject(g, "parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        parent.Transform.LocalScale = new Vector3(2f);
        var child = new GameObject(g, "child", parent: parent.Transform);
        child.Transform.TweenMove(new Vector3(0, 10, 0), 0.25f);
        Frames.Advance(g, 0.25f);
        AssertNear(new Vector3(0, 10, 0), child.Transform.Position);
        // The parent turns a local point into 100 + 2 × local on x and 2 × local on y, so the
        // world point (0, 10, 0) is (-50, 5, 0) locally.
        AssertNear(new Vector3(-50, 5, 0), child.Transform.LocalPosition);
    }

    /// <summary>
    /// The difference is taken the short way. From 350 to 30 is +40, so half time gives 370, which
    /// reads as 10; from 0 to 270 is -90, so half time gives -45, which reads as 315.
    /// </summary>
    [Theory]
    // start angle about z, target, expected at half time (linear)
    [InlineData(350f, 30f, 10f)]
    [InlineData(30f, 350f, 10f)]
    [InlineData(0f, 270f, 315f)]
    [InlineData(10f, 100f, 55f)]
    public void EulerRotateGoesTheShortWayRound(float startZ, float targetZ, float halfZ)
    {
        var g = new Game();
        var hand = new GameObject(g, "hand");
        hand.Transform.LocalEulerAngles = new Vector3(0, 0, startZ);
        hand.Transform.TweenLocalRotate(new Vector3(0, 0, targetZ), 1f).SetEase(Ease.Linear);
        Frames.Advance(g, 0.5f);
        Assert.Equal(halfZ, hand.Transform.LocalEulerAngles.Z, 2);
        Frames.Advance(g, 0.5f);
        // Both sides go through Signed, so the same direction compares equal however its angle is
        // written.
        Assert.Equal(Euler.Signed(targetZ), Euler.Signed(hand.Transform.LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void RelativeEulerRotateTurnsAsFarAsAsked()
    {
        var g = new Game();
        var shine = new GameObject(g, "shine");
        var angles = new List<float>();
        // A plain rotation to 360 would go the short way and not turn at all. SetRelative makes it
        // a full turn, which the angles recorded on each update show.
        shine.Transform.TweenLocalRotate(new Vector3(0, 0, 360f), 1f).SetRelative().SetEase(Ease.Linear)
            .OnUpdate(() => angles.Add(shine.Transform.LocalEulerAngles.Z));
        for (int i = 0; i < 4; i++) Frames.Advance(g, 0.25f);
        Assert.Equal(90f, angles[0], 2);
        Assert.Equal(180f, angles[1], 2);
        Assert.Equal(270f, angles[2], 2);
        // After the full turn the angle may read just above 0 or just below 360. Signed brings
        // both close to 0.
        Assert.True(Euler.Signed(angles[3]) is > -0.01f and < 0.01f);
    }

    [Fact]
    public void QuaternionRotateSlerps()
    {
        var g = new Game();
        var go = new GameObject(g, "mount");
        go.Transform.TweenRotate(Euler.ToQuaternion(0, 90, 0), 1f).SetEase(Ease.Linear);
        Frames.Advance(g, 0.5f);
        Assert.Equal(45f, go.Transform.EulerAngles.Y, 2);
        Frames.Advance(g, 0.5f);
        Assert.Equal(90f, go.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void ScaleTweensUniformAndPerAxis()
    {
        var g = new Game();
        var go = new GameObject(g, "label");
        go.Transform.TweenScale(2f, 1f).SetEase(Ease.Linear);
        Frames.Advance(g, 0.5f);
        Assert.Equal(new Vector3(1.5f), go.Transform.LocalScale);
        // Without this the uniform tween would go on writing all three axes against the y tween.
        // Killing it leaves the scale at 1.5, where the next tween starts.
        go.Transform.KillTweens();
        go.Transform.TweenScaleY(0.5f, 0.5f).SetEase(Ease.Linear);
        Frames.Advance(g, 0.5f);
        Assert.Equal(new Vector3(1.5f, 0.5f, 1.5f), go.Transform.LocalScale);
    }

    [Fact]
    public void YoyoForeverPulseAndPauseKeepsItsPlace()
    {
        var g = new Game();
        var shine = new GameObject(g, "shine");
        var pulse = shine.Transform.TweenScale(1.08f, 0.8f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Frames.Advance(g, 0.4f);
        Assert.Equal(1.04f, shine.Transform.LocalScale.X, 4);
        Frames.Advance(g, 0.8f);                             // 1.2 s: halfway back
        Assert.Equal(1.04f, shine.Transform.LocalScale.X, 4);
        pulse.Pause();
        // Written by hand during the pause: if it is still there after a second, the paused tween
        // wrote nothing.
        shine.Transform.LocalScale = Vector3.One;
        Frames.Advance(g, 1f);
        Assert.Equal(Vector3.One, shine.Transform.LocalScale);
        pulse.Play();
        Frames.Advance(g, 0.2f);                             // 1.4 s: a quarter of the way back from the top
        // The tween goes on from 1.2 s and not from the scale set by hand. 1.4 s is 0.6 s into the
        // 0.8 s return, so the scale is 1.08 − 0.08 × 0.75 = 1.02.
        Assert.Equal(1.02f, shine.Transform.LocalScale.X, 4);
    }
}
