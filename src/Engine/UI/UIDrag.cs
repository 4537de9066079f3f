namespace Velvetine.Engine;

/// <summary>
/// Beside a <see cref="UIButton"/>: a press on the button that is held and moved reports where along the button's
/// width the pointer is, 0 at the left edge to 1 at the right (a slider's bar). The desktop layer calls
/// <see cref="DragTo"/> at the press and at every move until the release.
/// </summary>
public sealed class UIDrag : Component
{
    public DesignerEvent<float> OnDrag = new();

    public void DragTo(float fraction)
    {
        if (!IsActiveAndEnabled || float.IsNaN(fraction)) return;
        if (SceneObject.GetComponent<UIButton>() is { Interactable: false }) return;
        OnDrag.Invoke(Math.Clamp(fraction, 0f, 1f));
    }
}
