using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

public enum FigurePose : byte
{
    Stand,
    Walk,
    Sit,

    /// <summary>Seated, arms up: enjoying a show or clapping at its end.</summary>
    SitCheer,
    Cheer,
    Dance,
    Carried,

    /// <summary>Staff: a short bow, hands together in front, head down (a host who has handed a dancer over).</summary>
    Bow,

    /// <summary>Staff: counting bills in both hands at the chest (a runner at the counter).</summary>
    Tally,
}

/// <summary>Reads a figure's pose from the animation parameters the game sets; the game's logic never names a pose itself.</summary>
public static class FigurePoses
{
    /// <summary>The pose per animator trigger, registered as data with the art.</summary>
    public static readonly (string Trigger, FigurePose Pose)[] Table =
    [
        ("Walk", FigurePose.Walk), ("Walking", FigurePose.Walk),
        ("Sit", FigurePose.Sit), ("Waiting", FigurePose.Sit), ("Makeup", FigurePose.Sit),
        ("Enjoy", FigurePose.SitCheer), ("SitClap", FigurePose.SitCheer),
        ("Clap", FigurePose.Cheer),
        ("Working", FigurePose.Dance), ("Stand", FigurePose.Dance), ("Dance", FigurePose.Dance), ("Pole", FigurePose.Dance),
        ("Carrying", FigurePose.Carried),
        ("Idle", FigurePose.Stand),
    ];

    // Pose names come from the registry as strings; parsing each frame for each figure is not worth paying.
    private static readonly Dictionary<string, FigurePose> ByName = Enum.GetValues<FigurePose>().ToDictionary(p => p.ToString(), StringComparer.OrdinalIgnoreCase);

    public static void Register(ArtRegistry art)
    {
        foreach (var (trigger, pose) in Table)
            art.Pose(trigger, pose.ToString());
    }

    /// <summary>The pose for the latest trigger, or null for a trigger (or a pose name) with no pose of its own.</summary>
    public static FigurePose? FromTrigger(ArtRegistry art, string? trigger) =>
        art.TryGetPose(trigger, out string? name) && ByName.TryGetValue(name, out var pose) ? pose : null;

    /// <summary>
    /// The pose to draw. A "Moving" flag (the player's mover) wins, then the latest trigger; a figure
    /// whose position changed since the last frame walks unless the trigger says it is carried, seated or dancing.
    /// </summary>
    public static FigurePose Resolve(ArtRegistry art, bool moving, string? lastTrigger, bool displaced)
    {
        if (moving)
            return FigurePose.Walk;
        var fromTrigger = FromTrigger(art, lastTrigger);
        if (fromTrigger is FigurePose.Carried or FigurePose.Sit or FigurePose.SitCheer or FigurePose.Dance)
            return fromTrigger.Value;
        if (displaced)
            return FigurePose.Walk;
        return fromTrigger ?? FigurePose.Stand;
    }

    public static FigurePose Resolve(ArtRegistry art, Animator? animator, bool displaced) =>
        animator is null
            ? displaced ? FigurePose.Walk : FigurePose.Stand
            : Resolve(art, animator.GetBool("Moving"), animator.LastTrigger, displaced);
}
