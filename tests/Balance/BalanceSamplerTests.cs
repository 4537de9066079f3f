/*
 * Checks what a club run records for the balance lab: a timeline of samples, milestones in order
 * of time, and the balance targets. The first test plays a real autoplay run with an extra
 * milestone source placed in the scene, then reads the report's dictionaries and checks its
 * figures against each other. The second skips the run and gives entries straight to a
 * ProgressionLog to see how it names them.
 */
using Velvetine.Engine;
using Velvetine.Game.Scenes;
using Velvetine.Tests.ClubScene;

namespace Velvetine.Tests.Balance;

public sealed class BalanceSamplerTests
{
    /// <summary>Stands in for a hire or purchase system: milestones of its own, reported when asked.</summary>
    public sealed class HireLedger : Component, IMilestoneSource
    {
        /// <summary>
        /// The later milestone is added first on purpose, so the report only passes if it sorts by
        /// time itself.
        /// </summary>
        public void CollectMilestones(List<ClubMilestone> into)
        {
            into.Add(new ClubMilestone(50, "hire", "Host 1"));
            into.Add(new ClubMilestone(0.5, "upgrade", "Speed 1"));
        }
    }

    [Fact]
    public void TheReportHoldsASampleEveryTenSecondsAndTheMilestonesInTimeOrder()
    {
        using var run = new ClubRun(seed: 2, autoplay: true);
        run.Scene.CreateObject("Ledger").AddComponent<HireLedger>();
        // Stopping at 95 seconds, midway between two samples, keeps the count clear of rounding in
        // the steps: one at the start and nine from 10 to 90 make ten.
        run.RunSeconds(95);
        var report = run.Report();

        // The report holds plain objects, so each cast has to name the exact stored type: a list
        // of long cannot be read as a list of int.
        var timeline = (Dictionary<string, object?>)report["timeline"]!;
        var times = (List<double>)timeline["time"]!;
        Assert.Equal(10, times.Count);
        Assert.Equal(Enumerable.Range(1, 9).Select(i => i * 10.0), times.Skip(1));
        // The columns run in parallel: entry i of each belongs to time i, so a shorter one would
        // shift its figures against the clock.
        foreach (string? name in new[] { "wallet", "moneyProduced", "moneyEarned", "moneySpent", "customersSeated", "showsRunning", "objects" })
            Assert.Equal(times.Count, ((System.Collections.ICollection)timeline[name]!).Count);

        // Cumulative figures never fall, and the wallet is what was earned less what was spent.
        var earned = (List<long>)timeline["moneyEarned"]!;
        var spent = (List<long>)timeline["moneySpent"]!;
        var wallet = (List<long>)timeline["wallet"]!;
        // A list equal to its own sorted copy never falls, though neighbours may be equal.
        Assert.Equal(earned.Order(), earned);
        Assert.Equal(spent.Order(), spent);
        for (int i = 0; i < times.Count; i++) Assert.Equal(ClubTuning.StartMoney + earned[i] - spent[i], wallet[i]);
        var produced = (List<long>)timeline["moneyProduced"]!;
        // What the club made covers what the player collected of it: bills lie on piles and tips wait in the box.
        Assert.True(earned[^1] > 0 && produced[^1] >= earned[^1], $"produced {produced[^1]}, earned {earned[^1]}");
        Assert.Contains(((List<int>)timeline["showsRunning"]!), n => n > 0);
        Assert.Contains(((List<int>)timeline["customersSeated"]!), n => n > 0);

        var milestones = (List<Dictionary<string, object?>>)report["milestones"]!;
        var kinds = milestones.Select(m => $"{m["kind"]} {m["name"]}").ToList();
        // Area and tutorial milestones depend on how the bot plays, so they are left out here.
        // What remains are the two from the ledger, 0.5 before 50.
        Assert.Equal(["upgrade Speed 1", "hire Host 1"], kinds.Where(k => !k.StartsWith("area", StringComparison.Ordinal) && !k.StartsWith("tutorial", StringComparison.Ordinal)));
        var openedAt = (Dictionary<string, double>)report["areaOpenedAt"]!;
        Assert.DoesNotContain("area Pole", kinds);
        // The same opening is reported in two places, and both must give the identical time.
        Assert.Contains(milestones, m => (string)m["kind"]! == "area" && (string)m["name"]! == "Private" && (double)m["time"]! == openedAt["Private"]);
        var ordered = milestones.Select(m => (double)m["time"]!).ToList();
        Assert.Equal(ordered.Order(), ordered);

        var targets = (List<Dictionary<string, object?>>)report["balanceTargets"]!;
        Assert.Equal(ClubTuning.BalanceTargets.Length, targets.Count);
    }

    [Fact]
    public void HiresAndUpgradesBecomeMilestonesAndEachHireIsOneOfItsOwn()
    {
        var scene = Framework.Fixtures.Scene(out _);
        var log = Framework.Fixtures.Add<Velvetine.Game.Growth.ProgressionLog>(scene);
        // The log numbers hires by name: the second "host" becomes "host 2" although a runner came
        // between, and the runner starts at 1. An upgrade keeps the name it was given, so the 2 in
        // "walk 2" is not a count.
        log.Add("hire", "host");
        log.Add("upgrade", "walk 2");
        log.Add("hire", "runner");
        log.Add("hire", "host");
        var into = new List<ClubMilestone>();
        log.CollectMilestones(into);
        Assert.Equal(["hire host 1", "upgrade walk 2", "hire runner 1", "hire host 2"], into.Select(m => m.Kind + " " + m.Name));
    }
}
