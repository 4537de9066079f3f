using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>
/// The VIP lounge: a wing beyond the right wall (−x), behind a locked door. Static fields rather than constants, so
/// a balance test or a designer's tool can try other values without a rebuild.
/// </summary>
public static partial class ClubTuning
{
    // ------------------------------------------------------------------ the wing

    /// <summary>Inside of the lounge's walls: x from LoungeFarX to the club's right wall, z from LoungeBackZ to LoungeFrontZ.</summary>
    public const float LoungeFarX = -31f;
    public const float LoungeBackZ = -10f;
    public const float LoungeFrontZ = 7f;

    /// <summary>The door in the club's right wall, and how wide it is.</summary>
    public const float LoungeDoorZ = -1.2f;
    public const float LoungeDoorGap = 2.4f;

    public static Color LoungeFloorColor = new(44, 14, 30);
    public static Color LoungeCarpetColor = new(120, 18, 52);
    public static Color LoungeWallColor = new(30, 14, 34);
    public static Color LoungeGold = new(255, 196, 80);
    public static Color LoungeVelvet = new(150, 20, 70);
    public static Color LoungeNeon = new(255, 90, 200);

    // ------------------------------------------------------------------ opening it

    /// <summary>Money earned per club level; the door wants every area open and this level.</summary>
    public static int ClubLevelMoneyStep = 3500;
    public static int LoungeDoorLevel = 5;

    /// <summary>What the door costs, in supplies, per ingredient (lime, berry, ice).</summary>
    public static int[] LoungeDoorPrice = [8, 8, 6];
    public static Vector3 LoungeDoorZoneOffset = new(1.7f, 0f, 0f);
    public static float LoungeDoorZoneSize = 1.8f;

    // ------------------------------------------------------------------ supplies

    /// <summary>The delivery point stands by the back of the main bar, on the club floor, so the door can be paid from it.</summary>
    public static Vector3 SupplyCenter = new(-15.45f, 0f, 1.3f);
    public static Vector3 SupplyZoneOffset = new(1.35f, 0f, -0.2f);
    public static float SupplyProductionTime = 1.5f;
    public static int SupplyCrateRoom = 12;

    /// <summary>Units of each ingredient handed over per visit to the crate.</summary>
    public static int SupplyHandOut = 6;

    // ------------------------------------------------------------------ the lounge bar

    public static Vector3 LoungeBarCenter = new(-24f, 0f, -8.6f);
    public static Vector3 LoungeBarZoneOffset = new(0f, 0f, 1.9f);

    /// <summary>Divides every recipe's time.</summary>
    public static float LoungeBarSpeed = 2f;

    // ------------------------------------------------------------------ guests, tables and the chest

    public static Vector3[] VipTables = [new(-21f, 0f, 2.6f), new(-26.5f, 0f, 2.6f), new(-28f, 0f, -3.6f)];
    public static Vector3 VipServeOffset = new(0f, 0f, 1.75f);

    /// <summary>Seconds a table enjoys its drinks before it orders again, and the most drinks in one order.</summary>
    public static float VipOrderPause = 6f;
    public static int VipMaxOrder = 2;

    /// <summary>What a served drink puts in the tip chest (before the player's tip bonus): a little more than a show's bills.</summary>
    public static int VipTipPerDrink = 160;

    public static Vector3 TipChestCenter = new(-18.6f, 0f, 4.9f);
    public static int TipChestCapacity = 2000;

    /// <summary>The chest opens once it holds this much.</summary>
    public static int TipChestOpenAt = 150;
    public static float TipChestLoadSpeed = 1.5f;

    /// <summary>Chance that an opened chest also holds a keepsake (an outfit or a tray).</summary>
    public static float TipChestItemChance = 0.25f;

    /// <summary>Tip bonus of the sequin jacket, as a fraction; power of each tray.</summary>
    public static float JacketTipBonus = 0.25f;
    public static float PlainTrayPower = 12f;
    public static float SilverTrayPower = 30f;

    /// <summary>
    /// The lounge's level rises every this many served drinks; each level up to LoungeTipTopLevel adds to the tip
    /// per drink. Past it the tip stays put, so hours in the lounge do not outgrow the club's own income.
    /// </summary>
    public static int LoungeLevelDrinks = 10;
    public static float LoungeLevelTipStep = 10f;
    public static int LoungeTipTopLevel = 8;

    // ------------------------------------------------------------------ security

    public static Vector3 BouncerPost = new(-17.6f, 0f, 0.9f);
    public static Vector3 BouncerHireCenter = new(-19.2f, 0f, -7.4f);
    public static int BouncerPrice = 1500;
    public static float BouncerSpeed = 4.5f;
    public static float BouncerSwing = 0.9f;
    public static float BouncerPower = 20f;

    /// <summary>Seconds between chances that a seated guest turns rowdy during a show; health of a rowdy guest.</summary>
    public static float RowdyInterval = 70f;
    public static float RowdyHealth = 60f;

    /// <summary>A drink offered to a cheering guest during a show pays this.</summary>
    public static int MainBarDrinkTip = 25;

    public static Color BouncerOutfit = new(20, 20, 26);
    public static Color BouncerHair = new(230, 230, 240);
}
