namespace Velvetine.Engine;

/// <summary>One request to play a clip, read and cleared by the desktop layer.</summary>
public readonly record struct AudioPlayRequest(AudioSource Source, AudioClip Clip, float Volume, float Pitch, bool Loop);

/// <summary>An audio source as data. Play requests queue on the host; the desktop layer plays them (or nobody does, headless).</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool PlayOnCreate;

    /// <summary>Music follows the music level; everything else the effects level.</summary>
    public bool Music;

    public bool IsPlaying => Clip != null && playing && (Loop || Host.Clock.Time - startTime < Clip.Length / MathF.Max(0.01f, Pitch));
    [field: NonSerialized] public int PlayCount { get; private set; }

    [NonSerialized] private bool playing;
    [NonSerialized] private double startTime;

    public void Play()
    {
        if (Clip == null) return;
        playing = true;
        startTime = Host.Clock.Time;
        PlayCount++;
        Host.Audio.Enqueue(new AudioPlayRequest(this, Clip, Volume, Pitch, Loop));
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        PlayCount++;
        Host.Audio.Enqueue(new AudioPlayRequest(this, clip, Volume * volumeScale, Pitch, false));
    }

    public void Stop()
    {
        playing = false;
        Host.Audio.StopRequests.Add(this);
    }

    protected internal override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }
}
