using System.Collections.Concurrent;
using System.Reflection;

namespace Velvetine.Engine;

internal static class TypeTraits
{
    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> Cache = new();

    public static bool HasUpdate(Type t) => Get(t).update;
    public static bool HasLateUpdate(Type t) => Get(t).late;

    private static (bool update, bool late) Get(Type t) => Cache.GetOrAdd(t, static type => (
        Overrides(type, nameof(Component.OnUpdate)),
        Overrides(type, nameof(Component.OnLateUpdate))));

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    });
}
