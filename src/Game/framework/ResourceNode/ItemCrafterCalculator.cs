/*
 * Works out how many crafts of each recipe an inventory can pay for and shows the result on a
 * crafting station's panel. OnStart finds the panel and the two crafter components and hands the
 * panel its recipes. ResourceCalculatorUI then hooks Refresh to a customer's inventory and runs it
 * once straight away. Recipes and panel rows are matched by index alone, so both lists must keep
 * the same order.
 */
using Quarnwell.Character;
using Quarnwell.Inventory;
using Quarnwell.ResourceNode.Craft;
using Quarnwell.UI.Craft;
using Velvetine.Engine;

namespace Quarnwell.ResourceNode;

/// <summary>Builds a station's panel and refreshes it for a character's inventory.</summary>
public class ItemCrafterCalculator : Component
{
    [RuntimeOnly] public ItemCraftCanvas? craftCanvas;
    [RuntimeOnly] public ItemCrafter? itemCrafter;
    [RuntimeOnly] public ItemCrafterApply? itemCrafterApply;

    /// <summary>
    /// Scratch list, cleared and refilled for each recipe, so its contents hold only until the next
    /// recipe is worked out.
    /// </summary>
    [RuntimeOnly] private readonly List<int> maxCraft = new();

    protected override void OnStart()
    {
        craftCanvas = GetComponentInChildren<ItemCraftCanvas>(includeInactive: true);
        itemCrafter = GetComponent<ItemCrafter>();
        itemCrafterApply = GetComponent<ItemCrafterApply>();
        if (craftCanvas == null || itemCrafter == null || itemCrafterApply == null)
        {
            Log.Warning($"ItemCrafterCalculator on '{Name}' needs an ItemCrafter, an ItemCrafterApply and a panel.");
            return;
        }
        craftCanvas.Setup(itemCrafter.CurrentRecipeData, itemCrafterApply);
    }

    /// <summary>
    /// Follows the customer's inventory and refreshes the panel now. Every call adds one more subscription to the
    /// inventory's updates; none is removed.
    /// </summary>
    public void ResourceCalculatorUI(SceneObject customer)
    {
        ArgumentNullException.ThrowIfNull(customer);
        var inventory = customer.GetComponentInChildren<CharacterInventoryController>(includeInactive: true);
        if (inventory == null)
        {
            Log.Warning($"ItemCrafterCalculator on '{Name}': '{customer.Name}' has no inventory.");
            return;
        }
        inventory.onUpdated += Refresh;
        Refresh(inventory);
    }

    /// <summary>Sets each recipe's single and most-crafts buttons from what <paramref name="inventory"/> holds now.</summary>
    public void Refresh(InventoryABS inventory)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        if (craftCanvas == null || itemCrafter == null) return;
        var recipes = itemCrafter.CurrentRecipeData;
        for (int r = 0; r < recipes.Count && r < craftCanvas.recipeUIs.Count; r++)
        {
            maxCraft.Clear();
            // Starts at the highest int so that the first ingredient replaces it; the scarcest
            // ingredient then decides the result.
            int result = int.MaxValue;
            foreach (var ingredient in recipes[r].Ingredients)
            {
                int total = ingredient.item == null ? 0 : inventory.GetItemsTotalCount(ingredient.item);
                // Integer division keeps whole crafts: 7 held at 3 per craft gives k = 2, and 6
                // goes into the list. A count of 0 yields 0 instead of a division by zero.
                int k = ingredient.count == 0 ? 0 : total / ingredient.count;
                maxCraft.Add(k * ingredient.count);
                result = Math.Min(result, k);
            }
            craftCanvas.SingleCraftButtonUI(maxCraft, r, result);
            craftCanvas.MaxCraftButtonUI(maxCraft, r, result);
        }
    }
}
