using Velvetine.Engine;

/// <summary>The game's generated sounds. Each call builds a fresh clip with the same samples.</summary>
public static class FeedbackClips
{
    public const string MoneyFlowName = "money-flow";
    public const string MoneyPickupName = "money-pickup";
    public const string AreaOpenName = "area-open";
    public const string PickUpName = "pick-up";

    /// <summary>A short bright tick, asked for several times a second while money flows into a purchase.</summary>
    public static AudioClip MoneyFlow() => ClipSynth.ToClip(MoneyFlowName, ClipSynth.Mix(
        ClipSynth.Tone(1500f, 1900f, 0.07f, new SynthEnvelope(0.003f, 3), 0.45f),
        ClipSynth.Noise(11u, 0.03f, new SynthEnvelope(0.001f, 3), 0.12f, 0.2f)));

    /// <summary>A two-note coin blip for a bill reaching the wallet.</summary>
    public static AudioClip MoneyPickup() => ClipSynth.ToClip(MoneyPickupName, ClipSynth.Sequence(
        ClipSynth.Tone(988f, 988f, 0.06f, new SynthEnvelope(0.002f, 1), 0.4f, SynthWave.Triangle),
        ClipSynth.Tone(1319f, 1319f, 0.14f, new SynthEnvelope(0.002f, 2), 0.4f, SynthWave.Triangle)));

    /// <summary>A rising arpeggio with a shimmer for a dance area that opens.</summary>
    public static AudioClip AreaOpen()
    {
        float[] notes = ClipSynth.Sequence(
            ClipSynth.Tone(523f, 523f, 0.12f, new SynthEnvelope(0.005f, 1), 0.35f),
            ClipSynth.Tone(659f, 659f, 0.12f, new SynthEnvelope(0.005f, 1), 0.35f),
            ClipSynth.Tone(784f, 784f, 0.12f, new SynthEnvelope(0.005f, 1), 0.35f),
            ClipSynth.Tone(1047f, 1047f, 0.5f, new SynthEnvelope(0.005f, 2), 0.4f));
        float[] shimmer = ClipSynth.Sequence(
            ClipSynth.Rest(0.36f),
            ClipSynth.Noise(23u, 0.5f, new SynthEnvelope(0.05f, 2), 0.08f, 0.1f));
        return ClipSynth.ToClip(AreaOpenName, ClipSynth.Mix(notes, shimmer));
    }

    /// <summary>A soft upward whoosh for something lifted onto the player's back.</summary>
    public static AudioClip PickUp() => ClipSynth.ToClip(PickUpName, ClipSynth.Mix(
        ClipSynth.Tone(300f, 700f, 0.22f, new SynthEnvelope(0.02f, 2), 0.35f),
        ClipSynth.Noise(37u, 0.22f, new SynthEnvelope(0.08f, 2), 0.15f, 0.85f)));
}
