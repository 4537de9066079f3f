/*
 * Picks the bot's lounge errands and decides when each is over. LoungeTurn is the way in: it puts
 * a rowdy guest and the bar round first, then lets Lounge choose only inside a timed session. A
 * chosen Goal carries the place itself as its Subject, and LoungeDone, LoungeZoneOf and
 * CountLoungeErrand all switch on that object's type, so a new kind of errand needs a case in each
 * of them that should treat it specially. Choices read the live inventory, wallet and block times
 * on every call; only the session end and the errand counts are kept here.
 */
using System.Numerics;
using Quarnwell.Item;
using Quarnwell.Util.Interact.Point;
using Velvetine.Engine;
using Velvetine.Game.Lounge;

namespace Velvetine.Game.Scenes;

/// <summary>
/// The bot in the lounge: while the door is for sale it fetches supplies and pays them in; once the lounge is open
/// it serves the tables what they want, has the bar craft what it lacks, restocks at the crate and opens a full
/// enough chest.
/// </summary>
public sealed partial class ClubPilot
{
    private const int ChestWorthAWalk = 400;

    /// <summary>The lounge gets turns: this long in it, then this long for the club floor.</summary>
    private const double LoungeSession = 45;
    /// <summary>
    /// With an errand first found at 100, the session runs to 145, the lounge is skipped until 180,
    /// and the next errand found after that opens a new session.
    /// </summary>
    private const double LoungeRest = 35;

    /// <summary>
    /// Negative infinity stays so after the rest is added, so the first turn is neither in session
    /// nor resting and may start at once.
    /// </summary>
    private double loungeSessionUntil = double.NegativeInfinity;

    private Lounge.LoungeDirectory? loungeDirectory;
    private int loungeErrands;
    /// <summary>
    /// The switch in CountLoungeErrand yields eleven different names, so the capacity of 12 holds
    /// them without growing.
    /// </summary>
    private readonly Dictionary<string, int> loungeErrandsByPlace = new(12, StringComparer.Ordinal);

    private void CountLoungeErrand(Goal finished)
    {
        loungeErrands++;
        // Fixed names: a type's name is cached only weakly and can be made again after a collection.
        string place = finished.Subject switch
        {
            SceneObject => "Door",
            SupplyCrate => nameof(SupplyCrate),
            LoungeBarHand => nameof(LoungeBarHand),
            VipTable => nameof(VipTable),
            VipTipChest => nameof(VipTipChest),
            RowdyGuest => nameof(RowdyGuest),
            Growth.HireZone => nameof(Growth.HireZone),
            BarDrinkArea => "MainBar",
            DrinkServing => "MainBarGuest",
            GarbageBox => "Bin",
            _ => "Other",
        };
        loungeErrandsByPlace[place] = loungeErrandsByPlace.GetValueOrDefault(place) + 1;
    }

    /// <summary>
    /// The rowdy guest and the bar round come before the session check, so both can be chosen
    /// during the lounge's rest.
    /// </summary>
    private Goal? LoungeTurn(Vector3 position, double now)
    {
        // A rowdy guest with no bouncer to see to it is dealt with at once.
        var rowdy = loungeDirectory?.security?.Current;
        // The pattern also fails when there is no bouncer at all, so the bot steps in only where
        // one exists and is not yet hired.
        if (rowdy != null && loungeDirectory!.bouncer is { hired: 0 } && !Blocked(rowdy, now))
            return Errand(rowdy, rowdy.Transform.Position, 0.5f);
        if (BarRound(position, now) is { } round) return round;
        bool inSession = now < loungeSessionUntil;
        if (!inSession && now < loungeSessionUntil + LoungeRest) return null;
        var errand = Lounge(position, now);
        // Only a found errand opens a session, so an idle lounge uses up no time. Errands within a
        // session do not extend it.
        if (errand != null && !inSession) loungeSessionUntil = now + LoungeSession;
        return errand;
    }

    /// <summary>
    /// The order of the checks is the priority: door, bouncer, a chest worth the walk, serving,
    /// crafting, restocking, then a smaller chest.
    /// </summary>
    private Goal? Lounge(Vector3 position, double now)
    {
        var l = loungeDirectory;
        // Later code and the helpers use inventory and catalogue without checking them again, so
        // this guard must stay first.
        if (l?.inventory?.SlotController == null || l.catalogue == null) return null;
        if (l.Buyable) return PayTheDoor(l, now);
        if (!l.Unlocked) return null;

        int money = directory!.wallet?.CurrentMoney ?? 0;
        // The margin leaves at least 500 in the wallet after the bouncer's price is paid.
        if (l.bouncer is { IsOffered: true } && l.bouncerZone != null && money >= ClubTuning.BouncerPrice + 500 && !Blocked(l.bouncer, now))
            return Errand(l.bouncer, l.bouncerZone.Transform.Position, 0.3f);
        if (l.chest != null && l.chest.Bank >= ChestWorthAWalk && !Blocked(l.chest, now)) return Errand(l.chest, l.chest.Transform.Position, 0.3f);
        VipTable? serve = null;
        float nearest = float.MaxValue;
        bool missing = false;
        bool craftable = false;
        bool short_ = false;
        // One pass gathers both the nearest table that can be served now and what is lacking
        // anywhere. A table wanting two drinks, with one held, is still a candidate, while the
        // other drink sets missing and either craftable or short_.
        foreach (var table in l.tables)
        {
            foreach (var (drink, _) in table.wanted)
            {
                if (l.inventory.GetItemsTotalCount(drink) <= 0)
                {
                    missing = true;
                    if (CanCraft(l, drink)) craftable = true;
                    else short_ = true;
                    continue;
                }
                if (Blocked(table, now) || table.zone == null) continue;
                float d = PilotNavigator.FlatDistance(position, table.zone.Transform.Position);
                if (d >= nearest) continue;
                nearest = d;
                serve = table;
            }
        }
        if (serve != null) return Errand(serve, serve.zone!.Transform.Position, 0.3f);
        // Any null along the chain makes the comparison false, which counts as not brewing. A
        // running order holds back both crafting and restocking.
        bool brewing = l.barHand?.crafter?.craftOrder?.orderDetails.Count > 0;
        // craftable can only be true if CanCraft found a crafter, so barHand is not null here.
        if (craftable && !brewing && l.barZone != null && !Blocked(l.barHand!, now))
            return Errand(l.barHand!, l.barZone.Transform.Position, 0.3f);
        // CrateHasStock must come before the uses of crate and crateZone, since it is their null
        // check. If every missing drink could be crafted, the bot restocks only when NeedsSupplies
        // finds an ingredient low.
        if (missing && !brewing && (short_ || NeedsSupplies(l)) && CrateHasStock(l) && !Blocked(l.crate!, now))
            return Errand(l.crate!, l.crateZone!.Transform.Position, 0.3f);
        if (l.chest != null && l.chest.CanOpen && !Blocked(l.chest, now)) return Errand(l.chest, l.chest.Transform.Position, 0.3f);
        return null;
    }

    private Goal? PayTheDoor(Lounge.LoungeDirectory l, double now)
    {
        if (l.doorZone == null || l.doorPrice == null) return null;
        bool holdsNeeded = false;
        // One needed item in hand is enough to go and pay, so the price can be met over several
        // trips. With none, the bot turns to the crate.
        foreach (var slot in l.doorPrice.Items)
        {
            if (slot.Item != null && !slot.AmIOverloaded && l.inventory!.GetItemsTotalCount(slot.Item) > 0) holdsNeeded = true;
        }
        if (holdsNeeded && !Blocked(l.doorZone, now)) return Errand(l.doorZone, l.doorZone.Transform.Position, 0.3f);
        if (CrateHasStock(l) && !Blocked(l.crate!, now)) return Errand(l.crate!, l.crateZone!.Transform.Position, 0.3f);
        return null;
    }

    // The place itself is the goal's subject: a think makes no object, whether or not it picks the errand.
    private static Goal Errand(object place, Vector3 target, float within) => new(Job.Lounge, target, within, place, 25f);

    /// <summary>
    /// standingSince is NaN while there is no standing time to measure, so the timed cases cannot
    /// finish before the bot has stood at the spot.
    /// </summary>
    private bool LoungeDone(Goal g, double now)
    {
        var l = loungeDirectory;
        if (l == null) return true;
        bool stood = !double.IsNaN(standingSince);
        switch (g.Subject)
        {
            case VipTipChest chest:
                return !chest.CanOpen;
            case RowdyGuest rowdy:
                return !rowdy.Exists || rowdy.AmIDead;
            case Growth.HireZone hire:
                return hire.hired > 0 || (directory!.wallet?.CurrentMoney ?? 0) == 0;
            case VipTable table:
                // The visit ends when none of the wanted drinks is held, not when the table has
                // everything. If it wants two and the bot brought one, handing over that one is
                // enough.
                foreach (var (drink, _) in table.wanted)
                {
                    if (l.inventory!.GetItemsTotalCount(drink) > 0) return false;
                }
                return true;
            case BarDrinkArea or DrinkServing or GarbageBox:
                return BarRoundDone(g, now);
            case LoungeBarHand:
                return stood && now - standingSince > ClubTuning.ServiceFillTime + 0.4;
            case SupplyCrate:
                return stood && now - standingSince > ClubTuning.ServiceFillTime + 0.6;
            case SceneObject:
                if (!l.Buyable) return true;
                // While a needed item is still held the bot stays, however long it has stood. Once
                // none is left, it must have stood for more than a second.
                foreach (var slot in l.doorPrice!.Items)
                {
                    if (slot.Item != null && !slot.AmIOverloaded && l.inventory!.GetItemsTotalCount(slot.Item) > 0) return false;
                }
                return stood && now - standingSince > 1.0;
            default:
                return true;
        }
    }

    /// <summary>
    /// Null means the subject has no interaction point listed here, as with the chest, a rowdy
    /// guest or the door.
    /// </summary>
    private InteractionPoint? LoungeZoneOf(object subject) => subject switch
    {
        VipTable table => table.zone,
        LoungeBarHand => loungeDirectory?.barZone,
        SupplyCrate => loungeDirectory?.crateZone,
        Growth.HireZone => loungeDirectory?.bouncerZone,
        BarDrinkArea b => b.interactionPoint,
        GarbageBox g => g.interactionPoint,
        _ => null,
    };

    /// <summary>The player holds a batch of the recipe that makes <paramref name="drink"/>.</summary>
    private static bool CanCraft(Lounge.LoungeDirectory l, ItemSO drink)
    {
        var crafter = l.barHand?.crafter;
        if (crafter == null) return false;
        // A recipe that falls short does not end the search, since a later one may make the same
        // drink. An ingredient entry with no item rules its recipe out.
        foreach (var recipe in crafter.CurrentRecipeData)
        {
            if (!ReferenceEquals(recipe.craftItem, drink)) continue;
            bool enough = true;
            foreach (var ingredient in recipe.Ingredients)
            {
                if (ingredient.item == null || l.inventory!.GetItemsTotalCount(ingredient.item) < ingredient.count) enough = false;
            }
            if (enough) return true;
        }
        return false;
    }

    /// <summary>Low on any ingredient: fewer than one of every recipe needs.</summary>
    private static bool NeedsSupplies(Lounge.LoungeDirectory l)
    {
        // A single ingredient at 2 or fewer is enough, even if the others are plentiful.
        foreach (ItemSO item in l.catalogue!.Ingredients)
        {
            if (l.inventory!.GetItemsTotalCount(item) < 3) return true;
        }
        return false;
    }

    /// <summary>
    /// True also promises that crate and crateZone are not null, which the callers rely on.
    /// </summary>
    private static bool CrateHasStock(Lounge.LoungeDirectory l)
    {
        if (l.crate?.storage == null || l.crateZone == null) return false;
        foreach (var slot in l.crate.storage.Items)
        {
            if (slot.StackCount > 0) return true;
        }
        return false;
    }
}
