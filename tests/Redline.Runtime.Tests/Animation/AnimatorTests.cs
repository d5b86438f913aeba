using System.Numerics;
using static Redline.Runtime.Tests.Support.SceneFixture;

namespace Redline.Runtime.Tests.Animation;

public class AnimatorTests
{
    // A piston-like animator: a looping one-second "Anim" whose stroke event sits at 0.5.
    static (Game g, Animator a, List<double> strokes) Piston(float speed = 1f, float strokeAt = 0.5f)
    {
        var g = NewGame();
        var a = new GameObject(g, "piston").AddComponent(new Animator { Speed = speed });
        var strokes = new List<double>();
        a.AddState("Anim", 1f).AddEvent(strokeAt, () => strokes.Add(a.NormalizedTime));
        return (g, a, strokes);
    }

    [Theory]
    [InlineData(1f, 1f / 60f, 120, 2)]
    [InlineData(7f, 1f / 60f, 120, 14)]
    [InlineData(40f, 1f / 60f, 120, 80)]
    [InlineData(40f, 0.3f, 1, 12)]          // one big frame: twelve strokes, each fired, in order
    [InlineData(60f, 0.02f, 50, 60)]
    public void StrokeEventFiresOncePerCycleAtAnySpeed(float speed, float frame, int frames, int expected)
    {
        var (g, _, strokes) = Piston(speed);
        for (int i = 0; i < frames; i++) g.Frame(frame);
        Assert.Equal(Enumerable.Range(0, expected).Select(k => k + 0.5), strokes);
    }

    [Theory]
    // start phase, seconds at speed 1, normalized times the events (at 0 and 0.5) fire at
    [InlineData(0f, 0.25f, new[] { 0.0 })]                 // the start itself counts once
    [InlineData(0.75f, 0.5f, new[] { 1.0 })]               // from 0.75 to 1.25: only the wrap
    [InlineData(0.5f, 1.0f, new[] { 0.5, 1.0, 1.5 })]      // playing at an event's time fires it
    [InlineData(2.3f, 0.5f, new[] { 2.5 })]
    public void PlayAtAPhaseStartsThereAndKeepsCountingCycles(float phase, float seconds, double[] fired)
    {
        var g = NewGame();
        var a = new GameObject(g, "p").AddComponent(new Animator());
        var log = new List<double>();
        a.AddState("Anim", 1f).AddEvent(0f, () => log.Add(a.NormalizedTime)).AddEvent(0.5f, () => log.Add(a.NormalizedTime));
        a.Play("Anim", 0, phase);
        g.Run(seconds, 1f / 60f);
        Assert.Equal(fired, log);
        Assert.Equal(phase + seconds, a.GetCurrentStateNormalizedTime(), 3);
    }

    [Fact]
    public void SpeedZeroStandsStillAndTheStartEventWaitsForMotion()
    {
        var (g, a, strokes) = Piston(speed: 0f, strokeAt: 0f);
        g.Run(1f);
        Assert.Empty(strokes);
        Assert.Equal(0f, a.GetCurrentStateNormalizedTime());
        a.Speed = 1f;
        g.Step(0.1f);
        Assert.Equal(new[] { 0.0 }, strokes);
    }

    [Fact]
    public void ACallbackThatPlaysAnotherStateEndsTheOldStatesEventsForThatStep()
    {
        var g = NewGame();
        var a = new GameObject(g, "p").AddComponent(new Animator { Speed = 10f });
        var log = new List<string>();
        a.AddState("Anim", 1f).AddEvent(0.5f, () => { log.Add("stroke"); a.Play("Rest"); });
        a.AddState("Rest", 1f, loop: false).AddEvent(1f, () => log.Add("rested"));
        g.Frame(0.3f);   // three cycles of Anim would be due
        Assert.Equal(new[] { "stroke" }, log);
        Assert.Equal("Rest", a.CurrentStateName);
        g.Frame(0.3f);   // Rest ends once and then holds past 1
        g.Frame(0.3f);
        Assert.Equal(new[] { "stroke", "rested" }, log);
        Assert.True(a.GetCurrentStateNormalizedTime() > 1f);
    }

    [Fact]
    public void EnablingPlaysTheDefaultStateFromTheStartAndAPlayBeforeEnablingIsKept()
    {
        var g = NewGame();
        var a = new GameObject(g, "p").AddComponent(new Animator { Enabled = false });
        a.AddState("Idle", 1f);
        a.AddState("Press", 0.5f, loop: false);
        a.DefaultState = "Press";
        Assert.Equal("", a.CurrentStateName);

        a.Enabled = true;
        g.Frame(0.25f);
        Assert.Equal("Press", a.CurrentStateName);
        Assert.Equal(0.5f, a.GetCurrentStateNormalizedTime(), 4);

        a.GameObject.SetActive(false);
        a.Play("Idle", 0, 0.4f);            // kept until it runs again
        a.GameObject.SetActive(true);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0.4f, a.GetCurrentStateNormalizedTime(), 4);

        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal("Press", a.CurrentStateName);
        Assert.Equal(0f, a.GetCurrentStateNormalizedTime());
    }

    [Fact]
    public void BoolParameterDrivesTransitionsAndTheSamplerPosesTheObject()
    {
        var g = NewGame();
        var panel = new GameObject(g, "panel");
        var a = panel.AddComponent(new Animator());
        a.AddState("Closed", 1f, loop: false).AddTransition("Open", "open", true);
        var open = a.AddState("Open", 0.5f, loop: false);
        open.AddTransition("Closed", "open", false);
        open.Sampler = (go, t) => go.Transform.LocalPosition = new Vector3(0, t * 100f, 0);

        g.Frame(0.1f);
        Assert.Equal("Closed", a.CurrentStateName);
        a.SetBool("open", true);
        g.Frame(0.1f);
        Assert.Equal("Open", a.CurrentStateName);
        g.Frame(0.1f);
        Assert.Equal(20f, panel.Transform.LocalPosition.Y, 3);   // 0.1 s of a 0.5 s state
        g.Frame(0.3f);
        g.Frame(0.3f);                                           // 0.7 s in all: past the end
        Assert.Equal(100f, panel.Transform.LocalPosition.Y, 3);  // the pose holds the end
        a.SetBool("open", false);
        g.Frame(0.1f);
        Assert.Equal("Closed", a.CurrentStateName);
        Assert.True(a.GetBool("open") == false && a.GetBool("missing") == false);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f)]
    public void UpdateModeChoosesTheClock(AnimatorUpdateMode mode, float expected)
    {
        var (g, a, _) = Piston();
        a.UpdateMode = mode;
        g.Time.TimeScale = 0f;
        g.Run(1f, 0.02f);
        Assert.Equal(expected, a.GetCurrentStateNormalizedTime(), 3);
    }

    [Fact]
    public void PlayingAnUnknownStateKeepsTheCurrentOneAndLogs()
    {
        var (g, a, _) = Piston();
        g.Frame(0.1f);
        a.Play("Nope");
        Assert.Equal("Anim", a.CurrentStateName);
        Assert.True(g.Log.Contains("Nope"));
    }

    [Theory]
    [InlineData(3e38f, 1f / 60f)]
    [InlineData(-3e38f, 1f / 60f)]
    [InlineData(1e17f, 0.02f)]            // past 2^53 cycles within a second
    public void An_absurd_speed_fires_a_bounded_number_of_strokes_per_frame_and_never_hangs(float speed, float frame)
    {
        var (g, a, strokes) = Piston(speed);
        for (int i = 0; i < 30; i++) g.Frame(frame);

        Assert.InRange(strokes.Count, 1, 30 * (Animator.MaxCyclesPerUpdate + 1));
        Assert.True(double.IsFinite(a.NormalizedTime));
        a.Speed = 1f;
        int before = strokes.Count;
        for (int i = 0; i < 60; i++) g.Frame(1f / 60f);
        Assert.Equal(1, strokes.Count - before);   // back to one stroke a second
    }

    [Theory]
    // start phase, speed, one frame of seconds, events fired (the state has events at 0.25 and 0.75)
    [InlineData(0.5f, 1f, 0.25f, "0.75")]          // lands exactly on an event: it fires
    [InlineData(0.5f, 1f, 0.125f, "")]             // stops short of it
    [InlineData(0.5f, -1f, 0.25f, "0.25")]         // backwards onto an event
    [InlineData(0.5f, -1f, 0.125f, "")]
    [InlineData(0.8f, 1f, 0.125f, "")]             // past the last event, within the cycle
    [InlineData(0.1f, -1f, 0.05f, "")]             // before the first event, going back
    [InlineData(0.875f, 2f, 0.25f, "0.25")]        // over the cycle's end into the next one
    public void EventsOnlyFireBetweenTheTwoTimesOfAFrame(float phase, float speed, float frame, string expected)
    {
        var g = NewGame();
        var a = new GameObject(g, "p").AddComponent(new Animator { Speed = speed });
        var log = new List<string>();
        a.AddState("Anim", 1f).AddEvent(0.25f, () => log.Add("0.25")).AddEvent(0.75f, () => log.Add("0.75"));
        a.Play("Anim", 0, phase);
        g.Frame(1f / 64f);            // the first frame may fire the start; only the next one is looked at
        log.Clear();
        a.Play("Anim", 0, phase);
        g.Frame(0f);
        log.Clear();
        g.Frame(frame);
        Assert.Equal(expected, string.Join(",", log));
    }
}
