/*
 * Builds the smallest character on which the animation layers run and counts how often one layer
 * replaces another. Build adds the animator first, then the scheduler that drives it, then the
 * holder that looks for the scheduler on the same object.
 */
using Quarnwell.Character.Animation;
using Quarnwell.Util.Animation;
using Velvetine.Engine;

namespace Velvetine.Tests.Framework.Combat;

/// <summary>A live character object with an animator, its scheduler and the animation layers.</summary>
internal sealed class CharacterRig
{
    public required GameHost host;
    public required Scene scene;
    public required SceneObject character;
    public required Animator animator;
    public required CharacterAnimationScheduler scheduler;
    public required CharacterAnimationComponentHolder holder;

    /// <summary>How many times a layer was replaced while another was current.</summary>
    public int resets;

    /// <summary>
    /// The optional callback runs after the scheduler and before the holder, so whatever it adds is
    /// already on the character when the holder starts.
    /// </summary>
    public static CharacterRig Build(Action<SceneObject>? beforeHolder = null)
    {
        var scene = Fixtures.Scene(out var host);
        var character = scene.CreateObject("Character");
        var animator = character.AddComponent<Animator>();
        var scheduler = character.AddComponent<CharacterAnimationScheduler>(s => s.animator = animator);
        beforeHolder?.Invoke(character);
        var holder = character.AddComponent<CharacterAnimationComponentHolder>();
        var rig = new CharacterRig
        {
            host = host,
            scene = scene,
            character = character,
            animator = animator,
            scheduler = scheduler,
            holder = holder,
        };
        // Subscribed last, so resets raised during the build are not counted and a test starts
        // from 0.
        scheduler.onAnimationReset += () => rig.resets++;
        return rig;
    }

    public int Changes(string parameter) => animator.History.Count(c => c.Name == parameter);
}
