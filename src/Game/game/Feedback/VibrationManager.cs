using Quarnwell.Util.Vibration;
using Velvetine.Engine;

namespace Quarnwell.Manager;

/// <summary>The scene's one gate for vibrations: passes a request on only while vibration is switched on.</summary>
public class VibrationManager : Component
{
    /// <summary>The scene's manager; null when there is none.</summary>
    public static VibrationManager? instance => SingleInstance<VibrationManager>.Current;

    private bool reportedNoSettings;

    protected override void OnCreate()
    {
        if (instance != null)
        {
            Destroy(SceneObject);
            return;
        }
        SingleInstance<VibrationManager>.Set(this);
    }

    public void TriggerVibration(VibrationEvent? vibrationEvent)
    {
        var settings = GeneralSettings.Instance;
        if (settings == null)
        {
            if (!reportedNoSettings) Log.Info("VibrationManager: no GeneralSettings in the scene; vibration stays off.");
            reportedNoSettings = true;
            return;
        }
        if (!settings.Vibration || vibrationEvent == null) return;
        using (Ambient.Enter(Host)) vibrationEvent.Play();
    }
}
