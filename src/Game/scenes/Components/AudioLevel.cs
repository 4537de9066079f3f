using Quarnwell.Save;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// One volume slider of the settings panel (master, effects or music) in ten steps, saved on its own entry so the
/// settings' own saved record stays as it was. Sets the host's level, which the desktop applies.
/// </summary>
public sealed class AudioLevel : Component, ISaveable
{
    public enum Channel
    {
        Master,
        Effects,
        Music,
    }

    public const int Steps = 10;

    public Channel channel;
    public int level = Steps;
    public UIImage? bar;
    public TextLabel? valueText;

    public int Order => 0;

    public float Volume => level / (float)Steps;

    protected override void OnStart() => Apply();

    public void Up() => Set(level + 1);

    public void Down() => Set(level - 1);

    /// <summary>A point along the bar, 0 to 1: the nearest step.</summary>
    public void SetFraction(float fraction) => Set((int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * Steps));

    public void Set(int value)
    {
        level = Math.Clamp(value, 0, Steps);
        Apply();
    }

    private void Apply()
    {
        var audio = Host.Audio;
        switch (channel)
        {
            case Channel.Master: audio.MasterVolume = Volume; break;
            case Channel.Effects: audio.EffectsVolume = Volume; break;
            default: audio.MusicVolume = Volume; break;
        }
        if (bar != null) bar.FillAmount = Volume;
        valueText?.SetNumber(level * (100 / Steps));
    }

    public object CaptureState() => level;

    public void RestoreState(object state)
    {
        // A state of another type throws here; the save system skips this component then.
        if (state is not int saved) throw new InvalidCastException($"AudioLevel state must be an int, not {state?.GetType().Name ?? "null"}.");
        if (saved is < 0 or > Steps) Log.Warning($"AudioLevel '{channel}': saved level {saved} is out of 0..{Steps}; kept within.");
        level = Math.Clamp(saved, 0, Steps);
    }
}

/// <summary>The club's music loop: plays while sound is on, stops when it is switched off.</summary>
public sealed class MusicLoop : Component
{
    public AudioSource? source;

    [RuntimeOnly] private ParamIncludedVoidDelegate<bool>? changed;

    protected override void OnStart()
    {
        var settings = GeneralSettings.Instance;
        changed = OnSound;
        if (settings != null) settings.onSoundUpdated += changed;
        OnSound(settings?.Sound ?? false);
    }

    protected override void OnDestroy()
    {
        var settings = GeneralSettings.Instance;
        if (settings != null && changed != null) settings.onSoundUpdated -= changed;
    }

    private void OnSound(bool on)
    {
        if (source == null) return;
        if (on && !source.IsPlaying) source.Play();
        else if (!on && source.IsPlaying) source.Stop();
    }
}

/// <summary>On the settings panel: the game stands still while it is shown, and the screen's other cards step aside.</summary>
public sealed class PauseWhileShown : Component
{
    /// <summary>Hidden while the panel is shown, so its buttons are the only ones a press can reach.</summary>
    public SceneObject? hideWhileShown;

    protected override void OnEnable()
    {
        Host.Paused = true;
        hideWhileShown?.SetActive(false);
    }

    protected override void OnDisable()
    {
        Host.Paused = false;
        if (hideWhileShown != null && hideWhileShown.Exists) hideWhileShown.SetActive(true);
    }
}

/// <summary>The panel's Quit button: saves now, then asks the shell to close as its window's close button would.</summary>
public sealed class QuitButton : Component
{
    public SavingWrapper? savingWrapper;

    public void Quit()
    {
        Host.Paused = false;
        savingWrapper?.Save();
        Host.RequestQuit();
    }
}
