/*
 * Follows feedback requests from audio and vibration events, through the two managers and the
 * settings switches, to the host's audio and haptics queues. Build creates the settings holder and
 * both managers, then steps one frame, so it must run before a test uses the three fields it
 * fills. Tests judge the outcome by request counts and by root objects named "sound", the
 * temporary players. Rate limits are measured in frames of a sixtieth of a second, and the frame
 * that Build steps counts as the first.
 */
using Quarnwell.Manager;
using Quarnwell.QWUtility;
using Quarnwell.Util.Audio;
using Quarnwell.Util.Vibration;
using Velvetine.Engine;

namespace Velvetine.Tests.Feedback;

public class SoundAndVibrationTests : IDisposable
{
    private readonly FeedbackFixture fx = new();

    public void Dispose() => fx.Dispose();

    private GeneralSettings settings = null!;
    private SoundManager sound = null!;
    private VibrationManager vibration = null!;

    /// <summary>A component that asks for feedback every frame, as the money transferer does.</summary>
    private sealed class EveryFrameAsker : Component
    {
        /// <summary>
        /// Either field may stay null, and then that half of the update is skipped.
        /// </summary>
        public AudioEvent? audio;
        public VibrationEvent? vibration;

        protected internal override void OnUpdate()
        {
            // Goes through the static instance, so it asks whichever manager is current and does
            // nothing when there is none.
            if (audio != null) SoundManager.instance?.PlayAudioEvent(audio);
            if (vibration != null) VibrationManager.instance?.TriggerVibration(vibration);
        }
    }

    /// <summary>
    /// Without settings the settings field stays null, so such a test must not use it. The managers
    /// are added before the extra objects, which makes managers added through the callback the
    /// later ones.
    /// </summary>
    private void Build(bool soundOn = true, bool vibrationOn = true, bool withSettings = true, Action<Scene>? more = null)
    {
        fx.Load(s =>
        {
            if (withSettings)
                settings = s.CreateObject("Settings").AddComponent<GeneralSettings>(g => g.settingsData = new GeneralSettingsSaveData(soundOn, vibrationOn, true));
            var managers = s.CreateObject("Managers");
            sound = managers.AddComponent<SoundManager>();
            vibration = managers.AddComponent<VibrationManager>();
            more?.Invoke(s);
        });
        // An asker added through the callback already makes its first request here. Running 59
        // more frames afterwards therefore makes one second in total.
        fx.Host.Step(1 / 60f);
    }

    /// <summary>
    /// A silent clip at 1000 samples a second: one second gives 1000 samples. The cast drops any
    /// fraction of a sample.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("test", new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// Looks at scene roots, where the players appear, and copies them to a list so that later
    /// changes to the scene do not alter the result.
    /// </summary>
    private List<SceneObject> SoundObjects() => fx.Host.ActiveScene!.Roots.Where(r => r.Name == "sound").ToList();

    [Fact]
    public void SoundOffCreatesNoPlayerObject()
    {
        Build(soundOn: false);
        var e = new SimpleAudioEvent { clips = [Clip(1f)] };
        sound.PlayAudioEvent(e);
        Assert.Empty(SoundObjects());
        Assert.Equal(0, fx.Host.Audio.TotalRequested);

        // The same event object is reused, so the earlier refusal must not have left anything
        // behind that blocks it.
        settings.OpenSound();
        sound.PlayAudioEvent(e);
        var obj = Assert.Single(SoundObjects());
        Assert.Same(obj, e.Generated);
        Assert.Equal(1, fx.Host.Audio.TotalRequested);
        Assert.Same(e.clips[0], fx.Host.Audio.Pending[0].Clip);
    }

    [Fact]
    public void NullEventsAndEmptyClipListsPlayNothing()
    {
        // Both switches are on, so the zero counts come from the missing events and clips, not
        // from the settings.
        Build();
        sound.PlayAudioEvent(null);
        sound.PlayAudioEvent(new SimpleAudioEvent());
        sound.StopAudioEvent(null);
        vibration.TriggerVibration(null);
        Assert.Empty(SoundObjects());
        Assert.Equal(0, fx.Host.Audio.TotalRequested);
        Assert.Equal(0, fx.Host.Haptics.TotalRequested);
        Assert.Equal(0, fx.Host.ExceptionCount);
    }

    [Fact]
    public void ClipVolumeAndPitchAreDrawnFromTheDesignerRanges()
    {
        Build();
        var clips = new[] { Clip(0.1f), Clip(0.2f), Clip(0.3f) };
        var e = new SimpleAudioEvent
        {
            clips = clips,
            loop = true,
            volume = new RangedFloat(0.2f, 0.4f),
            pitch = new RangedFloat(0.5f, 1.5f),
        };
        var used = new HashSet<AudioClip>();
        // With equal odds for the three clips, the chance that 60 plays miss one is about 8 in 100
        // billion, so the check for three distinct clips is practically stable.
        for (int i = 0; i < 60; i++) sound.PlayAudioEvent(e);
        foreach (var r in fx.Host.Audio.Pending)
        {
            used.Add(r.Clip);
            Assert.InRange(r.Volume, 0.2f, 0.4f);
            Assert.InRange(r.Pitch, 0.5f, 1.5f);
            Assert.True(r.Loop);
        }
        Assert.Equal(3, used.Count);
    }

    [Fact]
    public void APlayerObjectLastsTheClipLengthAtItsPitch()
    {
        Build();
        // A one second clip at pitch 2 should last 1 / 2 = 0.5 seconds. Equal ends of the range
        // remove the randomness, and the two second cap on the loop below ends the test even if
        // the player never goes.
        var e = new SimpleAudioEvent { clips = [Clip(1f)], pitch = new RangedFloat(2f, 2f), loop = true };
        double started = fx.Host.Clock.Time;
        sound.PlayAudioEvent(e);
        var obj = e.Generated!;
        while (obj.Exists && fx.Host.Clock.Time < started + 2) fx.Host.Step(1 / 60f);
        // Gone at the first frame end at or after half a second, although the clip loops.
        Assert.False(obj.Exists);
        // The upper bound adds one frame because the object is removed at a frame's end, which can
        // fall after the exact half second. The 1e-6 absorbs rounding in the clock.
        Assert.InRange(fx.Host.Clock.Time - started, 0.5 - 1e-6, 0.5 + 1 / 60.0 + 1e-6);
    }

    [Fact]
    public void APitchOfZeroDoesNotKeepThePlayerForever()
    {
        Build();
        // Dividing the clip length by a pitch of zero gives no finite lifetime, so the player
        // needs another bound; here it must be gone within 1.1 seconds.
        var e = new SimpleAudioEvent { clips = [Clip(0.01f)], pitch = new RangedFloat(0f, 0f) };
        sound.PlayAudioEvent(e);
        var obj = e.Generated!;
        fx.Host.RunSeconds(1.1);
        Assert.False(obj.Exists);
    }

    [Fact]
    public void StopAudioEventStopsOnlyTheLatestPlayer()
    {
        Build();
        // Five seconds is far longer than the few frames run here, so an object that disappears
        // was stopped and did not simply expire.
        var e = new SimpleAudioEvent { clips = [Clip(5f)] };
        sound.PlayAudioEvent(e);
        var first = e.Generated!;
        sound.PlayAudioEvent(e);
        var second = e.Generated!;
        // Each play makes a new object and overwrites Generated, so the event can no longer reach
        // the first one.
        Assert.NotSame(first, second);

        settings.CloseSound(); // stopping is not gated by the settings
        sound.StopAudioEvent(e);
        // Looked up before the step that removes the second player.
        Assert.Contains(second.GetComponent<AudioSource>()!, fx.Host.Audio.StopRequests);
        fx.Host.Step(1 / 60f);
        Assert.False(second.Exists);
        Assert.True(first.Exists);

        sound.StopAudioEvent(e); // already gone: nothing more happens
        fx.Host.Step(1 / 60f);
        Assert.True(first.Exists);
    }

    [Fact]
    public void PlayingOnAGivenSourceUsesItAndMakesNoPlayer()
    {
        AudioSource source = null!;
        Build(more: s => source = s.CreateObject("Speaker").AddComponent<AudioSource>());
        var e = new SimpleAudioEvent { clips = [Clip(1f)], volume = new RangedFloat(0.3f, 0.3f) };
        // Called directly from the test and not from a frame, so the host has to be entered for
        // static look-ups to find it.
        fx.Within(() => e.Play(source));
        Assert.Same(e.clips[0], source.Clip);
        Assert.Equal(0.3f, source.Volume);
        Assert.True(source.IsPlaying);
        Assert.Null(e.Generated);
        Assert.Empty(SoundObjects());
    }

    [Fact]
    public void ATimedEventAskedEveryFramePlaysFiveTimesASecond()
    {
        var e = new TimerAudioEvent { clips = [Clip(0.05f)] };
        Build(more: s => s.CreateObject("Asker").AddComponent<EveryFrameAsker>(a => a.audio = e));
        int before = fx.Host.Audio.TotalRequested; // the first frame already asked once
        Assert.Equal(1, before);
        fx.Host.Run(59);
        // Plays are 0.2 seconds apart, so the first second has them at about 0, 0.2, 0.4, 0.6 and
        // 0.8.
        Assert.Equal(5, fx.Host.Audio.TotalRequested);
        fx.Host.Run(60);
        // Two seconds would give ten at exact spacing; the range allows one fewer.
        Assert.InRange(fx.Host.Audio.TotalRequested, 9, 10);
    }

    /// <summary>
    /// The next allowed time is stored on the event itself, so callers that share the event share
    /// the limit.
    /// </summary>
    [Fact]
    public void TwoCallersShareOneTimedEventsLimit()
    {
        var e = new TimerAudioEvent { clips = [Clip(0.05f)], timeToEachTrigger = 0.5f };
        Build(more: s =>
        {
            s.CreateObject("A").AddComponent<EveryFrameAsker>(a => a.audio = e);
            s.CreateObject("B").AddComponent<EveryFrameAsker>(a => a.audio = e);
        });
        // 60 frames in total, which stops just short of the third play that would be due after one
        // full second.
        fx.Host.Run(59);
        // One second in total: plays at the start and after half a second, not twice each.
        Assert.Equal(2, fx.Host.Audio.TotalRequested);
    }

    [Fact]
    public void ATimedEventRefusedWhileSoundIsOffDoesNotUseUpItsSlot()
    {
        var e = new TimerAudioEvent { clips = [Clip(0.05f)] };
        Build(soundOn: false);
        sound.PlayAudioEvent(e);
        // Still zero because the manager refused the request before the event recorded a next
        // time.
        Assert.Equal(0f, e.timeToExecuteNext);
        settings.OpenSound();
        sound.PlayAudioEvent(e);
        Assert.Equal(1, fx.Host.Audio.TotalRequested);
        // Compared without tolerance: no frame runs between the play and this line, so the clock
        // still shows the same time.
        Assert.Equal((float)(fx.Host.Clock.Time + 0.2), e.timeToExecuteNext);
    }

    [Fact]
    public void VibrationGivesARealPulseOnlyWhenSwitchedOn()
    {
        Build(vibrationOn: false);
        var e = new SimpleVibrationEvent { duration = 0.3f, intensity = 0.7f, sharpness = 0.2f };
        vibration.TriggerVibration(e);
        Assert.Equal(0, fx.Host.Haptics.TotalRequested);

        settings.TriggerVibration();
        vibration.TriggerVibration(e);
        // The pending pulse carries duration and intensity; sharpness is not part of it.
        Assert.Equal((0.3f, 0.7f), Assert.Single(fx.Host.Haptics.Pending));
    }

    [Fact]
    public void AContinuousVibrationAskedEveryFramePulsesOncePerInterval()
    {
        var e = new ContiniousVibrationEvent { duration = 0.05f, intensity = 0.4f };
        Build(more: s => s.CreateObject("Asker").AddComponent<EveryFrameAsker>(a => a.vibration = e));
        fx.Host.Run(59);
        Assert.Equal(5, fx.Host.Haptics.TotalRequested);
        settings.CloseVibration();
        fx.Host.Run(60);
        // The asker goes on asking for another 60 frames, so an unchanged count shows that the
        // switch stopped the pulses.
        Assert.Equal(5, fx.Host.Haptics.TotalRequested);
    }

    [Fact]
    public void WithoutSettingsNothingPlaysAndItIsSaidOnce()
    {
        var e = new TimerAudioEvent { clips = [Clip(0.05f)] };
        var v = new ContiniousVibrationEvent();
        Build(withSettings: false, more: s => s.CreateObject("Asker").AddComponent<EveryFrameAsker>(a => { a.audio = e; a.vibration = v; }));
        // Both events are asked for in 31 frames counting Build's, yet the log must hold one line
        // per manager.
        fx.Host.Run(30);
        Assert.Equal(0, fx.Host.Audio.TotalRequested);
        Assert.Equal(0, fx.Host.Haptics.TotalRequested);
        Assert.Equal(1, fx.Host.Log.Count("SoundManager: no GeneralSettings in the scene; sounds stay off."));
        Assert.Equal(1, fx.Host.Log.Count("VibrationManager: no GeneralSettings in the scene; vibration stays off."));
        Assert.Equal(0, fx.Host.ExceptionCount);
    }

    [Fact]
    public void ASecondManagerRemovesItsOwnObjectAndANewSceneGetsItsOwn()
    {
        SoundManager extraSound = null!;
        VibrationManager extraVibration = null!;
        Build(more: s =>
        {
            extraSound = s.CreateObject("MoreSound").AddComponent<SoundManager>();
            extraVibration = s.CreateObject("MoreVibration").AddComponent<VibrationManager>();
        });
        Assert.False(extraSound.SceneObject.Exists);
        Assert.False(extraVibration.SceneObject.Exists);
        Assert.Same(sound, SoundManager.instance);
        Assert.Same(vibration, VibrationManager.instance);

        // The managers are not carried over: the next scene's own become the instances.
        SoundManager next = null!;
        fx.Host.LoadScene(0, "next", s => next = s.CreateObject("Managers").AddComponent<SoundManager>());
        Assert.True(next.Exists);
        Assert.Same(next, SoundManager.instance);
        // The new scene has a sound manager but none for vibration, so null shows that the old one
        // did not carry over.
        Assert.Null(VibrationManager.instance);
    }
}
