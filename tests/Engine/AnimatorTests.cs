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
        var host = Fixture.Load(s => animator = s.CreateObject("A").AddComponent<Animator>());
        host.Step(Fixture.Dt);
        animator.SetTrigger("Dance");
        animator.SetBool("isSitting", true);
        animator.SetFloat("speed", 2.5f);
        animator.SetInteger("index", 3);
        Assert.True(animator.IsTriggerSet("Dance"));
        host.Step(Fixture.Dt);
        Assert.False(animator.IsTriggerSet("Dance"));
        Assert.True(animator.GetBool("isSitting"));
        Assert.Equal(2.5f, animator.GetFloat("speed"));
        Assert.Equal(3, animator.GetInteger("index"));
        Assert.Equal(["Dance", "isSitting", "speed", "index"], animator.History.Select(h => h.Name));
        Assert.Equal("Dance", animator.LastTrigger);
    }

    [Fact]
    public void ClipEventsCallTheirMethodOnTheObjectAtTheirTime()
    {
        Animator animator = null!;
        Dancer dancer = null!;
        var host = Fixture.Load(s =>
        {
            var o = s.CreateObject("Dancer");
            dancer = o.AddComponent<Dancer>();
            animator = o.AddComponent<Animator>(a => a.Clips.Add(new AnimationClip
            {
                Name = "clap",
                StartsOn = "Clap",
                Events = { new AnimationClipEvent(0.5f, nameof(Dancer.Clap)) },
            }));
        });
        animator.SetTrigger("Clap");
        host.Run(29);
        Assert.Equal(0, dancer.claps);
        host.Step(Fixture.Dt);
        Assert.Equal(1, dancer.claps);
    }
}
