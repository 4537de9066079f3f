using System.Globalization;
using Velvetine.Engine.Platform;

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
/// left by a crash is removed and made anew, never written through) and <c>F.damaged-yyyyMMdd-HHmmss</c> (files that
/// could not be decoded, moved aside and never written again; the time is UTC). A file that cannot be opened for a
/// moment (locked by another program, no permission) is tried a few times and never counted as damaged: it is left
/// as it is and saving waits until it reads again. Anything but a plain file at these names (a FIFO, a device, a
/// folder) is refused without being opened. A save file that is a symbolic link is written through: the new file,
/// its backup and the temporary file go beside the link's final target, and the link stays.</para>
/// <para>Contract: <see cref="Load"/> first, then <see cref="Save"/> as often as wanted. A save asked for before the
/// first load has finished, or while another save runs, is refused with a log line. No method throws for a file or
/// folder problem: each logs one line to the sink and reports failure. Main thread only.</para>
/// </remarks>
public sealed class SaveFileStore
{
    private const string BackupSuffix = ".bak";
    private const string TempSuffix = ".tmp";
    private const string DamagedSuffix = ".damaged-";
    private const string KeptSuffix = ".kept-";

    private readonly Action<string> log;
    private readonly TimeProvider time;
    // Lines about a lasting condition (a FIFO at a file name, a copy kept) are written once per run.
    private readonly HashSet<string> saidOnce = new(StringComparer.Ordinal);
    private bool saving;
    // Why the last load could not read a file that exists and is not damaged; saving would replace it unseen.
    private string? heldBack;
    private bool heldForRun;
    // Reused by every save: the file's bytes as read, the new bytes, and the content last written or decoded.
    private byte[] readBuffer = [];
    private readonly MemoryStream encoded = new();
    private readonly KnownSaveContent known = new();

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

        this.log = log;
        this.time = time ?? TimeProvider.System;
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

    /// <summary>How often a file that cannot be opened is tried before it counts as unreadable for now.</summary>
    internal int ReadAttempts { get; set; } = 6;

    /// <summary>The pause before the second try; each later pause is twice the one before.</summary>
    internal TimeSpan RetryDelay { get; set; } = TimeSpan.FromMilliseconds(50);

    /// <summary>Called with the number of the try about to be made, after its pause; lets a test act between tries.</summary>
    internal Action<int>? BeforeRetry { get; set; }

    /// <summary>
    /// Reads the save file, or its backup if the save file is missing or unreadable, or else gives an empty state.
    /// A file that does not decode is moved aside under a dated name; a file that cannot be opened is left alone.
    /// Each is reported in one log line. Never throws.
    /// </summary>
    public SaveLoadResult Load()
    {
        bool first = !HasLoaded;
        if (!heldForRun)
            heldBack = null;
        var result = LoadFiles(ResolvePaths());
        // The game is then built from an older file: saving it later would put that over the newer one.
        if (first && heldBack is not null)
        {
            heldForRun = true;
            heldBack += "; this run was built without it";
        }
        HasLoaded = true;
        return result;
    }

    private SaveLoadResult LoadFiles(SavePaths paths)
    {
        var main = Read(paths.Main, wantState: true);
        switch (main.Outcome)
        {
            case ReadOutcome.Decoded:
                if (!main.HoldsProgress && Read(paths.Backup, wantState: true) is { Outcome: ReadOutcome.Decoded, HoldsProgress: true } backup)
                {
                    log($"Save file '{paths.Main}' holds no progress while its backup '{paths.Backup}' does; loading the backup, and the empty file is set aside at the next save.");
                    ReportLeftOut(paths.Backup, backup);
                    return new SaveLoadResult(backup.State!, SaveFileSource.Backup);
                }
                ReportLeftOut(paths.Main, main);
                return new SaveLoadResult(main.State!, SaveFileSource.Main);
            case ReadOutcome.Damaged:
                log($"Save file '{paths.Main}' could not be read, {main.Fault}; {MoveAside(paths.Main)}; {(File.Exists(paths.Backup) ? $"trying the backup '{paths.Backup}'" : "starting fresh")}.");
                break;
            case ReadOutcome.Unavailable:
                heldBack ??= $"the save file '{paths.Main}' {main.Fault}";
                // Said once when the run starts; it holds for the whole run then.
                if (!heldForRun)
                    SayOnce($"Save file '{paths.Main}' {main.Fault}; it is left as it is and nothing is saved over it {(HasLoaded ? "until it reads again" : "in this run")}; {(File.Exists(paths.Backup) ? $"trying the backup '{paths.Backup}'" : "starting fresh")}.");
                break;
        }

        var fallback = Read(paths.Backup, wantState: true);
        switch (fallback.Outcome)
        {
            case ReadOutcome.Decoded:
                ReportLeftOut(paths.Backup, fallback);
                return new SaveLoadResult(fallback.State!, SaveFileSource.Backup);
            case ReadOutcome.Damaged:
                log($"Backup save file '{paths.Backup}' could not be read, {fallback.Fault}; {MoveAside(paths.Backup)}; starting fresh.");
                break;
            case ReadOutcome.Unavailable:
                // The next saves would rotate a fresh game over it.
                heldBack ??= $"the backup '{paths.Backup}' {fallback.Fault}";
                if (!heldForRun)
                    SayOnce($"Backup save file '{paths.Backup}' {fallback.Fault}; it is left as it is and nothing is saved {(HasLoaded ? "until it reads again" : "in this run")}; starting fresh.");
                break;
        }
        return new SaveLoadResult([], SaveFileSource.None);
    }

    /// <summary>A real game has at least one entity with a state; an empty outer dictionary is no progress.</summary>
    private static bool HoldsProgress(Dictionary<string, object>? state) =>
        state is not null && state.Values.Any(value => value is Dictionary<string, object> { Count: > 0 });

    private void SayOnce(string line)
    {
        if (saidOnce.Add(line))
            log(line);
    }

    /// <summary>Values this game cannot hold were left out: say which, and keep the file as it was, once.</summary>
    private void ReportLeftOut(string path, FileRead read)
    {
        if (read.LeftOut.Count == 0 || !saidOnce.Add(KeptSuffix + path))
            return;
        string kept = KeepCopy(path);
        string listed = string.Join(", ", read.LeftOut.Take(3)) + (read.LeftOut.Count > 3 ? $" and {read.LeftOut.Count - 3} more" : "");
        log($"Save file '{path}' holds {read.LeftOut.Count} value(s) of types no save can hold: {listed}; they are left out, the rest loads, and {kept}.");
    }

    private string KeepCopy(string path)
    {
        string target = path + KeptSuffix + Stamp();
        try
        {
            for (int attempt = 0; attempt < 100; attempt++)
            {
                string name = attempt == 0 ? target : $"{target}-{attempt}";
                if (File.Exists(name) || Directory.Exists(name))
                    continue;
                File.Copy(path, name, overwrite: false);
                return $"the file as it was is kept as '{name}'";
            }
            return "no copy of the file as it was could be kept (too many with that time)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"no copy of the file as it was could be kept ({e.Message.TrimEnd('.')})";
        }
    }

    private enum ReadOutcome
    {
        Missing,
        Decoded,
        /// <summary>The bytes are not a save: the file is damaged for good.</summary>
        Damaged,
        /// <summary>The file could not be opened or read (or is no plain file): nothing is known of its content.</summary>
        Unavailable,
    }

    private readonly record struct FileRead(
        ReadOutcome Outcome, Dictionary<string, object>? State, string? Fault, List<string> LeftOut, bool HoldsProgress = false);

    private static readonly List<string> NoneLeftOut = [];

    /// <param name="wantState">
    /// The caller uses the decoded state (and may change it); otherwise only the outcome and whether it holds
    /// progress are needed, and <see cref="FileRead.State"/> may be null.
    /// </param>
    private FileRead Read(string path, bool wantState)
    {
        if (!SafeFile.IsRegularOrMissing(path, out string? special))
            return new FileRead(ReadOutcome.Unavailable, null, $"is refused without being opened: {special}", NoneLeftOut);
        if (!File.Exists(path))
            return new FileRead(ReadOutcome.Missing, null, null, NoneLeftOut);

        Exception? last = null;
        for (int attempt = 1; attempt <= ReadAttempts; attempt++)
        {
            // Doubling pauses: about a second and a half in all, for a scanner or backup tool to let go.
            if (attempt > 1)
            {
                Thread.Sleep(RetryDelay * Math.Min(1 << (attempt - 2), 16));
                BeforeRetry?.Invoke(attempt);
            }
            try
            {
                // Never waits, even for a FIFO put there after the check above.
                int length;
                using (var stream = SafeFile.OpenRead(path))
                    length = SaveFileCodec.ReadCapped(stream, ref readBuffer);
                return DecodeRead(length, wantState);
            }
            catch (SaveFileFormatException e)
            {
                return new FileRead(ReadOutcome.Damaged, null, e.Message, NoneLeftOut);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return new FileRead(ReadOutcome.Missing, null, null, NoneLeftOut);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                last = e;
            }
        }
        return new FileRead(ReadOutcome.Unavailable, null,
            $"could not be opened in {ReadAttempts} tries ({last!.Message.TrimEnd('.')})", NoneLeftOut);
    }

    /// <summary>Decodes the first <paramref name="length"/> bytes of the read buffer, unless they are known.</summary>
    /// <exception cref="SaveFileFormatException">The bytes are not a save dictionary.</exception>
    private FileRead DecodeRead(int length, bool wantState)
    {
        ReadOnlySpan<byte> bytes = readBuffer.AsSpan(0, length);
        if (known.Matches(bytes))
            return new FileRead(ReadOutcome.Decoded, wantState ? known.CopyState() : null, null, NoneLeftOut, known.HoldsProgress);

        var leftOut = new List<string>();
        var state = SaveFileCodec.Decode(readBuffer, length, leftOut);
        bool progress = HoldsProgress(state);
        // A file with values left out decodes to less than it holds; it is never taken for known content.
        if (leftOut.Count == 0)
            known.Remember(bytes, state, owned: !wantState, progress);
        return new FileRead(ReadOutcome.Decoded, state, null, leftOut, progress);
    }

    /// <summary>Moves an unreadable file aside under a dated name; says what happened, for the log line.</summary>
    private string MoveAside(string path)
    {
        if (TryMoveAside(path, out string outcome))
            return $"moved it aside as '{outcome}'";
        return $"it could not be moved aside ({outcome}) and is left as it is";
    }

    private string Stamp() => time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private bool TryMoveAside(string path, out string outcome)
    {
        string baseName = path + DamagedSuffix + Stamp();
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

    /// <summary>The files a save goes to: beside the save file, or beside its final target when it is a link.</summary>
    private readonly record struct SavePaths(string Main, string Backup, string Temp);

    private SavePaths ResolvePaths()
    {
        if (SafeFile.KindOf(MainPath) == FileKind.SymbolicLink)
        {
            try
            {
                var target = File.ResolveLinkTarget(MainPath, returnFinalTarget: true);
                if (target is not null)
                    return new SavePaths(target.FullName, target.FullName + BackupSuffix, target.FullName + TempSuffix);
            }
            catch (IOException)
            {
                // A loop of links: the checks below refuse it.
            }
        }
        return new SavePaths(MainPath, BackupPath, TempPath);
    }

    /// <summary>
    /// Writes the whole state: to a new temporary file, flushed to disk, which then replaces the save file in one step
    /// while the old save file becomes the backup; then the folder itself is flushed. A save file that no longer
    /// decodes, or that holds no progress while the backup does, is moved aside instead of becoming the backup. Never
    /// throws for file problems: logs one line and returns false, and the next call tries again.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="state"/> is null.</exception>
    public bool Save(Dictionary<string, object> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!HasLoaded)
        {
            log($"Not saving '{MainPath}': the save file has not been loaded yet.");
            return false;
        }
        if (saving)
        {
            log($"Not saving '{MainPath}': another save is still running.");
            return false;
        }

        saving = true;
        try
        {
            return SaveFiles(state);
        }
        finally
        {
            saving = false;
        }
    }

    private bool SaveFiles(Dictionary<string, object> state)
    {
        if (heldBack is not null)
        {
            // A run held back from its start was told so by the load's line.
            if (!heldForRun)
                Refuse($"Not saving '{MainPath}': {heldBack}.");
            return false;
        }

        try
        {
            SaveFileCodec.EncodeInto(state, encoded);
        }
        catch (ArgumentException e)
        {
            log($"Not saving '{MainPath}': {e.Message}");
            return false;
        }

        var paths = ResolvePaths();
        foreach (string path in new[] { paths.Main, paths.Backup })
        {
            if (!SafeFile.IsRegularOrMissing(path, out string? special))
            {
                Refuse($"Not saving '{MainPath}': '{path}' is refused without being opened, {special}.");
                return false;
            }
        }
        // The temporary name is ours: a file or link left there goes, anything else is refused.
        var temp = SafeFile.KindOf(paths.Temp);
        if (temp is not (FileKind.Missing or FileKind.Regular or FileKind.SymbolicLink))
        {
            Refuse($"Not saving '{MainPath}': '{paths.Temp}' is refused without being opened, it is {SafeFile.Describe(temp)}.");
            return false;
        }

        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(paths.Main))!;
            Directory.CreateDirectory(folder);

            if (!ClearWayForRotation(paths, out bool mainExists))
                return false;

            // Never through whatever is at the temporary name: it is removed, and the file made anew exclusively,
            // so a link planted there between the two steps fails the save instead of being followed.
            if (temp != FileKind.Missing)
                File.Delete(paths.Temp);
            // Unbuffered: the bytes go to the file in one write, with no copy on the way.
            using (var stream = new FileStream(paths.Temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(encoded.GetBuffer(), 0, (int)encoded.Length);
                stream.Flush(flushToDisk: true);
            }
            // The next save reads these bytes back twice; what they decode to is known already.
            known.Remember(encoded.GetBuffer().AsSpan(0, (int)encoded.Length), state, owned: false, HoldsProgress(state));

            if (mainExists)
                File.Replace(paths.Temp, paths.Main, paths.Backup, ignoreMetadataErrors: true);
            else
                File.Move(paths.Temp, paths.Main, overwrite: false);
            SafeFile.FlushFolder(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(paths.Temp);
            log($"Could not write save file '{paths.Main}' ({e.Message}); will try again at the next loss of focus.");
            return false;
        }
    }

    /// <summary>
    /// Only a save file that decodes and holds progress (or whose backup holds none) may become the backup: rotating
    /// anything else in would push out the good backup. False (logged) when the way cannot be cleared now.
    /// </summary>
    private bool ClearWayForRotation(SavePaths paths, out bool mainExists)
    {
        mainExists = File.Exists(paths.Main);
        if (!mainExists)
            return true;

        var main = Read(paths.Main, wantState: false);
        string? why = main.Outcome switch
        {
            ReadOutcome.Damaged => $"could not be read, {main.Fault}",
            ReadOutcome.Decoded when !main.HoldsProgress
                && Read(paths.Backup, wantState: false) is { Outcome: ReadOutcome.Decoded, HoldsProgress: true }
                => "holds no progress while its backup does",
            _ => null,
        };
        if (main.Outcome == ReadOutcome.Unavailable)
        {
            log($"Not saving '{paths.Main}': it {main.Fault}; will try again at the next loss of focus.");
            return false;
        }
        if (main.Outcome == ReadOutcome.Missing)
        {
            mainExists = false;
            return true;
        }
        if (why is null)
            return true;

        if (!TryMoveAside(paths.Main, out string outcome))
        {
            log($"Not saving '{paths.Main}': it {why}, and could not be moved aside ({outcome}); will try again at the next loss of focus.");
            return false;
        }
        log($"Save file '{paths.Main}' {why}; moved it aside as '{outcome}' before saving.");
        mainExists = false;
        return true;
    }

    private void Refuse(string line) => SayOnce(line);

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
                log($"Could not delete save file '{path}' ({e.Message}).");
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
