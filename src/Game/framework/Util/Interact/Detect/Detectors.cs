/*
 * Ties the generic detector to one kind of interactable per class. The base class finds the
 * interactable behind a touching body, keeps the list and raises the start and end events. Each
 * OnCreate subscribes the handlers that forward those events to the interactable; without them the
 * list would still fill, but the interactable would never be told.
 */
using Quarnwell.Util.Interact.ChestLoot;
using Quarnwell.Util.Interact.Collectible;
using Quarnwell.Util.Interact.Node;
using Quarnwell.Util.Interact.Target;
using Quarnwell.Util.Interact.Zone;
using Velvetine.Engine;

namespace Quarnwell.Util.Interact.Detect;

public class BasicDetector : InteractibleDetector<BasicABS>
{
    protected override void OnCreate()
    {
        onInteractStart += InteractWith;
        onInteractEnd += LeaveWith;
    }
}

public class ZoneDetector : InteractibleDetector<ZoneABS>
{
    protected override void OnCreate()
    {
        onInteractStart += InteractWith;
        onInteractEnd += LeaveWith;
    }
}

public class NodeDetector : InteractibleDetector<NodeABS>
{
    protected override void OnCreate()
    {
        onInteractStart += InteractWith;
        onInteractEnd += LeaveWith;
    }
}

public class TargetableDetector : InteractibleDetector<Targetable>
{
    protected override void OnCreate()
    {
        onInteractStart += InteractWith;
        onInteractEnd += LeaveWith;
    }
}

public class ChestLootDetector : InteractibleDetector<ChestLootABS>
{
    protected override void OnCreate()
    {
        onInteractStart += InteractWith;
        // ChestLootInteractor relies on this call to stop loading and drain the bar.
        onInteractEnd += LeaveWith;
    }
}

/// <summary>Collectibles are picked up on contact; leaving them tells them nothing.</summary>
public class CollectibleDetector : InteractibleDetector<CollectibleABS>
{
    /// <summary>
    /// The base class still drops the collectible from its list on exit, so a later entry calls
    /// Interact again.
    /// </summary>
    protected override void OnCreate() => onInteractStart += InteractWith;
}
