using System.Runtime.CompilerServices;
using Velvetine.Engine;

/// <summary>
/// The two analytics clients of one running game. By default both write JSON lines to
/// <see cref="JsonLineAnalytics.DefaultFileName"/> in the data folder; another client can be put in their place.
/// </summary>
public sealed class AnalyticsServices
{
    public const string GameStartedProgression = "Game Started";

    private static readonly ConditionalWeakTable<GameHost, AnalyticsServices> PerHost = new();

    private AnalyticsServices(GameHost host)
    {
        var client = new JsonLineAnalytics(Path.Combine(host.DataFolder, JsonLineAnalytics.DefaultFileName), host.Log, host.Clock,
            AnalyticsSettings.FromEnvironment());
        Progression = client;
        NamedEvents = client;
    }

    public IProgressionAnalytics Progression { get; set; }
    public INamedEventAnalytics NamedEvents { get; set; }

    public static AnalyticsServices For(GameHost host) => PerHost.GetValue(host, static h => new AnalyticsServices(h));

    /// <summary>Initialises the progression service and reports the start of the game; run once per scene start.</summary>
    public void ReportGameStart()
    {
        Progression.Initialize();
        Progression.AddProgressionEvent(ProgressionStatus.Start, GameStartedProgression);
    }
}
