using System.Numerics;
using Velvetine.Engine;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubFloor;

/// <summary>One stage with a waiting audience of one, a dancer of its kind on her bench, a dressing room and a player.</summary>
internal sealed class DancerFixture
{
    public static readonly Vector3 BenchPos = new(-8, 0, 5);
    public static readonly Vector3 PlayerStart = new(-20, 0, 20);

    public GameHost Host = null!;
    public ClubAssets T = null!;
    public AreaParts Area = null!;
    public DancerParts Dancer = null!;
    public DressingRoom Room = null!;
    public PlayerParts Player = null!;
    public RecordingCustomer Audience = null!;

    public static DancerFixture Build(DancerKind kind, float workingTime = 3f, int dressingSeats = 3, bool audience = true,
        Action<Scene, DancerFixture>? more = null)
    {
        var f = new DancerFixture { T = new ClubAssets() };
        f.Host = ClubBuild.Load(scene =>
        {
            f.Area = ClubBuild.AreaOf(kind, scene, f.T, Vector3.Zero);
            f.Room = ClubBuild.DressingRoom(scene, new Vector3(10, 0, -5), dressingSeats);
            f.Dancer = ClubBuild.DancerOf(kind, scene, f.T, BenchPos, f.Room, workingTime, area: f.Area);
            f.Player = ClubBuild.Player(scene, PlayerStart);
            f.Audience = scene.CreateObject("Audience").AddComponent<RecordingCustomer>();
            if (audience) f.Area.Manager.registeredCustomers.Add(f.Audience.SceneObject);
            more?.Invoke(scene, f);
        });
        // Long enough for an extreme dancer's arrival steps at her bench to end.
        f.Host.RunFor(1);
        return f;
    }

    /// <summary>Picks her up and hands her to the stage; returns the time of the hand-over.</summary>
    public double PickUpAndDeliver(DancerParts? dancer = null, AreaParts? area = null)
    {
        Host.PickUp(Player, dancer ?? Dancer);
        double? at = Host.Deliver(Player, area ?? Area);
        Assert.True(at.HasValue, "the stage took the dancer");
        return at!.Value;
    }

    public bool InState(IState state) => ReferenceEquals(Dancer.Scheduler.currentState, state);
}
