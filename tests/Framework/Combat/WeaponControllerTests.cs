/*
 * Covers how WeaponController chooses a weapon by type, damage and wear, and how equipping builds,
 * parents and destroys the weapon's model. Most tests build a FightRig from a weapon list and act
 * through rig.weapons, while the last two call Equip on the weapon itself. The weapons are
 * instance fields, and xUnit creates a new instance of the class per test case, so wear and
 * equipped models do not carry over.
 */
using Quarnwell.Item.EquippableItem;
using Quarnwell.Types.Item.Equippable;
using Quarnwell.Weapon;
using Velvetine.Engine;
using static Quarnwell.Types.Item.Equippable.WeaponType;

namespace Velvetine.Tests.Framework.Combat;

public class WeaponControllerTests
{
    private readonly WeaponSO fist = FightRig.Weapon("Fist", Unarmed, damage: 1f, unlimited: true);
    private readonly WeaponSO hatchet = FightRig.Weapon("Hatchet", Axe, damage: 2f);
    /// <summary>
    /// Has the highest damage of all but no durability left, so any test that picks it has ignored
    /// wear.
    /// </summary>
    private readonly WeaponSO wornAxe = Worn(FightRig.Weapon("WornAxe", Axe, damage: 9f));
    /// <summary>
    /// Equals the hatchet in type and damage to create a tie.
    /// </summary>
    private readonly WeaponSO twin = FightRig.Weapon("Twin", Axe, damage: 2f);
    private readonly WeaponSO pick = FightRig.Weapon("Pick", Pickaxe, damage: 4f);
    private readonly WeaponSO wornPick = Worn(FightRig.Weapon("WornPick", Pickaxe, damage: 8f));

    /// <summary>
    /// Changes the weapon passed in and returns that same object, so it can wrap a field
    /// initialiser.
    /// </summary>
    private static WeaponSO Worn(WeaponSO weapon)
    {
        weapon.durability = 0;
        return weapon;
    }

    /// <summary>
    /// The order carries meaning: worn weapons stand before usable ones of their type, the hatchet
    /// stands before its twin to win the tie, and the null is an empty slot that the search has to
    /// step over.
    /// </summary>
    private FightRig Armoury() => FightRig.Build(new[] { wornAxe, hatchet, null, twin, fist, wornPick, pick });

    /// <summary>
    /// The order of the requested types does not matter, only damage does: the pick's 4 beats the
    /// hatchet's 2, which beats the fist's 1. All selects the pick too, since the stronger 9 and 8
    /// are worn out.
    /// </summary>
    [Theory]
    [InlineData(new[] { Axe }, "Hatchet")]
    [InlineData(new[] { Pickaxe }, "Pick")]
    [InlineData(new[] { Axe, Pickaxe }, "Pick")]
    [InlineData(new[] { Pickaxe, Axe }, "Pick")]
    [InlineData(new[] { Unarmed, Axe }, "Hatchet")]
    [InlineData(new[] { All }, "Pick")]
    [InlineData(new[] { Unarmed }, "Fist")]
    [InlineData(new WeaponType[0], null)]
    public void TheChoiceIsTheUsableWeaponOfMostDamageTheEarlierOnATie(WeaponType[] types, string? expected)
    {
        var rig = Armoury();
        Assert.Equal(expected, rig.weapons.GetMostValuableWeaponByTypes(types)?.name);
    }

    [Fact]
    public void OnlyWornOutWeaponsOfATypeMeanNoneIsAvailable()
    {
        var rig = FightRig.Build(new[] { fist, wornAxe });
        // The only axe is worn out, so asking for axes fails; adding Unarmed or asking for All
        // succeeds through the fist.
        Assert.False(rig.weapons.DoIHaveAvailableWeaponForType(new[] { Axe }));
        Assert.True(rig.weapons.DoIHaveAvailableWeaponForType(new[] { Axe, Unarmed }));
        Assert.True(rig.weapons.DoIHaveAvailableWeaponForType(new[] { All }));
        Assert.Null(rig.weapons.GetMostValuableWeaponByTypes(new[] { Axe }));
        Assert.False(FightRig.Build(System.Array.Empty<WeaponSO>()).weapons.DoIHaveAvailableWeaponForType(new[] { All }));
    }

    [Fact]
    public void TheBestUnarmedWeaponIsInHandFromTheStart()
    {
        var rig = Armoury();
        // The fist is held although the hatchet and the pick do more damage, so the starting
        // choice looks at unarmed weapons only.
        Assert.Same(fist, rig.weapons.equippedWeapon);
        var model = rig.ModelInHand()!;
        Assert.Same(rig.rightHand, model.Transform.Parent);
        Assert.Same(fist.EquippedObject, model);
    }

    [Fact]
    public void EquippingTheWeaponInHandAgainBuildsNoNewModel()
    {
        var rig = Armoury();
        rig.weapons.EquipMostValuableWeapon(Axe);
        var model = hatchet.EquippedObject;

        rig.weapons.EquipMostValuableWeapon(Axe);
        rig.Run(1);

        Assert.Same(model, hatchet.EquippedObject);
        Assert.True(model!.Exists);
        // The hatchet is in the list, yet removing it while it is in hand returns -1.
        Assert.Equal(-1, rig.weapons.RemoveWeapon(hatchet));
    }

    [Fact]
    public void SwitchingWeaponsDestroysTheOldModelAndUsesTheWeaponsHand()
    {
        // Typed as a pickaxe so that it can be requested separately from the fist, and assigned to
        // the left hand so that the parent differs from the default.
        var shield = FightRig.Weapon("Buckler", Pickaxe, damage: 3f, hand: WeaponEquipType.LeftHand);
        var rig = FightRig.Build(new[] { fist, shield });
        // Kept from before the switch, because destruction has to be checked on the old model
        // itself.
        var fistModel = fist.EquippedObject!;

        rig.weapons.EquipMostValuableWeapon(Pickaxe);
        rig.Run(1);

        Assert.False(fistModel.Exists);
        Assert.Same(rig.leftHand, shield.EquippedObject!.Transform.Parent);
        Assert.Same(shield, rig.weapons.equippedWeapon);
    }

    [Fact]
    public void AChoiceOfNoneLeavesTheHandEmpty()
    {
        var rig = FightRig.Build(new[] { fist });
        var fistModel = fist.EquippedObject!;

        // No weapon matches, and the fist is put away and not kept as a fallback.
        rig.weapons.EquipMostValuableWeapon(Pickaxe);
        rig.Run(1);

        Assert.Null(rig.weapons.equippedWeapon);
        Assert.False(fistModel.Exists);
        // Nothing in hand: the swing events go nowhere.
        rig.weapons.StartAutoAttack();
        rig.weapons.EndAutoAttack();
        Assert.Equal(0, rig.host.ExceptionCount);
    }

    [Fact]
    public void AWornOutWeaponIsRefusedButOneThatNeverWearsIsNot()
    {
        // The rig has no weapons of its own, so nothing but the direct Equip calls can write the
        // refusal or build a model.
        var rig = FightRig.Build(System.Array.Empty<WeaponSO>());
        var worn = Worn(FightRig.Weapon("Worn", Axe));
        // Its maximum durability is 0, yet it counts as usable because it is unlimited. A count of
        // one refusal in the log therefore belongs to the worn axe.
        var eternal = FightRig.Weapon("Eternal", Axe, maxDurability: 0, unlimited: true);

        worn.Equip(rig.rightHand, rig.leftHand, rig.animator, rig.hero, rig.targets);
        eternal.Equip(rig.rightHand, rig.leftHand, rig.animator, rig.hero, rig.targets);

        Assert.Equal(1, rig.host.Log.Count("SILAHIN GİYİLEBİLMESİ İÇİN DURABILITY 0'DAN FAZLA OLMALIDIR."));
        Assert.Null(worn.EquippedObject);
        Assert.NotNull(eternal.EquippedObject);
    }

    [Fact]
    public void EquippingSetsTheModelUpAndHandsTheAnimatorTheWeaponsClips()
    {
        var rig = FightRig.Build(System.Array.Empty<WeaponSO>());
        var clip = new AnimationClip { Name = "AxeSwing", StartsOn = "autoAttack" };
        var axe = FightRig.Weapon("Axe", Axe);
        axe.animatorOverride = new List<AnimationClip> { clip };

        axe.Equip(rig.rightHand, rig.leftHand, rig.animator, rig.hero, rig.targets);

        Assert.Equal(new[] { clip }, rig.animator.Clips);
        var hitter = axe.EquippedObject!.GetComponent<WeaponHitController>()!;
        var volume = axe.EquippedObject.GetComponent<BoxVolume>()!;
        // The hit volume is on only between the start and end events of a swing, so a freshly
        // equipped weapon touches nothing.
        Assert.False(volume.Enabled);
        axe.onAutoAttackStart!.Invoke();
        Assert.True(volume.Enabled);
        axe.onAutoAttackEnd!.Invoke();
        Assert.False(volume.Enabled);

        // A destroyed model no longer answers the weapon's events.
        axe.Remove();
        rig.Run(1);
        // A delegate becomes null once its last handler is removed, so null shows that the model
        // unsubscribed when it was destroyed.
        Assert.Null(axe.onAutoAttackStart);
        Assert.Null(axe.onAutoAttackEnd);
        Assert.NotNull(hitter);
    }
}
