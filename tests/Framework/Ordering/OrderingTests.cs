/*
 * Checks the slot grid that orderers lay out, the list of items kept beside it, and the alarm that
 * paces passive production. Orderer builds a grid at a known origin and runs one frame, after
 * which its slots can be read. Items enter through Add, which puts them in the list and on a slot,
 * while taking one from the list leaves its slot occupied until that slot is cleared too. The last
 * test joins the pieces: an alarm, an orderer and a PassiveResourceOrderer on one object.
 */
using System.Numerics;
using Quarnwell.Item;
using Quarnwell.Ordering;
using Quarnwell.Ordering.SlotOrdering;
using Quarnwell.Util.Interact.Collectible;
using Velvetine.Engine;
using static Velvetine.Tests.Framework.Interact.World;

namespace Velvetine.Tests.Framework.Ordering;

public class OrderingTests
{
    /// <summary>
    /// Away from zero, so a slot placed in world space without regard to the orderer's position
    /// would show up as wrong.
    /// </summary>
    private static readonly Vector3 Origin = new(4, 1, -2);

    private readonly GameHost host;
    private readonly Scene scene;

    /// <summary>
    /// xUnit makes a new instance for each test, so every test has its own host and scene.
    /// </summary>
    public OrderingTests() => scene = Live(out host);

    private static SceneObject SlotTemplate()
    {
        var slot = SceneObject.CreateTemplate("slot");
        slot.AddComponent<OrderGOSlot>();
        return slot;
    }

    private TakingOrderer Orderer(int maxLimit, float limitX, float limitZ, Vector3 offset)
    {
        var obj = scene.CreateObject("grid");
        obj.Transform.Position = Origin;
        var orderer = obj.AddComponent<TakingOrderer>(o =>
        {
            o.maxLimit = maxLimit;
            o.limitX = limitX;
            o.limitZ = limitZ;
            o.offset = offset;
            o.slotOrderPrefab = SlotTemplate();
        });
        // The slots are read only after this frame, which gives the orderer its chance to build
        // them.
        host.Frames(1);
        return orderer;
    }

    private static Vector3[] Positions(SlotOrderer orderer) => orderer.slots.Select(s => s.Transform.Position - Origin).ToArray();

    [Fact]
    public void RowsFillAlongXThenLayersGoUp()
    {
        // Three columns and one row make three slots a layer. Index 4 is therefore column 1 of the
        // second layer: (1, 0.5, 0).
        var orderer = Orderer(6, 3, 1, new Vector3(1, 0.5f, 1));
        Assert.Equal(
            new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(1, 0.5f, 0), new Vector3(2, 0.5f, 0) },
            Positions(orderer));
        Assert.All(orderer.slots, s => Assert.Same(orderer.Transform, s.Transform.Parent));
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(1.5f, 1.5f)]
    public void ALayerHoldsItsRowsBeforeTheNextStartsAndFractionalLimitsRoundUp(float limitX, float limitZ)
    {
        // Limits of 1.5 round up to 2, giving two columns and two rows, four slots a layer. The
        // fifth slot starts the next layer at y = 2.
        var orderer = Orderer(5, limitX, limitZ, new Vector3(1, 2, 3));
        Assert.Equal(
            new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 3), new Vector3(1, 0, 3), new Vector3(0, 2, 0) },
            Positions(orderer));
    }

    [Fact]
    public void AddedObjectsGoOnTheFirstFreeSlotAndAFullOrdererRefusesMore()
    {
        var orderer = Orderer(3, 3, 1, new Vector3(1, 0, 0));
        var placed = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            var thing = scene.CreateObject("thing " + i);
            // Starting far off proves that Add moves the object onto its slot rather than only
            // parenting it.
            thing.Transform.Position = new Vector3(50, 50, 50);
            orderer.Add(thing.AddComponent<OrderableItem>());
            placed.Add(thing);
        }
        Assert.Equal(3, orderer.ItemCount);
        Assert.True(orderer.isFull);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(orderer.slots[i].Transform, placed[i].Transform.Parent);
            Assert.Equal(Origin + new Vector3(i, 0, 0), placed[i].Transform.Position);
        }
        Assert.Null(placed[3].Transform.Parent);
        // With no slot free, the answer is the zero vector.
        Assert.Equal(Vector3.Zero, orderer.WhichSlotEmpty());
    }

    [Fact]
    public void ListOperationsOfAnEmptyOrFullOrderer()
    {
        var orderer = Orderer(2, 2, 1, Vector3.One);
        Assert.False(orderer.TakeFirst());
        Assert.False(orderer.TakeLast());
        var a = scene.CreateObject("a").AddComponent<OrderableItem>();
        var b = scene.CreateObject("b").AddComponent<OrderableItem>();
        orderer.Add(a);
        orderer.Add(b);
        Assert.Equal(1, orderer.IndexOf(b));
        Assert.Same(a, orderer.At(0));
        // An index past the end gives null, not an exception.
        Assert.Null(orderer.At(2));
        orderer.Take(a);
        Assert.Equal(-1, orderer.IndexOf(a));
        // Taking an item that is no longer in the list changes nothing: the count stays at 1.
        orderer.Take(a);
        Assert.Equal(1, orderer.ItemCount);
        Assert.True(orderer.TakeLast());
        Assert.Equal(0, orderer.ItemCount);

        // The list is empty by now, but the slot still holds its object and refuses another. List
        // and slot are separate records, and only slot.Remove frees the slot.
        var slot = orderer.slots[0];
        Assert.False(slot.IsEmpty);
        Assert.False(slot.SetItem(scene.CreateObject("c")));
        slot.Remove();
        Assert.True(slot.IsEmpty);
    }

    [Fact]
    public void AnAlarmKeepsItsCountWhilePausedAndReportsItsProgress()
    {
        var alarm = scene.Add<Alarm>(a => a.timeGapToTrigger = 3f);
        int fired = 0;
        alarm.onReachedToGap += () => fired++;
        alarm.SetIsWorking(true);
        host.Seconds(1.5);
        var report = alarm.CurrentTimeAndPercent();
        Assert.Equal(1.5f, report.timer);
        Assert.Equal(50f, report.percent);
        // The report handed out is the alarm's own timerUpdate object, not a copy.
        Assert.Same(report, alarm.timerUpdate);

        // The timer stands at 2 of 3 seconds when paused, and ten paused seconds add nothing.
        // After resuming, one second is left: one step short of it nothing fires, and the next
        // frame fires once and resets the timer to 0.
        host.Seconds(0.5);
        alarm.SetIsWorking(false);
        host.Seconds(10);
        Assert.Equal(0, fired);
        alarm.SetIsWorking(true);
        host.Seconds(1 - Step);
        Assert.Equal(0, fired);
        host.Frames(1);
        Assert.Equal(1, fired);
        Assert.Equal(0f, alarm.timer);
    }

    [Fact]
    public void APassiveOrdererFillsItsGridOnTheAlarmAndPausesWhenFull()
    {
        var item = Droppable("crate");
        var producer = scene.CreateObject("producer");
        producer.Transform.Position = Origin;
        producer.AddComponent<Alarm>(a => a.timeGapToTrigger = 3f);
        var orderer = producer.AddComponent<TakingOrderer>(o =>
        {
            o.maxLimit = 2;
            o.limitX = 2;
            o.limitZ = 1;
            o.offset = new Vector3(1, 1, 1);
            o.slotOrderPrefab = SlotTemplate();
        });
        // Nothing here switches the alarm on; the passive orderer has to do that itself.
        producer.AddComponent<PassiveResourceOrderer>(p => p.itemSO = item);
        host.Frames(1);

        host.Seconds(3 - Step);
        Assert.Equal(0, orderer.ItemCount);
        host.Seconds(Step);
        Assert.Equal(1, orderer.ItemCount);
        var first = orderer.slots[0].itemSlot!;
        Assert.NotNull(first.GetComponent<OrderableItem>());
        // A produced item is made orderable and its volume is switched off while it lies in the
        // grid.
        Assert.False(first.GetComponent<Volume>()!.Enabled);

        host.Seconds(3);
        Assert.Equal(2, orderer.ItemCount);
        // Three more gaps pass without a third item, because a full orderer stops its alarm.
        host.Seconds(9);
        Assert.Equal(2, orderer.ItemCount);
        var alarm = producer.GetComponent<Alarm>()!;
        Assert.False(alarm.isWorking);

        // Room again: the next one comes a full gap later.
        orderer.TakeLast();
        // Both steps are needed to make room: TakeLast shortens the list, and this frees the slot
        // for the next crate.
        orderer.slots[1].Remove();
        host.Seconds(3 - Step);
        Assert.Equal(1, orderer.ItemCount);
        // Two steps instead of one leave a frame for the alarm to be started again.
        host.Seconds(2 * Step);
        Assert.Equal(2, orderer.ItemCount);
        // Two crates from the first filling and one from the refill: removing a crate from list
        // and slot does not destroy it.
        Assert.Equal(3, scene.FindObjectsOfType<ItemCollectible>().Count);
    }
}

/// <summary>An orderer whose list can be emptied, as subclasses do.</summary>
internal sealed class TakingOrderer : SlotOrderer
{
    public bool TakeFirst() => RemoveFirst();

    public bool TakeLast() => RemoveLast();

    public void Take(IOrderable item) => Remove(item);

    /// <summary>
    /// Find works both ways: given an item it returns the index, or -1 if absent; given an index it
    /// returns the item, or null.
    /// </summary>
    public int IndexOf(IOrderable item) => Find(item);

    public IOrderable? At(int index) => Find(index);
}
