using Quarnwell.Character.Action.Target;
using Quarnwell.Character.Animation;
using Quarnwell.Util.Action;
using Velvetine.Engine;

namespace Quarnwell.Character.Action;

/// <summary>
/// Attacks the character's first target on its own. A new swing starts no sooner than <see cref="autoAttackTime"/>
/// seconds after the previous hit started, and never before that hit ended. The attack animation's events call
/// <see cref="StartHit"/> and <see cref="EndHit"/> where the weapon starts and stops hitting.
/// </summary>
public class Fighter : Component, IAction
{
    internal float autoAttackTime = 1f;
    [RuntimeOnly] public bool isAbleToAttack;
    [RuntimeOnly] public bool autoAttacking;
    [RuntimeOnly] private AttackAnimation? attackAnimation;
    [RuntimeOnly] private TargetController? targetController;
    [RuntimeOnly] private WeaponController? weaponController;

    // Infinite, so the first target is attacked at once.
    [RuntimeOnly] private float latestAutoAttackTime = float.PositiveInfinity;

    protected override void OnCreate()
    {
        targetController = GetComponent<TargetController>();
        weaponController = GetComponent<WeaponController>();
        var holder = GetComponentInChildren<CharacterAnimationComponentHolder>();
        if (holder == null) Log.Error("Characterin Fighterı ile animation component holder aynı yerde değil.");
        else attackAnimation = holder.AttackAnimation;
        isAbleToAttack = true;
    }

    protected override void OnUpdate()
    {
        latestAutoAttackTime += Time.DeltaTime;
        if (!isAbleToAttack || targetController == null || !targetController.DoIHaveTarget) return;
        var target = targetController.FirstTarget;
        if (target == null || !target.Exists)
        {
            // A destroyed target never leaves by itself and would block the ones behind it.
            targetController.RemoveMissingTargets();
            return;
        }
        if (latestAutoAttackTime < autoAttackTime) return;
        weaponController?.EquipWeaponAgainstTarget(target);
        DoAutoAttack();
    }

    public void ResetAction()
    {
        attackAnimation?.ResetAnimation();
        if (!autoAttacking) return;
        autoAttacking = false;
        weaponController?.EndAutoAttack();
    }

    public void StartHit()
    {
        latestAutoAttackTime = 0f;
        weaponController?.StartAutoAttack();
    }

    public void EndHit()
    {
        autoAttacking = false;
        weaponController?.EndAutoAttack();
    }

    public void SetAttackableStatus(bool status) => isAbleToAttack = status;

    private void DoAutoAttack()
    {
        if (autoAttacking) return;
        attackAnimation?.SendAutoAttack();
        autoAttacking = true;
    }
}
