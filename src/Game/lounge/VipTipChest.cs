using System.Globalization;
using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Item;
using Quarnwell.Util;
using Quarnwell.Util.Interact.ChestLoot;
using Quarnwell.Util.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Lounge;

/// <summary>
/// The VIP tip chest: served drinks pay into it, up to its capacity. Once it holds enough it can be opened: its
/// loader fills while the player stands at it, and the bundle it hands out is the chest's money and, now and then,
/// a keepsake for the inventory.
/// </summary>
public sealed class VipTipChest : Component
{
    public int capacity = 2000;
    public int openAt = 100;
    public float itemChance = 0.2f;
    public ItemSO[] keepsakes = [];
    public ChestLootLoader? loader;
    public Volume? openVolume;
    public TextLabel? label;
    public SceneObject? lid;
    public LoungeStats? stats;
    public MoneyManager? wallet;
    public CharacterInventoryController? inventory;

    [RuntimeOnly] private MinMaxValueKeeper? bank;
    [RuntimeOnly] private int shown = -1;

    public int Bank => (int)(Bank01 ?? 0f);

    private float? Bank01 => bank?.CurrentValue;

    public bool CanOpen => Bank >= openAt;

    protected override void OnCreate()
    {
        bank = new MinMaxValueKeeper(0f, capacity, null, null, null, startFromMin: true);
        if (restored > 0) bank.AddToValue(restored);
    }

    protected override void OnStart()
    {
        loader?._onLoadDone.AddListener(Open);
        Refresh();
    }

    /// <summary>Adds tips; what goes past the capacity is lost.</summary>
    public void Deposit(int amount)
    {
        int before = Bank;
        bank?.AddToValue(amount);
        if (stats != null) stats.tipsDeposited += Bank - before;
        Refresh();
    }

    /// <summary>Pays the bank to the wallet, and sometimes puts a keepsake the player lacks into the inventory.</summary>
    public void Open()
    {
        int amount = Bank;
        if (amount <= 0) return;
        bank!.ReduceFromValue(amount);
        wallet?.AddToMoney(amount);
        if (stats != null)
        {
            stats.chestsOpened++;
            stats.chestMoney += amount;
        }
        if (inventory != null && keepsakes.Length > 0 && Random.Value < itemChance)
        {
            var item = keepsakes[Random.Range(0, keepsakes.Length)];
            if (inventory.GetItemsTotalCount(item) == 0 && inventory.AddUnstackableItem(item) == 0 && stats != null) stats.keepsakesFound++;
        }
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        int now = Bank;
        if (now == shown) return;
        shown = now;
        bool open = now >= openAt;
        if (openVolume != null && openVolume.Enabled != open) openVolume.Enabled = open;
        if (lid != null) lid.Transform.LocalRotation = MathUtil.FromEuler(open ? -25f : 0f, 0f, 0f);
        if (label != null) label.Text = "$" + now.ToString(CultureInfo.InvariantCulture);
    }

    // Kept for the save: the bank from an earlier run, put in when the keeper is made.
    [RuntimeOnly] private int restored;

    internal void Restore(int amount)
    {
        if (bank == null)
        {
            restored = amount;
            return;
        }
        bank.ReduceFromValue(bank.CurrentValue);
        bank.AddToValue(amount);
        shown = -1;
    }
}

/// <summary>
/// The bundle a chest hands out: it shows for a moment on the stack, then leaves it without changing what the
/// stack may carry next, and floats away.
/// </summary>
public sealed class LootBundle : Component, ICarriable
{
    public CarriableTypeSO? kind;

    public CarriableTypeSO? CarriableType => kind;

    protected override void OnStart()
    {
        var carry = GetComponentInParent<CharacterCarryController>();
        if (carry != null && carry.ItemList.Contains(SceneObject))
        {
            carry.RemoveListItem(SceneObject);
            var list = carry.ItemList;
            carry.currentCarriableType = list.Count == 0 ? null : list[^1].GetComponent<ICarriable>()?.CarriableType;
        }
        StartSequence(FloatAway());
    }

    private System.Collections.IEnumerator FloatAway()
    {
        float t = 0f;
        var from = Transform.LocalPosition;
        while (t < 0.6f)
        {
            t += Time.DeltaTime;
            Transform.LocalPosition = from + new Vector3(0f, t * 2f, 0f);
            yield return null;
        }
        Destroy(SceneObject);
    }

    public void Lift() { }

    public void Drop() { }

    public void Deliver(object? workPos) { }
}

/// <summary>The lounge's figures for the run report; it only counts.</summary>
public sealed class LoungeStats : Component, Scenes.IMoneySource
{
    /// <summary>Tips put in the chest (what its capacity let in) and paid for main-bar drinks, this run only (not saved).</summary>
    public long tipsDeposited;
    public long barDrinkTips;

    public int drinksCrafted;
    public int ordersServed;
    public int chestsOpened;
    public long chestMoney;
    public int keepsakesFound;
    public int rowdyHandled;
    public int rowdyStarted;
    public int barDrinksServed;
    public int bouncersHired;

    public long MoneyProduced => tipsDeposited + barDrinkTips;
}
