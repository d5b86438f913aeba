namespace Redline.Runtime;

/// <summary>A component that remembers its place in one <see cref="SlotList{T}"/>.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// An ordered registry that tolerates adds and removes while it is being walked: a removal leaves a
/// hole that is closed once no walk is running. Order is registration order, so walks are deterministic.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    readonly List<T?> items = new();
    int holes, iterating;

    /// <summary>Slots in use, holes included; read it once before a walk to skip items added during it.</summary>
    public int Count => items.Count;
    public T? this[int index] => items[index];
    public int Live => items.Count - holes;

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        // A list that is never walked (particles in a host without a screen) closes its holes here instead,
        // once they are most of it.
        if (iterating == 0 && holes >= 16 && holes * 2 >= items.Count) Compact();
        item.Slot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = item.Slot;
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], item)) return;
        items[slot] = null;
        item.Slot = -1;
        holes++;
    }

    public void BeginIteration()
    {
        if (iterating == 0 && holes > 0) Compact();
        iterating++;
    }

    public void EndIteration() => iterating--;

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var item = items[r];
            if (item == null) continue;
            items[w] = item;
            item.Slot = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
