/*
 * Collects the run's figures in two ways: each frame it polls the directory's areas for openings
 * and show starts, and it listens to the wallet's update event for money. The two tally components
 * sit on customers and bills and raise the public counters through ClubStats.Current, doing
 * nothing while that is null. FillReport copies the totals out under fixed keys. The directory and
 * its wallet must be set before OnStart, or money changes go uncounted.
 */
using Quarnwell.Util.Money;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// The run's figures for the autoplay report and the balance tests: shows per area, customers, bills and money.
/// It only watches; nothing in the club reads it.
/// </summary>
public sealed class ClubStats : Component
{
    public ClubDirectory? directory;

    public int customersSpawned;
    public int customersServed;
    public int billsThrown;
    public int billsCollected;
    public long moneyEarned;
    public long moneySpent;

    /// <summary>
    /// Indexed by position in directory.areas, which must follow the order of ClubTuning.Areas and
    /// not be longer, since OnUpdate indexes without a check.
    /// </summary>
    [RuntimeOnly] public int[] shows = new int[ClubTuning.Areas.Length];

    /// <summary>Game time at which each area was first seen open; negative while closed.</summary>
    [RuntimeOnly] public double[] openedAt = new double[ClubTuning.Areas.Length];

    /// <summary>
    /// Whether each area had a dancer on the previous frame, so a show counts once at its start.
    /// </summary>
    [RuntimeOnly] private bool[] performing = new bool[ClubTuning.Areas.Length];
    [RuntimeOnly] private int lastMoney;
    [RuntimeOnly] private bool tutorialDone;
    [RuntimeOnly] private MoneyManager? wallet;

    public static ClubStats? Current => SingleInstance<ClubStats>.Current;

    public bool TutorialDone
    {
        get
        {
            // Reading this latches: once true it stays true here, and a null directory or tutorial
            // also reads as done.
            var tutorial = directory?.tutorial;
            // A tutorial that is gone was destroyed after its last step.
            if (tutorial == null || !tutorial.Exists || tutorial.isTutorialDone) tutorialDone = true;
            return tutorialDone;
        }
    }

    protected override void OnCreate()
    {
        SingleInstance<ClubStats>.Set(this);
        // Zero is a valid game time, so the arrays' default would read as already open.
        Array.Fill(openedAt, -1.0);
    }

    protected override void OnStart()
    {
        wallet = directory?.wallet;
        if (wallet == null) return;
        // The baseline is taken before subscribing, so the starting balance is not counted as
        // earned.
        lastMoney = wallet.CurrentMoney;
        wallet.onMoneyUpdated += OnMoney;
        if (directory?.tutorial != null) tutorialDone = directory.tutorial.isTutorialDone;
    }

    protected override void OnDestroy()
    {
        if (wallet != null) wallet.onMoneyUpdated -= OnMoney;
    }

    protected override void OnUpdate()
    {
        if (directory == null) return;
        var areas = directory.areas;
        for (int i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            if (openedAt[i] < 0 && area.IsOpen) openedAt[i] = Time.Time;
            bool busy = area.manager != null && area.manager.currentDancer != null;
            // Counts the change from empty to busy; a dancer replaced without an empty frame
            // between adds no second show.
            if (busy && !performing[i]) shows[i]++;
            performing[i] = busy;
        }
    }

    private void OnMoney(int amount)
    {
        // Only the net change per event is seen: from 1000 to 1015 adds 15 to earned, then 1015 to
        // 985 gives -30, and subtracting that adds 30 to spent.
        int change = amount - lastMoney;
        lastMoney = amount;
        if (change > 0) moneyEarned += change;
        else moneySpent -= change;
    }

    public void FillReport(IDictionary<string, object?> report)
    {
        var byArea = new Dictionary<string, int>();
        var opened = new Dictionary<string, double>();
        var open = new List<string>();
        for (int i = 0; i < ClubTuning.Areas.Length; i++)
        {
            string name = ClubTuning.Areas[i].Name;
            byArea[name] = shows[i];
            if (openedAt[i] >= 0) opened[name] = Math.Round(openedAt[i], 2);
            if (directory != null && i < directory.areas.Count && directory.areas[i].IsOpen) open.Add(name);
        }
        report["showsByArea"] = byArea;
        report["customersSpawned"] = customersSpawned;
        report["customersServed"] = customersServed;
        report["billsThrown"] = billsThrown;
        report["billsCollected"] = billsCollected;
        report["moneyEarned"] = moneyEarned;
        report["moneySpent"] = moneySpent;
        report["wallet"] = directory?.wallet?.CurrentMoney ?? 0;
        report["areasOpen"] = open;
        report["areaOpenedAt"] = opened;
        report["tutorialDone"] = TutorialDone;
        MoneyPile.FillReport(directory, report);
    }
}

/// <summary>On a customer template: counts the customer in, and counts it served once it leaves with its money thrown.</summary>
public sealed class CustomerTally : Component
{
    [RuntimeOnly] private NormalCustomer? customer;
    [RuntimeOnly] private bool served;

    protected override void OnCreate()
    {
        customer = GetComponent<NormalCustomer>();
        var stats = ClubStats.Current;
        if (stats != null) stats.customersSpawned++;
    }

    protected override void OnUpdate()
    {
        // The null check matters because two null states would compare as equal below and count
        // the customer as served.
        if (served || customer == null || customer.goingbackStateType == null) return;
        if (!ReferenceEquals(customer.customerStateType, customer.goingbackStateType)) return;
        served = true;
        var stats = ClubStats.Current;
        if (stats != null) stats.customersServed++;
    }
}

/// <summary>On the bill customers throw: counts it thrown when made and collected when it vanishes after its flight.</summary>
public sealed class BillTally : Component
{
    [RuntimeOnly] private Money? bill;

    protected override void OnCreate()
    {
        bill = GetComponent<Money>();
        var stats = ClubStats.Current;
        if (stats != null) stats.billsThrown++;
    }

    protected override void OnDestroy()
    {
        // Bills destroyed while inactive or by the scene unloading were not collected, so they are
        // left out.
        if (bill == null || !bill.isActive || Scene.IsUnloaded) return;
        var stats = ClubStats.Current;
        if (stats != null) stats.billsCollected++;
    }
}
