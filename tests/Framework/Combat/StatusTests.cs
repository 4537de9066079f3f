/*
 * Drives Hunger, Health and Injury through damage, healing and revival, and compares their events,
 * log lines and animator flags with exact expected sequences. Health reports value changes, Injury
 * reacts to them, and Injury in turn sets the isInjured flag and a blinker. Creation order matters
 * throughout: a handler or component added late misses what was reported before it, and several
 * tests depend on exactly that.
 */
using Quarnwell.Character.Status;
using Quarnwell.UI;
using Quarnwell.UI.Status;
using Quarnwell.Util.Action;
using Velvetine.Engine;
using static Velvetine.Tests.Framework.Fixtures;

namespace Velvetine.Tests.Framework.Combat;

public class StatusTests
{
    [Fact]
    public void ABoundedStatusStartsFullAndReportsEachBoundOnceOnArrival()
    {
        var scene = Scene(out var host);
        var hunger = scene.Add<Hunger>();
        int events = 0;
        hunger.onStatusValueChanged += _ => events++;
        hunger.onStatusValuePercentChanged += _ => events++;
        Assert.Equal(100f, hunger.CurrentValue);

        // From 100, losing 40 gives 60 and losing 80 stops at 0 with the minimum message. Losing 5
        // more at 0 logs nothing, and adding 250 stops at 100 with the maximum message.
        hunger.ReduceFromHunger(40f);
        hunger.ReduceFromHunger(80f);
        hunger.ReduceFromHunger(5f);
        hunger.AddToHunger(250f);

        Assert.Equal(new[] { "NEW VALUE : 60", "NEW VALUE : 0", "HUNGER AT MIN.", "NEW VALUE : 100", "HUNGER AT MAX." }, host.Log.Lines);
        // Hunger keeps its bar, if any, where it was.
        Assert.Equal(0, events);
    }

    [Fact]
    public void HealthReportsTheFractionBeforeTheValueAndFillsItsBar()
    {
        var scene = Scene(out var host);
        var image = scene.CreateObject("Fill").AddComponent<UIImage>(i => i.FillAmount = 1f);
        var bar = scene.Add<FillBarUIController>(b =>
        {
            b.fillImage = image;
            b.fillDirectly = true;
        });
        var status = scene.Add<StatusBarUIController>(s => s.fillBarUIController = bar);
        // The maximum is set in the callback so that it is in place before health fills itself;
        // the 150 expected after 50 damage only comes out if it started at 200.
        var health = scene.Add<Health>(h =>
        {
            h.maxValue = 200f;
            h.uIController = status;
        });
        // Both handlers write to one list, so the comparison also fixes the order of the two
        // events.
        var heard = new List<string>();
        health.onStatusValuePercentChanged += p => heard.Add("percent:" + p);
        health.onStatusValueChanged += v => heard.Add("value:" + v);

        health.TakeDamage(50f, null);

        // 200 - 50 = 150, and 150 / 200 = 0.75, which the fill image must show as well.
        Assert.Equal(new[] { "percent:0.75", "value:150" }, heard);
        Assert.Equal(0.75f, image.FillAmount);
        Assert.Equal(200f, health.MaxHealth);
    }

    [Fact]
    public void HealthDiesOnceAtTheMinimumAndStillReportsLaterHits()
    {
        var scene = Scene(out var host);
        var health = scene.Add<Health>();
        var attacker = scene.CreateObject("Attacker");
        var hits = new List<(float damage, SceneObject? attacker)>();
        int deaths = 0;
        health.onTakeDamage += (d, a) => hits.Add((d, a));
        health.onDead += h =>
        {
            Assert.Same(health, h);
            deaths++;
        };

        health.TakeDamage(60f, attacker);
        Assert.False(health.AmIDead);
        health.TakeDamage(60f, attacker);
        Assert.True(health.AmIDead);
        // The counter is attached after death, so it sees the third hit alone. The value is
        // already 0, so no change is reported although the hit itself still is.
        int changes = 0;
        health.onStatusValueChanged += _ => changes++;
        health.TakeDamage(5f, null);

        Assert.Equal(1, deaths);
        Assert.Equal(0, changes);
        Assert.Equal(0f, health.CurrentValue);
        // Hits carry the damage asked for, not the part that took effect: the second reports 60
        // although only 40 health was left.
        Assert.Equal(new (float, SceneObject?)[] { (60f, attacker), (60f, attacker), (5f, null) }, hits);
    }

    [Fact]
    public void HealingToTheMaximumLogsItAndReviveWorksOnlyOnTheDead()
    {
        var scene = Scene(out var host);
        var health = scene.Add<Health>();

        health.TakeDamage(30f, null);
        // 70 + 100 is held at 100, and reaching that bound is what writes the log line.
        health.Heal(100f);
        Assert.Equal(1, host.Log.Count("MAX HEALTH"));
        Assert.False(health.AmIDead);

        // At full health an ignored revive looks the same as one cut off at the maximum. The last
        // revive, made at 50, tells them apart, since adding 50 there would give 100.
        health.Revive(50f);
        Assert.Equal(100f, health.CurrentValue);

        health.TakeDamage(100f, null);
        health.Revive(50f);
        Assert.False(health.AmIDead);
        Assert.Equal(50f, health.CurrentValue);

        // A second revive while alive adds nothing.
        health.Revive(50f);
        Assert.Equal(50f, health.CurrentValue);
    }

    private static (CharacterRig rig, Health health, Injury injury, List<bool> heard) InjuryRig(float startHealth = 100f)
    {
        // The starting health is reached by damage dealt before Injury is added, so Injury does
        // not hear of that change. With the default of 100 the damage is 0.
        var rig = CharacterRig.Build();
        var health = rig.character.AddComponent<Health>();
        health.TakeDamage(100f - startHealth, null);
        var heard = new List<bool>();
        // Subscribed before creation so the start-up notice is heard too.
        var injury = rig.character.AddComponent<Injury>(i => i.onInjureStatusChanged += heard.Add);
        return (rig, health, injury, heard);
    }

    [Fact]
    public void TheThresholdItselfCountsAsInjuredAndEachChangeFiresOnce()
    {
        var (rig, health, injury, heard) = InjuryRig();
        // Creating Injury reports the healthy state once, before any damage.
        Assert.Equal(new[] { false }, heard);

        // The steps run 100, 51, 50, 40, 51, 71. Injury begins at exactly 50 and ends at 51, while
        // the moves to 40 and 71 stay on the same side and fire nothing.
        health.TakeDamage(49f, null);
        Assert.False(injury.Injured);
        health.TakeDamage(1f, null);
        Assert.True(injury.Injured);
        health.TakeDamage(10f, null);
        health.Heal(11f);
        Assert.False(injury.Injured);
        health.Heal(20f);

        Assert.Equal(new[] { false, true, false }, heard);
        Assert.False(rig.animator.GetBool("isInjured"));
    }

    [Fact]
    public void InjuryDrivesTheInjuredLayerAndItsBlinker()
    {
        var rig = CharacterRig.Build();
        var marker = rig.scene.CreateObject("Marker");
        // The chain is wired from the far end: the blinker gets its marker, the status controller
        // gets the blinker, and Injury gets the controller.
        var blinker = rig.scene.Add<BlinkingUIController>(b => b.objectToBlink = marker);
        var blinkUI = rig.scene.Add<StatusBlinkUIController>(b => b.blinkingUIController = blinker);
        var health = rig.character.AddComponent<Health>();
        rig.character.AddComponent<Injury>(i => i.statusBlinkUIController = blinkUI);

        // 40 health is under the threshold of 50, so the flag and the blinker must both switch on
        // within this call; no frame is run before the checks.
        health.TakeDamage(60f, null);

        Assert.True(rig.animator.GetBool("isInjured"));
        Assert.True(blinker.isBlinking);
        // The injured layer took over from idle.
        Assert.Equal(1, rig.resets);

        health.Heal(60f);
        Assert.False(rig.animator.GetBool("isInjured"));
        Assert.False(blinker.isBlinking);
    }

    [Fact]
    public void HealthThatStartsLowIsOnlyNoticedAtItsNextChange()
    {
        // 20 is already under the threshold, yet Injury starts out as not injured because it
        // judges health only when a change is reported. The loss of 1 to 19 supplies that change.
        var (_, health, injury, heard) = InjuryRig(startHealth: 20f);
        Assert.False(injury.Injured);

        health.TakeDamage(1f, null);

        Assert.True(injury.Injured);
        Assert.Equal(new[] { false, true }, heard);
    }

    [Fact]
    public void InjuryWithoutAnAnimationHolderSaysSoAndStillTracksHealth()
    {
        var scene = Scene(out var host);
        var character = scene.CreateObject("Character");
        var health = character.AddComponent<Health>();
        var injury = character.AddComponent<Injury>();

        // With no holder on the character there is no animator to inform, so the test checks the
        // logged message and that the injured state still follows health down to 20.
        health.TakeDamage(80f, null);

        Assert.True(host.Log.Contains("Characterin Injury'si ile animation component holder aynı yerde değil."));
        Assert.True(injury.Injured);
        Assert.Equal(0, host.ExceptionCount);
    }

    [Fact]
    public void InjuryWokenBeforeTheHolderStillGetsTheInjuredLayer()
    {
        var host = new GameHost(seed: 1, dataFolder: Path.GetTempPath());
        Health health = null!;
        Animator animator = null!;
        // Built inert, then woken in component order: the injury's creation runs before the holder's.
        host.LoadScene(0, "fixture", scene =>
        {
            var character = scene.CreateObject("Character");
            animator = character.AddComponent<Animator>();
            character.AddComponent<Quarnwell.Util.Animation.CharacterAnimationScheduler>(s => s.animator = animator);
            health = character.AddComponent<Health>();
            // Adding Injury before the holder is the whole point of this test; with the two lines
            // swapped it would pass without covering the late holder.
            character.AddComponent<Injury>();
            character.AddComponent<Quarnwell.Character.Animation.CharacterAnimationComponentHolder>();
        });

        health.TakeDamage(60f, null);

        // The flag shows that Injury reached the animator by the time of the damage, and the
        // missing log line shows that it did not give up on the holder while waking.
        Assert.True(animator.GetBool("isInjured"));
        Assert.False(host.Log.Contains("Characterin Injury'si ile animation component holder aynı yerde değil."));
    }
}
