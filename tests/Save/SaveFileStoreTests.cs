/*
 * Pins down how SaveFileStore loads, saves, rotates the previous save into the backup, sets
 * damaged files aside and deletes, using real files in a temporary folder. A typical test puts
 * bytes at the save or backup name, loads, perhaps saves, and then checks the returned source and
 * state, the exact names in the folder and the log. Load has to come before Save, since a store
 * refuses to write until it has loaded once. A further NewStore on the same folder plays the next
 * run of the game, knowing only what is on disk. The fixed clock makes the names of files set
 * aside predictable.
 */
using Quarnwell.Save;
using static Velvetine.Tests.Save.SaveStatesForTests;

namespace Velvetine.Tests.Save;

public sealed class SaveFileStoreTests : IDisposable
{
    private const string FileName = "Xsave";
    /// <summary>
    /// Written out by hand from the instant in the clock field, so the two must change together.
    /// The clock stands still, which puts all damaged files of one test in the same second.
    /// </summary>
    private const string Stamp = "20261223-043000";

    private readonly TempFolder folder = new();
    private readonly List<string> log = [];
    private readonly FixedClock clock = new(new DateTimeOffset(2026, 12, 23, 4, 30, 0, TimeSpan.Zero));

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The parameter hides the field of the same name, hence this.folder. Passing a path lets a
    /// test use a data folder that is missing or blocked.
    /// </summary>
    private SaveFileStore NewStore(string? folder = null) => new(folder ?? this.folder.Path, FileName, log.Add, clock);

    private string MainPath => folder.File(FileName);

    private string BackupPath => folder.File(FileName + ".bak");

    /// <summary>
    /// A small state whose amount shows which save a file holds, and which differs clearly from the
    /// larger Club().
    /// </summary>
    private static Dictionary<string, object> Wallet(int money) => new()
    {
        ["wallet"] = new Dictionary<string, object> { [Money] = money },
        [SaveFileCodec.LastSceneBuildIndexKey] = 0,
    };

    [Fact]
    public void First_start_without_a_file_gives_an_empty_state_silently()
    {
        var store = NewStore();

        var result = store.Load();

        Assert.Empty(result.State);
        Assert.Equal(SaveFileSource.None, result.Source);
        // Finding no file still counts as a load, so the store may save from here on.
        Assert.True(store.HasLoaded);
        Assert.Empty(log);
        // Loading alone creates nothing on disk.
        Assert.Empty(folder.Names());
    }

    [Fact]
    public void Saved_state_loads_back_in_a_new_run_and_the_previous_save_becomes_the_backup()
    {
        var first = NewStore();
        first.Load();
        Assert.True(first.Save(Wallet(100)));
        // The first save has no earlier file to rotate, so no backup appears yet.
        Assert.Equal([FileName], folder.Names());
        Assert.True(first.Save(Club()));

        var result = NewStore().Load();

        Assert.Equal(SaveFileSource.Main, result.Source);
        SaveAssert.SameState(Club(), result.State);
        SaveAssert.SameState(Wallet(100), SaveFileCodec.Decode(File.ReadAllBytes(BackupPath)));
        Assert.Equal([FileName, FileName + ".bak"], folder.Names());
        Assert.Empty(log);
    }

    /// <summary>
    /// Reading the file with the codec alone would miss a mistake that its encoder and decoder
    /// share; the Oracle is a second reader.
    /// </summary>
    [Fact]
    public void File_we_write_is_read_by_the_platform_serialiser()
    {
        var store = NewStore();
        store.Load();
        store.Save(Club());

        SaveAssert.SameState(Club(), Oracle.Deserialize(File.ReadAllBytes(MainPath)));
    }

    [Fact]
    public void File_written_by_the_platform_serialiser_loads()
    {
        // The opposite direction: the fixture holds the same state as Club(), written by the
        // platform's serialiser.
        File.Copy(Fixtures.Path("platform-written.Xsave"), MainPath);

        var result = NewStore().Load();

        Assert.Equal(SaveFileSource.Main, result.Source);
        SaveAssert.SameState(Club(), result.State);
    }

    [Fact]
    public void Saving_before_the_first_load_is_refused()
    {
        var store = NewStore();

        // A save at this point could replace a game that the store has not looked at.
        Assert.False(store.Save(Club()));

        Assert.Single(log, line => line.Contains("not been loaded yet"));
        Assert.Empty(folder.Names());
    }

    [Fact]
    public void Damaged_save_file_is_moved_aside_and_the_backup_loads_and_survives_the_next_save()
    {
        File.Copy(Fixtures.Path("truncated.Xsave"), MainPath);
        byte[] goodBackup = SaveFileCodec.Encode(Wallet(700));
        File.WriteAllBytes(BackupPath, goodBackup);
        var store = NewStore();

        var result = store.Load();

        Assert.Equal(SaveFileSource.Backup, result.Source);
        SaveAssert.SameState(Wallet(700), result.State);
        string damaged = FileName + ".damaged-" + Stamp;
        Assert.Equal([FileName + ".bak", damaged], folder.Names());
        Assert.Equal(Fixtures.Bytes("truncated.Xsave"), File.ReadAllBytes(folder.File(damaged)));
        string line = Assert.Single(log);
        Assert.Contains(MainPath, line);
        Assert.Contains(damaged, line);
        Assert.Contains("trying the backup", line);

        // The damaged file has already left the save name, so this save has nothing to rotate and
        // the good backup of 700 stays as it was.
        Assert.True(store.Save(Wallet(900)));

        Assert.Equal(goodBackup, File.ReadAllBytes(BackupPath));
        SaveAssert.SameState(Wallet(900), NewStore().Load().State);
        Assert.Equal([FileName, FileName + ".bak", damaged], folder.Names());
    }

    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        // The fixed seed yields the same 700 bytes on each run, so a failure can be repeated.
        var random = new Random(5);
        byte[] noise = new byte[700];
        random.NextBytes(noise);
        // The rows fail for different reasons, among them a file cut short, one with no bytes, a
        // serialised list where a dictionary is expected, and one that is a single byte over
        // MaxFileBytes.
        return new()
        {
            { "truncated", Fixtures.Bytes("truncated.Xsave") },
            { "empty", [] },
            { "random bytes", noise },
            { "hostile", Fixtures.Bytes("hostile-huge-array.Xsave") },
            { "another shape", Oracle.Serialize(new List<string> { "a" }) },
            { "too large", new byte[SaveFileCodec.MaxFileBytes + 1] },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Unreadable_save_file_without_backup_is_moved_aside_and_the_game_starts_fresh(string what, byte[] content)
    {
        File.WriteAllBytes(MainPath, content);

        var result = NewStore().Load();

        Assert.Equal(SaveFileSource.None, result.Source);
        Assert.Empty(result.State);
        Assert.Equal([FileName + ".damaged-" + Stamp], folder.Names());
        // Moved aside means renamed with its content intact, even for the file over the size
        // limit.
        Assert.Equal(content, File.ReadAllBytes(folder.File(FileName + ".damaged-" + Stamp)));
        Assert.Contains("starting fresh", Assert.Single(log));
        // The label only names the case in the test results; the discard counts as a use of the
        // parameter.
        _ = what;
    }

    [Fact]
    public void Both_files_unreadable_are_both_moved_aside_with_one_line_each()
    {
        File.WriteAllBytes(MainPath, [1, 2, 3]);
        File.Copy(Fixtures.Path("hostile-self-reference.Xsave"), BackupPath);

        var result = NewStore().Load();

        Assert.Equal(SaveFileSource.None, result.Source);
        // The stamp is appended to the whole file name, so the backup keeps its .bak and cannot
        // collide with the save set aside in the same second.
        Assert.Equal([FileName + ".bak.damaged-" + Stamp, FileName + ".damaged-" + Stamp], folder.Names());
        // The order of the lines follows the order of the tries: the save first, then the backup.
        Assert.Collection(log,
            line => Assert.Contains("trying the backup", line),
            line => Assert.Contains("starting fresh", line));
    }

    [Fact]
    public void Missing_save_file_with_a_backup_loads_the_backup_silently()
    {
        File.WriteAllBytes(BackupPath, SaveFileCodec.Encode(Wallet(5)));

        var result = NewStore().Load();

        Assert.Equal(SaveFileSource.Backup, result.Source);
        SaveAssert.SameState(Wallet(5), result.State);
        // A missing save is not damage, so falling back is not logged; only the source tells the
        // caller.
        Assert.Empty(log);
    }

    [Fact]
    public void Damaged_files_of_the_same_second_get_names_of_their_own()
    {
        File.WriteAllBytes(MainPath, [1]);
        NewStore().Load();
        // The first load moved [1] away, which leaves the save name free for a second damaged
        // file. Its stamped name is taken by then, so it gets -1 at the end.
        File.WriteAllBytes(MainPath, [2]);
        NewStore().Load();

        Assert.Equal([1], File.ReadAllBytes(folder.File(FileName + ".damaged-" + Stamp)));
        Assert.Equal([2], File.ReadAllBytes(folder.File(FileName + ".damaged-" + Stamp + "-1")));
    }

    [Fact]
    public void Stale_temporary_file_from_a_crash_is_ignored_and_replaced()
    {
        File.WriteAllBytes(MainPath, SaveFileCodec.Encode(Wallet(1)));
        File.WriteAllBytes(folder.File(FileName + ".tmp"), [0, 1, 0, 0, 0, 0xFF, 0xFF]);
        var store = NewStore();

        var result = store.Load();
        Assert.True(store.Save(Wallet(2)));

        // The state comes from the save file (1); what lies at the temporary name plays no part in
        // loading.
        SaveAssert.SameState(Wallet(1), result.State);
        // The leftover .tmp is gone after the save, and the old save has become the backup.
        Assert.Equal([FileName, FileName + ".bak"], folder.Names());
        SaveAssert.SameState(Wallet(2), NewStore().Load().State);
        Assert.Empty(log);
    }

    [Fact]
    public void Save_file_damaged_after_loading_is_moved_aside_instead_of_becoming_the_backup()
    {
        var store = NewStore();
        store.Load();
        store.Save(Wallet(1));
        store.Save(Wallet(2));
        // After two saves the save file holds 2 and the backup 1. The third save must check the
        // file before rotating it, or [9, 9, 9] would push out the 1.
        byte[] backup = File.ReadAllBytes(BackupPath);
        File.WriteAllBytes(MainPath, [9, 9, 9]);

        Assert.True(store.Save(Wallet(3)));

        Assert.Equal(backup, File.ReadAllBytes(BackupPath));
        Assert.Equal([9, 9, 9], File.ReadAllBytes(folder.File(FileName + ".damaged-" + Stamp)));
        Assert.Contains("before saving", Assert.Single(log));
    }

    [Fact]
    public void Damaged_save_file_that_cannot_be_moved_aside_is_never_overwritten()
    {
        byte[] damaged = [7, 7, 7];
        File.WriteAllBytes(MainPath, damaged);
        byte[] goodBackup = SaveFileCodec.Encode(Wallet(700));
        File.WriteAllBytes(BackupPath, goodBackup);
        // Every name a damaged file of this second could take is already used.
        var taken = Enumerable.Range(0, 100)
            .Select(i => folder.File(FileName + ".damaged-" + Stamp + (i == 0 ? "" : $"-{i}")))
            .ToList();
        // Index 0 gives the plain stamped name and 1 to 99 add -1 to -99. If the store tried more
        // names than these 100, it would find a free one and the test would no longer reach the
        // refusal.
        taken.ForEach(path => File.WriteAllBytes(path, []));
        var store = NewStore();

        var result = store.Load();
        bool saved = store.Save(Wallet(900));

        Assert.Equal(SaveFileSource.Backup, result.Source);
        // Saving would mean overwriting the damaged file or rotating it over the good backup, so
        // the store refuses.
        Assert.False(saved);
        Assert.Equal(damaged, File.ReadAllBytes(MainPath));
        Assert.Equal(goodBackup, File.ReadAllBytes(BackupPath));
        // One line comes from the load and one from the refused save.
        Assert.Collection(log,
            line => Assert.Contains("could not be moved aside", line),
            line => Assert.Contains("will try again", line));

        // At the next loss of focus the way is free again.
        taken.ForEach(File.Delete);
        // Cleared so that the last assertion counts only what the retry logs.
        log.Clear();
        Assert.True(store.Save(Wallet(900)));
        Assert.Equal(goodBackup, File.ReadAllBytes(BackupPath));
        Assert.Equal(damaged, File.ReadAllBytes(folder.File(FileName + ".damaged-" + Stamp)));
        Assert.Single(log);
    }

    [Fact]
    public void Unwritable_data_folder_logs_one_line_and_the_next_save_tries_again()
    {
        // A file where the folder should be cannot be written into, whoever runs the tests.
        string folder = this.folder.File("data");
        File.WriteAllBytes(folder, []);
        var store = NewStore(folder);
        Assert.Equal(SaveFileSource.None, store.Load().Source);

        Assert.False(store.Save(Club()));
        Assert.False(store.Save(Club()));

        // Both lines come from the saves, one for each attempt; the load stays silent. A failure
        // that may pass is reported again each time.
        Assert.Equal(2, log.Count);
        Assert.All(log, line => Assert.Contains("will try again at the next loss of focus", line));

        // Removing the obstacle is enough: the same store creates the folder by itself and needs
        // no new load.
        File.Delete(folder);
        Assert.True(store.Save(Club()));
        SaveAssert.SameState(Club(), NewStore(folder).Load().State);
    }

    [Fact]
    public void Missing_data_folder_is_created_on_the_first_save()
    {
        // Two levels are missing, so creating only the last one would not do. Loading from the
        // missing folder must not throw either.
        string folder = Path.Combine(this.folder.Path, "persistent", "data");
        var store = NewStore(folder);
        store.Load();

        Assert.True(store.Save(Club()));

        Assert.True(File.Exists(Path.Combine(folder, FileName)));
    }

    [Fact]
    public void State_outside_the_shape_is_not_saved_and_the_old_file_stays()
    {
        var store = NewStore();
        store.Load();
        store.Save(Wallet(1));
        byte[] before = File.ReadAllBytes(MainPath);

        bool saved = store.Save(new Dictionary<string, object> { ["e"] = new Dictionary<string, object> { ["C"] = new List<int> { 1 } } });

        Assert.False(saved);
        Assert.Equal(before, File.ReadAllBytes(MainPath));
        // Neither .bak nor .tmp exists, so the state was rejected before the first save was
        // rotated.
        Assert.Equal([FileName], folder.Names());
        // The log names the offending value by its path, entity then key, which is e/C here.
        Assert.Contains("e/C", Assert.Single(log));
    }

    [Fact]
    public void A_save_started_while_another_runs_is_refused()
    {
        // Declared before it is assigned because the log callback captures the variable and calls
        // back into the same store.
        SaveFileStore? store = null;
        var log = new List<string>();
        store = new SaveFileStore(folder.Path, FileName, line =>
        {
            log.Add(line);
            // The failing save below logs while it still runs; a save from the log sink must not start.
            if (log.Count == 1)
                Assert.False(store!.Save(Wallet(1)));
        }, clock);
        store.Load();

        Assert.False(store.Save(new Dictionary<string, object> { ["bad"] = new List<int> { 1 } }));

        Assert.Equal(2, log.Count);
        Assert.Contains("another save is still running", log[1]);
        Assert.Empty(folder.Names());
    }

    [Fact]
    public void Delete_removes_the_save_file_and_its_backup_so_the_next_start_is_fresh()
    {
        var store = NewStore();
        store.Load();
        store.Save(Wallet(1));
        store.Save(Wallet(2));
        File.WriteAllBytes(folder.File(FileName + ".tmp"), [1]);
        File.WriteAllBytes(folder.File(FileName + ".damaged-" + Stamp), [1]);

        Assert.True(store.Delete());
        // Deleting when nothing is left also succeeds, so callers may repeat it.
        Assert.True(store.Delete());

        Assert.Equal(SaveFileSource.None, NewStore().Load().Source);
        // The .tmp file goes along with the save and its backup, but files set aside as damaged
        // stay.
        Assert.Equal([FileName + ".damaged-" + Stamp], folder.Names());
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("")]
    [InlineData("../Xsave")]
    [InlineData("saves/Xsave")]
    [InlineData("..")]
    [InlineData("/etc/Xsave")]
    public void File_name_must_be_a_plain_name(string fileName)
    {
        // Path.Combine drops the folder when the second part is rooted, and .. climbs out of it,
        // so the constructor rejects such names before any file is touched. ThrowsAny also accepts
        // exceptions derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new SaveFileStore(folder.Path, fileName, log.Add));
    }

    [Fact]
    public void Paths_are_the_data_folder_joined_with_the_file_name()
    {
        var store = NewStore();

        // The other tests build these paths by hand, so a change to the store's naming shows up
        // here first as a plain mismatch.
        Assert.Equal(MainPath, store.MainPath);
        Assert.Equal(BackupPath, store.BackupPath);
        Assert.Equal(MainPath + ".tmp", store.TempPath);
    }
}
