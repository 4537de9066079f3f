using Quarnwell.Save;
using Quarnwell.Transferer.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Growth;

/// <summary>
/// Hires staff of one role for money: a buy zone whose price rises with every hire. The staff members are made
/// with the scene, hidden, and each hire shows the next one. The zone itself shows once what it serves is open
/// (an area's stage) and hides once everyone is hired. The count is saved on the zone's entity.
/// </summary>
public sealed class HireZone : Component, ISaveable
{
    public StaffRoleSO? role;

    /// <summary>The price of each hire, in order; there are as many hires as prices (and staff).</summary>
    public int[] prices = [];

    /// <summary>The staff members, hidden until hired.</summary>
    public List<SceneObject> staff = new();

    /// <summary>Shown when this object is; null means from the start.</summary>
    public SceneObject? serves;

    /// <summary>The zone and its sign; a child of this object, so this one keeps watching while it is hidden.</summary>
    public SceneObject? zoneRoot;

    public MoneyTransferer? transferer;

    /// <summary>What the log and the bot call this zone ("host pole").</summary>
    public string label = "";

    public int hired;

    public float checkInterval = 0.5f;

    /// <summary>Someone was hired; carries the new count.</summary>
    public event ParamIncludedVoidDelegate<int>? onHired;

    [RuntimeOnly] private float timer;

    public int Order => 1;

    public bool IsComplete => hired >= Math.Min(prices.Length, staff.Count);

    /// <summary>The price of the next hire; 0 once everyone is hired.</summary>
    public int NextPrice => IsComplete ? 0 : prices[hired];

    /// <summary>Open for hiring: what it serves is open and someone is left to hire.</summary>
    public bool IsOffered => zoneRoot != null && zoneRoot.ActiveInHierarchy && !IsComplete;

    protected override void OnStart()
    {
        // Staff hired in an earlier run are back from the first frame.
        for (int i = 0; i < staff.Count; i++) staff[i].SetActive(i < hired);
        if (transferer != null) transferer.onBuyComplete += Hire;
        UpdateShown();
    }

    protected override void OnDestroy()
    {
        if (transferer != null) transferer.onBuyComplete -= Hire;
    }

    protected override void OnUpdate()
    {
        timer += Time.DeltaTime;
        if (timer < checkInterval) return;
        timer = 0f;
        UpdateShown();
    }

    private void UpdateShown()
    {
        if (zoneRoot == null) return;
        bool show = !IsComplete && (serves == null || serves.ActiveInHierarchy);
        if (zoneRoot.ActiveSelf != show) zoneRoot.SetActive(show);
    }

    private void Hire()
    {
        if (IsComplete) return;
        staff[hired].SetActive(true);
        hired++;
        Log.Info($"Hired {label} ({hired} of {staff.Count}).");
        onHired?.Invoke(hired);
        ProgressionLog.Current?.Add("hire", role?.id ?? label);
        if (transferer == null) return;
        // The next hire starts from nothing paid; the player steps out and in again to pay for it.
        transferer.totalPaid = 0;
        if (IsComplete)
        {
            UpdateShown();
            return;
        }
        transferer.UpdatePrice(NextPrice);
        transferer.textController?.Activate();
    }

    public object CaptureState() => hired;

    public void RestoreState(object state)
    {
        hired = state is int count ? Math.Max(0, count) : throw new InvalidCastException($"HireZone state must be an int, not {state?.GetType().Name ?? "null"}.");
        // Before any transferer sets itself up, so it asks the price of the next hire, not of the first.
        if (transferer != null && !IsComplete) transferer.price = NextPrice;
    }
}
