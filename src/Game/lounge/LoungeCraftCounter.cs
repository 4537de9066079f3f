using Quarnwell.Character;
using Quarnwell.Inventory;
using Quarnwell.ResourceNode;
using Quarnwell.ResourceNode.Craft;
using Quarnwell.UI.Craft;
using Quarnwell.Util.Interact.Node;
using Velvetine.Engine;

namespace Velvetine.Game.Lounge;

/// <summary>
/// The lounge bar's counter as a crafting node: shows the recipe panel, worked out for the visitor's inventory,
/// while the visitor stands there. The station's calculator would add one more subscription to the inventory on
/// every visit; this counter follows each inventory once and has the calculator redraw the panel on every visit.
/// </summary>
public sealed class LoungeCraftCounter : NodeABS
{
    /// <summary>The visitor to follow from the start (the player).</summary>
    public SceneObject? regular;

    [RuntimeOnly] private ItemCraftCanvas? canvas;
    [RuntimeOnly] private ItemCrafterCalculator? calculator;
    [RuntimeOnly] private ParamIncludedVoidDelegate<InventoryABS>? refresh;
    [RuntimeOnly] private readonly List<InventoryABS> followed = new(2);

    /// <summary>Inventories the panel follows.</summary>
    public int Followed => followed.Count;

    protected override void OnStart()
    {
        canvas = GetComponentInChildren<ItemCraftCanvas>(includeInactive: true);
        calculator = GetComponent<ItemCrafterCalculator>();
        if (canvas == null || calculator == null)
        {
            Log.Warning($"LoungeCraftCounter on '{Name}' needs a crafting panel among its children and an ItemCrafterCalculator.");
            return;
        }
        refresh = calculator.Refresh;
        if (regular != null) Follow(regular);
    }

    public override void Interact(SceneObject playerGO)
    {
        if (canvas == null) return;
        canvas.EnterCraftUI();
        var inventory = Follow(playerGO);
        if (inventory != null) calculator?.Refresh(inventory);
    }

    public override void LeaveInteraction(SceneObject playerGO) => canvas?.LeaveCraftUI();

    private CharacterInventoryController? Follow(SceneObject visitor)
    {
        var inventory = visitor.GetComponentInChildren<CharacterInventoryController>(includeInactive: true);
        if (inventory == null)
        {
            Log.Warning($"LoungeCraftCounter on '{Name}': '{visitor.Name}' has no inventory.");
            return null;
        }
        if (!followed.Contains(inventory))
        {
            followed.Add(inventory);
            inventory.onUpdated += refresh;
        }
        return inventory;
    }
}
