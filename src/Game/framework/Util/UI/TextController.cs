using Velvetine.Engine;

namespace Quarnwell.Util.UI;

/// <summary>A label that can be shown and hidden; starts hidden and empty.</summary>
public class TextController : Component
{
    public SceneObject? textGO;
    public TextLabel? text;

    protected override void OnCreate() => Deactivate();

    public void SetText(string newText)
    {
        if (text != null) text.Text = newText;
    }

    /// <summary>Shows a whole number; made into text only when the label is read.</summary>
    public void SetNumber(int value) => text?.SetNumber(value);

    public void Activate() => textGO?.SetActive(true);

    public void Deactivate()
    {
        SetText("");
        textGO?.SetActive(false);
    }
}
