using Quarnwell.Character;
using Quarnwell.Inventory;
using Quarnwell.ResourceNode.Craft;
using Quarnwell.UI.Craft;
using Quarnwell.Util.Interact.Node;
using Velvetine.Engine;

namespace Velvetine.Game.Lounge;

/// <summary>
/// The lounge bar's counter as a crafting node: shows the recipe panel, worked out for the visitor's inventory,
/// while the visitor stands there. The station's calculator would add one more subscription to the inventory on
/// every visit; this counter follows each inventory once and works the panel out itself on every visit.
/// </summary>
public sealed class LoungeCraftCounter : NodeABS
{
    /// <summary>The visitor to follow from the start (the player).</summary>
    public SceneObject? regular;

    [RuntimeOnly] private ItemCraftCanvas? canvas;
    [RuntimeOnly] private ItemCrafter? crafter;
    [RuntimeOnly] private ParamIncludedVoidDelegate<InventoryABS>? refresh;
    [RuntimeOnly] private readonly List<InventoryABS> followed = new(2);
    [RuntimeOnly] private readonly List<int> maxCraft = new(8);

    /// <summary>Inventories the panel follows.</summary>
    public int Followed => followed.Count;

    protected override void OnStart()
    {
        canvas = GetComponentInChildren<ItemCraftCanvas>(includeInactive: true);
        crafter = GetComponent<ItemCrafter>();
        if (canvas == null || crafter == null)
        {
            Log.Warning($"LoungeCraftCounter on '{Name}' needs a crafting panel among its children and an ItemCrafter.");
            return;
        }
        refresh = Refresh;
        if (regular != null) Follow(regular);
    }

    public override void Interact(SceneObject playerGO)
    {
        if (canvas == null) return;
        canvas.EnterCraftUI();
        var inventory = Follow(playerGO);
        if (inventory != null) Refresh(inventory);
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

    /// <summary>As the station's calculator: per recipe, what a single and what the most crafts would use.</summary>
    private void Refresh(InventoryABS inventory)
    {
        if (canvas == null || crafter == null) return;
        var recipes = crafter.CurrentRecipeData;
        for (int r = 0; r < recipes.Count && r < canvas.recipeUIs.Count; r++)
        {
            maxCraft.Clear();
            int result = int.MaxValue;
            foreach (var ingredient in recipes[r].Ingredients)
            {
                int total = ingredient.item == null ? 0 : inventory.GetItemsTotalCount(ingredient.item);
                int k = ingredient.count == 0 ? 0 : total / ingredient.count;
                maxCraft.Add(k * ingredient.count);
                result = Math.Min(result, k);
            }
            canvas.SingleCraftButtonUI(maxCraft, r, result);
            canvas.MaxCraftButtonUI(maxCraft, r, result);
        }
    }
}
