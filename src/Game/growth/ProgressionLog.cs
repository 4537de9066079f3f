using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Game.Growth;

/// <summary>One step of the club's growth: when (game seconds), what kind ("hire", "upgrade") and what ("runner", "walk 3").</summary>
public readonly record struct ProgressionEvent(double Time, string Kind, string Name);

/// <summary>
/// The club's growth as it happened this run: every hire and every upgrade bought, in order, with its game time,
/// and the money the club produced whether or not anyone has collected it yet. It only records; nothing reads it
/// but reports and balance runs.
/// </summary>
public sealed class ProgressionLog : Component, IMilestoneSource
{
    [RuntimeOnly] public List<ProgressionEvent> events = new(64);

    /// <summary>Tips the tip box has grown this run.</summary>
    public long tipsGrown;

    public TipBox? tipBox;

    [RuntimeOnly] private int lastTip;

    public static ProgressionLog? Current => SingleInstance<ProgressionLog>.Current;

    protected override void OnCreate() => SingleInstance<ProgressionLog>.Set(this);

    protected override void OnStart() => lastTip = tipBox?.currentTip ?? 0;

    protected override void OnUpdate()
    {
        if (tipBox == null) return;
        int tip = tipBox.currentTip;
        if (tip > lastTip) tipsGrown += tip - lastTip;
        lastTip = tip;
    }

    public void Add(string kind, string name)
    {
        events.Add(new ProgressionEvent(Time.Time, kind, name));
        Host.NoteMade();
    }

    /// <summary>The events as balance milestones; a name met again is numbered ("host 2"), so each hire is a milestone of its own.</summary>
    public void CollectMilestones(List<ClubMilestone> into)
    {
        var seen = new Dictionary<(string, string), int>();
        foreach (var e in events)
        {
            int n = seen.TryGetValue((e.Kind, e.Name), out int count) ? count + 1 : 1;
            seen[(e.Kind, e.Name)] = n;
            into.Add(new ClubMilestone(e.Time, e.Kind, e.Kind == "hire" ? e.Name + " " + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : e.Name));
        }
    }

    /// <summary>Game time of the last event of <paramref name="kind"/> named <paramref name="name"/>; negative if none.</summary>
    public double LastTime(string kind, string name)
    {
        for (int i = events.Count - 1; i >= 0; i--)
        {
            if (events[i].Kind == kind && events[i].Name == name) return events[i].Time;
        }
        return -1;
    }
}
