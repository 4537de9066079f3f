using System.Numerics;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubScene;

/// <summary>
/// The designed club running headless at 60 Hz in its own data folder, optionally steered by the autoplay bot the
/// way the desktop does it: the bot's stick goes into the scene's joystick before every step.
/// </summary>
internal sealed class ClubRun : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly bool ownsFolder;
    private Joystick? joystick;

    public ClubRun(int seed = 1, bool autoplay = false, string? dataFolder = null)
    {
        ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? System.IO.Directory.CreateTempSubdirectory("velvetine-scene-").FullName;
        Host = new GameHost(seed, dataFolder: DataFolder);
        Entry = new VelvetineGame();
        Entry.RegisterScenes(Host);
        Host.LoadScene(Entry.StartSceneIndex);
        if (autoplay) Pilot = (ClubPilot?)Entry.CreateAutoplay(Host);
    }

    public string DataFolder { get; }
    public GameHost Host { get; }
    public VelvetineGame Entry { get; }
    public ClubPilot? Pilot { get; }

    public Velvetine.Engine.Scene Scene => Host.ActiveScene!;
    public ClubDirectory Directory => Scene.FindObjectOfType<ClubDirectory>()!;
    public ClubStats Stats => Scene.FindObjectOfType<ClubStats>()!;

    /// <summary>With the bot off the stick is <see cref="Stick"/>.</summary>
    public bool PilotEnabled { get; set; } = true;

    /// <summary>Sets the stick by hand (x right, y up) for the frames that follow.</summary>
    public Vector2 Stick { get; set; }

    public void Frame()
    {
        joystick ??= Scene.FindObjectOfType<Joystick>(includeInactive: true);
        var stick = PilotEnabled && Pilot != null ? Pilot.Steer(Host) : Stick;
        joystick?.SetAxes(stick.X, stick.Y);
        Host.Step(Step);
    }

    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Round(seconds / Step);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs until <paramref name="done"/> holds or the time is up; true if it held.</summary>
    public bool RunUntil(Func<bool> done, double maxSeconds)
    {
        int frames = (int)Math.Round(maxSeconds / Step);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    public SceneObject Player => Directory.player!;

    /// <summary>Puts the player at <paramref name="position"/> with the stick released; zones notice it in the next frame.</summary>
    public void Teleport(Vector3 position)
    {
        Stick = Vector2.Zero;
        Player.Transform.Position = position;
        Player.GetComponent<Body>()!.Velocity = Vector3.Zero;
    }

    /// <summary>Walks (teleports) into a zone and stands still there for <paramref name="seconds"/>.</summary>
    public void StandIn(Component zone, double seconds = 1.2)
    {
        Teleport(zone.Transform.Position);
        RunSeconds(seconds);
    }

    public Dictionary<string, object?> Report()
    {
        var report = new Dictionary<string, object?>();
        Entry.FillReport(Host, report);
        Pilot?.FillReport(report);
        return report;
    }

    public void Dispose()
    {
        if (ownsFolder) System.IO.Directory.Delete(DataFolder, recursive: true);
    }
}
