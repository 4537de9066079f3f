using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Quarnwell.Save;

/// <summary>Which file a load took its state from.</summary>
public enum SaveFileSource
{
    /// <summary>No readable file: the state is a new, empty dictionary.</summary>
    None = 0,
    /// <summary>The save file itself.</summary>
    Main = 1,
    /// <summary>The backup beside it, because the save file was missing or could not be read.</summary>
    Backup = 2,
}

/// <summary>What <see cref="SaveFileStore.Load"/> found.</summary>
/// <param name="State">The saved dictionary, or a new empty one; the caller may change it.</param>
/// <param name="Source">The file it came from.</param>
public readonly record struct SaveLoadResult(Dictionary<string, object> State, SaveFileSource Source);

/// <summary>
/// One save file in the data folder, with its backup: loads without ever failing and saves without ever losing the
/// last good state.
/// </summary>
/// <remarks>
/// <para>Files beside the save file <c>F</c>: <c>F.bak</c> (the previous save), <c>F.tmp</c> (a save being written; one
/// left by a crash is ignored and replaced) and <c>F.damaged-yyyyMMdd-HHmmss</c> (files that could not be read,
/// moved aside and never written again; the time is UTC).</para>
/// <para>Contract: <see cref="Load"/> first, then <see cref="Save"/> as often as wanted. A save asked for before the
/// first load has finished, or while another save runs, is refused with a log line. No method throws for a file or
/// folder problem: each logs one line to the sink and reports failure. Main thread only.</para>
/// </remarks>
public sealed class SaveFileStore
{
    private const string BackupSuffix = ".bak";
    private const string TempSuffix = ".tmp";
    private const string DamagedSuffix = ".damaged-";

    private readonly Action<string> _log;
    private readonly TimeProvider _time;
    private bool _saving;

    /// <param name="dataFolder">The application's persistent data folder; created on the first save if missing.</param>
    /// <param name="fileName">A plain file name such as "Xsave": no folders.</param>
    /// <param name="log">Where the one-line reports go (the engine's log).</param>
    /// <param name="time">Clock for the names of damaged files; the system clock if null.</param>
    /// <exception cref="ArgumentException"><paramref name="fileName"/> is empty or not a plain file name.</exception>
    public SaveFileStore(string dataFolder, string fileName, Action<string> log, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentNullException.ThrowIfNull(log);
        // The name comes from scene data: keep it inside the data folder.
        if (fileName != Path.GetFileName(fileName) || fileName is "." or ".."
            || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));

        _log = log;
        _time = time ?? TimeProvider.System;
        MainPath = Path.Join(dataFolder, fileName);
        BackupPath = MainPath + BackupSuffix;
        TempPath = MainPath + TempSuffix;
    }

    /// <summary>The save file: data folder joined with the file name.</summary>
    public string MainPath { get; }

    /// <summary>The previous save, kept beside the save file.</summary>
    public string BackupPath { get; }

    /// <summary>Where a save is written before it replaces the save file.</summary>
    public string TempPath { get; }

    /// <summary>True once a <see cref="Load"/> has finished; saving is refused before.</summary>
    public bool HasLoaded { get; private set; }

    /// <summary>
    /// Reads the save file, or its backup if the save file is missing or unreadable, or else gives an empty state.
    /// Each unreadable file is moved aside under a dated name and reported in one log line. Never throws.
    /// </summary>
    public SaveLoadResult Load()
    {
        SaveLoadResult result = LoadFiles();
        HasLoaded = true;
        return result;
    }

    private SaveLoadResult LoadFiles()
    {
        if (TryLoad(MainPath, "Save file", () => File.Exists(BackupPath) ? $"trying the backup '{BackupPath}'" : "starting fresh",
                out Dictionary<string, object>? state))
            return new SaveLoadResult(state, SaveFileSource.Main);
        if (TryLoad(BackupPath, "Backup save file", () => "starting fresh", out state))
            return new SaveLoadResult(state, SaveFileSource.Backup);
        return new SaveLoadResult([], SaveFileSource.None);
    }

    private bool TryLoad(string path, string label, Func<string> next, [NotNullWhen(true)] out Dictionary<string, object>? state)
    {
        state = null;
        if (!File.Exists(path))
            return false;
        if (TryReadFile(path, out state, out string? fault))
            return true;
        _log($"{label} '{path}' could not be read, {fault}; {MoveAside(path)}; {next()}.");
        return false;
    }

    private static bool TryReadFile(
        string path,
        [NotNullWhen(true)] out Dictionary<string, object>? state,
        [NotNullWhen(false)] out string? fault)
    {
        state = null;
        fault = null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            state = SaveFileCodec.Decode(stream);
            return true;
        }
        catch (SaveFileFormatException e)
        {
            fault = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = $"it could not be opened: {e.Message.TrimEnd('.')}";
        }
        return false;
    }

    /// <summary>Moves an unreadable file aside under a dated name; says what happened, for the log line.</summary>
    private string MoveAside(string path)
    {
        if (TryMoveAside(path, out string outcome))
            return $"moved it aside as '{outcome}'";
        return $"it could not be moved aside ({outcome}) and is left as it is";
    }

    private bool TryMoveAside(string path, out string outcome)
    {
        string stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseName = path + DamagedSuffix + stamp;
        try
        {
            for (int attempt = 0; attempt < 100; attempt++)
            {
                string target = attempt == 0 ? baseName : $"{baseName}-{attempt}";
                if (File.Exists(target) || Directory.Exists(target))
                    continue;
                File.Move(path, target, overwrite: false);
                outcome = target;
                return true;
            }
            outcome = "too many damaged files with that time";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Writes the whole state: to the temporary file, flushed to disk, which then replaces the save file in one step
    /// while the old save file becomes the backup. A save file that no longer reads is moved aside instead of
    /// becoming the backup. Never throws for file problems: logs one line and returns false, and the next call tries
    /// again.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="state"/> is null.</exception>
    public bool Save(Dictionary<string, object> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!HasLoaded)
        {
            _log($"Not saving '{MainPath}': the save file has not been loaded yet.");
            return false;
        }
        if (_saving)
        {
            _log($"Not saving '{MainPath}': another save is still running.");
            return false;
        }

        _saving = true;
        try
        {
            return SaveFiles(state);
        }
        finally
        {
            _saving = false;
        }
    }

    private bool SaveFiles(Dictionary<string, object> state)
    {
        byte[] bytes;
        try
        {
            bytes = SaveFileCodec.Encode(state);
        }
        catch (ArgumentException e)
        {
            _log($"Not saving '{MainPath}': {e.Message}");
            return false;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(MainPath))!);

            // Only a readable save file may become the backup: rotating a damaged one in would push out the good
            // backup it was loaded from.
            bool mainExists = File.Exists(MainPath);
            if (mainExists && !TryReadFile(MainPath, out _, out string? fault))
            {
                if (!TryMoveAside(MainPath, out string outcome))
                {
                    _log($"Not saving '{MainPath}': it could not be read, {fault}, and could not be moved aside ({outcome}); will try again at the next loss of focus.");
                    return false;
                }
                _log($"Save file '{MainPath}' could not be read, {fault}; moved it aside as '{outcome}' before saving.");
                mainExists = false;
            }

            // FileMode.Create replaces whatever a crashed save left behind.
            using (var temp = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                temp.Write(bytes);
                temp.Flush(flushToDisk: true);
            }

            if (mainExists)
                File.Replace(TempPath, MainPath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, MainPath, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            _log($"Could not write save file '{MainPath}' ({e.Message}); will try again at the next loss of focus.");
            return false;
        }
    }

    /// <summary>
    /// Deletes the save file and its backup (and a leftover temporary file), so the next start is a fresh game.
    /// Damaged files moved aside are kept. Missing files are no error; a file that cannot be deleted logs one line.
    /// </summary>
    public bool Delete()
    {
        bool deleted = true;
        foreach (string path in new[] { MainPath, BackupPath, TempPath })
        {
            try
            {
                if (File.Exists(path))
                    File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log($"Could not delete save file '{path}' ({e.Message}).");
                deleted = false;
            }
        }
        return deleted;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next save, which replaces it.
        }
    }
}
