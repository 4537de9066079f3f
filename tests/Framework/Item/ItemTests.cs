/*
 * Checks how item assets behave: which drop object a stack shows, how identifiers are given and
 * looked up, what use and right click log, and how weapons and armor handle durability, type and
 * equipping. Items are built by ItemSO.Load, whose callback sets the fields, or by the Resource
 * helper. Where a test reads log lines, it makes the calls inside Ambient.Enter(host) and then
 * inspects host.Log. The registry tests share the static ItemSO.AvailableItems, so they sit in a
 * collection of their own and set that field themselves before looking anything up.
 */
using Quarnwell.Item;
using Quarnwell.Item.EquippableItem;
using Quarnwell.Item.Resource;
using Quarnwell.Types.Item.Equippable;
using Velvetine.Engine;
using static Velvetine.Tests.Framework.Fixtures;

namespace Velvetine.Tests.Framework.Item;

public class ItemTests
{
    /// <summary>
    /// One instance of each template serves all the tests, so Assert.Same can compare the returned
    /// drop object by reference.
    /// </summary>
    private static readonly SceneObject One = SceneObject.CreateTemplate("one");
    private static readonly SceneObject Five = SceneObject.CreateTemplate("five");
    private static readonly SceneObject Ten = SceneObject.CreateTemplate("ten");

    /// <summary>
    /// The entries are listed by rising threshold (1, 5, 10), which is what makes "first big
    /// enough" also the smallest that fits.
    /// </summary>
    private static PassiveResourceSO WithDrops(bool stackable)
    {
        var item = Resource("ore", maxStack: 10, stackable: stackable);
        item.dropObjectDatas = [new(1, One), new(5, Five), new(10, Ten)];
        return item;
    }

    /// <summary>
    /// A count of 3 passes over threshold 1 and stops at 5, and an exact 5 still takes 5. Zero is
    /// covered by the first entry, while 12 exceeds the last threshold and gives null.
    /// </summary>
    [Theory]
    [InlineData(3, "five")]
    [InlineData(5, "five")]
    [InlineData(0, "one")]
    [InlineData(1, "one")]
    [InlineData(10, "ten")]
    [InlineData(12, null)]
    public void AStackShowsTheFirstDropObjectBigEnough(int stackCount, string? expected) =>
        Assert.Equal(expected, WithDrops(stackable: true).GetDropObject(stackCount)?.Name);

    [Fact]
    public void AnUnstackableItemShowsItsFirstDropObjectAndNoDataGivesNone()
    {
        // The same count of 12 gives null for a stackable item, so getting One here shows that the
        // count is ignored when the item does not stack.
        Assert.Same(One, WithDrops(stackable: false).GetDropObject(12));
        Assert.Null(Resource("bare").GetDropObject(1));
    }

    [Fact]
    public void ABlankIdentifierGetsAFreshOneWhenLoaded()
    {
        // An identifier of blanks only counts as missing, just like one never set. Both are
        // replaced by a new GUID, so two such items never share a key, while "kept" survives
        // loading unchanged.
        var first = ItemSO.Load<PassiveResourceSO>(i => i.info.id = "  ");
        var second = ItemSO.Load<PassiveResourceSO>();
        Assert.True(Guid.TryParse(first.ID, out _));
        Assert.NotEqual(first.ID, second.ID);
        Assert.Equal("kept", ItemSO.Load<PassiveResourceSO>(i => i.info.id = "kept").ID);
    }

    [Fact]
    public void UseLogLines()
    {
        var host = new GameHost(1, dataFolder: Path.GetTempPath());
        var player = SceneObject.CreateTemplate("player");
        using (Ambient.Enter(host))
        {
            // The money lines carry the item's own name, so it is set here; the weapon and armor
            // lines are fixed text and need none.
            var money = ItemSO.Load<MoneySO>(i => i.info.name = "Gold");
            money.OnUse(player);
            money.OnRightClick(player);
            var weapon = ItemSO.Load<WeaponSO>();
            weapon.OnUse(player);
            weapon.OnRightClick(player);
            var armor = ItemSO.Load<ArmorSO>();
            armor.OnUse(player);
            armor.OnRightClick(player);
            // A plain resource logs nothing on use: the expected list has six entries and ends
            // with the armor lines.
            Resource("stone").OnUse(player);
        }
        Assert.Equal(new[] { "Gold : USED.", "Gold : RIGHT CLICKED", "WEAPON USED", "WEAPON RIGHT CLICKED", "ARMOR USED", "ARMOR RIGHT CLICKED" }, host.Log.Lines);
    }
}

public class WeaponTests
{
    /// <summary>
    /// Defaults describe a usable level 1 axe, so each test names only the values it is about. The
    /// current durability is not set here; loading takes it from maxDurability.
    /// </summary>
    private static WeaponSO Weapon(WeaponType type = WeaponType.Axe, int level = 1, float damage = 1, int maxDurability = 20, bool unlimited = false) =>
        ItemSO.Load<WeaponSO>(w =>
        {
            w.weaponType = type;
            w.level = level;
            w.damage = damage;
            w.maxDurability = maxDurability;
            w.unlimitedDurability = unlimited;
        });

    /// <summary>
    /// A reduction is applied only if something remains. From 3, taking 2 leaves 1, but taking 3
    /// would leave 0 and taking 4 would leave -1, so both are refused whole and the value stays 3.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(3, 2, 1)]
    [InlineData(3, 4, 3)]
    [InlineData(3, 0, 3)]
    [InlineData(20, 5, 15)]
    public void ABlowThatWouldBreakTheWeaponIsNotTaken(int durability, int amount, int expected)
    {
        var weapon = Weapon(maxDurability: durability);
        Assert.Equal(durability, weapon.Durability);
        weapon.ReduceFromDurability(amount);
        Assert.Equal(expected, weapon.Durability);
        Assert.True(weapon.HaveDurability);
    }

    [Fact]
    public void UnlimitedWeaponsNeverWearAndRepairRestoresTheMaximum()
    {
        // The durability still reads its loaded maximum of 5 after a reduction, a direct
        // assignment and a repair.
        var unlimited = Weapon(maxDurability: 5, unlimited: true);
        unlimited.ReduceFromDurability(2);
        unlimited.Durability = 1;
        unlimited.Repair();
        Assert.Equal(5, unlimited.Durability);

        // The setter takes 2 but ignores 0 and -1, so the last accepted value stands. Repair then
        // goes back to the maximum of 5, not to an earlier value.
        var worn = Weapon(maxDurability: 5);
        worn.Durability = 2;
        worn.Durability = 0;
        worn.Durability = -1;
        Assert.Equal(2, worn.Durability);
        worn.Repair();
        Assert.Equal(5, worn.Durability);
    }

    [Fact]
    public void AWeaponWithoutDurabilityIsNotUsable()
    {
        // Usable means durability above zero or the unlimited flag; the flag wins even when the
        // maximum is 0.
        Assert.False(Weapon(maxDurability: 0).HaveDurability);
        Assert.True(Weapon(maxDurability: 0, unlimited: true).HaveDurability);
    }

    /// <summary>
    /// An ordinary weapon needs its type in the list and a level no lower than required: an axe of
    /// level 1 fails against 2, and level 2 passes. A weapon of type All skips both checks, even
    /// with an empty list and level 9 asked. A target that lists All accepts a pickaxe of
    /// sufficient level.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Axe, 1, new[] { WeaponType.Axe }, 2, false)]
    [InlineData(WeaponType.Axe, 2, new[] { WeaponType.Axe }, 2, true)]
    [InlineData(WeaponType.All, 1, new[] { WeaponType.Axe }, 2, true)]
    [InlineData(WeaponType.All, 1, new WeaponType[0], 9, true)]
    [InlineData(WeaponType.Axe, 3, new[] { WeaponType.Pickaxe }, 2, false)]
    [InlineData(WeaponType.Pickaxe, 3, new[] { WeaponType.All }, 2, true)]
    [InlineData(WeaponType.Unarmed, 1, new[] { WeaponType.Unarmed, WeaponType.Axe }, 1, true)]
    public void WhoCanHitWhat(WeaponType type, int level, WeaponType[] hittable, int requiredLevel, bool expected) =>
        Assert.Equal(expected, Weapon(type, level).CanIHit(hittable, requiredLevel));

    /// <summary>
    /// The match is one-sided: a weapon of type All answers yes to Pickaxe, but an axe asked about
    /// All answers no.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Axe, WeaponType.Axe, true)]
    [InlineData(WeaponType.Axe, WeaponType.Pickaxe, false)]
    [InlineData(WeaponType.All, WeaponType.Pickaxe, true)]
    [InlineData(WeaponType.Axe, WeaponType.All, false)]
    public void IsThisMyType(WeaponType own, WeaponType asked, bool expected) => Assert.Equal(expected, Weapon(own).IsThisMyType(asked));

    /// <summary>
    /// Usability is weighed before damage: damage 1 with durability 20 beats damage 9 with
    /// durability 0. Between two usable weapons the damage must be strictly higher, so 3 against 3
    /// is false.
    /// </summary>
    [Theory]
    [InlineData(5, 20, 3, 20, true)]
    [InlineData(3, 20, 5, 20, false)]
    [InlineData(3, 20, 3, 20, false)]
    [InlineData(1, 20, 9, 0, true)]
    [InlineData(9, 0, 1, 20, false)]
    public void MoreValuableMeansUsableAndHarder(float damage, int durability, float otherDamage, int otherDurability, bool expected) =>
        Assert.Equal(expected, Weapon(damage: damage, maxDurability: durability).AmIMoreValuable(Weapon(damage: otherDamage, maxDurability: otherDurability)));

    /// <summary>
    /// The weapon has durability 0, so the answer comes from the null check and not from being
    /// usable.
    /// </summary>
    [Fact]
    public void AnythingBeatsNoWeapon() => Assert.True(Weapon(maxDurability: 0).AmIMoreValuable(null));
}

public class ArmorTests
{
    [Fact]
    public void ArmorNeverWears()
    {
        // No armor type is set, so the Head match below rests on the type's default value.
        var armor = ItemSO.Load<ArmorSO>(a => a.maxDurability = 7);
        armor.ReduceFromDurability(3);
        armor.Durability = 2;
        armor.Repair();
        Assert.Equal(7, armor.Durability);
        Assert.True(armor.IsThisMyType(ArmorType.Head));
        Assert.False(armor.IsThisMyType(ArmorType.Foot));
    }

    [Fact]
    public void EquipPutsTheModelUnderItsPlaceAndRemoveTakesItAway()
    {
        var scene = Scene(out var host);
        var model = SceneObject.CreateTemplate("helmet");
        var clips = new List<AnimationClip> { new() { Name = "guard" } };
        var armor = ItemSO.Load<ArmorSO>(a =>
        {
            a.armorGO = model;
            a.animatorOverride = clips;
        });
        var character = scene.CreateObject("character");
        var head = scene.CreateObject("head", character.Transform);
        var animator = character.AddComponent<Animator>();

        armor.Equip(head.Transform, animator, character);

        // Assert.Single also proves that the model was attached just once, and the next checks tie
        // that child to EquippedObject, the reference Remove has to clear.
        var worn = Assert.Single(Enumerable.Range(0, head.Transform.ChildCount).Select(i => head.Transform.GetChild(i).SceneObject));
        Assert.Equal("helmet", worn.Name);
        Assert.Same(worn, armor.EquippedObject);
        Assert.Equal("guard", Assert.Single(animator.Clips).Name);

        armor.Remove();
        // A frame is run before the check, so the test also holds if destruction waits for the end
        // of the frame.
        host.Run(1);
        Assert.False(worn.Exists);
        Assert.Null(armor.EquippedObject);
    }

    [Fact]
    public void ArmorWithoutDurabilityIsNotPutOn()
    {
        var scene = Scene(out var host);
        var armor = ItemSO.Load<ArmorSO>(a =>
        {
            a.maxDurability = 0;
            a.armorGO = SceneObject.CreateTemplate("helmet");
        });
        var head = scene.CreateObject("head");
        // Animator and character are null, so the refusal must come without needing either of
        // them.
        using (Ambient.Enter(host)) armor.Equip(head.Transform, null, null);
        Assert.Equal(0, head.Transform.ChildCount);
        Assert.True(host.Log.Contains("SILAHIN GİYİLEBİLMESİ İÇİN DURABILITY 0'DAN FAZLA OLMALIDIR."));
    }
}

/// <summary>The identifier registry is shared by the whole game, so these tests run alone.</summary>
[CollectionDefinition(nameof(ItemRegistryTests), DisableParallelization = true)]
public sealed class ItemRegistryCollection;

/// <summary>
/// The name has to match the collection definition above; otherwise xUnit would put this class in a
/// default collection that may run beside others.
/// </summary>
[Collection(nameof(ItemRegistryTests))]
public class ItemRegistryTests
{
    [Fact]
    public void LooksItemsUpByIdentifierAndKeepsTheFirstOfADuplicate()
    {
        var host = new GameHost(1, dataFolder: Path.GetTempPath());
        var wood = Resource("wood");
        // Names differ from identifiers on purpose, because the duplicate message quotes names and
        // would otherwise not show which objects clashed.
        wood.name = "Wood";
        var stone = Resource("stone");
        var twin = Resource("wood");
        twin.name = "Wood twin";
        var third = Resource("wood");
        third.name = "Wood third";
        int built = 0;
        try
        {
            // The counter shows that the catalogue is read once and then reused: five lookups,
            // including the failed ones, leave it at 1.
            ItemSO.AvailableItems = () =>
            {
                built++;
                return [wood, stone, twin, third];
            };
            using (Ambient.Enter(host))
            {
                Assert.Same(wood, ItemSO.GetFromID("wood"));
                Assert.Same(stone, ItemSO.GetFromID("stone"));
                Assert.Null(ItemSO.GetFromID("gold"));
                Assert.Null(ItemSO.GetFromID(""));
                Assert.Null(ItemSO.GetFromID(null));
            }
            Assert.Equal(1, built);
            // Each later duplicate is reported against the item that was kept, Wood, and not
            // against the previous duplicate. The total of two lines shows that unknown, empty and
            // null identifiers log nothing.
            Assert.Equal(1, host.Log.Count("Looks like there's a duplicate Fenwright.UI.InventorySystem ID for objects: Wood and Wood twin"));
            Assert.Equal(1, host.Log.Count("Looks like there's a duplicate Fenwright.UI.InventorySystem ID for objects: Wood and Wood third"));
            Assert.Equal(2, host.Log.Lines.Count);
        }
        finally
        {
            // The field is static, so it is cleared even when an assertion fails; otherwise this
            // catalogue would leak into later tests.
            ItemSO.AvailableItems = null;
        }
    }

    [Fact]
    public void WithoutACatalogueNothingIsFound()
    {
        // Test order is not fixed, so assigning null must also hide an index built by the other
        // test, which contained "wood".
        ItemSO.AvailableItems = null;
        Assert.Null(ItemSO.GetFromID("wood"));
    }
}
