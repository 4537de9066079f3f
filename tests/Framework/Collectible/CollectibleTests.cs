/*
 * Runs item drops and pickups in a small live scene and checks where the units end up and when the
 * callbacks fire. The constructor builds the host, the scene and a player, and xUnit creates a new
 * instance per test, so no test sees another's objects. Crate and Dropper add the receiving and
 * the throwing side where a test needs them. A test then starts a drop or places a collectible,
 * advances the host, and compares item counts, callback counts and whether the object still
 * exists. Flights and pickups progress as the host runs, so each assertion is tied to the frames
 * or seconds run before it.
 */
using System.Numerics;
using Quarnwell.Inventory;
using Quarnwell.Item;
using Quarnwell.Storing.Static;
using Quarnwell.Util.Interact.Collectible;
using Velvetine.Engine;
using Velvetine.Tests.Framework.Interact;
using static Velvetine.Tests.Framework.Interact.World;

namespace Velvetine.Tests.Framework.Collectible;

public class CollectibleTests
{
    private readonly GameHost host;
    private readonly Scene scene;
    private readonly SceneObject player;
    private readonly ItemSO ore = Droppable("ore");

    public CollectibleTests()
    {
        scene = Live(out host);
        player = Character(scene);
        // One frame passes here, so the frames counted in a test begin with the player already
        // part of the running scene.
        host.Frames(1);
    }

    /// <summary>A drop target with one storage slot for <see cref="ore"/>.</summary>
    private (DroppableTarget target, StaticStorage storage) Crate(Vector3 at)
    {
        var crate = scene.CreateObject("crate");
        crate.Transform.Position = at;
        var storage = crate.AddComponent<StaticStorage>(s => s._items = [Fixtures.Slot(ore, 50)]);
        return (crate.AddComponent<DroppableTarget>(), storage);
    }

    /// <summary>
    /// Ore is the one entry in the list, so index 0 and a random pick both yield ore until a test
    /// replaces the list.
    /// </summary>
    private T Dropper<T>(Vector3 at) where T : Dropper, new()
    {
        var obj = scene.CreateObject(typeof(T).Name);
        obj.Transform.Position = at;
        return obj.AddComponent<T>(d => d.droppableItems = [ore]);
    }

    [Fact]
    public void ACharacterDropJumpsThenShrinksAndWithoutATargetStaysWhereItLanded()
    {
        player.Transform.Position = new Vector3(10, 0, 0);
        var dropper = player.GetComponent<CharacterDropper>()!;
        int completed = 0;
        var drop = dropper.Drop(ore, 1, player.Transform.Position, null, true, () => completed++)!;
        // The drop starts exactly where the player stands. Its volume has to be off from the first
        // moment, or the two would overlap while the jump is still running.
        Assert.False(drop.GetComponent<Volume>()!.Enabled);

        // Speed 3: the jump's progress passes 1 in the fifth frame after the call, landing 3 up, at most 2 aside.
        host.Frames(5);
        var landed = drop.Transform.Position;
        Assert.Equal(3f, landed.Y, 3);
        Assert.InRange(landed.X, 8f, 12f);
        Assert.InRange(landed.Z, -2f, 2f);
        // Landing and completion are one frame apart: after five frames the item is in place but
        // the callback has not run, and the sixth frame runs it.
        Assert.Equal(0, completed);
        host.Frames(1);
        Assert.Equal(1, completed);

        // It shrinks at 3 / 5 per second from the drop on: nothing is left of it after about 1.7 seconds.
        host.Seconds(1.5 - 6 * Step);
        // Six frames had already been run, hence the subtraction: this point is 1.5 seconds after
        // the drop, shortly before the scale runs out.
        Assert.True(drop.Transform.LocalScale.X > 0f);
        host.Seconds(0.125);
        Assert.Equal(Vector3.Zero, drop.Transform.LocalScale);
        // Shrinking to nothing neither moves the object nor removes it, and the callback is not
        // run a second time.
        Assert.Equal(landed, drop.Transform.Position);
        Assert.Equal(1, completed);
        Assert.True(drop.Exists);
    }

    [Fact]
    public void AFlightIntoAStorageIsStoredAndCaughtBeforeItsCompletion()
    {
        var (target, storage) = Crate(new Vector3(-20, 0, 0));
        var dropper = Dropper<TargetCatchDropper>(new Vector3(-10, 0, 0));
        var log = new List<string>();
        // The callback logs the stored count at the moment it runs, so "complete with 4" proves
        // that the units were in the storage before completion, not just by the end of the test.
        var drop = dropper.Drop(ore, 4, dropper.Transform.Position, target, true, () => log.Add($"complete with {storage.GetItemsTotalCount(ore)}"))!;
        drop.GetComponent<ItemCollectible>()!.onCatch += () => log.Add("caught");

        host.Seconds(3);
        Assert.Equal(new[] { "caught", "complete with 4" }, log);
        Assert.False(drop.Exists);
        Assert.Equal(0, scene.Collectibles());
    }

    [Fact]
    public void ANonInteractableDropIsNotPickedUpByWalkingButStillFliesHome()
    {
        var dropper = Dropper<TargetCatchDropper>(new Vector3(-30, 0, 0));
        dropper.interactable = false;
        var lying = dropper.Drop(ore, 2, dropper.Transform.Position, null, true, null)!;
        host.Seconds(1);
        // The first drop has had a second to settle. Standing on it for another second must not
        // collect it, because the dropper was set to non-interactable before the drop.
        player.Transform.Position = lying.Transform.Position;
        host.Seconds(1);
        Assert.Equal(0, player.Count(ore));
        Assert.True(lying.Exists);

        var (target, storage) = Crate(new Vector3(-40, 0, 0));
        dropper.Drop(ore, 3, dropper.Transform.Position, target, true, null);
        host.Seconds(3);
        Assert.Equal(3, storage.GetItemsTotalCount(ore));
    }

    /// <summary>
    /// A ground throw completes inside the Drop call, before any frame runs, and then moves as a
    /// solid body. The first argument here is an index into droppableItems, the second the number
    /// of units.
    /// </summary>
    [Fact]
    public void AGroundThrowCannotBePickedUpInItsFirstSecond()
    {
        var dropper = Dropper<GroundDropper>(new Vector3(-50, 0, 0));
        dropper.jumpForce = new Vector3(1, 2, 1);
        int completed = 0;
        var drop = dropper.Drop(0, 2, dropper.Transform.Position, null, true, () => completed++)!;
        Assert.Equal(1, completed);
        Assert.NotNull(drop.GetComponent<Body>());
        Assert.False(drop.GetComponent<Volume>()!.IsTrigger);

        // The thrown body moves, so the player is put back onto it before each frame; otherwise a
        // missing pickup could simply mean that the two had drifted apart.
        for (int frame = 0; frame < 15; frame++)
        {
            player.Transform.Position = drop.Transform.Position;
            host.Frames(1);
        }
        Assert.Equal(0, player.Count(ore));

        // Up to four more frames are allowed for the pickup, and the loop stops at the first one
        // that brings units.
        for (int frame = 0; frame < 4 && player.Count(ore) == 0; frame++)
        {
            player.Transform.Position = drop.Transform.Position;
            host.Frames(1);
        }
        Assert.Equal(2, player.Count(ore));
    }

    /// <summary>
    /// Contact and glide are separate steps. The five units are counted in the first frame while
    /// the object still exists and is marked as collecting; the end of the glide removes it and
    /// raises onCatch without adding the units again.
    /// </summary>
    [Fact]
    public void WalkingIntoAPlacedCollectibleStoresItOnceAtContactAndGlidesItToThePicker()
    {
        var coin = scene.CreateObject("placed ore");
        coin.Transform.Position = new Vector3(30, 0, 0);
        scene.CreateObject("detail", coin.Transform).AddComponent<ItemLootDetail>(d =>
        {
            d.item = ore;
            d.stackCount = 5;
        });
        coin.AddComponent<SphereVolume>(v =>
        {
            v.IsTrigger = true;
            v.Radius = 0.25f;
        });
        coin.AddComponent<ItemDropMover>();
        coin.AddComponent<ItemInteractable>();
        var collectible = coin.AddComponent<ItemCollectible>();
        int caught = 0;
        collectible.onCatch += () => caught++;

        player.Transform.Position = new Vector3(30, 0, 0);
        host.Frames(1);
        Assert.Equal(5, player.Count(ore));
        Assert.True(collectible.Collecting);
        Assert.True(coin.Exists);

        host.Seconds(1);
        Assert.False(coin.Exists);
        Assert.Equal(1, caught);
        Assert.Equal(5, player.Count(ore));
    }

    /// <summary>
    /// Dropper and receiver share one position, so the item can reach the player both by flight and
    /// by contact. A count of 8 instead of 4 would mean that both paths had stored it.
    /// </summary>
    [Fact]
    public void AFlightThatTheReceiverAlsoWalksIntoIsStoredOnlyOnce()
    {
        player.Transform.Position = new Vector3(60, 0, 0);
        var dropper = Dropper<TargetCatchDropper>(new Vector3(60, 0, 0));
        var target = player.GetComponent<DroppableTarget>()!;
        int completed = 0;
        dropper.Drop(ore, 4, dropper.Transform.Position, target, true, () => completed++);

        host.Seconds(3);
        Assert.Equal(4, player.Count(ore));
        Assert.Equal(0, scene.Collectibles());
    }

    [Fact]
    public void AFlightWhoseTargetIsGoneLandsWhereItIsForAnyoneToPickUp()
    {
        var (target, _) = Crate(new Vector3(-90, 0, 0));
        var dropper = Dropper<CharacterDropper>(new Vector3(-60, 0, 0));
        dropper.interactable = false;
        int completed = 0;
        var drop = dropper.Drop(ore, 3, dropper.Transform.Position, target, true, () => completed++)!;
        host.Seconds(0.5);
        // The target disappears half a second into the flight. Completion still has to run once,
        // and the drop has to stay in the scene instead of vanishing with its target.
        scene.Destroy(target.SceneObject);
        host.Frames(2);

        Assert.Equal(1, completed);
        Assert.True(drop.Exists);
        host.Frames(5);
        Assert.True(drop.Exists);
        // The dropper was non-interactable, yet this drop can be picked up: losing its target
        // opens it to anyone.
        player.Transform.Position = drop.Transform.Position;
        host.Frames(1);
        Assert.Equal(3, player.Count(ore));
    }

    /// <summary>
    /// A stackable item needs at least one unit, so 0 and -1 remove the object within a frame. For
    /// a non-stackable item the count does not decide, and 0 stays.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(true, -1, false)]
    [InlineData(true, 1, true)]
    [InlineData(false, 0, true)]
    public void ACollectibleWithoutUnitsRemovesItself(bool stackable, int count, bool stays)
    {
        var item = Droppable("thing", stackable: stackable);
        var drop = Dropper<TargetCatchDropper>(Vector3.Zero).Drop(item, count, Vector3.Zero, null, true, null)!;
        host.Frames(1);
        Assert.Equal(stays, drop.Exists);

        // Without an item even a count of 5 does not keep the object alive.
        var bare = scene.CreateObject("bare").AddComponent<ItemCollectible>();
        bare.Setup(null, 5, true);
        host.Frames(1);
        Assert.False(bare.SceneObject.Exists);
    }

    [Fact]
    public void RandomDropsPickFromTheListAndAnEmptyListDropsNothing()
    {
        var wood = Droppable("wood");
        var dropper = Dropper<TargetCatchDropper>(new Vector3(0, 0, 50));
        dropper.droppableItems = [ore, wood];
        // Forty separate drops of one unit each, enough for both items in the list to turn up.
        dropper.MultipleDrop(40, 1, dropper.Transform.Position, null, true, null);
        var kinds = scene.FindObjectsOfType<ItemCollectible>().Select(c => c.Item!.ID).ToList();
        Assert.Equal(40, kinds.Count);
        Assert.Contains("ore", kinds);
        Assert.Contains("wood", kinds);

        dropper.droppableItems = [];
        // With an empty list the random overload must add nothing and the indexed one must return
        // null, so the scene still holds the forty earlier collectibles.
        dropper.Drop(1, dropper.Transform.Position, null, true, null);
        Assert.Null(dropper.Drop(0, 1, dropper.Transform.Position, null, true, null));
        Assert.Equal(40, scene.Collectibles());
    }
}
