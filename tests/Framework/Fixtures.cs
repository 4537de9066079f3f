/*
 * Gives storage and inventory tests their inputs and a way to watch the result. Resource and Slot
 * make items and the slots that hold them, Scene starts a host with an empty scene, and Add puts a
 * component into it. ListenerRecorder is registered with a storage and keeps its reports in order
 * of arrival, so a test can compare the whole list or ask Latest for the end state.
 */
using Quarnwell.Item;
using Quarnwell.Item.Resource;
using Quarnwell.Storing;
using Quarnwell.Util.Item;
using Velvetine.Engine;

namespace Velvetine.Tests.Framework;

/// <summary>Item assets and a live scene for the storage and inventory tests.</summary>
internal static class Fixtures
{
    public static PassiveResourceSO Resource(string id, int maxStack = 10, bool stackable = true) =>
        ItemSO.Load<PassiveResourceSO>(i =>
        {
            i.name = id;
            i.info.id = id;
            i.info.name = id;
            i.info.icon = id + "-icon";
            i.convenienceInfo.stackable = stackable;
            i.convenienceInfo.maxStack = maxStack;
        });

    /// <summary>
    /// Accepts any IItem, but the cast throws for one that is not an ItemSO.
    /// </summary>
    public static ItemStorageDetail Slot(IItem item, int maxStack, int stack = 0, int reserve = 0) =>
        new() { item = (ItemSO)item, maxStack = maxStack, stackCount = stack, reserveCount = reserve };

    public static Scene Scene(out GameHost host)
    {
        host = new GameHost(seed: 1, dataFolder: Path.GetTempPath());
        return host.LoadScene(0, "fixture", _ => { });
    }

    /// <summary>Adds a component on a new object of a live scene: its creation step runs at once.</summary>
    public static T Add<T>(this Scene scene, Action<T>? init = null) where T : Component, new() =>
        scene.CreateObject(typeof(T).Name).AddComponent(init);
}

internal sealed class ListenerRecorder : IStorageListener
{
    public readonly List<(int slot, string item, int stack, int max)> Reports = new();
    public readonly string Name;
    /// <summary>
    /// Shared between several recorders, it shows who was told first, as in "a:0" before "b:0";
    /// null turns it off.
    /// </summary>
    private readonly List<string>? order;

    public ListenerRecorder(string name = "", List<string>? order = null)
    {
        Name = name;
        this.order = order;
    }

    public void OnItemUpdated(int slotIndex, IItem item, int stackCount, int maxStack)
    {
        Reports.Add((slotIndex, item.ID, stackCount, maxStack));
        order?.Add($"{Name}:{slotIndex}");
    }

    /// <summary>The latest report of each slot.</summary>
    public (int slot, string item, int stack, int max)[] Latest(int slots) =>
        Enumerable.Range(0, slots).Select(i => Reports.Last(r => r.slot == i)).ToArray();
}
