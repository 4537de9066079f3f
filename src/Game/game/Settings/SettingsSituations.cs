using Velvetine.Engine;

/// <summary>One on/off icon of the settings panel.</summary>
public class SettingsSituations : Component
{
    public UIImage? sourceImage;

    /// <summary>Sprite names; empty means no sprite for that state.</summary>
    public string? openImage;
    public string? closeImage;

    public void SetStatus(bool status)
    {
        if (sourceImage == null || !sourceImage.Exists)
        {
            Log.Info($"SettingsSituations on '{Name}' has no image to show.");
            return;
        }
        string? sprite = status ? openImage : closeImage;
        sourceImage.Sprite = sprite ?? "";
        // A missing sprite hides the icon rather than showing a blank image.
        sourceImage.SceneObject.SetActive(!string.IsNullOrEmpty(sprite));
    }
}
