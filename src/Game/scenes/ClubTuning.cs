using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>The five dance areas, in the order they open.</summary>
public enum AreaKind
{
    Pole,
    Private,
    Acrobatic,
    Extreme,
    Streamer,
}

/// <summary>One dance area's design values.</summary>
/// <param name="Name">shown above the area and used in reports</param>
/// <param name="Center">the stage's centre on the floor</param>
/// <param name="Price">0 for the area that is open from the start</param>
/// <param name="Seats">customer seats around the stage</param>
/// <param name="MoneyMultiplier">bills each leaving customer throws</param>
/// <param name="WorkingTime">each dancer's show time, seconds</param>
/// <param name="Benches">bench positions, one dancer each</param>
/// <param name="Neon">the area's colour</param>
/// <param name="PayRate">money per paying frame at the end of the buy zone's ramp</param>
public sealed record AreaTuning(
    AreaKind Kind,
    string Name,
    Vector3 Center,
    int Price,
    int Seats,
    int MoneyMultiplier,
    float WorkingTime,
    Vector3[] Benches,
    Color Neon,
    int PayRate);

/// <summary>
/// Every value the club's designer tunes, in one place: layout, speeds, fill times, prices, shows, colours.
/// World layout is left-handed with y up; the camera sits on the +z side looking towards −z, so +z is the
/// bottom of the screen and −x is its right.
/// The values that shape the club's economy (prices, intervals, speeds, multipliers, show times) are static
/// fields rather than constants, so <see cref="TuningOverrides"/> can set them by name before the scene is built.
/// </summary>
public static partial class ClubTuning
{
    public const int SceneBuildIndex = 0;
    public const string SceneName = "Velvetine club";

    // ------------------------------------------------------------------ room

    /// <summary>Inside of the walls (x from −HalfWidth to HalfWidth, z from BackZ to FrontZ).</summary>
    public const float HalfWidth = 16f;
    public const float BackZ = -18f;
    public const float FrontZ = 8f;
    public const float WallHeight = 4.2f;
    public const float WallThickness = 0.5f;
    public const float FrontRailHeight = 0.7f;
    public const float NavCellSize = 0.5f;

    /// <summary>Walkable floor beyond the entrance wall, where customers appear and leave.</summary>
    public const float OutsideDepth = 4.5f;

    public static readonly Color FloorColor = ClubPalette.Floor;
    public static readonly Color WallColor = ClubPalette.Wall;
    public static readonly Color BackNeon = ClubPalette.Pink;
    public static readonly Color LeftNeon = ClubPalette.Violet;
    public static readonly Color RightNeon = ClubPalette.Cyan;
    public static readonly Color RailNeon = ClubPalette.Amber;
    public static readonly Color Background = ClubPalette.Background;

    /// <summary>The lounge beyond the front rail, seen at the bottom of the screen.</summary>
    public const float LoungeDepth = 9f;
    public static readonly Color LoungeColor = ClubPalette.Lounge;

    /// <summary>The pulsing tile floor in the lobby, size in tiles of one unit.</summary>
    public static readonly Vector3 DanceFloorCenter = new(0f, 0.02f, 3.2f);
    public static readonly Vector3 DanceFloorTiles = new(8f, 0.05f, 5f);

    // ------------------------------------------------------------------ entrance and customers

    /// <summary>The entrance is in the wall on the +x side (the screen's left).</summary>
    public static readonly Vector3 DoorCenter = new(HalfWidth + WallThickness * 0.5f, 0f, 2.5f);
    public const float DoorGap = 3.6f;
    public static readonly Vector3 CustomerSpawnPoint = new(HalfWidth + 3.2f, 0f, 2.5f);

    /// <summary>Seconds between spawn attempts.</summary>
    public static float SpawnInterval = 1.0f;
    public const float CustomerReach = 0.25f;

    /// <summary>Customer templates: outfit, hair, walking speed.</summary>
    public static readonly (string Name, Color Outfit, Color Hair, float Speed)[] Customers =
    [
        ("Customer Suit", new Color(70, 90, 140), new Color(40, 28, 20), 3.6f),
        ("Customer Gold", new Color(230, 190, 90), new Color(20, 16, 14), 3.3f),
        ("Customer Mint", new Color(90, 210, 160), new Color(120, 70, 30), 3.9f),
        ("Customer Snow", new Color(225, 225, 235), new Color(200, 160, 60), 3.4f),
        ("Customer Plum", new Color(130, 60, 150), new Color(30, 20, 20), 3.7f),
    ];

    // ------------------------------------------------------------------ player and camera

    public static readonly Vector3 PlayerStart = new(0f, 0f, 5f);
    public static float PlayerSpeed = 6.5f;
    public const float PlayerRadius = 0.4f;
    public const float PlayerHeight = 1.8f;
    public static int CarryCapacity = 5;

    /// <summary>The carry anchor on the player's back (local), high enough that the stack shows above the player from the camera behind.</summary>
    public static readonly Vector3 CarryAnchor = new(0f, 1.3f, -0.42f);

    /// <summary>Lime, worn by no customer or dancer, so the player stands out in a full club.</summary>
    public static readonly Color PlayerOutfit = ClubPalette.PlayerLime;
    public static readonly Color PlayerHair = new(25, 25, 30);

    /// <summary>Camera position relative to the player, and the point it looks at relative to the player.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 11.5f, 9.5f);
    public static readonly Vector3 CameraLookOffset = new(0f, 0f, -2.2f);
    public const float CameraFieldOfView = 50f;

    /// <summary>The wallet of a new game.</summary>
    public static int StartMoney = 1000;

    /// <summary>Seconds of play between saves, besides the saves at loss of focus.</summary>
    public const float AutosaveSeconds = 60f;

    // ------------------------------------------------------------------ zones

    public static float PickUpFillTime = 0.6f;
    public static float StageFillTime = 0.6f;
    public static float BuyZoneFillTime = 0.4f;
    public static float ServiceFillTime = 0.8f;

    /// <summary>Stage zone and money box, relative to the stage's centre (in front, towards the camera).</summary>
    public static readonly Vector3 StageZoneOffset = new(1.0f, 0f, 3.0f);
    public static readonly Vector2 StageZoneSize = new(2.0f, 1.8f);
    public static readonly Vector3 MoneyBoxOffset = new(-1.3f, 0f, 3.0f);
    public const float MoneyPlaceSpacing = 0.25f;

    /// <summary>Bills lying on one pile at most (three layers of twelve); the rest gathers in the bundle on top.</summary>
    public const int PileBillCapacity = 36;
    public static readonly Vector3 PileBundleOffset = new(0f, 0.2f, 0f);
    public static readonly Vector3 PileCounterOffset = new(0f, 0.9f, 0f);

    /// <summary>Buy zone of a closed area, relative to its centre.</summary>
    public static readonly Vector3 BuyZoneOffset = new(0f, 0f, 2.6f);
    public static readonly Vector3 AreaSignOffset = new(0f, 3.3f, -0.6f);
    public const string PriceFormat = "UNLOCK ${0:N0}";
    public const string AmountFormat = "${0:N0}";
    public const string WalletFormat = "{0:N0}";
    public const int MusicStartLevel = 6;
    public const float MusicVolume = 0.5f;
    public const float BuyZoneDiameter = 2.4f;

    public const float StageRadius = 1.6f;
    public const float SeatRadius = 3.1f;

    /// <summary>Seat angles in degrees from the front (+z), by seat count; no seat behind the stage.</summary>
    public static float[] SeatAngles(int count) => count switch
    {
        <= 4 => [60f, -60f, 100f, -100f],
        5 => [50f, -50f, 85f, -85f, 120f],
        _ => [50f, -50f, 85f, -85f, 120f, -120f],
    };

    // ------------------------------------------------------------------ dancers

    public static float DancerSpeed = 5.0f;
    public const float DancerReach = 0.1f;
    public const int DressingSeats = 4;
    public static readonly Vector3 DressingRoomCenter = new(0f, 0f, -16.3f);
    public const float DressingSeatSpacing = 1.1f;

    /// <summary>How far from the pole's axis the pole dancer turns.</summary>
    public const float PoleDancerRadius = 0.4f;

    /// <summary>Outfit and hair per dancer type, in <see cref="AreaKind"/> order.</summary>
    public static readonly (Color Outfit, Color Hair)[] DancerLooks =
    [
        (new Color(255, 70, 170), new Color(250, 220, 120)),
        (new Color(200, 20, 60), new Color(20, 14, 12)),
        (new Color(255, 190, 40), new Color(200, 60, 30)),
        (new Color(40, 30, 40), new Color(255, 60, 40)),
        (new Color(60, 230, 255), new Color(180, 120, 255)),
    ];

    // ------------------------------------------------------------------ areas

    public static readonly AreaTuning[] Areas =
    [
        new(AreaKind.Pole, "Pole", new Vector3(0f, 0f, -5f), 0, 5, 3, 8f,
            [new Vector3(-1.7f, 0f, 1.2f), new Vector3(1.7f, 0f, 1.2f)], new Color(255, 46, 160), 10),
        new(AreaKind.Private, "Private", new Vector3(-10f, 0f, -5f), 1300, 4, 8, 10f,
            [new Vector3(-8.4f, 0f, 1.4f), new Vector3(-11.8f, 0f, 1.4f)], new Color(235, 40, 90), 10),
        new(AreaKind.Acrobatic, "Acrobatic", new Vector3(10f, 0f, -5f), 2600, 5, 12, 12f,
            [new Vector3(10f, 0f, 1.4f)], new Color(255, 180, 40), 20),
        new(AreaKind.Extreme, "Extreme", new Vector3(-6.5f, 0f, -13.3f), 4600, 6, 15, 14f,
            [new Vector3(-13.6f, 0f, -9.5f)], new Color(255, 80, 40), 35),
        new(AreaKind.Streamer, "Streamer", new Vector3(6.5f, 0f, -13.3f), 7000, 4, 12, 15f,
            [new Vector3(13.6f, 0f, -9.5f)], new Color(40, 230, 255), 50),
    ];

    public static AreaTuning Area(AreaKind kind) => Areas[(int)kind];

    // ------------------------------------------------------------------ service points

    public static readonly Vector3 BarCenter = new(-14.2f, 0f, 4.4f);
    public static readonly Vector3 GarbageCenter = new(-14.4f, 0f, 7.0f);

    /// <summary>The service zones, relative to their counter; the bot keeps off the same rectangles.</summary>
    public static readonly Vector3 BarZoneOffset = new(1.7f, 0f, 0f);
    public static readonly Vector2 BarZoneSize = new(1.6f, 2.4f);
    public static readonly Vector3 GarbageZoneOffset = new(1.3f, 0f, 0f);
    public static readonly Vector2 GarbageZoneSize = new(1.6f, 1.6f);
    public static readonly Vector3 TipBoxCenter = new(-4.8f, 0f, 5.6f);
    public static float TipFlowSpeed = 12f;
    public static readonly Color BarNeon = ClubPalette.Lime;

    // ------------------------------------------------------------------ tutorial

    public const float ArrowSpawnTime = 0.6f;
    public const float ArrowSpeed = 6f;
    public static readonly Color ArrowColor = ClubPalette.Lime;

    // ------------------------------------------------------------------ money flights into buy zones

    public static float PaidBillFlightSpeed = 1.6f;
    public static readonly Vector3 PaidBillSpread = new(0.6f, 0.8f, 0.6f);
    public static readonly Color BillColor = ClubPalette.Bill;

    // ------------------------------------------------------------------ balance targets

    /// <summary>
    /// What the progression should feel like, checked by the balance lab against the median of many seeds.
    /// A milestone is "kind:name", or "kind:last" for the latest of that kind in each run.
    /// </summary>
    public static readonly BalanceTarget[] BalanceTargets =
    [
        new("area:Streamer", BalanceTarget.By, 20, "the five areas open within about 20 minutes"),
        new("upgrade:last", BalanceTarget.After, 40, "the last upgrade bought after minute 40"),
        new("income", BalanceTarget.IdleShare, 0.7, "idle floor income at least 70 % of played floor income"),
    ];
}

/// <summary>One progression target for the balance lab.</summary>
/// <param name="Milestone">"kind:name", "kind:last", or "income" for <see cref="IdleShare"/></param>
/// <param name="Rule"><see cref="By"/>, <see cref="After"/> or <see cref="IdleShare"/></param>
/// <param name="Value">minutes, or the share of played income for <see cref="IdleShare"/></param>
/// <param name="What">the target in words, for the lab's table</param>
public sealed record BalanceTarget(string Milestone, string Rule, double Value, string What)
{
    public const string By = "by";
    public const string After = "after";
    public const string IdleShare = "idle-share";
}
