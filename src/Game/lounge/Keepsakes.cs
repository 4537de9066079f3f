using System.Globalization;
using Quarnwell.Character;
using Quarnwell.Inventory;
using Quarnwell.Item;
using Quarnwell.Stats;
using Quarnwell.Stats.Character;
using Quarnwell.UI.Inventory;
using Velvetine.Engine;

namespace Velvetine.Game.Lounge;

/// <summary>
/// What the keepsakes in the player's inventory give: the jacket adds to the tip bonus, the silver tray to the
/// tray's power. Held is worn; the bonus comes and goes with the item.
/// </summary>
public sealed class KeepsakeBonus : Component
{
    public CharacterInventoryController? inventory;
    public CharacterStatContainer? stats;
    public ItemSO? jacket;
    public ItemSO? tray;
    public CharacterStatTypeSO? tipBonus;
    public CharacterStatTypeSO? trayPower;
    public float jacketBonus = 0.25f;
    public float trayBonus = 18f;

    /// <summary>The tray the player swings: its damage is the tray power stat.</summary>
    public Quarnwell.Item.EquippableItem.WeaponSO? wieldedTray;

    [RuntimeOnly] private StatModifier? jacketModifier;
    [RuntimeOnly] private StatModifier? trayModifier;

    protected override void OnStart()
    {
        jacketModifier = new StatModifier(jacketBonus, StatModifierType.PercentageAdd, this);
        trayModifier = new StatModifier(trayBonus, StatModifierType.Flat, this);
    }

    // The inventory does not report every change, so the two keepsakes are looked for each frame: eight slots.
    protected override void OnUpdate() => Apply();

    public void Apply()
    {
        if (inventory == null || stats == null || tipBonus == null || trayPower == null) return;
        var tip = stats.GetStat(tipBonus);
        var power = stats.GetStat(trayPower);
        if (tip == null || power == null) return;
        Set(tip, jacketModifier!, jacket != null && inventory.GetItemsTotalCount(jacket) > 0);
        Set(power, trayModifier!, tray != null && inventory.GetItemsTotalCount(tray) > 0);
        if (wieldedTray != null) wieldedTray.damage = power.TotalValue;
    }

    private static void Set(Stat<CharacterStatTypeSO> stat, StatModifier modifier, bool on)
    {
        bool has = false;
        var modifiers = stat.Modifiers;
        for (int i = 0; i < modifiers.Count; i++) has |= ReferenceEquals(modifiers[i], modifier);
        if (on && !has) stat.AddModifier(modifier);
        else if (!on && has) stat.RemoveModifier(modifier);
    }
}

/// <summary>A HUD slot: the framework's count, plus the item's colour and short name from the lounge's catalogue.</summary>
public sealed class LoungeSlotUI : ResourceSlotUI
{
    public LoungeCatalogue? catalogue;
    public TextLabel? nameText;

    public override void Setup(InventoryObject inventoryObject)
    {
        base.Setup(inventoryObject);
        if (catalogue == null) return;
        if (itemIconImage != null) itemIconImage.Color = catalogue.ColorOf(inventoryObject.item);
        if (nameText != null) nameText.Text = catalogue.ShortNameOf(inventoryObject.item);
        if (stackText != null) stackText.Text = inventoryObject.IsItemStackable ? inventoryObject.StackCount.ToString(CultureInfo.InvariantCulture) : "";
    }
}

/// <summary>Colours an icon image by the lounge item its sprite names, whenever the sprite changes.</summary>
public sealed class ItemIconTint : Component
{
    public LoungeCatalogue? catalogue;
    public UIImage? image;

    [RuntimeOnly] private string? tinted;

    protected override void OnUpdate()
    {
        if (image == null || catalogue == null || ReferenceEquals(image.Sprite, tinted)) return;
        tinted = image.Sprite;
        var item = catalogue.Find(tinted);
        if (item != null) image.Color = catalogue.ColorOf(item);
    }
}
