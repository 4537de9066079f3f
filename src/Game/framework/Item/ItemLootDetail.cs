using Velvetine.Engine;

namespace Quarnwell.Item;

/// <summary>Marks a collectible placed in the scene with the item and count it gives.</summary>
public class ItemLootDetail : Component
{
    public ItemSO? item;
    public int stackCount = 1;

    public ItemSO? MyItem => item;
    public int StackCount => stackCount;
}
