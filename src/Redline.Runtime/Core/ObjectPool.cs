namespace Redline.Runtime;

/// <summary>
/// Idle objects kept for reuse instead of being destroyed and made again. They are handed out first in,
/// first out (or by index, for a pool that draws at random); a destroyed object is never handed out.
/// With a factory, <see cref="Get"/> makes a new object when none is idle.
/// </summary>
/// <remarks>Taking and returning allocate nothing once the pool has reached its size.</remarks>
public sealed class ObjectPool<T> where T : class
{
    readonly List<T> idle = new();
    readonly Func<T>? create;

    public ObjectPool(Func<T>? create = null) { this.create = create; }

    /// <summary>Idle objects, destroyed ones included until they come up.</summary>
    public int Count => idle.Count;

    /// <summary>How many objects the factory has made.</summary>
    public int Created { get; private set; }

    /// <summary>The idle object at <paramref name="index"/> (0 is the oldest).</summary>
    public T this[int index] => idle[index];

    /// <summary>Puts an object (back) into the pool.</summary>
    public void Return(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        idle.Add(item);
    }

    /// <summary>The oldest idle object that is still alive, or null when none is.</summary>
    public T? Take()
    {
        while (idle.Count > 0)
        {
            var item = idle[0];
            idle.RemoveAt(0);
            if (item is GameEntity { Destroyed: true }) continue;
            return item;
        }
        return null;
    }

    /// <summary>The idle object at <paramref name="index"/>, removed from the pool; null if it was destroyed meanwhile.</summary>
    public T? TakeAt(int index)
    {
        var item = idle[index];
        idle.RemoveAt(index);
        return item is GameEntity { Destroyed: true } ? null : item;
    }

    /// <summary>An idle object, or a new one from the factory when none is idle.</summary>
    public T Get()
    {
        var item = Take();
        if (item != null) return item;
        if (create == null) throw new InvalidOperationException("The pool is empty and has no factory.");
        Created++;
        return create();
    }

    /// <summary>Forgets every idle object (they are not destroyed).</summary>
    public void Clear() => idle.Clear();
}
