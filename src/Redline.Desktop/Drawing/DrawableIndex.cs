using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// Every component of a game that may draw (mesh renderers, particles, line strips, floating labels), in
/// the order a depth-first walk of the hierarchy meets them, active or not: whether each one draws is the
/// drawer's question every pass. Most of a scene is nodes that draw nothing and the hierarchy seldom
/// changes, so the walk is made again only when the game says its hierarchy did.
/// </summary>
public sealed class DrawableIndex
{
    readonly List<Component> found = new();
    readonly List<Transform> stack = new();
    Game? game;
    int version;

    /// <summary>Walks made so far.</summary>
    public int Walks { get; private set; }

    public IReadOnlyList<Component> Of(Game g)
    {
        if (game == g && version == g.HierarchyVersion) return found;
        game = g;
        version = g.HierarchyVersion;
        Walks++;
        found.Clear();
        stack.Clear();
        var roots = g.RootObjects;
        for (int i = roots.Count - 1; i >= 0; i--) stack.Add(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            var go = t.GameObject;
            if (go.Destroyed) continue;
            var comps = go.Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is MeshRenderer or ParticleSystem or LineRenderer or TextMesh) found.Add(comps[c]);
            var ch = t.Children;
            for (int i = ch.Count - 1; i >= 0; i--) stack.Add(ch[i]);
        }
        stack.Clear();
        return found;
    }
}
