/*
 * Tests sound synthesis at two levels: the raw sample arrays from ClipSynth, and the named clips
 * that FeedbackClips makes and FeedbackAssets wraps in events. Expectations are limits and
 * properties measured on the samples, not stored recordings, so a clip may be retuned as long as
 * it keeps within them. Clips feeds the theory that puts the four listed clips through the same
 * checks.
 */
using Velvetine.Engine;

namespace Velvetine.Tests.Feedback;

public class ClipSynthTests
{
    public static TheoryData<string, Func<AudioClip>> Clips => new()
    {
        { FeedbackClips.MoneyFlowName, FeedbackClips.MoneyFlow },
        { FeedbackClips.MoneyPickupName, FeedbackClips.MoneyPickup },
        { FeedbackClips.AreaOpenName, FeedbackClips.AreaOpen },
        { FeedbackClips.PickUpName, FeedbackClips.PickUp },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void GameClipsAreDeterministicAudibleAndInRange(string name, Func<AudioClip> make)
    {
        var a = make();
        var b = make();
        Assert.Equal(name, a.name);
        // Separate arrays with equal contents: a caller that changes one clip's samples leaves the
        // next one untouched.
        Assert.NotSame(a.Samples, b.Samples);
        Assert.Equal(a.Samples, b.Samples);
        Assert.Equal(ClipSynth.SampleRate, a.SampleRate);
        Assert.InRange(a.Length, 0.05f, 1.5f);
        Assert.All(a.Samples, s => Assert.InRange(s, -1f, 1f));
        float peak = a.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, 1f);
        // Ends quietly, so a cut-off at the end does not click.
        Assert.True(MathF.Abs(a.Samples[^1]) < 0.02f, $"last sample {a.Samples[^1]}");
    }

    [Fact]
    public void TheGameClipsDifferFromEachOther()
    {
        var all = new[] { FeedbackClips.MoneyFlow(), FeedbackClips.MoneyPickup(), FeedbackClips.AreaOpen(), FeedbackClips.PickUp() };
        // Only lengths are compared, so two clips of equal length fail here even if they sound
        // different.
        Assert.Equal(4, all.Select(c => c.Samples.Length).Distinct().Count());
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(0.25)]
    [InlineData(0.4)]
    [InlineData(0.5)]
    [InlineData(0.77)]
    [InlineData(0.999)]
    [InlineData(3.3)]
    public void ThePolynomialSineMatchesTheLibrary(double phase)
    {
        // Phase counts whole turns, not radians: 0.25 gives 1, and 3.3 must wrap to 0.3, about
        // 0.951.
        Assert.Equal(Math.Sin(2 * Math.PI * phase), ClipSynth.Sine(phase), 6);
    }

    [Fact]
    public void AToneHasTheAskedPitchAndLength()
    {
        float[] s = ClipSynth.Tone(441f, 441f, 1f, new SynthEnvelope(0f, 1), 1f);
        Assert.Equal(ClipSynth.SampleRate, s.Length);
        // 441 Hz: 882 sign changes a second (upward and downward crossings).
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
        {
            // Zero counts as positive, so -0.1, 0, 0.1 is one crossing, not two.
            if ((s[i - 1] < 0f) != (s[i] < 0f)) crossings++;
        }
        // Leaves room for crossings lost or gained at the ends; the range corresponds to 439 to
        // 442 Hz.
        Assert.InRange(crossings, 878, 884);
    }

    [Fact]
    public void NoiseFollowsItsSeed()
    {
        var env = new SynthEnvelope(0f, 1);
        Assert.Equal(ClipSynth.Noise(5u, 0.1f, env), ClipSynth.Noise(5u, 0.1f, env));
        Assert.NotEqual(ClipSynth.Noise(5u, 0.1f, env), ClipSynth.Noise(6u, 0.1f, env));
        // An xorshift generator never leaves a zero state, so seed 0 is checked for real sound.
        Assert.Contains(ClipSynth.Noise(0u, 0.1f, env), v => v != 0f);
    }

    /// <summary>
    /// NaN fails every ordered comparison and infinity is positive, so a plain test for seconds at
    /// or below zero would let both through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void NonsenseLengthsGiveEmptySounds(float seconds)
    {
        Assert.Empty(ClipSynth.Tone(440f, 440f, seconds, new SynthEnvelope(0.01f)));
        Assert.Empty(ClipSynth.Noise(1u, seconds, new SynthEnvelope(0.01f)));
    }

    [Fact]
    public void ReadyMadeEventsCarryTheClips()
    {
        Assert.Equal(FeedbackClips.MoneyFlowName, Assert.Single(FeedbackAssets.MoneyFlowSound().clips).name);
        Assert.Equal(0.2f, FeedbackAssets.MoneyFlowSound().timeToEachTrigger);
        Assert.Equal(FeedbackClips.AreaOpenName, Assert.Single(FeedbackAssets.AreaOpenSound().clips).name);
        Assert.Equal(FeedbackClips.MoneyPickupName, Assert.Single(FeedbackAssets.MoneyPickupSound().clips).name);
        Assert.Equal(FeedbackClips.PickUpName, Assert.Single(FeedbackAssets.PickUpSound().clips).name);
        Assert.Equal(0.2f, FeedbackAssets.MoneyFlowVibration().timeToEachTrigger);
    }
}
