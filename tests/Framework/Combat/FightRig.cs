/*
 * Assembles a hero who can fight without real animation files, plus the weapons and dummies for
 * him to fight with. Build creates the scene and wires animator, targets, weapons and fighter
 * together; a test then adds dummies, lists them through Interact or the optional detector, and
 * advances the host. Setting the autoAttack trigger starts the clip, whose events mark the hit
 * window. Because each run uses the same Step, seconds convert to frames and the animator's
 * history can be compared with exact frame numbers.
 */
using System.Numerics;
using Quarnwell.Character.Action;
using Quarnwell.Character.Action.Target;
using Quarnwell.Character.Animation;
using Quarnwell.Item;
using Quarnwell.Item.EquippableItem;
using Quarnwell.Target;
using Quarnwell.Types.Item.Equippable;
using Quarnwell.Util.Action;
using Quarnwell.Util.Animation;
using Quarnwell.Util.Interact.Detect;
using Quarnwell.Weapon;
using Velvetine.Engine;

namespace Velvetine.Tests.Framework.Combat;

/// <summary>
/// A fighting character in a woken scene: animator whose attack clip opens the hit window at
/// <see cref="HitStart"/> and closes it at <see cref="HitEnd"/>, the animation layers, weapons, targets and fighter.
/// Frames are 1/16 s so that times add up exactly.
/// </summary>
internal sealed class FightRig
{
    public const float Step = 0.0625f;
    /// <summary>
    /// Neither time falls on a frame: 0.3 / 0.0625 is 4.8, so the window opens in the fifth frame
    /// after the swing, and 0.6 / 0.0625 is 9.6, so it closes in the tenth.
    /// </summary>
    public const float HitStart = 0.3f;
    public const float HitEnd = 0.6f;

    public required GameHost host;
    public required Scene scene;
    public required SceneObject hero;
    public required Animator animator;
    public required Transform rightHand;
    public required Transform leftHand;
    public required WeaponController weapons;
    public required TargetController targets;
    public required Fighter fighter;

    /// <summary>
    /// The default level of 2 equals the level that Dummy requires by default, so a test that sets
    /// neither gets a weapon good enough to hit.
    /// </summary>
    public static WeaponSO Weapon(string name, WeaponType type, float damage = 1f, int level = 2, int maxDurability = 20,
        bool unlimited = false, WeaponEquipType hand = WeaponEquipType.RightHand) =>
        ItemSO.Load<WeaponSO>(w =>
        {
            w.name = name;
            w.weaponType = type;
            w.damage = damage;
            w.level = level;
            w.maxDurability = maxDurability;
            w.unlimitedDurability = unlimited;
            w.weaponEquipType = hand;
            w.weaponGO = Model(name + "Model");
        });

    /// <summary>A weapon model: a trigger hit volume with its own kinematic body, since a trigger pair needs one.</summary>
    public static SceneObject Model(string name, int durabilityLoss = 1)
    {
        var model = SceneObject.CreateTemplate(name);
        var volume = model.AddComponent<BoxVolume>(v =>
        {
            v.IsTrigger = true;
            v.Size = new Vector3(1f);
        });
        model.AddComponent<Body>(b => b.IsKinematic = true);
        // The controller must hold the very volume added above, as this is the one that the tests
        // see switched on and off during a swing.
        model.AddComponent<WeaponHitController>(h =>
        {
            h.hitVolume = volume;
            h.durabilityLoseAmountPerHit = durabilityLoss;
        });
        return model;
    }

    public static FightRig Build(WeaponSO?[] owned, float autoAttackTime = 1f, bool withHolder = true, bool withDetector = false)
    {
        var host = new GameHost(seed: 1, dataFolder: Path.GetTempPath());
        // Assigned inside the scene callback, because the components exist only there. LoadScene
        // has to run that callback before it returns.
        FightRig rig = null!;
        var scene = host.LoadScene(0, "fight", s =>
        {
            var hero = s.CreateObject("Hero");
            var right = s.CreateObject("RightHand", hero.Transform);
            var left = s.CreateObject("LeftHand", hero.Transform);
            // The clip is tied to the rest by strings: StartsOn must equal the trigger that the
            // attack layer sets, which is also the name that SwingFrames looks for.
            var animator = hero.AddComponent<Animator>(a => a.Clips.Add(new AnimationClip
            {
                Name = "Swing",
                StartsOn = "autoAttack",
                Events = { new AnimationClipEvent(HitStart, "StartHit"), new AnimationClipEvent(HitEnd, "EndHit") },
            }));
            hero.AddComponent<CharacterAnimationScheduler>(c => c.animator = animator);
            if (withHolder) hero.AddComponent<CharacterAnimationComponentHolder>();
            // Targets and weapons are added in this order because the weapon controller is handed
            // the target controller and the animator while it is being set up.
            var targets = hero.AddComponent<TargetController>();
            var weapons = hero.AddComponent<WeaponController>(w =>
            {
                w.weapons = owned;
                w.targetController = targets;
                w.animator = animator;
                w.leftHand = left.Transform;
                w.rightHand = right.Transform;
            });
            var fighter = hero.AddComponent<Fighter>(f => f.autoAttackTime = autoAttackTime);
            // Without the detector a target is listed only when a test calls Interact itself. With
            // it, walking into the sphere is enough; the hero carries the body because a dummy has
            // none and a trigger pair needs one.
            if (withDetector)
            {
                hero.AddComponent<Body>(b => b.IsKinematic = true);
                hero.AddComponent<SphereVolume>(v =>
                {
                    v.IsTrigger = true;
                    v.Radius = 2f;
                });
                hero.AddComponent<TargetableDetector>();
            }
            rig = new FightRig
            {
                host = host,
                scene = s,
                hero = hero,
                animator = animator,
                rightHand = right.Transform,
                leftHand = left.Transform,
                weapons = weapons,
                targets = targets,
                fighter = fighter,
            };
        });
        return rig;
    }

    /// <summary>A training dummy inside the weapon's reach, with its own (solid) volume.</summary>
    public DummyTarget Dummy(string name, WeaponType[] hittableBy, int requiredLevel = 2, float maxHealth = 100f, Vector3? at = null)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = at ?? Vector3.Zero;
        obj.AddComponent<BoxVolume>(v => v.Size = new Vector3(0.5f));
        obj.AddComponent<Health>(h => h.maxValue = maxHealth);
        return obj.AddComponent<DummyTarget>(d =>
        {
            d.hittableWeaponTypes = hittableBy;
            d.requiredWeaponLevel = requiredLevel;
        });
    }

    public void Run(int frames) => host.Run(frames, Step);

    public void RunSeconds(double seconds) => host.RunSeconds(seconds, Step);

    /// <summary>Frames in which a swing was started.</summary>
    public List<long> SwingFrames() => animator.History.Where(c => c.Name == "autoAttack").Select(c => c.Frame).ToList();

    /// <summary>
    /// Looks at the right hand first and at the left only when the right is empty. It takes the
    /// last child and returns null when both hands are empty.
    /// </summary>
    public SceneObject? ModelInHand() =>
        rightHand.ChildCount > 0 ? rightHand.GetChild(rightHand.ChildCount - 1).SceneObject :
        leftHand.ChildCount > 0 ? leftHand.GetChild(leftHand.ChildCount - 1).SceneObject : null;
}
