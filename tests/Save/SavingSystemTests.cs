/*
 * Runs whole scenes in a GameHost and checks what the saving objects read, write and log. A test
 * usually writes a save or lets a first host make one, builds a scene through Start, and triggers
 * saving with SetFocus(false). Loading happens while the scene is being created, so a file must be
 * in place before Start is called. Hosts of one test share a temporary folder, which makes a
 * second Start act as a restart of the game. Club builds the usual scene and ClubFile the state
 * that matches it.
 */
using Quarnwell.Save;
using Velvetine.Engine;
using static Velvetine.Tests.Save.SavingScene;

namespace Velvetine.Tests.Save;

public sealed class SavingSystemTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Shared by the components of a test in the order of their calls. The test framework makes a
    /// new instance of the class for each test, so it starts empty.
    /// </summary>
    private readonly List<string> journal = [];

    public void Dispose() => folder.Dispose();

    private string MainPath => folder.File(FileName);

    /// <summary>
    /// The scene is built and restored before this returns, but OnStart has not run; tests that
    /// read valueAtStart must step or run the host first.
    /// </summary>
    private GameHost Start(Action<Scene> build, int sceneIndex = 0, string? dataFolder = null)
    {
        var host = new GameHost(seed: 1, dataFolder: dataFolder ?? folder.Path);
        host.LoadScene(sceneIndex, "fixture", build);
        return host;
    }

    /// <summary>
    /// Writes straight to the main file and makes no backup, so a test that wants one has to create
    /// it.
    /// </summary>
    private void WriteSave(Dictionary<string, object> state) => File.WriteAllBytes(MainPath, SaveFileCodec.Encode(state));

    private Dictionary<string, object> ReadSave() => SaveFileCodec.Decode(File.ReadAllBytes(MainPath));

    /// <summary>A wallet, an inactive area with two states and a lone global saveable, around the saving object.</summary>
    private void Club(Scene scene)
    {
        // Stands before the saving object while the area and settings come after it, so a restore
        // has to reach entities on both sides.
        Entity(scene, "wallet").AddComponent<Counter>(c => { c.value = 10; c.journal = journal; });
        Saving(scene);
        var area = Entity(scene, "area", active: false);
        // Added before the flag but given the higher Order, so a save that followed the order of
        // adding would put the keys the wrong way round.
        area.AddComponent<Counter>(c => { c.value = 1; c.order = 2; c.journal = journal; });
        area.AddComponent<Flag>(f => { f.order = 1; f.journal = journal; });
        Entity(scene, "settings").AddComponent<GlobalToggle>();
        // Has no SaveableEntity, so its 99 must not turn up in a file.
        scene.CreateObject("scenery").AddComponent<Counter>(c => c.value = 99);
    }

    /// <summary>
    /// The order of the entries matters, since SameState compares keys in sequence: entities in
    /// scene order, Flag before Counter by their Order, and the scene index last.
    /// </summary>
    private static Dictionary<string, object> ClubFile(int wallet, int areaCount, bool areaOpen, bool toggle, int scene = 0) => new()
    {
        ["wallet"] = new Dictionary<string, object> { [Key<Counter>()] = wallet },
        ["area"] = new Dictionary<string, object> { [Key<Flag>()] = areaOpen, [Key<Counter>()] = areaCount },
        ["settings"] = new Dictionary<string, object> { ["GlobalToggle"] = toggle },
        [SaveFileCodec.LastSceneBuildIndexKey] = scene,
    };

    [Fact]
    public void First_start_without_a_file_restores_nothing_and_losing_focus_writes_every_entity()
    {
        var host = Start(Club, sceneIndex: 3);
        host.Run(2);

        Assert.DoesNotContain(journal, line => line.EndsWith(":restore", StringComparison.Ordinal));
        // The designed value 10 reaches OnStart untouched, as there was nothing to restore.
        Assert.Equal(10, Get<Counter>(host, "wallet").valueAtStart);
        Assert.False(File.Exists(MainPath));

        // Gaining focus must not save; only the loss below creates the file.
        host.SetFocus(true);
        Assert.False(File.Exists(MainPath));
        Get<Counter>(host, "wallet").value = 25;
        host.SetFocus(false);

        // Keys in ascending Order within an entity; the object without an entity is not saved.
        SaveAssert.SameState(ClubFile(25, 1, false, false, scene: 3), ReadSave());
        // Spelled out because Key follows a rename of the class without complaint, while files
        // already written keep the old text.
        Assert.Equal("Velvetine.Tests.Save.Counter", Key<Counter>());
        Assert.Empty(host.Log.Lines);
        Assert.Equal(0, host.ExceptionCount);
    }

    [Fact]
    public void Saved_state_is_back_within_the_creation_phase_before_any_start()
    {
        WriteSave(new()
        {
            ["before"] = new Dictionary<string, object> { [Key<Counter>()] = 11 },
            ["after"] = new Dictionary<string, object> { [Key<Counter>()] = 22 },
            ["child"] = new Dictionary<string, object> { [Key<Counter>()] = 33 },
            [SaveFileCodec.LastSceneBuildIndexKey] = 0,
        });

        var host = Start(scene =>
        {
            Entity(scene, "before").AddComponent<Counter>(c => c.journal = journal);
            Saving(scene);
            var after = Entity(scene, "after");
            after.AddComponent<Counter>(c => c.journal = journal);
            Entity(scene, "child", after.Transform).AddComponent<Counter>(c => c.journal = journal);
        });

        // A load runs every creation step in tree order, then every enable step: what comes before the wrapper has
        // been created when its state arrives, what comes after gets it before its own creation step, and every
        // enable step sees its state back.
        Assert.Equal(
        [
            "before/Counter:create",
            "before/Counter:restore", "after/Counter:restore", "child/Counter:restore",
            "after/Counter:create", "child/Counter:create",
            "before/Counter:enable", "after/Counter:enable", "child/Counter:enable",
        ], journal);

        host.Step(1 / 60f);

        // Skips the nine lines of the load checked above: three creations, three restores and
        // three enables.
        Assert.Equal(["before/Counter:start", "after/Counter:start", "child/Counter:start"], journal.Skip(9));
        // Copied in OnStart, so it proves that the state was there by then and not merely at the
        // end.
        Assert.Equal(11, Get<Counter>(host, "before").valueAtStart);
        Assert.Equal(22, Get<Counter>(host, "after").valueAtStart);
        Assert.Equal(33, Get<Counter>(host, "child").valueAtStart);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void Saveables_of_one_entity_are_restored_in_ascending_order()
    {
        WriteSave(new()
        {
            ["e"] = new Dictionary<string, object> { [Key<Counter>()] = 5, [Key<Tally>()] = 3, [Key<Flag>()] = true },
        });

        var host = Start(scene =>
        {
            var e = Entity(scene, "e");
            // The components are added with Order 5, -1 and 3 and the file lists their keys in yet
            // another sequence, so the expected -1, 3, 5 can only come from sorting.
            e.AddComponent<Counter>(c => { c.order = 5; c.journal = journal; });
            e.AddComponent<Flag>(f => { f.order = -1; f.journal = journal; });
            e.AddComponent<Tally>(c => { c.order = 3; c.journal = journal; });
            // Disabled components are saved all the same.
            e.GetComponent<Tally>()!.Enabled = false;
            Saving(scene);
        });

        Assert.Equal(["e/Flag:restore", "e/Tally:restore", "e/Counter:restore"], journal.Where(l => l.EndsWith(":restore", StringComparison.Ordinal)));
        Assert.Equal(3, Get<Tally>(host, "e").value);

        host.SetFocus(false);
        // The earlier file had Counter, Tally, Flag. The new one follows Order instead, so the
        // entity's entry does not keep the old key sequence.
        Assert.Equal([Key<Flag>(), Key<Tally>(), Key<Counter>()], Assert.IsType<Dictionary<string, object>>(ReadSave()["e"]).Keys);
    }

    [Fact]
    public void Two_saveables_of_one_type_share_a_key_and_the_later_one_wins()
    {
        var host = Start(scene =>
        {
            var e = Entity(scene, "e");
            e.AddComponent<Counter>(c => { c.value = 10; c.order = 1; });
            e.AddComponent<Counter>(c => { c.value = 20; c.order = 2; });
            Saving(scene);
        });
        // Capture runs in ascending Order: 10 is stored under the shared key first, then 20
        // replaces it.
        host.SetFocus(false);

        Assert.Equal(20, Assert.IsType<Dictionary<string, object>>(ReadSave()["e"])[Key<Counter>()]);
        // Both counters start at 0 here, so a 20 in either of them must have come from the file.
        var next = Start(scene =>
        {
            var e = Entity(scene, "e");
            e.AddComponent<Counter>(c => { c.value = 0; c.order = 1; });
            e.AddComponent<Counter>(c => { c.value = 0; c.order = 2; });
            Saving(scene);
        });
        // Each counter reads the same key, so the one with the lower Order takes over the other's
        // value as well.
        Assert.All(next.ActiveScene!.FindByName("e")!.GetComponents<Counter>(), c => Assert.Equal(20, c.value));
    }

    [Fact]
    public void Entries_of_entities_no_longer_in_the_scene_survive_every_later_save()
    {
        // Holds one key that matches no component and one that does, Flag, since an entity missing
        // from the scene must be kept whole in either case.
        var retired = new Dictionary<string, object> { ["RetiredComponent"] = 7, [Key<Flag>()] = true };
        var file = ClubFile(40, 2, true, true, scene: 5);
        file["retired-entity"] = retired;
        WriteSave(file);

        var host = Start(Club);
        Assert.Equal(40, Get<Counter>(host, "wallet").value);
        Assert.True(Get<Flag>(host, "area").value);
        Assert.True(Get<GlobalToggle>(host, "settings").value);

        Get<Counter>(host, "wallet").value = 41;
        // The first of two saves. The second one works from the file that this one wrote, so an
        // entry that is carried over only once would be lost by then.
        host.SetFocus(false);
        host.SetFocus(true);
        host.Run(3);
        Get<Counter>(host, "wallet").value = 42;
        host.SetFocus(false);

        // The file came in with scene 5, but the running scene is 0 and the save must record that.
        var expected = ClubFile(42, 2, true, true, scene: 0);
        expected.Remove(SaveFileCodec.LastSceneBuildIndexKey);
        expected["retired-entity"] = retired;
        expected[SaveFileCodec.LastSceneBuildIndexKey] = 0;
        var saved = ReadSave();
        // Sorted on both sides, because this test asks which keys survive and not where a kept
        // entry lands in the file.
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), saved.Keys.Order(StringComparer.Ordinal));
        // Each entry is compared in a dictionary of its own, which keeps SameState's check of the
        // key order within the entries and leaves the outer order out.
        foreach (string key in expected.Keys)
            SaveAssert.SameState(new() { [key] = expected[key] }, new Dictionary<string, object> { [key] = saved[key] });
    }

    [Fact]
    public void Inactive_entities_are_saved_and_restored_like_active_ones()
    {
        // Used for both runs, so the second scene starts from 1 and 2 and can show 31 and 32 only
        // by restoring.
        void Build(Scene scene)
        {
            Saving(scene);
            Entity(scene, "hidden", active: false).AddComponent<Counter>(c => { c.value = 1; c.journal = journal; });
            var parent = scene.CreateObject("hidden parent");
            parent.SetActive(false);
            // Active itself but under an inactive parent, the second way in which an object can be
            // hidden.
            Entity(scene, "under hidden", parent.Transform).AddComponent<Counter>(c => { c.value = 2; c.journal = journal; });
        }

        var first = Start(Build);
        Get<Counter>(first, "hidden").value = 31;
        Get<Counter>(first, "under hidden").value = 32;
        first.SetFocus(false);
        // Drops what the first run logged, so that the journal below belongs to the second start
        // alone.
        journal.Clear();

        var host = Start(Build);
        host.Run(2);

        // Restored though never created; shown later, they start with their saved values.
        Assert.Equal(["hidden/Counter:restore", "under hidden/Counter:restore"], journal);
        // Activation brings on the creation and start steps that were held back, and valueAtStart
        // then shows the restored number.
        host.ActiveScene!.FindByName("hidden")!.SetActive(true);
        host.ActiveScene!.FindByName("hidden parent")!.SetActive(true);
        host.Step(1 / 60f);
        Assert.Equal(31, Get<Counter>(host, "hidden").valueAtStart);
        Assert.Equal(32, Get<Counter>(host, "under hidden").valueAtStart);
    }

    [Fact]
    public void Delete_then_restart_gives_a_fresh_game_even_though_quitting_loses_focus()
    {
        var first = Start(Club);
        Get<Counter>(first, "wallet").value = 500;
        first.SetFocus(false);
        first.SetFocus(true);
        // The second save finds a file already there and leaves a backup beside it, which gives
        // Delete two files to remove.
        first.SetFocus(false);
        Assert.True(File.Exists(MainPath + ".bak"));

        var second = Start(Club);
        Assert.Equal(500, Get<Counter>(second, "wallet").value);
        var wrapper = Get<SavingWrapper>(second, "Saving");
        wrapper.Delete();
        // Quitting loses focus, which would normally save. The empty folder shows that the delete
        // also holds off that save, and that the backup is gone.
        second.Quit();
        Assert.Empty(folder.Names());

        journal.Clear();
        var third = Start(Club);
        Assert.Equal(10, Get<Counter>(third, "wallet").value);
        Assert.DoesNotContain(journal, line => line.EndsWith(":restore", StringComparison.Ordinal));

        // An explicit save after a delete writes again, and focus losses save again from then on.
        Get<Counter>(third, "wallet").value = 12;
        Get<SavingWrapper>(third, "Saving").Delete();
        // The explicit save lifts the hold that Delete put on saving. It writes 12, so the 13 read
        // below must come from the loss of focus.
        Get<SavingWrapper>(third, "Saving").Save();
        Get<Counter>(third, "wallet").value = 13;
        third.SetFocus(false);
        Assert.Equal(13, Assert.IsType<Dictionary<string, object>>(ReadSave()["wallet"])[Key<Counter>()]);
        Assert.Empty(third.Log.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Damaged_file_at_start_is_moved_aside_the_backup_is_tried_and_the_game_starts(bool goodBackup)
    {
        byte[] damaged = [0, 1, 0, 0, 0, 0xFF, 0xFF];
        File.WriteAllBytes(MainPath, damaged);
        // Kept as bytes so that the backup can be compared exactly after the next save.
        byte[] backup = SaveFileCodec.Encode(ClubFile(70, 2, true, false));
        if (goodBackup)
            File.WriteAllBytes(MainPath + ".bak", backup);

        var host = Start(Club);
        host.Run(3);

        string line = Assert.Single(host.Log.Lines);
        // The one line also tells the two outcomes apart: with a backup it says that this is being
        // tried, without one that the game starts fresh.
        Assert.Contains(goodBackup ? "trying the backup" : "starting fresh", line);
        // The file is renamed and not deleted. Its new name begins with the save name and
        // ".damaged-", so the rest of the name may vary.
        string aside = Assert.Single(folder.Names(), name => name.StartsWith(FileName + ".damaged-", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(folder.File(aside)));
        // 70 comes from the backup; 10 is the designed value when there is nothing to restore.
        Assert.Equal(goodBackup ? 70 : 10, Get<Counter>(host, "wallet").valueAtStart);
        Assert.Equal(0, host.ExceptionCount);

        Get<Counter>(host, "wallet").value = 71;
        host.SetFocus(false);

        Assert.Equal(71, Assert.IsType<Dictionary<string, object>>(ReadSave()["wallet"])[Key<Counter>()]);
        // The first save after the recovery must not touch the good backup: 71 goes into the main
        // file and 70 stays here.
        if (goodBackup)
            Assert.Equal(backup, File.ReadAllBytes(MainPath + ".bak"));
        Assert.Single(host.Log.Lines);
    }

    [Fact]
    public void Unwritable_data_folder_logs_one_line_per_focus_loss_and_the_game_runs_on()
    {
        // A file where the folder should be cannot be written into, whoever runs the tests.
        string blocked = folder.File("data");
        File.WriteAllBytes(blocked, []);
        // The data folder's path is taken by an empty file, so the folder cannot be made and each
        // write into it fails.
        var host = Start(Club, dataFolder: blocked);

        // The host says once, when it first looks at the folder, that it cannot be made; the saving system adds
        // nothing at the start and one line at each loss of focus.
        string folderLine = Assert.Single(host.Log.Lines);
        Assert.StartsWith($"Data folder '{blocked}' cannot be created", folderLine, StringComparison.Ordinal);

        host.SetFocus(false);
        host.Run(2);
        host.SetFocus(true);
        host.SetFocus(false);

        // One line from the host about the folder and one for each of the two losses of focus;
        // gaining focus in between adds none.
        Assert.Equal(3, host.Log.Lines.Count);
        Assert.All(host.Log.Lines.Skip(1), line => Assert.Contains("will try again at the next loss of focus", line));
        Assert.Equal(0, host.ExceptionCount);
        Assert.Equal(10, Get<Counter>(host, "wallet").valueAtStart);

        // With the obstacle gone the next loss of focus creates the folder and saves, in the same
        // run and without a restart.
        File.Delete(blocked);
        Get<Counter>(host, "wallet").value = 15;
        host.SetFocus(true);
        host.SetFocus(false);

        // Still three, so a save that succeeds after failures logs nothing.
        Assert.Equal(3, host.Log.Lines.Count);
        var saved = SaveFileCodec.Decode(File.ReadAllBytes(Path.Join(blocked, FileName)));
        Assert.Equal(15, Assert.IsType<Dictionary<string, object>>(saved["wallet"])[Key<Counter>()]);
    }

    /// <summary>
    /// Labels stand for the values, which the test builds itself; "dictionary" is the one that
    /// falls to the last arm of its switch.
    /// </summary>
    public static TheoryData<string> UnexpectedValues() => ["text", "long", "double", "date", "null", "dictionary"];

    [Theory]
    [MemberData(nameof(UnexpectedValues))]
    public void Value_of_another_type_in_a_game_entry_skips_that_entry_with_one_line(string what)
    {
        var file = ClubFile(60, 4, true, true);
        ((Dictionary<string, object>)file["area"])[Key<Counter>()] = what switch
        {
            "text" => "4",
            "long" => 4L,
            "double" => 4.0,
            "date" => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
            "null" => null!,
            _ => new Dictionary<string, object> { ["value"] = 4 },
        };
        // The text, long and double all amount to 4, the number that belongs there, so an entry is
        // refused for its type even where a conversion would succeed.
        WriteSave(file);

        var host = Start(Club);
        host.Run(1);

        string line = Assert.Single(host.Log.Lines);
        Assert.Contains($"'{Key<Counter>()}' on 'area'", line);
        // Keeps the designed 1, while the flag on the same entity is still restored.
        Assert.Equal(1, Get<Counter>(host, "area").value);
        Assert.True(Get<Flag>(host, "area").value);
        Assert.Equal(60, Get<Counter>(host, "wallet").valueAtStart);
        Assert.Equal(0, host.ExceptionCount);
    }

    [Fact]
    public void Components_this_build_does_not_have_survive_the_next_save_unchanged()
    {
        var file = ClubFile(40, 2, true, true);
        // Nests a dictionary with a date, a text and a null and adds a number too large for an
        // int, so carrying the entry over must keep types and depth.
        var newer = new Dictionary<string, object>
        {
            ["history"] = new Dictionary<string, object> { ["first"] = new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc), ["note"] = "hi", ["gone"] = null! },
            ["total"] = 9_000_000_000L,
        };
        ((Dictionary<string, object>)file["wallet"])["Newer.Build.Component"] = newer;
        ((Dictionary<string, object>)file["wallet"])["Newer.Build.Ratio"] = 0.25;
        WriteSave(file);

        var host = Start(Club);
        // Changes the known component so that the wallet's entry is really rewritten, with the
        // unknown ones merged into it.
        Get<Counter>(host, "wallet").value = 41;
        host.SetFocus(false);

        var wallet = Assert.IsType<Dictionary<string, object>>(ReadSave()["wallet"]);
        Assert.Equal(41, wallet[Key<Counter>()]);
        SaveAssert.SameState(newer, wallet["Newer.Build.Component"]);
        Assert.Equal(0.25, wallet["Newer.Build.Ratio"]);
        Assert.Empty(host.Log.Lines);
    }

    /// <summary>
    /// Each pair joins the kind of damage with the key that the log line must quote.
    /// </summary>
    public static TheoryData<string, string> WrongTypes() => new()
    {
        // what is wrong, the key the log line names
        { "component state", Key<Counter>() },
        { "entity state", "area" },
        { "scene index", SaveFileCodec.LastSceneBuildIndexKey },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void State_of_the_wrong_type_is_skipped_with_one_line_and_the_rest_loads(string what, string key)
    {
        var file = ClubFile(60, 4, true, true);
        switch (what)
        {
            case "component state":
                // A flag where the area's number belongs; the area's own flag still loads.
                ((Dictionary<string, object>)file["area"])[Key<Counter>()] = false;
                break;
            case "entity state":
                // Replaces the whole entity with a number, so both of its components keep their
                // designed values.
                file["area"] = 4;
                break;
            default:
                // A bool where the int scene index belongs. It must cost only the change of scene
                // and not the entities.
                file[SaveFileCodec.LastSceneBuildIndexKey] = true;
                break;
        }
        WriteSave(file);

        var host = Start(Club);
        host.Run(1);

        string line = Assert.Single(host.Log.Lines);
        // One line only, and with the key in quotes, whichever level of the file is damaged.
        Assert.Contains($"'{key}'", line);
        Assert.True(Get<GlobalToggle>(host, "settings").value);
        switch (what)
        {
            case "component state":
                Assert.Equal(60, Get<Counter>(host, "wallet").valueAtStart);
                Assert.Equal(1, Get<Counter>(host, "area").value);
                Assert.True(Get<Flag>(host, "area").value);
                Assert.Contains("on 'area'", line);
                break;
            case "entity state":
                Assert.Equal(60, Get<Counter>(host, "wallet").valueAtStart);
                Assert.False(Get<Flag>(host, "area").value);
                break;
            default:
                Assert.Equal(60, Get<Counter>(host, "wallet").valueAtStart);
                // The area's 4 was restored, so the entities load into the current scene when the
                // index cannot be used.
                Assert.Equal(4, Get<Counter>(host, "area").value);
                break;
        }
        Assert.Equal(0, host.ExceptionCount);
    }

    [Fact]
    public void File_of_another_scene_loads_that_scene_and_no_save_is_made_before_it_is_restored()
    {
        // The index 1 differs from the scene that is loaded first, which makes the saving system
        // ask for a change of scene.
        WriteSave(ClubFile(80, 3, true, true, scene: 1));
        // Built without Start, because both scenes must be registered for the change from one to
        // the other.
        var host = new GameHost(seed: 1, dataFolder: folder.Path);
        host.RegisterScene(0, "entrance", Club);
        host.RegisterScene(1, "club", Club);
        byte[] before = File.ReadAllBytes(MainPath);

        // The saved scene is still pending when this returns, so nothing has been restored into
        // scene 0.
        host.LoadScene(0);
        Assert.DoesNotContain(journal, line => line.EndsWith(":restore", StringComparison.Ordinal));
        // Losing focus while the other scene is on its way must not write scene 0's start state over the save.
        host.SetFocus(false);
        host.SetFocus(true);
        Assert.Equal(before, File.ReadAllBytes(MainPath));
        Assert.Contains("has not been restored yet", Assert.Single(host.Log.Lines));

        // Lets the pending change of scene go through; the state is then restored into scene 1.
        host.Run(2);

        Assert.Equal(1, host.ActiveSceneIndex);
        Assert.Equal(80, Get<Counter>(host, "wallet").valueAtStart);
        host.SetFocus(false);
        Assert.Equal(80, Assert.IsType<Dictionary<string, object>>(ReadSave()["wallet"])[Key<Counter>()]);
        Assert.Equal(1, ReadSave()[SaveFileCodec.LastSceneBuildIndexKey]);
        // The count has not grown, so saving works again without a message once the restore is
        // done.
        Assert.Single(host.Log.Lines);
    }

    [Fact]
    public void File_of_a_scene_the_game_does_not_have_restores_into_the_current_one()
    {
        // Start makes only scene 0 known to the host, so index 8 leads nowhere.
        WriteSave(ClubFile(90, 3, true, true, scene: 8));

        var host = Start(Club);
        host.Run(1);

        // The host stays where it is and restores the entities there, with one line that names the
        // missing scene.
        Assert.Equal(0, host.ActiveSceneIndex);
        Assert.Equal(90, Get<Counter>(host, "wallet").valueAtStart);
        Assert.Contains("scene 8", Assert.Single(host.Log.Lines));
    }

    [Fact]
    public void A_save_asked_for_while_saving_is_refused_and_the_first_one_completes()
    {
        var host = Start(scene =>
        {
            var saving = Saving(scene);
            // The component calls Save on this wrapper from its own CaptureState, in the middle of
            // the save that is asking for its state.
            Entity(scene, "loop").AddComponent<SavesWhileCaptured>(c => c.wrapper = saving.GetComponent<SavingWrapper>());
        });

        host.SetFocus(false);

        Assert.Contains("another save is still running", Assert.Single(host.Log.Lines));
        // The component returns 1 only after its inner call came back, so this value shows that
        // the outer save carried on and wrote its file.
        Assert.Equal(1, Assert.IsType<Dictionary<string, object>>(ReadSave()["loop"])[Key<SavesWhileCaptured>()]);
    }

    [Fact]
    public void Wrapper_without_a_saving_system_says_so_once_and_does_nothing()
    {
        WriteSave(ClubFile(90, 3, true, true));
        byte[] before = File.ReadAllBytes(MainPath);

        var host = Start(scene =>
        {
            // Carries the wrapper alone, without the SavingSystem that it works through.
            scene.CreateObject("Saving").AddComponent<SavingWrapper>();
            Entity(scene, "wallet").AddComponent<Counter>(c => c.value = 10);
        });
        host.SetFocus(false);

        Assert.Equal(10, Get<Counter>(host, "wallet").value);
        Assert.Equal(before, File.ReadAllBytes(MainPath));
        // Both the load at the start and the loss of focus need the missing component, yet only
        // one line may appear.
        Assert.Contains("no SavingSystem", Assert.Single(host.Log.Lines));
    }

    [Theory]
    [InlineData("../Xsave")]
    [InlineData("")]
    public void Save_file_name_that_is_not_a_plain_name_is_neither_read_nor_written(string fileName)
    {
        var host = Start(scene =>
        {
            var saving = Saving(scene);
            // Set while the scene is still being built, so the name is in place before the load at
            // the start uses it.
            saving.GetComponent<SavingWrapper>()!.defaultSaveFile = fileName;
            Entity(scene, "wallet").AddComponent<Counter>();
        });
        host.SetFocus(false);

        // One line for the load at the start and one for the save at the loss of focus.
        Assert.Equal(2, host.Log.Lines.Count);
        Assert.All(host.Log.Lines, line => Assert.Contains("not a plain file name", line));
        Assert.Empty(folder.Names());
        // With "../Xsave" a save would land in the parent of the data folder, which the check of
        // the folder's own entries would miss.
        Assert.False(File.Exists(Path.Join(Path.GetDirectoryName(folder.Path), FileName)));
    }
}
