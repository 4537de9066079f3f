using Quarnwell.Save;
using Velvetine.Engine;

namespace Quarnwell.Util.Money;

/// <summary>The player's wallet. It never goes below 0; every stored change reports the new amount.</summary>
public class MoneyManager : Component, IBucket, ISaveable
{
    internal int currentMoney = 1000;
    internal int saveOrder = 1;

    /// <summary>The money changed; carries the new amount.</summary>
    public event ParamIncludedVoidDelegate<int>? onMoneyUpdated;

    public int CurrentMoney
    {
        get => currentMoney;
        set
        {
            if (value == currentMoney) return;
            currentMoney = value < 0 ? 0 : value;
            onMoneyUpdated?.Invoke(currentMoney);
        }
    }

    public int Order => saveOrder;

    /// <summary>Adds (or, for a negative value, takes) money; the wallet stays between 0 and int.MaxValue and never wraps.</summary>
    public void AddToMoney(int value)
    {
        if (value == 0) return;
        CurrentMoney = Saturate((long)currentMoney + value);
    }

    /// <summary>Takes (or, for a negative value, adds) money; the wallet stays between 0 and int.MaxValue and never wraps.</summary>
    public void RemoveFromMoney(int value)
    {
        if (value == 0) return;
        CurrentMoney = Saturate((long)currentMoney - value);
    }

    private static int Saturate(long amount) => (int)Math.Clamp(amount, 0L, int.MaxValue);

    public int TotalMoney() => currentMoney;

    public int BuySome(int value)
    {
        if (currentMoney < value)
        {
            if (currentMoney == 0) return value;
            int had = currentMoney;
            CurrentMoney = 0;
            return value - had;
        }
        if (value == 0) return 0;
        CurrentMoney = Saturate((long)currentMoney - value);
        return 0;
    }

    public bool DoIHaveEnoughMoney(int price) => currentMoney >= price;

    public bool DoIHaveEnoughMoney(float price) => price <= currentMoney;

    public int ReduceAllMoney()
    {
        if (currentMoney == 0) return 0;
        int had = currentMoney;
        CurrentMoney = 0;
        return had;
    }

    public Transform GetTransform() => Transform;

    public object CaptureState() => currentMoney;

    public void RestoreState(object state)
    {
        // A state of another type throws here; the save system skips this component then.
        CurrentMoney = state is int money ? money : throw new InvalidCastException($"MoneyManager state must be an int, not {state?.GetType().Name ?? "null"}.");
    }
}
