using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// Deep-copies a template object's subtree so that every clone is independent of the template and of the other
/// clones. Components are copied field by field, then finish their own copy in <see cref="Component.OnCloned"/>.
/// The rules for a reference held in a field, in order:
/// <list type="bullet">
/// <item>objects, anchors and components inside the template point at the matching parts of the copy; those
/// outside it (the scene around) stay as they are;</item>
/// <item>delegates aimed at a part of the template are aimed at the matching part of the copy;</item>
/// <item>what is marked <see cref="SharedAttribute"/> (assets, engine systems) is shared, as are strings;</item>
/// <item>arrays, lists, dictionaries and sets are copied, their elements by these same rules;</item>
/// <item>any other object of this project's own (a component's plain state, such as a racer's movement) is
/// copied field by field, once per clone, by these same rules;</item>
/// <item>anything else has no rule: cloning fails and names the field, to be marked shared or copied by its
/// component.</item>
/// </list>
/// Structs are copied by value; references inside a struct are not followed.
/// </summary>
/// <remarks>
/// Trimmed and ahead-of-time builds: the fields of component types are kept by <see cref="Component"/>'s
/// annotation; plain state is only ever of this project's own types, whose assemblies the executable keeps
/// whole; the collections' constructors, comparers and Add are kept by the dependencies declared below.
/// </remarks>
internal static class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, bool> SharedTypes = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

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

    /// <summary>Points the reference fields of <paramref name="copy"/> (a shallow copy of <paramref name="source"/>) at their clones.</summary>
    private static void RemapFields(object source, object copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(source.GetType()))
        {
            var value = f.GetValue(source);
            if (value is null || f.IsDefined(typeof(SharedAttribute), inherit: false)) continue;
            var replaced = Remap(value, map, f);
            if (!ReferenceEquals(replaced, value)) f.SetValue(copy, replaced);
        }
    }

    private static object Remap(object value, Dictionary<object, object> map, FieldInfo? field)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        var type = value.GetType();
        if (type.IsValueType || value is string || IsSceneElement(type) || IsShared(type)) return value;
        switch (value)
        {
            case Delegate d:
                return RemapDelegate(d, map);
            case Array array:
                return CopyArray(array, map, field);
        }
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>)) return CopyList((IList)value, map, field);
            if (definition == typeof(Dictionary<,>)) return CopyDictionary((IDictionary)value, map, field);
            if (definition == typeof(HashSet<>)) return CopySet(value, map, field);
        }
        if (IsOwnType(type)) return CopyPlainObject(value, map);
        throw new InvalidOperationException(
            $"Cannot clone {field?.DeclaringType?.Name}.{field?.Name}: a {type.Name} is neither known state nor marked [Shared]. " +
            "Mark the field or its type [Shared], or have the component copy it when it is cloned.");
    }

    private static object CopyPlainObject(object value, Dictionary<object, object> map)
    {
        var copy = MemberwiseCloneMethod.Invoke(value, null)!;
        map[value] = copy;  // before the fields: state objects may point back at each other
        RemapFields(value, copy, map);
        return copy;
    }

    private static Array CopyArray(Array array, Dictionary<object, object> map, FieldInfo? field)
    {
        var copy = (Array)array.Clone();
        map[array] = copy;
        if (array.GetType().GetElementType()!.IsValueType) return copy;
        for (int i = 0; i < copy.Length; i++)
        {
            var e = copy.GetValue(i);
            if (e is not null) copy.SetValue(Remap(e, map, field), i);
        }
        return copy;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<T>'s constructors are kept by the declared dependency; the type is one the game built.")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    private static IList CopyList(IList list, Dictionary<object, object> map, FieldInfo? field)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        map[list] = copy;
        foreach (var e in list) copy.Add(e is null ? null : Remap(e, map, field));
        return copy;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Dictionary's constructors and Comparer are kept by the declared dependency.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Dictionary's constructors and Comparer are kept by the declared dependency.")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties, typeof(Dictionary<,>))]
    private static IDictionary CopyDictionary(IDictionary dictionary, Dictionary<object, object> map, FieldInfo? field)
    {
        var type = dictionary.GetType();
        var comparer = type.GetProperty("Comparer")!.GetValue(dictionary);
        var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
        map[dictionary] = copy;
        foreach (DictionaryEntry e in dictionary)
            copy.Add(Remap(e.Key, map, field), e.Value is null ? null : Remap(e.Value, map, field));
        return copy;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "HashSet's constructors, Comparer and Add are kept by the declared dependency.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "HashSet's constructors, Comparer and Add are kept by the declared dependency.")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods, typeof(HashSet<>))]
    private static object CopySet(object set, Dictionary<object, object> map, FieldInfo? field)
    {
        var type = set.GetType();
        var comparer = type.GetProperty("Comparer")!.GetValue(set);
        var copy = Activator.CreateInstance(type, comparer)!;
        map[set] = copy;
        var add = type.GetMethod("Add")!;
        var arg = new object?[1];
        foreach (var e in (IEnumerable)set)
        {
            arg[0] = e is null ? null : Remap(e, map, field);
            add.Invoke(copy, arg);
        }
        return copy;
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
        t == typeof(SceneObject) || t == typeof(AnchorPoint) || typeof(Component).IsAssignableFrom(t);

    private static bool IsShared(Type t) =>
        SharedTypes.GetOrAdd(t, static k => k.IsDefined(typeof(SharedAttribute), inherit: true));

    /// <summary>Types of this project's own assemblies, whose plain state the cloner copies; framework types it does not guess at.</summary>
    private static bool IsOwnType(Type t) =>
        t.IsClass && t.Assembly.GetName().Name is { } name && name.StartsWith("MilkshakeRally", StringComparison.Ordinal);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component types keep their fields (Component's annotation); plain state is of the project's own assemblies, kept whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The bases walked are component types or the project's own types, as above.")]
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.TryGetValue(type, out var known) ? known : FieldCache.GetOrAdd(type, ReadFields(type));

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component types keep their fields (Component's annotation); plain state is of the project's own assemblies, kept whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The bases walked are component types or the project's own types, as above.")]
    private static FieldInfo[] ReadFields(Type t)
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }
}
