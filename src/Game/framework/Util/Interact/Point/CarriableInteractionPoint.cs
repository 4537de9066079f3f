using Velvetine.Engine;

namespace Quarnwell.Util.Interact.Point;

/// <summary>
/// A point on a carriable object. Its own volume does nothing: the carrier's controller decides whether the player
/// may start it, through SetEnable and SetDisable.
/// </summary>
public class CarriableInteractionPoint : InteractionPoint
{
    [RuntimeOnly] private ICarriable? carriable;

    public ICarriable? Carriable => carriable;

    protected override void OnCreate()
    {
        base.OnCreate();
        carriable = SceneObject.GetComponentInParent<ICarriable>();
    }

    protected override void OnTriggerEnter(Volume other) { }

    protected override void OnTriggerExit(Volume other) { }

    protected override void OnStart() { }
}
