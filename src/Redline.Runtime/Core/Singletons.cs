namespace Redline.Runtime;

/// <summary>
/// Per-game slots for the managers' static Instance properties, so that several games can run
/// side by side in one process. A slot whose component was destroyed reads as empty.
/// </summary>
public sealed class SingletonRegistry
{
    // One array slot per managed type (numbered once per process): a read is an index, not a hash lookup.
    Component?[] slots = new Component?[32];

    static int typeCount;
    static class Slot<T> { public static readonly int Index = Interlocked.Increment(ref typeCount) - 1; }

    // Inlined into each manager's Instance getter, where T is exact: the slot number is then a constant.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public T? Get<T>() where T : Component
    {
        int i = Slot<T>.Index;
        if (i >= slots.Length) return null;
        var c = slots[i];
        if (c == null) return null;
        if (c.Destroyed) { slots[i] = null; return null; }
        return (T)c;
    }

    public void Set<T>(T? value) where T : Component
    {
        int i = Slot<T>.Index;
        if (i >= slots.Length)
        {
            if (value == null) return;
            Array.Resize(ref slots, Math.Max(slots.Length * 2, i + 1));
        }
        slots[i] = value;
    }

    internal void DropDestroyed()
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] is { Destroyed: true }) slots[i] = null;
    }
}

/// <summary>The Instance slot of type T in the game running on this thread.</summary>
public static class Singleton<T> where T : Component
{
    /// <summary>
    /// The current game's T; null when that game's scene has none (or it was destroyed). Throws when no game
    /// is current on this thread, so a call from the wrong thread fails instead of doing nothing.
    /// </summary>
    public static T? Instance
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => Game.Current.Singletons.Get<T>();
        set => Game.Current.Singletons.Set(value);
    }
}
