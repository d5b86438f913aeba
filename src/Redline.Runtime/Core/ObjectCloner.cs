using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Redline.Runtime;

/// <summary>
/// Copies a live object tree: objects with their names, tags, layers, active flags and local poses, and every
/// component field for field. References to objects and components inside the copied tree point to their
/// copies; lists, arrays, queues, sets and dictionaries are new collections; delegates bound to a copied
/// component are bound to its copy. Anything else (materials, meshes, sprites, clips) is shared.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Copy(Game game, GameObject original, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to, GameObject owner)>();
        return game.Construct(() =>
        {
            var root = CopyTree(game, original, parent, map, pairs);
            foreach (var (from, to, _) in pairs) RemapFields(from, to, map);
            // Components join only once every reference is remapped, so each wakes with a complete copy.
            foreach (var (_, to, owner) in pairs) owner.AddComponent(to);
            return root;
        });
    }

    static GameObject CopyTree(Game game, GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component, GameObject)> pairs)
    {
        bool ui = src.Transform is RectTransform;
        var dst = new GameObject(game, src.Name, ui) { Tag = src.Tag, Layer = src.Layer };
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        // Inactive from the start when the original is, so nothing wakes that should not.
        if (!src.ActiveSelf) dst.SetActive(false);
        if (parent != null) dst.Transform.SetParent(parent, false);
        var st = src.Transform;
        var dt = dst.Transform;
        if (st is RectTransform sr && dt is RectTransform dr)
        {
            dr.AnchorMin = sr.AnchorMin;
            dr.AnchorMax = sr.AnchorMax;
            dr.Pivot = sr.Pivot;
            dr.SizeDelta = sr.SizeDelta;
        }
        dt.LocalPosition = st.LocalPosition;
        dt.LocalRotation = st.LocalRotation;
        dt.LocalScale = st.LocalScale;

        foreach (var c in src.Components)
        {
            if (c is Transform || c.Destroyed) continue;
            var copy = c.CopyForClone();
            map[c] = copy;
            pairs.Add((c, copy, dst));
        }
        for (int i = 0; i < st.ChildCount; i++)
        {
            var child = st.GetChild(i).GameObject;
            if (!child.Destroyed) CopyTree(game, child, dt, map, pairs);
        }
        return dst;
    }

    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            if (x == typeof(Behaviour)) continue; // its own state is reset, not copied
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) list.Add(f);
        }
        return list.ToArray();
    });

    static void RemapFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            var value = f.GetValue(from);
            if (value == null) continue;
            var copied = CopyValue(value, from, to, map);
            if (!ReferenceEquals(copied, value)) f.SetValue(to, copied);
        }
    }

    static object? Remap(object? v, Dictionary<object, object> map) =>
        v != null && map.TryGetValue(v, out var m) ? m : v;

    static object CopyValue(object value, Component from, Component to, Dictionary<object, object> map)
    {
        switch (value)
        {
            case GameEntity e:
                return Remap(e, map)!;
            case Delegate d:
                if (d.Target != null && map.TryGetValue(d.Target, out var target) && d.GetInvocationList().Length == 1)
                    return Delegate.CreateDelegate(d.GetType(), target, d.Method);
                return d;
            case Array a:
            {
                var copy = (Array)a.Clone();
                if (!a.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case string:
                return value;
        }
        var type = value.GetType();
        if (!type.IsGenericType) return value;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(Remap(item, map));
            return copy;
        }
        if (def == typeof(Queue<>) || def == typeof(HashSet<>) || def == typeof(Dictionary<,>))
            return Activator.CreateInstance(type, value)!;
        return value;
    }
}
