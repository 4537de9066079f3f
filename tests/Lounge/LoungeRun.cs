using Velvetine.Engine;
using Velvetine.Game.Lounge;
using Velvetine.Game.Scenes;
using Velvetine.Tests.ClubScene;

namespace Velvetine.Tests.Lounge;

/// <summary>Steps that bring the designed club to its lounge quickly, by standing where a player would.</summary>
internal static class LoungeRun
{
    public static LoungeDirectory Lounge(this ClubRun run) => run.Scene.FindObjectOfType<LoungeDirectory>()!;

    /// <summary>Buys every closed area with money put in the wallet for it.</summary>
    public static void OpenEveryArea(this ClubRun run)
    {
        run.Frame();
        foreach (var area in run.Directory.areas)
        {
            if (area.buyZonePoint == null || area.IsOpen) continue;
            run.Directory.wallet!.AddToMoney(area.buyZone!.price);
            Assert.True(run.RunUntil(() => { run.Teleport(area.buyZonePoint.Transform.Position); return area.IsOpen; }, 30), $"{area.name} did not open");
        }
    }

    /// <summary>Raises the club to the door's level, as the debug key does.</summary>
    public static void ReachDoorLevel(this ClubRun run)
    {
        var level = run.Lounge().clubLevel!;
        while (level.Level < ClubTuning.LoungeDoorLevel) level.LevelUp();
        run.RunSeconds(0.1);
    }

    /// <summary>Fetches supplies until the door is paid; false if it stays shut.</summary>
    public static bool BuyTheDoor(this ClubRun run, double seconds = 120)
    {
        var lounge = run.Lounge();
        return run.RunUntil(() =>
        {
            if (lounge.Unlocked) return true;
            bool holds = lounge.doorPrice!.Items.Any(s => !s.AmIOverloaded && lounge.inventory!.GetItemsTotalCount(s.Item!) > 0);
            if (holds)
            {
                run.Teleport(lounge.doorZone!.Transform.Position);
                return false;
            }
            run.Visit(lounge.crateZone!);
            return lounge.Unlocked;
        }, seconds);
    }

    /// <summary>Steps out and into a zone again and stands there until it has filled.</summary>
    public static void Visit(this ClubRun run, Component zone, double seconds = 1.2)
    {
        run.Teleport(zone.Transform.Position + new System.Numerics.Vector3(0f, 0f, 3f));
        run.RunSeconds(0.1);
        run.StandIn(zone, seconds);
    }

    public static void Unlock(this ClubRun run)
    {
        run.OpenEveryArea();
        run.ReachDoorLevel();
        Assert.True(run.Lounge().Buyable, "the door is not for sale once its conditions are met");
        Assert.True(run.BuyTheDoor(), "the door was not bought with supplies");
    }
}

/// <summary>
/// The lounge tests each play the designed club for a few simulated minutes; they run on their own, after the
/// others, so the tests that time a real process are not starved of the machine by them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoungeCollection
{
    public const string Name = "Lounge scene";
}
