using Quarnwell.Types.Item;
using Velvetine.Engine;

namespace Quarnwell.Item;

[Serializable]
public class ItemInfo
{
    public string id = "";
    public string name = "";
    public string description = "";

    /// <summary>The sprite shown for the item.</summary>
    public string icon = "";
    public ItemType itemType;
    public ItemTypeSO? ItemType;
}

[Serializable]
public class ItemConvenienceInfo
{
    public bool useable;
    public bool droppable;
    public bool stackable;

    /// <summary>0 means no limit.</summary>
    public int maxStack = 1;
}

/// <summary>The scene object shown for stacks of up to <see cref="stackCount"/> units.</summary>
[Serializable]
public struct DropObjectData
{
    public int stackCount;
    public SceneObject? dropObject;

    public DropObjectData(int stackCount, SceneObject? dropObject)
    {
        this.stackCount = stackCount;
        this.dropObject = dropObject;
    }
}
