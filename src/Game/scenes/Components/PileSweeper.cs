using Quarnwell.Util.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// A pile is wider than the player's reach: standing on its far corner, the bills on the near one would wait for
/// a step. While a collector stands in the money box, this hands it every bill lying on the box.
/// </summary>
public sealed class PileSweeper : Component
{
    public float sweepInterval = 0.1f;

    /// <summary>How far the pile reaches from the box's centre, across and up.</summary>
    public float halfWidth = 0.8f;
    public float height = 1.5f;

    [RuntimeOnly] private PlayerMoneyCollector? standing;
    [RuntimeOnly] private float timer;
    [RuntimeOnly] private readonly List<Volume> near = new(256);

    protected override void OnTriggerEnter(Volume other)
    {
        var collector = other.SceneObject.GetComponent<PlayerMoneyCollector>();
        if (collector != null) standing = collector;
    }

    protected override void OnTriggerExit(Volume other)
    {
        if (standing != null && other.SceneObject == standing.SceneObject) standing = null;
    }

    protected override void OnUpdate()
    {
        if (standing == null) return;
        if (!standing.Exists || !standing.IsActiveAndEnabled)
        {
            standing = null;
            return;
        }
        timer += Time.DeltaTime;
        if (timer < sweepInterval) return;
        timer = 0f;
        FindBills();
        foreach (var volume in near) standing.Collect(volume);
    }

    /// <summary>How many bills lie on the box now, not yet collected.</summary>
    public int BillsLying()
    {
        FindBills();
        return near.Count;
    }

    private void FindBills()
    {
        var center = Transform.Position;
        Scene.Physics.OverlapSphere(center, halfWidth + height, near);
        for (int i = near.Count - 1; i >= 0; i--)
        {
            var volume = near[i];
            var bill = volume.Enabled ? volume.GetComponent<Money>() : null;
            var p = volume.Transform.Position;
            bool lying = bill != null && !bill.isActive && MathF.Abs(p.X - center.X) <= halfWidth && MathF.Abs(p.Z - center.Z) <= halfWidth
                && p.Y - center.Y <= height;
            if (!lying) near.RemoveAt(i);
        }
    }
}
