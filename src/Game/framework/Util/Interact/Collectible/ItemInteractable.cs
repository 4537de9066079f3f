using System.Collections;
using Velvetine.Engine;

namespace Quarnwell.Util.Interact.Collectible;

/// <summary>Switches a collectible's volume: off and on, trigger or solid.</summary>
public class ItemInteractable : Component
{
    [RuntimeOnly] private Volume? collider;

    private Volume? Collider => collider ??= GetComponent<Volume>() ?? GetComponentInChildren<Volume>(includeInactive: true);

    public void SetColliderStatus(bool on)
    {
        if (Collider != null) Collider.Enabled = on;
    }

    /// <summary>True makes it a trigger volume, false a solid one.</summary>
    public void SetTrigerStatus(bool on)
    {
        if (Collider != null) Collider.IsTrigger = on;
    }

    public IEnumerator InteractDelay(float delayTimer)
    {
        SetColliderStatus(false);
        yield return Wait.Seconds(delayTimer);
        SetColliderStatus(true);
    }
}
