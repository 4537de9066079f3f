using Velvetine.Engine;

namespace Quarnwell.Manager;

/// <summary>
/// What the sound and vibration managers share: one per scene (a second destroys its own object), and a gate that
/// passes requests only while the player's setting for it is on.
/// </summary>
public abstract class FeedbackGate<TSelf> : Component where TSelf : FeedbackGate<TSelf>
{
    private bool reportedNoSettings;

    /// <summary>The line logged, once, when the scene has no settings to ask.</summary>
    protected abstract string NoSettingsLine { get; }

    protected abstract bool IsSwitchedOn(GeneralSettings settings);

    protected override void OnCreate()
    {
        if (SingleInstance<TSelf>.Current != null)
        {
            Destroy(SceneObject);
            return;
        }
        SingleInstance<TSelf>.Set((TSelf)this);
    }

    /// <summary>True while the setting is on; without settings false, said once, since some callers ask every frame.</summary>
    protected bool Allowed()
    {
        var settings = GeneralSettings.Instance;
        if (settings == null)
        {
            if (!reportedNoSettings) Log.Info(NoSettingsLine);
            reportedNoSettings = true;
            return false;
        }
        return IsSwitchedOn(settings);
    }
}
