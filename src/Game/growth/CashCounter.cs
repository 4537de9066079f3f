using Quarnwell.Save;
using Quarnwell.Util;
using Quarnwell.Util.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Growth;

/// <summary>
/// The counter near the entrance where runners leave the money they fetched from the piles. The player collects
/// all of it in one visit by stepping on the counter's mat. The amount is a bounded stack: when it is full a runner
/// keeps what did not fit. Saved, so nothing left on the counter is lost.
/// </summary>
public sealed class CashCounter : Component, ISaveable
{
    public int capacity = 200_000;

    /// <summary>A bill that flies from the counter to the player; only shows the money, which is booked at once.</summary>
    public SceneObject? billTemplate;

    public Transform? billSpawn;

    /// <summary>Bills shown flying on one collection, whatever the amount.</summary>
    public int flights = 12;

    /// <summary>Shows the amount waiting; null for none.</summary>
    public TextLabel? amountLabel;

    [RuntimeOnly] private Stacker? money;
    [RuntimeOnly] private int restored;

    public long collectedTotal;

    public int Amount => Money.StackValue;

    public int Order => 0;

    private Stacker Money => money ??= CreateStack();

    private Stacker CreateStack()
    {
        var stack = new Stacker(capacity);
        stack.AddToStack(Math.Clamp(restored, 0, capacity));
        stack.onStackChange += ShowAmount;
        return stack;
    }

    protected override void OnStart() => ShowAmount(Money.StackValue);

    /// <summary>Puts money on the counter; returns what did not fit.</summary>
    public int Deposit(int amount) => amount <= 0 ? 0 : Money.AddToStack(amount);

    protected override void OnTriggerEnter(Volume other)
    {
        var player = other.SceneObject.CompareTag("Player") ? other.SceneObject : null;
        if (player == null) return;
        var wallet = player.GetComponent<MoneyManager>();
        int amount = Money.StackValue;
        if (wallet == null || amount <= 0) return;
        Money.RemoveFromStack(amount);
        wallet.AddToMoney(amount);
        collectedTotal += amount;
        ShowFlights(player, amount);
    }

    private void ShowFlights(SceneObject player, int amount)
    {
        if (billTemplate == null) return;
        int count = Math.Min(flights, Math.Max(1, amount / 10));
        for (int i = 0; i < count; i++)
        {
            var bill = Instantiate(billTemplate, billSpawn ?? Transform);
            bill.Transform.SetParent(null, keepWorld: true);
            var flying = bill.GetComponent<Money>();
            if (flying == null) continue;
            flying.collectorObj = player;
            flying.isActive = true;
        }
    }

    private void ShowAmount(int amount)
    {
        Host.NoteMade();
        if (amountLabel != null) amountLabel.Text = amount > 0 ? "$" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    public object CaptureState() => Money.StackValue;

    public void RestoreState(object state)
    {
        restored = state is int amount ? amount : throw new InvalidCastException($"CashCounter state must be an int, not {state?.GetType().Name ?? "null"}.");
        if (money != null) money.StackValue = Math.Clamp(restored, 0, capacity);
    }
}
