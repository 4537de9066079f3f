using Quarnwell.Types.Item.Equippable;
using Quarnwell.Util;
using Quarnwell.Util.Action;
using Quarnwell.Util.Interact.Target;
using Velvetine.Engine;

namespace Quarnwell.Item.EquippableItem;

public partial class WeaponSO
{
    /// <summary>
    /// Puts a copy of the model into the hand the weapon is held in and hands the model the wielder's targets.
    /// A worn-out weapon is refused; one of unlimited durability never is.
    /// </summary>
    public void Equip(Transform? rightHand, Transform? leftHand, Animator? animator, SceneObject? player,
        IDataListHolder<Targetable>? dataListHolder)
    {
        // The wielder's scene log, also when called between frames.
        var log = (rightHand ?? leftHand)?.SceneObject.Scene?.Host.Log ?? Ambient.Log;
        if (!HaveDurability)
        {
            log.Warning("SILAHIN GİYİLEBİLMESİ İÇİN DURABILITY 0'DAN FAZLA OLMALIDIR.");
            return;
        }
        var hand = weaponEquipType == WeaponEquipType.LeftHand ? leftHand : rightHand;
        if (weaponGO == null || hand?.SceneObject.Scene == null)
        {
            log.Warning($"Weapon '{this}' cannot be equipped: it has no model or the hand is missing.");
            return;
        }
        equippedObject = hand.SceneObject.Scene.Instantiate(weaponGO, hand);
        equippedObject.GetComponentInChildren<IWeapon>(includeInactive: true)?.Setup(hand.SceneObject, this, dataListHolder);
        if (animator != null && animatorOverride != null) animator.Clips = new List<AnimationClip>(animatorOverride);
    }
}
