using Quarnwell.Types.Statuses;
using Velvetine.Engine;

namespace Quarnwell.Status;

/// <summary>
/// Holds the current status token and tells its listeners, newest first, whenever it changes. The status changes
/// only through <see cref="SetStatusType"/>; setting the current token again does nothing.
/// </summary>
public abstract class StatusUpdater<T> : Component where T : StatusTypeSO
{
    [RuntimeOnly] protected T? statusType;
    [RuntimeOnly] private List<IStatusUpdateListener?> statusUpdateListeners = new();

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
        NotifyListeners(newStatusType);
    }

    protected abstract void OnStatusTypeChanged();

    // Last registered first; entries that have gone (a destroyed listener component) are dropped on the way. Each
    // hears the status of this change even if a listener before it has already moved the holder on.
    private void NotifyListeners(T? newStatusType)
    {
        for (int i = statusUpdateListeners.Count - 1; i >= 0; i--)
        {
            if (i >= statusUpdateListeners.Count) continue;
            var listener = statusUpdateListeners[i];
            if (listener == null || (listener is Component c && !c.Exists))
            {
                statusUpdateListeners.RemoveAt(i);
                continue;
            }
            listener.OnStatusUpdated(newStatusType);
        }
    }
}
