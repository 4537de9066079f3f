using Velvetine.Engine;

/// <summary>The waveform of a synthesised tone.</summary>
public enum SynthWave
{
    Sine,
    Triangle,
    Square,
}

/// <summary>
/// A loudness shape: a linear rise over <see cref="Attack"/> seconds, then a fall to silence over the rest of the
/// sound, bent by <see cref="Curve"/> (1 is a straight line, higher falls away faster).
/// </summary>
public readonly record struct SynthEnvelope(float Attack, int Curve = 2)
{
    public float At(float t, float length)
    {
        if (length <= 0f || t < 0f || t >= length) return 0f;
        if (Attack > 0f && t < Attack) return t / Attack;
        float rest = length - Attack;
        if (rest <= 0f) return 1f;
        float k = 1f - (t - Attack) / rest;
        float v = 1f;
        for (int i = 0; i < Math.Max(1, Curve); i++) v *= k;
        return v;
    }
}

/// <summary>
/// Small sound synthesis for the game's feedback clips: tones, chirps and seeded noise under an envelope, mixed
/// and laid end to end. Only additions and multiplications of IEEE numbers and an integer noise generator are used
/// (no library sine or exponential), so the same call gives the same samples on every machine.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    /// <summary>A tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/> (equal for a steady pitch).</summary>
    public static float[] Tone(float startHz, float endHz, float seconds, SynthEnvelope envelope, float amplitude = 0.5f, SynthWave wave = SynthWave.Sine)
    {
        int n = SampleCount(seconds);
        float[] samples = new float[n];
        double phase = 0d;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            double hz = startHz + (endHz - startHz) * (n <= 1 ? 0d : (double)i / (n - 1));
            samples[i] = (float)(Wave(wave, phase) * amplitude * envelope.At(t, seconds));
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
        }
        return samples;
    }

    /// <summary>Seeded white noise, smoothed by a one-pole low-pass (<paramref name="smoothing"/> 0 keeps it white, towards 1 it darkens).</summary>
    public static float[] Noise(uint seed, float seconds, SynthEnvelope envelope, float amplitude = 0.3f, float smoothing = 0f)
    {
        int n = SampleCount(seconds);
        float[] samples = new float[n];
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        float low = 0f;
        float keep = Math.Clamp(smoothing, 0f, 0.99f);
        for (int i = 0; i < n; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state >> 8) / 8388608f - 1f; // 24 bits onto [-1, 1)
            low = low * keep + white * (1f - keep);
            float t = (float)i / SampleRate;
            samples[i] = low * amplitude * envelope.At(t, seconds);
        }
        return samples;
    }

    /// <summary>Adds layers sample by sample; the result is as long as the longest layer.</summary>
    public static float[] Mix(params float[][] layers)
    {
        int n = 0;
        foreach (float[] l in layers) n = Math.Max(n, l.Length);
        float[] mixed = new float[n];
        foreach (float[] l in layers)
        {
            for (int i = 0; i < l.Length; i++) mixed[i] += l[i];
        }
        return mixed;
    }

    /// <summary>Lays the parts end to end.</summary>
    public static float[] Sequence(params float[][] parts)
    {
        var all = new List<float>();
        foreach (float[] p in parts) all.AddRange(p);
        return all.ToArray();
    }

    /// <summary>Silence of the given length.</summary>
    public static float[] Rest(float seconds) => new float[SampleCount(seconds)];

    /// <summary>Wraps samples into a clip, clipped to [-1, 1].</summary>
    public static AudioClip ToClip(string name, float[] samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, samples, SampleRate);
    }

    private static int SampleCount(float seconds) => seconds > 0f && float.IsFinite(seconds) ? (int)(seconds * SampleRate) : 0;

    // phase in cycles, [0, 1)
    private static double Wave(SynthWave wave, double phase) => wave switch
    {
        SynthWave.Square => phase < 0.5 ? 1d : -1d,
        SynthWave.Triangle => phase < 0.5 ? 4d * phase - 1d : 3d - 4d * phase,
        _ => Sine(phase),
    };

    /// <summary>sin(2π·phase) from a polynomial, folded onto a quarter turn; error below 1e-6.</summary>
    internal static double Sine(double phase)
    {
        // Fold onto [-1/4, 1/4] cycles, where the odd series converges fast.
        double p = phase - Math.Floor(phase);
        if (p > 0.75) p -= 1d;
        else if (p > 0.25) p = 0.5 - p;
        double x = p * 2d * Math.PI;
        double x2 = x * x;
        // Taylor series to x^13 on |x| <= π/2.
        return x * (1d - x2 / 6d * (1d - x2 / 20d * (1d - x2 / 42d * (1d - x2 / 72d * (1d - x2 / 110d * (1d - x2 / 156d))))));
    }
}
