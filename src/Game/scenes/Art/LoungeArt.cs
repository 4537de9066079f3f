/*
 * Registers the lounge's art with the engine's registry in one call to Register: first the
 * trigger-to-pose pairs, then four props, each built from primitive parts. Poses go in as enum
 * names, which FigurePoses later looks up by trigger and turns back into a FigurePose. Parts with
 * an ArtTint take their colour from the look and pass a default colour, while the others carry a
 * fixed one.
 */
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// The lounge's props and poses: a cocktail glass, the VIP table and its velvet sofa, the supply crate; a swing of
/// the tray reads as arms up, a rowdy guest as a wild dance.
/// </summary>
public static class LoungeArt
{
    private static readonly Color Glass = new(225, 240, 255, 150);
    private static readonly Color Gold = ClubTuning.LoungeGold;
    private static readonly Color Wood = new(120, 78, 40);

    /// <summary>
    /// The pose chosen here decides what a moving figure shows. FigurePoses.Resolve keeps Dance
    /// even when the figure was displaced, so a rowdy guest goes on dancing, but a displaced figure
    /// on autoAttack walks, because Cheer does not outrank displacement.
    /// </summary>
    public static readonly (string Trigger, FigurePose Pose)[] Poses =
    [
        ("autoAttack", FigurePose.Cheer), ("Rowdy", FigurePose.Dance),
    ];

    public static void Register(ArtRegistry art)
    {
        foreach (var (trigger, pose) in Poses)
            art.Pose(trigger, pose.ToString());

        // The drink takes the look's colour; the glass and the straw are the same for every cocktail.
        art.Prop("cocktail",
            new ArtPart(ArtShape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(0.22f, 0.04f, 0.22f), Glass),
            new ArtPart(ArtShape.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(0.06f, 0.22f, 0.06f), Glass),
            new ArtPart(ArtShape.Cone, new Vector3(0, 0.38f, 0), new Vector3(0.42f, 0.26f, 0.42f), default, 0.7f, ArtTint.LookColor),
            new ArtPart(ArtShape.Cylinder, new Vector3(0.08f, 0.5f, 0), new Vector3(0.03f, 0.34f, 0.03f), Gold, 0.5f),
            new ArtPart(ArtShape.Sphere, new Vector3(-0.14f, 0.5f, 0), new Vector3(0.1f), new Color(150, 255, 70), 0.4f));

        // The accent disc is 1.56 across against the top's 1.5 and sits just below it, so it shows
        // as a rim 0.03 wide all round.
        art.Prop("vip-table",
            new ArtPart(ArtShape.Cylinder, new Vector3(0, 0.78f, 0), new Vector3(1.5f, 0.06f, 1.5f), new Color(235, 205, 150), 0.15f),
            new ArtPart(ArtShape.Cylinder, new Vector3(0, 0.75f, 0), new Vector3(1.56f, 0.04f, 1.56f), default, 0.6f, ArtTint.LookAccent),
            new ArtPart(ArtShape.Cylinder, new Vector3(0, 0.38f, 0), new Vector3(0.2f, 0.76f, 0.2f), Gold, 0.3f),
            new ArtPart(ArtShape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(0.7f, 0.06f, 0.7f), Gold, 0.2f),
            new ArtPart(ArtShape.Cylinder, new Vector3(0.35f, 0.92f, -0.3f), new Vector3(0.08f, 0.22f, 0.08f), new Color(255, 230, 170), 1f));

        // The back is at negative z and the accent strip at positive z, so the sofa faces +z. The
        // strip's centre lies just past the seat's front at 0.45, which keeps it from being buried
        // in the cushion.
        art.Prop("velvet-sofa",
            new ArtPart(ArtShape.Cube, new Vector3(0, 0.25f, 0), new Vector3(2.6f, 0.5f, 0.9f), default, 0f, ArtTint.LookColor),
            new ArtPart(ArtShape.Cube, new Vector3(0, 0.75f, -0.4f), new Vector3(2.6f, 0.9f, 0.22f), default, 0.05f, ArtTint.LookColor),
            new ArtPart(ArtShape.Cube, new Vector3(-1.35f, 0.45f, 0), new Vector3(0.22f, 0.5f, 0.9f), default, 0f, ArtTint.LookColor),
            new ArtPart(ArtShape.Cube, new Vector3(1.35f, 0.45f, 0), new Vector3(0.22f, 0.5f, 0.9f), default, 0f, ArtTint.LookColor),
            new ArtPart(ArtShape.Cube, new Vector3(0, 0.05f, 0.46f), new Vector3(2.6f, 0.04f, 0.04f), default, 1f, ArtTint.LookAccent));

        // The gold band is 0.04 larger than the crate in x and z, so it stands 0.02 proud of each
        // side. The goods at 0.88 sink slightly into the top at 0.8.
        art.Prop("supply-crate",
            new ArtPart(ArtShape.Cube, new Vector3(0, 0.4f, 0), new Vector3(0.9f, 0.8f, 1.3f), Wood),
            new ArtPart(ArtShape.Cube, new Vector3(0, 0.62f, 0), new Vector3(0.94f, 0.08f, 1.34f), Gold, 0.5f),
            new ArtPart(ArtShape.Sphere, new Vector3(0, 0.88f, -0.35f), new Vector3(0.3f, 0.2f, 0.3f), new Color(150, 255, 70), 0.4f),
            new ArtPart(ArtShape.Sphere, new Vector3(0, 0.88f, 0.05f), new Vector3(0.3f, 0.2f, 0.3f), new Color(200, 40, 120), 0.4f),
            new ArtPart(ArtShape.Cube, new Vector3(0, 0.88f, 0.42f), new Vector3(0.26f, 0.2f, 0.26f), new Color(190, 235, 255), 0.4f));
    }
}
