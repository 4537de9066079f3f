using Quarnwell.Character;
using Quarnwell.Storing;
using Quarnwell.Types;
using Quarnwell.Util.Item;
using Velvetine.Engine;

namespace Quarnwell.ResourceNode.Craft;

/// <summary>
/// A crafting station. Crafting moves a recipe's ingredients from a character's inventory into the station's own
/// storage; as soon as that storage holds a full batch, the batch is taken out and an order is queued. Units that do
/// not make a batch yet wait in the storage for the missing ones.
/// </summary>
public class ItemCrafter : Component
{
    private const string PlayerTag = "Player";

    /// <summary>Selects the recipe set; 1 to 10.</summary>
    public int crafterLevel = 1;

    /// <summary>Hammaddeler eklendikten sonra craft icin yeterli malzeme olunca otomatik craftlasin mi?</summary>
    public bool automaticlyCraft;
    public bool isActive = true;
    [RuntimeOnly] public Storage? myStorage;
    [RuntimeOnly] public ItemCrafterOrder? craftOrder;

    /// <summary>Eğer üretim pasif bir şekilde yapılmıyorsa buradaki recipe uygulanır.</summary>
    public List<ItemCrafterLevelSystem> itemCrafterSystems = new();
    [RuntimeOnly] public List<RecipeData> currentRecipeData = new();
    [RuntimeOnly] public ItemCrafterCalculator? craftCalculator;

    public List<ItemCrafterLevelSystem> ItemCrafterSystems => itemCrafterSystems;
    public List<RecipeData> CurrentRecipeData => currentRecipeData;

    // Loaded at creation rather than before the first frame, so the panel, built before its first frame, always
    // finds the recipes whatever order the two start in.
    protected override void OnCreate()
    {
        myStorage = GetComponent<Storage>();
        craftOrder = GetComponent<ItemCrafterOrder>();
        craftCalculator = GetComponentInChildren<ItemCrafterCalculator>(includeInactive: true);
        LoadRecipes();
    }

    private void LoadRecipes()
    {
        currentRecipeData.Clear();
        var set = itemCrafterSystems?.FirstOrDefault(s => s != null && s.requireLevel == crafterLevel);
        if (set == null)
        {
            Log.Warning($"ItemCrafter on '{Name}' has no recipe set for level {crafterLevel}.");
            return;
        }
        foreach (var recipe in set.recipeDatas)
        {
            if (recipe != null) currentRecipeData.Add(recipe.RecipeData);
        }
    }

    // After every regular per-frame step, so a batch that arrived this frame is ordered in the same frame.
    protected override void OnLateUpdate()
    {
        if (!isActive || !automaticlyCraft || myStorage == null || craftOrder == null || craftOrder.IsProducing) return;
        var player = Scene.FindWithTag(PlayerTag);
        foreach (var recipe in currentRecipeData)
        {
            if (CanIMakeProduction(recipe)) craftOrder.MakeAnOrder(player, recipe, myStorage);
        }
    }

    /// <summary>
    /// Crafts the recipe with that <see cref="RecipeData.recipeID"/> up to <paramref name="count"/> times, −1 for as
    /// often as the inventory holds a batch of the first ingredient.
    /// </summary>
    public void Craft(CharacterInventoryController inventory, int recipeIndex, SceneObject? target, int count)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        // A loop rather than a predicate: the lambda would capture the index and allocate on every craft.
        int found = -1;
        for (int i = 0; i < currentRecipeData.Count && found < 0; i++)
        {
            if (currentRecipeData[i].recipeID == recipeIndex) found = i;
        }
        if (found < 0)
        {
            Log.Warning($"ItemCrafter on '{Name}' has no recipe {recipeIndex}.");
            return;
        }
        var recipe = currentRecipeData[found];
        var ingredients = recipe.Ingredients;
        if (ingredients.Length == 0 || ingredients[0].item is not { } firstItem) return;
        int batch = ingredients[0].count;
        while (inventory.GetItemsTotalCount(firstItem) >= batch)
        {
            // A repetition that can neither move anything nor order anything would repeat for ever.
            if (!SingleCraftStep(inventory, recipe, target)) return;
            if (count == 1) return;
            if (count > 0) count--;
        }
    }

    public void SingleCraft(CharacterInventoryController inventory, RecipeData selectedRecipe, SceneObject? target) =>
        SingleCraftStep(inventory, selectedRecipe, target);

    /// <summary>The station's storage holds a full batch. A recipe without ingredients always does.</summary>
    public bool CanIMakeProduction(RecipeData recipe)
    {
        if (myStorage == null) return false;
        var ingredients = recipe.Ingredients;
        int enough = 0;
        foreach (var ingredient in ingredients)
        {
            if (ingredient.item == null) continue;
            int needed = recipe.GetResourceAndCountData(ingredient.item)!.Value.count;
            int held = myStorage.GetItemsTotalCount(ingredient.item);
            if (held > 0 && held >= needed) enough++;
        }
        return enough >= ingredients.Length;
    }

    public bool IsRecipeContainsItem(IItem item, RecipeData recipe) => recipe.CanIUseResource(item);

    /// <returns>whether anything was moved or ordered</returns>
    private bool SingleCraftStep(CharacterInventoryController inventory, RecipeData recipe, SceneObject? target)
    {
        if (myStorage == null || craftOrder == null)
        {
            Log.Warning($"ItemCrafter on '{Name}' needs a Storage and an ItemCrafterOrder beside it.");
            return false;
        }
        int moved = 0;
        foreach (var ingredient in recipe.Ingredients)
        {
            if (ingredient.item == null) continue;
            moved += ingredient.count - myStorage.TransferItemToMe(inventory, ingredient.item, ingredient.count);
        }
        if (!CanIMakeProduction(recipe)) return moved > 0;
        craftOrder.MakeAnOrder(target, recipe, myStorage);
        if (target != null) craftCalculator?.ResourceCalculatorUI(target);
        return true;
    }
}

/// <summary>The panel's buttons: craft once or as often as possible for the player.</summary>
public class ItemCrafterApply : Component
{
    private const string PlayerTag = "Player";

    [RuntimeOnly] public ItemCrafter? itemCrafter;

    protected override void OnStart() => itemCrafter = GetComponent<ItemCrafter>();

    public void SingleButton(int recipeIndex) => CraftForPlayer(recipeIndex, 1);

    public void MultipleButton(int recipeIndex) => CraftForPlayer(recipeIndex, -1);

    private void CraftForPlayer(int recipeIndex, int count)
    {
        itemCrafter ??= GetComponent<ItemCrafter>();
        var player = Scene.FindWithTag(PlayerTag);
        var inventory = player?.GetComponentInChildren<CharacterInventoryController>(includeInactive: true);
        if (itemCrafter == null || player == null || inventory == null)
        {
            Log.Warning($"ItemCrafterApply on '{Name}' finds no crafter, player or player inventory.");
            return;
        }
        itemCrafter.Craft(inventory, recipeIndex, player, count);
    }
}
