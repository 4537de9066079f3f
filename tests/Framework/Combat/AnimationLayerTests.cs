/*
 * Checks how the idle, movement, attack, injured and dead layers share one animator. One layer is
 * current at a time, and when another starts, the scheduler has the old one reset itself and
 * raises an event that the rig counts. Each layer decides what its reset clears, so the tests
 * start one layer, let a second take over, and read the animator parameters that remain. All but
 * the test for a missing scheduler work on a fresh CharacterRig.
 */
using Quarnwell.Character.Animation;
using Quarnwell.Types;
using Quarnwell.Util.Animation;
using Velvetine.Engine;
using static Velvetine.Tests.Framework.Fixtures;

namespace Velvetine.Tests.Framework.Combat;

public class AnimationLayerTests
{
    [Fact]
    public void TheHolderHandsOutEachLayerByTypeAndStartsOnIdle()
    {
        var rig = CharacterRig.Build();
        var h = rig.holder;

        Assert.Same(h.AttackAnimation, h.GetAnimationByType(AnimationLayerType.Attack));
        Assert.Same(h.DeadAnimation, h.GetAnimationByType(AnimationLayerType.Dead));
        Assert.Same(h.IdleAnimation, h.GetAnimationByType(AnimationLayerType.Idle));
        Assert.Same(h.InjuredAnimation, h.GetAnimationByType(AnimationLayerType.Injury));
        Assert.Same(h.MovementAnimation, h.GetAnimationByType(AnimationLayerType.Movement));
        // A value outside the enum gives null, not an exception.
        Assert.Null(h.GetAnimationByType((AnimationLayerType)99));
        Assert.Equal(5, new object?[] { h.AttackAnimation, h.DeadAnimation, h.IdleAnimation, h.InjuredAnimation, h.MovementAnimation }.Distinct().Count());

        // Idle is current: the first other layer to start replaces something.
        h.MovementAnimation!.SetMovementSpeed(2f);
        // Movement replaces idle, which counts as one reset. The second speed change comes from
        // the layer that is already current, so the count stays at 1.
        Assert.Equal(1, rig.resets);
        h.MovementAnimation.SetMovementSpeed(3f);
        Assert.Equal(1, rig.resets);
    }

    [Fact]
    public void AHolderWithoutASchedulerSaysSoAndHasNoLayers()
    {
        var scene = Scene(out var host);
        var holder = scene.Add<CharacterAnimationComponentHolder>();
        // The Turkish text says that the holder's object has no AnimationScheduler. The holder
        // still exists afterwards but returns null for its layers.
        Assert.True(host.Log.Contains("Animation Component Holder class'ının bulunduğu GO'da AnimationScheduler yok."));
        Assert.Null(holder.GetAnimationByType(AnimationLayerType.Attack));
    }

    [Fact]
    public void AnIdlePoseIsSetOnceAndAgainOnlyAfterAnotherLayerTookOver()
    {
        var rig = CharacterRig.Build();
        var idle = rig.holder.IdleAnimation!;

        idle.SetIdleAnimationByType(IdleAnimationType.Chill);
        idle.SetIdleAnimationByType(IdleAnimationType.Chill);
        // Two calls leave a single isChill entry in the history, since repeating the current pose
        // does nothing.
        Assert.Equal(1, rig.Changes("isChill"));
        Assert.True(rig.animator.GetBool("isChill"));

        rig.holder.AttackAnimation!.SendAutoAttack();
        // The takeover must also set the remembered pose back to Empty. If it stayed on Chill, the
        // next request for Chill would count as a repeat and the flag would stay false.
        Assert.Equal(IdleAnimationType.Empty, idle.CurrentAnimationType);
        Assert.False(rig.animator.GetBool("isChill"));

        idle.SetIdleAnimationByType(IdleAnimationType.Chill);
        Assert.True(rig.animator.GetBool("isChill"));
    }

    [Fact]
    public void AnIdlePoseSetWhileAnotherLayerRunsIsClearedAtTheNextHandOver()
    {
        var rig = CharacterRig.Build();
        var idle = rig.holder.IdleAnimation!;
        rig.holder.MovementAnimation!.SetMovementSpeed(1f);

        // The pose takes effect although movement was current, so idle must be among the layers
        // cleared when the attack starts, or isOffensive would stay on during the attack.
        idle.SetIdleAnimationByType(IdleAnimationType.Offensive);
        Assert.True(rig.animator.GetBool("isOffensive"));
        rig.holder.AttackAnimation!.SendAutoAttack();

        Assert.False(rig.animator.GetBool("isOffensive"));
        Assert.Equal(IdleAnimationType.Empty, idle.CurrentAnimationType);
    }

    [Theory]
    [InlineData(IdleAnimationType.Chill, true, false, 0)]
    [InlineData(IdleAnimationType.Offensive, false, true, 0)]
    [InlineData(IdleAnimationType.Training, false, false, 1)]
    public void EachIdlePoseSetsItsParametersAndEmptyClearsThem(IdleAnimationType type, bool chill, bool offensive, int training)
    {
        var rig = CharacterRig.Build();
        var idle = rig.holder.IdleAnimation!;
        // All three poses run first, so a parameter that one pose fails to clear shows up in the
        // next. For Chill, the training number and the offensive flag must both be gone again.
        idle.SetIdleAnimationByType(IdleAnimationType.Training);
        idle.SetIdleAnimationByType(IdleAnimationType.Chill);
        idle.SetIdleAnimationByType(IdleAnimationType.Offensive);

        idle.SetIdleAnimationByType(type);
        Assert.Equal(chill, rig.animator.GetBool("isChill"));
        Assert.Equal(offensive, rig.animator.GetBool("isOffensive"));
        Assert.Equal(training, rig.animator.GetInteger("idleTraining"));

        idle.SetIdleAnimationByType(IdleAnimationType.Empty);
        Assert.False(rig.animator.GetBool("isChill"));
        Assert.False(rig.animator.GetBool("isOffensive"));
        Assert.Equal(0, rig.animator.GetInteger("idleTraining"));
    }

    [Fact]
    public void KillPicksEachOfTheFourDeathsAndResetBringsThemBack()
    {
        var rig = CharacterRig.Build();
        var dead = rig.holder.DeadAnimation!;
        var seen = new HashSet<int>();
        // The death is drawn at random. With four equally likely results, 200 draws make a missing
        // one practically impossible, and sorting the set makes the comparison independent of its
        // order.
        for (int i = 0; i < 200; i++)
        {
            dead.Kill();
            Assert.True(rig.animator.GetBool("isDead"));
            seen.Add(rig.animator.GetInteger("deathTypeIndex"));
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Order());

        dead.ResetAnimation();
        Assert.False(rig.animator.GetBool("isDead"));
        // Index 0 is both one of the deaths and the reset value, so only isDead tells a living
        // character from one that died the first way.
        Assert.Equal(0, rig.animator.GetInteger("deathTypeIndex"));
    }

    [Fact]
    public void TheAttackLayerClearsStopsBeforeItsTriggerAndKeepsThemWhenReplaced()
    {
        var rig = CharacterRig.Build();
        var attack = rig.holder.AttackAnimation!;
        // Both stop triggers are left pending on purpose. SendAutoAttack has to clear them, or
        // they would stand beside the new attack trigger.
        attack.CancelAuto();
        rig.animator.SetTrigger("stopAction");

        attack.SendAutoAttack();
        Assert.False(rig.animator.IsTriggerSet("stopAutoAttack"));
        Assert.False(rig.animator.IsTriggerSet("stopAction"));
        Assert.True(rig.animator.IsTriggerSet("autoAttack"));

        attack.CancelAuto();
        rig.holder.MovementAnimation!.SetMovementSpeed(1f);
        // The attack layer's reset is empty.
        Assert.True(rig.animator.IsTriggerSet("stopAutoAttack"));
        Assert.True(rig.animator.IsTriggerSet("autoAttack"));
    }

    [Fact]
    public void TheInjuredLayerKeepsItsFlagWhenReplacedButDropsItsAlternative()
    {
        var rig = CharacterRig.Build();
        var injured = rig.holder.InjuredAnimation!;
        injured.SetInjury(true);
        injured.AlternativeInjuryIdle(2);
        Assert.Equal(2, rig.animator.GetInteger("injuredIdleAlternative"));

        // Losing the turn resets the pose variant from 2 to 0 but leaves isInjured on, because the
        // character is still hurt while it moves.
        rig.holder.MovementAnimation!.SetMovementSpeed(1f);
        Assert.True(rig.animator.GetBool("isInjured"));
        Assert.Equal(0, rig.animator.GetInteger("injuredIdleAlternative"));

        // Ending the injury does not take the turn.
        int resets = rig.resets;
        injured.SetInjury(false);
        Assert.False(rig.animator.GetBool("isInjured"));
        // An unchanged count shows that clearing the flag left the movement layer current.
        Assert.Equal(resets, rig.resets);
    }
}
