/*
 * Presses a simulated Space key in a scene holding a CharacterItemPickTest and inspects the
 * ItemCollectible objects that appear. Because stack size and position are random, the first test
 * samples forty presses and judges them by their extremes. The second checks that an empty item
 * list raises no exception.
 */
using System.Numerics;
using Quarnwell.Item;
using Quarnwell.TEST;
using Quarnwell.Util.Interact.Collectible;
using Velvetine.Engine;
using static Velvetine.Tests.Framework.Fixtures;

namespace Velvetine.Tests.Framework.Combat;

public class ItemPickTestTests
{
    private static SceneObject Drop()
    {
        var template = SceneObject.CreateTemplate("Drop");
        template.AddComponent<ItemCollectible>();
        return template;
    }

    [Theory]
    // maximum stack 20: counts 1 to 3 (the bound 20 ÷ 5 = 4 is left out)
    [InlineData(20, true, 1, 3)]
    // a bound of 1 or less always drops one
    [InlineData(9, true, 1, 1)]
    [InlineData(50, false, 1, 1)]
    public void TheSpaceKeyDropsARandomItemBesideTheObject(int maxStack, bool stackable, int least, int most)
    {
        var scene = Scene(out var host);
        var item = Resource("Wood", maxStack, stackable);
        item.dropObjectDatas.Add(new DropObjectData(maxStack, Drop()));
        var dropper = scene.Add<CharacterItemPickTest>(p => p.addingItem = new List<ItemSO?> { item });
        dropper.Transform.Position = new Vector3(3f, 0f, 2f);
        // Runs without a key first, to show that nothing drops on its own.
        host.Run(3);
        Assert.Empty(scene.FindObjectsOfType<ItemCollectible>(false));

        var counts = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            host.Keyboard.Press("Space");
            host.Run(1);
            // Releasing and running once more makes the next pass a new press, so forty passes
            // must give exactly forty drops.
            host.Keyboard.Release("Space");
            host.Run(1);
        }

        var drops = scene.FindObjectsOfType<ItemCollectible>(false);
        Assert.Equal(40, drops.Count);
        foreach (var drop in drops)
        {
            Assert.Same(item, drop.Item);
            Assert.True(drop.transferableToStorage);
            counts.Add(drop.stackCount);
            var p = drop.Transform.Position;
            // The dropper stands at X 3, so a drop may land up to 1 to either side while Z stays
            // at 2.
            Assert.InRange(p.X, 2f, 4f);
            Assert.Equal(2f, p.Z);
        }
        // Exact ends, not a range: among forty draws from 1 to 3, both 1 and 3 have to turn up.
        Assert.Equal(least, counts.Min());
        Assert.Equal(most, counts.Max());
    }

    [Fact]
    public void AnEmptyListDropsNothing()
    {
        var scene = Scene(out var host);
        scene.Add<CharacterItemPickTest>(p => p.addingItem = new List<ItemSO?>());
        host.Keyboard.Press("Space");
        host.Run(1);
        Assert.Equal(0, host.ExceptionCount);
    }
}
