using Quarnwell.Storing;
using Velvetine.Engine;

namespace Quarnwell.Inventory;

/// <summary>Where dropped items fly to and the storage they are put in.</summary>
public interface IDroppableTarget
{
    Transform GetDestination();

    IStorage? GetStorage();
}

public class DroppableTarget : Component, IDroppableTarget
{
    public Transform? targetDestination;

    protected override void OnCreate() => targetDestination ??= Transform;

    public Transform GetDestination() => targetDestination ?? Transform;

    public IStorage? GetStorage() => GetComponent<IStorage>();
}
