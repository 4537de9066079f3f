/*
 * Holds the gauge that turns drinks served into lounge levels, and the record that saves and
 * restores the lounge. CaptureState flattens the parts into one dictionary, with key prefixes such
 * as "door:" and "inv:" telling apart figures for the same item. RestoreState only parks a copy in
 * pending if the component is not created yet, and OnCreate then applies it; once created, it
 * applies the copy at once. Put and Take mirror each other for storages, and Int is the tolerant
 * reader for single figures.
 */
using Quarnwell.Area.Controller;
using Quarnwell.Character;
using Quarnwell.Item;
using Quarnwell.Level;
using Quarnwell.ResourceNode.Craft;
using Quarnwell.Save;
using Quarnwell.Storing;
using Quarnwell.Types.Statuses;
using Velvetine.Engine;

namespace Velvetine.Game.Lounge;

/// <summary>Raises the lounge's level every <see cref="drinksPerLevel"/> drinks served.</summary>
public sealed class ServedLevelGauge : Component
{
    public LevelController? levelController;
    public LoungeStats? stats;
    public int drinksPerLevel = 10;

    protected override void OnUpdate()
    {
        if (levelController == null || stats == null || drinksPerLevel <= 0) return;
        // Integer division drops the remainder: with 10 drinks per level, 25 served give 1 + 2 =
        // 3.
        int due = 1 + (stats.ordersServed / drinksPerLevel);
        // Raises at most one level per update, so a larger gap closes over several frames. A level
        // already above the due one is left alone.
        if (levelController.Level < due) levelController.LevelUp();
    }
}

/// <summary>
/// The lounge's save: its status, what the door has been paid, the crate, the bar's storage, the player's
/// inventory (with what is still being crafted), the chest, the levels and the lounge's figures, as one dictionary
/// of whole numbers by name. A save without it starts the lounge fresh; a figure of another type is left out with
/// one line. What comes back is applied when this record is created, after everything it names.
/// </summary>
public sealed class LoungeRecord : Component, ISaveable
{
    public LoungeCatalogue? catalogue;
    public AreaStatusController? door;
    /// <summary>
    /// A status is saved as its index in this array, so reordering the entries changes what
    /// existing saves mean. Apply treats the last entry as the bought status.
    /// </summary>
    public AreaStatusTypeSO?[] statusTypes = [];
    public Storage? doorPaid;
    public Storage? crate;
    public SupplyCrate? supplyCrate;
    public Storage? barStorage;
    public ItemCrafterOrder? barOrders;
    public CharacterInventoryController? inventory;
    public VipTipChest? chest;
    public ClubLevelGauge? clubGauge;
    public LevelController? clubLevel;
    public LevelController? loungeLevel;
    public LoungeStats? stats;

    /// <summary>
    /// Figures waiting to be applied; null when there is nothing to restore.
    /// </summary>
    [RuntimeOnly] private Dictionary<string, object>? pending;

    public int Order => 0;

    public object CaptureState()
    {
        // Values are stored as int because Int and the inventory loop in Apply accept no other
        // type. The club's earnings are a long and are therefore capped: 3,000,000,000 is saved as
        // 2,147,483,647.
        var state = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["status"] = StatusIndex(),
            ["clubEarned"] = (int)Math.Min(int.MaxValue, clubGauge?.earned ?? 0),
            ["clubLevel"] = clubLevel?.Level ?? 0,
            ["loungeLevel"] = loungeLevel?.Level ?? 0,
            ["chest"] = chest?.Bank ?? 0,
        };
        Put(state, "door:", doorPaid);
        Put(state, "crate:", crate);
        Put(state, "bar:", barStorage);
        if (inventory?.SlotController != null)
        {
            foreach (var held in inventory.Items)
            {
                if (held.item == null) continue;
                string key = "inv:" + held.item.ID;
                // Adds up stacks of the same item: 20 and 5 limes are saved as 25. The cast holds
                // because the values put in so far are ints.
                state[key] = (state.TryGetValue(key, out object? before) ? (int)before : 0) + held.StackCount;
            }
        }
        if (barOrders != null)
        {
            foreach (var order in barOrders.orderDetails)
            {
                if (order.item == null) continue;
                string key = "inv:" + order.item.ID;
                // Each order counts as one more of its item under the same inventory key, so after
                // a restore it is in the inventory and not an order again.
                state[key] = (state.TryGetValue(key, out object? before) ? (int)before : 0) + 1;
            }
        }
        if (stats != null)
        {
            state["stat:drinksCrafted"] = stats.drinksCrafted;
            state["stat:ordersServed"] = stats.ordersServed;
            state["stat:chestsOpened"] = stats.chestsOpened;
            state["stat:rowdyHandled"] = stats.rowdyHandled;
            state["stat:keepsakesFound"] = stats.keepsakesFound;
            state["stat:barDrinksServed"] = stats.barDrinksServed;
            state["stat:chestMoney"] = (int)Math.Min(int.MaxValue, stats.chestMoney);
            state["stat:rowdyStarted"] = stats.rowdyStarted;
            state["stat:bouncersHired"] = stats.bouncersHired;
        }
        if (supplyCrate != null) state["stat:suppliesHandedOut"] = supplyCrate.handedOut;
        return state;
    }

    /// <summary>
    /// Tells RestoreState whether OnCreate has already run and will not pick up pending any more.
    /// </summary>
    [RuntimeOnly] private bool created;

    public void RestoreState(object state)
    {
        // Anything but a dictionary of figures is refused with an exception, null included, before
        // any state changes.
        if (state is not IReadOnlyDictionary<string, object> figures)
            throw new InvalidCastException($"The lounge's state must be a dictionary of figures, not {state?.GetType().Name ?? "nothing"}.");
        // Copied so that later changes to the caller's dictionary cannot reach the waiting
        // figures.
        pending = new Dictionary<string, object>(figures, StringComparer.Ordinal);
        if (created) Apply();
    }

    protected override void OnCreate()
    {
        created = true;
        if (pending != null) Apply();
    }

    private void Apply()
    {
        // Both callers make sure pending is set. Clearing it first means one restore is applied
        // only once.
        var state = pending!;
        pending = null;
        int status = Int(state, "status");
        // Index 0 leaves the door's own initial status in place, and so does an index beyond the
        // array or an empty entry.
        if (door != null && status > 0 && status < statusTypes.Length && statusTypes[status] != null)
        {
            door.initialType = statusTypes[status];
            // A bought door must not fall back to buyable when its conditions are met again.
            if (status == statusTypes.Length - 1) door.conditionListenDatas = [];
        }
        if (clubGauge != null) clubGauge.earned = Int(state, "clubEarned");
        // Restored levels can raise the current one but not lower it. ClubLevelGauge compares
        // earnings with the level, so bringing back the earnings alone would make it call LevelUp
        // again for levels already won.
        if (clubLevel != null) clubLevel._level = Math.Max(clubLevel._level, Int(state, "clubLevel"));
        if (loungeLevel != null) loungeLevel._level = Math.Max(loungeLevel._level, Int(state, "loungeLevel"));
        chest?.Restore(Int(state, "chest"));
        Take(state, "door:", doorPaid);
        Take(state, "crate:", crate);
        Take(state, "bar:", barStorage);
        if (inventory != null && catalogue != null)
        {
            // Inventory items are found by walking the saved keys, and the four characters of
            // "inv:" are cut off to get the ID for the catalogue. Zero, negative and non-int
            // values are skipped without a warning.
            foreach (var (key, value) in state)
            {
                if (!key.StartsWith("inv:", StringComparison.Ordinal) || value is not int count || count <= 0) continue;
                var item = catalogue.Find(key[4..]);
                if (item == null)
                {
                    Log.Warning($"LoungeRecord: the save holds {count} of an unknown item '{key[4..]}'; left out.");
                    continue;
                }
                // An item that does not stack is added as a single piece.
                if (item.Stackable) inventory.AddToItemStack(item, count);
                else inventory.AddUnstackableItem(item);
            }
        }
        if (stats != null)
        {
            // These overwrite the current figures, so a key absent from the save sets its counter
            // to 0.
            stats.drinksCrafted = Int(state, "stat:drinksCrafted");
            stats.ordersServed = Int(state, "stat:ordersServed");
            stats.chestsOpened = Int(state, "stat:chestsOpened");
            stats.rowdyHandled = Int(state, "stat:rowdyHandled");
            stats.keepsakesFound = Int(state, "stat:keepsakesFound");
            stats.barDrinksServed = Int(state, "stat:barDrinksServed");
            stats.chestMoney = Int(state, "stat:chestMoney");
            stats.rowdyStarted = Int(state, "stat:rowdyStarted");
            stats.bouncersHired = Int(state, "stat:bouncersHired");
        }
        if (supplyCrate != null) supplyCrate.handedOut = Int(state, "stat:suppliesHandedOut");
    }

    /// <summary>0 locked, then the door's statuses in order; the bought one last.</summary>
    public int StatusIndex()
    {
        // No door, no status and a status outside the array all give 0, which Apply reads as
        // leaving the door alone.
        if (door?.StatusType is not AreaStatusTypeSO current) return 0;
        for (int i = 0; i < statusTypes.Length; i++)
        {
            if (ReferenceEquals(statusTypes[i], current)) return i;
        }
        return 0;
    }

    private int Int(Dictionary<string, object> state, string key)
    {
        // A missing key gives 0 silently, which lets a save without that figure load; only a value
        // of the wrong type is logged.
        if (!state.TryGetValue(key, out object? v)) return 0;
        if (v is int i) return i;
        Log.Warning($"LoungeRecord: the saved '{key}' holds {v?.GetType().Name ?? "nothing"}, not a whole number; it starts from 0.");
        return 0;
    }

    private static void Put(Dictionary<string, object> state, string prefix, Storage? storage)
    {
        if (storage == null) return;
        foreach (var slot in storage.Items)
        {
            // Keyed by item ID rather than slot position, so the slots may be rearranged between
            // save and load.
            if (slot.Item != null) state[prefix + slot.Item.ID] = slot.StackCount;
        }
    }

    private void Take(Dictionary<string, object> state, string prefix, Storage? storage)
    {
        if (storage == null) return;
        // Walks the storage's slots, not the save, so a saved item that has no slot here is not
        // restored. The count is added to what the slot already holds, and what does not fit is
        // dropped with a warning.
        foreach (var slot in storage.Items)
        {
            if (slot.Item == null) continue;
            int count = Int(state, prefix + slot.Item.ID);
            if (count > 0 && slot.AddToStack(count) > 0) Log.Warning($"LoungeRecord: '{storage.Name}' has less room than the save for {slot.Item.ID}; the rest is left out.");
        }
    }
}
