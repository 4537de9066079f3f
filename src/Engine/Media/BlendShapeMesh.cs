namespace Velvetine.Engine;

/// <summary>A mesh with blend shapes: the drawing layer reads the weights (0 to 100).</summary>
public sealed class BlendShapeMesh : Component
{
    public float[] Weights = new float[4];

    public void SetBlendShapeWeight(int index, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= Weights.Length) Array.Resize(ref Weights, index + 1);
        Weights[index] = weight;
    }

    public float GetBlendShapeWeight(int index) => index >= 0 && index < Weights.Length ? Weights[index] : 0f;
}
