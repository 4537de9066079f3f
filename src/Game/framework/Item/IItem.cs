using Quarnwell.Item;
using Velvetine.Engine;

namespace Quarnwell.Util.Item;

/// <summary>An item kind. Kinds are compared by identity of the asset.</summary>
public interface IItem
{
    string ID { get; }
    ItemInfo Info { get; }
    ItemConvenienceInfo ConvenienceInfo { get; }

    void OnUse(SceneObject playerGO);

    void OnRightClick(SceneObject playerGO);

    /// <returns>the object template standing for a stack of that size, or null</returns>
    SceneObject? GetDropObject(int stackCount);
}
