using System.Numerics;
using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// Single pieces of the club on a scene of someone else's making, built exactly as the club builds them: the club's
/// tests set up small floors from these instead of copies of them.
/// </summary>
public sealed partial class ClubSceneBuilder
{
    private ClubSceneBuilder(Scene scene, ClubAssets assets, SceneObject bill)
    {
        this.scene = scene;
        this.assets = assets;
        this.bill = bill;
    }

    /// <summary>A builder of pieces on <paramref name="scene"/>, with the caller's tokens and the bill its customers throw.</summary>
    internal static ClubSceneBuilder Pieces(Scene scene, ClubAssets assets, SceneObject bill) => new(scene, assets, bill);

    /// <summary>A builder of templates only, which belong to no scene until they are copied into one.</summary>
    internal static ClubSceneBuilder Templates(ClubAssets assets, SceneObject bill) => new(null!, assets, bill);

    /// <summary>A customer template of the first look in <see cref="ClubTuning.Customers"/>, walking at <paramref name="speed"/>.</summary>
    internal SceneObject Customer(string name, float speed)
    {
        var look = ClubTuning.Customers[0];
        return CustomerTemplate(name, look.Outfit, look.Hair, speed);
    }

    /// <summary>The bar's drink template, of the caller's drink kind.</summary>
    internal SceneObject Drink() => DrinkTemplate();

    /// <summary>A zone as the club's own: trigger box, fill timer, lock, fill bar, ring.</summary>
    internal T FloorZone<T>(string name, Transform? parent, Vector3 localPosition, Vector2 size, float fillTime, params string[] tags)
        where T : InteractionPoint, new() =>
        Zone<T>(name, parent, localPosition, size, fillTime, ClubPalette.Lime, tags);
}
