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
        onInteractStart += OnInteractStart;
        onInteractEnd += OnInteractEnd;
    }

    private void OnInteractStart(BasicABS target, SceneObject player) => target.Interact(player);

    private void OnInteractEnd(BasicABS target, SceneObject player) => target.LeaveInteraction(player);
}

public class ZoneDetector : InteractibleDetector<ZoneABS>
{
    protected override void OnCreate()
    {
        onInteractStart += OnInteractStart;
        onInteractEnd += OnInteractEnd;
    }

    private void OnInteractStart(ZoneABS target, SceneObject player) => target.Interact(player);

    private void OnInteractEnd(ZoneABS target, SceneObject player) => target.LeaveInteraction(player);
}

public class NodeDetector : InteractibleDetector<NodeABS>
{
    protected override void OnCreate()
    {
        onInteractStart += OnInteractStart;
        onInteractEnd += OnInteractEnd;
    }

    private void OnInteractStart(NodeABS target, SceneObject player) => target.Interact(player);

    private void OnInteractEnd(NodeABS target, SceneObject player) => target.LeaveInteraction(player);
}

public class TargetableDetector : InteractibleDetector<Targetable>
{
    protected override void OnCreate()
    {
        onInteractStart += OnInteractStart;
        onInteractEnd += OnInteractEnd;
    }

    private void OnInteractStart(Targetable target, SceneObject player) => target.Interact(player);

    private void OnInteractEnd(Targetable target, SceneObject player) => target.LeaveInteraction(player);
}

public class ChestLootDetector : InteractibleDetector<ChestLootABS>
{
    protected override void OnCreate()
    {
        onInteractStart += OnInteractStart;
        onInteractEnd += OnInteractEnd;
    }

    private void OnInteractStart(ChestLootABS target, SceneObject player) => target.Interact(player);

    private void OnInteractEnd(ChestLootABS target, SceneObject player) => target.LeaveInteraction(player);
}

/// <summary>Collectibles are picked up on contact; leaving them tells them nothing.</summary>
public class CollectibleDetector : InteractibleDetector<CollectibleABS>
{
    protected override void OnCreate() => onInteractStart += OnCollected;

    private void OnCollected(CollectibleABS target, SceneObject player) => target.Interact(player);
}
