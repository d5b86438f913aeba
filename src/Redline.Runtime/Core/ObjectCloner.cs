using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Redline.Runtime;

/// <summary>
/// Copies a live object tree: objects with their names, tags, layers, active flags and local poses, and every
/// component field for field. References to objects and components inside the copied tree point to their
/// copies; lists, arrays, queues, sets and dictionaries are new collections; delegates bound to a copied
/// component are bound to its copy. Anything else (materials, meshes, sprites, clips) is shared.
/// A copy's new collections are the ones a freshly made component of the same type starts with (its field
/// initialisers), filled like the original's: so a collection field needs an initialiser. No code is made at run
/// time, so the copying works in a natively compiled program too (the fields and constructors it reads are kept by
/// the annotation on <see cref="Component"/>).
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

    const DynamicallyAccessedMemberTypes Copied = Component.CopiedMembers;

    static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Copied)] Type type)
    {
        if (fieldCache.TryGetValue(type, out var known)) return known;
        var list = new List<FieldInfo>();
        for (Type? x = type; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            if (x == typeof(Behaviour)) continue; // its own state is reset, not copied
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) list.Add(f);
        }
        var fields = list.ToArray();
        fieldCache.TryAdd(type, fields);
        return fields;
    }

    static void RemapFields(Component from, Component to, Dictionary<object, object> map)
    {
        Component? fresh = null;
        foreach (var f in FieldsOf(from.GetType()))
        {
            var value = f.GetValue(from);
            if (value == null) continue;
            object copied;
            if (IsCollection(value))
            {
                fresh ??= Fresh(from);
                copied = CopyCollection(value, f.GetValue(fresh), map) ??
                    throw new NotSupportedException($"{from.GetType().Name}.{f.Name} cannot be copied: give the field an initialiser, so a new {from.GetType().Name} has its own {value.GetType().Name}");
            }
            else copied = CopyValue(value, map);
            if (!ReferenceEquals(copied, value)) f.SetValue(to, copied);
        }
    }

    /// <summary>A new component of the same type, never added to a game: its collections become the copy's.</summary>
    static Component Fresh(Component of)
    {
        try { return (Component)Activator.CreateInstance(of.GetType())!; }
        catch (MissingMethodException e) { throw new NotSupportedException($"{of.GetType().Name} has collection fields and no constructor without arguments, so it cannot be copied", e); }
    }

    static object? Remap(object? v, Dictionary<object, object> map) =>
        v != null && map.TryGetValue(v, out var m) ? m : v;

    static bool IsCollection(object value)
    {
        var type = value.GetType();
        if (!type.IsGenericType) return false;
        var def = type.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(Queue<>) || def == typeof(HashSet<>) || def == typeof(Dictionary<,>);
    }

    /// <summary>
    /// Fills <paramref name="empty"/> (a new component's collection of the same type) like <paramref name="value"/>: a list's
    /// items remapped, a dictionary's entries as they are, an empty queue or set as it is. Null when that cannot be done.
    /// </summary>
    static object? CopyCollection(object value, object? empty, Dictionary<object, object> map)
    {
        if (empty == null || ReferenceEquals(empty, value) || empty.GetType() != value.GetType()) return null;
        switch (value)
        {
            case IList list:
            {
                var copy = (IList)empty;
                copy.Clear();
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            case IDictionary dictionary:
            {
                var copy = (IDictionary)empty;
                copy.Clear();
                foreach (DictionaryEntry e in dictionary) copy.Add(e.Key, e.Value);
                return copy;
            }
            default:
                // A queue or a set: there is no adding to one without its element type, so only an empty one is copied.
                return IsEmpty(value) && IsEmpty(empty) ? empty : null;
        }
    }

    static bool IsEmpty(object collection)
    {
        var e = ((IEnumerable)collection).GetEnumerator();
        try { return !e.MoveNext(); }
        finally { (e as IDisposable)?.Dispose(); }
    }

    static object CopyValue(object value, Dictionary<object, object> map)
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
            default:
                return value;
        }
    }
}
