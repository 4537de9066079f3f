/*
 * Draws the three flags as icons and passes button presses on, keeping no flag itself. A press
 * raises an event without a value; GeneralSettings, subscribed by its OpenUI, flips the flag and
 * calls Draw with the result. CloseUI ends those subscriptions.
 */
using Velvetine.Engine;

/// <summary>The settings panel: the on/off icons of the three flags and the buttons that toggle them.</summary>
public class GeneralSettingsController : Component
{
    public SettingsSituations[] soundStatusControllers = [];
    public SettingsSituations[] vibrationStatusControllers = [];
    public SettingsSituations[] adStatusControllers = [];

    public event SimpleVoidDelegate? onSoundUpdated;
    public event SimpleVoidDelegate? onVibrationUpdated;
    public event SimpleVoidDelegate? onAdUpdated;

    public SceneObject? SettingsPanel;

    public void Draw(GeneralSettingsSaveData saveData)
    {
        SetAll(adStatusControllers, saveData.adStatus);
        SetAll(vibrationStatusControllers, saveData.vibrationStatus);
        SetAll(soundStatusControllers, saveData.soundStatus);
        SettingsPanel?.SetActive(true);
    }

    public void CloseUI()
    {
        SettingsPanel?.SetActive(false);
        // Opening subscribes again, so a handler left here would run twice per press and toggle
        // the flag straight back.
        onSoundUpdated = null;
        onVibrationUpdated = null;
        onAdUpdated = null;
    }

    public void TriggerSound() => onSoundUpdated?.Invoke();
    public void TriggerVibration() => onVibrationUpdated?.Invoke();
    public void TriggerAd() => onAdUpdated?.Invoke();

    private static void SetAll(SettingsSituations[]? icons, bool status)
    {
        if (icons == null) return;
        foreach (var icon in icons)
        {
            // Empty slots and destroyed icons are skipped; the rest still update.
            if (icon != null && icon.Exists) icon.SetStatus(status);
        }
    }
}
