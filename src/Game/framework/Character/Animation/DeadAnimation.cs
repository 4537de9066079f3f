/*
 * Kill raises the Animator's death flag with a random fall index and then takes the scheduler's
 * turn; ResetAnimation undoes both parameters.
 */
using Quarnwell.Util.Animation;
using Velvetine.Engine;

namespace Quarnwell.Character.Animation;

/// <summary>The death layer: one of four falls, picked at random.</summary>
public class DeadAnimation : QuarnAnimation
{
    private const int DeathTypeCount = 4;

    public DeadAnimation(CharacterAnimationScheduler animationScheduler, Animator animator)
        : base(animationScheduler, animator)
    {
    }

    public void Kill()
    {
        int deathType = animationScheduler.Random.Range(0, DeathTypeCount);
        animator.SetBool("isDead", true);
        animator.SetInteger("deathTypeIndex", deathType);
        SetToSchedule();
    }

    public override void ResetAnimation()
    {
        // Index 0 is also in the range Kill draws from, so only "isDead" tells a living character
        // from a fallen one.
        animator.SetInteger("deathTypeIndex", 0);
        animator.SetBool("isDead", false);
    }
}
