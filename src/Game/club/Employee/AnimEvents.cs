using Velvetine.Engine;

/// <summary>Lets an animation clip reach designer-wired calls: the clip calls <see cref="StartAnimatonEvent"/> by name.</summary>
public class AnimEvents : Component
{
    public DesignerEvent animEvent = new();

    public void StartAnimatonEvent() => animEvent.Invoke();
}
