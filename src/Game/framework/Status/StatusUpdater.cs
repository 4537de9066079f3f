using Quarnwell.Types.Statuses;
using Velvetine.Engine;

namespace Quarnwell.Status;

/// <summary>Holds the current status token and tells its listeners, newest first, whenever it changes.</summary>
public abstract class StatusUpdater<T> : Component where T : StatusTypeSO
{
    [RuntimeOnly] protected T? statusType;
    [RuntimeOnly] private readonly List<IStatusUpdateListener?> statusUpdateListeners = new();

    public T? StatusType => statusType;

    public void RegisterStatusUpdateEvent(IStatusUpdateListener listener)
    {
        if (!statusUpdateListeners.Contains(listener)) statusUpdateListeners.Add(listener);
    }

    /// <returns>whether it was registered</returns>
    public bool UnregisterStatusUpdateEvent(IStatusUpdateListener listener) => statusUpdateListeners.Remove(listener);

    public void SetStatusType(T? newStatusType)
    {
        if (ReferenceEquals(newStatusType, statusType)) return;
        statusType = newStatusType;
        OnStatusTypeChanged();
        NotifyListeners();
    }

    protected abstract void OnStatusTypeChanged();

    private void NotifyListeners()
    {
        for (int i = statusUpdateListeners.Count - 1; i >= 0; i--)
        {
            // A listener may unregister others while it is told.
            if (i >= statusUpdateListeners.Count) continue;
            var listener = statusUpdateListeners[i];
            if (listener == null || (listener is Component c && !c.Exists))
            {
                statusUpdateListeners.RemoveAt(i);
                continue;
            }
            listener.OnStatusUpdated(statusType);
        }
    }
}
