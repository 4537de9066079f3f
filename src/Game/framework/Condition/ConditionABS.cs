using Velvetine.Engine;

namespace Quarnwell.Condition;

public enum ConditionStatusType
{
    NotActive = 0,
    Active = 1,
    Completed = 2,
}

public interface IConditionListener
{
    void OnConditionUpdated(ConditionABS conditionABS, ConditionStatusType conditionStatusType);
}

/// <summary>A three-state progress that tells its listeners, in registration order, every time the state changes.</summary>
public abstract class ConditionABS : Component
{
    [RuntimeOnly] private ConditionStatusType conditionStatusType;
    [RuntimeOnly] private List<IConditionListener> conditionListeners = new();

    // The listeners a broadcast walks, made again only after a change, so telling them allocates nothing.
    [RuntimeOnly] private IConditionListener[]? listenerSnapshot;

    /// <summary>Writing a different state stores it and tells the listeners; the same state tells nobody.</summary>
    protected ConditionStatusType MyConditionStatusType
    {
        get => conditionStatusType;
        set
        {
            if (value == conditionStatusType) return;
            conditionStatusType = value;
            BroadcastToListeners();
        }
    }

    public void SetConditionStatus(ConditionStatusType newConditionStatusType) => MyConditionStatusType = newConditionStatusType;

    public void BroadcastToListeners()
    {
        // A listener may unregister itself while being told.
        foreach (var listener in listenerSnapshot ??= conditionListeners.ToArray()) listener.OnConditionUpdated(this, conditionStatusType);
    }

    public void RegisterListener(IConditionListener conditionListener)
    {
        if (conditionListeners.Contains(conditionListener)) return;
        conditionListeners.Add(conditionListener);
        listenerSnapshot = null;
    }

    public void UnregisterListener(IConditionListener conditionListener)
    {
        if (conditionListeners.Remove(conditionListener)) listenerSnapshot = null;
    }
}
