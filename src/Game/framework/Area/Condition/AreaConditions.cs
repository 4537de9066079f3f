using Quarnwell.Area.Status;
using Quarnwell.Condition;
using Quarnwell.Types.Statuses;
using Velvetine.Engine;

namespace Quarnwell.Area.Condition;

/// <summary>Active from the start; completed once the watched area reaches its listener's target status.</summary>
public class AreaStatusCondition : ConditionABS
{
    public AreaStatusListener? areaStatusListener;

    protected override void OnStart()
    {
        MyConditionStatusType = ConditionStatusType.Active;
        if (areaStatusListener == null)
        {
            Log.Warning($"AreaStatusCondition on '{Name}' has no area status listener.");
            return;
        }
        areaStatusListener.onReachedToTargetType += OnReachedToTargetType;
    }

    private void OnReachedToTargetType(AreaStatusTypeSO statusType) => MyConditionStatusType = ConditionStatusType.Completed;
}

/// <summary>Fires <see cref="onTargetReached"/> when a condition it was registered with reaches the target state.</summary>
public class AreaStatusConditionListener : Component, IConditionListener
{
    public ConditionStatusType targetConditionStatusType;

    public event SimpleVoidDelegate? onTargetReached;

    public void OnConditionUpdated(ConditionABS conditionABS, ConditionStatusType conditionStatusType)
    {
        if (conditionStatusType == targetConditionStatusType) onTargetReached?.Invoke();
    }
}

/// <summary>One entry of an area controller: which condition reaching which state moves the area to which status.</summary>
[Serializable]
public class AreaConditionListenData
{
    public ConditionABS? condition;
    public ConditionStatusType statusType;
    public AreaStatusTypeSO? areaStatusType;

    public bool DoWeHaveSameCondition(ConditionABS? otherCondition) => ReferenceEquals(condition, otherCondition);

    public bool DoWeHaveSameType(ConditionStatusType conditionStatusType) => statusType == conditionStatusType;

    public bool AreWeSame(ConditionABS? otherCondition, ConditionStatusType otherConditionStatusType) =>
        DoWeHaveSameCondition(otherCondition) && DoWeHaveSameType(otherConditionStatusType);
}
