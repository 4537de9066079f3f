using Velvetine.Engine;

namespace Quarnwell.Item.EquippableItem;

/// <summary>An item that puts a model on the character while equipped.</summary>
public abstract class EquippableItemSO : ItemSO
{
    protected SceneObject? equippedObject;

    public SceneObject? EquippedObject => equippedObject;

    public void Remove()
    {
        if (equippedObject == null) return;
        if (equippedObject.Exists) equippedObject.Scene?.Destroy(equippedObject);
        equippedObject = null;
    }
}
