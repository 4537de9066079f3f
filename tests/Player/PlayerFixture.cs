using System.Collections;
using Velvetine.Engine;

namespace Velvetine.Tests.Player;

/// <summary>Small scene fixtures shared by the player tests.</summary>
internal static class PlayerFixture
{
    /// <summary>A frame step that sums exactly in binary, so progress values land on exact fractions.</summary>
    public const float Step = 0.0625f;

    public static GameHost Host() => new(1, dataFolder: Path.GetTempPath());

    /// <summary>Loads a scene built by <paramref name="build"/> and returns the host.</summary>
    public static GameHost Load(Action<Scene> build)
    {
        var host = Host();
        host.LoadScene(0, "fixture", build);
        return host;
    }
}

/// <summary>A component that starts sequences for a test.</summary>
internal sealed class SequenceOwner : Component
{
    public Sequence Begin(IEnumerator routine) => StartSequence(routine);
}

/// <summary>A stand-in for the player's movement, switched by the test.</summary>
internal sealed class FakeMover : Component, IMover
{
    public bool moving;
    public bool AmIMoving => moving;
}
