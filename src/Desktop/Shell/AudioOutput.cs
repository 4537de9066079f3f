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
    private readonly Dictionary<string, Sound> _clips = new(StringComparer.Ordinal);
    private readonly List<SoundRequest> _requests = [];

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
        _requests.Clear();
        session.DrainSounds(_requests);
        if (!Ready)
            return;
        foreach (var request in _requests)
        {
            if (request.Samples.Length == 0 || request.SampleRate <= 0)
                continue;
            if (!_clips.TryGetValue(request.ClipName, out var sound))
            {
                sound = Load(request);
                _clips[request.ClipName] = sound;
            }

            Raylib.SetSoundVolume(sound, Math.Clamp(request.Volume, 0f, 1f));
            Raylib.SetSoundPitch(sound, Math.Clamp(request.Pitch, 0.05f, 4f));
            Raylib.PlaySound(sound);
        }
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
        foreach (var sound in _clips.Values)
            Raylib.UnloadSound(sound);
        _clips.Clear();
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
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
            return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
            set(&IgnoreAlsaError);
        }
    }
}
