/*
 * Tests a crafting station from the player's inventory and the panel through to the finished item,
 * then nodes and targets that drop resources. Ingredients move from the player into the station's
 * StaticStorage, a complete batch is taken from there as an order, and production throws out a
 * collectible that flies to the player. Crafting tests call Build first, because it fills the
 * host, scene, player and station fields that the lookup properties rely on; the last three tests
 * set up their own live scene. Time passes only when a test steps the host.
 */
using System.Numerics;
using Quarnwell.Character;
using Quarnwell.Character.Action;
using Quarnwell.Character.Action.Target;
using Quarnwell.Item;
using Quarnwell.Resource;
using Quarnwell.ResourceNode;
using Quarnwell.ResourceNode.Craft;
using Quarnwell.Storing.Static;
using Quarnwell.Types;
using Quarnwell.Types.Item;
using Quarnwell.Types.Item.Equippable;
using Quarnwell.UI;
using Quarnwell.UI.Craft;
using Quarnwell.Util.Action;
using Quarnwell.Util.Interact.Collectible;
using Quarnwell.Util.Interact.Node;
using Velvetine.Engine;
using Velvetine.Tests.Framework.Combat;
using Velvetine.Tests.Framework.Interact;
using static Velvetine.Tests.Framework.Interact.World;

namespace Velvetine.Tests.Framework.Crafting;

public class CraftingTests
{
    /// <summary>
    /// Apart from where Build leaves the player, so that entering the station is a separate step.
    /// </summary>
    private static readonly Vector3 StationAt = new(0, 0, -20);
    private static readonly Color Enough = new(0, 255, 0);
    private static readonly Color NotEnough = new(255, 0, 0);

    private readonly ItemSO ore = Droppable("ore", maxStack: 20);
    private readonly ItemSO wood = Droppable("wood", maxStack: 20);
    private readonly ItemSO ingot = Droppable("ingot", maxStack: 20);
    private readonly ItemSO plank = Droppable("plank", maxStack: 20);

    private GameHost host = null!;
    private Scene scene = null!;
    private SceneObject player = null!;
    private SceneObject station = null!;

    private ItemCrafter Crafter => station.GetComponent<ItemCrafter>()!;
    private ItemCrafterOrder Order => station.GetComponent<ItemCrafterOrder>()!;
    private StaticStorage Buffer => station.GetComponent<StaticStorage>()!;
    /// <summary>
    /// Inactive objects are included so that the lookup does not depend on the panel being shown.
    /// </summary>
    private ItemCraftCanvas Panel => station.GetComponentInChildren<ItemCraftCanvas>(includeInactive: true)!;
    private TextLabel OrderText => station.GetComponent<ItemCraftOrderUI>()!.orderText!;
    private SceneObject OrderCanvas => station.GetComponent<ItemCraftOrderUI>()!.orderCanvas!;

    /// <summary>
    /// The ingredients keep the order they are given in, so node 0 of a row shows the first
    /// ingredient; tests index the nodes on that basis.
    /// </summary>
    private static RecipeSO Recipe(int id, float seconds, ItemSO product, params (ItemSO item, int count)[] ingredients) => new()
    {
        recipeData = new RecipeData
        {
            recipeID = id,
            productionTime = seconds,
            craftItem = product,
            resourceAndCounts = ingredients.Select(i => new ResourceAndCountData { item = i.item, count = i.count }).ToArray(),
        },
    };

    /// <summary>A station of level 1 with "ingot" (3 ore + 1 wood, 6 s) and "plank" (2 wood, 3 s), and its panel.</summary>
    private void Build(int oreRoom = 20, bool multiply = true, bool automatic = false)
    {
        // Templates serve as prefabs for the panel. The node holds separate labels for the current
        // and the needed amount, plus an icon.
        var node = SceneObject.CreateTemplate("node");
        var labelA = SceneObject.CreateTemplate("current", node.Transform).AddComponent<TextLabel>();
        var labelB = SceneObject.CreateTemplate("need", node.Transform).AddComponent<TextLabel>();
        var icon = SceneObject.CreateTemplate("icon", node.Transform).AddComponent<UIImage>();
        node.AddComponent<NodeUI>(n =>
        {
            n.currentResourceTxt = labelA;
            n.needResourceTxt = labelB;
            n.itemImg = icon;
        });
        // A recipe row carries one button for a single craft and one for as many as possible; the
        // panel copies the row and hangs nodes on its buttons.
        var row = SceneObject.CreateTemplate("row");
        var single = SceneObject.CreateTemplate("single", row.Transform).AddComponent<UIButton>();
        var multiple = SceneObject.CreateTemplate("multiple", row.Transform).AddComponent<UIButton>();
        row.AddComponent<RecipeUI>(r =>
        {
            r.nodePrefab = node;
            r.craftButtonSingle = single;
            r.craftButtonMultiply = multiple;
        });
        // The level 2 entry comes first and has its own recipe id, so a station that took the
        // first entry without comparing levels would load id 1 and fail.
        var levels = new List<ItemCrafterLevelSystem>
        {
            new() { requireLevel = 2, recipeDatas = [Recipe(1, 1, plank, (ore, 1))] },
            new() { requireLevel = 1, recipeDatas = [Recipe(7, 6, ingot, (ore, 3), (wood, 1)), Recipe(9, 3, plank, (wood, 2))] },
        };

        host = Host();
        host.LoadScene(0, "craft", s =>
        {
            // The fields are filled inside the load callback, so they are set by the time
            // LoadScene returns.
            scene = s;
            player = Character(s);
            station = s.CreateObject("station");
            station.Transform.Position = StationAt;
            station.AddComponent<SphereVolume>(v =>
            {
                v.IsTrigger = true;
                v.Radius = 1f;
            });
            // The second argument is the room in the slot, not a starting amount: the storage
            // begins empty, and a small oreRoom makes it refuse ore early.
            station.AddComponent<StaticStorage>(st => st._items = [Fixtures.Slot(ore, oreRoom), Fixtures.Slot(wood, 20)]);
            station.AddComponent<TargetCatchDropper>();
            // A child of the station, so it goes out of sight with it when the station is
            // deactivated.
            var orderCanvas = s.CreateObject("order canvas", station.Transform);
            var fill = s.CreateObject("fill", orderCanvas.Transform).AddComponent<UIImage>(i => i.FillAmount = 0f);
            var text = s.CreateObject("count", orderCanvas.Transform).AddComponent<TextLabel>();
            station.AddComponent<ItemCraftOrderUI>(o =>
            {
                o.orderCanvas = orderCanvas;
                o.loadingImage = fill;
                o.orderText = text;
            });
            station.AddComponent<ItemCrafterOrder>();
            station.AddComponent<ItemCrafterApply>();
            station.AddComponent<ItemCrafterCalculator>();
            station.AddComponent<ItemCrafter>(c =>
            {
                c.itemCrafterSystems = levels;
                c.automaticlyCraft = automatic;
            });
            station.AddComponent<ItemCrafterInteractor>();
            // Also a child of the station, which is how the Panel property finds it.
            var panel = s.CreateObject("panel", station.Transform);
            panel.AddComponent<Canvas>();
            panel.AddComponent<ItemCraftCanvas>(p =>
            {
                p.recipeUIPrefab = row;
                p.enoughResourceColor = Enough;
                p.notEnoughResourceColor = NotEnough;
                p.isMultiplyButtonAvailable = multiply;
            });
        });
        // One frame passes so that the tests begin with a station that has already started.
        host.Frames(1);
    }

    private void Enter()
    {
        player.Transform.Position = StationAt;
        // Moving the player is not enough; the overlap with the trigger is noticed when a frame
        // runs.
        host.Frames(1);
    }

    /// <summary>
    /// Reads the current amount, not the needed one, so the numbers in the tests are what the row
    /// offers to spend.
    /// </summary>
    private static string Text(NodeUI node) => node.currentResourceTxt!.Text;

    private static Color Colour(NodeUI node) => node.currentResourceTxt!.Color;

    [Fact]
    public void TheStationLoadsTheRecipesOfItsLevelAndBuildsAHiddenRowForEach()
    {
        Build();
        Assert.Equal(new[] { 7, 9 }, Crafter.CurrentRecipeData.Select(r => r.recipeID));
        Assert.Equal(2, Panel.recipeUIs.Count);
        // The rows already exist, but the disabled canvas keeps them hidden until somebody enters.
        Assert.False(Panel.GetComponent<Canvas>()!.Enabled);
        var ingotRow = Panel.recipeUIs[0];
        Assert.Equal(new[] { "3", "1" }, ingotRow.nodesSingleCraftUI.Select(Text));
        // With nobody inside, the multiple side shows the amounts of one craft, the same as the
        // single side.
        Assert.Equal(new[] { "3", "1" }, ingotRow.nodesMultiplyCraftUI.Select(Text));
        Assert.Equal("1", Text(ingotRow.singleCraftResult!));
        Assert.Equal("ore-icon", ingotRow.nodesSingleCraftUI[0].itemImg!.Sprite);
        // The result node hangs directly on the button at its origin, not beside it.
        Assert.Equal(Vector3.Zero, ingotRow.singleCraftResult!.Transform.LocalPosition);
        Assert.Same(ingotRow.craftButtonSingle!.Transform, ingotRow.singleCraftResult.Transform.Parent);
    }

    [Fact]
    public void EnteringShowsThePanelWithWhatTheInventoryAllowsAndLeavingHidesIt()
    {
        Build();
        // 7 ore and 2 wood cover one ingot easily and two at most, so the single and multiple
        // sides must show different numbers.
        player.Give(ore, 7);
        player.Give(wood, 2);
        Enter();

        Assert.True(Panel.GetComponent<Canvas>()!.Enabled);
        var ingotRow = Panel.recipeUIs[0];
        // 7 ore at 3 a craft: two crafts, using 6; 2 wood at 1 a craft: two crafts.
        Assert.Equal(new[] { "6", "2" }, ingotRow.nodesMultiplyCraftUI.Select(Text));
        Assert.Equal("2", Text(ingotRow.multiplyCraftResult!));
        Assert.Equal("1", Text(ingotRow.singleCraftResult!));
        Assert.Equal(new[] { "3", "1" }, ingotRow.nodesSingleCraftUI.Select(Text));
        Assert.All(ingotRow.nodesSingleCraftUI, n => Assert.Equal(Enough, Colour(n)));
        Assert.True(ingotRow.craftButtonSingle!.Interactable);
        var plankRow = Panel.recipeUIs[1];
        // Two wood is exactly one plank, so the multiple side offers no more than a single craft.
        Assert.Equal(new[] { "2" }, plankRow.nodesMultiplyCraftUI.Select(Text));
        Assert.Equal("1", Text(plankRow.multiplyCraftResult!));

        player.Transform.Position = Far;
        host.Frames(1);
        Assert.False(Panel.GetComponent<Canvas>()!.Enabled);

        // Back again, and the inventory changes: the panel follows it.
        Enter();
        var inventory = player.GetComponent<CharacterInventoryController>()!;
        // No frame runs between this removal and the checks, so the panel has to follow the
        // inventory's change directly.
        Assert.True(inventory.RemoveItem(wood));
        Assert.Equal("0", Text(ingotRow.singleCraftResult!));
        Assert.Equal(NotEnough, Colour(ingotRow.singleCraftResult!));
        // Node 1 is the wood. The ore is still sufficient, but one missing ingredient brings the
        // result to 0 and blocks both buttons.
        Assert.Equal(NotEnough, Colour(ingotRow.nodesSingleCraftUI[1]));
        Assert.False(ingotRow.craftButtonSingle.Interactable);
        Assert.False(ingotRow.craftButtonMultiply!.Interactable);
    }

    [Fact]
    public void WithoutTheMultipleButtonItIsHiddenAndGetsNoNodes()
    {
        Build(multiply: false);
        var row = Panel.recipeUIs[0];
        // The button object remains in the row, merely inactive, so the reference stays valid
        // while its node list is empty and its result is null.
        Assert.False(row.craftButtonMultiply!.SceneObject.ActiveSelf);
        Assert.Empty(row.nodesMultiplyCraftUI);
        Assert.Null(row.multiplyCraftResult);
    }

    [Fact]
    public void AnOrderTakesABatchAndTheProductFliesToWhoeverOrderedAfterTheRecipesTime()
    {
        Build();
        player.Give(ore, 7);
        player.Give(wood, 2);
        Enter();
        Panel.recipeUIs[0].craftButtonSingle!.Click();

        // One ingot costs 3 ore and 1 wood, so 7 and 2 become 4 and 1. The storage reads 0 because
        // the full batch has already been taken out of it for the order.
        Assert.Equal(4, player.Count(ore));
        Assert.Equal(1, player.Count(wood));
        Assert.Equal(0, Buffer.GetItemsTotalCount(ore));
        Assert.Equal(0, Buffer.GetItemsTotalCount(wood));
        Assert.True(Order.IsProducing);
        Assert.Equal("1", OrderText.Text);
        Assert.True(OrderCanvas.ActiveSelf);

        // 6 seconds at three times the speed.
        host.Seconds(1.9);
        Assert.Equal(0, scene.Collectibles());
        host.Seconds(0.2);
        Assert.Equal(1, scene.Collectibles());
        Assert.False(OrderCanvas.ActiveSelf);
        // The product is lying in the scene at this point; the extra time covers its flight to the
        // player.
        host.Seconds(3);
        Assert.Equal(1, player.Count(ingot));
        Assert.False(Order.IsProducing);
    }

    [Fact]
    public void OrdersAreProducedOneAfterAnotherAndTheCountGoesDown()
    {
        Build();
        player.Give(ore, 10);
        player.Give(wood, 5);
        var apply = station.GetComponent<ItemCrafterApply>()!;
        // 7 is the recipe id of the ingot. 10 ore allow three batches, which use 9 ore and 3 wood
        // and leave 1 and 2.
        apply.MultipleButton(7);

        // Three batches of ore; the tenth unit stays with the player.
        Assert.Equal(1, player.Count(ore));
        Assert.Equal(2, player.Count(wood));
        Assert.Equal(3, Order.orderDetails.Count);
        var labels = new List<string> { OrderText.Text };
        // Single frames are stepped, and a label is noted only when it differs from the last one,
        // so no short-lived count is skipped and repeats do not pile up.
        for (int frame = 0; frame < 8 * 16; frame++)
        {
            host.Frames(1);
            if (OrderText.Text != labels[^1]) labels.Add(OrderText.Text);
        }
        // The text still changes to 0 after the last order, even though the canvas is hidden by
        // then.
        Assert.Equal(new[] { "3", "2", "1", "0" }, labels);
        Assert.False(OrderCanvas.ActiveSelf);
        Assert.Equal(3, player.Count(ingot));
    }

    [Fact]
    public void UnitsOfAnIncompleteBatchWaitInTheStationForTheMissingOnes()
    {
        Build();
        player.Give(ore, 3);
        var inventory = player.GetComponent<CharacterInventoryController>()!;
        // The ore moves over although the wood is missing. With 3 of 3 ore but 0 of 1 wood the
        // batch is incomplete, so no order is made.
        Crafter.SingleCraft(inventory, Crafter.CurrentRecipeData[0], player);
        Assert.Equal(0, player.Count(ore));
        Assert.Equal(3, Buffer.GetItemsTotalCount(ore));
        Assert.Empty(Order.orderDetails);

        player.Give(wood, 1);
        // The second call needs just the wood, since the 3 ore from the first are still in the
        // station. Completing the batch empties both.
        Crafter.SingleCraft(inventory, Crafter.CurrentRecipeData[0], player);
        Assert.Single(Order.orderDetails);
        Assert.Equal(0, Buffer.GetItemsTotalCount(ore));
        Assert.Equal(0, player.Count(wood));
    }

    [Fact]
    public void CraftingAsOftenAsPossibleEndsWhenTheStationCanTakeNoMore()
    {
        Build(oreRoom: 3);
        // No wood is given, so no batch can complete and free the ore slot. Repeated crafting must
        // stop once the slot holds its 3, leaving 9 - 3 = 6 with the player; a loop that waited
        // for the ore to run out would hang.
        player.Give(ore, 9);
        station.GetComponent<ItemCrafterApply>()!.MultipleButton(7);
        Assert.Equal(6, player.Count(ore));
        Assert.Equal(3, Buffer.GetItemsTotalCount(ore));
        Assert.Empty(Order.orderDetails);
    }

    [Fact]
    public void AnAutomaticStationOrdersAFullBatchByItself()
    {
        Build(automatic: true);
        // The units go straight into the storage, so neither the panel nor a button plays a part
        // in the order.
        Buffer.AddToItemStack(ore, 3);
        Buffer.AddToItemStack(wood, 4);
        host.Frames(1);
        // One ingot and one plank in the same frame; the leftover wood waits for production to end.
        Assert.Equal(2, Order.orderDetails.Count);
        Assert.Equal(1, Buffer.GetItemsTotalCount(wood));
        // The ingot takes 2 seconds and the plank 1, so both are finished after 3 and the fourth
        // leaves time for the flight. The player receives them without having ordered anything.
        host.Seconds(4);
        Assert.Equal(1, player.Count(ingot));
        Assert.Equal(1, player.Count(plank));
    }

    [Fact]
    public void HidingTheStationMidProductionDoesNotLoseTheOrder()
    {
        Build();
        player.Give(ore, 3);
        player.Give(wood, 1);
        station.GetComponent<ItemCrafterApply>()!.SingleButton(7);
        // Half of the 2 seconds of production has passed when the station is switched off.
        host.Seconds(1);
        station.SetActive(false);
        // Longer than the production time that was left, so a timer that kept running would have
        // dropped the ingot by now.
        host.Seconds(3);
        Assert.Equal(0, scene.Collectibles());

        station.SetActive(true);
        // Long enough for a whole production and the flight, so the test holds whether the order
        // resumes or starts over.
        host.Seconds(5);
        Assert.Equal(1, player.Count(ingot));
        Assert.Empty(Order.orderDetails);
    }

    [Fact]
    public void APassiveNodeDropsOneUnitEveryIntervalWhileActive()
    {
        scene = Live(out host);
        player = Character(scene);
        var nodeObject = scene.CreateObject("node");
        nodeObject.AddComponent<TargetCatchDropper>(d => d.droppableItems = [ore]);
        var node = nodeObject.AddComponent<PassiveResourceNode>(n => n.productionTime = 2f);
        // Drops fall at 2, 4 and 6 seconds; the additional step makes sure the one at exactly 6 is
        // included.
        host.Seconds(6 + Step);
        node.isActive = false;
        // Some units may still be in flight, so those held and those in the scene are added
        // together.
        Assert.Equal(3, player.Count(ore) + scene.Collectibles());
        host.Seconds(6);
        // Three more intervals while inactive add nothing, and the earlier drops have all arrived.
        Assert.Equal(3, player.Count(ore));
    }

    [Fact]
    public void EachHitOnAResourceTargetThrowsThreeStacksOfThreeAtTheHitter()
    {
        scene = Live(out host);
        player = Character(scene);
        // The axe matches the weapon type that the tree accepts further down, without which the
        // tree would not be a suitable target for this character.
        player.AddComponent<WeaponController>(w => w.weapons = [FightRig.Weapon("axe", WeaponType.Axe)]);
        var targets = player.AddComponent<TargetController>();
        var tree = scene.CreateObject("tree");
        tree.Transform.Position = new Vector3(0, 0, 10);
        tree.AddComponent<SphereVolume>(v =>
        {
            v.IsTrigger = true;
            v.Radius = 1f;
        });
        tree.AddComponent<Health>();
        tree.AddComponent<TargetCatchDropper>(d => d.droppableItems = [wood]);
        var resource = tree.AddComponent<ResourceTarget>(t => t.hittableWeaponTypes = [WeaponType.Axe]);
        host.Frames(1);

        // The tree stands away from the player, so it becomes the first target only once the
        // player steps into its trigger and a frame runs.
        player.Transform.Position = tree.Transform.Position;
        host.Frames(1);
        Assert.Same(resource, targets.FirstTarget);

        // The damage comes from a child of the player, not from the player, yet the wood has to
        // end up in the player's inventory.
        var hand = scene.CreateObject("hand", player.Transform);
        resource.TakeDamage(10, hand);
        Assert.Equal(3, scene.Collectibles());
        // Three collectibles of 3 units each make the 9 wood counted after the flight; the damage
        // of 10 does not enter into the amount.
        Assert.All(scene.FindObjectsOfType<ItemCollectible>(), c => Assert.Equal(3, c.stackCount));
        host.Seconds(3);
        Assert.Equal(9, player.Count(wood));

        player.Transform.Position = Far;
        host.Frames(1);
        // Leaving the trigger clears the target even though the tree is still alive.
        Assert.False(targets.DoIHaveTarget);
    }

    [Fact]
    public void ATargetForwardsDamageToItsHealthAndReportsItsDeath()
    {
        scene = Live(out host);
        // A bare object with health and no trigger or dropper, so damage and death are checked
        // without drops.
        var rock = scene.CreateObject("rock");
        var health = rock.AddComponent<Health>();
        var target = rock.AddComponent<ResourceTarget>();
        var died = new List<object>();
        target.onDead += t => died.Add(t);

        // Health goes 100, 40, 0. The third hit lands on a dead target and must not report the
        // death again, so the list holds the target exactly once.
        target.TakeDamage(60, null!);
        Assert.False(target.AmIDead);
        Assert.Equal(40f, health.CurrentValue);
        target.TakeDamage(60, null!);
        Assert.True(target.AmIDead);
        target.TakeDamage(60, null!);
        Assert.Equal(new object[] { target }, died);
    }
}
