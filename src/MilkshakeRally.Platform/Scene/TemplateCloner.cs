using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// Deep-copies a template object's subtree. Components are copied field by field; fields that refer to
/// objects, anchors or components inside the template (directly, in arrays, in lists, or as the target of a
/// delegate) are pointed at the matching parts of the copy, so every clone is independent of the template
/// and of other clones. Anything else (meshes, materials, clips) is shared.
/// </summary>
internal static class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject CloneTree(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pending = new List<(Component source, Component copy)>();
        var root = CopyObject(template, map, pending);
        foreach (var (source, copy) in pending) RemapFields(source, copy, map);
        foreach (var (_, copy) in pending) copy.OnCloned();
        return root;
    }

    private static SceneObject CopyObject(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pending)
    {
        var copy = new SceneObject(source.Name);
        copy.CopyStateFrom(source);
        map[source] = copy;
        map[source.Anchor] = copy.Anchor;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.ShallowCopy();
            cc.ResetForClone();
            copy.AddClonedComponent(cc);
            map[c] = cc;
            pending.Add((c, cc));
        }
        foreach (var child in source.Anchor.Children)
        {
            var childCopy = CopyObject(child.Object, map, pending);
            childCopy.Anchor.SetParent(copy.Anchor, keepWorld: false);
        }
        return copy;
    }

    private static void RemapFields(Component source, Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(source.GetType()))
        {
            var value = f.GetValue(source);
            if (value is null) continue;
            var replaced = Remap(value, map);
            if (!ReferenceEquals(replaced, value)) f.SetValue(copy, replaced);
        }
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case Delegate d:
                return RemapDelegate(d, map);
            case Array array when IsSceneElement(array.GetType().GetElementType()!):
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is not null) copy.SetValue(Remap(e, map), i);
                }
                return copy;
            }
            case Array array when array.GetType().GetElementType()!.IsValueType:
                // Value-type arrays (floats, records) are state: each clone gets its own.
                return array.Clone();
            case IList list when value.GetType().IsGenericType
                                 && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e is null ? null : Remap(e, map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static object RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var rebuilt = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target is not null && map.TryGetValue(p.Target, out var newTarget))
            {
                rebuilt[i] = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
                changed = true;
            }
            else rebuilt[i] = p;
        }
        return changed ? Delegate.Combine(rebuilt)! : d;
    }

    private static bool IsSceneElement(Type t) =>
        t == typeof(SceneObject) || t == typeof(AnchorPoint) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
