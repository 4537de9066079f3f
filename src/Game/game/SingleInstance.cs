using System.Runtime.CompilerServices;
using Velvetine.Engine;

/// <summary>
/// Storage behind the game's static single instances. Each running host has its own, so that several games on
/// different threads (tests) never see each other's holder. Inside a frame the running host is used; outside one,
/// the host this thread last registered with.
/// </summary>
internal static class SingleInstance<T> where T : Component
{
    private static readonly ConditionalWeakTable<GameHost, StrongBox<T?>> Slots = new();
    [ThreadStatic] private static GameHost? lastHost;

    /// <summary>The live instance, or null when there is none or it has been destroyed.</summary>
    public static T? Current
    {
        get
        {
            var host = Ambient.Host ?? lastHost;
            if (host == null || !Slots.TryGetValue(host, out var slot)) return null;
            var value = slot.Value;
            return value != null && value.Exists ? value : null;
        }
    }

    public static void Set(T value)
    {
        var host = value.Host;
        Slots.GetOrCreateValue(host).Value = value;
        lastHost = host;
    }
}
