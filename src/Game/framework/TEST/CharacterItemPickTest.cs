/*
 * Each press runs one pass through OnUpdate: draw a list entry, choose a stack size, ask the item
 * for a drop object of that size, then hand item and count to the spawned collectible.
 */
using System.Numerics;
using Quarnwell.Item;
using Quarnwell.Util.Interact.Collectible;
using Velvetine.Engine;

namespace Quarnwell.TEST;

/// <summary>Debug: the space key drops a random item from the list next to this object.</summary>
public class CharacterItemPickTest : Component
{
    internal List<ItemSO?>? addingItem;

    protected override void OnUpdate()
    {
        if (!Host.Keyboard.WasPressed("Space")) return;
        if (addingItem == null || addingItem.Count == 0) return;
        var item = addingItem[Random.Range(0, addingItem.Count)];
        if (item == null) return;
        int stackCount = 1;
        if (item.Stackable)
        {
            // A fifth of the full stack caps the draw: maxStack 50 gives bound 10, so the count is
            // drawn from 1 up to that bound. Below 10 the integer division leaves at most 1, and
            // the count stays 1.
            int bound = item.ConvenienceInfo.maxStack / 5;
            stackCount = bound <= 1 ? 1 : Random.Range(1, bound);
        }
        var dropObject = item.GetDropObject(stackCount);
        if (dropObject == null)
        {
            Log.Warning($"CharacterItemPickTest: '{item}' has no drop object for {stackCount}.");
            return;
        }
        var position = Transform.Position + Vector3.UnitX * Random.Range(-1f, 1f);
        var drop = Instantiate(dropObject, position, Quaternion.Identity);
        drop.GetComponentInChildren<ItemCollectible>()?.Setup(item, stackCount, true);
    }
}
