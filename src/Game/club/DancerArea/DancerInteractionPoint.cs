using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;

/// <summary>A stage's zone: the stage decides, when a body enters, whether the fill may start.</summary>
public class DancerInteractionPoint : InteractionPoint
{
    public event ParamIncludedVoidDelegate<Volume>? onInteractionStart;

    protected override void OnTriggerEnter(Volume other) => onInteractionStart?.Invoke(other);

    protected override void OnTriggerExit(Volume other) => base.OnTriggerExit(other);
}
