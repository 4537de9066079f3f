namespace Velvetine.Engine;

public enum ImageFill
{
    Simple,
    Horizontal,
    Radial,
}

/// <summary>A UI image: a sprite name, a colour and a fill amount.</summary>
public sealed class UIImage : Component
{
    public string Sprite = "";
    public Color Color = Color.White;
    public ImageFill FillMethod = ImageFill.Simple;

    private float fillAmount = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }
}
