using Velvetine.Engine;

namespace Velvetine.Desktop.Drawing;

/// <summary>Reads a figure's pose from the animation parameters the game sets; the game never names a pose itself.</summary>
public static class FigurePoses
{
    private static readonly (string Trigger, FigurePose Pose)[] Table =
    [
        ("Walk", FigurePose.Walk), ("Walking", FigurePose.Walk),
        ("Sit", FigurePose.Sit), ("Waiting", FigurePose.Sit), ("Makeup", FigurePose.Sit),
        ("Enjoy", FigurePose.SitCheer), ("SitClap", FigurePose.SitCheer),
        ("Clap", FigurePose.Cheer),
        ("Working", FigurePose.Dance), ("Stand", FigurePose.Dance), ("Dance", FigurePose.Dance), ("Pole", FigurePose.Dance),
        ("Carrying", FigurePose.Carried),
        ("Idle", FigurePose.Stand),
    ];

    /// <summary>The pose for the latest trigger (case-insensitive), or null for a trigger with no pose of its own.</summary>
    public static FigurePose? FromTrigger(string? trigger)
    {
        if (trigger is null)
            return null;
        // Looked up every frame for every figure: compare in place rather than build an upper-case copy.
        foreach (var (name, pose) in Table)
        {
            if (string.Equals(name, trigger, StringComparison.OrdinalIgnoreCase))
                return pose;
        }

        return null;
    }

    /// <summary>
    /// The pose to draw. A "Moving" flag (the player's mover) wins, then the latest trigger; a figure
    /// whose position changed since the last frame walks unless the trigger says it is carried or seated.
    /// </summary>
    public static FigurePose Resolve(bool moving, string? lastTrigger, bool displaced)
    {
        if (moving)
            return FigurePose.Walk;
        var fromTrigger = FromTrigger(lastTrigger);
        if (fromTrigger is FigurePose.Carried or FigurePose.Sit or FigurePose.SitCheer or FigurePose.Dance)
            return fromTrigger.Value;
        if (displaced)
            return FigurePose.Walk;
        return fromTrigger ?? FigurePose.Stand;
    }

    public static FigurePose Resolve(Animator? animator, bool displaced) =>
        animator is null
            ? displaced ? FigurePose.Walk : FigurePose.Stand
            : Resolve(animator.GetBool("Moving"), animator.LastTrigger, displaced);
}
