/*
 * Runs random adds, removes, reservations and transfers on static and adaptable storages and
 * checks that units are conserved. CheckRun does the work for a single storage: it takes the
 * totals of both item kinds before and after each operation and compares the difference with the
 * returned leftover. The transfer test does the same across a pair of storages. All cases of a
 * test share one scene, so each case destroys its storages when done.
 */
using CsCheck;
using Quarnwell.Item;
using Quarnwell.Storing;
using Quarnwell.Storing.Adapt;
using Quarnwell.Storing.Static;
using Velvetine.Engine;
using static Velvetine.Tests.Framework.Fixtures;

namespace Velvetine.Tests.Framework.Properties;

/// <summary>Storages over random slot layouts and runs of adds, removes and transfers: nothing is made or lost, and nothing overfills.</summary>
public sealed class StorageProperties
{
    /// <summary>
    /// The two kinds have different stack limits, so mixing up their limits can show in the
    /// results.
    /// </summary>
    private readonly ItemSO a = Resource("A", maxStack: 4);
    private readonly ItemSO b = Resource("B", maxStack: 7);
    private readonly Scene scene = Scene(out _);

    private enum Op
    {
        AddStack,
        RemoveStack,
        AddReserve,
        RemoveReserve,
        Store,
    }

    /// <summary>Kind (0 or 1), operation and count.</summary>
    private static readonly Gen<(int Kind, Op Op, int Count)> Step = Gen.Select(Gen.Int[0, 1], Gen.Enum<Op>(), Gen.Int[0, 12]);

    /// <summary>A slot of a static storage: kind, capacity, stack and reserve to start with (cut to the capacity).</summary>
    private static readonly Gen<(int Kind, int Capacity, int Stack, int Reserve)> SlotGen = Gen.Select(Gen.Int[0, 1], Gen.Int[1, 8], Gen.Int[0, 8], Gen.Int[0, 3]);

    private ItemSO Kind(int k) => k == 0 ? a : b;

    /// <summary>
    /// Sums over all slots of the kind, so the checks do not depend on how units are spread among
    /// slots.
    /// </summary>
    private static (long Stack, long Reserve) Totals(Quarnwell.Storing.Storage s, ItemSO item) =>
        (s.Items.Where(i => i.IsItemSame(item)).Sum(i => (long)i.StackCount), s.Items.Where(i => i.IsItemSame(item)).Sum(i => (long)i.ReserveCount));

    private void CheckRun(Quarnwell.Storing.Storage storage, (int Kind, Op Op, int Count)[] steps)
    {
        foreach (var (k, op, n) in steps)
        {
            var item = Kind(k);
            // With only kinds 0 and 1, 1 - k is always the kind the operation must leave alone.
            var other = Kind(1 - k);
            var before = Totals(storage, item);
            var otherBefore = Totals(storage, other);
            int answer = op switch
            {
                Op.AddStack => storage.AddToItemStack(item, n),
                Op.RemoveStack => storage.RemoveFromItemStack(item, n),
                Op.AddReserve => storage.AddToItemReserve(item, n),
                Op.RemoveReserve => storage.RemoveFromItemReserve(item, n),
                _ => storage.StoreStackableItem(item, n, isReserve: false),
            };
            var after = Totals(storage, item);

            Assert.InRange(answer, 0, n);
            // Operations answer with what they could not do. For a count of 5 and an answer of 2,
            // the totals must have moved by 3.
            int done = n - answer;
            switch (op)
            {
                case Op.AddStack:
                    Assert.Equal((before.Stack + done, before.Reserve), after);
                    // Something is left over only when every slot of the kind is full (and no new one could open).
                    if (answer > 0) Assert.All(storage.Items.Where(i => i.IsItemSame(item)), i => Assert.True(i.AmIOverloaded));
                    break;
                case Op.Store:
                    // Storing tops up only the last slot of the kind with room before opening new ones, so an earlier
                    // slot may keep room while something is left over.
                    Assert.Equal((before.Stack + done, before.Reserve), after);
                    break;
                case Op.RemoveStack:
                    Assert.Equal((before.Stack - done, before.Reserve), after);
                    // A remove may fall short only after emptying every slot of the kind, so
                    // nothing may be left in the stacks. The reserve is untouched and may still
                    // hold units.
                    if (answer > 0) Assert.Equal(0, after.Stack);
                    break;
                case Op.AddReserve:
                    Assert.Equal((before.Stack, before.Reserve + done), after);
                    // As with the stack, a reservation may be turned down only when no slot of the
                    // kind has room.
                    if (answer > 0) Assert.All(storage.Items.Where(i => i.IsItemSame(item)), i => Assert.True(i.AmIOverloaded));
                    break;
                default:
                    Assert.Equal((before.Stack, before.Reserve - done), after);
                    if (answer > 0) Assert.Equal(0, after.Reserve);
                    break;
            }

            Assert.Equal(otherBefore, Totals(storage, other));
            // Stack and reserve share a slot's capacity, so their sum is bounded, not each alone.
            Assert.All(storage.Items, i => Assert.InRange(i.StackCount + i.ReserveCount, 0, i.Stacker.MaxStack));
        }
    }

    [Fact]
    public void AStaticStorageKeepsItsSlotsAndNeitherMakesNorLosesUnits()
    {
        var runs = Gen.Select(SlotGen.Array[1, 6], Step.Array[0, 30]);
        PropertyRuns.Check(runs, run =>
        {
            // The stack is cut to the capacity first and the reserve to what is left. Capacity 5,
            // stack 4 and reserve 3 start as 4 and 1; with stack 8 they start as 5 and 0.
            var slots = run.Item1.Select(s => Slot(Kind(s.Kind), s.Capacity, Math.Min(s.Stack, s.Capacity), Math.Min(s.Reserve, s.Capacity - Math.Min(s.Stack, s.Capacity)))).ToArray();
            var storage = scene.Add<StaticStorage>(s => s._items = slots);
            CheckRun(storage, run.Item2);
            // ItemCount counts slots, and a static storage keeps a slot even after its last unit
            // has gone.
            Assert.Equal(slots.Length, storage.ItemCount);
            scene.Destroy(storage.SceneObject);
        });
    }

    [Fact]
    public void AnAdaptableStorageOpensSlotsUpToItsLimitAndDropsEmptyOnes()
    {
        var runs = Gen.Select(Gen.Int[1, 4], Step.Array[0, 30]);
        PropertyRuns.Check(runs, run =>
        {
            var storage = scene.Add<AdaptableStorage>(s => s.maxSlotCount = run.Item1);
            CheckRun(storage, run.Item2);
            Assert.InRange(storage.ItemCount, 0, run.Item1);
            // Empty means neither stack nor reserve, so a slot holding only reserved units may
            // stay.
            Assert.All(storage.Items, i => Assert.False(i.Stacker.IsEmpty));
            scene.Destroy(storage.SceneObject);
        }, stream: 2);
    }

    [Fact]
    public void ATransferMovesWhatItSaysAndKeepsTheSumOfBoth()
    {
        var runs = Gen.Select(SlotGen.Array[1, 4], Gen.Int[1, 4], Gen.Select(Gen.Int[0, 1], Gen.Bool, Gen.Int[0, 15]).Array[1, 20]);
        PropertyRuns.Check(runs, run =>
        {
            // No reserve is given here, so the stack totals alone describe what can move.
            var slots = run.Item1.Select(s => Slot(Kind(s.Kind), s.Capacity, Math.Min(s.Stack, s.Capacity))).ToArray();
            var fixedOne = scene.Add<StaticStorage>(s => s._items = slots);
            var adaptable = scene.Add<AdaptableStorage>(s => s.maxSlotCount = run.Item2);
            foreach (var (k, toAdaptable, n) in run.Item3)
            {
                var item = Kind(k);
                IStorage from = toAdaptable ? fixedOne : adaptable, to = toAdaptable ? adaptable : fixedOne;
                long sum = Totals(fixedOne, item).Stack + Totals(adaptable, item).Stack;
                long fromBefore = Totals((Quarnwell.Storing.Storage)from, item).Stack;
                // Both calls are made on the adaptable storage: one pulls from the static storage,
                // the other pushes into it.
                int notMoved = toAdaptable ? adaptable.TransferItemToMe(fixedOne, item, n) : adaptable.TransferItemToAnother(fixedOne, item, n);
                Assert.InRange(notMoved, 0, n);
                // The source loses just what was moved. With 6 in the source, 9 asked and room for
                // 4, the answer is 5 and 2 remain. Together with the unchanged sum below, this
                // fixes the target's gain as well.
                Assert.Equal(fromBefore - (n - notMoved), Totals((Quarnwell.Storing.Storage)from, item).Stack);
                Assert.Equal(sum, Totals(fixedOne, item).Stack + Totals(adaptable, item).Stack);
            }

            scene.Destroy(fixedOne.SceneObject);
            scene.Destroy(adaptable.SceneObject);
        }, stream: 3);
    }
}
