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
/// remapped to the copy, references outside it (other scene objects, data assets) are shared, lists and arrays are
/// copied, callback delegates are not (subscriptions belong to the running original), plain data objects are copied deeply.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsCache = new();

    public static SceneObject Copy(SceneObject template, Scene scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(template, scene, null, map);
        // Copying fields adds lists and data objects to the map, so walk a snapshot of the components.
        var components = new List<(Component src, Component dst)>();
        foreach (var pair in map)
        {
            if (pair.Key is Component src) components.Add((src, (Component)pair.Value));
        }
        foreach (var (src, dst) in components) CopyFields(src, dst, map);
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, Scene scene, SceneObject? parent, Dictionary<object, object> map)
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
            var copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true) ?? throw new InvalidOperationException(c.GetType().Name));
            copy.SetEnabledRaw(c.Enabled);
            dst.Attach(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.children) CopyTree(child.SceneObject, scene, dst, map);
        return dst;
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in Fields(src.GetType()))
        {
            f.SetValue(dst, MapValue(f.GetValue(src), map));
        }
    }

    private static FieldInfo[] Fields(Type type) => FieldsCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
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

    private static object? MapValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case Delegate:
                return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case DataAsset:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (map.TryGetValue(value, out var done)) return done;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(MapValue(array.GetValue(i), map), i);
            return copy;
        }
        if (value is ICloneableForCopy cloneable)
        {
            var copy = cloneable.CopyForTemplate(v => MapValue(v, map));
            map[value] = copy;
            return copy;
        }
        if (type.IsGenericType && value is IList list && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map[value] = copy;
            foreach (var item in list) copy.Add(MapValue(item, map));
            return copy;
        }
        if (type.IsGenericType && value is IDictionary dict && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (DictionaryEntry e in dict) copy[MapValue(e.Key, map)!] = MapValue(e.Value, map);
            return copy;
        }
        if (IsFrameworkType(type)) return value;
        // A plain data object of the game: copied field by field.
        var obj = RuntimeHelpers.GetUninitializedObject(type);
        map[value] = obj;
        CopyFields(value, obj, map);
        return obj;
    }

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
