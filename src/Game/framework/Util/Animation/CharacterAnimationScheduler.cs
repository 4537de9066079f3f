using Velvetine.Engine;

namespace Quarnwell.Util.Animation;

/// <summary>One animation layer of a character.</summary>
public interface IAnimation
{
    void ResetAnimation();
}

/// <summary>Holds the character's current animation layer; the idle layer listens to put itself back.</summary>
public class CharacterAnimationScheduler : Scheduler<IAnimation>
{
    public event SimpleVoidDelegate? onAnimationReset;
    public Animator? animator;

    protected override bool IsEqual(IAnimation? newObject) => ReferenceEquals(newObject, currentObject);

    protected override void RemoveCurrent()
    {
        if (currentObject == null) return;
        currentObject.ResetAnimation();
        currentObject = null;
        onAnimationReset?.Invoke();
    }
}
