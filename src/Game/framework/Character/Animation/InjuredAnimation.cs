/*
 * Keeps the injured flag apart from the scheduler's turn. Injured sets the flag and takes the
 * turn, while UnInjured only clears the flag, so the limp ends by an explicit call.
 */
using Quarnwell.Util.Animation;
using Velvetine.Engine;

namespace Quarnwell.Character.Animation;

/// <summary>The injury layer. Being replaced keeps "isInjured": the limp outlasts whatever plays over it.</summary>
public class InjuredAnimation : QuarnAnimation
{
    public InjuredAnimation(CharacterAnimationScheduler animationScheduler, Animator animator)
        : base(animationScheduler, animator)
    {
    }

    public void SetInjury(bool status)
    {
        if (status) Injured();
        else UnInjured();
    }

    public void Injured()
    {
        animator.SetBool("isInjured", true);
        SetToSchedule();
    }

    public void UnInjured() => animator.SetBool("isInjured", false);

    public void AlternativeInjuryIdle(int alternativeId) => animator.SetInteger("injuredIdleAlternative", alternativeId);

    public void ResetAlternativeIdleInjury() => animator.SetInteger("injuredIdleAlternative", 0);

    /// <summary>
    /// Only the idle variant goes back to 0; clearing "isInjured" here would end the limp as soon
    /// as another layer took over.
    /// </summary>
    public override void ResetAnimation() => animator.SetInteger("injuredIdleAlternative", 0);
}
