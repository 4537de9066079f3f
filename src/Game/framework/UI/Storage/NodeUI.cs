using Velvetine.Engine;

namespace Quarnwell.UI;

/// <summary>A row showing one resource: its icon and two counts. Every element may be left out.</summary>
public class NodeUI : Component
{
    public UIImage? itemImg;
    public TextLabel? needResourceTxt;
    public TextLabel? currentResourceTxt;

    public void CreateNodeUI(string? icon, string? resourceRequire, string? currentResource)
    {
        if (itemImg != null) itemImg.Sprite = icon ?? "";
        UpdateUI(resourceRequire, currentResource);
    }

    /// <summary>
    /// The first value goes to <see cref="currentResourceTxt"/> (kept when empty), the second to
    /// <see cref="needResourceTxt"/>; where each label stands on screen is the designer's wiring.
    /// </summary>
    public void UpdateUI(string? resourceRequire, string? currentResource)
    {
        if (currentResourceTxt != null && !string.IsNullOrEmpty(resourceRequire)) currentResourceTxt.Text = resourceRequire;
        if (needResourceTxt != null) needResourceTxt.Text = currentResource ?? "";
    }

    public void ChangeMaterial(Color textColor)
    {
        if (currentResourceTxt != null) currentResourceTxt.Color = textColor;
    }
}
