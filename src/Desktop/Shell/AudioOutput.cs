using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velvetine.Desktop.Shell;

/// <summary>
/// Raylib's audio device, or silence. Without an output device (CI, a server) the game logs one
/// line and plays nothing; nothing else in the game notices.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    // A few voices per clip, so a sound asked for again while it still plays overlaps instead of restarting.
    private const int VoicesPerClip = 4;

    private readonly Dictionary<float[], Voices> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, Sound> lastBySource = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundRequest> requests = [];
    private readonly Dictionary<object, Sound> loops = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> endedLoops = [];
    private float master = 1f;

    private sealed class Voices(Sound main)
    {
        public Sound Main { get; } = main;
        public List<Sound> Aliases { get; } = [];
        public int Next { get; set; }
    }

    private AudioOutput(bool ready) => Ready = ready;

    public bool Ready { get; }

    public static AudioOutput Open()
    {
        QuietAlsa();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
            return new AudioOutput(true);
        DesktopLog.Info("no audio output device; running silent");
        return new AudioOutput(false);
    }

    /// <summary>Plays what the game asked for since the last frame.</summary>
    public void Play(IGameSession session)
    {
        requests.Clear();
        session.DrainSounds(requests);
        if (!Ready)
            return;
        foreach (var request in requests)
        {
            if (request.Stop)
            {
                if (lastBySource.Remove(request.Source, out var playing))
                    Raylib.StopSound(playing);
                loops.Remove(request.Source);
                continue;
            }

            if (request.Samples.Length == 0 || request.SampleRate <= 0)
                continue;
            if (!clips.TryGetValue(request.Samples, out var voices))
            {
                voices = new Voices(Load(request));
                clips[request.Samples] = voices;
            }

            var sound = NextVoice(voices);
            Raylib.SetSoundVolume(sound, float.IsFinite(request.Volume) ? Math.Clamp(request.Volume, 0f, 1f) : 0f);
            Raylib.SetSoundPitch(sound, float.IsFinite(request.Pitch) ? Math.Clamp(request.Pitch, 0.05f, 4f) : 1f);
            Raylib.PlaySound(sound);
            lastBySource[request.Source] = sound;
            if (request.Loop)
                loops[request.Source] = sound;
        }

        KeepLoops(session);
    }

    /// <summary>Raylib's sounds play once: a loop starts again when it ends, at its source's level of now.</summary>
    private void KeepLoops(IGameSession session)
    {
        float master = float.IsFinite(session.MasterVolume) ? Math.Clamp(session.MasterVolume, 0f, 1f) : 1f;
        if (master != this.master)
        {
            this.master = master;
            Raylib.SetMasterVolume(master);
        }

        if (loops.Count == 0)
            return;
        endedLoops.Clear();
        foreach (var (source, sound) in loops)
        {
            if (session.LoopLevel(source) is not { } level || !float.IsFinite(level))
            {
                Raylib.StopSound(sound);
                endedLoops.Add(source);
                continue;
            }

            Raylib.SetSoundVolume(sound, Math.Clamp(level, 0f, 1f));
            if (!Raylib.IsSoundPlaying(sound))
                Raylib.PlaySound(sound);
        }

        foreach (object source in endedLoops)
            loops.Remove(source);
    }

    private static Sound NextVoice(Voices voices)
    {
        if (!Raylib.IsSoundPlaying(voices.Main))
            return voices.Main;
        foreach (var alias in voices.Aliases)
        {
            if (!Raylib.IsSoundPlaying(alias))
                return alias;
        }

        if (voices.Aliases.Count < VoicesPerClip - 1)
        {
            var alias = Raylib.LoadSoundAlias(voices.Main);
            voices.Aliases.Add(alias);
            return alias;
        }

        // All voices busy: the oldest-started one in turn gives way.
        voices.Next = (voices.Next + 1) % voices.Aliases.Count;
        return voices.Aliases[voices.Next];
    }

    private static Sound Load(SoundRequest request)
    {
        fixed (float* samples = request.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)request.Samples.Length,
                SampleRate = (uint)request.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // LoadSoundFromWave copies the samples into the device's buffer.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (!Ready)
            return;
        foreach (var voices in clips.Values)
        {
            foreach (var alias in voices.Aliases)
                Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(voices.Main);
        }

        clips.Clear();
        lastBySource.Clear();
        loops.Clear();
        Raylib.CloseAudioDevice();
    }

    // ALSA prints a dozen lines of its own on a machine without a sound card before Raylib can
    // report failure; a no-op error handler keeps the one line above the only one.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint fmt)
    {
    }

    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint alsa))
            return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint setHandler))
        {
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
            set(&IgnoreAlsaError);
        }
    }
}
