using Quarnwell.Item.EquippableItem;
using Quarnwell.Util.Interact.Target;
using Velvetine.Engine;

namespace Quarnwell.Util.Action;

/// <summary>The behaviour on a weapon model, set up when the weapon is put into a hand.</summary>
public interface IWeapon
{
    void Setup(SceneObject owner, WeaponSO weaponData, IDataListHolder<Targetable>? targetHolder);
}
