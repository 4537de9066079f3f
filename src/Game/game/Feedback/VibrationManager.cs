using Quarnwell.Util.Vibration;
using Velvetine.Engine;

namespace Quarnwell.Manager;

/// <summary>The scene's one gate for vibrations: passes a request on only while vibration is switched on.</summary>
public class VibrationManager : FeedbackGate<VibrationManager>
{
    /// <summary>The scene's manager; null when there is none.</summary>
    public static VibrationManager? instance => SingleInstance<VibrationManager>.Current;

    protected override string NoSettingsLine => "VibrationManager: no GeneralSettings in the scene; vibration stays off.";

    protected override bool IsSwitchedOn(GeneralSettings settings) => settings.Vibration;

    public void TriggerVibration(VibrationEvent? vibrationEvent)
    {
        if (!Allowed() || vibrationEvent == null) return;
        using (Ambient.Enter(Host)) vibrationEvent.Play();
    }
}
