using Quarnwell.Save;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>The game's start-up for the desktop: the club is scene 0, the bot plays it, Esc opens the settings.</summary>
public sealed class VelvetineGame : IGameEntry, IRunReportSource, ITunableGame
{
    public void RegisterScenes(GameHost host) => host.RegisterScene(ClubTuning.SceneBuildIndex, ClubTuning.SceneName, ClubSceneBuilder.Build);

    public int StartSceneIndex => ClubTuning.SceneBuildIndex;

    public void RegisterArt(ArtRegistry art) => ClubArt.Register(art);

    public IAutoplayPilot? CreateAutoplay(GameHost host) => new ClubPilot();

    public IDisposable ApplyTuning(string json) => TuningOverrides.Apply(json);

    public void ToggleSettings(GameHost host)
    {
        using var scope = Ambient.Enter(host);
        SettingsMenuButton.Toggle(GeneralSettings.Instance);
    }

    /// <summary>The club's figures (shows, customers, bills, money, areas, tutorial) and the save file as it was left.</summary>
    public void FillReport(GameHost host, IDictionary<string, object?> report)
    {
        var scene = host.ActiveScene;
        var stats = scene?.FindObjectOfType<ClubStats>();
        stats?.FillReport(report);
        scene?.FindObjectOfType<GrowthDirectory>()?.FillReport(report, stats);
        scene?.FindObjectOfType<GuidanceFigures>()?.FillReport(report);
        scene?.FindObjectOfType<Lounge.LoungeDirectory>()?.FillReport(report);
        scene?.FindObjectOfType<BalanceSampler>()?.FillReport(report);
        var wrapper = scene?.FindObjectOfType<SavingWrapper>(includeInactive: true);
        if (wrapper == null) return;
        string path = Path.Join(host.DataFolder, wrapper.defaultSaveFile);
        var file = new FileInfo(path);
        report["saveFile"] = new Dictionary<string, object?> { ["path"] = path, ["bytes"] = file.Exists ? file.Length : 0L };
    }
}
