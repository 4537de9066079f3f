using Velvetine.Engine;

namespace Quarnwell.Types.Statuses;

/// <summary>A status kind; the asset itself is the identity.</summary>
public abstract class StatusTypeSO : DataAsset;

public interface IStatusUpdateListener
{
    void OnStatusUpdated(StatusTypeSO? newStatusType);
}
