using Quarnwell.Util.Audio;
using Velvetine.Engine;

namespace Quarnwell.Manager;

/// <summary>The scene's one gate for sounds: plays an audio event only while sound is switched on.</summary>
public class SoundManager : FeedbackGate<SoundManager>
{
    /// <summary>The scene's manager; null when there is none.</summary>
    public static SoundManager? instance => SingleInstance<SoundManager>.Current;

    // Designer-set; the manager itself plays through the events' own player objects.
    public AudioSource? audioSource;

    protected override string NoSettingsLine => "SoundManager: no GeneralSettings in the scene; sounds stay off.";

    protected override bool IsSwitchedOn(GeneralSettings settings) => settings.Sound;

    public void PlayAudioEvent(AudioEvent? audioEvent)
    {
        if (!Allowed() || audioEvent == null) return;
        using (Ambient.Enter(Host)) audioEvent.Play(null);
    }

    public void StopAudioEvent(AudioEvent? audioEvent)
    {
        if (audioEvent == null) return;
        using (Ambient.Enter(Host)) audioEvent.DestroyCurrentGenerated();
    }
}
