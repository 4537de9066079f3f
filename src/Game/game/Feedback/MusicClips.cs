using Velvetine.Engine;

/// <summary>
/// The club's music: an eight-second loop at 120 beats a minute (kick, off-beat hats, a bass line and a soft pad
/// over A minor, F, C and G), synthesised like the feedback clips. The samples are made once per process.
/// </summary>
public static class MusicClips
{
    public const string LoopName = "club-music";
    public const float Beat = 0.5f;
    public const int Beats = 16;

    private static readonly Lazy<float[]> LoopSamples = new(MakeLoop);

    // Root and triad of each bar, in Hz.
    private static readonly float[][] Bars =
    [
        [110.00f, 220.00f, 261.63f, 329.63f],
        [87.31f, 174.61f, 220.00f, 261.63f],
        [130.81f, 261.63f, 329.63f, 392.00f],
        [98.00f, 196.00f, 246.94f, 293.66f],
    ];

    /// <summary>A fresh clip over the shared samples (the desktop keeps one sound per sample array).</summary>
    public static AudioClip Loop() => new(LoopName, LoopSamples.Value, ClipSynth.SampleRate);

    private static float[] MakeLoop()
    {
        float[] mix = ClipSynth.Rest(Beat * Beats);
        float[] kick = ClipSynth.Tone(120f, 45f, 0.18f, new SynthEnvelope(0.002f, 3), 0.45f);
        float[] hat = ClipSynth.Noise(71u, 0.05f, new SynthEnvelope(0.001f, 3), 0.07f);
        for (int beat = 0; beat < Beats; beat++)
        {
            Place(mix, kick, beat * Beat);
            Place(mix, hat, (beat + 0.5f) * Beat);
        }
        for (int bar = 0; bar < Bars.Length; bar++)
        {
            float[] chord = Bars[bar];
            float start = bar * 4 * Beat;
            float[] bass = ClipSynth.Tone(chord[0], chord[0], Beat * 0.45f, new SynthEnvelope(0.01f, 2), 0.2f, SynthWave.Triangle);
            for (int eighth = 0; eighth < 8; eighth++) Place(mix, bass, start + (eighth * Beat * 0.5f));
            for (int n = 1; n < chord.Length; n++)
                Place(mix, ClipSynth.Tone(chord[n], chord[n], 4 * Beat, new SynthEnvelope(0.6f, 1), 0.05f), start);
        }
        for (int i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
        return mix;
    }

    private static void Place(float[] into, float[] sound, float at)
    {
        int offset = (int)(at * ClipSynth.SampleRate);
        int n = Math.Min(sound.Length, into.Length - offset);
        for (int i = 0; i < n; i++) into[offset + i] += sound[i];
    }
}
