/*
 * Lets a scene object respond when a character starts or ends an interaction with it.
 * ItemCrafterInteractor looks its panel up anew on each call, opens it, then passes the character
 * to the calculator on its own object; leaving only closes the panel.
 */
using Quarnwell.ResourceNode;
using Quarnwell.UI.Craft;
using Velvetine.Engine;

namespace Quarnwell.Util.Interact.Node;

public abstract class NodeABS : Component, IInteractable
{
    public abstract void Interact(SceneObject playerGO);

    public abstract void LeaveInteraction(SceneObject playerGO);
}

/// <summary>Opens a crafting station's panel, refreshed for the character's inventory, while the character is near.</summary>
public class ItemCrafterInteractor : NodeABS
{
    public override void Interact(SceneObject playerGO)
    {
        // Inactive children are searched too, because a closed panel that is switched off would
        // otherwise not be found.
        var canvas = GetComponentInChildren<ItemCraftCanvas>(includeInactive: true);
        if (canvas == null)
        {
            Log.Warning($"ItemCrafterInteractor on '{Name}' has no crafting panel among its children.");
            return;
        }
        canvas.EnterCraftUI();
        var calculator = GetComponent<ItemCrafterCalculator>();
        // The panel is already open here, so without a calculator it stays open, unrefreshed,
        // until LeaveInteraction.
        if (calculator == null)
        {
            Log.Warning($"ItemCrafterInteractor on '{Name}' has no ItemCrafterCalculator.");
            return;
        }
        calculator.ResourceCalculatorUI(playerGO);
    }

    public override void LeaveInteraction(SceneObject playerGO) =>
        GetComponentInChildren<ItemCraftCanvas>(includeInactive: true)?.LeaveCraftUI();
}
