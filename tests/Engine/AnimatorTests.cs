/*
 * Drives an Animator through a loaded scene, where time moves only when the host is stepped.
 * Parameter setters take effect at once and each adds a history entry, while trigger expiry and
 * clip events depend on the steps that follow. The tests therefore read state both before and
 * after stepping.
 */
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

public class AnimatorTests
{
    private sealed class Dancer : Component
    {
        public int claps;
        public void Clap() => claps++;
    }

    [Fact]
    public void ATriggerStaysSetForOneFrameAndIsRecorded()
    {
        Animator animator = null!;
        var host = EngineFixture.Load(s => animator = s.CreateObject("A").AddComponent<Animator>());
        host.Step(EngineFixture.Dt);
        animator.SetTrigger("Dance");
        animator.SetBool("isSitting", true);
        animator.SetFloat("speed", 2.5f);
        animator.SetInteger("index", 3);
        Assert.True(animator.IsTriggerSet("Dance"));
        host.Step(EngineFixture.Dt);
        Assert.False(animator.IsTriggerSet("Dance"));
        Assert.True(animator.GetBool("isSitting"));
        Assert.Equal(2.5f, animator.GetFloat("speed"));
        Assert.Equal(3, animator.GetInteger("index"));
        // Exactly four entries in call order: the trigger's own clearing during the step is not
        // recorded as a change.
        Assert.Equal(["Dance", "isSitting", "speed", "index"], animator.History.Select(h => h.Name));
        Assert.Equal("Dance", animator.LastTrigger);
    }

    [Theory]
    [InlineData(4, 3)]
    [InlineData(4, 4)]
    [InlineData(4, 11)]
    [InlineData(1, 3)]
    public void TheRecordKeepsTheLatestChangesOldestFirst(int capacity, int changes)
    {
        Animator animator = null!;
        var host = EngineFixture.Load(s => animator = s.CreateObject("A").AddComponent<Animator>(a => a.HistoryCapacity = capacity));
        host.Step(EngineFixture.Dt);
        for (int i = 0; i < changes; i++) animator.SetInteger("step", i);

        // With capacity 4 and 11 changes, 4 are kept and the expected values run from 7 to 10;
        // with capacity 4 and 3 changes, all of 0 to 2 remain. Integers are compared as floats
        // because the history stores them that way.
        int kept = Math.Min(capacity, changes);
        var expected = Enumerable.Range(changes - kept, kept).Select(i => (float)i).ToList();
        Assert.Equal(expected, animator.History.Select(h => h.Value));
        Assert.Equal(expected, Enumerable.Range(0, animator.History.Count).Select(i => animator.History[i].Value));
        // The index limit is the number of entries held, not the capacity: with 3 changes in a
        // capacity of 4, index 3 already throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.History[kept]);

        animator.ClearHistory();
        Assert.Empty(animator.History);
        animator.SetBool("again", true);
        Assert.Equal("again", Assert.Single(animator.History).Name);
    }

    [Fact]
    public void ClipEventsCallTheirMethodOnTheObjectAtTheirTime()
    {
        Animator animator = null!;
        Dancer dancer = null!;
        var host = EngineFixture.Load(s =>
        {
            var o = s.CreateObject("Dancer");
            dancer = o.AddComponent<Dancer>();
            // The trigger name matches StartsOn, and the event finds its method by name on the
            // Dancer beside the Animator.
            animator = o.AddComponent<Animator>(a => a.Clips.Add(new AnimationClip
            {
                Name = "clap",
                StartsOn = "Clap",
                Events = { new AnimationClipEvent(0.5f, nameof(Dancer.Clap)) },
            }));
        });
        animator.SetTrigger("Clap");
        // The event at 0.5 seconds must stay silent for 29 steps and fire once on the 30th.
        host.Run(29);
        Assert.Equal(0, dancer.claps);
        host.Step(EngineFixture.Dt);
        Assert.Equal(1, dancer.claps);
    }
}
