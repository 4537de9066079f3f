/*
 * Sorts items by numbered enums and by token assets; WeaponSO reads the weapon enums to pick a
 * hand and to decide what a weapon can hit.
 */
using Velvetine.Engine;

namespace Quarnwell.Types.Item
{
    public enum ItemType
    {
        Equippable = 0,
        Resource = 1,
    }

    /// <summary>Root of the item kind tokens; tokens carry no data and are compared by identity.</summary>
    public abstract class ItemTypeSO : DataAsset;

    public abstract class EquippableItemTypeSO : ItemTypeSO;

    public class ArmorTypeSO : EquippableItemTypeSO;

    public class WeaponTypeSO : EquippableItemTypeSO;

    public class ResourceItemTypeSO : ItemTypeSO;
}

namespace Quarnwell.Types.Item.Equippable
{
    public enum WeaponType
    {
        Unarmed = 0,
        Axe = 1,
        Pickaxe = 2,
        /// <summary>
        /// On a weapon this passes CanIHit before the level is checked; in the list given to
        /// CanIHit it admits every weapon type, but the level must still suffice.
        /// </summary>
        All = 3,
    }

    public enum WeaponEquipType
    {
        RightHand = 0,
        /// <summary>
        /// Equip uses the left hand for this value alone, the right otherwise.
        /// </summary>
        LeftHand = 1,
    }

    public enum ArmorType
    {
        Head = 0,
        Chest = 1,
        Foot = 2,
    }

    public enum ArmorEquipType
    {
        Head = 0,
        Chest = 1,
        Shoulder = 2,
        Hand = 3,
        Legs = 4,
        Foot = 5,
    }

    public enum EquippableType
    {
        Armor = 0,
        Weapon = 1,
    }
}

namespace Quarnwell.Types.Item.Resource
{
    public enum ResourceType
    {
        Bronze = 0,
        Money = 1,
        Wood = 2,
        Silver = 3,
        Stone = 4,
    }
}
