/*
 * Exercises SaveFileStore on real files while the save, its backup or its temporary name is
 * locked, unreadable, a FIFO, a directory, a link or a root without progress. A test lays out the
 * files, builds a store with NewStore, loads before it saves, and then compares the bytes on disk,
 * the names in the folder and the logged lines. All stores of one test write to the same log list,
 * so a check on the log speaks for the whole test. A second NewStore stands for the next run of
 * the game, because it shares only the files with the first. xUnit creates a new instance for each
 * test case, so folder, log and clock are not carried over.
 */
using System.Diagnostics;
using Quarnwell.Save;
using Velvetine.Tests.Engine;
using static Velvetine.Tests.Save.SaveStatesForTests;

namespace Velvetine.Tests.Save;

/// <summary>What other programs, the system and odd files do to a save: locks, special files, links, empty roots.</summary>
public sealed class SaveFileHazardTests : IDisposable
{
    private const string FileName = "Xsave";
    /// <summary>
    /// Has to match the instant in the clock field: the expected names of files set aside or kept
    /// are built from it, so changing one without the other breaks those tests.
    /// </summary>
    private const string Stamp = "20261223-043000";

    private readonly TempFolder folder = new();
    private readonly List<string> log = [];
    private readonly FixedClock clock = new(new DateTimeOffset(2026, 12, 23, 4, 30, 0, TimeSpan.Zero));

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The short RetryDelay keeps a test that holds a lock through all the tries from waiting long.
    /// </summary>
    private SaveFileStore NewStore() => new(folder.Path, FileName, log.Add, clock) { RetryDelay = TimeSpan.FromMilliseconds(10) };

    private string MainPath => folder.File(FileName);

    private string BackupPath => folder.File(FileName + ".bak");

    private string TempPath => folder.File(FileName + ".tmp");

    /// <summary>
    /// An entity with one value is enough to count as progress, while the scene index alone is not
    /// (see NoProgress). The amount tells which save a file holds, and each call builds new
    /// dictionaries, so an expected state shares no object with the one given to the store.
    /// </summary>
    private static Dictionary<string, object> Wallet(int money) => new()
    {
        ["wallet"] = new Dictionary<string, object> { [Money] = money },
        [SaveFileCodec.LastSceneBuildIndexKey] = 0,
    };

    // Another program holding the file the way the platform locks files (an advisory lock on Unix).
    private static FileStream Hold(string path) => new(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

    [Fact]
    public void A_save_file_locked_for_a_moment_is_tried_again_and_loads()
    {
        File.WriteAllBytes(MainPath, SaveFileCodec.Encode(Wallet(500)));
        var holder = Hold(MainPath);
        var store = NewStore();
        // Let go between the tries rather than after a wall-clock delay, which a busy machine can stretch past them all.
        store.BeforeRetry = attempt =>
        {
            // Number 3 lies inside the 6 tries that the next test reads from the log, so at least
            // one more try finds the file free.
            if (attempt == 3) holder.Dispose();
        };

        var result = store.Load();
        // Disposing a FileStream twice is harmless. This call matters when the hook did not get as
        // far as 3, since the lock would otherwise outlast the load.
        holder.Dispose();

        Assert.Equal(SaveFileSource.Main, result.Source);
        SaveAssert.SameState(Wallet(500), result.State);
        // A lock that clears within the tries is not worth a log line.
        Assert.Empty(log);
    }

    [Fact]
    public void A_save_file_that_stays_locked_is_never_moved_aside_nor_saved_over()
    {
        byte[] main = SaveFileCodec.Encode(Wallet(900));
        File.WriteAllBytes(MainPath, main);
        File.WriteAllBytes(BackupPath, SaveFileCodec.Encode(Wallet(700)));
        var store = NewStore();

        SaveLoadResult result;
        using (Hold(MainPath))
        {
            result = store.Load();
            // Refused although the load succeeded: the state came from the backup (700), and the
            // file that could not be read may hold a newer game (900).
            Assert.False(store.Save(Wallet(701)));
        }

        Assert.Equal(SaveFileSource.Backup, result.Source);
        SaveAssert.SameState(Wallet(700), result.State);
        // Read only after the using block, because FileShare.None would turn this read away too.
        Assert.Equal(main, File.ReadAllBytes(MainPath));
        // The exact list also proves that no .tmp or .damaged- file was left behind.
        Assert.Equal([FileName, FileName + ".bak"], folder.Names());
        // One line: the save file is left alone and nothing is saved over it in this run.
        string line = Assert.Single(log);
        Assert.Contains("could not be opened in 6 tries", line);
        Assert.Contains("nothing is saved over it in this run", line);

        // This run was built from the backup: even once the file reads again, nothing of it goes over the newer file.
        Assert.False(store.Save(Wallet(702)));
        Assert.Equal(main, File.ReadAllBytes(MainPath));

        // The next run takes it, and its save rotates it into the backup.
        var next = NewStore();
        // The refusal lives in the store object and not on disk, so a new store reads 900 as
        // usual.
        SaveAssert.SameState(Wallet(900), next.Load().State);
        Assert.True(next.Save(Wallet(901)));
        SaveAssert.SameState(Wallet(900), SaveFileCodec.Decode(File.ReadAllBytes(BackupPath)));
    }

    /// <summary>
    /// Unlike the test above, this store has already loaded and written the save itself, so the
    /// lock blocks saving only while it lasts.
    /// </summary>
    [Fact]
    public void A_save_file_locked_during_play_holds_back_only_the_saves_made_meanwhile()
    {
        var store = NewStore();
        store.Load();
        Assert.True(store.Save(Wallet(1)));
        byte[] first = File.ReadAllBytes(MainPath);

        using (Hold(MainPath))
        {
            Assert.False(store.Save(Wallet(2)));
            // Only one save was made, so there is no backup to fall back on and the source is
            // None.
            Assert.Equal(SaveFileSource.None, store.Load().Source);
            Assert.False(store.Save(Wallet(3)));
        }
        Assert.Equal(first, File.ReadAllBytes(MainPath));

        // Money is 1 and not 2 or 3: a refused save is dropped, not queued for later.
        SaveAssert.SameState(Wallet(1), store.Load().State);
        Assert.True(store.Save(Wallet(4)));
        SaveAssert.SameState(Wallet(4), NewStore().Load().State);
        // A locked file is not a damaged one, so it must keep its name.
        Assert.All(log, line => Assert.DoesNotContain("moved it aside", line));
        Assert.Contains(log, line => line.Contains("until it reads again"));
    }

    /// <summary>
    /// On Windows, where File.SetUnixFileMode is not supported, and for root, the test returns
    /// early and passes without checking anything.
    /// </summary>
    [Fact]
    public void A_save_file_without_permission_is_left_alone_like_a_locked_one()
    {
        // Root reads any file whatever its mode.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
            return;
        byte[] main = SaveFileCodec.Encode(Wallet(900));
        File.WriteAllBytes(MainPath, main);
        File.SetUnixFileMode(MainPath, UnixFileMode.None);
        var store = NewStore();

        Assert.Equal(SaveFileSource.None, store.Load().Source);
        Assert.False(store.Save(Wallet(1)));

        // The rights have to come back before the test itself can read the file to compare it.
        File.SetUnixFileMode(MainPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(main, File.ReadAllBytes(MainPath));
        Assert.DoesNotContain(folder.Names(), name => name.Contains(".damaged-"));
    }

    public enum SpecialKind { Fifo, Directory }

    /// <summary>
    /// Three names times two kinds gives six cases; the suffix is appended to the save's path.
    /// </summary>
    public static TheoryData<string, SpecialKind> SpecialFiles() => new()
    {
        { "", SpecialKind.Fifo },
        { "", SpecialKind.Directory },
        { ".bak", SpecialKind.Fifo },
        { ".bak", SpecialKind.Directory },
        { ".tmp", SpecialKind.Fifo },
        { ".tmp", SpecialKind.Directory },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void A_special_file_at_any_save_name_is_refused_at_once_with_one_line(string suffix, SpecialKind kind)
    {
        if (!OperatingSystem.IsLinux())
            return;
        // A readable game of 300 goes to a name the special file does not take, so the load still
        // has something to return: the backup when the save name itself is blocked, the save file
        // when .bak or .tmp is.
        string other = suffix == "" ? BackupPath : MainPath;
        File.WriteAllBytes(other, SaveFileCodec.Encode(Wallet(300)));
        string special = MainPath + suffix;
        if (kind == SpecialKind.Fifo)
            SafeFileTests.MakeFifo(special);
        else
            Directory.CreateDirectory(special);
        var store = NewStore();

        var watch = Stopwatch.StartNew();
        var result = store.Load();
        // The second save runs only if the first was refused. Trying twice gives a repeated log
        // line the chance to show up in the Distinct check below.
        bool saved = store.Save(Wallet(301)) || store.Save(Wallet(302));

        // Opening a FIFO normally blocks until its other end is opened, so a store has to find out
        // the kind first. The wide limit leaves room for a slow machine.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
        SaveAssert.SameState(Wallet(300), result.State);
        Assert.False(saved);
        Assert.Contains(log, line => line.Contains(kind == SpecialKind.Fifo ? "it is a FIFO" : "it is a directory"));
        // Each lasting refusal is said once, however often the game tries.
        Assert.Equal(log.Count, log.Distinct().Count());
        Assert.Equal(SaveFileCodec.Encode(Wallet(300)), File.ReadAllBytes(other));
        // The special file must still be there, neither deleted nor replaced by a save.
        Assert.Equal(kind == SpecialKind.Fifo ? SafeFileKind.Fifo : SafeFileKind.Directory, Kind(special));
    }

    private enum SafeFileKind { Fifo, Directory, Other }

    /// <summary>
    /// Folds all other platform kinds into Other, so a special file that was replaced by a regular
    /// one fails the comparison.
    /// </summary>
    private static SafeFileKind Kind(string path) => Velvetine.Engine.Platform.SafeFile.KindOf(path) switch
    {
        Velvetine.Engine.Platform.FileKind.Fifo => SafeFileKind.Fifo,
        Velvetine.Engine.Platform.FileKind.Directory => SafeFileKind.Directory,
        _ => SafeFileKind.Other,
    };

    [Fact]
    public void A_link_at_the_temporary_name_is_removed_and_never_written_through()
    {
        string victim = folder.File("victim.txt");
        File.WriteAllText(victim, "not yours");
        File.CreateSymbolicLink(TempPath, victim);
        var store = NewStore();
        store.Load();

        Assert.True(store.Save(Wallet(10)));

        // Writing through the link would have replaced this text with a save.
        Assert.Equal("not yours", File.ReadAllText(victim));
        Assert.False(File.Exists(TempPath));
        // LinkTarget is null for a file that is not a link. It would name victim.txt if the link
        // itself had been moved to the save name.
        Assert.Null(new FileInfo(MainPath).LinkTarget);
        SaveAssert.SameState(Wallet(10), NewStore().Load().State);
        Assert.Empty(log);
    }

    [Fact]
    public void A_linked_save_file_is_written_through_to_its_target_and_stays_a_link()
    {
        string elsewhere = Path.Combine(folder.Path, "synced");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, "real.Xsave");
        File.WriteAllBytes(target, SaveFileCodec.Encode(Wallet(1)));
        File.CreateSymbolicLink(MainPath, target);
        var store = NewStore();

        SaveAssert.SameState(Wallet(1), store.Load().State);
        Assert.True(store.Save(Wallet(2)));
        Assert.True(store.Save(Wallet(3)));

        // Renaming a new file over the link would have turned it into an ordinary file and cut it
        // off from its target.
        Assert.Equal(target, new FileInfo(MainPath).LinkTarget);
        SaveAssert.SameState(Wallet(3), SaveFileCodec.Decode(File.ReadAllBytes(target)));
        // The backup lies beside the target, not beside the link. The target goes 1, 2, 3, so
        // after the second save its .bak holds 2, and the listing below shows neither .bak nor
        // .tmp next to the link.
        SaveAssert.SameState(Wallet(2), SaveFileCodec.Decode(File.ReadAllBytes(target + ".bak")));
        Assert.Equal([FileName, "synced"], folder.Names());
        SaveAssert.SameState(Wallet(3), NewStore().Load().State);
        Assert.Empty(log);
    }

    public static TheoryData<string> NoProgressRoots() => ["empty", "only the scene index", "only empty entities"];

    /// <summary>
    /// Turns a case name into its state. A name without an arm of its own falls to the last one, so
    /// a new entry in NoProgressRoots needs an arm here too.
    /// </summary>
    private static Dictionary<string, object> NoProgress(string name) => name switch
    {
        "empty" => [],
        "only the scene index" => new() { [SaveFileCodec.LastSceneBuildIndexKey] = 0 },
        _ => new() { ["wallet"] = new Dictionary<string, object>(), [SaveFileCodec.LastSceneBuildIndexKey] = 0 },
    };

    [Theory]
    [MemberData(nameof(NoProgressRoots))]
    public void A_save_file_without_progress_gives_way_to_a_backup_with_a_game(string name)
    {
        byte[] empty = SaveFileCodec.Encode(NoProgress(name));
        File.WriteAllBytes(MainPath, empty);
        byte[] backup = SaveFileCodec.Encode(Wallet(700));
        File.WriteAllBytes(BackupPath, backup);
        var store = NewStore();

        var result = store.Load();

        Assert.Equal(SaveFileSource.Backup, result.Source);
        SaveAssert.SameState(Wallet(700), result.State);
        Assert.Contains("holds no progress while its backup", Assert.Single(log));

        // Two saves later the game the backup held is still there: the empty file never became the backup.
        Assert.True(store.Save(Wallet(701)));
        // The first save leaves the backup at 700 because the empty file is set aside instead of
        // rotated. The second rotates 701 into it.
        Assert.Equal(backup, File.ReadAllBytes(BackupPath));
        Assert.True(store.Save(Wallet(702)));
        SaveAssert.SameState(Wallet(701), SaveFileCodec.Decode(File.ReadAllBytes(BackupPath)));
        Assert.Equal(empty, File.ReadAllBytes(folder.File(FileName + ".damaged-" + Stamp)));
    }

    [Fact]
    public void An_empty_save_file_without_a_backup_is_a_fresh_game_said_nothing_about()
    {
        File.WriteAllBytes(MainPath, SaveFileCodec.Encode([]));

        var result = NewStore().Load();

        // With no backup to prefer, the same empty root is a valid load: the source is Main, not
        // None.
        Assert.Equal(SaveFileSource.Main, result.Source);
        Assert.Empty(result.State);
        Assert.Empty(log);
    }

    [Fact]
    public void Values_no_save_can_hold_are_named_once_and_the_file_as_it_was_is_kept()
    {
        var state = Wallet(40);
        // A List<int> is outside the shape the store can save, so the file is written with
        // Oracle.Serialize instead of the codec.
        state["other build"] = new Dictionary<string, object> { ["Queue"] = new List<int> { 1, 2 } };
        byte[] original = Oracle.Serialize(state);
        File.WriteAllBytes(MainPath, original);
        var store = NewStore();

        var result = store.Load();
        // A second load meets the same value again; the single log line below shows that it is not
        // reported twice.
        store.Load();

        // The filter leaves open whether the entity stays behind once its value is dropped; only
        // the rest of the state has to match.
        SaveAssert.SameState(Wallet(40), Assert.IsType<Dictionary<string, object>>(result.State).Where(p => p.Key != "other build").ToDictionary());
        string line = Assert.Single(log);
        Assert.Contains("'other build/Queue'", line);
        // The copy is named .kept- and not .damaged-, because the file did load. It preserves the
        // value that the next save would lose.
        Assert.Equal(original, File.ReadAllBytes(folder.File(FileName + ".kept-" + Stamp)));
    }
}
