using Quarnwell.Save;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// Saves about once a minute of play besides the saves at loss of focus, so a crash or a power cut costs at most
/// that minute. A deleted save stays deleted until the game saves on purpose.
/// </summary>
public sealed class Autosave : Component
{
    public SavingWrapper? savingWrapper;

    /// <summary>Seconds of game time between saves.</summary>
    public float interval = 60f;

    [RuntimeOnly] private float sinceSave;

    public int SavesMade { get; private set; }

    protected override void OnUpdate()
    {
        if (savingWrapper == null || !(interval > 0f)) return;
        sinceSave += Time.DeltaTime;
        if (sinceSave < interval) return;
        sinceSave = 0f;
        if (savingWrapper.Deleted) return;
        // A save makes its file's contents afresh; the frame is not a quiet one.
        Host.NoteMade();
        savingWrapper.Save();
        SavesMade++;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // The focus-loss save has just been made; the next one is a full interval away.
        if (!hasFocus) sinceSave = 0f;
    }
}
