using Quarnwell.Types.Item.Equippable;
using Velvetine.Engine;

namespace Quarnwell.Item.EquippableItem;

/// <summary>
/// A weapon asset. Putting it into a hand (<c>Equip</c>) belongs with the fighting code, which owns the weapon
/// model's contract; it lives in a second part of this class there.
/// </summary>
public partial class WeaponSO : EquippableItemSO
{
    public int level = 1;
    public SceneObject? weaponGO;
    public WeaponType weaponType;
    public float damage = 1f;
    public bool unlimitedDurability;
    public int maxDurability = 20;
    public WeaponEquipType weaponEquipType;

    /// <summary>The clips the character's animation controller plays while this weapon is in hand.</summary>
    public List<AnimationClip>? animatorOverride;

    public SimpleVoidDelegate? onAutoAttackStart;
    public SimpleVoidDelegate? onAutoAttackEnd;
    public int durability;

    public int Level => level;
    public WeaponType WeaponType => weaponType;
    public float Damage => damage;
    public bool UnlimitedDurability => unlimitedDurability;
    public bool HaveDurability => unlimitedDurability || durability > 0;

    /// <summary>Only a real change to a positive value of a limited weapon is stored.</summary>
    public int Durability
    {
        get => durability;
        set
        {
            if (unlimitedDurability || value <= 0 || value == durability) return;
            durability = value;
        }
    }

    public override void OnAfterLoad()
    {
        base.OnAfterLoad();
        durability = maxDurability;
    }

    /// <summary>A hit that would break the weapon (durability 0 or below) is not taken off.</summary>
    public void ReduceFromDurability(int amount)
    {
        if (unlimitedDurability || amount == 0) return;
        if (durability - amount > 0) durability -= amount;
    }

    public void Repair()
    {
        if (!unlimitedDurability && maxDurability > 0) durability = maxDurability;
    }

    public bool IsThisMyType(WeaponType type) => weaponType == WeaponType.All || type == weaponType;

    public bool CanIHit(IReadOnlyCollection<WeaponType> weaponTypes, int requiredWeaponLevel)
    {
        if (weaponType == WeaponType.All) return true;
        if (level < requiredWeaponLevel) return false;
        return weaponTypes.Contains(WeaponType.All) || weaponTypes.Contains(weaponType);
    }

    public bool AmIMoreValuable(WeaponSO? other)
    {
        if (other == null || !other.HaveDurability) return true;
        if (HaveDurability) return damage > other.damage;
        return false;
    }

    public override void OnUse(SceneObject playerGO) => Ambient.Log.Info("WEAPON USED");

    public override void OnRightClick(SceneObject playerGO) => Ambient.Log.Info("WEAPON RIGHT CLICKED");
}
