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

/// <summary>
/// Parameterless methods called by name (messages, designer events, delayed calls), found once per type and name and
/// bound to a delegate, so a call neither goes through reflection nor allocates.
/// </summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> Cache = new();
    private static readonly MethodInfo BindMethod = typeof(MethodCache).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>A call of <paramref name="name"/> on an instance of <paramref name="type"/>, or null when it has none.</summary>
    public static Action<object>? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m == null) continue;
            if (m.ReturnType != typeof(void) || t.IsValueType || t.ContainsGenericParameters) return target => m.Invoke(target, null);
            return (Action<object>)BindMethod.MakeGenericMethod(t).Invoke(null, [m])!;
        }
        return null;
    });

    private static Action<object> Bind<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return target => call((T)target);
    }
}
