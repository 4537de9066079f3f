/*
 * Checks that SaveableEntity keeps identifiers unique among live entities and that RestoreState
 * ignores a state of the wrong shape. EnsureUniqueIdentifier returns the identifier in force: the
 * present one if no other live entity has it, otherwise a new Guid. The steps of the first test
 * build on each other, as each one relies on who held the identifier before it.
 */
using Quarnwell.Save;
using Velvetine.Engine;

namespace Velvetine.Tests.Save;

public sealed class SaveableEntityTests
{
    // The lookup behind the uniqueness check is shared by every test in the process: each test uses identifiers
    // of its own.
    private static string NewId() => "entity-" + Guid.NewGuid().ToString("N");

    private static SaveableEntity Template(string id) =>
        SceneObject.CreateTemplate("t").AddComponent<SaveableEntity>(e => e.uniqueIdentifier = id);

    [Fact]
    public void Design_time_check_keeps_an_identifier_only_while_no_other_live_entity_has_it()
    {
        string id = NewId();
        var host = new GameHost(seed: 1, dataFolder: Path.GetTempPath());
        SaveableEntity a = null!, b = null!, c = null!;
        host.LoadScene(0, "fixture", scene =>
        {
            a = SavingScene.Entity(scene, "a").GetComponent<SaveableEntity>()!;
            b = SavingScene.Entity(scene, "b").GetComponent<SaveableEntity>()!;
            c = SavingScene.Entity(scene, "c").GetComponent<SaveableEntity>()!;
        });

        a.uniqueIdentifier = id;
        Assert.Equal(id, a.EnsureUniqueIdentifier());
        // The second call meets the entity's own earlier claim and must not take it for a clash.
        Assert.Equal(id, a.EnsureUniqueIdentifier());

        b.uniqueIdentifier = id;
        string second = b.EnsureUniqueIdentifier();
        Assert.NotEqual(id, second);
        Assert.True(Guid.TryParse(second, out _));

        // An empty identifier is replaced even though it clashes with nobody.
        c.uniqueIdentifier = "";
        Assert.True(Guid.TryParse(c.EnsureUniqueIdentifier(), out _));

        // An entity that took another identifier frees its old one.
        a.uniqueIdentifier = id + "-renamed";
        // The entity a was renamed by plain assignment, with no check of its own afterwards, and
        // its old identifier must still be free.
        c.uniqueIdentifier = id;
        Assert.Equal(id, c.EnsureUniqueIdentifier());

        // So does one that was destroyed.
        host.ActiveScene!.Destroy(c.SceneObject);
        // Until here c held the identifier; after the destruction and one step b may take it.
        host.Step(1 / 60f);
        b.uniqueIdentifier = id;
        Assert.Equal(id, b.EnsureUniqueIdentifier());
        Assert.Equal(id, b.GetUniqueIdentifier());
    }

    [Fact]
    public void Entities_checked_on_many_threads_at_once_end_with_distinct_identifiers()
    {
        string id = NewId();
        var entities = Enumerable.Range(0, 400).Select(_ => Template(id)).ToArray();

        // The 400 templates start with one identifier, so one may keep it and the other 399 must
        // each get a new one. A gap between looking up and claiming would show as a duplicate.
        Parallel.ForEach(entities, new ParallelOptions { MaxDegreeOfParallelism = 4 }, e => e.EnsureUniqueIdentifier());

        Assert.Equal(entities.Length, entities.Select(e => e.uniqueIdentifier).Distinct().Count());
        Assert.Single(entities, e => e.uniqueIdentifier == id);
    }

    [Fact]
    public void Restoring_from_a_state_that_is_not_a_dictionary_changes_nothing()
    {
        var host = new GameHost(seed: 1, dataFolder: Path.GetTempPath());
        Counter counter = null!;
        host.LoadScene(0, "fixture", scene => counter = SavingScene.Entity(scene, "e").AddComponent<Counter>(c => c.value = 4));
        var entity = counter.GetComponent<SaveableEntity>()!;

        // The key is right and only the dictionary's value type differs, bool instead of object,
        // so the refusal rests on the type of the state as a whole.
        entity.RestoreState(new Dictionary<string, bool> { [SavingScene.Key<Counter>()] = true });

        Assert.Equal(4, counter.value);
        Assert.Contains("'e'", Assert.Single(host.Log.Lines));
        SaveAssert.SameState(new() { [SavingScene.Key<Counter>()] = 4 }, entity.CaptureState());
    }
}
