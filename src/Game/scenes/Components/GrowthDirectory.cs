using Velvetine.Engine;
using Velvetine.Game.Growth;

namespace Velvetine.Game.Scenes;

/// <summary>What the growth builders made, for the bot and the run's figures.</summary>
public sealed class GrowthDirectory : Component
{
    public StaffRoles? roles;
    public StaffRoleSO? host;
    public StaffRoleSO? runner;
    [RuntimeOnly] public List<UpgradeTrack> upgrades = new();
    [RuntimeOnly] public List<ClubHost> hosts = new();
    [RuntimeOnly] public List<ClubRunner> runners = new();
    public CashCounter? counter;
    public OfflineEarnings? offline;
    public ProgressionLog? log;
    public UIButton? collectButton;
    [RuntimeOnly] public ClubStatBoard? board;

    /// <summary>
    /// staffHired (role to count), upgradeLevels (upgrade to level), offlineEarnings and awaySeconds (this start),
    /// moneyProduced (bills thrown onto piles plus tips grown, collected or not, and what the lounge made, which
    /// moneyProducedBeyondFloor gives alone), cashCounter (waiting there now),
    /// and progression (every hire and upgrade with its game time).
    /// </summary>
    public void FillReport(IDictionary<string, object?> report, ClubStats? stats)
    {
        var hired = new Dictionary<string, int>();
        if (roles != null)
        {
            foreach (var role in roles.roles) hired[role.id] = roles.Hired(role);
        }
        var levels = new Dictionary<string, int>();
        foreach (var track in upgrades) levels[track.id] = track.Level;
        report["staffHired"] = hired;
        report["upgradeLevels"] = levels;
        report["offlineEarnings"] = offline?.earnedThisStart ?? 0;
        report["awaySeconds"] = offline?.awaySeconds ?? 0;
        report["offlineCollected"] = offline?.collected ?? 0;
        long beyond = ProducedMoney.OfSources(Scene);
        report["moneyProduced"] = ((stats?.billsThrown ?? 0) * (long)MoneyPile.BillValue) + (log?.tipsGrown ?? 0) + beyond;
        report["moneyProducedBeyondFloor"] = beyond;
        report["cashCounter"] = counter?.Amount ?? 0;
        long fetched = 0;
        foreach (var runner in runners) fetched += runner.fetched;
        report["runnerFetched"] = fetched;
        int hosted = 0;
        foreach (var host in hosts) hosted += host.deliveries;
        report["hostDeliveries"] = hosted;
        var steps = new List<Dictionary<string, object?>>();
        if (log != null)
        {
            foreach (var e in log.events)
                steps.Add(new Dictionary<string, object?> { ["time"] = Math.Round(e.Time, 1), ["kind"] = e.Kind, ["name"] = e.Name });
        }
        report["progression"] = steps;
    }
}
