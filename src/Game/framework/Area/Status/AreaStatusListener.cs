/*
 * Turns one chosen area status into an event. At start the listener registers with its controller,
 * whose updates arrive in OnStatusUpdated and are compared with the target by reference; without a
 * controller it logs a warning and stays unregistered.
 */
using Quarnwell.Area.Controller;
using Quarnwell.Types.Statuses;
using Velvetine.Engine;

namespace Quarnwell.Area.Status;

/// <summary>A controller and the status to move it to.</summary>
[Serializable]
public class AreaStatusData
{
    public AreaStatusController? areaStatusController;
    public AreaStatusTypeSO? areaStatusType;
}

/// <summary>Fires <see cref="onReachedToTargetType"/> whenever its area controller reaches the target status.</summary>
public class AreaStatusListener : Component, IStatusUpdateListener
{
    public AreaStatusController? areaStatusController;
    public AreaStatusTypeSO? targetStatusType;

    public event ParamIncludedVoidDelegate<AreaStatusTypeSO>? onReachedToTargetType;

    protected override void OnStart()
    {
        if (areaStatusController == null)
        {
            Log.Warning($"AreaStatusListener on '{Name}' has no area status controller.");
            return;
        }
        areaStatusController.RegisterStatusUpdateEvent(this);
    }

    public void OnStatusUpdated(StatusTypeSO? newStatusType)
    {
        // Without the null test, an unset target would match a null status and fire with null.
        if (newStatusType != null && ReferenceEquals(newStatusType, targetStatusType)) onReachedToTargetType?.Invoke(targetStatusType);
    }
}
