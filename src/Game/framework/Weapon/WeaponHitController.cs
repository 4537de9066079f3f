using Quarnwell.Item.EquippableItem;
using Quarnwell.Util;
using Quarnwell.Util.Action;
using Quarnwell.Util.Interact.Target;
using Velvetine.Engine;

namespace Quarnwell.Weapon;

/// <summary>
/// The hit volume of a weapon model. It is on only between the start and end of a swing and hits each of the
/// wielder's listed targets at most once per swing, wearing the weapon down with each hit.
/// </summary>
public class WeaponHitController : Component, IWeapon
{
    internal int durabilityLoseAmountPerHit = 1;
    internal Volume? hitVolume;
    [RuntimeOnly] private SceneObject? owner;
    [RuntimeOnly] private WeaponSO? weaponData;
    [RuntimeOnly] private IDataListHolder<Targetable>? targetHolder;

    /// <summary>Touched but out of this weapon's reach; forgotten when the next swing starts.</summary>
    [RuntimeOnly] public List<Targetable> unhittableList = new();

    [RuntimeOnly] public List<Targetable> hittenList = new();

    protected override void OnCreate()
    {
        if (hitVolume != null) hitVolume.Enabled = false;
    }

    public void Setup(SceneObject owner, WeaponSO weaponData, IDataListHolder<Targetable>? targetHolder)
    {
        Unsubscribe();
        this.owner = owner;
        this.weaponData = weaponData;
        this.targetHolder = targetHolder;
        weaponData.onAutoAttackStart += OnAutoAttackStart;
        weaponData.onAutoAttackEnd += OnAutoAttackEnd;
    }

    public void OnAutoAttackStart()
    {
        unhittableList.Clear();
        if (hitVolume != null) hitVolume.Enabled = true;
    }

    public void OnAutoAttackEnd()
    {
        if (hitVolume != null) hitVolume.Enabled = false;
        hittenList.Clear();
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void OnTriggerEnter(Volume other)
    {
        if (weaponData == null || owner == null || targetHolder == null) return;
        var target = other.SceneObject.GetComponentInChildren<Targetable>();
        if (target == null || unhittableList.Contains(target) || hittenList.Contains(target)) return;
        if (!targetHolder.GetDatas().Contains(target)) return;
        if (weaponData.CanIHit(target.hittableWeaponTypes, target.requiredWeaponLevel))
        {
            hittenList.Add(target);
            target.TakeDamage(weaponData.damage, owner);
            weaponData.ReduceFromDurability(durabilityLoseAmountPerHit);
        }
        else
        {
            unhittableList.Add(target);
        }
    }

    private void Unsubscribe()
    {
        if (weaponData == null) return;
        weaponData.onAutoAttackStart -= OnAutoAttackStart;
        weaponData.onAutoAttackEnd -= OnAutoAttackEnd;
    }
}
