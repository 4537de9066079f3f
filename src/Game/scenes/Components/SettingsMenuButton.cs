using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>Opens the settings panel, or closes it when it is open: the menu button and the Esc key.</summary>
public sealed class SettingsMenuButton : Component
{
    public GeneralSettings? settings;

    public void Toggle() => Toggle(settings);

    /// <summary>Opening twice without closing would connect the panel's buttons twice, so this always alternates.</summary>
    public static bool Toggle(GeneralSettings? settings)
    {
        var panel = settings?.currentController;
        if (settings == null || panel == null || !panel.Exists) return false;
        if (panel.SceneObject.ActiveSelf) settings.CloseUI();
        else settings.OpenUI();
        return true;
    }
}
