namespace Velvetine.Engine;

/// <summary>A button: clicks raise <see cref="OnClick"/>. The desktop layer calls <see cref="Click"/>.</summary>
public sealed class UIButton : Component
{
    public DesignerEvent OnClick = new();
    public bool Interactable = true;

    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}
