/*
 * Holds an armour's settings and puts its model on a character. OnAfterLoad fills durability from
 * maxDurability, and Equip refuses while that value is 0. Equip then spawns a copy of armorGO
 * under the given transform, keeps it in the inherited equippedObject and may replace the
 * animator's clips.
 */
using Quarnwell.Types.Item.Equippable;
using Velvetine.Engine;

namespace Quarnwell.Item.EquippableItem;

/// <summary>An armour asset. Armour never wears: its durability stays where loading put it.</summary>
public class ArmorSO : EquippableItemSO
{
    public SceneObject? armorGO;
    public ArmorType armorType;
    public float armor = 1f;
    public bool unlimitedDurability;
    public int maxDurability = 20;
    public ArmorEquipType armorEquipType;

    /// <summary>The clips the character's animation controller plays while this armour is worn.</summary>
    public List<AnimationClip>? animatorOverride;
    public int durability;

    public ArmorType ArmorType => armorType;
    public bool UnlimitedDurability => unlimitedDurability;
    public bool HaveDurability => unlimitedDurability || durability > 0;

    public int Durability
    {
        get => durability;
        // Assignments are dropped without an error; only OnAfterLoad or a direct write to the
        // field changes the value.
        set { }
    }

    public override void OnAfterLoad()
    {
        base.OnAfterLoad();
        durability = maxDurability;
    }

    public void ReduceFromDurability(int amount) { }

    public void Repair() { }

    public bool IsThisMyType(ArmorType type) => type == armorType;

    public void Equip(Transform armorPos, Animator? animator, SceneObject? player)
    {
        if (durability == 0)
        {
            Ambient.Log.Warning("SILAHIN GİYİLEBİLMESİ İÇİN DURABILITY 0'DAN FAZLA OLMALIDIR.");
            return;
        }
        // Without a model or a scene nothing changes, the animator's clips included.
        if (armorGO == null) return;
        var scene = armorPos.SceneObject.Scene;
        if (scene == null) return;
        equippedObject = scene.Instantiate(armorGO, armorPos);
        // The animator gets its own list, so adding or removing clips there leaves this asset's
        // list alone.
        if (animator != null && animatorOverride != null) animator.Clips = new List<AnimationClip>(animatorOverride);
    }

    public override void OnUse(SceneObject playerGO) => Ambient.Log.Info("ARMOR USED");

    public override void OnRightClick(SceneObject playerGO) => Ambient.Log.Info("ARMOR RIGHT CLICKED");
}
