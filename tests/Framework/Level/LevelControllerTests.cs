/*
 * Checks how LevelController tells its registered ILevelListener objects about the level, first
 * when the scene starts to run and then at each rise. Listeners write into a shared list, so one
 * comparison shows who was told, with which level and in what order. Frames advance only through
 * host.Run, which separates what happens at registration from what happens in a frame.
 */
using Quarnwell.Level;
using Velvetine.Engine;
using static Velvetine.Tests.Framework.Fixtures;

namespace Velvetine.Tests.Framework.Level;

public class LevelControllerTests
{
    private sealed class Heard(string name, List<string> log) : ILevelListener
    {
        public void SetLevel(int level) => log.Add($"{name}:{level}");
    }

    private sealed class ListenerComponent : Component, ILevelListener
    {
        public List<string> log = new();
        public void SetLevel(int level) => log.Add("component:" + level);
    }

    [Fact]
    public void StartLevelIsAnnouncedOnceBeforeTheFirstFrameNewestListenerFirst()
    {
        var scene = Scene(out var host);
        var log = new List<string>();
        var controller = scene.Add<LevelController>();
        var a = new Heard("A", log);
        controller.RegisterListener(a);
        controller.RegisterListener(new Heard("B", log));
        // Registering A again neither doubles its call nor moves it to the front: B, added after
        // A's first registration, is still told first.
        controller.RegisterListener(a);

        Assert.Empty(log);
        host.Run(3);
        Assert.Equal(new[] { "B:0", "A:0" }, log);
    }

    [Fact]
    public void LevelUpRaisesAndAnnounces()
    {
        var scene = Scene(out var host);
        var log = new List<string>();
        // The level is set before the first frame, so the opening announcement is 2 and the two
        // rises give 3 and 4. No frame runs after LevelUp, so listeners must be told within the
        // call.
        var controller = scene.Add<LevelController>(c => c._level = 2);
        controller.RegisterListener(new Heard("A", log));
        host.Run(1);

        controller.LevelUp();
        controller.LevelUp();

        Assert.Equal(new[] { "A:2", "A:3", "A:4" }, log);
        Assert.Equal(4, controller.Level);
    }

    [Fact]
    public void TheDebugKeyRaisesTheLevelOnlyInTheFrameItIsPressed()
    {
        var scene = Scene(out var host);
        var log = new List<string>();
        var controller = scene.Add<LevelController>(c => c._level = 1);
        controller.RegisterListener(new Heard("A", log));
        host.Run(5);

        // The key stays down for five frames, yet the level goes from 1 to 2 only; holding and
        // releasing add nothing.
        host.Keyboard.Press("X");
        host.Run(5);
        host.Keyboard.Release("X");
        host.Run(5);

        Assert.Equal(new[] { "A:1", "A:2" }, log);
    }

    [Fact]
    public void UnregisteredAndDestroyedListenersHearNothing()
    {
        var scene = Scene(out var host);
        var log = new List<string>();
        var controller = scene.Add<LevelController>();
        var gone = scene.Add<ListenerComponent>(c => c.log = log);
        var left = new Heard("left", log);
        controller.RegisterListener(gone);
        controller.RegisterListener(left);
        // Leaving before the first frame means that even the start level is not heard.
        controller.UnregisterListener(left);
        host.Run(1);
        Assert.Equal(new[] { "component:0" }, log);

        // The component is destroyed without unregistering, so the controller itself has to pass
        // over it. The log keeps its single earlier entry.
        gone.Destroy(gone.SceneObject);
        host.Run(1);
        controller.LevelUp();
        Assert.Single(log);
    }

    [Fact]
    public void AListenerMayLeaveWhileBeingTold()
    {
        var scene = Scene(out var host);
        var controller = scene.Add<LevelController>();
        var log = new List<string>();
        controller.RegisterListener(new Heard("A", log));
        // Registered last, the leaver is told first and removes itself while the round is still
        // going. A must still receive level 0 in that round, and only A hears level 1.
        controller.RegisterListener(new Leaver(controller, log));
        host.Run(1);
        controller.LevelUp();
        Assert.Equal(new[] { "leaver:0", "A:0", "A:1" }, log);
    }

    private sealed class Leaver(LevelController controller, List<string> log) : ILevelListener
    {
        public void SetLevel(int level)
        {
            log.Add("leaver:" + level);
            controller.UnregisterListener(this);
        }
    }
}
