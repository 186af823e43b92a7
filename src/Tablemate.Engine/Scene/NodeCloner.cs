using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tablemate.Engine;

/// <summary>
/// Copies of live nodes: names, active flags, layers, tags, local transforms, children and components with their
/// public writable properties and fields. References to nodes, transforms and components inside the copied tree
/// point at their copies (also inside arrays and lists, which are copied); everything else is shared.
/// </summary>
public static class NodeCloner
{
    static readonly ConcurrentDictionary<Type, (Func<object, object?> Get, Action<object, object?> Set)[]> Members = new();

    /// <summary>A copy named "Name(Clone)" under <paramref name="parent"/> (a root when null); its behaviours wake once every value is set.</summary>
    public static Node Clone(this Node original, Node? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = new Node(original.Name + "(Clone)", parent, original.Engine);
        copy.SetActive(false);
        var pairs = new List<(Component From, Component To)>();
        CopyTree(original, copy, map, pairs);
        foreach (var (from, to) in pairs)
        foreach (var (get, set) in MembersOf(from.GetType()))
            set(to, Remap(get(from), map));
        if (original.ActiveSelf) copy.SetActive(true);
        return copy;
    }

    static void CopyTree(Node from, Node to, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        map[from] = to;
        map[from.Transform] = to.Transform;
        to.Layer = from.Layer;
        to.Tag = from.Tag;
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        to.Transform.LocalScale = from.Transform.LocalScale;
        foreach (var c in from.Components)
        {
            if (c.IsDestroyed) continue;
            var made = to.AddComponent(c.GetType());
            map[c] = made;
            pairs.Add((c, made));
        }
        foreach (var child in from.Children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = new Node(child.Name, to);
            if (!child.ActiveSelf) childCopy.SetActive(false);
            CopyTree(child, childCopy, map, pairs);
        }
    }

    static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && value.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            foreach (var item in list) copy.Add(Remap(item, map));
            return copy;
        }
        return value;
    }

    static (Func<object, object?>, Action<object, object?>)[] MembersOf(Type type) => Members.GetOrAdd(type, t =>
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var readable = t.GetProperties(flags).Where(p => p.GetMethod is { IsPublic: true }).Cast<MemberInfo>().Concat(t.GetFields(flags));
        return readable.Where(MemberAccess.IsWritable).Select(m => (MemberAccess.Getter(t, m), MemberAccess.Setter(t, m))).ToArray();
    });
}
