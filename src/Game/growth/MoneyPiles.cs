using Quarnwell.Util.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Growth;

/// <summary>
/// What staff need to know of a money box's pile: how much lies on it, and taking all of it. The one place that
/// knows how a pile holds its money, so a change there is a change here only.
/// </summary>
public static class MoneyPiles
{
    /// <summary>Bills flying onto the pile are high above it; this reaches them.</summary>
    private const float Reach = 3f;

    /// <summary>Money lying on the box's pile; bills still flying onto it count.</summary>
    public static int Amount(AreaMoneyBox box, List<Volume> scratch)
    {
        if (box is Scenes.MoneyPile pile) return pile.Amount;
        int bills = 0;
        box.Scene.Physics.OverlapSphere(box.Transform.Position, Reach, scratch);
        foreach (var volume in scratch)
        {
            var bill = volume.GetComponent<Money>();
            if (bill != null && !bill.isActive) bills++;
        }
        return bills * Scenes.MoneyPile.BillValue;
    }

    /// <summary>
    /// Takes at most <paramref name="limit"/> money off the pile, as whole bills, sending them flying to
    /// <paramref name="collector"/> as the player's collector does; returns the money taken.
    /// </summary>
    /// <remarks>Only the first <paramref name="flights"/> bills fly; the rest go straight into the bundle, as a flight each would only repeat the picture.</remarks>
    public static int TakeAll(AreaMoneyBox box, SceneObject collector, int limit, List<Volume> scratch, int flights = 6)
    {
        // A bounded pile keeps its own books, bundle included.
        if (box is Scenes.MoneyPile pile) return pile.Take(limit, collector, flights);
        int value = Scenes.MoneyPile.BillValue;
        int taken = 0;
        int flown = 0;
        box.Scene.Physics.OverlapSphere(box.Transform.Position, Reach, scratch);
        foreach (var volume in scratch)
        {
            if (taken + value > limit) break;
            var bill = volume.GetComponent<Money>();
            if (bill == null || bill.isActive) continue;
            // Switching the bill's box off ends its contacts, so the player cannot collect it a second time.
            volume.Enabled = false;
            bill.isActive = true;
            bill.collectorObj = collector;
            taken += value;
            if (flown++ < flights) continue;
            bill.Enabled = false;
            box.Scene.Destroy(bill.SceneObject);
        }
        return taken;
    }
}
