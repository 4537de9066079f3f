using System.Numerics;

namespace Velvetine.Engine;

/// <summary>
/// The game's side of start-up. The desktop executable looks for one public, non-abstract class with a
/// parameterless constructor implementing this in the game assembly, registers its scenes, loads
/// <see cref="StartSceneIndex"/>, and runs it in a window or headless.
/// </summary>
public interface IGameEntry
{
    /// <summary>Registers every scene of the game with <see cref="GameHost.RegisterScene"/>.</summary>
    void RegisterScenes(GameHost host);

    int StartSceneIndex => 0;

    /// <summary>Fills <paramref name="art"/> with the game's props, figure drawer, poses and palette; by default none.</summary>
    void RegisterArt(ArtRegistry art)
    {
    }

    /// <summary>The bot for --autoplay, or null when the game has none (the player then stands still).</summary>
    IAutoplayPilot? CreateAutoplay(GameHost host) => null;

    /// <summary>
    /// Esc in the window: open or close the settings panel. By default the object tagged "SettingsPanel"
    /// (active or not) is shown or hidden.
    /// </summary>
    void ToggleSettings(GameHost host)
    {
        var scene = host.ActiveScene;
        if (scene == null) return;
        foreach (var root in scene.Roots)
        {
            var panel = FindTagged(root, "SettingsPanel");
            if (panel != null)
            {
                panel.SetActive(!panel.ActiveSelf);
                return;
            }
        }

        static SceneObject? FindTagged(SceneObject o, string tag)
        {
            if (o.CompareTag(tag)) return o;
            foreach (var child in o.Transform.Children)
            {
                var found = FindTagged(child.SceneObject, tag);
                if (found != null) return found;
            }
            return null;
        }
    }
}

/// <summary>
/// A game entry that adds its own figures to the desktop's run report. Asked once at the end of every run, with
/// the bot or without, after the last save.
/// </summary>
public interface IRunReportSource
{
    void FillReport(GameHost host, IDictionary<string, object?> report)
    {
    }
}

/// <summary>The autoplay bot: it steers through the same stick a person uses.</summary>
public interface IAutoplayPilot
{
    /// <summary>Stick axes for the coming frame (x right, y up, each −1..1), decided from the scene as it stands.</summary>
    Vector2 Steer(GameHost host);

    /// <summary>Adds the bot's figures (shows, bills, money, areas) to the run report.</summary>
    void FillReport(IDictionary<string, object?> report);
}
