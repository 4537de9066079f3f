/*
 * Exercises the open lounge inside a running club, from supplies through crafted drinks to served
 * tables, tips and stats. Each test has its own club: the constructor buys the lounge and empties
 * the inventory, so counts start from zero. A test then sets its starting state directly, through
 * Give, OrderAtFirstTable or the chest, moves the player with Visit or Teleport, and runs
 * simulated time, since crafting, flying items and new orders need frames to finish. Figures that
 * may not start at zero are read before the step and compared as differences.
 */
using System.Numerics;
using Quarnwell.Item;
using Quarnwell.Ordering;
using Velvetine.Engine;
using Velvetine.Game.Lounge;
using Velvetine.Game.Scenes;
using Velvetine.Tests.ClubScene;

namespace Velvetine.Tests.Lounge;

/// <summary>
/// The open lounge in the designed club: supplies into the inventory, the cocktail station, the ordering tables,
/// the tip chest and its loot, the stats the lounge's level and keepsakes drive.
/// </summary>
[Collection(LoungeCollection.Name)]
public sealed class LoungeServiceTests : IDisposable
{
    private readonly ClubRun run = new();
    private readonly LoungeDirectory lounge;

    public LoungeServiceTests()
    {
        // Unlock asserts its own steps, so a lounge that cannot be bought fails every test here,
        // before its body runs.
        run.Unlock();
        lounge = run.Lounge();
        // What was left over from paying the door would muddle the counts.
        foreach (var held in lounge.inventory!.Items)
        {
            // A stack is emptied by taking its whole count; an unstackable item is removed as one
            // piece.
            if (held.IsItemStackable) lounge.inventory.RemoveFromItemStack(held.item!, held.StackCount);
            else lounge.inventory.RemoveItem(held.item!);
        }
        run.RunSeconds(0.1);
    }

    public void Dispose() => run.Dispose();

    private int Held(ItemSO item) => lounge.inventory!.GetItemsTotalCount(item);

    /// <summary>
    /// Insists on a return of 0, because callers count on the full amount being held: six limes
    /// given must leave exactly three after crafting.
    /// </summary>
    private void Give(ItemSO item, int count) => Assert.Equal(0, lounge.inventory!.AddToItemStack(item, count));

    /// <summary>Clears every table's order and has the first table want exactly <paramref name="drinks"/>.</summary>
    private VipTable OrderAtFirstTable(params ItemSO[] drinks)
    {
        foreach (var t in lounge.tables)
        {
            // Each order has a marker on the table's grid, and only the wanted list links the two.
            // The markers therefore come off before the list is cleared, or they would stay and
            // spoil ItemCount. ToArray gives the loop a copy to walk.
            foreach (var (_, marker) in t.wanted.ToArray()) t.grid!.Take(marker);
            t.wanted.Clear();
            // So long a pause keeps the tables from ordering by themselves during a test, so
            // wanted holds only what the test puts there.
            t.orderPause = 1000f;
        }
        var table = lounge.tables[0];
        foreach (var d in drinks) table.Want(d);
        run.RunSeconds(0.1);
        return table;
    }

    [Fact]
    public void TheNodeFillsTheCrateEvenlyUpToItsRoomAndThenRests()
    {
        var crate = lounge.crate!;
        foreach (var slot in crate.storage!.Items) slot.RemoveFromStack(slot.StackCount);
        // A player standing in the crate's zone would take units out and upset the counts, so he
        // is moved elsewhere before the clock runs.
        run.Teleport(new Vector3(0f, 0f, 5f));
        run.RunSeconds(ClubTuning.SupplyProductionTime * 6 + 3);
        // One ingredient at a time, always the one the crate is shortest of.
        int[] counts = crate.storage.Items.Select(s => s.StackCount).ToArray();
        // Six production times must give at least six units; the three extra seconds may finish
        // more, so up to eight pass.
        Assert.InRange(counts.Sum(), 6, 8);
        // An even fill differs by one unit at most: seven units over three slots would be 3, 2 and
        // 2.
        Assert.InRange(counts.Max() - counts.Min(), 0, 1);

        // At one unit per production time this is long enough to fill four empty slots, so the
        // crate has to stop at its room and not merely run out of time.
        run.RunSeconds(ClubTuning.SupplyProductionTime * ClubTuning.SupplyCrateRoom * 4);
        Assert.All(crate.storage.Items, s => Assert.Equal(ClubTuning.SupplyCrateRoom, s.StackCount));
        Assert.False(crate.node!.isActive);
    }

    [Fact]
    public void TheCrateHandsOutFlyingCollectiblesUpToOneSlotOfEachIngredient()
    {
        var crate = lounge.crate!;
        var lime = lounge.catalogue!.lime;
        // Leaves room for just two limes, so the hand-out is cut short by the inventory for lime,
        // while berry, of which none is held, gets the full SupplyHandOut.
        Give(lime, lime.convenienceInfo.maxStack - 2);
        // The slots may already hold something, so this relies on a slot stopping at its limit;
        // the exact count checked below would be too high otherwise.
        foreach (var slot in crate.storage!.Items) slot.AddToStack(slot.MaxStack);
        run.Visit(lounge.crateZone!);
        // The units fly, and land in the inventory only when they arrive.
        run.RunSeconds(3);
        Assert.Equal(lime.convenienceInfo.maxStack, Held(lime));
        Assert.Equal(ClubTuning.SupplyHandOut, Held(lounge.catalogue.berry));
        // The first slot is the lime's: only the two units that fitted have left it, and none was
        // lost on the way.
        Assert.Equal(ClubTuning.SupplyCrateRoom - 2, crate.storage.Items[0].StackCount);
        // A collectible with an item set would be a unit still in flight, so zero means that all
        // of them have landed.
        Assert.Equal(0, run.Scene.FindObjectsOfType<Quarnwell.Util.Interact.Collectible.ItemCollectible>().Count(c => c.Item != null));
    }

    [Fact]
    public void ACollectibleOnTheFloorIsPickedUpByWalkingIntoIt()
    {
        var fizz = lounge.catalogue!.neonFizz;
        var at = lounge.tables[0].zone!.Transform.Position + new Vector3(0f, 0f, 2f);
        var drop = run.Scene.Instantiate(fizz.GetDropObject(1)!, at, Quaternion.Identity);
        drop.GetComponent<Quarnwell.Util.Interact.Collectible.ItemCollectible>()!.Setup(fizz, 1, true);
        run.Teleport(at);
        run.RunSeconds(1);
        Assert.Equal(1, Held(fizz));
        // The object has to go as well, or the same unit could be picked up again.
        Assert.False(drop.Exists);
    }

    [Fact]
    public void TheInventoryRowShowsEachHeldItemWithItsNameAndCount()
    {
        Give(lounge.catalogue!.berry, 7);
        run.RunSeconds(0.1);
        var shown = run.Scene.FindObjectsOfType<LoungeSlotUI>().Where(s => s.SceneObject.ActiveSelf).ToList();
        var berry = Assert.Single(shown, s => s.nameText!.Text == "BERRY");
        Assert.Equal("7", berry.stackText!.Text);
        Assert.Equal(lounge.catalogue.ColorOf(lounge.catalogue.berry), berry.itemIconImage!.Color);
    }

    [Fact]
    public void TheBarHandCraftsWhatTheTablesWantAndTheDrinksFlyIntoTheInventory()
    {
        var c = lounge.catalogue!;
        var table = OrderAtFirstTable(c.velvetSour, c.neonFizz);
        Give(c.berry, 4);
        Give(c.lime, 6);
        Give(c.ice, 2);
        int crafted = lounge.stats!.drinksCrafted;
        run.Visit(lounge.barZone!);
        run.RunSeconds(8);
        Assert.Equal(1, Held(c.velvetSour));
        Assert.Equal(1, Held(c.neonFizz));
        // Nobody ordered a mule, as the other tables' orders were cleared, so the bar hand must
        // not make one.
        Assert.Equal(0, Held(c.midnightMule));
        Assert.Equal(crafted + 2, lounge.stats.drinksCrafted);
        Assert.Equal(4 - 2, Held(c.berry));
        // Of six limes one drink takes one and the other two, which leaves three; the two berries
        // used above leave two of four.
        Assert.Equal(6 - 1 - 2, Held(c.lime));
        // Crafting does not settle an order: both drinks stay wanted until they are brought to the
        // table.
        Assert.Equal(2, table.wanted.Count);
    }

    [Fact]
    public void TheStationsPanelShowsAtTheCounterAndItsButtonCraftsARecipe()
    {
        var c = lounge.catalogue!;
        var canvas = run.Scene.FindObjectOfType<Quarnwell.UI.Craft.ItemCraftCanvas>(includeInactive: true)!;
        Assert.False(canvas.GetComponent<Canvas>()!.Enabled);
        Give(c.berry, 1);
        Give(c.lime, 1);
        Give(c.ice, 1);
        run.Visit(lounge.barZone!, 0.3);
        Assert.True(canvas.GetComponent<Canvas>()!.Enabled);
        // One berry, one lime and one ice are enough for this recipe but not for the first one, so
        // the two buttons must differ.
        var mule = canvas.recipeUIs[2];
        Assert.True(mule.craftButtonSingle!.Interactable);
        Assert.False(canvas.recipeUIs[0].craftButtonSingle!.Interactable);
        mule.craftButtonSingle.Click();
        // The player stays at the counter while the drink is made and flies into the inventory.
        run.RunSeconds(6);
        Assert.Equal(1, Held(c.midnightMule));

        run.Teleport(new Vector3(-20f, 0f, -1f));
        run.RunSeconds(0.2);
        Assert.False(canvas.GetComponent<Canvas>()!.Enabled);
    }

    /// <summary>
    /// Every visit shows the panel for what the inventory holds then, yet the counter follows the inventory only
    /// once: coming back adds no subscription and allocates nothing.
    /// </summary>
    [Fact]
    public void ComingBackToTheCounterShowsWhatIsHeldNowAndAllocatesNothing()
    {
        var c = lounge.catalogue!;
        var counter = run.Scene.FindObjectOfType<LoungeCraftCounter>()!;
        var canvas = run.Scene.FindObjectOfType<Quarnwell.UI.Craft.ItemCraftCanvas>(includeInactive: true)!;
        var mule = canvas.recipeUIs[2];
        Give(c.berry, 1);
        Give(c.lime, 1);
        Give(c.ice, 1);
        run.Visit(lounge.barZone!, 0.3);
        Assert.True(mule.craftButtonSingle!.Interactable);
        run.Teleport(new Vector3(-20f, 0f, -1f));
        run.RunSeconds(0.2);

        // The ice goes while the player is away, so the button can only be right if the panel is
        // refreshed on return.
        Assert.Equal(0, lounge.inventory!.RemoveFromItemStack(c.ice, 1));
        run.Visit(lounge.barZone!, 0.3);
        Assert.False(mule.craftButtonSingle.Interactable);
        // Two visits have been made by now; a subscription for each would read 2.
        Assert.Equal(1, counter.Followed);

        // Interact and LeaveInteraction are called directly, because a simulated frame could
        // allocate for reasons of its own. Leaving comes first in the loop, as the player is still
        // at the counter, and the visits above have already done any work needed only once.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            counter.LeaveInteraction(run.Player);
            counter.Interact(run.Player);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, counter.Followed);
    }

    [Fact]
    public void ServingATableTakesItsDrinksOffTheGridAndTipsTheChest()
    {
        var c = lounge.catalogue!;
        var table = OrderAtFirstTable(c.velvetSour, c.neonFizz);
        Assert.Equal(2, table.grid!.ItemCount);
        Give(c.velvetSour, 1);
        int bank = lounge.chest!.Bank;
        int served = lounge.stats!.ordersServed;
        run.Visit(table.zone!);
        // Only the drink held is served; the other stays ordered.
        var left = Assert.Single(table.wanted);
        Assert.Same(c.neonFizz, left.Drink);
        Assert.Equal(1, table.grid.ItemCount);
        Assert.Equal(0, Held(c.velvetSour));
        Assert.Equal(served + 1, lounge.stats.ordersServed);
        Assert.True(lounge.chest.Bank > bank);
    }

    [Fact]
    public void ATableOrdersAgainAfterItsPauseWithMarkersOnItsGrid()
    {
        var table = OrderAtFirstTable();
        // Replaces the long pause that OrderAtFirstTable set, so the next order is due within the
        // 2.5 seconds run below.
        table.orderPause = 2f;
        Give(lounge.catalogue!.neonFizz, 5);
        table.Want(lounge.catalogue.neonFizz);
        run.Visit(table.zone!);
        Assert.Empty(table.wanted);
        // Four fizzes are still held after serving one, so a player left in the zone could serve
        // the new order before it is counted.
        run.Teleport(new Vector3(-20f, 0f, -1f));
        run.RunSeconds(2.5);
        Assert.InRange(table.wanted.Count, 1, ClubTuning.VipMaxOrder);
        Assert.Equal(table.wanted.Count, table.grid!.ItemCount);
        // Markers fill the grid from its first slot, so an order of two drinks takes slots 0 and
        // 1.
        Assert.All(table.grid.slots.Take(table.wanted.Count), s => Assert.False(s.IsEmpty));
    }

    [Fact]
    public void TheChestOpensOnlyWhenItHoldsEnoughAndPaysItsBankToTheWallet()
    {
        var chest = lounge.chest!;
        var wallet = run.Directory.wallet!;
        // Restore sets the bank outright, one short of the limit, and the later deposit of 1 meets
        // it exactly, so both sides of the limit are tried.
        chest.Restore(ClubTuning.TipChestOpenAt - 1);
        run.RunSeconds(0.1);
        int before = wallet.CurrentMoney;
        run.Visit(chest, 3);
        Assert.Equal(before, wallet.CurrentMoney);

        chest.Deposit(1);
        run.Visit(chest, 3);
        Assert.Equal(before + ClubTuning.TipChestOpenAt, wallet.CurrentMoney);
        Assert.Equal(0, chest.Bank);
        Assert.Equal(1, lounge.stats!.chestsOpened);
    }

    /// <summary>The lounge's tips are money the club made: the report and the balance lab count them beside the floor's.</summary>
    [Fact]
    public void TipsThatFitTheChestCountAsMoneyProducedBeyondTheFloor()
    {
        var chest = lounge.chest!;
        var before = run.Report();
        int room = ClubTuning.TipChestCapacity - chest.Bank;
        // Only what fits is income: the 500 beyond the room must not appear in the report, so the
        // expected rise is the room plus the one bar tip.
        chest.Deposit(room + 500);
        lounge.stats!.barDrinkTips += ClubTuning.MainBarDrinkTip;
        var after = run.Report();

        // The cast unboxes the value, so a figure stored as any type but long throws instead of
        // being converted.
        long Figure(IDictionary<string, object?> report, string name) => (long)report[name]!;
        Assert.Equal(room + ClubTuning.MainBarDrinkTip, Figure(after, "moneyProducedBeyondFloor") - Figure(before, "moneyProducedBeyondFloor"));
        Assert.Equal(room + ClubTuning.MainBarDrinkTip, Figure(after, "moneyProduced") - Figure(before, "moneyProduced"));

        // The last timeline entry is compared, so enough time has to pass for a sample taken after
        // the deposit.
        run.RunSeconds(10.5);
        var timeline = (Dictionary<string, object?>)run.Report()["timeline"]!;
        Assert.Equal(lounge.stats.MoneyProduced, ((List<long>)timeline["moneyProducedBeyondFloor"]!)[^1]);
        // The total also contains the floor's money, so it can only be bounded from below.
        Assert.True(((List<long>)timeline["moneyProduced"]!)[^1] >= lounge.stats.MoneyProduced);
    }

    [Fact]
    public void TheChestsBankStopsAtItsCapacity()
    {
        var chest = lounge.chest!;
        chest.Deposit(ClubTuning.TipChestCapacity * 3);
        Assert.Equal(ClubTuning.TipChestCapacity, chest.Bank);
    }

    [Fact]
    public void TheLootBundleLeavesTheStackSoADancerCanStillBePickedUp()
    {
        var chest = lounge.chest!;
        chest.Deposit(ClubTuning.TipChestOpenAt);
        run.Visit(chest, 3);
        var carry = run.Directory.carry!;
        Assert.Empty(carry.ItemList);
        // An empty list is not enough: the carried type must be cleared too for the stack to count
        // as free.
        Assert.Null(carry.currentCarriableType);
        var dancer = run.Directory.dancers[0];
        Assert.True(run.RunUntil(() => dancer.pickUpZone!.SceneObject.ActiveInHierarchy, 30));
        run.Visit(dancer.pickUpZone!, 1.5);
        Assert.Contains(dancer.root!, carry.ItemList);
    }

    /// <summary>
    /// Chances of 0 and 1 take the luck out, so a single opening settles each case.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    public void AnOpenedChestHoldsAKeepsakeAsOftenAsItsChanceSays(float chance, int keepsakes)
    {
        var chest = lounge.chest!;
        chest.itemChance = chance;
        // Summed over all the keepsakes, since the test does not depend on which one is found.
        int before = lounge.catalogue!.Keepsakes.Sum(Held);
        chest.Deposit(ClubTuning.TipChestOpenAt);
        run.Visit(chest, 3);
        Assert.Equal(before + keepsakes, lounge.catalogue.Keepsakes.Sum(Held));
    }

    [Fact]
    public void TheJacketRaisesTheTipAndTheLoungesLevelRaisesTheTipPerDrink()
    {
        var c = lounge.catalogue!;
        var stats = run.Player.GetComponent<Quarnwell.Stats.Character.CharacterStatContainer>()!;
        float perDrink = stats.GetStat(c.tipPerDrink)!.TotalValue;
        Assert.Equal(ClubTuning.VipTipPerDrink, perDrink);
        Assert.Equal(1f, stats.GetStat(c.tipBonus)!.TotalValue);

        Assert.Equal(0, lounge.inventory!.AddUnstackableItem(c.sequinJacket));
        run.RunSeconds(0.1);
        Assert.Equal(1f + ClubTuning.JacketTipBonus, stats.GetStat(c.tipBonus)!.TotalValue, 3);

        // The level follows the number of drinks served, so raising that count by one level's
        // worth takes the lounge from 1 to 2 without serving anyone.
        lounge.stats!.ordersServed += ClubTuning.LoungeLevelDrinks;
        run.RunSeconds(0.1);
        Assert.Equal(2, lounge.loungeLevel!.Level);
        Assert.Equal(ClubTuning.VipTipPerDrink + ClubTuning.LoungeLevelTipStep, stats.GetStat(c.tipPerDrink)!.TotalValue);

        Assert.True(lounge.inventory.RemoveItem(c.sequinJacket));
        run.RunSeconds(0.1);
        Assert.Equal(1f, stats.GetStat(c.tipBonus)!.TotalValue);
    }

    /// <summary>Past the tip's top level more served drinks still raise the lounge's level, but not the tip.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void TheTipPerDrinkStopsRisingAtItsTopLevel(int levelsPastTop, int startLevelsBelowTop)
    {
        var c = lounge.catalogue!;
        var stats = run.Player.GetComponent<Quarnwell.Stats.Character.CharacterStatContainer>()!;
        // Level 1 already pays the base tip, so the top level adds one step fewer than its number:
        // a top level of 5 would add four.
        float top = ClubTuning.VipTipPerDrink + ((ClubTuning.LoungeTipTopLevel - 1) * ClubTuning.LoungeLevelTipStep);

        // With (3, 2) the lounge first stops two levels below the top and its tip is two steps
        // short. The second raise adds 2 + 3 levels, ending three past the top with the tip held
        // there. With (1, 0) it starts at the top and goes one beyond.
        lounge.stats!.ordersServed += ClubTuning.LoungeLevelDrinks * (ClubTuning.LoungeTipTopLevel - 1 - startLevelsBelowTop);
        run.RunSeconds(1.5);
        Assert.Equal(top - (startLevelsBelowTop * ClubTuning.LoungeLevelTipStep), stats.GetStat(c.tipPerDrink)!.TotalValue);

        lounge.stats.ordersServed += ClubTuning.LoungeLevelDrinks * (startLevelsBelowTop + levelsPastTop);
        run.RunSeconds(1.5);
        Assert.Equal(ClubTuning.LoungeTipTopLevel + levelsPastTop, lounge.loungeLevel!.Level);
        Assert.Equal(top, stats.GetStat(c.tipPerDrink)!.TotalValue);

        // Beyond the stat table's rows (one level a frame) the last row's tip holds too.
        lounge.stats.ordersServed += ClubTuning.LoungeLevelDrinks * 60;
        run.RunSeconds(1.5);
        Assert.True(lounge.loungeLevel.Level > 40);
        Assert.Equal(top, stats.GetStat(c.tipPerDrink)!.TotalValue);
    }

    [Fact]
    public void TheDebugKeysRaiseTheClubLevelAndDropALoungeItem()
    {
        int level = lounge.clubLevel!.Level;
        int drops = run.Scene.FindObjectsOfType<Quarnwell.Util.Interact.Collectible.ItemCollectible>().Count;
        // All three presses are made before the one frame that follows, so that frame has to
        // handle them together.
        run.Host.Keyboard.Press("X");
        run.Host.Keyboard.Press("Space");
        run.Host.Keyboard.Press("T");
        run.Frame();
        Assert.Equal(level + 1, lounge.clubLevel.Level);
        Assert.Equal(drops + 1, run.Scene.FindObjectsOfType<Quarnwell.Util.Interact.Collectible.ItemCollectible>().Count);
        Assert.Contains(run.Host.Log.Lines, l => l.StartsWith("STAT TYPE : Tip per drink", StringComparison.Ordinal));
    }
}
