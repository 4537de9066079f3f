using Quarnwell.QWUtility;
using Velvetine.Engine;

namespace Quarnwell.Util.Audio;

/// <summary>A random clip at a random volume and pitch from designer-set ranges.</summary>
[AssetMenu("Corvane/Audio/SimpleAudioEvent", "SimpleAudioEvent")]
public class SimpleAudioEvent : AudioEvent
{
    public AudioClip[] clips = [];
    public bool loop;
    public RangedFloat volume = new(1f, 1f);

    [MinMaxRange(0f, 2f)]
    public RangedFloat pitch = new(1f, 1f);

    protected SceneObject? generated;

    /// <summary>The player object of the latest play without a source (read-only view for callers and tests).</summary>
    public SceneObject? Generated => generated;

    public override void Play(AudioSource? source)
    {
        if (clips == null || clips.Length == 0) return;

        Scene? scene = null;
        if (source == null)
        {
            scene = Ambient.Host?.ActiveScene;
            if (scene == null)
            {
                Ambient.Log.Info($"{this}: no scene to play the sound in.");
                return;
            }
            source = scene.CreateObject("sound").AddComponent<AudioSource>();
        }

        var random = source.Random;
        source.Clip = clips[random.Range(0, clips.Length)];
        source.Loop = loop;
        source.Volume = volume.Draw(random);
        source.Pitch = pitch.Draw(random);
        source.Play();

        if (scene != null)
        {
            generated = source.SceneObject;
            // The clip's real playing time at this pitch; a looping clip is cut off after one pass.
            // A pitch of (nearly) zero would keep the object forever, so it counts as the engine's slowest playback.
            float length = source.Clip?.Length ?? 0f;
            scene.Destroy(generated, length / MathF.Max(source.Pitch, 0.01f));
        }
    }

    public override void DestroyCurrentGenerated()
    {
        if (generated == null || !generated.Exists) return;
        // Destruction waits for the end of the frame; the sound itself stops now.
        generated.GetComponent<AudioSource>()?.Stop();
        generated.Scene?.Destroy(generated);
    }
}
