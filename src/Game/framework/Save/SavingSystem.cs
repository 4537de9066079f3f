using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velvetine.Engine;

namespace Quarnwell.Save;

/// <summary>
/// Collects the states of every <see cref="SaveableEntity"/> of the scene into one save file in the data folder,
/// reads it back and hands each entity its part. Entries of entities that are not in the scene stay in the file.
/// </summary>
/// <remarks>
/// File problems never throw: the file layer logs one line, a damaged file is moved aside and its backup tried,
/// and a save that could not be written is tried again by the next call.
/// </remarks>
public sealed class SavingSystem : Component
{
    [RuntimeOnly] private readonly Dictionary<string, SaveFileStore> stores = new(StringComparer.Ordinal);
    [RuntimeOnly] private bool saving;

    /// <summary>
    /// Reads the file, goes to the scene it was written in if that is another one, and restores every entity.
    /// Without a change of scene all of it runs inside the call that starts the sequence.
    /// </summary>
    /// <remarks>
    /// A change of scene replaces this object's scene, which ends the sequence; the loaded scene's own save wrapper
    /// restores it.
    /// </remarks>
    public IEnumerator LoadLastSceneAsync(string fileName)
    {
        var state = LoadFile(fileName);
        if (SaveStates.TryGetState(state, SaveFileCodec.LastSceneBuildIndexKey, Log.Warning, out int index)
            && index != Host.ActiveSceneIndex)
        {
            if (Host.HasScene(index))
            {
                Host.LoadSceneDeferred(index);
                var host = Host;
                yield return Wait.Until(() => host.ActiveSceneIndex == index);
            }
            else
            {
                Log.Warning($"The save file was written in scene {index}, which this game does not have; restoring into scene {Host.ActiveSceneIndex}.");
            }
        }
        RestoreState(state);
    }

    /// <summary>
    /// Writes the file again: its previous content, with the entries of the entities present now and the scene
    /// index replaced. False (with one log line) when nothing was written.
    /// </summary>
    public bool Save(string fileName)
    {
        if (!TryGetStore(fileName, out var store))
            return false;
        if (saving)
        {
            Log.Warning($"Not saving '{store.MainPath}': another save is still running.");
            return false;
        }

        saving = true;
        try
        {
            var state = LoadFile(fileName);
            CaptureState(state);
            return SaveFile(fileName, state);
        }
        finally
        {
            saving = false;
        }
    }

    /// <summary>Restores every entity of the scene that the file mentions.</summary>
    public void Load(string fileName) => RestoreState(LoadFile(fileName));

    /// <summary>Deletes the file and its backup, so the next start is a fresh game. No file is no error.</summary>
    public bool Delete(string fileName) => TryGetStore(fileName, out var store) && store.Delete();

    /// <summary>Writes <paramref name="state"/>, a save dictionary, as the whole file.</summary>
    public bool SaveFile(string saveFile, object state)
    {
        if (!TryGetStore(saveFile, out var store))
            return false;
        if (state is not Dictionary<string, object> dictionary)
        {
            Log.Warning($"Not saving '{store.MainPath}': the state is {(state is null ? "nothing" : "a " + state.GetType().Name)}, not a save dictionary.");
            return false;
        }
        return store.Save(dictionary);
    }

    /// <summary>The file's dictionary (or its backup's); a new empty one when there is no readable file.</summary>
    public Dictionary<string, object> LoadFile(string loadFile) =>
        TryGetStore(loadFile, out var store) ? store.Load().State : [];

    private void CaptureState(Dictionary<string, object> state)
    {
        foreach (var entity in Scene.FindObjectsOfType<SaveableEntity>(includeInactive: true))
        {
            string id = entity.GetUniqueIdentifier();
            object captured = entity.CaptureState();
            // States of components this build does not have (a newer or older build wrote them) stay in the file.
            if (captured is Dictionary<string, object> components
                && state.TryGetValue(id, out object? previous) && previous is Dictionary<string, object> saved)
            {
                foreach ((string key, object value) in saved)
                    components.TryAdd(key, value);
            }
            state[id] = captured;
        }
        state[SaveFileCodec.LastSceneBuildIndexKey] = Host.ActiveSceneIndex;
    }

    private void RestoreState(Dictionary<string, object>? state)
    {
        if (state is null)
            return;
        foreach (var entity in Scene.FindObjectsOfType<SaveableEntity>(includeInactive: true))
        {
            if (state.TryGetValue(entity.GetUniqueIdentifier(), out object? entityState))
                entity.RestoreState(entityState);
        }
    }

    private string GetPathFromSaveFile(string fileName) => Path.Join(Host.DataFolder, fileName);

    // One store per file name, kept for the whole run: it holds the file layer's guard against overlapping saves.
    private bool TryGetStore(string fileName, [NotNullWhen(true)] out SaveFileStore? store)
    {
        if (stores.TryGetValue(fileName ?? "", out store))
            return true;
        try
        {
            store = new SaveFileStore(Host.DataFolder, fileName!, Log.Warning);
        }
        catch (ArgumentException)
        {
            Log.Warning($"Save file name '{fileName}' is not a plain file name; nothing is loaded from '{GetPathFromSaveFile(fileName ?? "")}' or saved there.");
            return false;
        }
        stores[fileName!] = store;
        return true;
    }
}
