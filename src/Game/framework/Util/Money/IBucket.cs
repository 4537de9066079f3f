using Velvetine.Engine;

namespace Quarnwell.Util.Money;

/// <summary>A money container that purchases pay from. All amounts are whole numbers.</summary>
public interface IBucket
{
    void AddToMoney(int value);

    void RemoveFromMoney(int value);

    int TotalMoney();

    /// <summary>Takes <paramref name="value"/>, or all there is when that is less; returns the part left unpaid.</summary>
    int BuySome(int value);

    bool DoIHaveEnoughMoney(int price);

    /// <summary>Empties the container; returns the amount taken.</summary>
    int ReduceAllMoney();

    /// <summary>Where paid money flies from.</summary>
    Transform GetTransform();
}
