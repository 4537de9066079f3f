using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velvetine.Engine;

/// <summary>Marks a field that is runtime state only: copies of a template start with the field's default.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute;

/// <summary>
/// Copies object trees. Component fields are copied as designer values: references into the copied tree are
/// remapped to the copy, references outside it (other scene objects, data assets) are shared, lists, arrays,
/// dictionaries and sets are copied (keeping their comparers), plain data objects of the game are copied deeply.
/// Delegates are not copied (subscriptions belong to the running original): the copy keeps what its own
/// constructor gave it. Other framework objects (a queue, a string builder, a stopwatch) made by the copy's own field
/// initialiser stay the copy's own; without one the original's is shared.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsCache = new();
    private static readonly ConcurrentDictionary<Type, bool> StructHasReferences = new();

    // Engine services a component may hold: shared, never copied.
    private static readonly HashSet<Type> SharedEngineTypes =
    [
        typeof(Scene), typeof(GameHost), typeof(SequenceRunner), typeof(TweenRunner), typeof(PhysicsWorld),
        typeof(NavigationSystem), typeof(NavGrid), typeof(GameLog), typeof(GameRandom), typeof(FrameClock),
        typeof(KeyboardInput), typeof(AudioQueue), typeof(HapticsQueue), typeof(SceneLoadOperation),
    ];

    public static SceneObject Copy(SceneObject template, Scene scene) => Copy(template, scene, out _);

    public static SceneObject Copy(SceneObject template, Scene scene, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component src, Component dst)>();
        var root = CopyTree(template, scene, null, map, components);
        foreach (var (src, dst) in components) CopyFields(src, dst, map);
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, Scene scene, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> components)
    {
        var dst = new SceneObject(src.Name, scene) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveRaw(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        if (parent == null) scene.Register(dst);
        else dst.Transform.AttachRaw(parent.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)CopyPlan.For(c.GetType()).Make();
            copy.SetEnabledRaw(c.Enabled);
            dst.Attach(copy);
            map[c] = copy;
            components.Add((c, copy));
        }
        foreach (var child in src.Transform.children) CopyTree(child.SceneObject, scene, dst, map, components);
        return dst;
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        var type = src.GetType();
        if (type.IsValueType)
        {
            // A boxed struct that holds references: rare, and copied through reflection.
            foreach (var f in Fields(type))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                object? value = f.GetValue(src);
                object? own = value == null || value.GetType().IsValueType ? null : f.GetValue(dst);
                f.SetValue(dst, MapValue(value, own, map));
            }
            return;
        }
        var plan = CopyPlan.For(type);
        plan.CopyPlain?.Invoke(src, dst);
        foreach (var step in plan.Mapped)
        {
            object? value = step.Get(src);
            object? own = value == null || value.GetType().IsValueType ? null : step.Get(dst);
            step.Set(dst, MapValue(value, own, map));
        }
    }

    internal static FieldInfo[] Fields(Type type) => FieldsCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object) && cur != typeof(ValueType); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
#pragma warning disable SYSLIB0050 // [NonSerialized] is how designer code marks runtime-only fields
                if ((f.Attributes & FieldAttributes.NotSerialized) != 0 || f.IsDefined(typeof(RuntimeOnlyAttribute))) continue;
#pragma warning restore SYSLIB0050
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>The copy's value for <paramref name="value"/>; <paramref name="own"/> is what the copy's field holds already.</summary>
    private static object? MapValue(object? value, object? own, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case Delegate:
                return own;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case DataAsset:
                return value;
            case Sequence or Tween:
                return own; // running state of the original
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            if (type.IsPrimitive || type.IsEnum || !HasReferences(type)) return value;
            object boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyFields(value, boxed, map);
            return boxed;
        }
        if (map.TryGetValue(value, out object? done)) return done;
        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            if (elementType.IsValueType && (elementType.IsPrimitive || elementType.IsEnum || !HasReferences(elementType)))
            {
                var clone = (Array)array.Clone();
                map[value] = clone;
                return clone;
            }
            var copy = Array.CreateInstance(elementType, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(MapValue(array.GetValue(i), null, map), i);
            return copy;
        }
        if (value is ICloneableForCopy cloneable)
        {
            object copy = cloneable.CopyForTemplate(v => MapValue(v, null, map));
            map[value] = copy;
            return copy;
        }
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>) && value is IList list)
            {
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                map[value] = copy;
                foreach (object? item in list) copy.Add(MapValue(item, null, map));
                return copy;
            }
            if (definition == typeof(Dictionary<,>) && value is IDictionary dict)
            {
                var copy = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
                map[value] = copy;
                foreach (DictionaryEntry e in dict) copy[MapValue(e.Key, null, map)!] = MapValue(e.Value, null, map);
                return copy;
            }
            if (definition == typeof(HashSet<>))
            {
                object copy = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
                map[value] = copy;
                var add = type.GetMethod("Add")!;
                foreach (object? item in (IEnumerable)value) add.Invoke(copy, [MapValue(item, null, map)]);
                return copy;
            }
        }
        if (IsFrameworkType(type) || SharedEngineTypes.Contains(type)) return own ?? value;
        // A plain data object of the game: copied field by field, starting from what its constructor makes.
        object obj = CopyPlan.For(type).MakeOrUninitialised();
        map[value] = obj;
        CopyFields(value, obj, map);
        return obj;
    }

    internal static bool HasReferences(Type valueType) => StructHasReferences.GetOrAdd(valueType, static t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => !f.FieldType.IsValueType || (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != t && HasReferences(f.FieldType))));

    private static bool IsFrameworkType(Type t)
    {
        var asm = t.Assembly;
        return asm == typeof(object).Assembly || (asm.GetName().Name?.StartsWith("System", StringComparison.Ordinal) ?? false);
    }
}

/// <summary>Objects that know how to copy themselves into a template copy (given the reference mapper).</summary>
public interface ICloneableForCopy
{
    object CopyForTemplate(Func<object?, object?> map);
}

/// <summary>Base of data assets: shared designer data compared by identity, never copied with templates.</summary>
public abstract class DataAsset
{
    public string name = "";

    public override string ToString() => string.IsNullOrEmpty(name) ? GetType().Name : name;
}
