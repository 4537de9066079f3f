using System.Collections;
using Velvetine.Engine;

namespace Quarnwell.Save;

/// <summary>
/// Restores the saved progress when the scene is created and saves it whenever the application loses focus, through
/// the <see cref="SavingSystem"/> on the same object.
/// </summary>
/// <remarks>
/// Without a change of scene the restore runs inside this component's creation step: every entity, inactive ones
/// included, has its state back before any component's before-first-frame step. Components created earlier in the
/// scene's tree order have run their creation and enable steps by then; those created later get their state before
/// their own creation step. No save is made before that restore has finished.
/// </remarks>
public sealed class SavingWrapper : Component
{
    public string defaultSaveFile = "Xsave";

    [RuntimeOnly] private SavingSystem? savingSystem;
    [RuntimeOnly] private bool hasLoaded;
    [RuntimeOnly] private bool deleted;
    [RuntimeOnly] private double saveEvery;
    [RuntimeOnly] private double nextSave;

    protected override void OnCreate()
    {
        saveEvery = SaveCadence.FromEnvironment() ?? 0;
        savingSystem = GetComponent<SavingSystem>();
        if (savingSystem is null)
        {
            Log.Warning($"SavingWrapper on '{Name}' has no SavingSystem beside it; progress is neither restored nor saved.");
            return;
        }
        StartSequence(LoadLastScene(savingSystem));
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // After Delete the next start must be fresh, and closing the window counts as losing focus.
        if (!hasFocus && !deleted)
            Save();
    }

    protected override void OnUpdate()
    {
        if (saveEvery <= 0 || !hasLoaded || deleted || Time.Time < nextSave)
            return;
        nextSave = Time.Time + saveEvery;
        Save();
    }

    /// <summary>After <see cref="Delete"/> and until the next <see cref="Save"/>: saving on its own would bring the file back.</summary>
    public bool Deleted => deleted;

    /// <summary>Saves the progress now; refused (one log line) until the saved progress has been restored.</summary>
    public void Save()
    {
        if (savingSystem is null)
            return;
        if (!hasLoaded)
        {
            Log.Warning($"Not saving '{defaultSaveFile}': the saved progress has not been restored yet.");
            return;
        }
        deleted = false;
        savingSystem.Save(defaultSaveFile);
    }

    /// <summary>Restores every entity from the file again.</summary>
    public void Load() => savingSystem?.Load(defaultSaveFile);

    /// <summary>
    /// Deletes the save file, so the next start is a fresh game. Losing focus no longer saves in this run; an explicit
    /// <see cref="Save"/> does.
    /// </summary>
    public void Delete()
    {
        if (savingSystem is null)
            return;
        deleted = true;
        savingSystem.Delete(defaultSaveFile);
    }

    private IEnumerator LoadLastScene(SavingSystem system)
    {
        // Stepped by hand rather than nested, so that without a change of scene everything, the flag included,
        // happens within this creation step.
        var load = system.LoadLastSceneAsync(defaultSaveFile);
        while (load.MoveNext())
            yield return load.Current;
        hasLoaded = true;
    }
}
