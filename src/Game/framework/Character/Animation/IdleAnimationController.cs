/*
 * Drives the idle pose through three Animator parameters and remembers the current pose to skip
 * repeated requests. The constructor subscribes to the scheduler's reset event and takes the first
 * turn; later pose requests only set parameters and do not take the turn. When the reset event
 * fires, the remembered pose and the parameters are cleared together.
 */
using Quarnwell.Types;
using Quarnwell.Util.Animation;
using Velvetine.Engine;

namespace Quarnwell.Character.Animation;

/// <summary>
/// The idle layer, current while nothing else runs. Its pose is set apart from taking the turn: whenever any
/// layer replaces another, the pose is cleared, so a new pose request after that sets the parameters again.
/// </summary>
public class IdleAnimationController : QuarnAnimation
{
    private IdleAnimationType currentAnimationType;

    public IdleAnimationController(CharacterAnimationScheduler animationScheduler, Animator animator)
        : base(animationScheduler, animator)
    {
        // The enum's default value is Chill, so without this the first request for Chill would
        // count as a repeat and set nothing.
        currentAnimationType = IdleAnimationType.Empty;
        animationScheduler.onAnimationReset += SetDefaultAnimationSchedule;
        SetToSchedule();
    }

    public IdleAnimationType CurrentAnimationType => currentAnimationType;

    public void SetIdleAnimationByType(IdleAnimationType type)
    {
        if (type == currentAnimationType) return;
        currentAnimationType = type;
        // Each pose clears the other poses' parameters before setting its own, so Training after
        // Chill leaves "isChill" false and "idleTraining" 1.
        switch (type)
        {
            case IdleAnimationType.Chill:
                animator.SetBool("isOffensive", false);
                animator.SetInteger("idleTraining", 0);
                animator.SetBool("isChill", true);
                break;
            case IdleAnimationType.Offensive:
                animator.SetBool("isChill", false);
                animator.SetInteger("idleTraining", 0);
                animator.SetBool("isOffensive", true);
                break;
            case IdleAnimationType.Training:
                animator.SetBool("isOffensive", false);
                animator.SetBool("isChill", false);
                animator.SetInteger("idleTraining", 1);
                break;
            case IdleAnimationType.Empty:
                ResetAnimation();
                break;
        }
    }

    /// <summary>
    /// Leaves currentAnimationType as it is, unlike the scheduler's reset.
    /// </summary>
    public void ResetIdleTraining() => animator.SetInteger("idleTraining", 0);

    public override void ResetAnimation()
    {
        animator.SetBool("isChill", false);
        animator.SetBool("isOffensive", false);
        animator.SetInteger("idleTraining", 0);
    }

    private void SetDefaultAnimationSchedule()
    {
        // An Empty pose has nothing to clear, so the Animator is left alone.
        if (currentAnimationType == IdleAnimationType.Empty) return;
        currentAnimationType = IdleAnimationType.Empty;
        ResetAnimation();
    }
}
