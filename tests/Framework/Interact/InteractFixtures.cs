using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Inventory;
using Quarnwell.Item;
using Quarnwell.Util.Interact.Collectible;
using Quarnwell.Util.Interact.Detect;
using Velvetine.Engine;

namespace Velvetine.Tests.Framework.Interact;

/// <summary>Scenes for the interaction, collectible, crafting and area tests: a player that can detect, carry and drop.</summary>
internal static class World
{
    /// <summary>A frame step that sums exactly in binary.</summary>
    public const float Step = 0.0625f;

    public static GameHost Host() => new(seed: 1, dataFolder: Path.GetTempPath());

    /// <summary>An empty live scene: components added to it are created at once and started at the next frame.</summary>
    public static Scene Live(out GameHost host)
    {
        host = Host();
        return host.LoadScene(0, "fixture", _ => { });
    }

    public static void Frames(this GameHost host, int frames) => host.Run(frames, Step);

    public static void Seconds(this GameHost host, double seconds) => host.RunSeconds(seconds, Step);

    /// <summary>
    /// The acting character, tagged "Player", far from everything at (100, 0, 0): a kinematic body with a trigger
    /// sphere, every detector, a four-slot inventory that is also its drop target, a dropper, a loot carrier and a
    /// carry stack.
    /// </summary>
    public static SceneObject Character(Scene scene, string name = "Player", int slots = 4)
    {
        var player = scene.CreateObject(name);
        player.Tag = "Player";
        player.Transform.Position = Far;
        player.AddComponent<Body>(b => b.IsKinematic = true);
        player.AddComponent<SphereVolume>(v =>
        {
            v.IsTrigger = true;
            v.Radius = 0.5f;
        });
        player.AddComponent<BasicDetector>();
        player.AddComponent<ZoneDetector>();
        player.AddComponent<NodeDetector>();
        player.AddComponent<TargetableDetector>();
        player.AddComponent<ChestLootDetector>();
        player.AddComponent<CollectibleDetector>();
        player.AddComponent<CharacterInventoryController>(c => c.slotUIs = new SceneObject?[slots]);
        player.AddComponent<DroppableTarget>();
        player.AddComponent<CharacterDropper>();
        player.AddComponent<CharacterLootLoading>();
        var spot = scene.CreateObject("item spot", player.Transform);
        scene.CreateObject("stack", spot.Transform);
        player.AddComponent<CharacterCarryController>(c => c._itemSpot = spot);
        return player;
    }

    public static readonly Vector3 Far = new(100f, 0f, 0f);

    /// <summary>A drop object template: collectible, flight, interactable and a small trigger sphere on its root.</summary>
    public static SceneObject DropTemplate(string name = "drop")
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<SphereVolume>(v =>
        {
            v.IsTrigger = true;
            v.Radius = 0.25f;
        });
        template.AddComponent<ItemCollectible>();
        template.AddComponent<ItemDropMover>();
        template.AddComponent<ItemInteractable>();
        return template;
    }

    /// <summary>A stackable resource whose drop object serves stacks of up to 100.</summary>
    public static ItemSO Droppable(string id, int maxStack = 10, bool stackable = true)
    {
        var item = Fixtures.Resource(id, maxStack, stackable);
        item.dropObjectDatas.Add(new DropObjectData(100, DropTemplate(id + " drop")));
        return item;
    }

    public static int Count(this SceneObject character, ItemSO item) =>
        character.GetComponent<CharacterInventoryController>()!.GetItemsTotalCount(item);

    public static void Give(this SceneObject character, ItemSO item, int count) =>
        Assert.Equal(0, character.GetComponent<CharacterInventoryController>()!.AddToItemStack(item, count));

    public static int Collectibles(this Scene scene) => scene.FindObjectsOfType<ItemCollectible>().Count;
}

/// <summary>Something carriable for the carry stack: loot copies need a kind.</summary>
internal sealed class Loot : Component, ICarriable
{
    public CarriableTypeSO? kind = null;

    public CarriableTypeSO? CarriableType => kind;

    public void Lift() { }

    public void Drop() { }

    public void Deliver(object? workPos) { }
}
