using System.Collections;

namespace Redline.Runtime.Tests.Core;

public class FrameClockTests
{
    /// <summary>Writes every callback it receives, in order, to a shared log.</summary>
    sealed class Probe : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void Start() => Log.Add("start");
        protected internal override void FixedUpdate() => Log.Add("fixed");
        protected internal override void Update() => Log.Add("update");
        protected internal override void LateUpdate() => Log.Add("late");
    }

    static IEnumerator LogAfter(object? wait, List<string> log, string name)
    {
        yield return wait;
        log.Add(name);
    }

    [Fact]
    public void OneFrameRunsItsPhasesInOrder()
    {
        var g = new Game();
        var log = new List<string>();
        var p = new GameObject(g, "probe").AddComponent(new Probe { Log = log });
        p.StartCoroutine(LogAfter(WaitForEndOfFrame.Instance, log, "routine: end of frame"));
        p.StartCoroutine(LogAfter(null, log, "routine: next frame"));
        p.StartCoroutine(LogAfter(WaitForFixedUpdate.Instance, log, "routine: physics step"));
        p.Invoke(() => log.Add("invoke"), 0f);
        p.Invoke(() => log.Add("second invoke"), 0.03f);
        g.Tweens.To(() => 0f, _ => log.Add("tween"), 1f, 1f);
        g.Destroy(new GameObject(g, "doomed").AddComponent(new DestroyProbe { Log = log }).GameObject);

        g.Frame(0.02f); // exactly one physics step
        Assert.Equal(new[]
        {
            "start", "fixed", "routine: physics step", "update", "invoke",
            "tween", "late", "routine: end of frame", "destroyed",
        }, log);

        // A routine resumes on the frame after the one it was started in, after the delayed calls.
        log.Clear();
        g.Frame(0.02f);
        Assert.Equal(new[] { "fixed", "update", "second invoke", "routine: next frame", "tween", "late" }, log);
    }

    sealed class DestroyProbe : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void OnDestroy() => Log.Add("destroyed");
    }

    sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Theory]
    // frame length, time scale, frames → physics steps in all, game time passed
    [InlineData(0.02f, 1f, 1, 1, 0.02f)]
    [InlineData(0.01f, 1f, 1, 0, 0.01f)]      // not yet a whole step
    [InlineData(0.01f, 1f, 2, 1, 0.02f)]      // the remainder carries over
    [InlineData(0.05f, 1f, 1, 2, 0.05f)]      // several steps in one frame
    [InlineData(1f / 60f, 1f, 60, 50, 1f)]    // 60 fps: 50 steps a second
    [InlineData(0.02f, 2f, 1, 2, 0.04f)]      // double speed doubles the steps
    [InlineData(0.02f, 0f, 10, 0, 0f)]        // paused: no steps, no game time
    [InlineData(1f, 1f, 1, 16, 0.3333333f)]   // a long frame is capped at a third of a second
    [InlineData(5f, 1f, 3, 50, 1f)]           // three capped frames: one second, not fifteen
    public void PhysicsStepsFollowGameTimeUpToTheFrameCap(float frame, float scale, int frames, int steps, float gameTime)
    {
        var g = new Game();
        var counter = new GameObject(g, "c").AddComponent(new StepCounter());
        g.Time.TimeScale = scale;
        for (int i = 0; i < frames; i++) g.Frame(frame);
        Assert.Equal(steps, counter.Steps);
        Assert.Equal(gameTime, g.Time.Time, 4);
        Assert.Equal(frame * frames, g.Time.UnscaledTime, 4);
    }

    [Fact]
    public void DeltaTimeIsTheStepLengthInsideAPhysicsStepAndTheFrameOutside()
    {
        var g = new Game();
        var seen = new List<float>();
        new GameObject(g, "p").AddComponent(new DeltaProbe { Seen = seen });
        g.Time.TimeScale = 0.5f;
        g.Frame(0.1f);
        Assert.Equal(new[] { 0.02f, 0.02f, 0.05f }, seen); // two steps of 0.02 in 0.05 s of game time, then the frame
        Assert.Equal(0.1f, g.Time.UnscaledDeltaTime);
    }

    sealed class DeltaProbe : Behaviour
    {
        public List<float> Seen = null!;
        protected internal override void FixedUpdate() => Seen.Add(Time.DeltaTime);
        protected internal override void Update() => Seen.Add(Time.DeltaTime);
    }

    [Fact]
    public void AtTimeScaleZeroScaledTimersStandStillAndUnscaledOnesRun()
    {
        var g = new Game();
        var p = new GameObject(g, "p").AddComponent(new StepCounter());
        var fired = new List<string>();
        p.Invoke(() => fired.Add("invoke"), 0.5f);
        g.Scheduler.InvokeUnowned(() => fired.Add("unscaled invoke"), 0.5f, unscaled: true);
        p.StartCoroutine(LogAfter(new WaitForSeconds(0.5f), fired, "wait"));
        p.StartCoroutine(LogAfter(new WaitForSecondsRealtime(0.5f), fired, "realtime wait"));
        float scaled = 0f, unscaled = 0f;
        g.Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f);
        g.Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUpdate(true);
        g.Time.TimeScale = 0f;

        for (int i = 0; i < 60; i++) g.Frame(1f / 60f);

        Assert.Equal(new[] { "unscaled invoke", "realtime wait" }, fired);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.Equal(0, p.Steps);
        Assert.Equal(0f, g.Time.Time);
    }
}
