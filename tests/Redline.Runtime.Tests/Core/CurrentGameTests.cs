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
        T result = default!;
        var t = new Thread(() => result = body());
        t.Start();
        t.Join();
        return result;
    }

    [Fact]
    public void BuildingAGameLeavesNoGameCurrentOnTheBuildingThread()
    {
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
            Assert.Same(mb, OnOtherThread(() => { using (b.Enter()) return Manager.instance; }));
            Assert.IsType<InvalidOperationException>(OnOtherThread(() => Record.Exception(() => Manager.instance)));
            Assert.Same(ma, Manager.instance);
        }
    }
}
