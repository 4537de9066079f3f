using Quarnwell.Save;
using static Velvetine.Tests.Save.SaveStatesForTests;

namespace Velvetine.Tests.Save;

/// <summary>
/// A store reads its own file back at every save without decoding it again when the bytes are the ones it knows:
/// what it hands out and writes must be exactly what decoding would have given, and any change on disk is seen.
/// </summary>
public sealed class SaveFileRereadTests : IDisposable
{
    private const string FileName = "Xsave";

    private readonly TempFolder folder = new();
    private readonly List<string> log = [];

    public void Dispose() => folder.Dispose();

    private SaveFileStore NewStore() => new(folder.Path, FileName, log.Add);

    private string MainPath => folder.File(FileName);

    private string BackupPath => folder.File(FileName + ".bak");

    [Fact]
    public void A_recorded_save_of_a_played_club_is_written_back_byte_for_byte_save_after_save()
    {
        byte[] recorded = Fixtures.Bytes("played-club.Xsave");
        Assert.Equal(recorded, SaveFileCodec.Encode(SaveFileCodec.Decode(recorded)));
        File.WriteAllBytes(MainPath, recorded);
        var store = NewStore();

        // The first load decodes; every later one finds the bytes it wrote.
        for (int save = 0; save < 3; save++)
        {
            var loaded = store.Load();
            Assert.Equal(SaveFileSource.Main, loaded.Source);
            Assert.True(store.Save(loaded.State));
            Assert.Equal(recorded, File.ReadAllBytes(MainPath));
            Assert.Equal(recorded, File.ReadAllBytes(BackupPath));
        }
        Assert.Empty(log);
    }

    [Theory]
    [MemberData(nameof(SaveStatesForTests.CaseNames), MemberType = typeof(SaveStatesForTests))]
    public void A_state_read_back_from_known_bytes_is_what_decoding_gives(string name)
    {
        var state = Case(name);
        byte[] encoded = SaveFileCodec.Encode(state);
        var decoded = SaveFileCodec.Decode(encoded);
        var store = NewStore();
        store.Load();
        Assert.True(store.Save(state));

        var reread = store.Load().State;

        SaveAssert.SameState(decoded, reread);
        // Bucket counts and orders too: saving it again gives the same file as saving the decoded state.
        Assert.True(store.Save(reread));
        Assert.Equal(SaveFileCodec.Encode(decoded), File.ReadAllBytes(MainPath));
    }

    [Fact]
    public void Changing_a_loaded_state_changes_neither_the_file_nor_the_next_load()
    {
        var store = NewStore();
        store.Load();
        Assert.True(store.Save(Club()));

        var first = store.Load().State;
        ((Dictionary<string, object>)first["5e0f8a13-wallet"])[Money] = 1;
        first.Remove("7a88b3c9-tutorial");

        SaveAssert.SameState(Club(), store.Load().State);
        Assert.Equal(SaveFileCodec.Encode(Club()), File.ReadAllBytes(MainPath));
    }

    [Fact]
    public void Changing_the_saved_state_after_a_save_does_not_change_what_is_read_back()
    {
        var store = NewStore();
        store.Load();
        var state = Club();
        Assert.True(store.Save(state));

        ((Dictionary<string, object>)state["5e0f8a13-wallet"])[Money] = 1;

        SaveAssert.SameState(Club(), store.Load().State);
    }

    [Fact]
    public void A_file_replaced_between_saves_is_read_as_it_now_is()
    {
        var store = NewStore();
        store.Load();
        Assert.True(store.Save(Club()));

        // Another build (or the player) wrote a different game of the same length.
        var other = Club();
        ((Dictionary<string, object>)other["5e0f8a13-wallet"])[Money] = 9999;
        byte[] otherBytes = SaveFileCodec.Encode(other);
        Assert.Equal(File.ReadAllBytes(MainPath).Length, otherBytes.Length);
        File.WriteAllBytes(MainPath, otherBytes);

        SaveAssert.SameState(other, store.Load().State);
    }

    [Fact]
    public void A_file_damaged_between_saves_is_moved_aside_and_never_becomes_the_backup()
    {
        var store = NewStore();
        store.Load();
        Assert.True(store.Save(Wallet(100)));
        Assert.True(store.Save(Club()));
        byte[] goodBackup = File.ReadAllBytes(BackupPath);

        // Same length, one byte off at the start: only decoding tells it from the file the store wrote.
        byte[] damaged = File.ReadAllBytes(MainPath);
        damaged[0] ^= 0xFF;
        File.WriteAllBytes(MainPath, damaged);

        Assert.True(store.Save(Club()));

        Assert.Equal(goodBackup, File.ReadAllBytes(BackupPath));
        string aside = Assert.Single(folder.Names(), n => n.StartsWith(FileName + ".damaged-", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(folder.File(aside)));
        Assert.Contains(log, line => line.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_deeply_nested_state_is_read_back_from_known_bytes()
    {
        var root = new Dictionary<string, object>();
        var current = root;
        for (int i = 0; i < 3_000; i++)
        {
            var next = new Dictionary<string, object>();
            current["d"] = next;
            current = next;
        }
        current["leaf"] = 1;
        var store = NewStore();
        store.Load();
        Assert.True(store.Save(root));

        SaveAssert.SameState(root, store.Load().State);
    }

    private static Dictionary<string, object> Wallet(int money) => new()
    {
        ["wallet"] = new Dictionary<string, object> { [Money] = money },
        [SaveFileCodec.LastSceneBuildIndexKey] = 0,
    };
}
