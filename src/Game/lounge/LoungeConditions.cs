using Quarnwell.Condition;
using Quarnwell.Level;
using Quarnwell.Util.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Lounge;

/// <summary>Active from the start; completed once every listed area buyer has opened its area.</summary>
public sealed class AllAreasOpenCondition : ConditionABS
{
    public List<DancerAreaBuyer> buyers = new();

    protected override void OnStart() => SetConditionStatus(ConditionStatusType.Active);

    protected override void OnUpdate()
    {
        if (MyConditionStatusType == ConditionStatusType.Completed || buyers.Count == 0) return;
        foreach (var buyer in buyers)
        {
            if (!buyer.isAreaOpen) return;
        }
        SetConditionStatus(ConditionStatusType.Completed);
    }
}

/// <summary>Completed once its level controller announces <see cref="level"/> or more.</summary>
public sealed class LevelReachedCondition : ConditionABS, ILevelListener
{
    public LevelController? levelController;
    public int level = 1;

    protected override void OnCreate() => levelController?.RegisterListener(this);

    protected override void OnStart()
    {
        if (MyConditionStatusType == ConditionStatusType.NotActive) SetConditionStatus(ConditionStatusType.Active);
    }

    public void SetLevel(int announced)
    {
        if (announced >= level) SetConditionStatus(ConditionStatusType.Completed);
    }
}

/// <summary>Completed once every one of its parts is; active as soon as one of them is active.</summary>
public sealed class AllOfCondition : ConditionABS, IConditionListener
{
    public List<ConditionABS> parts = new();

    // What each part last said; a part that has said nothing yet is not done.
    [RuntimeOnly] private readonly Dictionary<ConditionABS, ConditionStatusType> heard = new(ReferenceEqualityComparer.Instance);

    protected override void OnCreate()
    {
        foreach (var part in parts) part.RegisterListener(this);
    }

    public void OnConditionUpdated(ConditionABS conditionABS, ConditionStatusType conditionStatusType)
    {
        heard[conditionABS] = conditionStatusType;
        if (MyConditionStatusType == ConditionStatusType.Completed) return;
        bool all = parts.Count > 0;
        foreach (var part in parts)
        {
            if (!heard.TryGetValue(part, out var status) || status != ConditionStatusType.Completed) all = false;
        }
        SetConditionStatus(all ? ConditionStatusType.Completed : ConditionStatusType.Active);
    }
}

/// <summary>
/// The club's level: one more for every <see cref="moneyStep"/> the wallet has taken in. Money paid out does not
/// count against it. The level controller's own debug key raises it too.
/// </summary>
public sealed class ClubLevelGauge : Component
{
    public LevelController? levelController;
    public MoneyManager? wallet;
    public int moneyStep = 1000;

    /// <summary>Money taken in so far; saved with the lounge.</summary>
    public long earned;

    [RuntimeOnly] private int lastMoney;

    protected override void OnStart()
    {
        if (wallet == null || levelController == null)
        {
            Log.Warning($"ClubLevelGauge on '{Name}' needs a wallet and a level controller.");
            return;
        }
        lastMoney = wallet.CurrentMoney;
        wallet.onMoneyUpdated += OnMoney;
        Raise();
    }

    protected override void OnDestroy()
    {
        if (wallet != null) wallet.onMoneyUpdated -= OnMoney;
    }

    private void OnMoney(int money)
    {
        if (money > lastMoney) earned += money - lastMoney;
        lastMoney = money;
        Raise();
    }

    private void Raise()
    {
        if (levelController == null || moneyStep <= 0) return;
        long due = 1 + (earned / moneyStep);
        while (levelController.Level < due) levelController.LevelUp();
    }
}
