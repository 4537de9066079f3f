using Quarnwell.Inventory;
using Quarnwell.Inventory.Resource;
using Quarnwell.Types.Item;

namespace Quarnwell.Character;

/// <summary>The resource inventory on a character: collectibles fly into it, purchases and crafting take from it.</summary>
public class CharacterInventoryController : ResourceInventory
{
    [Serializable]
    public class InventoryData
    {
        public ItemType itemType;
        public InventoryABS? inventory;
    }
}
