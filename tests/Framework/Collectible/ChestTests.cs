/*
 * Puts a player into a chest's trigger zone and checks when loot is handed over and how the fill
 * bar moves. The constructor builds the scene and the character; each test then calls Chest to
 * choose between single and repeated loot and whether the bar refills, and moves the player with
 * Enter and Leave. Results are read from the carried items, the bar's fill amount and the number
 * of load events.
 */
using System.Numerics;
using Quarnwell.Character;
using Quarnwell.UI;
using Quarnwell.Util.Interact.ChestLoot;
using Velvetine.Engine;
using Velvetine.Tests.Framework.Interact;
using static Velvetine.Tests.Framework.Interact.World;

namespace Velvetine.Tests.Framework.Collectible;

public class ChestTests
{
    private static readonly Vector3 ChestAt = new(0, 0, 20);

    private readonly GameHost host;
    private readonly Scene scene;
    private readonly SceneObject player;
    private readonly CharacterCarryController carry;
    private ChestLootLoader loader = null!;
    private UIImage bar = null!;
    private int loads;

    public ChestTests()
    {
        scene = Live(out host);
        player = Character(scene);
        carry = player.GetComponent<CharacterCarryController>()!;
        // Gives the character's components a frame to start before a chest exists.
        host.Frames(1);
    }

    /// <summary>
    /// Has to run before Enter, since it creates loader and bar. The bar starts empty, and the
    /// player stands outside until a test moves it.
    /// </summary>
    private void Chest(bool singleLoot, bool loopFill)
    {
        var loot = SceneObject.CreateTemplate("loot");
        loot.AddComponent<Loot>();
        var chest = scene.CreateObject("chest");
        chest.Transform.Position = ChestAt;
        chest.AddComponent<SphereVolume>(v =>
        {
            v.IsTrigger = true;
            v.Radius = 1f;
        });
        var barObject = scene.CreateObject("bar", chest.Transform);
        bar = barObject.AddComponent<UIImage>(i => i.FillAmount = 0f);
        barObject.AddComponent<ChestFillBarUI>(b => b._loadImage = bar);
        loader = chest.AddComponent<ChestLootLoader>(l =>
        {
            l._isSingleLoot = singleLoot;
            l._isLoopUIFill = loopFill;
            l._lootItemGO = loot;
        });
        loader._onLoadDone.AddListener(() => loads++);
        chest.AddComponent<ChestLootInteractor>();
        host.Frames(1);
    }

    private void Enter()
    {
        player.Transform.Position = ChestAt;
        host.Frames(1);
    }

    private void Leave()
    {
        player.Transform.Position = Far;
        host.Frames(1);
    }

    private int Carried => carry.ItemList.Count;

    [Fact]
    public void ASingleLootChestLoadsOncePerVisit()
    {
        Chest(singleLoot: true, loopFill: false);
        Enter();
        // Brackets the fill time: nothing is carried after half a second, and one item after a
        // full second.
        host.Seconds(0.5);
        Assert.Equal(0, Carried);
        host.Seconds(0.5);
        Assert.Equal(1, Carried);
        Assert.Equal(1f, bar.FillAmount);

        // The player stays inside for five more seconds, and the single-loot chest gives nothing
        // further until a new visit.
        host.Seconds(5);
        Assert.Equal(1, Carried);

        Leave();
        // Leaves the bar a second to drain completely, so the next visit starts from zero.
        host.Seconds(1);
        Assert.Equal(0f, bar.FillAmount);
        Enter();
        host.Seconds(1);
        Assert.Equal(2, Carried);
        Assert.Equal(2, loads);
    }

    [Fact]
    public void ALoopingChestRefillsItsBarAndLoadsEveryCycleUntilTheStackIsFull()
    {
        Chest(singleLoot: false, loopFill: true);
        Enter();
        var counts = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            // Each sample of 0.75 seconds catches one more load until the stack holds 5; after
            // that the count stands still.
            host.Seconds(0.75);
            counts.Add(Carried);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 5, 5, 5 }, counts);
        // The load event fires only for copies that fit.
        Assert.Equal(5, loads);
        Assert.True(bar.FillAmount < 1f);

        // Room again: loading goes on.
        carry.RemoveItemAt(0);
        // One place was freed, so a single further load brings the count back to 5 and the events
        // to 6.
        host.Seconds(1);
        Assert.Equal(5, Carried);
        Assert.Equal(6, loads);
    }

    [Fact]
    public void WithoutRefillingTheBarLaterLoadsComeAtTheCarriersPace()
    {
        Chest(singleLoot: false, loopFill: false);
        Enter();
        host.Seconds(1);
        Assert.Equal(1, Carried);
        // Up to 2.5 seconds nothing new arrives, and by 3.25 the second item is there; the looping
        // chest hands over a second one by 1.5 seconds.
        host.Seconds(1.5);
        Assert.Equal(1, Carried);
        host.Seconds(0.75);
        Assert.Equal(2, Carried);
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void LeavingMidFillDrainsFromWhereTheBarStoodAndComingBackFillsFromThere()
    {
        Chest(singleLoot: true, loopFill: false);
        Enter();
        // With the frame in Enter, three frames of filling leave the bar partly full and nothing
        // loaded yet.
        host.Frames(2);
        float reached = bar.FillAmount;
        Assert.InRange(reached, 0.3f, 0.7f);

        Leave();
        // One frame after leaving, the bar is above zero: it drains gradually and is not reset.
        Assert.InRange(bar.FillAmount, 0.01f, reached);
        host.Frames(1);
        float drained = bar.FillAmount;
        Assert.True(drained < reached);
        Assert.True(drained > 0f);

        Enter();
        // Filling resumes on top of what was left, so a single frame already lifts the bar above
        // the drained level.
        Assert.True(bar.FillAmount > drained);
        host.Seconds(1);
        Assert.Equal(1, Carried);
    }
}
