using Quarnwell.Util.Animation;
using Velvetine.Engine;

namespace Quarnwell.Character.Animation;

/// <summary>One animation layer of a character; layers take turns through the character's scheduler.</summary>
public abstract class QuarnAnimation : IAnimation
{
    protected Animator animator;
    protected CharacterAnimationScheduler animationScheduler;

    protected QuarnAnimation(CharacterAnimationScheduler animationScheduler, Animator animator)
    {
        this.animationScheduler = animationScheduler;
        this.animator = animator;
    }

    public abstract void ResetAnimation();

    /// <summary>Makes this layer the current one, resetting the layer that ran before.</summary>
    protected virtual void SetToSchedule() => animationScheduler.SetNew(this);
}
