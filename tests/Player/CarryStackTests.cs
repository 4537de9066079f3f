/*
 * Checks the stack a player carries and the pick-up zones that fill it. Rig holds one scene: the
 * player has a CharacterCarryController for the stack and an interaction controller that reacts to
 * zones tagged "Carriable". Walking into an accepted zone fills its timer, completion lifts the
 * carriable, and the test Item then adds itself to the stack. The kind currently carried decides
 * whether a zone is accepted, refused, or accepted after everything carried has been dropped.
 * Items write lifts and drops to a shared journal, so tests can check their order.
 */
using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Character.Action;
using Quarnwell.Util.Interact.Point;
using Quarnwell.Util.Timing;
using Velvetine.Engine;

namespace Velvetine.Tests.Player;

public class CarryStackTests
{
    /// <summary>Something carriable that puts itself on the stack when lifted, as a dancer does.</summary>
    private sealed class Item : Component, ICarriable
    {
        public CarriableTypeSO? kind;
        public CharacterCarryController? stack;
        public List<string> journal = new();
        public InteractionPoint? ownZone;

        public CarriableTypeSO? CarriableType => kind;

        public void Lift()
        {
            journal.Add("lift:" + Name);
            ownZone?.SetInteractıonPoint(false); // as a dancer hides her bench zone while carried
            // The large offset would be obvious if AddItem used it to place the item. Without a
            // stack, Lift only writes to the journal.
            stack?.AddItem(SceneObject, new Vector3(0, 5, 0));
        }

        public void Drop() => journal.Add("drop:" + Name);

        public void Deliver(object? workPos) => journal.Add("deliver:" + Name);
    }

    /// <summary>
    /// Far from both the origin, where most zones stand, and the player's start at x = -20, so new
    /// items do not get in the way.
    /// </summary>
    private static readonly Vector3 Away = new(20, 0, 0);

    /// <summary>
    /// Build must have run before use, since it fills these fields and runs a first frame.
    /// </summary>
    private sealed class Rig
    {
        public GameHost host = null!;
        public Scene scene = null!;
        public CharacterCarryController stack = null!;
        public CharacterCarriableInteractionController controller = null!;
        public SceneObject player = null!, spot = null!, anchor = null!;
        public Animator anim = null!;
        public List<string> journal = new();

        public void Frames(int n) => host.Run(n, PlayerFixture.Step);

        public Item NewItem(string name, CarriableTypeSO kind)
        {
            var o = scene.CreateObject(name);
            o.Transform.Position = Away;
            // Items made here share the rig's journal instead of their own, which is what makes
            // the order across several items visible.
            return o.AddComponent<Item>(i => { i.kind = kind; i.stack = stack; i.journal = journal; });
        }

        /// <summary>A carriable standing at <paramref name="at"/> with a 1-second pick-up zone around it.</summary>
        public (Item item, CarriableInteractionPoint zone, PingPongTimer timer) NewCarriable(string name, CarriableTypeSO kind, Vector3 at)
        {
            var item = NewItem(name, kind);
            item.Transform.Position = at;
            // The zone is a child of the item, so it travels with the item once that is lifted,
            // unless the item hides it.
            var z = scene.CreateObject(name + "Zone", item.Transform);
            z.Tag = "Carriable";
            z.AddComponent<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(2, 2, 2); });
            var timer = z.AddComponent<PingPongTimer>(t => t.timeToInteract = 1f);
            // Only objects tagged "Player" count for this zone, while the player's controller
            // looks for the tag "Carriable"; both must match for a pick-up.
            var zone = z.AddComponent<CarriableInteractionPoint>(p => { p.interactibleTags = ["Player"]; p.pingPongTimer = timer; });
            return (item, zone, timer);
        }

        /// <summary>
        /// Jumps straight to the place and runs one frame, so entering and leaving zones on the way
        /// is handled before the call returns.
        /// </summary>
        public void Walk(Vector3 to)
        {
            player.Transform.Position = to;
            Frames(1);
        }
    }

    private static Rig Build()
    {
        var rig = new Rig();
        rig.host = PlayerFixture.Load(s =>
        {
            rig.scene = s;
            var stick = s.CreateObject("Stick").AddComponent<Joystick>();
            rig.player = s.CreateObject("Player");
            rig.player.Tag = "Player";
            rig.player.Transform.Position = new Vector3(-20, 0, 0);
            rig.player.AddComponent<Body>(b => b.IsKinematic = true);
            var volume = rig.player.AddComponent<CapsuleVolume>(v => v.Radius = 0.3f);
            rig.anim = rig.player.AddComponent<Animator>();
            var mover = rig.player.AddComponent<Mover>(m => { m.joystick = stick; m.myAnim = rig.anim; });
            rig.spot = s.CreateObject("Back", rig.player.Transform);
            // The spot's own local position matters later, because clones are placed from these
            // same values.
            rig.spot.Transform.LocalPosition = new Vector3(0, 1, -0.5f);
            // Added items hang under the anchor, whereas clones hang beside it under the spot. The
            // anchor is thus the spot's only child at the start.
            rig.anchor = s.CreateObject("Anchor", rig.spot.Transform);
            rig.stack = rig.player.AddComponent<CharacterCarryController>(c => { c._itemSpot = rig.spot; c.Mover = mover; });
            rig.controller = rig.player.AddComponent<CharacterCarriableInteractionController>(c =>
            {
                c.interactibleTags = ["Carriable"];
                c.body = volume;
                c.characterCarryController = rig.stack;
            });
        });
        rig.Frames(1);
        return rig;
    }

    private static CarriableTypeSO Kind(string name, bool carryOnTop = false) => new() { name = name, canICarrySomethingOnThis = carryOnTop };

    [Fact]
    public void ItemsStackByTheRuleWhateverOffsetAndGrowInFiveTimesASecond()
    {
        var rig = Build();
        var dancer = Kind("dancer");
        var items = Enumerable.Range(0, 3).Select(i => rig.NewItem("I" + i, dancer)).ToArray();
        // The first grow step happens inside AddItem and depends on the frame length, so a frame
        // of 0.05 s comes first: 5 x 0.05 = 0.25.
        rig.host.Run(1, 0.05f);
        foreach (var item in items)
        {
            // The turn of 90 degrees and the offset of 7 are there to be overridden; a stacked
            // item loses its rotation and takes the place given by its index.
            item.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            rig.stack.AddItem(item.SceneObject, new Vector3(7, 7, 7));
        }
        for (int i = 0; i < 3; i++)
        {
            var t = items[i].Transform;
            Assert.Same(rig.anchor.Transform, t.Parent);
            // Index i sits at (-0.1 i, 0.2 i, 0), so the third item is at (-0.2, 0.4, 0).
            Assert.Equal(new Vector3(-0.1f * i, 0.2f * i, 0f), t.LocalPosition);
            Assert.Equal(Quaternion.Identity, t.LocalRotation);
            Assert.Equal(0.25f, t.LocalScale.X, 4); // first grow step inside the call
        }
        // Two more steps of 0.25 make 0.75, and the fourth reaches full size.
        rig.host.Run(2, 0.05f);
        Assert.Equal(0.75f, items[0].Transform.LocalScale.X, 4);
        rig.host.Run(1, 0.05f); // 0.2 seconds in all
        Assert.All(items, i => Assert.Equal(1f, i.Transform.LocalScale.X, 4));
        Assert.True(rig.stack.isCarrying);
        Assert.True(rig.anim.GetBool("Carry"));
        Assert.Same(dancer, rig.stack.currentCarriableType);
    }

    [Fact]
    public void FiveItemsOfAnyKindFillTheStack()
    {
        var rig = Build();
        var flagged = Kind("dancer", carryOnTop: true);
        var drink = Kind("drink");
        rig.stack.AddItem(rig.NewItem("D", flagged).SceneObject, Vector3.Zero);
        // One dancer and four drinks reach the limit of five, so the limit counts items whatever
        // their kind.
        for (int i = 0; i < 4; i++) rig.stack.AddItem(rig.NewItem("Drink" + i, drink).SceneObject, Vector3.Zero);
        Assert.True(rig.stack.IsFull);

        var extra = rig.NewItem("Extra", drink);
        rig.stack.AddItem(extra.SceneObject, Vector3.Zero);
        rig.stack.AddItemWithClone(extra.SceneObject, Vector3.Zero);
        Assert.Equal(5, rig.stack.ItemList.Count);
        Assert.Null(extra.Transform.Parent);
        // The single child is the anchor. A copy made before the check for a full stack would show
        // up here as a second one.
        Assert.Equal(1, rig.spot.Transform.ChildCount); // no copy was made beside the anchor
    }

    [Fact]
    public void FullStackDoesNotLiftACompletedZone()
    {
        var rig = Build();
        var drink = Kind("drink");
        for (int i = 0; i < 5; i++) rig.stack.AddItem(rig.NewItem("Drink" + i, drink).SceneObject, Vector3.Zero);
        // The cup is of the kind already carried, so only the full stack can be the reason for not
        // lifting it. 20 frames are more than a normal pick-up takes.
        var (item, _, _) = rig.NewCarriable("Cup", drink, Vector3.Zero);
        rig.Frames(1);
        rig.Walk(Vector3.Zero);
        rig.Frames(20);
        Assert.DoesNotContain("lift:Cup", rig.journal);
        Assert.Equal(5, rig.stack.ItemList.Count);
        Assert.Null(item.Transform.Parent);
    }

    [Fact]
    public void TakingTheMiddleItemMovesTheTopDownAndReleasesItWhereItIs()
    {
        var rig = Build();
        var kind = Kind("dancer");
        var items = Enumerable.Range(0, 3).Select(i => rig.NewItem("I" + i, kind)).ToArray();
        foreach (var i in items) rig.stack.AddItem(i.SceneObject, Vector3.Zero);
        // Taken before the removal, because releasing an item clears its parent and must keep its
        // place in the world.
        var worldBefore = items[1].Transform.Position;

        rig.stack.RemoveItemAt(1);

        Assert.Equal(new[] { items[0].SceneObject, items[2].SceneObject }, rig.stack.ItemList);
        // The former third item now has index 1, so it moves down from (-0.2, 0.4, 0) to the
        // second place.
        Assert.Equal(new Vector3(-0.1f, 0.2f, 0f), items[2].Transform.LocalPosition);
        Assert.Null(items[1].Transform.Parent);
        Assert.Equal(worldBefore, items[1].Transform.Position);

        rig.stack.RemoveItemAt(5); // no such index: nothing changes
        Assert.Equal(2, rig.stack.ItemList.Count);
    }

    [Fact]
    public void RemoveItemLeavesTheOthersInPlaceAndRemoveListItemLeavesTheParent()
    {
        var rig = Build();
        var kind = Kind("dancer");
        var items = Enumerable.Range(0, 3).Select(i => rig.NewItem("I" + i, kind)).ToArray();
        foreach (var i in items) rig.stack.AddItem(i.SceneObject, Vector3.Zero);

        // Removal by object releases the item but closes no gap, unlike removal by index, so the
        // third item stays at its old height.
        rig.stack.RemoveItem(items[0].SceneObject);
        Assert.Null(items[0].Transform.Parent);
        Assert.Equal(new Vector3(-0.2f, 0.4f, 0f), items[2].Transform.LocalPosition); // not re-placed

        // This call only takes the item off the list; it stays attached to the anchor, so the
        // caller has to deal with its parent.
        rig.stack.RemoveListItem(items[1].SceneObject);
        Assert.Same(rig.anchor.Transform, items[1].Transform.Parent);
        Assert.Single(rig.stack.ItemList);

        rig.stack.RemoveItem(items[2].SceneObject);
        Assert.False(rig.stack.isCarrying);
        Assert.False(rig.anim.GetBool("Carry"));
        // An empty stack may still have a kind, so isCarrying and not currentCarriableType tells
        // whether something is carried.
        Assert.Same(kind, rig.stack.currentCarriableType);
    }

    [Fact]
    public void KindSurvivesTakingTheLastItemByIndexAndEmptyRemoveAllKeepsIt()
    {
        var rig = Build();
        var dancer = Kind("dancer");
        rig.stack.AddItem(rig.NewItem("D", dancer).SceneObject, Vector3.Zero);
        rig.stack.RemoveItemAt(0);
        Assert.False(rig.stack.isCarrying);
        Assert.False(rig.anim.GetBool("Carry"));
        Assert.Same(dancer, rig.stack.currentCarriableType);

        // On an empty stack RemoveAllItems changes nothing, so the leftover kind survives. It
        // clears the kind only when there was something to release.
        rig.stack.RemoveAllItems();
        Assert.Same(dancer, rig.stack.currentCarriableType);

        // The empty stack still refuses a zone of another kind.
        var (_, _, timer) = rig.NewCarriable("Cup", Kind("drink"), Vector3.Zero);
        rig.Frames(1);
        rig.Walk(Vector3.Zero);
        rig.Frames(20);
        Assert.Equal(0f, timer.timeRate);
        Assert.DoesNotContain("lift:Cup", rig.journal);
    }

    [Fact]
    public void LeftoverFlaggedKindLetsAnotherKindStartWithNothingToDrop()
    {
        var rig = Build();
        // The leftover kind permits others on top of it, so the cup's zone is accepted although
        // the kinds differ. With an empty list there is nothing to drop, and the journal shows the
        // lift alone.
        rig.stack.AddItem(rig.NewItem("D", Kind("dancer", carryOnTop: true)).SceneObject, Vector3.Zero);
        rig.stack.RemoveItemAt(0);
        rig.journal.Clear();
        var drink = Kind("drink");
        rig.NewCarriable("Cup", drink, Vector3.Zero);
        rig.Frames(1);
        rig.Walk(Vector3.Zero);
        rig.Frames(16);
        Assert.Equal(new[] { "lift:Cup" }, rig.journal);
        Assert.Same(drink, rig.stack.currentCarriableType);
    }

    [Fact]
    public void RemoveAllReleasesEverythingAndClearsTheKind()
    {
        var rig = Build();
        var kind = Kind("drink");
        var items = Enumerable.Range(0, 2).Select(i => rig.NewItem("I" + i, kind)).ToArray();
        foreach (var i in items) rig.stack.AddItem(i.SceneObject, Vector3.Zero);
        // With items present the call also forgets the kind, in contrast to taking the last item
        // out by index.
        rig.stack.RemoveAllItems();
        Assert.Empty(rig.stack.ItemList);
        Assert.Null(rig.stack.currentCarriableType);
        Assert.All(items, i => Assert.Null(i.Transform.Parent));
        Assert.False(rig.anim.GetBool("Carry"));
    }

    [Fact]
    public void CompletedZoneLiftsTheCarriableOntoTheStack()
    {
        var rig = Build();
        var dancer = Kind("dancer");
        var (item, zone, _) = rig.NewCarriable("Dancer", dancer, Vector3.Zero);
        rig.Frames(1);
        rig.Walk(Vector3.Zero);
        // The entry frame and 15 more do not quite fill the one-second timer; the next frame
        // completes it. Other tests here rely on this count of 16 frames after walking in.
        rig.Frames(15);
        Assert.Empty(rig.journal);
        rig.Frames(1);
        Assert.Equal(new[] { "lift:Dancer" }, rig.journal);
        Assert.Same(item.SceneObject, Assert.Single(rig.stack.ItemList));
        Assert.Same(dancer, rig.stack.currentCarriableType);
        // The zone sits on a child object, yet it must find the carriable on its parent.
        Assert.Same(item, zone.Carriable);
    }

    [Fact]
    public void CarriablesThatHideTheirZoneOnLiftCanBePickedUpOneAfterAnother()
    {
        var rig = Build();
        var dancer = Kind("dancer");
        var (a, zoneA, _) = rig.NewCarriable("A", dancer, Vector3.Zero);
        // Zones reach 1 unit from their centre and the player 0.3, so at 5 units apart the player
        // is never in both.
        var (b, zoneB, _) = rig.NewCarriable("B", dancer, new Vector3(5, 0, 0));
        // Lifting switches the zone off while its completion is still being handled. The
        // controller must then be free to accept the second zone.
        a.ownZone = zoneA;
        b.ownZone = zoneB;
        rig.Frames(1);
        rig.Walk(Vector3.Zero);
        rig.Frames(16);
        rig.Walk(new Vector3(5, 0, 0));
        rig.Frames(16);
        Assert.Equal(new[] { "lift:A", "lift:B" }, rig.journal);
        Assert.Equal(new[] { a.SceneObject, b.SceneObject }, rig.stack.ItemList);
    }

    [Fact]
    public void AllowedZoneOfAnotherKindDropsEverythingAtOnceBottomFirst()
    {
        var rig = Build();
        // The flag on the carried kind allows the drink, but the kinds differ, so entering the
        // cup's zone clears the stack first.
        var flagged = Kind("dancer", carryOnTop: true);
        var items = Enumerable.Range(0, 3).Select(i => rig.NewItem("D" + i, flagged)).ToArray();
        foreach (var i in items) rig.stack.AddItem(i.SceneObject, Vector3.Zero);
        var (_, _, timer) = rig.NewCarriable("Cup", Kind("drink"), Vector3.Zero);
        rig.Frames(1);

        rig.Walk(Vector3.Zero);

        Assert.Equal(new[] { "drop:D0", "drop:D1", "drop:D2" }, rig.journal);
        Assert.Empty(rig.stack.ItemList);
        Assert.Null(rig.stack.currentCarriableType);
        Assert.Equal(0f, timer.timeRate); // dropped before any fill
        // The same zone goes on filling after the drop, so the cup is lifted without the player
        // stepping out and in again.
        Assert.True(timer.toPositive);
        rig.Frames(16);
        Assert.Equal("lift:Cup", rig.journal[^1]);
    }

    [Fact]
    public void DrinkGoesOnADancerOnlyWhenTheDancerKindAllowsIt()
    {
        var rig = Build();
        var drink = new DrinkCarriableTypeSO { name = "drink" };
        var plain = new EmployeeCarriableTypeSO { name = "dancer" };
        // With the flag off, a different kind is refused and the same kind accepted; the same kind
        // never counts as different.
        rig.stack.AddItem(rig.NewItem("D", plain).SceneObject, Vector3.Zero);
        Assert.False(rig.stack.CanIcarryThat(drink));
        Assert.True(rig.stack.CanIcarryThat(plain));
        Assert.False(rig.stack.IsThisItemDifferentThanWhatICarry(plain));

        // The flag is changed while the dancer is carried and the answer changes with it, so it is
        // read when asked and not stored when the item is added.
        plain.canICarrySomethingOnThis = true;
        Assert.True(rig.stack.CanIcarryThat(drink));
        Assert.True(rig.stack.IsThisItemDifferentThanWhatICarry(drink));

        // Clearing the stack clears its kind, and with no kind to compare against a drink is
        // neither refused nor different.
        rig.stack.RemoveAllItems();
        Assert.True(rig.stack.CanIcarryThat(drink));
        Assert.False(rig.stack.IsThisItemDifferentThanWhatICarry(drink));
    }

    [Fact]
    public void RefusedZoneLeavesTheStackAloneAndShowsNoFill()
    {
        var rig = Build();
        var dancer = Kind("dancer");
        var carried = rig.NewItem("D", dancer);
        rig.stack.AddItem(carried.SceneObject, Vector3.Zero);
        var (_, zone, timer) = rig.NewCarriable("Cup", Kind("drink"), Vector3.Zero);
        int leaves = 0;
        // The refused zone is left by the controller although the player still stands in it, so
        // the count rises in the frame of entry.
        zone.onLeave += () => leaves++;
        rig.Frames(1);
        rig.Walk(Vector3.Zero);
        Assert.Equal(1, leaves); // given up at once
        rig.Frames(20);
        Assert.Equal(0f, timer.timeRate);
        Assert.Same(carried.SceneObject, Assert.Single(rig.stack.ItemList));
        Assert.Empty(rig.journal);
    }

    [Fact]
    public void EnteringASecondZoneGivesUpTheFirstAndLeavingTheOldOneChangesNothing()
    {
        var rig = Build();
        var dancer = Kind("dancer");
        var (_, first, firstTimer) = rig.NewCarriable("A", dancer, new Vector3(0, 0, 0));
        // Along x, zone A covers -1 to 1 and zone B 0.6 to 2.6. With a radius of 0.3 the player
        // touches only A at -0.5, both at 0.8 and only B at 2.2.
        var (_, second, secondTimer) = rig.NewCarriable("B", dancer, new Vector3(1.6f, 0, 0));
        int firstLeaves = 0;
        first.onLeave += () => firstLeaves++;
        rig.Frames(1);
        rig.Walk(new Vector3(-0.5f, 0, 0)); // only in A
        rig.Frames(4);
        rig.Walk(new Vector3(0.8f, 0, 0)); // in both: B becomes current, A turns back
        Assert.Equal(1, firstLeaves);
        Assert.False(firstTimer.toPositive);
        Assert.True(secondTimer.toPositive);

        rig.Walk(new Vector3(2.2f, 0, 0)); // out of A only: not the current zone
        // The exit from A arrives after B has become current. It must not count as a second leave
        // or turn B's timer back.
        Assert.Equal(1, firstLeaves);
        Assert.True(secondTimer.toPositive);

        rig.Walk(Away + new Vector3(10, 0, 0)); // out of B, the current zone
        Assert.False(secondTimer.toPositive);
        Assert.NotNull(second.currentInteractObject); // SetDisable leaves it set
        // 20 frames would be enough for a pick-up, so the empty journal shows that neither
        // abandoned zone completes.
        rig.Frames(20);
        Assert.Empty(rig.journal);
    }

    [Fact]
    public void ClonesSitBesideTheAnchorSpacedByTheOffset()
    {
        var rig = Build();
        var drink = Kind("drink");
        var template = SceneObject.CreateTemplate("DrinkTemplate");
        // Unlike added items, which are turned to the anchor, clones keep the template's rotation,
        // so 45 degrees must survive.
        template.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        template.AddComponent<Item>(i => i.kind = drink);

        rig.stack.AddItemWithClone(template, new Vector3(0, 0.3f, 0));
        rig.stack.AddItemWithClone(template, new Vector3(0, 0.3f, 0));

        var copies = rig.stack.ItemList;
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.Same(rig.spot.Transform, c.Transform.Parent));
        // Clone i is placed at the spot's own local position plus i times the offset: 1 + 0 x 0.3
        // for the first and 1 + 1 x 0.3 = 1.3 for the second.
        Assert.Equal(new Vector3(0, 1, -0.5f), copies[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 1.3f, -0.5f), copies[1].Transform.LocalPosition);
        Assert.Equal(45f, copies[1].Transform.LocalEulerAngles.Y, 3);
        Assert.Same(drink, rig.stack.currentCarriableType);
        Assert.True(rig.anim.GetBool("Carry"));
    }
}
