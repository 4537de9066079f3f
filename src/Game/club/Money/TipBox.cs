using System.Collections;
using Quarnwell.Util.Money;
using Velvetine.Engine;

/// <summary>
/// Gathers tips over time and pays them out in bills of 10 when the player steps on it. Every bill is booked the
/// moment it is created; pay-outs that overlap share the tips, so together they never pay more than the box holds.
/// </summary>
public class TipBox : Component
{
    private const int BillValue = 10;

    public int currentTip;
    public SceneObject? Money;
    public Transform? moneySpawnPos;
    public float moneyFlowSpeed = 10f;

    protected override void OnStart() => StartSequence(GatherTips());

    private IEnumerator GatherTips()
    {
        yield return Wait.Seconds(2f);
        while (true)
        {
            currentTip += 20;
            yield return Wait.Seconds(10f);
        }
    }

    protected override void OnTriggerEnter(Volume other)
    {
        var player = PlayerOf(other);
        if (player == null) return;
        StartSequence(PayOut(player));
    }

    private static SceneObject? PlayerOf(Volume other)
    {
        if (other.SceneObject.CompareTag("Player")) return other.SceneObject;
        var bodyObject = other.AttachedBody?.SceneObject;
        return bodyObject != null && bodyObject.CompareTag("Player") ? bodyObject : null;
    }

    private IEnumerator PayOut(SceneObject player)
    {
        int bills = currentTip / BillValue;
        var wallet = player.GetComponentInParent<MoneyManager>();
        for (int i = 0; i < bills; i++)
        {
            // Another pay-out may have taken these tips meanwhile.
            if (currentTip < BillValue) yield break;
            SpawnBill(player);
            currentTip -= BillValue;
            if (wallet != null) wallet.AddToMoney(BillValue);
            else Log.Warning($"TipBox on '{Name}': the player has no wallet; a tip was not credited.");
            yield return Wait.Seconds(1f / moneyFlowSpeed);
        }
    }

    private void SpawnBill(SceneObject player)
    {
        if (Money == null)
        {
            Log.Warning($"TipBox on '{Name}' has no bill template.");
            return;
        }
        var bill = Instantiate(Money, moneySpawnPos ?? Transform);
        bill.Transform.SetParent(null, keepWorld: true);
        bill.Transform.LocalScale = System.Numerics.Vector3.One;
        var money = bill.GetComponent<Money>();
        if (money == null) return;
        money.collectorObj = player;
        money.isActive = true;
    }
}
