using System.Numerics;
using Quarnwell.Transferer.Money;
using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;
using Velvetine.Game.Growth;

namespace Velvetine.Game.Scenes;

/// <summary>
/// The bot's growth goals: it presses the welcome-back panel's button, and once every area is open (or the wallet
/// also covers the next area) it hires staff and buys upgrades, the best value for the money first: what a choice
/// adds to the club's earnings per minute, over its price.
/// </summary>
public sealed partial class ClubPilot
{
    /// <summary>How long the bot leaves a pad alone after buying there, so it steps off before the next level.</summary>
    private const float AfterPurchase = 3f;
    private const int CounterWorthAWalk = 150;

    private GrowthDirectory? growth;
    private int growthPurchases;
    private int growMark;
    private object? growSubject;

    private void AttachGrowth(Scene current) => growth = current.FindObjectOfType<GrowthDirectory>();

    /// <summary>A shown welcome-back panel is answered at once: the bot takes the money.</summary>
    private bool AnswerWelcomeBack()
    {
        if (growth?.offline == null || !growth.offline.PanelShown) return false;
        growth.collectButton?.Click();
        return true;
    }

    /// <summary>Money the runners left on the counter, once it is worth the walk.</summary>
    private Goal? Counter(double now)
    {
        var counter = growth?.counter;
        if (counter == null || counter.Amount < CounterWorthAWalk || Blocked(counter, now)) return null;
        return new Goal(Job.Counter, counter.Transform.Position, 0.3f, counter, 20f);
    }

    private Goal? Grow(Vector3 position, double now)
    {
        if (growth == null) return null;
        int money = directory!.wallet?.CurrentMoney ?? 0;
        int reserve = NextAreaRest();
        float rate = Math.Max(1f, ClubSceneBuilder.OfflineRate(directory, growth));
        Goal? best = null;
        float bestValue = 0f;
        if (growth.roles != null)
        {
            foreach (var zone in growth.roles.zones)
            {
                if (!zone.IsOffered || zone.transferer == null || Blocked(zone, now)) continue;
                int rest = zone.transferer.price - zone.transferer.totalPaid;
                if (rest + reserve > money) continue;
                float value = HireValue(zone, rate) / Math.Max(1, rest);
                if (value <= bestValue) continue;
                bestValue = value;
                best = new Goal(Job.Grow, zone.zoneRoot!.Transform.Position, 0.3f, zone, 30f);
            }
        }
        foreach (var track in growth.upgrades)
        {
            if (track.IsComplete || track.transferer == null || track.padRoot == null || !track.padRoot.ActiveInHierarchy || Blocked(track, now)) continue;
            int rest = track.transferer.price - track.transferer.totalPaid;
            if (rest + reserve > money) continue;
            float value = UpgradeValue(track, rate) / Math.Max(1, rest);
            if (value <= bestValue) continue;
            bestValue = value;
            best = new Goal(Job.Grow, track.padRoot.Transform.Position, 0.3f, track, 30f);
        }
        // The count when the bot first went for it: a change means it bought.
        if (best is { } chosen && !ReferenceEquals(chosen.Subject, growSubject))
        {
            growSubject = chosen.Subject;
            growMark = Mark(chosen.Subject);
        }
        return best;
    }

    /// <summary>The rest of the cheapest closed area's price: growth waits until the wallet covers that as well.</summary>
    private int NextAreaRest()
    {
        int cheapest = 0;
        foreach (var area in directory!.areas)
        {
            if (!BuyZoneOpen(area)) continue;
            int rest = area.buyZone!.price - area.buyZone.totalPaid;
            if (cheapest == 0 || rest < cheapest) cheapest = rest;
        }
        return cheapest;
    }

    /// <summary>A host runs his area's shows: about that area's takings. A runner saves the walks to the piles.</summary>
    private float HireValue(HireZone zone, float rate)
    {
        if (ReferenceEquals(zone.role, growth!.runner)) return rate * 0.6f;
        foreach (var area in directory!.areas)
        {
            if (!ReferenceEquals(area.stageRoot, zone.serves) || area.manager == null) continue;
            return ClubSceneBuilder.HostedAreaRate(area.manager, ClubTuning.Area(area.kind));
        }
        return 0f;
    }

    /// <summary>More bills per guest adds to every show; the speeds and the carry make the club a little quicker.</summary>
    private static float UpgradeValue(UpgradeTrack track, float rate) => track.id switch
    {
        "income" => rate * 0.3f,
        "staff" => rate * 0.15f,
        _ => rate * 0.12f,
    };

    private static int Mark(object subject) => subject switch
    {
        HireZone zone => zone.hired,
        UpgradeTrack track => track.Level,
        _ => 0,
    };

    private bool GrowDone(Goal g)
    {
        if (Mark(g.Subject) != growMark) return true;
        if ((directory!.wallet?.CurrentMoney ?? 0) == 0) return true;
        return g.Subject switch
        {
            HireZone zone => !zone.IsOffered,
            UpgradeTrack track => track.IsComplete,
            _ => true,
        };
    }

    private void FinishGrow(Goal finished, double now)
    {
        growSubject = null;
        if (Mark(finished.Subject) == growMark) return;
        growthPurchases++;
        purchases++;
        blockedUntil[finished.Subject] = now + AfterPurchase;
    }

    private InteractionPoint? GrowZoneOf(object subject) => subject switch
    {
        HireZone zone => zone.transferer?.interactionPoint,
        UpgradeTrack track => track.transferer?.interactionPoint,
        _ => null,
    };
}
