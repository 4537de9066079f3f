using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>The game's start-up for the desktop: the club is scene 0, the bot plays it, Esc opens the settings.</summary>
public sealed class VelvetineGame : IGameEntry
{
    public void RegisterScenes(GameHost host) => host.RegisterScene(ClubTuning.SceneBuildIndex, ClubTuning.SceneName, ClubSceneBuilder.Build);

    public int StartSceneIndex => ClubTuning.SceneBuildIndex;

    public IAutoplayPilot? CreateAutoplay(GameHost host) => new ClubPilot();

    public void ToggleSettings(GameHost host)
    {
        using var scope = Ambient.Enter(host);
        SettingsMenuButton.Toggle(GeneralSettings.Instance);
    }
}
