/*
 * Runs whole fights and checks the timing of swings, who gets hit, and when a target joins or
 * leaves the list. Each test builds a FightRig, lists dummies through Interact or the detector,
 * and advances the host at 16 frames per second. The fighter swings at the first target on its
 * list, the clip opens and closes the weapon's hit volume, and the volume damages listed targets
 * that it touches. Results are read from the animator's history, the dummies' health and the
 * target list.
 */
using System.Numerics;
using Quarnwell.Item.EquippableItem;
using Quarnwell.Target;
using Quarnwell.Types.Item.Equippable;
using Quarnwell.Util.Action;
using Quarnwell.Weapon;
using Velvetine.Engine;
using static Quarnwell.Types.Item.Equippable.WeaponType;

namespace Velvetine.Tests.Framework.Combat;

public class FightingTests
{
    private static readonly WeaponType[] ByAxe = { Axe };

    /// <summary>
    /// The list fills while the host runs, so this must be called before the frames whose hits are
    /// wanted.
    /// </summary>
    private static List<long> HitFrames(FightRig rig, DummyTarget dummy)
    {
        var frames = new List<long>();
        dummy.GetComponent<Health>()!.onTakeDamage += (_, _) => frames.Add(rig.host.Clock.FrameCount);
        return frames;
    }

    [Fact]
    public void TheFirstSwingStartsInTheFrameATargetIsListed()
    {
        var rig = FightRig.Build(new[] { FightRig.Weapon("Axe", Axe) });
        var dummy = rig.Dummy("Dummy", ByAxe);
        rig.Run(10);
        Assert.Empty(rig.SwingFrames());

        dummy.Interact(rig.hero);
        // Interact is called between two frames, so the next frame is the first one in which the
        // fighter can see the target.
        long listedIn = rig.host.Clock.FrameCount + 1;
        rig.Run(1);

        Assert.Equal(new[] { listedIn }, rig.SwingFrames());
        Assert.True(rig.fighter.autoAttacking);
        Assert.True(rig.host.Log.Contains("INTERACTED"));
    }

    [Fact]
    public void SwingsKeepTheMinimumIntervalFromTheLastHitAndNeverOverlapAHitWindow()
    {
        var rig = FightRig.Build(new[] { FightRig.Weapon("Axe", Axe) }, autoAttackTime: 1f);
        var dummy = rig.Dummy("Dummy", ByAxe);
        var hits = HitFrames(rig, dummy);
        dummy.Interact(rig.hero);

        rig.RunSeconds(7);

        var swings = rig.SwingFrames();
        Assert.True(swings.Count >= 4);
        // The run may end between a swing and its hit, so hits may be one fewer than swings. Any
        // larger gap, or more hits than swings, fails.
        Assert.Equal(swings.Count - (hits.Count < swings.Count ? 1 : 0), hits.Count);
        int hitDelay = (int)Math.Ceiling(FightRig.HitStart / FightRig.Step);
        for (int i = 0; i < hits.Count; i++)
        {
            // The hit lands when the swing's hit window opens.
            Assert.Equal(swings[i] + hitDelay, hits[i]);
            if (i + 1 >= swings.Count) break;
            float sinceHit = (swings[i + 1] - hits[i]) * FightRig.Step;
            // The interval counts from the hit, not from the swing. On a grid of 1/16 s the
            // allowed range from 1 to under 1.0625 s leaves exactly 16 frames, so swings come 5 +
            // 16 = 21 frames apart.
            Assert.True(sinceHit >= 1f && sinceHit < 1f + FightRig.Step, $"swing {i + 1} came {sinceHit} s after the hit");
        }
    }

    [Fact]
    public void ASlowHitWindowHoldsTheNextSwingUntilItEnds()
    {
        // The interval has passed long before the window closes; the swing still waits for EndHit.
        var rig = FightRig.Build(new[] { FightRig.Weapon("Axe", Axe) }, autoAttackTime: 0.1f);
        var dummy = rig.Dummy("Dummy", ByAxe);
        dummy.Interact(rig.hero);

        rig.RunSeconds(3);

        var swings = rig.SwingFrames();
        // The window closes 10 frames after the swing. The hit comes at frame 5 and an interval of
        // 0.1 s is over two frames later, at frame 7, so a gap above 10 can only come from waiting
        // for the window.
        int window = (int)Math.Ceiling(FightRig.HitEnd / FightRig.Step);
        Assert.True(swings.Count >= 3);
        for (int i = 1; i < swings.Count; i++) Assert.True(swings[i] - swings[i - 1] > window);
    }

    [Fact]
    public void EachListedTargetInReachIsHitOncePerSwingEvenIfItComesBackIn()
    {
        var rig = FightRig.Build(new[] { FightRig.Weapon("Axe", Axe, damage: 3f) });
        var first = rig.Dummy("First", ByAxe);
        var second = rig.Dummy("Second", ByAxe, at: new Vector3(0.2f, 0f, 0f));
        var unlisted = rig.Dummy("Unlisted", ByAxe, at: new Vector3(-0.2f, 0f, 0f));
        first.Interact(rig.hero);
        second.Interact(rig.hero);
        rig.Run(1);
        // Long enough for the window to open, and short enough that the two frames further down,
        // for leaving and returning, still fall before it closes.
        rig.RunSeconds(FightRig.HitStart + 0.07);

        var health = first.GetComponent<Health>()!;
        // One hit of 3 takes 100 down to 97; a second hit in the same swing would show as 94.
        Assert.Equal(97f, health.CurrentValue);
        Assert.Equal(97f, second.GetComponent<Health>()!.CurrentValue);

        // Out of the volume and back in within the same swing.
        first.Transform.Position = new Vector3(10f, 0f, 0f);
        rig.Run(1);
        first.Transform.Position = Vector3.Zero;
        rig.Run(1);

        Assert.Equal(97f, health.CurrentValue);
        // This dummy stands within the weapon's volume as well, but it never interacted with the
        // hero and so takes no damage.
        Assert.Equal(100f, unlisted.GetComponent<Health>()!.CurrentValue);
    }

    [Fact]
    public void AWeaponBelowTheTargetsLevelCannotHitItButAnAllWeaponCan()
    {
        var low = FightRig.Weapon("LowAxe", Axe, level: 1);
        var rig = FightRig.Build(new[] { low });
        var dummy = rig.Dummy("Dummy", ByAxe);
        dummy.Interact(rig.hero);
        rig.RunSeconds(1);

        Assert.Equal(100f, dummy.GetComponent<Health>()!.CurrentValue);
        var hitter = rig.ModelInHand()!.GetComponent<WeaponHitController>()!;
        // Touching the dummy with a level 1 axe, where level 2 is required, puts it on the list of
        // targets the weapon cannot hit.
        Assert.Contains(dummy, hitter.unhittableList);

        var all = FightRig.Weapon("Hammer", All, level: 1);
        // A weapon of type All ignores both type and level. A target that accepts All waives only
        // the type: the level 1 axe passes at level 1 and fails at 2. With neither side set to
        // All, a wrong type fails even when the level fits.
        Assert.True(all.CanIHit(new[] { Pickaxe }, 99));
        Assert.False(low.CanIHit(new[] { All }, 2));
        Assert.True(low.CanIHit(new[] { All }, 1));
        Assert.False(low.CanIHit(new[] { Pickaxe }, 1));
    }

    [Fact]
    public void HitsWearTheWeaponDownButNeverToZero()
    {
        var axe = FightRig.Weapon("Axe", Axe, maxDurability: 3);
        var rig = FightRig.Build(new[] { axe });
        var dummy = rig.Dummy("Dummy", ByAxe);
        var hits = HitFrames(rig, dummy);
        dummy.Interact(rig.hero);

        rig.RunSeconds(6);

        // Four hits at a loss of 1 each would use up more than the maximum of 3, so the run is
        // long enough to show that wear stops at 1. The dummy's 100 health outlasts it.
        Assert.True(hits.Count >= 4);
        Assert.Equal(1, axe.durability);
        Assert.True(axe.HaveDurability);
    }

    [Fact]
    public void ATargetThatDiesLeavesTheListAndTheFighterStops()
    {
        var rig = FightRig.Build(new[] { FightRig.Weapon("Axe", Axe) });
        var dummy = rig.Dummy("Dummy", ByAxe, maxHealth: 2f);
        var health = dummy.GetComponent<Health>()!;
        int deaths = 0;
        health.onDead += _ => deaths++;
        dummy.Interact(rig.hero);

        rig.RunSeconds(6);

        Assert.True(health.AmIDead);
        Assert.Equal(1, deaths);
        Assert.False(rig.targets.DoIHaveTarget);
        // Two hits of 1 use up the 2 health. Six seconds would leave room for more swings, so a
        // count of 2 shows that the fighter stopped with the death.
        Assert.Equal(2, rig.SwingFrames().Count);

        // A dead target is not taken again; once revived it is.
        dummy.Interact(rig.hero);
        Assert.False(rig.targets.DoIHaveTarget);
        health.Revive(100f);
        dummy.Interact(rig.hero);
        Assert.Same(dummy, rig.targets.FirstTarget);
    }

    [Fact]
    public void ADestroyedTargetAtTheHeadOfTheListDoesNotBlockTheNext()
    {
        var rig = FightRig.Build(new[] { FightRig.Weapon("Axe", Axe) }, autoAttackTime: 0.5f);
        var gone = rig.Dummy("Gone", ByAxe, at: new Vector3(5f, 0f, 0f));
        var next = rig.Dummy("Next", ByAxe);
        gone.Interact(rig.hero);
        next.Interact(rig.hero);
        // Destroyed while it is first on the list, without having left by LeaveInteraction or by
        // dying. The list has to get past it by itself.
        rig.scene.Destroy(gone.SceneObject);
        rig.Run(1);

        rig.RunSeconds(2);

        Assert.Same(next, rig.targets.FirstTarget);
        Assert.True(next.GetComponent<Health>()!.CurrentValue < 100f);
    }

    [Fact]
    public void LeavingTakesTheTargetOffAndOnlyHittableTargetsAreTaken()
    {
        var rig = FightRig.Build(new[] { FightRig.Weapon("Axe", Axe) });
        var detected = new List<string>();
        rig.targets.onTargetDetected += t => detected.Add(t.Name);
        var tree = rig.Dummy("Tree", ByAxe);
        var rock = rig.Dummy("Rock", new[] { Pickaxe });

        tree.Interact(rig.hero);
        rock.Interact(rig.hero);
        // Both dummies interacted, but the rock accepts only a pickaxe, so no detection is raised
        // for it and it is not listed.
        Assert.Equal(new[] { "Tree" }, detected);
        Assert.True(rig.targets.IsThisOneTarget(tree));
        Assert.False(rig.targets.IsThisOneTarget(rock));
        // GetDatas returns the list itself, not a copy, so changes to the list are visible to
        // whoever holds it.
        Assert.Same(rig.targets.Targets, rig.targets.GetDatas());

        tree.LeaveInteraction(rig.hero);
        Assert.False(rig.targets.DoIHaveTarget);
        Assert.Null(rig.targets.FirstTarget);
        // The tree left before any frame had run, so not even a first swing may start, although 30
        // frames would have been enough for one.
        rig.Run(30);
        Assert.Empty(rig.SwingFrames());
    }

    [Fact]
    public void AFighterThatMayNotAttackWaitsAndAResetEndsTheSwing()
    {
        var rig = FightRig.Build(new[] { FightRig.Weapon("Axe", Axe) });
        var dummy = rig.Dummy("Dummy", ByAxe);
        rig.fighter.SetAttackableStatus(false);
        dummy.Interact(rig.hero);
        rig.Run(30);
        Assert.Empty(rig.SwingFrames());

        rig.fighter.SetAttackableStatus(true);
        // The 0.37 s come to 5.92 frames, run as six: the first starts the swing and the sixth
        // opens the window.
        rig.RunSeconds(FightRig.HitStart + 0.07);
        var volume = rig.ModelInHand()!.GetComponent<BoxVolume>()!;
        Assert.True(volume.Enabled);

        // Called between frames with the window open, so the volume must be switched off by the
        // reset itself and not by the clip's EndHit.
        rig.fighter.ResetAction();

        Assert.False(rig.fighter.autoAttacking);
        Assert.False(volume.Enabled);
    }

    [Fact]
    public void AFighterWithoutAnAnimationHolderSaysSoAndDoesNotBreak()
    {
        var rig = FightRig.Build(new[] { FightRig.Weapon("Axe", Axe) }, withHolder: false);
        var dummy = rig.Dummy("Dummy", ByAxe);
        dummy.Interact(rig.hero);
        rig.Run(60);

        // The Turkish message says that the Fighter and the animation component holder are not in
        // the same place. The 60 frames after it must pass without an exception.
        Assert.True(rig.host.Log.Contains("Characterin Fighterı ile animation component holder aynı yerde değil."));
        Assert.Equal(0, rig.host.ExceptionCount);
    }

    [Fact]
    public void AttackingResetsTheIdlePose()
    {
        var rig = FightRig.Build(new[] { FightRig.Weapon("Axe", Axe) });
        var holder = rig.hero.GetComponent<Quarnwell.Character.Animation.CharacterAnimationComponentHolder>()!;
        holder.IdleAnimation!.SetIdleAnimationByType(Quarnwell.Types.IdleAnimationType.Chill);
        var dummy = rig.Dummy("Dummy", ByAxe);
        dummy.Interact(rig.hero);

        // One frame is enough: the swing starts as soon as the target is seen, and the attack
        // layer taking over resets the idle pose.
        rig.Run(1);

        Assert.False(rig.animator.GetBool("isChill"));
        Assert.Equal(Quarnwell.Types.IdleAnimationType.Empty, holder.IdleAnimation.CurrentAnimationType);
    }

    [Fact]
    public void ATargetWalkingIntoTheDetectorIsFoughtUntilItDiesAndSwingsDoNotMakeItLeave()
    {
        var rig = FightRig.Build(new[] { FightRig.Weapon("Axe", Axe, damage: 10f) }, withDetector: true);
        var dummy = rig.Dummy("Dummy", ByAxe, maxHealth: 30f, at: new Vector3(20f, 0f, 0f));
        var health = dummy.GetComponent<Health>()!;
        int left = 0;
        // Counts the detector's own end events. Neither the weapon volume switching on and off
        // beside the hero nor the dummy's death may raise one.
        rig.hero.GetComponent<Quarnwell.Util.Interact.Detect.TargetableDetector>()!.onInteractEnd += (_, _) => left++;
        rig.Run(5);
        Assert.False(rig.targets.DoIHaveTarget);

        dummy.Transform.Position = Vector3.Zero;
        rig.RunSeconds(5);

        Assert.True(health.AmIDead);
        // Three hits of 10 use up the 30 health. At 21 frames per swing the 80 frames would allow
        // a fourth, so the count also shows that the fight ended with the death.
        Assert.Equal(3, rig.SwingFrames().Count);
        Assert.Equal(0, left);
        Assert.False(rig.targets.DoIHaveTarget);
    }
}
