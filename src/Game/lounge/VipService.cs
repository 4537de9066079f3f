using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Item;
using Quarnwell.Ordering;
using Quarnwell.Ordering.SlotOrdering;
using Quarnwell.ResourceNode.Craft;
using Quarnwell.Stats.Character;
using Quarnwell.Util.Interact.Collectible;
using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;

namespace Velvetine.Game.Lounge;

/// <summary>A table's order grid: what the table wants lies on it, and a served drink's marker is taken off again.</summary>
public sealed class TableOrderGrid : SlotOrderer
{
    /// <summary>Takes a marker off its slot and destroys it.</summary>
    public bool Take(IOrderable marker)
    {
        if (Find(marker) < 0) return false;
        Remove(marker);
        var placed = marker.GetOrderableObject();
        foreach (var slot in slots)
        {
            if (!slot.IsSame(placed)) continue;
            slot.Remove();
            break;
        }
        Destroy(placed);
        return true;
    }
}

/// <summary>
/// A VIP table: its guests order one or two cocktails, shown on the table's grid; the player standing in its zone
/// with them in the inventory serves them, and each served drink pays into the tip chest. After a pause the table
/// orders again.
/// </summary>
public sealed class VipTable : Component
{
    public TableOrderGrid? grid;
    public InteractionPoint? zone;
    public VipTipChest? chest;
    public LoungeStats? stats;
    public ItemSO[] menu = [];
    public Animator[] guests = [];
    public float orderPause = 6f;
    public int maxOrder = 2;

    /// <summary>Where the tip per drink and the player's tip bonus are read.</summary>
    public CharacterStatContainer? playerStats;
    public CharacterStatTypeSO? tipPerDrink;
    public CharacterStatTypeSO? tipBonus;
    public int fallbackTip = 50;

    [RuntimeOnly] public readonly List<(ItemSO Drink, IOrderable Marker)> wanted = new(4);
    [RuntimeOnly] private float pause;
    [RuntimeOnly] private SimpleVoidDelegate? onComplete;

    public bool Wants(ItemSO drink)
    {
        foreach (var w in wanted)
        {
            if (ReferenceEquals(w.Drink, drink)) return true;
        }
        return false;
    }

    protected override void OnStart()
    {
        onComplete = Serve;
        if (zone != null) zone.onInteractionComplete += onComplete;
        pause = orderPause * 0.5f;
    }

    protected override void OnUpdate()
    {
        if (wanted.Count > 0 || menu.Length == 0 || grid == null) return;
        pause -= Time.DeltaTime;
        if (pause > 0f) return;
        Order(1 + Random.Range(0, Math.Max(1, maxOrder)));
    }

    /// <summary>Puts an order of <paramref name="count"/> drinks on the grid (as far as it has room).</summary>
    public void Order(int count)
    {
        if (grid == null) return;
        for (int i = 0; i < count && !grid.isFull; i++) Want(menu[Random.Range(0, menu.Length)]);
        foreach (var guest in guests) guest.SetTrigger("Waiting");
    }

    /// <summary>Adds one drink to the order, with its marker on the grid.</summary>
    public void Want(ItemSO drink)
    {
        var template = drink.GetDropObject(1);
        if (template == null || grid == null) return;
        var marker = Instantiate(template, grid.Transform.Position, Quaternion.Identity);
        // Lying on the table it is a sign, not something to pick up.
        marker.GetComponent<ItemInteractable>()?.SetColliderStatus(false);
        var orderable = marker.AddComponent<OrderableItem>();
        grid.Add(orderable);
        wanted.Add((drink, orderable));
    }

    /// <summary>Serves every wanted drink the player in the zone holds.</summary>
    public void Serve()
    {
        var inventory = zone?.currentInteractObject?.GetComponentInChildren<CharacterInventoryController>(includeInactive: true);
        if (inventory == null) return;
        for (int i = wanted.Count - 1; i >= 0; i--)
        {
            var (drink, marker) = wanted[i];
            if (inventory.GetItemsTotalCount(drink) <= 0 || inventory.RemoveFromItemStack(drink, 1) != 0) continue;
            wanted.RemoveAt(i);
            grid?.Take(marker);
            chest?.Deposit(Tip());
            if (stats != null) stats.ordersServed++;
        }
        if (wanted.Count > 0) return;
        pause = orderPause;
        foreach (var guest in guests) guest.SetTrigger("Enjoy");
    }

    private int Tip()
    {
        float perDrink = tipPerDrink != null ? playerStats?.GetStat(tipPerDrink)?.TotalValue ?? fallbackTip : fallbackTip;
        float bonus = tipBonus != null ? playerStats?.GetStat(tipBonus)?.TotalValue ?? 1f : 1f;
        return Math.Max(1, (int)MathF.Round(perDrink * bonus));
    }
}

/// <summary>
/// The lounge bar's bar-hand: standing at the counter crafts, one each, the cocktails the tables want and the
/// player does not hold yet. The station's panel crafts anything for a player who picks.
/// </summary>
public sealed class LoungeBarHand : Component
{
    public ItemCrafter? crafter;
    public InteractionPoint? zone;
    public List<VipTable> tables = new();

    [RuntimeOnly] private SimpleVoidDelegate? onComplete;
    [RuntimeOnly] private readonly Dictionary<ItemSO, int> needed = new(ReferenceEqualityComparer.Instance);

    protected override void OnStart()
    {
        onComplete = CraftForTables;
        if (zone != null) zone.onInteractionComplete += onComplete;
    }

    public void CraftForTables()
    {
        var player = zone?.currentInteractObject;
        var inventory = player?.GetComponentInChildren<CharacterInventoryController>(includeInactive: true);
        if (crafter == null || inventory == null) return;
        needed.Clear();
        foreach (var table in tables)
        {
            foreach (var (drink, _) in table.wanted) needed[drink] = needed.GetValueOrDefault(drink) + 1;
        }
        foreach (var recipe in crafter.CurrentRecipeData)
        {
            if (recipe.craftItem is not { } product || !needed.TryGetValue(product, out int want)) continue;
            int queued = QueuedOf(product);
            for (int n = inventory.GetItemsTotalCount(product) + queued; n < want; n++) crafter.Craft(inventory, recipe.recipeID, player, 1);
        }
    }

    private int QueuedOf(ItemSO product)
    {
        int queued = 0;
        if (crafter?.craftOrder == null) return 0;
        foreach (var order in crafter.craftOrder.orderDetails)
        {
            if (ReferenceEquals(order.item, product)) queued++;
        }
        return queued;
    }
}
