/*
 * Checks FrameWorker, which runs a game's frame on a thread of its own and then has a delegate
 * write that frame's picture into a DrawList. The tests follow the handover: Start gives the game
 * to the worker, Wait takes it back and rethrows what the step threw, and Dispose waits for the
 * step and lets go of the game. A Counter placed in the game by NewGame shows how many frames ran
 * and on which thread.
 */
using Redline.Runtime;

namespace Redline.Desktop.Tests.Host;

public class FrameWorkerTests
{
    /// <summary>
    /// The fields are plain, so they are read after a Wait or Dispose, or through Volatile.Read
    /// while a step may still be running.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int Updates;
        public int Thread;
        protected override void Update() { Updates++; Thread = Environment.CurrentManagedThreadId; }
    }

    static (Game Game, Counter Counter) NewGame()
    {
        var g = new Game(new GameOptions { Seed = 1, Clock = new ManualClock() });
        Counter c;
        // The game is entered just while the object is built and left again, so the worker can
        // take it afterwards.
        using (g.Enter()) c = new GameObject(g, "Counter").AddComponent(new Counter());
        return (g, c);
    }

    static readonly Letterbox View = new(0, 0, 540, 960);

    [Fact]
    public void A_step_runs_the_frame_then_writes_the_picture_on_the_game_thread()
    {
        var (g, counter) = NewGame();
        using var _ = g;
        var order = new List<string>();
        int recorderThread = 0;
        using var worker = new FrameWorker(g, (view, fb, into) =>
        {
            // The picture is written after the frame it shows, from the state that frame left.
            order.Add("record after " + counter.Updates);
            recorderThread = Environment.CurrentManagedThreadId;
            // The same list goes to all three steps, yet a single Viewport command is expected at
            // the end, so each picture must start from an empty list.
            into.Reset();
            into.Viewport(view.X, view.Y, fb.Width, fb.Height);
        });
        var list = new DrawList { Recording = true };
        for (int i = 1; i <= 3; i++)
        {
            worker.Start(1f / 60f, View, (540, 960), list);
            worker.Wait();
            Assert.Equal(i, counter.Updates);
        }
        Assert.Equal(new[] { "record after 1", "record after 2", "record after 3" }, order);
        Assert.NotEqual(Environment.CurrentManagedThreadId, counter.Thread);
        Assert.Equal(counter.Thread, recorderThread);
        var c = Assert.Single(list.Commands.ToArray());
        Assert.Equal((DrawList.Op.Viewport, 540, 960), (c.Op, c.C, c.D));
        Assert.True(worker.UpdateMs >= 0 && worker.RecordMs >= 0);
    }

    [Fact]
    public void Between_a_start_and_its_wait_the_starting_thread_may_not_touch_the_game()
    {
        var (g, counter) = NewGame();
        using var _ = g;
        // Disposed by hand further down, because the test looks at the game's holder after the
        // worker is gone.
        var worker = new FrameWorker(g, (_, _, _) => { });
        var list = new DrawList();
        worker.RecordNow(View, (540, 960), list); // held by this thread between steps

        worker.Start(1f / 60f, View, (540, 960), list);
        // Refused even once the step is over: until the wait, the game is the game thread's.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref counter.Updates) == 1, 5000));
        Assert.Throws<InvalidOperationException>(() => g.Enter());
        Assert.Throws<InvalidOperationException>(g.VerifyAccess);
        worker.Wait();
        // Entering works again after the wait, which shows the game has come back to this thread.
        using (g.Enter()) g.Screen.Width = 540;
        Assert.Equal(1, counter.Updates);

        // Once the worker is gone no thread holds the game: quitting and closing may run on any.
        worker.Dispose();
        // Zero means no holder; managed thread ids are above zero.
        Assert.Equal(0, g.HolderThreadId);
    }

    [Fact]
    public void What_a_step_throws_comes_out_of_the_wait_and_the_next_step_still_runs()
    {
        var (g, counter) = NewGame();
        using var _ = g;
        bool fail = true;
        using var worker = new FrameWorker(g, (_, _, _) => { if (fail) throw new InvalidDataException("bad frame"); });
        var list = new DrawList();
        worker.Start(1f / 60f, View, (540, 960), list);
        // The exception arrives with its own type and message, not wrapped in another.
        var e = Assert.Throws<InvalidDataException>(worker.Wait);
        Assert.Equal("bad frame", e.Message);
        worker.Wait();    // nothing running: returns at once, the failure is not thrown twice

        fail = false;
        worker.Start(1f / 60f, View, (540, 960), list);
        worker.Wait();
        // The failed step counts as well: its update had run before the delegate threw.
        Assert.Equal(2, counter.Updates);
    }

    [Fact]
    public void A_second_step_cannot_start_before_the_first_is_waited_for()
    {
        var (g, _) = NewGame();
        using var __ = g;
        using var release = new ManualResetEventSlim();
        // Holds the first step open until release is set, so the second Start meets one in
        // progress. The timeout keeps a failing test from hanging.
        using var worker = new FrameWorker(g, (_, _, _) => release.Wait(5000));
        var list = new DrawList();
        worker.Start(1f / 60f, View, (540, 960), list);
        Assert.Throws<InvalidOperationException>(() => worker.Start(1f / 60f, View, (540, 960), list));
        release.Set();
        // The refused Start must leave the first step unharmed, so this wait ends normally.
        worker.Wait();
    }

    [Fact]
    public void Disposing_waits_for_the_step_in_hand()
    {
        var (g, counter) = NewGame();
        using var _ = g;
        bool finished = false;
        // The pause makes it likely that Dispose is called in mid-step, and the flag is set last,
        // so it is true only if the step ran to its end.
        var worker = new FrameWorker(g, (_, _, _) => { Thread.Sleep(100); finished = true; });
        worker.Start(1f / 60f, View, (540, 960), new DrawList());
        worker.Dispose();
        // The game may be disposed right after: nothing of the step may still be running.
        Assert.True(finished);
        Assert.Equal(1, counter.Updates);
    }
}
