using Quarnwell.Util.Audio;
using Velvetine.Engine;

namespace Quarnwell.Manager;

/// <summary>The scene's one gate for sounds: plays an audio event only while sound is switched on.</summary>
public class SoundManager : Component
{
    /// <summary>The scene's manager; null when there is none.</summary>
    public static SoundManager? instance => SingleInstance<SoundManager>.Current;

    // Designer-set; the manager itself plays through the events' own player objects.
    public AudioSource? audioSource;

    private bool reportedNoSettings;

    protected override void OnCreate()
    {
        if (instance != null)
        {
            Destroy(SceneObject);
            return;
        }
        SingleInstance<SoundManager>.Set(this);
    }

    public void PlayAudioEvent(AudioEvent? audioEvent)
    {
        var settings = GeneralSettings.Instance;
        if (settings == null)
        {
            // Asked for every frame by some callers: say it once.
            if (!reportedNoSettings) Log.Info("SoundManager: no GeneralSettings in the scene; sounds stay off.");
            reportedNoSettings = true;
            return;
        }
        if (!settings.Sound || audioEvent == null) return;
        using (Ambient.Enter(Host)) audioEvent.Play(null);
    }

    public void StopAudioEvent(AudioEvent? audioEvent)
    {
        if (audioEvent == null) return;
        using (Ambient.Enter(Host)) audioEvent.DestroyCurrentGenerated();
    }
}
