using System.Diagnostics.CodeAnalysis;

namespace Quarnwell.Save;

/// <summary>Takes states out of a loaded save dictionary for the components that restore them.</summary>
public static class SaveStates
{
    /// <summary>
    /// Gets the state saved under <paramref name="key"/> (an entity id, or a component's full type name) if it has
    /// the type the caller restores.
    /// </summary>
    /// <returns>
    /// True with the state when it is a <typeparamref name="T"/>. False when the key is missing (no message: the
    /// component keeps its designed state) or when the state has another type; then one line is logged and only
    /// this state is skipped.
    /// </returns>
    public static bool TryGetState<T>(
        IReadOnlyDictionary<string, object> states,
        string key,
        Action<string> log,
        [MaybeNullWhen(false)] out T state)
    {
        ArgumentNullException.ThrowIfNull(states);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(log);

        state = default;
        if (!states.TryGetValue(key, out object? value))
            return false;
        if (value is T typed)
        {
            state = typed;
            return true;
        }

        string found = value is null ? "nothing" : Name(value.GetType());
        log($"Skipping the saved state of '{key}': it holds {found} where {Name(typeof(T))} was expected.");
        return false;
    }

    private static string Name(Type type)
    {
        if (!type.IsGenericType)
            return type.Name;
        string name = type.Name;
        int tick = name.IndexOf('`');
        string arguments = string.Join(", ", type.GetGenericArguments().Select(Name));
        return $"{(tick < 0 ? name : name[..tick])}<{arguments}>";
    }
}
