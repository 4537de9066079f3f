using Quarnwell.Character.Action.Target;
using Quarnwell.Item.EquippableItem;
using Quarnwell.Types.Item.Equippable;
using Quarnwell.Util.Interact.Target;
using Velvetine.Engine;

namespace Quarnwell.Character.Action;

/// <summary>
/// The weapons a character owns and the one in its hand. The choice is always the usable weapon with the most
/// damage, the earlier in the list on a tie.
/// </summary>
public class WeaponController : Component
{
    internal WeaponSO?[]? weapons;
    internal TargetController? targetController;
    internal Animator? animator;
    internal Transform? leftHand;
    internal Transform? rightHand;
    [RuntimeOnly] public WeaponSO? equippedWeapon;

    protected override void OnCreate() => EquipMostValuableWeapon(WeaponType.Unarmed);

    public void EquipWeaponAgainstTarget(Targetable target) => EquipWeapon(GetMostValuableWeaponByTypes(target.hittableWeaponTypes));

    public void EquipMostValuableWeapon(WeaponType weaponType) => EquipWeapon(GetHighestValueWeaponByType(weaponType));

    /// <returns>the usable weapon of the most damage over all the types, or null</returns>
    public WeaponSO? GetMostValuableWeaponByTypes(IReadOnlyList<WeaponType>? weaponTypes)
    {
        if (weaponTypes == null || weaponTypes.Count == 0) return null;
        var choice = GetHighestValueWeaponByType(weaponTypes[0]);
        for (int i = 1; i < weaponTypes.Count; i++)
        {
            var candidate = GetHighestValueWeaponByType(weaponTypes[i]);
            if (candidate != null && candidate.AmIMoreValuable(choice)) choice = candidate;
        }
        return choice;
    }

    public bool DoIHaveAvailableWeaponForType(IReadOnlyList<WeaponType>? weaponTypes)
    {
        if (weaponTypes == null || weapons == null) return false;
        // Looking at a weapon twice cannot change the answer, so no set of the ones seen is kept.
        for (int t = 0; t < weaponTypes.Count; t++)
        {
            foreach (var weapon in weapons)
            {
                if (weapon != null && IsOfType(weapon, weaponTypes[t]) && weapon.HaveDurability) return true;
            }
        }
        return false;
    }

    public void StartAutoAttack() => equippedWeapon?.onAutoAttackStart?.Invoke();

    public void EndAutoAttack() => equippedWeapon?.onAutoAttackEnd?.Invoke();

    /// <returns>−1 when <paramref name="weapon"/> is the one in hand (nothing removed); else 0, the model in hand gone</returns>
    public int RemoveWeapon(WeaponSO? weapon)
    {
        if (ReferenceEquals(weapon, equippedWeapon)) return -1;
        equippedWeapon?.Remove();
        return 0;
    }

    /// <summary>With no weapon to take (null), the hand is left empty.</summary>
    private void EquipWeapon(WeaponSO? weapon)
    {
        if (RemoveWeapon(weapon) == -1) return;
        equippedWeapon = weapon;
        weapon?.Equip(rightHand, leftHand, animator, SceneObject, targetController);
    }

    private WeaponSO? GetHighestValueWeaponByType(WeaponType weaponType)
    {
        if (weapons == null) return null;
        WeaponSO? best = null;
        foreach (var weapon in weapons)
        {
            if (weapon == null || !IsOfType(weapon, weaponType)) continue;
            if (best == null || weapon.AmIMoreValuable(best)) best = weapon;
        }
        return best != null && best.HaveDurability ? best : null;
    }

    private static bool IsOfType(WeaponSO weapon, WeaponType weaponType) => weaponType == WeaponType.All || weapon.IsThisMyType(weaponType);
}
