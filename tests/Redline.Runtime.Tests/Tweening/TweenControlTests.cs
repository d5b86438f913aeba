/*
 * Checks what can be done to tweens from outside while they run: killing, completing, pausing and
 * restarting them, changing the time scale, and destroying what they belong to. Most tests drive a
 * Box through Linear, so an expected value is the start plus the elapsed share of the distance.
 * Callbacks write to a log or a counter, because which of them run, and how often, differs between
 * a kill, a completion and a destroyed target.
 */
namespace Redline.Runtime.Tests.Tweening;

public class TweenControlTests
{
    /// <summary>
    /// A class, so that the getter and setter closures and the test body share one value.
    /// </summary>
    sealed class Box { public float V; }

    static Tween Linear(Game g, Box box, float end, float duration) =>
        g.Tweens.To(() => box.V, v => box.V = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void KillByIdStopsOnlyThoseTweensAndSkipsTheirOnComplete()
    {
        var g = new Game();
        Box a = new(), b = new(), c = new();
        var log = new List<string>();
        Linear(g, a, 10f, 1f).SetId(1).OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a killed"));
        Linear(g, b, 10f, 1f).SetId(1).OnComplete(() => log.Add("b done"));
        Linear(g, c, 10f, 1f).SetId("other").OnComplete(() => log.Add("c done"));
        Frames.Advance(g, 0.5f);

        // The count covers both tweens with id 1. The third has a string as its id and is left
        // alone.
        Assert.Equal(2, g.Tweens.KillById(1));
        Assert.False(g.Tweens.IsTweening(1));
        Assert.True(g.Tweens.IsTweening("other"));
        Assert.Equal(1, g.Tweens.ActiveCount);
        Frames.Advance(g, 0.5f);

        Assert.Equal(5f, a.V);
        Assert.Equal(5f, b.V);
        Assert.Equal(10f, c.V);
        // A kill runs OnKill but not OnComplete, so b, which has no OnKill, leaves no entry.
        Assert.Equal(new[] { "a killed", "c done" }, log);
        Assert.Equal(0, g.Tweens.KillById(1));
    }

    [Fact]
    public void KillByIdWithCompleteJumpsToTheEndAndRunsOnComplete()
    {
        var g = new Game();
        var box = new Box();
        int done = 0;
        // At 0.5 s the tween is still in its 2 s delay and has written nothing, yet completing it
        // must still give the end value.
        Linear(g, box, 10f, 1f).SetId(7).SetDelay(2f).OnComplete(() => done++);
        Frames.Advance(g, 0.5f);
        Assert.Equal(1, g.Tweens.KillById(7, complete: true));
        Assert.Equal(10f, box.V);
        Assert.Equal(1, done);
    }

    [Fact]
    public void CompleteRunsOnCompleteExactlyOnce()
    {
        var g = new Game();
        var box = new Box();
        int done = 0, killed = 0;
        var t = Linear(g, box, 10f, 1f).SetLoops(3, LoopType.Yoyo).OnComplete(() => done++).OnKill(() => killed++);
        Frames.Advance(g, 0.25f);
        t.Complete();
        Assert.Equal(10f, box.V);      // three yoyo loops end on the far side
        // From here on the tween is finished: neither this call nor the kill below runs a callback
        // again.
        t.Complete();
        t.Kill(complete: true);
        Frames.Advance(g, 1f);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        Assert.Equal(1, done);
        // OnKill also runs when a tween completes, once, and not again for the later Kill.
        Assert.Equal(1, killed);
    }

    [Fact]
    public void PauseAndPlayById()
    {
        var g = new Game();
        var box = new Box();
        var t = Linear(g, box, 10f, 1f).SetId(3);
        Frames.Advance(g, 0.25f);
        Assert.Equal(1, g.Tweens.PauseById(3));
        Frames.Advance(g, 0.5f);
        Assert.Equal(2.5f, box.V);
        // A paused tween still counts as existing under its id; only IsPlaying tells the two
        // states apart.
        Assert.True(g.Tweens.IsTweening(3));
        Assert.False(t.IsPlaying);
        Assert.Equal(1, g.Tweens.PlayById(3));
        Frames.Advance(g, 0.25f);
        // 0.25 s before the pause and 0.25 s after it give 5; the 0.5 s between them do not count.
        Assert.Equal(5f, box.V);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTweensButNotUnscaledOnes()
    {
        var g = new Game();
        Box scaled = new(), unscaled = new();
        Linear(g, scaled, 10f, 1f);
        Linear(g, unscaled, 10f, 1f).SetUpdate(true);
        Frames.Advance(g, 0.25f);
        g.Time.TimeScale = 0f;
        Frames.Advance(g, 0.25f);
        Frames.Advance(g, 0.25f);
        Assert.Equal(2.5f, scaled.V);
        // The unscaled tween has played all three frames, 0.75 s, while the scaled one played only
        // the first.
        Assert.Equal(7.5f, unscaled.V);
        g.Time.TimeScale = 2f;
        Frames.Advance(g, 0.125f);
        // 0.125 s at double speed counts as 0.25 s, so the value goes from 2.5 to 5.
        Assert.Equal(5f, scaled.V);
    }

    [Fact]
    public void DestroyingTheTargetKillsItsTweensSilently()
    {
        var g = new Game();
        var car = new GameObject(g, "car");
        var wheel = new GameObject(g, "wheel", parent: car.Transform);
        var other = new GameObject(g, "other");
        var calls = new List<string>();
        var box = new Box();
        car.Transform.TweenMove(new System.Numerics.Vector3(10, 0, 0), 1f).OnComplete(() => calls.Add("move")).OnKill(() => calls.Add("kill"));
        wheel.Transform.TweenScale(2f, 1f).OnKill(() => calls.Add("wheel kill"));
        // A tween on a plain object has no owner of its own. SetTarget ties it to the car, so it
        // ends with the car.
        Linear(g, box, 1f, 1f).SetTarget(car).OnKill(() => calls.Add("box kill"));
        var survivor = other.Transform.TweenMoveX(5f, 1f);
        Frames.Advance(g, 0.25f);

        Behaviour.Destroy(car);
        Frames.Advance(g, 0.25f);                 // destroyed at the end of this frame
        // Only the survivor is left: the car's move, the tween on its child wheel and the box
        // tween are all gone.
        Assert.Equal(1, g.Tweens.ActiveCount);
        Frames.Advance(g, 1f);

        // Unlike a kill by id, the loss of the target does not run OnKill either.
        Assert.Empty(calls);
        Assert.True(survivor.IsComplete);
        Assert.Equal(5f, other.Transform.Position.X);
        Assert.False(g.Tweens.HasTweensOf(car));
    }

    [Fact]
    public void ATweenOnADestroyedComponentStopsAtTheNextUpdate()
    {
        var g = new Game();
        var go = new GameObject(g, "holder");
        var part = go.AddComponent(new Part());
        // The component is passed as the target and handed to static lambdas, so the tween knows
        // whose life it depends on without a closure.
        var t = g.Tweens.To(part, static p => p.Value, static (p, v) => p.Value = v, 10f, 1f).SetEase(Ease.Linear);
        Frames.Advance(g, 0.25f);
        g.DestroyImmediate(part);
        Frames.Advance(g, 0.25f);
        Assert.False(t.IsActive);
        // Halted at the value of the last update before the component was destroyed.
        Assert.Equal(2.5f, part.Value);
    }

    sealed class Part : Component { public float Value; }

    [Fact]
    public void TweenMadeInsideAnotherTweensOnCompleteStartsOnTheNextFrame()
    {
        var g = new Game();
        Box first = new(), second = new() { V = 1f };
        Tween? made = null;
        Linear(g, first, 1f, 0.5f).OnComplete(() => made = Linear(g, second, 2f, 1f));
        Frames.Advance(g, 0.5f);
        Assert.NotNull(made);
        // The first tween has already left the list, so the one counted is the tween made in its
        // callback.
        Assert.Equal(1, g.Tweens.ActiveCount);
        Assert.False(made!.HasStarted);
        second.V = 3f;                  // the new tween has not read its start yet
        Frames.Advance(g, 0.25f);
        // A quarter of the way from 3 to 2. Had the start been read when the tween was made, this
        // would be 1.25.
        Assert.Equal(3f - 0.25f, second.V, 5);
    }

    [Fact]
    public void KillDuringTheUpdateStopsTheTweenAtOnceAndKeepsTheOthersRunning()
    {
        var g = new Game();
        Box a = new(), b = new(), c = new();
        // Declared before the callback that uses it and assigned after. The callback first runs in
        // a frame, by which time tb is set.
        Tween? tb = null;
        var ta = Linear(g, a, 10f, 1f);
        ta.OnUpdate(() => { if (ta.Elapsed > 0.9f * ta.Duration) { ta.Kill(); tb!.Kill(); } });
        tb = Linear(g, b, 10f, 1f);
        var tc = Linear(g, c, 10f, 1f);
        for (int i = 0; i < 20; i++) Frames.Advance(g, 0.1f);

        Assert.Equal(10f * 1.0f, c.V, 4);
        Assert.True(tc.IsComplete);
        Assert.InRange(a.V, 9.0f, 9.6f);   // stopped on the first update past 90 %
        // The kill falls in the ninth update, with a at about 9 and b still at the 8 of the
        // eighth.
        Assert.Equal(a.V - 1f, b.V, 4);     // b, later in the list, did not move in the frame it was killed
        Assert.False(ta.IsComplete);
        Assert.Equal(0, g.Tweens.ActiveCount);
    }

    [Fact]
    public void RestartRewindsToTheStartAndBringsBackACompletedTween()
    {
        var g = new Game();
        var box = new Box { V = 1f };
        int starts = 0;
        var t = Linear(g, box, 3f, 1f).OnStart(() => starts++);
        TweenValueTests.Play(g, 1f);
        Assert.False(t.IsActive);
        t.Restart();
        // The rewind writes the start at once, before a frame runs. It is the 1 from the first
        // run, not the 3 the box had reached.
        Assert.Equal(1f, box.V);
        Assert.True(t.IsActive);
        Frames.Advance(g, 0.5f);
        Assert.Equal(2f, box.V);
        // OnStart runs again for the restarted pass.
        Assert.Equal(2, starts);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndDoesNotStopOtherTweens()
    {
        var g = new Game();
        Box a = new(), b = new();
        Linear(g, a, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Linear(g, b, 1f, 1f);
        Frames.Advance(g, 0.5f);
        // The throwing tween was added first, so b moves only if the exception is caught within
        // the update.
        Assert.Equal(0.5f, b.V);
        Assert.True(g.Log.Contains("boom"));
    }
}
