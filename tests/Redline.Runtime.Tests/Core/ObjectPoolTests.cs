/*
 * Checks how ObjectPool hands out idle objects: in the order they were returned, by index, or
 * through a factory when none is idle. Return puts an object in, Take and TakeAt only draw on idle
 * ones, and Get may also create.
 */
namespace Redline.Runtime.Tests.Core;

public class ObjectPoolTests
{
    [Fact]
    public void IdleObjectsComeBackOldestFirstAndDestroyedOnesNever()
    {
        var g = new Game();
        var pool = new ObjectPool<GameObject>();
        var a = new GameObject(g, "a");
        var b = new GameObject(g, "b");
        var c = new GameObject(g, "c");
        pool.Return(a);
        pool.Return(b);
        pool.Return(c);
        // The destroy takes effect at the end of a frame, so one frame must run before the pool
        // can be seen to pass over "b".
        g.Destroy(b);
        g.Frame(0.01f);
        Assert.Same(a, pool.Take());
        Assert.Same(c, pool.Take());
        Assert.Null(pool.Take());
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void TheFactoryMakesObjectsOnlyWhenNoneIsIdle()
    {
        int made = 0;
        var pool = new ObjectPool<object>(() => { made++; return new object(); });
        var first = pool.Get();
        pool.Return(first);
        Assert.Same(first, pool.Get());
        // "first" is out again, so nothing is idle and the factory runs a second time.
        var second = pool.Get();
        Assert.NotSame(first, second);
        Assert.Equal(2, made);
        Assert.Equal(2, pool.Created);
        // With neither an idle object nor a factory, Get throws, where Take returns null.
        Assert.Throws<InvalidOperationException>(() => new ObjectPool<object>().Get());
    }

    [Theory]
    [InlineData(0, "a", "b,c")]
    [InlineData(1, "b", "a,c")]
    [InlineData(2, "c", "a,b")]
    public void TakingByIndexKeepsTheOthersInOrder(int index, string taken, string left)
    {
        var pool = new ObjectPool<string>();
        foreach (var s in new[] { "a", "b", "c" }) pool.Return(s);
        Assert.Equal(taken, pool.TakeAt(index));
        Assert.Equal(left, string.Join(",", pool[0], pool[1]));
    }
}
