using System.Collections;

namespace Redline.Runtime.Tests.Core;

/// <summary>A suspended game (covered whole, as by a full-screen advert) stands still except for what answers the cover.</summary>
public class SuspendTests
{
    class Counter : Behaviour
    {
        public int Updates, LateUpdates, FixedUpdates, Ticks, Invoked, RoutineSteps, RealtimeSteps;
        protected internal override void Start()
        {
            InvokeRepeating(() => Invoked++, 0.5f, 0.5f);
            StartCoroutine(Seconds());
            StartCoroutine(Realtime());
        }
        IEnumerator Seconds() { while (true) { yield return new WaitForSeconds(0.25f); RoutineSteps++; } }
        IEnumerator Realtime() { while (true) { yield return new WaitForSecondsRealtime(0.25f); RealtimeSteps++; } }
        protected internal override void Update() { Updates++; Ticks++; }
        protected internal override void LateUpdate() => LateUpdates++;
        protected internal override void FixedUpdate() => FixedUpdates++;
        public (int, int, int, int, int, int) Snapshot => (Updates, LateUpdates, FixedUpdates, Invoked, RoutineSteps, RealtimeSteps);
    }

    sealed class Cover : Counter
    {
        protected internal override bool RunsWhileSuspended => true;
    }

    static void Run(Game g, float seconds) { for (int i = 0; i < (int)Math.Round(seconds * 60); i++) g.Frame(1f / 60f); }

    [Fact]
    public void Under_a_cover_game_time_and_the_game_stand_still_while_the_cover_runs_on()
    {
        var g = new Game();
        using var _ = g.Enter();
        var game = new GameObject(g, "game").AddComponent(new Counter());
        var cover = new GameObject(g, "cover").AddComponent(new Cover());
        Run(g, 1.1f);
        var before = game.Snapshot;
        float time = g.Time.Time, unscaled = g.Time.UnscaledTime;
        var coverBefore = cover.Snapshot;

        g.Suspended = true;
        Run(g, 2f);
        Assert.Equal(time, g.Time.Time);
        Assert.Equal(before, game.Snapshot);
        Assert.True(g.Time.UnscaledTime >= unscaled + 1.99f);
        // The cover still gets its updates, its real-time routine and delayed calls; game time's waits stand still for it too.
        Assert.True(cover.Updates >= coverBefore.Item1 + 119 && cover.LateUpdates >= coverBefore.Item2 + 119);
        Assert.True(cover.RealtimeSteps >= coverBefore.Item6 + 7);
        Assert.Equal((coverBefore.Item3, coverBefore.Item4, coverBefore.Item5), (cover.FixedUpdates, cover.Invoked, cover.RoutineSteps));

        // Uncovered, the game goes on where it stood: its next half-second call comes 0.4 s on, as it would have.
        g.Suspended = false;
        int invoked = game.Invoked;
        Run(g, 0.1f);
        Assert.True(game.Updates > before.Item1 && game.FixedUpdates > before.Item3);
        Assert.Equal(invoked, game.Invoked);
        Run(g, 0.5f);
        Assert.Equal(invoked + 1, game.Invoked);
        Assert.InRange(g.Time.Time, time + 0.59f, time + 0.61f);
    }
}
