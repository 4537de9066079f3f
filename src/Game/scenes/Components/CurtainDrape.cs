using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// Shows the private booth's blend shape as drawn curtains: at full weight the two halves gather at the sides,
/// at zero they meet in the middle.
/// </summary>
public sealed class CurtainDrape : Component
{
    public BlendShapeMesh? mesh;
    public Transform? leftHalf;
    public Transform? rightHalf;

    /// <summary>Width of one closed half, and what is left of it when gathered.</summary>
    public float halfWidth = 0.8f;
    public float gatheredFraction = 0.18f;

    [RuntimeOnly] private float shown = -1f;

    protected override void OnLateUpdate()
    {
        if (mesh == null) return;
        float open = MathUtil.Clamp01(mesh.GetBlendShapeWeight(0) / 100f);
        if (open == shown) return;
        shown = open;
        float width = MathUtil.Lerp(1f, gatheredFraction, open);
        // Each half stays pinned at its outer post while it gathers.
        Place(leftHalf, -1f, width);
        Place(rightHalf, 1f, width);
    }

    private void Place(Transform? half, float side, float width)
    {
        if (half == null) return;
        half.LocalScale = new Vector3(width, 1f, 1f);
        half.LocalPosition = half.LocalPosition with { X = side * halfWidth * (2f - width) * 0.5f };
    }
}
