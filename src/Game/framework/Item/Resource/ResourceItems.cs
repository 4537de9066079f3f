/*
 * Gives resource items their answers to use and right click: MoneySO only logs info.name with the
 * action, PassiveResourceSO does nothing, so neither handler spends a unit.
 */
using Velvetine.Engine;

namespace Quarnwell.Item.Resource;

public abstract class ResourceItemSO : ItemSO;

public class MoneySO : ResourceItemSO
{
    public override void OnUse(SceneObject playerGO) => Ambient.Log.Info(info.name + " : USED.");

    public override void OnRightClick(SceneObject playerGO) => Ambient.Log.Info(info.name + " : RIGHT CLICKED");
}

/// <summary>A resource that does nothing when used.</summary>
public class PassiveResourceSO : ResourceItemSO
{
    public override void OnUse(SceneObject playerGO) { }

    public override void OnRightClick(SceneObject playerGO) { }
}
