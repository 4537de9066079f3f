using Quarnwell.Types.Statuses;
using Velvetine.Engine;

namespace Quarnwell.Status;

/// <summary>A component that is switched on while its holder is in <see cref="statusType"/>, and off otherwise.</summary>
public abstract class StatusABS<T> : Component where T : StatusTypeSO
{
    protected internal T? statusType;

    public T? StatusType => statusType;

    public abstract void Activate();

    public abstract void Deactivate();

    public virtual bool IsSameType(T? statusType) => ReferenceEquals(this.statusType, statusType);
}
