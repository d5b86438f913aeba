namespace Redline.Runtime;

/// <summary>
/// Per-game slots for the managers' static Instance properties, so that several games can run
/// side by side in one process. A slot whose component was destroyed reads as empty.
/// </summary>
public sealed class SingletonRegistry
{
    readonly Dictionary<Type, Component> slots = new();

    public T? Get<T>() where T : Component
    {
        if (!slots.TryGetValue(typeof(T), out var c)) return null;
        if (c.Destroyed) { slots.Remove(typeof(T)); return null; }
        return (T)c;
    }

    public void Set<T>(T? value) where T : Component
    {
        if (value == null) slots.Remove(typeof(T)); else slots[typeof(T)] = value;
    }

    internal void DropDestroyed()
    {
        List<Type>? dead = null;
        foreach (var kv in slots) if (kv.Value.Destroyed) (dead ??= new()).Add(kv.Key);
        if (dead != null) foreach (var t in dead) slots.Remove(t);
    }
}

/// <summary>The Instance slot of type T in the game running on this thread.</summary>
public static class Singleton<T> where T : Component
{
    public static T? Instance
    {
        get => Game.CurrentOrNull?.Singletons.Get<T>();
        set => Game.Current.Singletons.Set(value);
    }
}
