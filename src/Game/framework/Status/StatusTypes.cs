using Velvetine.Engine;

namespace Quarnwell.Types.Statuses;

/// <summary>A status token: carries no data and is compared by identity.</summary>
public abstract class StatusTypeSO : DataAsset;

/// <summary>Told whenever a status holder moves to another status.</summary>
public interface IStatusUpdateListener
{
    void OnStatusUpdated(StatusTypeSO? newStatusType);
}
