using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>A moment in the club's progression: an area opened, a worker hired, an upgrade bought.</summary>
/// <param name="Time">game seconds since the run started</param>
/// <param name="Kind">"area", "hire", "upgrade", "tutorial" or a newer kind</param>
/// <param name="Name">what it was, unique within its kind for one run ("Private", "Host 2", "Carry 3")</param>
public readonly record struct ClubMilestone(double Time, string Kind, string Name);

/// <summary>
/// Anything in the club that reaches milestones of its own (hires, purchases). The sampler asks every component that
/// implements it once, when the run's report is written, so a source only keeps its own list.
/// </summary>
public interface IMilestoneSource
{
    void CollectMilestones(List<ClubMilestone> into);
}

/// <summary>
/// The run as a time series for the balance lab: one sample of the economy every <see cref="Interval"/> game seconds,
/// and the moments of the club's milestones. Like <see cref="ClubStats"/> it only watches.
/// </summary>
public sealed class BalanceSampler : Component
{
    public const double Interval = 10.0;
    private const int SampleRoom = 1100;

    public ClubDirectory? directory;
    public ClubStats? stats;

    // Three hours of samples fit without growing.
    [RuntimeOnly] public List<double> times = new(SampleRoom);
    [RuntimeOnly] public List<long> wallet = new(SampleRoom);
    [RuntimeOnly] public List<long> produced = new(SampleRoom);
    [RuntimeOnly] public List<long> earned = new(SampleRoom);
    [RuntimeOnly] public List<long> spent = new(SampleRoom);
    [RuntimeOnly] public List<int> seated = new(SampleRoom);
    [RuntimeOnly] public List<int> showsRunning = new(SampleRoom);
    [RuntimeOnly] public List<int> objects = new(SampleRoom);

    [RuntimeOnly] public List<long> producedBeyondFloor = new(SampleRoom);
    [RuntimeOnly] private readonly List<IMoneySource> moneySources = new();

    [RuntimeOnly] private double nextSample;
    [RuntimeOnly] private double tutorialDoneAt = -1;

    protected override void OnStart() => Scene.FindObjectsOfType(moneySources, includeInactive: true);

    protected override void OnUpdate()
    {
        if (tutorialDoneAt < 0 && stats != null && stats.TutorialDone) tutorialDoneAt = Time.Time;
        if (Time.Time + 1e-9 < nextSample) return;
        nextSample += Interval;
        Sample();
    }

    private void Sample()
    {
        times.Add(Math.Round(Time.Time, 3));
        wallet.Add(directory?.wallet?.CurrentMoney ?? 0);
        // As the report's moneyProduced: bills thrown onto piles plus tips grown, collected or not, and the lounge's tips.
        long beyond = ProducedMoney.OfSources(moneySources);
        produced.Add(ProducedMoney.OfFloor(stats) + beyond);
        producedBeyondFloor.Add(beyond);
        earned.Add(stats?.moneyEarned ?? 0);
        spent.Add(stats?.moneySpent ?? 0);
        int sitting = 0, running = 0;
        if (directory != null)
        {
            foreach (var area in directory.areas)
            {
                var manager = area.manager;
                if (manager == null || !area.IsOpen) continue;
                sitting += manager.registeredCustomers.Count;
                if (manager.currentDancer != null) running++;
            }
        }
        seated.Add(sitting);
        showsRunning.Add(running);
        objects.Add(Scene.CountObjects());
    }

    /// <summary>Every milestone so far, in time order: the areas bought, the tutorial finished, and what the sources report.</summary>
    public List<ClubMilestone> Milestones()
    {
        var list = new List<ClubMilestone>();
        if (stats != null)
        {
            for (int i = 0; i < ClubTuning.Areas.Length; i++)
            {
                // The area that is open from the start is no milestone.
                if (ClubTuning.Areas[i].Price > 0 && stats.openedAt[i] >= 0)
                    list.Add(new ClubMilestone(stats.openedAt[i], "area", ClubTuning.Areas[i].Name));
            }
        }
        if (tutorialDoneAt >= 0) list.Add(new ClubMilestone(tutorialDoneAt, "tutorial", "done"));
        foreach (var source in Scene.FindObjectsOfType<IMilestoneSource>(includeInactive: true))
            source.CollectMilestones(list);
        list.Sort((a, b) => a.Time.CompareTo(b.Time));
        return list;
    }

    public void FillReport(IDictionary<string, object?> report)
    {
        report["timeline"] = new Dictionary<string, object?>
        {
            ["interval"] = Interval,
            ["time"] = times,
            ["wallet"] = wallet,
            ["moneyProduced"] = produced,
            ["moneyProducedBeyondFloor"] = producedBeyondFloor,
            ["moneyEarned"] = earned,
            ["moneySpent"] = spent,
            ["customersSeated"] = seated,
            ["showsRunning"] = showsRunning,
            ["objects"] = objects,
        };
        report["milestones"] = Milestones()
            .Select(m => new Dictionary<string, object?> { ["time"] = Math.Round(m.Time, 2), ["kind"] = m.Kind, ["name"] = m.Name })
            .ToList();
        report["balanceTargets"] = ClubTuning.BalanceTargets
            .Select(t => new Dictionary<string, object?> { ["milestone"] = t.Milestone, ["rule"] = t.Rule, ["value"] = t.Value, ["what"] = t.What })
            .ToList();
    }
}
