/*
 * Runs the engine's main features together in two broad passes. The first follows one object
 * through creation, frames, a timed sequence, hiding and destruction. The second moves a body
 * through a trigger zone with a tween and then sends an agent round a wall. Both build a GameHost
 * directly, load a scene through a builder, advance time by hand and compare recorded lines or
 * positions.
 */
using System.Collections;
using System.Numerics;
using Velvetine.Engine;

namespace Velvetine.Tests.Engine;

public class EngineSmokeTests
{
    private sealed class Recorder : Component
    {
        public List<string> Lines = new();
        public string Label = "";
        protected internal override void OnCreate() => Lines.Add(Label + ":create");
        protected internal override void OnEnable() => Lines.Add(Label + ":enable");
        protected internal override void OnStart() => Lines.Add(Label + ":start");
        protected internal override void OnUpdate() => Lines.Add(Label + ":update");
        protected internal override void OnDisable() => Lines.Add(Label + ":disable");
        protected internal override void OnDestroy() => Lines.Add(Label + ":destroy");
        protected internal override void OnTriggerEnter(Volume other) => Lines.Add(Label + ":enter:" + other.Name);
        protected internal override void OnTriggerExit(Volume other) => Lines.Add(Label + ":exit:" + other.Name);
    }

    /// <summary>
    /// Inside this class the name hides the namespace's own Runner, which has no Routine.
    /// </summary>
    private sealed class Runner : Component
    {
        public List<string> Steps = new();
        /// <summary>
        /// Pauses in two ways, for a second and then for a single frame, so each recorded letter
        /// marks a resume point.
        /// </summary>
        public IEnumerator Routine()
        {
            Steps.Add("a");
            yield return Wait.Seconds(1f);
            Steps.Add("b");
            yield return null;
            Steps.Add("c");
        }
    }

    [Fact]
    public void LifecycleAndSequencesAndDestroy()
    {
        var host = new GameHost(1, dataFolder: Path.GetTempPath());
        var shared = new List<string>();
        Recorder? a = null;
        host.LoadScene(0, "t", s =>
        {
            var o = s.CreateObject("A");
            a = o.AddComponent<Recorder>(r => { r.Label = "A"; r.Lines = shared; });
        });
        Assert.Equal(new[] { "A:create", "A:enable" }, shared);
        host.Step(1 / 60f);
        Assert.Equal(new[] { "A:create", "A:enable", "A:start", "A:update" }, shared);
        var runner = a!.SceneObject.AddComponent<Runner>();
        runner.StartSequence(runner.Routine());
        // StartSequence runs the routine up to its first yield at once, before a frame is stepped.
        Assert.Equal(new[] { "a" }, runner.Steps);
        // 59 frames of 1/60 s make about 0.983 s, just short of the wait; the 60th completes it.
        host.Run(59);
        Assert.Equal(new[] { "a" }, runner.Steps);
        host.Run(1);
        Assert.Equal(new[] { "a", "b" }, runner.Steps);
        // Hidden between "b" and "c": one more frame would have added "c", so three silent frames
        // show that the sequence stands still.
        a.SceneObject.SetActive(false);
        host.Run(3);
        Assert.Equal(new[] { "a", "b" }, runner.Steps);
        a.Destroy(a.SceneObject);
        Assert.True(a.SceneObject.Exists);
        host.Step(1 / 60f);
        Assert.False(a.SceneObject.Exists);
    }

    [Fact]
    public void TriggersTweensAndNavigation()
    {
        var host = new GameHost(1, dataFolder: Path.GetTempPath());
        var log = new List<string>();
        SceneObject mover = null!;
        NavAgent agent = null!;
        host.LoadScene(0, "t", s =>
        {
            var zone = s.CreateObject("Zone");
            zone.Transform.Position = new Vector3(5, 0, 0);
            zone.AddComponent<BoxVolume>(v => { v.IsTrigger = true; v.Size = new Vector3(2, 2, 2); });
            zone.AddComponent<Recorder>(r => { r.Label = "zone"; r.Lines = log; });
            mover = s.CreateObject("Mover");
            mover.AddComponent<Body>(b => b.IsKinematic = true);
            mover.AddComponent<CapsuleVolume>();
            s.Navigation.CreateFloor(new Vector2(-10, -10), new Vector2(10, 10), 0.5f);
            var wall = s.CreateObject("Wall");
            wall.AddComponent<NavObstacle>(o => o.HalfExtents = new Vector2(0.5f, 5f));
            var walker = s.CreateObject("Walker");
            walker.Transform.Position = new Vector3(-5, 0, 0);
            agent = walker.AddComponent<NavAgent>(a => a.Speed = 4f);
        });
        // The zone spans x from 4 to 6, so the way from 0 to 10 enters and leaves it once.
        mover.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        host.RunSeconds(1.1);
        // Keeps lines with ":e" and drops "zone:enable", which leaves enter and exit.
        Assert.Equal(new[] { "zone:enter:Mover", "zone:exit:Mover" }, log.Where(l => l.Contains(":e", StringComparison.Ordinal) && !l.EndsWith("enable", StringComparison.Ordinal)));
        Assert.Equal(10f, mover.Transform.Position.X, 3);

        agent.SetDestination(new Vector3(5, 0, 0));
        // The wall blocks the straight line between start and goal, so the path needs a detour.
        Assert.True(agent.Path.Count >= 2);
        // The way round is about 14.5 units at its shortest, and speed 4 covers up to 24 in six
        // seconds.
        host.RunSeconds(6);
        Assert.Equal(5f, agent.Transform.Position.X, 2);
    }
}
