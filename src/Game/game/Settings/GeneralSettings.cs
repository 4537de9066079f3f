using Quarnwell.Save;
using Velvetine.Engine;

/// <summary>
/// The one holder of the sound, vibration and ad flags. Survives scene changes, is saved with the game and drives
/// the settings panel while it is open.
/// </summary>
public class GeneralSettings : Component, ISaveable
{
    /// <summary>The live holder; null when the scene has none.</summary>
    public static GeneralSettings? Instance => SingleInstance<GeneralSettings>.Current;

    public event ParamIncludedVoidDelegate<bool>? onSoundUpdated;
    public event ParamIncludedVoidDelegate<bool>? onVibrationUpdated;
    public event ParamIncludedVoidDelegate<bool>? onAdUpdated;

    public GeneralSettingsSaveData settingsData = new(true, true, true);
    public GeneralSettingsController? currentController;

    public bool Sound => settingsData.soundStatus;
    public bool Vibration => settingsData.vibrationStatus;
    public bool Ad => settingsData.adStatus;

    // Must be alone on its entity, so the save system never compares it with another.
    public int Order => 0;

    protected override void OnCreate()
    {
        // A reloaded scene brings its own copy; the holder that came over from the last scene wins. Only a holder
        // that already serves counts: two made in the same scene would otherwise both go and leave none.
        var live = Scene.FindObjectsOfType<GeneralSettings>();
        var current = Instance;
        if (live.Count > 1 && current != null && current != this && live.Contains(current))
        {
            Destroy(SceneObject);
            return;
        }
        SingleInstance<GeneralSettings>.Set(this);
        SceneObject.KeepAcrossScenes = true;
    }

    public void TriggerSound()
    {
        if (settingsData.soundStatus) CloseSound();
        else OpenSound();
    }

    public void TriggerVibration()
    {
        if (settingsData.vibrationStatus) CloseVibration();
        else OpenVibration();
    }

    public void TriggerAd()
    {
        if (settingsData.adStatus) CloseAd();
        else OpenAd();
    }

    public void OpenSound() => SetSound(true);
    public void CloseSound() => SetSound(false);
    public void OpenVibration() => SetVibration(true);
    public void CloseVibration() => SetVibration(false);
    public void OpenAd() => SetAd(true);
    public void CloseAd() => SetAd(false);

    public void OpenUI()
    {
        if (!HasController())
        {
            Log.Info("GeneralSettings: no settings panel to open.");
            return;
        }
        currentController!.SceneObject.SetActive(true);
        currentController.onAdUpdated += TriggerAd;
        currentController.onSoundUpdated += TriggerSound;
        currentController.onVibrationUpdated += TriggerVibration;
        DrawCurrentController();
    }

    public void CloseUI()
    {
        if (!HasController())
        {
            Log.Info("GeneralSettings: no settings panel to close.");
            return;
        }
        currentController!.CloseUI();
    }

    public object CaptureState() => settingsData;

    public void RestoreState(object state)
    {
        if (state == null) return;
        // A state of another type throws here; the save system skips this component then.
        settingsData = (GeneralSettingsSaveData)state;
    }

    private void SetSound(bool value)
    {
        settingsData.soundStatus = value;
        DrawCurrentController();
        onSoundUpdated?.Invoke(value);
    }

    private void SetVibration(bool value)
    {
        settingsData.vibrationStatus = value;
        DrawCurrentController();
        onVibrationUpdated?.Invoke(value);
    }

    private void SetAd(bool value)
    {
        settingsData.adStatus = value;
        DrawCurrentController();
        onAdUpdated?.Invoke(value);
    }

    private void DrawCurrentController()
    {
        if (HasController()) currentController!.Draw(settingsData);
    }

    // The panel belongs to the scene the holder was made in; after a scene change it is gone.
    private bool HasController() => currentController != null && currentController.Exists;
}
