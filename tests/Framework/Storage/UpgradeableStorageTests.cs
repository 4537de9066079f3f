/*
 * Checks what happens to a storage when its level changes: which slots exist, how many may open,
 * which kinds it takes and how much each slot holds. Most tests build one storage in a new scene
 * with a small table of levels, fill it, set a level and compare the slots that are left. The
 * level arrives through SetLevel, through the Level property or from a LevelController in the same
 * scene; the tests with a controller run the host once before they level up. Several tests read
 * StoreStackableItem's result, which is the number of units that did not fit.
 */
using Quarnwell.Item;
using Quarnwell.Level;
using Quarnwell.Storing;
using Quarnwell.Storing.Adapt;
using Quarnwell.Storing.Adapt.Filter;
using Quarnwell.Storing.Adapt.Filter.Custom;
using Quarnwell.Storing.Static;
using static Velvetine.Tests.Framework.Fixtures;

namespace Velvetine.Tests.Framework.Storage;

public class UpgradeableStaticStorageTests
{
    private readonly ItemSO a = Resource("A");
    private readonly ItemSO b = Resource("B");

    private static LevelItemStorageDetail Level(int level, params ItemStorageDetail[] templates) => new() { level = level, items = templates };

    /// <summary>
    /// Level and table are set in the Add callback because the storage builds its first slots while
    /// it is being created; values assigned later would miss that build.
    /// </summary>
    private UpgradeableStaticStorage Make(LevelController? controller = null, int level = 1) =>
        Scene(out _).Add<UpgradeableStaticStorage>(s =>
        {
            s._levelController = controller;
            s.level = level;
            // The number in Slot is the capacity. Level 1 has room for 5 A, level 2 for 10 A in
            // two slots plus 3 B, and level 3 for only 4 A, so going from 2 to 3 must lose units.
            s._itemsByLevel =
            [
                Level(1, Slot(a, 5)),
                Level(2, Slot(a, 5), Slot(a, 5), Slot(b, 3)),
                Level(3, Slot(a, 2), Slot(a, 2)),
            ];
        });

    /// <summary>
    /// Gives id, stacked units and reserved units in slot order, so a single comparison also checks
    /// how many slots there are and how they are ordered. It expects an item in every slot.
    /// </summary>
    private static (string, int, int)[] State(Quarnwell.Storing.Storage s) =>
        s.Items.Select(i => (i.Item!.ID, i.StackCount, i.ReserveCount)).ToArray();

    /// <summary>
    /// The zeros show that a template's capacity is not taken for starting units, and the two A
    /// slots stay separate instead of merging into one.
    /// </summary>
    [Fact]
    public void BuildsTheSlotsOfItsLevelWhenCreated()
    {
        var storage = Make(level: 2);
        Assert.Equal(new[] { ("A", 0, 0), ("A", 0, 0), ("B", 0, 0) }, State(storage));
    }

    [Fact]
    public void ANewLevelKeepsTheUnitsOfTheSameKindUpToTheNewCapacities()
    {
        var storage = Make();
        storage.AddToItemStack(a, 4);
        storage.AddToItemReserve(a, 1);

        // Going up, the 4 stacked A and the 1 in reserve land in the first A slot, so the second A
        // slot starts empty.
        storage.SetLevel(2);
        Assert.Equal(new[] { ("A", 4, 1), ("A", 0, 0), ("B", 0, 0) }, State(storage));

        // 4 + 5 = 9 stacked A still fit the two slots of 5, so the loss comes from the level
        // change and not from this call.
        storage.AddToItemStack(a, 5);
        storage.AddToItemStack(b, 2);
        storage.SetLevel(3);

        // Nine stacked A pour into two slots of 2; the reserve and the B units fit nowhere.
        Assert.Equal(new[] { ("A", 2, 0), ("A", 2, 0) }, State(storage));
        Assert.Equal(3, storage.Level);
    }

    [Fact]
    public void ListenersHearTheNewSlotsButNotThePouring()
    {
        var storage = Make();
        storage.AddToItemStack(a, 4);
        var listener = new ListenerRecorder();
        storage.RegisterListener(listener);

        storage.SetLevel(2);

        // Level 2 has three slots. The count of 6 matches one round of reports per added slot,
        // each covering the slots built so far: 1, then 2, then 3.
        Assert.Equal(1 + 2 + 3, listener.Reports.Count);
        // A stack of 0 in each report, against a total of 4 afterwards, shows that the units are
        // poured in after the reports and without one of their own.
        Assert.All(listener.Reports, r => Assert.Equal(0, r.stack));
        Assert.Equal(4, storage.GetItemsTotalCount(a));
    }

    /// <summary>
    /// Levels below 1 are raised to 1, so -2 reads back as 1. Level 7 is kept although the table
    /// ends at 3, and having no entry it leaves the slot and its 3 A alone.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    [InlineData(7, 7)]
    public void LevelsWithoutSlotsChangeNoSlots(int level, int expectedLevel)
    {
        var storage = Make();
        storage.AddToItemStack(a, 3);
        storage.Level = level;
        Assert.Equal(expectedLevel, storage.Level);
        Assert.Equal(new[] { ("A", 3, 0) }, State(storage));
    }

    [Fact]
    public void FollowsItsLevelController()
    {
        var scene = Scene(out var host);
        // Starting at 0, the first LevelUp only reaches level 1, whose slot is already built. The
        // second reaches level 2, where the capacity goes from 5 to 9 and the 3 A stay.
        var controller = scene.Add<LevelController>(c => c._level = 0);
        var storage = scene.Add<UpgradeableStaticStorage>(s =>
        {
            s._levelController = controller;
            s._itemsByLevel = [Level(1, Slot(a, 5)), Level(2, Slot(a, 9))];
        });
        storage.AddToItemStack(a, 3);

        host.Run(1);
        Assert.Equal(5, storage.Items[0].MaxStack);

        controller.LevelUp();
        controller.LevelUp();
        Assert.Equal(new[] { ("A", 3, 0) }, State(storage));
        Assert.Equal(9, storage.Items[0].MaxStack);
    }

    [Fact]
    public void TheStartAnnouncementOfTheBuiltLevelKeepsTheStartingUnits()
    {
        var scene = Scene(out var host);
        var controller = scene.Add<LevelController>(c => c._level = 1);
        var storage = scene.Add<UpgradeableStaticStorage>(s =>
        {
            s._levelController = controller;
            s._itemsByLevel = [Level(1, Slot(a, 10, stack: 3)), Level(2, Slot(a, 10, stack: 1))];
        });
        // The slot now holds the template's 3 starting units and 2 in reserve. Announcing level 1
        // again must not rebuild it, or the template's 3 would come on top of the 3 already there
        // and give 6.
        storage.AddToItemReserve(a, 2);

        host.Run(1);
        storage.SetLevel(1);
        Assert.Equal(new[] { ("A", 3, 2) }, State(storage));

        // A new level still brings its own starting units on top of those poured in.
        controller.LevelUp();
        // 3 units poured in and the 1 starting unit of level 2 make 4. The level 2 template names
        // no reserve, so the 2 pass over unchanged.
        Assert.Equal(new[] { ("A", 4, 2) }, State(storage));
    }
}

public class UpgradeableAdaptableStorageTests
{
    /// <summary>
    /// The count is slotCounts[level - 1], and levels past the end use the last entry, so 9 gives
    /// 6. The event still carries the 9 that was asked for.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 6)]
    [InlineData(9, 6)]
    public void SlotCountFollowsTheLevel(int level, int expected)
    {
        var storage = Scene(out _).Add<UpgradeableAdaptableStorage>(s => s.slotCounts = [2, 4, 6]);
        var heard = new List<int>();
        storage.onLevelUp += heard.Add;

        storage.SetLevel(level);

        Assert.Equal(expected, storage.maxSlotCount);
        Assert.Equal(new[] { level }, heard);
    }

    [Fact]
    public void LevelZeroFromAFreshControllerIsIgnored()
    {
        var scene = Scene(out var host);
        var controller = scene.Add<LevelController>();
        var storage = scene.Add<UpgradeableAdaptableStorage>(s =>
        {
            s.levelController = controller;
            s.slotCounts = [1, 3];
        });
        var heard = new List<int>();
        storage.onLevelUp += heard.Add;

        host.Run(1);
        // 5 is the count the storage has before a level applies. Level 0 has no place in
        // slotCounts, so it must leave that count alone and raise no event.
        Assert.Equal(5, storage.maxSlotCount);
        Assert.Empty(heard);

        controller.LevelUp();
        Assert.Equal(1, storage.maxSlotCount);
        Assert.Equal(new[] { 1 }, heard);
        Assert.Equal(0, host.ExceptionCount);
    }

    [Fact]
    public void OpenSlotsStayAboveALowerCount()
    {
        var storage = Scene(out _).Add<UpgradeableAdaptableStorage>(s => s.slotCounts = [1, 3]);
        storage.SetLevel(2);
        // The 1 given to Resource allows one unit per slot, so 3 units open all three slots of
        // level 2.
        storage.StoreStackableItem(Resource("A", 1), 3, false);
        storage.SetLevel(1);
        Assert.Equal(3, storage.ItemCount);
        // Three open slots are more than the one now allowed, so no slot opens for B and its unit
        // comes back.
        Assert.Equal(1, storage.StoreStackableItem(Resource("B"), 1, false));
    }
}

public class UpgradeableFilteredStorageTests
{
    private readonly ItemSO a = Resource("A");
    private readonly ItemSO b = Resource("B");

    /// <summary>
    /// Both kinds are taken until a level is set, which lets the tests open A and B slots first and
    /// then watch what a narrower filter does to them.
    /// </summary>
    private UpgradeableFilteredAdaptableStorage Make() =>
        Scene(out _).Add<UpgradeableFilteredAdaptableStorage>(s =>
        {
            s.storableItems = [a, b];
            s.storableItemsByLevel =
            [
                new LevelItemData { level = 1, items = [a] },
                new LevelItemData { level = 2, items = [a, b] },
                new LevelItemData { level = 3, items = [b] },
            ];
        });

    [Fact]
    public void ALevelInTheListDropsSlotsOfKindsNoLongerTakenAndTellsListeners()
    {
        var storage = Make();
        storage.StoreStackableItem(a, 3, false);
        storage.StoreStackableItem(b, 3, false);
        var listener = new ListenerRecorder();
        storage.RegisterListener(listener);

        storage.SetLevel(1);

        Assert.Equal(new[] { "A" }, storage.Items.Select(i => i.Item!.ID).ToArray());
        // One report is expected: the A slot at index 0 with 3 of 10 units. The dropped B slot
        // gets none.
        Assert.Equal(new[] { (0, "A", 3, 10) }, listener.Reports);
        Assert.Equal(2, storage.StoreStackableItem(b, 2, false));
    }

    [Fact]
    public void PastTheListTheTopLevelFilterAppliesButSlotsStay()
    {
        var storage = Make();
        storage.StoreStackableItem(a, 3, false);

        // Level 3, the highest in the list, already falls under this case: the filter becomes B
        // only, but the A slot stays open. It takes nothing more, so all 4 units come back.
        storage.SetLevel(3);

        Assert.Same(b, Assert.Single(storage.storableItems));
        Assert.Equal(1, storage.ItemCount);
        Assert.Equal(4, storage.StoreStackableItem(a, 4, false));
    }

    /// <summary>
    /// Level 2 has no entry of its own here, so the entry with the highest level applies. Two
    /// entries share level 5 and the earlier one, A, is used.
    /// </summary>
    [Fact]
    public void TheFirstOfTheHighestLevelsWins()
    {
        var storage = Scene(out _).Add<UpgradeableFilteredAdaptableStorage>(s => s.storableItemsByLevel =
        [
            new LevelItemData { level = 5, items = [a] },
            new LevelItemData { level = 5, items = [b] },
        ]);
        storage.SetLevel(2);
        Assert.Same(a, Assert.Single(storage.storableItems));
    }

    /// <summary>
    /// Level 0 matches no entry and does not fall back to the top one, so both kinds are still
    /// taken and the B slot stays.
    /// </summary>
    [Fact]
    public void ALevelWithoutAnEntryChangesNothing()
    {
        var storage = Make();
        storage.StoreStackableItem(b, 3, false);
        storage.SetLevel(0);
        Assert.Equal(2, storage.storableItems.Length);
        Assert.Equal(1, storage.ItemCount);
    }
}

public class UpgradeableCustomStorageTests
{
    private readonly ItemSO a = Resource("A");
    private readonly ItemSO b = Resource("B");

    /// <summary>
    /// The level entries differ on purpose: level 2 leaves B out, and level 3 gives A a capacity of
    /// 0, which means no limit, and B one of 20.
    /// </summary>
    private UpgradeableCustomLimitedFilteredAdaptableStorage Make() =>
        Scene(out _).Add<UpgradeableCustomLimitedFilteredAdaptableStorage>(s =>
        {
            s.storableItems = [a, b];
            s.customItemDetails = [Slot(a, 5), Slot(b, 5)];
            s.customLevelItemDetails =
            [
                new LevelItemStorageDetail { level = 1, items = [Slot(a, 5), Slot(b, 5)] },
                new LevelItemStorageDetail { level = 2, items = [Slot(a, 3)] },
                new LevelItemStorageDetail { level = 3, items = [Slot(a, 0), Slot(b, 20)] },
            ];
        });

    [Fact]
    public void OpenSlotsTakeTheNewCapacityOfTheirKind()
    {
        var storage = Make();
        storage.StoreStackableItem(a, 5, false);
        // B is left at 4 of 5, so of the 2 units stored at the end one fills the open slot and the
        // other comes back.
        storage.StoreStackableItem(b, 4, false);
        var listener = new ListenerRecorder();
        storage.RegisterListener(listener);

        storage.SetLevel(2);

        // A is cut down to its new capacity; B has no template at this level and keeps its own.
        Assert.Equal(new[] { (3, 3), (4, 5) }, storage.Items.Select(i => (i.StackCount, i.MaxStack)).ToArray());
        // Both open slots are reported with their index, B too, although its numbers did not
        // change.
        Assert.Equal(new[] { (0, "A", 3, 3), (1, "B", 4, 5) }, listener.Reports);

        // No new B slot can be opened at this level.
        Assert.Equal(1, storage.StoreStackableItem(b, 2, false));
    }

    [Fact]
    public void SlotsOfKindsTheFilterNoLongerTakesAreDropped()
    {
        var storage = Make();
        storage.StoreStackableItem(a, 2, false);
        storage.StoreStackableItem(b, 2, false);
        // Level 1 has templates for both kinds, so only this narrower filter can be the reason
        // that the A slot goes.
        storage.storableItems = [b];

        storage.SetLevel(1);

        Assert.Equal(new[] { "B" }, storage.Items.Select(i => i.Item!.ID).ToArray());
    }

    [Fact]
    public void PastTheListOnlyNewSlotsUseTheTopTemplates()
    {
        var storage = Make();
        storage.StoreStackableItem(b, 2, false);

        storage.SetLevel(3);

        Assert.Equal(5, storage.Items[0].MaxStack);
        // Taking out both units closes the slot of 5. The 15 units then open a new slot with the
        // top capacity of 20; the old slot would have sent 10 of them back.
        storage.RemoveFromItemStack(b, 2);
        Assert.Equal(0, storage.StoreStackableItem(b, 15, false));
        Assert.Equal(20, storage.Items[0].MaxStack);
    }

    [Fact]
    public void ATemplateWithoutLimitLiftsTheLimit()
    {
        var storage = Make();
        // Index 1 is the entry for level 2. A capacity of 0 lifts the limit of the slot that is
        // already open, so 5 + 500 units all stay.
        storage.customLevelItemDetails[1].items = [Slot(a, 0)];
        storage.StoreStackableItem(a, 5, false);
        storage.SetLevel(2);
        Assert.Equal(0, storage.StoreStackableItem(a, 500, false));
        Assert.Equal(505, storage.GetItemsTotalCount(a));
    }
}
