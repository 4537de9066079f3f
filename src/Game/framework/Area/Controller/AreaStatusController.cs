using Quarnwell.Area.Condition;
using Quarnwell.Area.Status;
using Quarnwell.Condition;
using Quarnwell.Status;
using Quarnwell.Types.Statuses;
using Velvetine.Engine;

namespace Quarnwell.Area.Controller;

/// <summary>
/// The status machine of one area. Every change tells every status component of the area whether it is now on or
/// off; conditions elsewhere reaching a listed state move the area to the listed status.
/// </summary>
public class AreaStatusController : StatusUpdater<AreaStatusTypeSO>, IConditionListener
{
    public AreaConditionListenData[] conditionListenDatas = [];
    public AreaStatusTypeSO? initialType;
    public AreaStatusABS?[] statuses = [];

    /// <summary>The statuses grouped by type, groups in order of first appearance.</summary>
    [RuntimeOnly] public OrderedDictionary<AreaStatusTypeSO, List<AreaStatusABS>> statusesByType = new();

    protected override void OnStart()
    {
        foreach (var status in statuses)
        {
            if (status == null) continue;
            var type = status.StatusType;
            if (type == null)
            {
                Log.Warning($"AreaStatusController on '{Name}': status '{status.Name}' has no status type.");
                continue;
            }
            if (!statusesByType.TryGetValue(type, out var group))
            {
                group = new List<AreaStatusABS>();
                statusesByType.Add(type, group);
            }
            group.Add(status);
        }
        SetStatusType(initialType);
        foreach (var data in conditionListenDatas)
        {
            data?.condition?.RegisterListener(this);
        }
    }

    protected override void OnStatusTypeChanged()
    {
        foreach (var (type, group) in statusesByType)
        {
            bool on = ReferenceEquals(type, statusType);
            foreach (var status in group)
            {
                if (on) status.Activate();
                else status.Deactivate();
            }
        }
    }

    /// <summary>Only the first matching entry counts.</summary>
    public void OnConditionUpdated(ConditionABS conditionABS, ConditionStatusType conditionStatusType)
    {
        foreach (var data in conditionListenDatas)
        {
            if (data == null || !data.AreWeSame(conditionABS, conditionStatusType)) continue;
            SetStatusType(data.areaStatusType);
            return;
        }
    }
}
