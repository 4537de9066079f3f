using Quarnwell.Transferer.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>Shows how much of a buy zone's price is paid on a bar above it.</summary>
public sealed class BuyZoneProgress : Component
{
    public MoneyTransferer? transferer;
    public UIImage? bar;

    protected override void OnLateUpdate()
    {
        if (transferer == null || bar == null || transferer.price <= 0) return;
        bar.FillAmount = (float)transferer.totalPaid / transferer.price;
    }
}
