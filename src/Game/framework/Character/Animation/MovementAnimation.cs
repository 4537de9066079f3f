/*
 * Writes the "speed" animator parameter, then claims the character's scheduler so that the layer
 * that ran before is reset.
 */
using Quarnwell.Util.Animation;
using Velvetine.Engine;

namespace Quarnwell.Character.Animation;

/// <summary>The movement layer: drives "speed".</summary>
public class MovementAnimation : QuarnAnimation
{
    public MovementAnimation(CharacterAnimationScheduler animationScheduler, Animator animator)
        : base(animationScheduler, animator)
    {
    }

    public void SetMovementSpeed(float speed)
    {
        animator.SetFloat("speed", speed);
        SetToSchedule();
    }

    /// <summary>
    /// Writes the animator directly, because going through SetMovementSpeed would schedule this
    /// layer again.
    /// </summary>
    public override void ResetAnimation() => animator.SetFloat("speed", 0f);
}
