namespace Velvetine.Engine;

/// <summary>Sound data: a name and samples (mono, 32-bit float) that the desktop layer uploads and plays.</summary>
public sealed class AudioClip : DataAsset
{
    public AudioClip(string clipName, float[] samples, int sampleRate)
    {
        name = clipName;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate <= 0 ? 0f : (float)Samples.Length / SampleRate;
}
