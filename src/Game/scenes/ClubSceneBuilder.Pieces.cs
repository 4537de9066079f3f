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
        // Pieces belong to no club; what the builder files under the directory goes nowhere.
        directory = new ClubDirectory();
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

    /// <summary>The bar at <paramref name="center"/>, its zone beside the counter; it hands out drinks of the caller's drink kind.</summary>
    internal BarDrinkArea BarAt(Vector3 center, float fillTime) => BuildBar(center, fillTime);

    /// <summary>The garbage box at <paramref name="center"/>, its zone beside the bin.</summary>
    internal GarbageBox GarbageBoxAt(Vector3 center, float fillTime) => BuildGarbageBox(center, fillTime);

    /// <summary>The entrance door centred on <paramref name="center"/>.</summary>
    internal Door DoorAt(Vector3 center) => BuildDoor(center);

    /// <summary>A dressing room of <paramref name="seats"/> stools at <paramref name="center"/>; dancers built after it dress there.</summary>
    internal DressingRoom DressingRoomAt(Vector3 center, int seats = ClubTuning.DressingSeats) => dressingRoom = BuildDressingRoom(center, seats);

    /// <summary>A spawner of <paramref name="templates"/>, or of the club's own customers when not given.</summary>
    internal CustomerSpawner SpawnerAt(Vector3 at, float interval, List<SceneObject>? templates = null) => BuildSpawner(at, interval, templates);

    /// <summary>An area's money pile on its own, holding at most <paramref name="capacity"/> loose bills.</summary>
    internal MoneyPile MoneyPileAt(AreaKind kind, Transform? parent, Vector3 localPosition, int capacity = ClubTuning.PileBillCapacity) =>
        BuildMoneyPile(kind, kind + " money box", parent, localPosition, capacity);

    /// <summary>The pile's tray holding a plain box of type <typeparamref name="TBox"/>, without the pile's bundle.</summary>
    internal TBox MoneyTrayAt<TBox>(Transform? parent, Vector3 localPosition) where TBox : AreaMoneyBox, new() =>
        BuildMoneyTray<TBox>("Money box", parent, localPosition);

    /// <summary>
    /// The player's rig at <paramref name="start"/>, without the screen: its stick is never touched, so it stands still
    /// until it is moved by hand.
    /// </summary>
    internal SceneObject PlayerAt(Vector3 start, int carryCapacity = 5)
    {
        var joystick = Obj("Joystick").AddComponent<Joystick>();
        return BuildPlayerRig(joystick, start, carryCapacity);
    }

    /// <summary>
    /// The stage of <paramref name="area"/> as the club builds it, with its plinth, at the area's centre; the dancers,
    /// sign, light and buy zone are left out, and the streamer's online audience unless asked for.
    /// </summary>
    internal ClubStage StageAt(AreaTuning area, float fillTime, bool onlineAudience = false)
    {
        var root = Obj("Area " + area.Name, null, area.Center);
        var (club, parts) = BuildStage(area, root, fillTime, onlineAudience);
        return new ClubStage(area, club, parts);
    }

    /// <summary>The streamer stage's online audience; when not <paramref name="registered"/> it joins no show.</summary>
    internal OnlineCustomer OnlineAudienceAt(ClubStage stage, bool registered = true) => BuildOnlineAudience(stage.Area.stageRoot!, stage.Area, registered);

    /// <summary>
    /// A dancer of <paramref name="area"/>'s kind on a bench at <paramref name="bench"/>, at the scene's root, who
    /// dresses in <paramref name="room"/>. An acrobat needs her <paramref name="stage"/>: her hoop and flame are its.
    /// </summary>
    internal ClubDancer DancerAt(AreaTuning area, Vector3 bench, DressingRoom room, string name, float fillTime, ClubStage? stage = null, float? speed = null)
    {
        if (area.Kind == AreaKind.Acrobatic && stage == null)
            throw new ArgumentException("an acrobat needs her stage: her hoop and flame are on its platform", nameof(stage));
        dressingRoom = room;
        return BuildDancer(area, null, bench, name, stage?.Parts ?? new StageParts(), fillTime, speed ?? ClubTuning.DancerSpeed);
    }

    /// <summary>A stage built by <see cref="StageAt"/>: what the club files about it, and its work position and props.</summary>
    internal sealed class ClubStage
    {
        internal ClubStage(AreaTuning tuning, ClubArea area, StageParts parts)
        {
            Tuning = tuning;
            Area = area;
            Parts = parts;
        }

        public AreaTuning Tuning { get; }

        public ClubArea Area { get; }

        internal StageParts Parts { get; }

        public Transform WorkPos => Parts.workPos;
    }
}
