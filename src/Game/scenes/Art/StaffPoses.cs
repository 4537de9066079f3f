namespace Velvetine.Game.Scenes;

/// <summary>The staff's own animator triggers and the poses they show: walking errands, a host's bow, a runner counting.</summary>
public static class StaffPoses
{
    public static readonly (string Trigger, FigurePose Pose)[] Table =
    [
        ("HostWalk", FigurePose.Walk), ("HostEscort", FigurePose.Walk), ("HostWait", FigurePose.Stand), ("HostBow", FigurePose.Bow),
        ("RunnerWalk", FigurePose.Walk), ("RunnerCarry", FigurePose.Walk), ("RunnerDrop", FigurePose.Tally),
    ];

    public static void Register(Velvetine.Engine.ArtRegistry art)
    {
        foreach (var (trigger, pose) in Table)
            art.Pose(trigger, pose.ToString());
    }
}
