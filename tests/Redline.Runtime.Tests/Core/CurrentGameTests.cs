/*
 * Pins down which Game is current and which thread may use it. Entering a game makes it current on
 * the calling thread until the returned scope is disposed, and Manager.instance reads and writes
 * through whichever game that is. OnOtherThread runs code on a second thread so that the two views
 * can be compared. The last test covers ownership, where HandTo ties a game to one thread and
 * HandTo(null) releases it.
 */
namespace Redline.Runtime.Tests.Core;

public class CurrentGameTests
{
    sealed class Manager : Behaviour
    {
        public static Manager? instance { get => Singleton<Manager>.Instance; set => Singleton<Manager>.Instance = value; }
    }

    /// <summary>Runs <paramref name="body"/> on a fresh thread of its own and returns what it returned.</summary>
    internal static T OnOtherThread<T>(Func<T> body)
    {
        // Join comes before result is read, so the thread's write is visible here. An exception
        // escaping body would end the process, so callers wrap code expected to throw in
        // Record.Exception.
        T result = default!;
        var t = new Thread(() => result = body());
        t.Start();
        t.Join();
        return result;
    }

    [Fact]
    public void BuildingAGameLeavesNoGameCurrentOnTheBuildingThread()
    {
        // The value is read before the using disposes g, so the result is about a living game.
        var built = OnOtherThread(() => { using var g = new Game(); return Game.CurrentOrNull; });
        Assert.Null(built);
        var g = new Game();
        Assert.Null(Game.CurrentOrNull);
        using (g.Enter()) Assert.Same(g, Game.Current);
        Assert.Null(Game.CurrentOrNull);
    }

    [Fact]
    public void AManagerReadOutsideAnyGameThrowsInsteadOfReadingAsAbsent()
    {
        var g = new Game();
        var ex = Assert.Throws<InvalidOperationException>(() => Manager.instance);
        Assert.Contains("No game is current", ex.Message);
        Assert.Throws<InvalidOperationException>(() => Manager.instance = null);

        using (g.Enter())
        {
            Assert.Null(Manager.instance); // the scene has none: a real state, read as null
            var m = new GameObject(g, "m").AddComponent(new Manager());
            Manager.instance = m;
            Assert.Same(m, Manager.instance);
        }
        Assert.Throws<InvalidOperationException>(() => Manager.instance);
    }

    [Fact]
    public void EachThreadSeesOnlyTheGameItEntered()
    {
        var a = new Game();
        var b = new Game();
        Manager ma, mb;
        using (a.Enter()) Manager.instance = ma = new GameObject(a, "a").AddComponent(new Manager());
        using (b.Enter()) Manager.instance = mb = new GameObject(b, "b").AddComponent(new Manager());
        using (a.Enter())
        {
            Assert.Same(ma, Manager.instance);
            // The other thread enters b while this one is still inside a, so neither scope may
            // overwrite the other.
            Assert.Same(mb, OnOtherThread(() => { using (b.Enter()) return Manager.instance; }));
            Assert.IsType<InvalidOperationException>(OnOtherThread(() => Record.Exception(() => Manager.instance)));
            Assert.Same(ma, Manager.instance);
        }
    }

    [Fact]
    public void AGameHandedToAThreadRefusesEveryOtherUntilHandedBack()
    {
        var g = new Game();
        bool enteredThere = false;
        var holder = new Thread(() => { g.Frame(0.01f); using (g.Enter()) enteredThere = Game.Current == g; });
        // The thread has not been started yet, so the game is already refused here before its new
        // holder runs.
        g.HandTo(holder);
        var ex = Assert.Throws<InvalidOperationException>(() => g.Enter());
        Assert.Contains("held by thread " + holder.ManagedThreadId, ex.Message);
        Assert.Throws<InvalidOperationException>(() => g.Frame(0.01f));
        Assert.Throws<InvalidOperationException>(g.VerifyAccess);
        Assert.Null(Game.CurrentOrNull); // a refused entry leaves nothing current
        holder.Start();
        holder.Join();
        Assert.True(enteredThere);
        // The refused Frame above did not count; the one on holder did.
        Assert.Equal(1, g.Time.FrameCount);

        g.HandTo(Thread.CurrentThread);
        using (g.Enter()) g.Frame(0.01f);
        Assert.IsType<InvalidOperationException>(OnOtherThread(() => Record.Exception(g.VerifyAccess)));

        // Released, any thread may enter again.
        g.HandTo(null);
        Assert.Null(OnOtherThread(() => Record.Exception(() => g.Frame(0.01f))));
        // One frame on holder, one on this thread and one on the last thread.
        Assert.Equal(3, g.Time.FrameCount);
    }
}
