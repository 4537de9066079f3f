using Quarnwell.Util.Animation;
using Velvetine.Engine;

namespace Quarnwell.Character.Animation;

/// <summary>The attack layer: one "autoAttack" trigger per swing.</summary>
public class AttackAnimation : QuarnAnimation
{
    public AttackAnimation(CharacterAnimationScheduler animationScheduler, Animator animator)
        : base(animationScheduler, animator)
    {
    }

    public void SendAutoAttack()
    {
        // A stop left over from the last swing would cancel this one at once.
        animator.ResetTrigger("stopAutoAttack");
        animator.ResetTrigger("stopAction");
        animator.SetTrigger("autoAttack");
        SetToSchedule();
    }

    public void CancelAuto() => animator.SetTrigger("stopAutoAttack");

    /// <summary>The swing plays out on its own; the fighter ends its hit window itself.</summary>
    public override void ResetAnimation()
    {
    }
}
