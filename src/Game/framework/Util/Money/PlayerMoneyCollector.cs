using Velvetine.Engine;

namespace Quarnwell.Util.Money;

/// <summary>On the player: every bill that enters its volume is credited at once and sent flying to the player.</summary>
public class PlayerMoneyCollector : Component
{
    public MoneyManager? moneyManager;

    protected override void OnTriggerEnter(Volume other) => Collect(other);

    /// <summary>Credits the bill behind <paramref name="other"/>, once; anything that is not a bill is passed by.</summary>
    public void Collect(Volume other)
    {
        var bill = other.SceneObject.GetComponent<Money>();
        if (bill == null) return;
        Collect(bill, other);
    }

    /// <summary>Credits <paramref name="bill"/> and sends it flying here, once: a collected bill is left alone.</summary>
    public void Collect(Money bill, Volume? entered = null)
    {
        if (bill.isActive) return;
        // Switching the bill's box off ends its contacts, so it is collected once.
        var box = bill.SceneObject.GetComponent<BoxVolume>();
        if (box != null) box.Enabled = false;
        else if ((entered ?? bill.SceneObject.GetComponent<Volume>()) is { } volume) volume.Enabled = false;
        bill.isActive = true;
        bill.collectorObj = SceneObject;
        if (moneyManager == null)
        {
            Log.Warning($"PlayerMoneyCollector on '{Name}' has no wallet; a bill was not credited.");
            return;
        }
        moneyManager.AddToMoney(3);
    }
}
