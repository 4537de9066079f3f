using System.Globalization;
using Quarnwell.Storing;
using Velvetine.Engine;

namespace Quarnwell.UI.Zone;

/// <summary>Pairs a row with the identifier of the item it shows.</summary>
public class NodeDetail
{
    private readonly string id;
    private readonly NodeUI nodeUi;

    public NodeDetail(string id, NodeUI nodeUi)
    {
        this.id = id;
        this.nodeUi = nodeUi;
    }

    public string ID => id;
    public NodeUI NodeUI => nodeUi;
}

/// <summary>A panel with one row per resource of a zone's storage: what is needed and what has arrived.</summary>
public class ZoneRequireCanvas : Component
{
    public SceneObject? nodeUIPrefab;
    public List<NodeDetail> nodeDetails = new();

    /// <summary>Adds one row per slot, in slot order. Rows already there stay: a second call adds a second set.</summary>
    public void Setup(Storage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        if (nodeUIPrefab == null)
        {
            Log.Warning("ZoneRequireCanvas has no row template.");
            return;
        }
        foreach (var resource in storage.Items)
        {
            var row = Instantiate(nodeUIPrefab, Transform);
            var nodeUI = row.GetComponentInChildren<NodeUI>(includeInactive: true);
            if (nodeUI == null)
            {
                Log.Warning("ZoneRequireCanvas row template has no NodeUI.");
                return;
            }
            var item = resource.Item!;
            nodeDetails.Add(new NodeDetail(item.ID, nodeUI));
            nodeUI.CreateNodeUI(item.Info?.icon, Count(resource.MaxStack), Count(resource.StackCount));
        }
    }

    /// <summary>Refreshes the first row of that resource's item; nothing happens without one.</summary>
    public void UpdateUI(ItemStorageDetail resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        string? id = resource.Item?.ID;
        foreach (var detail in nodeDetails)
        {
            if (string.Equals(detail.ID, id, StringComparison.Ordinal))
            {
                detail.NodeUI.UpdateUI(Count(resource.MaxStack), Count(resource.StackCount));
                return;
            }
        }
    }

    private static string Count(int value) => value.ToString(CultureInfo.InvariantCulture);
}
