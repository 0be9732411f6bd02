using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Scene;

/// <summary>
/// Deep-copies a scene-object tree. References that point inside the tree (objects, transforms, components, and
/// lists, arrays and dictionaries of them) are remapped to the copy; references outside the tree are kept.
/// Plain data classes marked [Serializable] are copied field by field; any other class (sprites, textures,
/// configuration assets) is shared. Fields marked [NonSerialized] and delegates are "not stored": the copy keeps
/// the values its constructor gave.
/// </summary>
[UnconditionalSuppressMessage(Reflected.Category, "IL2067", Justification = Reflected.GameTypesRooted)]
[UnconditionalSuppressMessage(Reflected.Category, "IL2070", Justification = Reflected.GameTypesRooted)]
[UnconditionalSuppressMessage(Reflected.Category, "IL2072", Justification = Reflected.GameTypesRooted)]
[UnconditionalSuppressMessage(Reflected.Category, "IL2075", Justification = Reflected.GameTypesRooted)]
internal sealed class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> StoredFieldsCache = new();
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    // The map of the last clone, emptied, for the next one on this thread: a level is cloned at every swap, and a
    // map made and grown each time would leave its arrays behind.
    [ThreadStatic]
    private static TemplateCloner? _spare;

    /// <summary>
    /// Clones the tree and adds each new component, with the one it was copied from, to <paramref name="components"/>
    /// in tree order.
    /// </summary>
    public static SceneObject Clone(World world, SceneObject original, List<(Component Clone, Component Original)> components)
    {
        var count = ComponentCount(original);
        var cloner = _spare ?? new TemplateCloner();
        _spare = null;
        try
        {
            cloner._map.EnsureCapacity(count * 3);
            components.EnsureCapacity(components.Count + count);
            var first = components.Count;
            var root = cloner.CloneStructure(world, original, null, components);
            for (var i = first; i < components.Count; i++)
            {
                var (clone, source) = components[i];
                cloner.RemapReferences(source, clone);
            }
            return root;
        }
        finally
        {
            cloner._map.Clear();
            _spare = cloner;
        }
    }

    private SceneObject CloneStructure(World world, SceneObject source, SceneObject? parent, List<(Component, Component)> components)
    {
        var copy = new SceneObject(world, source.name);
        copy.SetActiveSilently(source.activeSelf);
        _map[source] = copy;
        _map[source.transform] = copy.transform;
        copy.transform.CopyLocalFrom(source.transform);
        if (parent != null)
        {
            copy.transform.AttachForClone(parent.transform);
        }
        // The copy's lists are made at their final size: grown one add at a time, each would leave its first array.
        copy._components.Capacity = source._components.Count;
        copy.transform.ReserveChildren(source.transform.childCount);
        foreach (var c in source._components)
        {
            if (c._destroyed)
            {
                continue;
            }
            var cc = NewComponent(c);
            cc._sceneObject = copy;
            cc._executionOrder = c._executionOrder;
            cc.enabled = c.enabled;
            copy._components.Add(cc);
            _map[c] = cc;
            components.Add((cc, c));
        }
        foreach (var child in source.transform.Children)
        {
            CloneStructure(world, child.sceneObject, copy, components);
        }
        return copy;
    }

    /// <summary>
    /// How components of one type are copied: a copy of all their fields at once, which boxes none of their numbers,
    /// points or colours; then the fields that are not stored get the values a constructor gives (found once, on a
    /// component made for the purpose), and the stored references are remapped. A not-stored field to which the
    /// constructor gives an object of its own (a list, a cache) is <see cref="Owned"/>: every copy takes it from a
    /// component constructed for that copy.
    /// </summary>
    private sealed record CopyPlan(FieldInfo[] References, (FieldInfo Field, object? Value)[] Defaults, FieldInfo[] Owned);

    private static readonly ConcurrentDictionary<Type, CopyPlan> PlanCache = new();

    private static CopyPlan Plan(Type type) => PlanCache.GetOrAdd(type, t =>
    {
        var made = Create(t);
        var defaults = new List<(FieldInfo, object?)>();
        var owned = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    var value = f.GetValue(made);
                    if (value != null && !IsPlainData(value.GetType()))
                    {
                        owned.Add(f);
                    }
                    else
                    {
                        defaults.Add((f, value));
                    }
                }
            }
        }
        var references = StoredFields(t, typeof(Component)).Where(f => !IsPlainData(f.FieldType)).ToArray();
        return new CopyPlan(references, [.. defaults], [.. owned]);
    });

    private static Component Create(Type type) => (Component)(Activator.CreateInstance(type, nonPublic: true)
        ?? throw new InvalidOperationException($"Cannot create {type.Name}."));

    private static Component NewComponent(Component source)
    {
        var plan = Plan(source.GetType());
        var copy = source.CopyOfFields();
        foreach (var (field, value) in plan.Defaults)
        {
            // A boxed number given back to its field is unboxed into it: nothing is allocated.
            field.SetValue(copy, value);
        }
        if (plan.Owned.Length > 0)
        {
            var made = Create(source.GetType());
            foreach (var field in plan.Owned)
            {
                field.SetValue(copy, field.GetValue(made));
            }
        }
        return copy;
    }

    private void RemapReferences(Component source, Component target)
    {
        foreach (var f in Plan(source.GetType()).References)
        {
            f.SetValue(target, MapValue(f.GetValue(source)));
        }
    }

    // Components and objects of the tree, so a clone's lists can be sized once.
    private static int ComponentCount(SceneObject obj)
    {
        var count = obj._components.Count + 1;
        foreach (var child in obj.transform.Children)
        {
            count += ComponentCount(child.sceneObject);
        }
        return count;
    }

    private void CopyFields(object source, object target, Type stopAt)
    {
        foreach (var f in StoredFields(source.GetType(), stopAt))
        {
            f.SetValue(target, MapValue(f.GetValue(source)));
        }
    }

    private static FieldInfo[] StoredFields(Type type, Type stopAt) => StoredFieldsCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != stopAt && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NonSerializedAttribute), false) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }
        return [.. fields];
    });

    // Lists and dictionaries are made again by their runtime type: their constructors must stay in a trimmed build.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(Dictionary<,>))]
    private object? MapValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return _map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        var kind = KindOf(type);
        if (kind is ValueKind.AsItIs)
        {
            return value;
        }
        if (_map.TryGetValue(value, out var already))
        {
            return already;
        }
        switch (kind)
        {
            case ValueKind.PlainArray:
            {
                // Numbers, points, colours: copied in one go, none of them boxed on the way.
                var flat = ((Array)value).Clone();
                _map[value] = flat;
                return flat;
            }
            case ValueKind.Array:
            {
                var array = (Array)value;
                var copy = Array.CreateInstanceFromArrayType(type, array.Length);
                _map[value] = copy;
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(MapValue(array.GetValue(i)), i);
                }
                return copy;
            }
            case ValueKind.List:
            {
                var list = (IList)value;
                var made = ListConstructors(type);
                if (made.PlainItems)
                {
                    var flat = made.Copying.Invoke(value);
                    _map[value] = flat;
                    return flat;
                }
                var copy = (IList)made.Sized.Invoke(list.Count < BoxedCounts.Length ? BoxedCounts[list.Count] : list.Count);
                _map[value] = copy;
                for (var i = 0; i < list.Count; i++)
                {
                    copy.Add(MapValue(list[i]));
                }
                return copy;
            }
            case ValueKind.Dictionary:
            {
                var dict = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                _map[value] = copy;
                foreach (DictionaryEntry e in dict)
                {
                    copy[MapValue(e.Key)!] = MapValue(e.Value);
                }
                return copy;
            }
            case ValueKind.StructWithReferences:
            {
                // Structs are copied by value; a struct holding references to the tree is remapped field by field.
                var boxed = RuntimeHelpers.GetUninitializedObject(type);
                CopyFields(value, boxed, typeof(ValueType));
                return boxed;
            }
            case ValueKind.Data:
            {
                var references = DataReferences(type);
                if (references != null)
                {
                    var whole = ShallowCopy.Invoke(value)!;
                    _map[value] = whole;
                    foreach (var f in references)
                    {
                        f.SetValue(whole, MapValue(f.GetValue(whole)));
                    }
                    return whole;
                }
                var copy = DefaultConstructor(type) is { } ctor
                    ? ctor.Invoke(null)
                    : RuntimeHelpers.GetUninitializedObject(type);
                _map[value] = copy;
                CopyFields(value, copy, typeof(object));
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>How a value of one type is copied: found once per type, as asking a type about its attributes
    /// allocates every time in a native build.</summary>
    private enum ValueKind
    {
        /// <summary>Numbers, enumerations and structs with no references: the value itself is the copy.</summary>
        AsItIs,
        PlainArray,
        Array,
        List,
        Dictionary,
        StructWithReferences,
        /// <summary>A [Serializable] data class: copied.</summary>
        Data,
        /// <summary>Any other class (sprites, textures, configuration): shared.</summary>
        Shared,
    }

    private static readonly ConcurrentDictionary<Type, ValueKind> KindCache = new();

    private static ValueKind KindOf(Type type) => KindCache.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum)
        {
            return ValueKind.AsItIs;
        }
        if (t.IsArray)
        {
            return IsPlainData(t.GetElementType()!) ? ValueKind.PlainArray : ValueKind.Array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ValueKind.List;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return ValueKind.Dictionary;
        }
        if (t.IsValueType)
        {
            return HoldsReferences(t) ? ValueKind.StructWithReferences : ValueKind.AsItIs;
        }
        return t.IsDefined(typeof(SerializableAttribute), false) ? ValueKind.Data : ValueKind.Shared;
    });

    // Object's own shallow copy, which copies every field in one go.
    private static readonly MethodInvoker ShallowCopy = MethodInvoker.Create(
        typeof(object).GetMethod(nameof(MemberwiseClone), BindingFlags.Instance | BindingFlags.NonPublic)!);

    private static readonly ConcurrentDictionary<Type, FieldInfo[]?> DataReferencesCache = new();

    // A data class whose every field is stored is copied whole and then has its references remapped: these are
    // the fields to remap. Null for one with fields that are not stored, which is constructed afresh for each copy
    // so that those fields take their constructor's values.
    private static FieldInfo[]? DataReferences(Type type) => DataReferencesCache.GetOrAdd(type, static t =>
        StoredFields(t, typeof(object)).Length == AllFields(t).Length
            ? [.. StoredFields(t, typeof(object)).Where(f => !IsPlainData(f.FieldType))]
            : null);

    // Values a copy takes as they are: no reference in them can point into the tree.
    private static bool IsPlainData(Type type) =>
        type == typeof(string) || type.IsPrimitive || type.IsEnum || (type.IsValueType && !HoldsReferences(type));

    // The capacities handed to a list's constructor, boxed once: most of a level's lists are short.
    private static readonly object[] BoxedCounts = [.. Enumerable.Range(0, 64).Select(static n => (object)n)];

    private static readonly ConcurrentDictionary<Type, (ConstructorInvoker Sized, ConstructorInvoker Copying, bool PlainItems)> ListConstructorsCache = new();

    // List<T>(int capacity), and List<T>(IEnumerable<T>), which given a list copies its elements' array in one go;
    // and whether its items are plain data. Looked up once per type: the reflection lookups allocate at every call,
    // and invokers take their argument without an array made for it.
    private static (ConstructorInvoker Sized, ConstructorInvoker Copying, bool PlainItems) ListConstructors(Type listType) => ListConstructorsCache.GetOrAdd(listType, t =>
    {
        var single = t.GetConstructors().Where(c => c.GetParameters().Length == 1).ToList();
        return (ConstructorInvoker.Create(single.Single(c => c.GetParameters()[0].ParameterType == typeof(int))),
            ConstructorInvoker.Create(single.Single(c => c.GetParameters()[0].ParameterType != typeof(int))),
            IsPlainData(t.GetGenericArguments()[0]));
    });

    private static readonly ConcurrentDictionary<Type, ConstructorInfo?> DefaultConstructorCache = new();

    private static ConstructorInfo? DefaultConstructor(Type type) => DefaultConstructorCache.GetOrAdd(type,
        static t => t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> AllFieldsCache = new();

    private static FieldInfo[] AllFields(Type type) => AllFieldsCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            fields.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }
        return [.. fields];
    });

    private static readonly ConcurrentDictionary<Type, bool> HoldsReferencesCache = new();

    private static bool HoldsReferences(Type type) => HoldsReferencesCache.GetOrAdd(type, t =>
        AllFields(t).Any(f => !f.FieldType.IsValueType || (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != t && HoldsReferences(f.FieldType))));
}
