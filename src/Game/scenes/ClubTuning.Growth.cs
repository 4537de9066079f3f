using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Game.Scenes;

/// <summary>One upgrade's design values: what it is called, what each level adds and what each level costs.</summary>
/// <param name="Id">the upgrade's key in saves and reports</param>
/// <param name="Bonus">what each level adds to the value it improves, from level 1 (always 0) upwards</param>
/// <param name="Prices">the price of each level above 1: Prices[0] buys level 2</param>
/// <param name="Unit">how the value reads on the station's sign: "x" for a factor, "" for a count</param>
public sealed record UpgradeTuning(string Id, string Name, float[] Bonus, int[] Prices, string Unit)
{
    public int MaxLevel => Bonus.Length;
}

/// <summary>
/// The club's growth: staff, upgrades and what the club earns while closed. Fields, not constants, so a balance
/// run can set them by name before the scene is built.
/// </summary>
public static partial class ClubTuning
{
    // ------------------------------------------------------------------ staff

    /// <summary>Host prices by area, in <see cref="AreaKind"/> order; one host per area.</summary>
    public static int[] HostPrices = [1400, 2600, 4200, 6200, 8400];

    public static int HostsPerArea = 1;

    /// <summary>Prices of the first, second... runner.</summary>
    public static int[] RunnerPrices = [2400, 9000];

    public static float StaffSpeed = 3.6f;
    public static float StaffReach = 0.35f;

    /// <summary>How often idle staff look for work, seconds.</summary>
    public static float StaffThinkInterval = 0.25f;

    /// <summary>Bills a runner fetches before he walks to the counter, and what he carries at most (money).</summary>
    public static int RunnerTripMoney = 60;
    public static int RunnerLoadLimit = 240;

    /// <summary>What the counter holds at most; past it the runner keeps the rest until there is room.</summary>
    public static int CashCounterCapacity = 200_000;

    /// <summary>Bills flying to the player from the counter on one collection, whatever the amount.</summary>
    public static int CashCounterFlights = 12;

    public static Vector3 CashCounterCenter = new(13.7f, 0f, 6.3f);

    /// <summary>Where the host zones stand, relative to each area's centre; the runner's zone beside the counter.</summary>
    public static Vector3 HostZoneOffset = new(-3.3f, 0f, 3.8f);
    public static Vector3 RunnerZoneCenter = new(14.0f, 0f, -0.6f);
    public static float HireZoneDiameter = 1.7f;

    /// <summary>Where hired staff wait for work, relative to what they serve.</summary>
    public static Vector3 HostPost = new(-2.4f, 0f, 2.6f);
    public static Vector3 RunnerPost = new(12.4f, 0f, 5.0f);

    public static Color HostUniform = new(30, 30, 40);
    public static Color HostHair = new(240, 240, 245);
    public static Color RunnerUniform = new(250, 120, 20);
    public static Color RunnerHair = new(40, 24, 14);

    /// <summary>Within this distance of the player a staff member shows the label with the role.</summary>
    public static float StaffLabelRange = 4.5f;

    // ------------------------------------------------------------------ upgrades

    /// <summary>The upgrade station: a row of pads along the front rail, the first one here, the rest towards +x.</summary>
    public static Vector3 UpgradeStationStart = new(3.4f, 0f, 6.9f);
    public static float UpgradePadSpacing = 1.95f;
    public static float UpgradePadDiameter = 1.5f;
    public static Color UpgradeColor = new(120, 200, 255);

    public static UpgradeTuning PlayerSpeedUpgrade = new("walk", "WALK SPEED", [0f, 0.15f, 0.3f, 0.45f], [900, 3200, 8000], "x");
    public static UpgradeTuning CarryUpgrade = new("carry", "CARRY", [0f, 1f, 2f, 4f], [1200, 3800, 9000], "");
    public static UpgradeTuning FillUpgrade = new("fill", "ZONE SPEED", [0f, 0.35f, 0.7f, 1.1f], [1000, 3500, 8500], "x");
    public static UpgradeTuning StaffSpeedUpgrade = new("staff", "STAFF SPEED", [0f, 0.2f, 0.4f, 0.6f], [1500, 4200, 9500], "x");
    public static UpgradeTuning IncomeUpgrade = new("income", "BILLS / GUEST", [0f, 1f, 2f, 3f], [2000, 5500, 12000], "+");

    public static UpgradeTuning[] Upgrades => [PlayerSpeedUpgrade, CarryUpgrade, FillUpgrade, StaffSpeedUpgrade, IncomeUpgrade];

    // ------------------------------------------------------------------ offline earnings

    /// <summary>Time away paid for at most, seconds.</summary>
    public static int OfflineCapSeconds = 2 * 60 * 60;

    /// <summary>Shorter absences pay nothing and show no panel.</summary>
    public static int OfflineMinimumSeconds = 60;

    /// <summary>A hosted area's show cycle beyond the dancer's show time: her walks, dressing, the host's walks.</summary>
    public static float HostedCycleOverhead = 16f;

    /// <summary>Seconds between one show's end and the next one's start when a dancer is already waiting.</summary>
    public static float ShowGap = 2f;

    /// <summary>Share of the customers' money that counts offline when no runner carries the piles to the counter.</summary>
    public static float RunnerlessShare = 0.5f;

    /// <summary>Tips the tip box grows per minute (20 every 10 s).</summary>
    public static float TipsPerMinute = 120f;
}
