/*
 * Holds the behaviours that receive one kind of per-frame callback, each storing its own index in
 * loopSlots[kind] so that Remove needs no search.
 */
namespace Redline.Runtime;

/// <summary>A list that tolerates adds and removes while it is being iterated.</summary>
internal sealed class BehaviourList(int kind)
{
    readonly List<Behaviour?> items = new();
    int iterating, holes;
    public List<Behaviour?> Items => items;

    public void Add(Behaviour b)
    {
        if (b.loopSlots[kind] >= 0) return;
        b.loopSlots[kind] = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int slot = b.loopSlots[kind];
        if (slot < 0) return;
        // Blanking keeps indices fixed for a running loop: removing B from A, B, C leaves A, null,
        // C until the outermost EndIteration compacts the list and moves C to slot 1.
        items[slot] = null;
        b.loopSlots[kind] = -1;
        holes++;
        if (iterating == 0) Compact();
    }

    public void BeginIteration() => iterating++;

    public void EndIteration()
    {
        iterating--;
        if (iterating == 0 && holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            items[w] = b;
            b.loopSlots[kind] = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
