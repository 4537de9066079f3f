/*
 * Gathers references to the lounge's parts and turns them into two door questions and a report.
 * Unlocked and Buyable compare the door's current status with the status assets set here, and
 * FillReport uses both along with the counters in LoungeStats. RowdyWatch also reads Unlocked
 * before it lets a guest turn rowdy, so a change to that property alters play as well as the
 * report.
 */
using Quarnwell.Area.Controller;
using Quarnwell.Character;
using Quarnwell.Level;
using Quarnwell.Storing;
using Quarnwell.Types.Statuses;
using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;

namespace Velvetine.Game.Lounge;

/// <summary>What the lounge holds where, for the bot and the run report; nothing in the lounge reads it.</summary>
public sealed class LoungeDirectory : Component
{
    public LoungeCatalogue? catalogue;
    public LoungeStats? stats;
    public AreaStatusController? door;
    public AreaStatusTypeSO? locked;
    public AreaStatusTypeSO? buyable;
    public AreaStatusTypeSO? bought;
    public Storage? doorPrice;
    public SceneObject? doorZone;
    public SupplyCrate? crate;
    public InteractionPoint? crateZone;
    public InteractionPoint? barZone;
    public LoungeBarHand? barHand;
    public VipTipChest? chest;
    [RuntimeOnly] public List<VipTable> tables = new();
    public CharacterInventoryController? inventory;
    public LevelController? clubLevel;
    public LevelController? loungeLevel;
    public RowdyWatch? security;
    public Growth.HireZone? bouncer;
    public InteractionPoint? bouncerZone;

    /// <summary>
    /// The null check on bought matters: without it, an unset asset would match a door that has no
    /// status.
    /// </summary>
    public bool Unlocked => door != null && bought != null && ReferenceEquals(door.StatusType, bought);

    /// <summary>
    /// Not the opposite of Unlocked: both are false while the door is locked or a reference is
    /// missing.
    /// </summary>
    public bool Buyable => door != null && buyable != null && ReferenceEquals(door.StatusType, buyable);

    public void FillReport(IDictionary<string, object?> report)
    {
        int items = 0;
        // Counts pieces, not slots: stacks of 5 and 3 give 8. Without an inventory or its slot
        // controller the figure stays 0.
        if (inventory?.SlotController != null)
        {
            foreach (var held in inventory.Items) items += held.StackCount;
        }
        // Missing parts report 0 or false rather than dropping their key, so the set of keys stays
        // the same. A door that is neither bought nor buyable is reported as locked, and so is a
        // missing one.
        report["lounge"] = new Dictionary<string, object?>
        {
            ["unlocked"] = Unlocked,
            ["door"] = Unlocked ? "bought" : Buyable ? "buyable" : "locked",
            ["drinksCrafted"] = stats?.drinksCrafted ?? 0,
            ["ordersServed"] = stats?.ordersServed ?? 0,
            ["chestsOpened"] = stats?.chestsOpened ?? 0,
            ["rowdyHandled"] = stats?.rowdyHandled ?? 0,
            ["itemsHeld"] = items,
            ["keepsakesFound"] = stats?.keepsakesFound ?? 0,
            ["chestMoney"] = stats?.chestMoney ?? 0,
            ["clubLevel"] = clubLevel?.Level ?? 0,
            ["loungeLevel"] = loungeLevel?.Level ?? 0,
            ["suppliesHandedOut"] = crate?.handedOut ?? 0,
            ["rowdyStarted"] = stats?.rowdyStarted ?? 0,
            ["bouncerHired"] = bouncer != null && bouncer.hired > 0,
            ["barDrinksServed"] = stats?.barDrinksServed ?? 0,
        };
    }
}
