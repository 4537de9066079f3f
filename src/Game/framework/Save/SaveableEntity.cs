using Velvetine.Engine;

namespace Quarnwell.Save;

/// <summary>
/// Puts the saveable components of its scene object into the save file under a fixed identifier, and hands them
/// back their states.
/// </summary>
/// <remarks>
/// A state is keyed by its component's full type name. <see cref="ISaveable.RestoreState"/> casts the state it gets;
/// a cast that fails means the file holds another type for that component, which is then skipped with one log line
/// while the others restore.
/// </remarks>
public sealed class SaveableEntity : Component
{
    /// <summary>The entity's key in the save file: set when the scene is designed, never changed at run time.</summary>
    public string uniqueIdentifier = "";

    // Design-time lookup behind IsUnique. Static, so every host in the process shares it: hence the lock.
    private static readonly Dictionary<string, SaveableEntity> GuidContainer = new(StringComparer.Ordinal);
    private static readonly Lock GuidLock = new();

    public string GetUniqueIdentifier() => uniqueIdentifier;

    /// <summary>A dictionary from each saveable component's full type name to its state.</summary>
    public object CaptureState()
    {
        var state = new Dictionary<string, object>();
        foreach (var saveable in GetOrderedSaveables())
            state[StateKey(saveable)] = saveable.CaptureState();
        return state;
    }

    /// <summary>
    /// Gives each saveable component the state saved under its type name, in ascending <see cref="ISaveable.Order"/>;
    /// components without one keep their state.
    /// </summary>
    public void RestoreState(object state)
    {
        if (state is not IReadOnlyDictionary<string, object> states)
        {
            Log.Warning($"Skipping the saved state of '{uniqueIdentifier}': it holds {Describe(state)} where the states of its components were expected.");
            return;
        }

        foreach (var saveable in GetOrderedSaveables())
        {
            string key = StateKey(saveable);
            if (!states.TryGetValue(key, out object? value))
                continue;
            if (value is null)
            {
                Log.Warning($"Skipping the saved state of '{key}' on '{uniqueIdentifier}': it holds nothing.");
                continue;
            }
            try
            {
                saveable.RestoreState(value);
            }
            catch (InvalidCastException)
            {
                Log.Warning($"Skipping the saved state of '{key}' on '{uniqueIdentifier}': it holds {Describe(value)}, which {saveable.GetType().Name} cannot restore.");
            }
        }
    }

    /// <summary>
    /// Design-time step of the scene tooling: gives the entity a new random identifier when its own is empty or
    /// taken by another live entity, and records it. Returns the identifier, which is then stored with the scene.
    /// </summary>
    public string EnsureUniqueIdentifier()
    {
        lock (GuidLock)
        {
            if (string.IsNullOrEmpty(uniqueIdentifier) || !IsUnique(uniqueIdentifier))
                uniqueIdentifier = Guid.NewGuid().ToString();
            GuidContainer[uniqueIdentifier] = this;
            return uniqueIdentifier;
        }
    }

    /// <summary>The key of a component's state: namespace and class name, or the class name alone outside any namespace.</summary>
    internal static string StateKey(ISaveable saveable)
    {
        var type = saveable.GetType();
        return type.FullName ?? type.Name;
    }

    private List<ISaveable> GetOrderedSaveables()
    {
        var saveables = SceneObject.GetComponents<ISaveable>();
        // A lone component is never compared, so its Order is never read.
        if (saveables.Count > 1)
            saveables.Sort(CompareEntities);
        return saveables;
    }

    private static int CompareEntities(ISaveable a, ISaveable b) => a.Order.CompareTo(b.Order);

    // Called under guidLock.
    private bool IsUnique(string candidate)
    {
        if (!GuidContainer.TryGetValue(candidate, out var entry))
            return true;
        if (entry == this)
            return true;
        if (!entry.Exists || entry.uniqueIdentifier != candidate)
        {
            GuidContainer.Remove(candidate);
            return true;
        }
        return false;
    }

    private static string Describe(object? value) => value is null ? "nothing" : value.GetType().Name;
}
