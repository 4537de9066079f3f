using System.Numerics;
using Velvetine.Engine;
using Velvetine.Game.Lounge;

namespace Velvetine.Game.Scenes;

/// <summary>
/// Now and then, when it costs little, the bot takes a round of drinks from the main bar to the guests of a
/// running show: only with empty hands, only while enough guests are thirsty and the bar is near, and what is left
/// goes to the bin so the stack is free for dancers again.
/// </summary>
public sealed partial class ClubPilot
{
    private const double BarRoundEvery = 150;
    private const int ThirstyForARound = 2;
    private const float BarWithin = 14f;

    private double nextBarRound = 240;
    private BarDrinkArea? bar;
    private GarbageBox? bin;
    private DrinkServing? serving;

    private Goal? BarRound(Vector3 position, double now)
    {
        var carry = directory!.carry;
        if (carry == null || !FindBar()) return null;
        if (HoldsDrink())
        {
            var guest = NearestThirsty(position, out _);
            if (guest != null && !Blocked(serving!, now)) return Errand(serving!, guest.Transform.Position, 0.7f);
            if (!Blocked(bin!, now)) return Errand(bin!, bin!.interactionPoint.Transform.Position, 0.3f);
            return null;
        }
        if (now < nextBarRound || carry.ItemList.Count > 0 || Blocked(bar!, now)) return null;
        var zone = bar!.interactionPoint.Transform.Position;
        if (PilotNavigator.FlatDistance(position, zone) > BarWithin) return null;
        NearestThirsty(position, out int thirsty);
        if (thirsty < ThirstyForARound) return null;
        nextBarRound = now + BarRoundEvery;
        return Errand(bar!, zone, 0.3f);
    }

    private bool FindBar()
    {
        if (bar != null && bar.Exists && bin != null && serving != null) return true;
        bar = scene?.FindObjectOfType<BarDrinkArea>();
        bin = scene?.FindObjectOfType<GarbageBox>();
        serving = directory?.player?.GetComponent<DrinkServing>();
        return bar != null && bin != null && serving != null;
    }

    private bool HoldsDrink()
    {
        var items = directory!.carry!.ItemList;
        return items.Count > 0 && items[^1].GetComponent<Drink>() != null;
    }

    /// <summary>The nearest guest of a running show who would take a drink, and how many such guests there are.</summary>
    private SceneObject? NearestThirsty(Vector3 position, out int count)
    {
        count = 0;
        SceneObject? nearest = null;
        float best = float.MaxValue;
        foreach (var area in directory!.areas)
        {
            var manager = area.manager;
            if (manager?.currentDancer == null || !area.IsOpen) continue;
            foreach (var guest in manager.registeredCustomers)
            {
                var customer = guest.GetComponent<NormalCustomer>();
                if (customer == null || !customer.isSitAndWaiting || guest.GetComponent<ServedDrink>() != null) continue;
                count++;
                float d = PilotNavigator.FlatDistance(position, guest.Transform.Position);
                if (d >= best) continue;
                best = d;
                nearest = guest;
            }
        }
        return nearest;
    }

    private bool BarRoundDone(Goal g, double now) => g.Subject switch
    {
        BarDrinkArea => directory!.carry!.IsFull || directory.carry.ItemList.Count >= ThirstyForARound + 1
            || (!double.IsNaN(standingSince) && now - standingSince > (ClubTuning.ServiceFillTime * 4) + 0.4),
        // Done with this guest once served (or gone): the next think picks the next one.
        DrinkServing => !HoldsDrink() || !ThirstyNear(g.Target),
        GarbageBox => !HoldsDrink(),
        _ => true,
    };

    private bool ThirstyNear(Vector3 target)
    {
        foreach (var area in directory!.areas)
        {
            var manager = area.manager;
            if (manager?.currentDancer == null) continue;
            foreach (var guest in manager.registeredCustomers)
            {
                if (PilotNavigator.FlatDistance(target, guest.Transform.Position) > 0.3f) continue;
                var customer = guest.GetComponent<NormalCustomer>();
                return customer != null && customer.isSitAndWaiting && guest.GetComponent<ServedDrink>() == null;
            }
        }
        return false;
    }
}
