/*
 * Bundles of scene references that a stage such as ExtremeDancerArea hands to Deliver as a plain
 * object. The receiver has to cast back to the right class: the acrobat's working state uses "as",
 * so another bundle would become null there and fail on the first read.
 */
using Velvetine.Engine;

/// <summary>What a pole stage hands its dancer: the pole and the spot.</summary>
public class PoleDancerData
{
    public SceneObject strip;
    public Transform workposTransform;

    public PoleDancerData(SceneObject strip, Transform workposTransform)
    {
        this.strip = strip;
        this.workposTransform = workposTransform;
    }
}

/// <summary>
/// The working state raises this platform by 0.75 with the dancer parented to it, and lowers it by
/// the same amount.
/// </summary>
public class AcrobatDancerData
{
    public SceneObject platform;
    public Transform workposTransform;

    public AcrobatDancerData(SceneObject platform, Transform workposTransform)
    {
        this.platform = platform;
        this.workposTransform = workposTransform;
    }
}

public class ExtremeDancerData
{
    public SceneObject cageGO;
    public Transform workposTransform;

    public ExtremeDancerData(SceneObject cageGO, Transform workposTransform)
    {
        this.cageGO = cageGO;
        this.workposTransform = workposTransform;
    }
}

public class PrivateDancerData
{
    public BlendShapeMesh blendShape;
    public Transform workPos;

    public PrivateDancerData(BlendShapeMesh blendShape, Transform workPos)
    {
        this.blendShape = blendShape;
        this.workPos = workPos;
    }
}
