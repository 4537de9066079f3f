/*
 * Keeps a label in step with the wallet by drawing the amount once at start and again on each
 * reported change, until destruction ends the subscription.
 */
using Velvetine.Engine;

namespace Quarnwell.Util.Money;

/// <summary>Shows the wallet's money on a screen label.</summary>
public class MoneyUIManager : Component
{
    public MoneyManager? moneyManager;
    public TextLabel? moneyText;

    protected override void OnStart()
    {
        if (moneyManager == null)
        {
            Log.Warning($"MoneyUIManager on '{Name}' has no wallet.");
            return;
        }
        // Drawn once by hand, because the wallet reports only changes and its starting amount
        // would otherwise not appear.
        ShowMoney();
        moneyManager.onMoneyUpdated += OnMoneyUpdated;
    }

    protected override void OnDestroy()
    {
        if (moneyManager != null) moneyManager.onMoneyUpdated -= OnMoneyUpdated;
    }

    // Reads the wallet rather than the argument.
    private void OnMoneyUpdated(int newAmount) => ShowMoney();

    private void ShowMoney()
    {
        moneyText?.SetNumber(moneyManager!.CurrentMoney);
    }
}
