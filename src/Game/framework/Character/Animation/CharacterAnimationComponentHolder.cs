using Quarnwell.Types;
using Quarnwell.Util.Animation;
using Velvetine.Engine;

namespace Quarnwell.Character.Animation;

/// <summary>
/// Makes a character's animation layers over its scheduler and hands them out. The layers are made at creation,
/// or at the first request if another component of the character asks during its own creation first.
/// </summary>
public class CharacterAnimationComponentHolder : Component
{
    [RuntimeOnly] private DeadAnimation? deadAnimation;
    [RuntimeOnly] private IdleAnimationController? idleAnimation;
    [RuntimeOnly] private MovementAnimation? movementAnimation;
    [RuntimeOnly] private InjuredAnimation? injuredAnimation;
    [RuntimeOnly] private AttackAnimation? attackAnimation;
    [RuntimeOnly] private bool layersMade;

    public DeadAnimation? DeadAnimation => Layers().deadAnimation;
    public IdleAnimationController? IdleAnimation => Layers().idleAnimation;
    public MovementAnimation? MovementAnimation => Layers().movementAnimation;
    public InjuredAnimation? InjuredAnimation => Layers().injuredAnimation;
    public AttackAnimation? AttackAnimation => Layers().attackAnimation;

    protected override void OnCreate() => Layers();

    /// <returns>the layer of that type, or null for an unknown type or a holder without a scheduler</returns>
    public QuarnAnimation? GetAnimationByType(AnimationLayerType animationLayerType) => animationLayerType switch
    {
        AnimationLayerType.Attack => AttackAnimation,
        AnimationLayerType.Dead => DeadAnimation,
        AnimationLayerType.Idle => IdleAnimation,
        AnimationLayerType.Injury => InjuredAnimation,
        AnimationLayerType.Movement => MovementAnimation,
        _ => null,
    };

    private CharacterAnimationComponentHolder Layers()
    {
        if (layersMade) return this;
        layersMade = true;
        var scheduler = GetComponent<CharacterAnimationScheduler>();
        if (scheduler == null)
        {
            Log.Error("Animation Component Holder class'ının bulunduğu GO'da AnimationScheduler yok.");
            return this;
        }
        if (scheduler.animator == null)
        {
            Log.Error($"CharacterAnimationComponentHolder on '{Name}': its AnimationScheduler has no animator.");
            return this;
        }
        var animator = scheduler.animator;
        deadAnimation = new DeadAnimation(scheduler, animator);
        idleAnimation = new IdleAnimationController(scheduler, animator);
        movementAnimation = new MovementAnimation(scheduler, animator);
        injuredAnimation = new InjuredAnimation(scheduler, animator);
        attackAnimation = new AttackAnimation(scheduler, animator);
        return this;
    }
}
