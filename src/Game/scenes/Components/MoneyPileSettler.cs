using Quarnwell.Util.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// The money box raises every new layer of its pile and never comes down, even after the player has picked the
/// pile up. Once nothing is left on it, this lowers the box's places by the height gained, so the next bills land
/// on the tray again instead of in mid-air, out of the player's reach.
/// </summary>
public sealed class MoneyPileSettler : Component
{
    public AreaMoneyBox? moneyBox;

    /// <summary>The parent of the box's places.</summary>
    public Transform? places;

    public float checkInterval = 0.5f;
    public float pileRadius = 1.2f;

    [RuntimeOnly] private float timer;
    [RuntimeOnly] private readonly List<Volume> near = new(256);

    protected override void OnUpdate()
    {
        if (moneyBox == null || places == null) return;
        timer += Time.DeltaTime;
        if (timer < checkInterval) return;
        timer = 0f;
        float lowered = -places.LocalPosition.Y;
        if (moneyBox.offset <= lowered || HasBillsLeft()) return;
        places.LocalPosition = places.LocalPosition with { Y = -moneyBox.offset };
    }

    private bool HasBillsLeft()
    {
        // Bills still flying onto the pile are high above it; the sphere reaches them.
        Scene.Physics.OverlapSphere(Transform.Position, pileRadius + 2f, near);
        foreach (var volume in near)
        {
            var bill = volume.GetComponent<Money>();
            if (bill != null && !bill.isActive) return true;
        }
        return false;
    }
}
