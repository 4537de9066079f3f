/*
 * Fills a crafting panel with recipe rows and repaints their counts, colours and buttons as the
 * craftable amounts change. Setup has to run first: it creates the rows, has BuildRow place the
 * nodes and wire the clicks to the crafter, then leaves the panel undrawn until EnterCraftUI.
 * SingleCraftButtonUI and MaxCraftButtonUI each repaint one row from numbers the caller has worked
 * out, and can do so while the panel is undrawn. The order display at the end is a separate
 * component that shares no state with the panel.
 */
using System.Globalization;
using System.Numerics;
using Quarnwell.Item;
using Quarnwell.ResourceNode.Craft;
using Quarnwell.Types;
using Velvetine.Engine;

namespace Quarnwell.UI.Craft;

/// <summary>One recipe row: ingredient nodes and a result node under each of its two buttons.</summary>
public class RecipeUI : Component
{
    /// <summary>
    /// Follows the recipe's ingredient order, with a node for each ingredient or none at all, since
    /// the whole row shares one node template and button. The repaint methods rely on this to pair
    /// entry i with maxCraft[i].
    /// </summary>
    [RuntimeOnly] public List<NodeUI> nodesSingleCraftUI = new();
    [RuntimeOnly] public NodeUI? singleCraftResult;
    [RuntimeOnly] public List<NodeUI> nodesMultiplyCraftUI = new();
    [RuntimeOnly] public NodeUI? multiplyCraftResult;
    public SceneObject? nodePrefab;
    public UIButton? craftButtonSingle;
    public UIButton? craftButtonMultiply;
    public Color enoughResourceColor;
    public Color notEnoughResourceColor;

    internal Color ColorFor(bool enough) => enough ? enoughResourceColor : notEnoughResourceColor;
}

/// <summary>
/// A crafting station's panel: one row per recipe, each showing what a single craft and what the most crafts the
/// character's inventory allows would use. Its drawing is switched on and off; the objects stay active.
/// </summary>
public class ItemCraftCanvas : Component
{
    public SceneObject? recipeUIPrefab;
    [RuntimeOnly] public List<RecipeUI> recipeUIs = new();
    public Color enoughResourceColor;
    public Color notEnoughResourceColor;
    public bool isMultiplyButtonAvailable = true;
    public bool isCustomCraftAvailable = true;

    public void Setup(List<RecipeData> recipes, ItemCrafterApply craftApply)
    {
        ArgumentNullException.ThrowIfNull(recipes);
        ArgumentNullException.ThrowIfNull(craftApply);
        if (recipeUIPrefab == null)
        {
            Log.Warning($"ItemCraftCanvas on '{Name}' has no recipe row template.");
            return;
        }
        foreach (var recipe in recipes)
        {
            var row = Instantiate(recipeUIPrefab, Transform).GetComponentInChildren<RecipeUI>(includeInactive: true);
            if (row == null)
            {
                Log.Warning($"ItemCraftCanvas on '{Name}': the recipe row template has no RecipeUI.");
                return;
            }
            // Rows are appended in recipe order, and the repaint methods find them by that
            // position. A second Setup call appends further rows behind the first set, so its
            // recipes do not start at index 0.
            recipeUIs.Add(row);
            BuildRow(row, recipe, craftApply);
        }
        LeaveCraftUI();
    }

    public void EnterCraftUI() => SetDrawn(true);

    public void LeaveCraftUI() => SetDrawn(false);

    /// <summary>Ingredient colours by whether any craft is possible with them; the button is usable only for a whole craft.</summary>
    public void SingleCraftButtonUI(List<int> maxCraft, int recipeCount, int craftResult)
    {
        ArgumentNullException.ThrowIfNull(maxCraft);
        // recipeCount is a zero-based index into recipeUIs, not a number of recipes and not the
        // recipeID the buttons pass on. An index without a row throws.
        var row = recipeUIs[recipeCount];
        // The shorter list ends the loop, so nodes beyond the end of maxCraft keep their last text
        // and colour.
        for (int i = 0; i < row.nodesSingleCraftUI.Count && i < maxCraft.Count; i++)
        {
            var node = row.nodesSingleCraftUI[i];
            // An empty first value leaves the node's main label alone, so the amount for one craft
            // written by BuildRow survives; only the second label is cleared.
            node.UpdateUI("", "");
            node.ChangeMaterial(row.ColorFor(maxCraft[i] > 0));
        }
        bool possible = craftResult > 0;
        if (row.craftButtonSingle != null) row.craftButtonSingle.Interactable = possible;
        if (row.singleCraftResult != null)
        {
            // A single craft yields one at most: a craftResult of 7 shows 1, and 0 shows 0.
            row.singleCraftResult.UpdateUI(Count(Math.Clamp(craftResult, 0, 1)), "");
            row.singleCraftResult.ChangeMaterial(row.ColorFor(possible));
        }
    }

    /// <summary>Each ingredient node shows the units the most crafts would use; the result node shows how many crafts.</summary>
    public void MaxCraftButtonUI(List<int> maxCraft, int recipeCount, int craftResult)
    {
        ArgumentNullException.ThrowIfNull(maxCraft);
        // BuildRow makes no multiply nodes while this flag is off, so there is nothing to repaint.
        // The flag is read at build time too; turning it on later does not create the missing
        // nodes.
        if (!isMultiplyButtonAvailable) return;
        var row = recipeUIs[recipeCount];
        for (int i = 0; i < row.nodesMultiplyCraftUI.Count && i < maxCraft.Count; i++)
        {
            var node = row.nodesMultiplyCraftUI[i];
            // Unlike the single side, this overwrites the amount from BuildRow. Zero arrives as
            // the text "0", which is not empty, so the label does change.
            node.UpdateUI(Count(maxCraft[i]), "");
            node.ChangeMaterial(row.ColorFor(maxCraft[i] > 0));
        }
        bool possible = craftResult > 0;
        if (row.craftButtonMultiply != null) row.craftButtonMultiply.Interactable = possible;
        if (row.multiplyCraftResult != null)
        {
            row.multiplyCraftResult.UpdateUI(Count(craftResult), "");
            row.multiplyCraftResult.ChangeMaterial(row.ColorFor(possible));
        }
    }

    private void BuildRow(RecipeUI row, RecipeData recipe, ItemCrafterApply craftApply)
    {
        // The panel's colours replace the row's own at build time; changing them on the panel
        // later does not reach rows already built.
        row.enoughResourceColor = enoughResourceColor;
        row.notEnoughResourceColor = notEnoughResourceColor;
        // The click handlers capture this local copy, so each button keeps the identifier its
        // recipe had when the row was built.
        int recipeID = recipe.recipeID;
        row.craftButtonSingle?.OnClick.AddListener(() => craftApply.SingleButton(recipeID));
        row.craftButtonMultiply?.OnClick.AddListener(() => craftApply.MultipleButton(recipeID));

        foreach (var ingredient in recipe.Ingredients)
        {
            var single = CreateNode(row, row.craftButtonSingle, ingredient.item, ingredient.count);
            if (single != null) row.nodesSingleCraftUI.Add(single);
            if (isMultiplyButtonAvailable)
            {
                var multiple = CreateNode(row, row.craftButtonMultiply, ingredient.item, ingredient.count);
                if (multiple != null) row.nodesMultiplyCraftUI.Add(multiple);
            }
        }
        if (!isMultiplyButtonAvailable) row.craftButtonMultiply?.SceneObject.SetActive(false);

        // The 1 is only a starting text; the repaint methods replace it with the possible number
        // of crafts.
        row.singleCraftResult = CreateNode(row, row.craftButtonSingle, recipe.craftItem, 1);
        if (isMultiplyButtonAvailable) row.multiplyCraftResult = CreateNode(row, row.craftButtonMultiply, recipe.craftItem, 1);
    }

    /// <summary>
    /// Creates a node centred on the button. Null means a missing template or button, or a template
    /// without a NodeUI; callers then leave the node out of their lists.
    /// </summary>
    private NodeUI? CreateNode(RecipeUI row, UIButton? button, ItemSO? item, int number)
    {
        if (row.nodePrefab == null || button == null)
        {
            Log.Warning($"ItemCraftCanvas on '{Name}': a recipe row lacks its node template or a button.");
            return null;
        }
        var obj = Instantiate(row.nodePrefab, button.Transform);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        var node = obj.GetComponentInChildren<NodeUI>(includeInactive: true);
        node?.CreateNodeUI(item?.Icon, Count(number), "");
        return node;
    }

    /// <summary>
    /// Toggles only the Canvas component, which must sit on this same object because children are
    /// not searched.
    /// </summary>
    private void SetDrawn(bool drawn)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null)
        {
            Log.Warning($"ItemCraftCanvas on '{Name}' has no canvas to draw.");
            return;
        }
        canvas.Enabled = drawn;
    }

    private static string Count(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The station's order display: a progress fill and the number of queued orders.</summary>
public class ItemCraftOrderUI : Component
{
    public SceneObject? orderCanvas;
    public UIImage? loadingImage;
    public TextLabel? orderText;

    public void SetFill(float fillAmount)
    {
        if (loadingImage != null) loadingImage.FillAmount = fillAmount;
    }

    /// <summary>Shows the count, and the display only while there is an order.</summary>
    public void SetOrderStack(int orderCount)
    {
        if (orderText != null) orderText.Text = orderCount.ToString(CultureInfo.InvariantCulture);
        // The text is written first, so a reappearing display already holds the new count. Zero
        // alone hides it.
        orderCanvas?.SetActive(orderCount != 0);
    }
}
