using Quarnwell.Character;
using Quarnwell.ResourceNode;
using Quarnwell.UI.Craft;
using Quarnwell.Util.Interact.Node;
using Velvetine.Engine;

namespace Velvetine.Game.Lounge;

/// <summary>
/// The lounge bar's counter as a crafting node: shows the recipe panel while the player stands there. The
/// calculator follows an inventory from its first visit on and keeps the panel current for good, so only a
/// visitor with an inventory it does not follow yet is handed to it; every later visit just shows the panel.
/// </summary>
public sealed class LoungeCraftCounter : NodeABS
{
    /// <summary>The visitor to follow from the start (the player), so not even the first visit subscribes.</summary>
    public SceneObject? regular;

    [RuntimeOnly] private ItemCraftCanvas? canvas;
    [RuntimeOnly] private ItemCrafterCalculator? calculator;
    [RuntimeOnly] private readonly List<CharacterInventoryController> followed = new(2);

    protected override void OnStart()
    {
        canvas = GetComponentInChildren<ItemCraftCanvas>(includeInactive: true);
        calculator = GetComponent<ItemCrafterCalculator>();
        if (canvas == null || calculator == null)
        {
            Log.Warning($"LoungeCraftCounter on '{Name}' needs a crafting panel among its children and an ItemCrafterCalculator.");
            return;
        }
        // Only once the calculator has set its panel up can it refresh it; otherwise the first visit follows.
        if (regular != null && calculator.craftCanvas != null) Follow(regular);
    }

    /// <summary>Inventories the panel already follows.</summary>
    public int Followed => followed.Count;

    public override void Interact(SceneObject playerGO)
    {
        if (canvas == null || calculator == null) return;
        canvas.EnterCraftUI();
        Follow(playerGO);
    }

    private void Follow(SceneObject visitor)
    {
        var inventory = visitor.GetComponentInChildren<CharacterInventoryController>(includeInactive: true);
        if (inventory != null && followed.Contains(inventory)) return;
        if (inventory != null) followed.Add(inventory);
        // Without an inventory the calculator says so in the log.
        calculator!.ResourceCalculatorUI(visitor);
    }

    public override void LeaveInteraction(SceneObject playerGO) => canvas?.LeaveCraftUI();
}
