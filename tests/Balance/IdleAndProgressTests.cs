/*
 * Checks two services of a single run: the autoplay pilot is no longer asked once the idle time is
 * reached, and HeadlessHost writes the simulated seconds as it goes. To keep the club out of it, a
 * tiny game registers one scene with just a Joystick and hands out a pilot that counts its calls.
 * The tests drive an EngineSession over that game, by single steps or through HeadlessHost.
 */
using System.Numerics;
using Velvetine.Desktop.Shell;
using Velvetine.Engine;

namespace Velvetine.Tests.Balance;

/// <summary>What the lab asks of a single headless run: the bot letting go at a minute, and progress lines.</summary>
public sealed class IdleAndProgressTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velvetine-idle-test-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Always pushes the stick up, and counts how often it was asked.</summary>
    private sealed class PushingPilot : IAutoplayPilot
    {
        public int Asked;

        public Vector2 Steer(GameHost host)
        {
            Asked++;
            return new Vector2(0f, 1f);
        }

        public void FillReport(IDictionary<string, object?> report)
        {
        }
    }

    /// <summary>
    /// The pilot is passed in rather than made here, so the test keeps a reference and can read its
    /// count afterwards.
    /// </summary>
    private sealed class StickGame(PushingPilot pilot) : IGameEntry
    {
        public void RegisterScenes(GameHost host) => host.RegisterScene(0, "stick", scene => scene.CreateObject("Stick").AddComponent<Joystick>());

        public IAutoplayPilot? CreateAutoplay(GameHost host) => pilot;
    }

    /// <summary>
    /// The loop makes 120 steps of 1/60 second, two seconds in all. No idle time means 120 calls,
    /// an idle time of 1 second means 60, and 0 means the pilot is not asked even once.
    /// </summary>
    [Theory]
    [InlineData(null, 120)]
    [InlineData(1.0, 60)]
    [InlineData(0.0, 0)]
    public void TheBotLetsGoOfTheStickAtTheIdleTime(double? idleSeconds, int framesSteered)
    {
        var pilot = new PushingPilot();
        using var session = new EngineSession(new StickGame(pilot), new GameHost(1, new GameLog(), folder), autoplay: true, idleSeconds);
        var stick = session.Host.ActiveScene!.FindObjectOfType<Joystick>()!;
        for (int i = 0; i < 120; i++) session.Step(1f / 60f, FrameInput.None);
        Assert.Equal(framesSteered, pilot.Asked);
        // Letting go must also centre the stick. If the last push stayed in place, the player
        // would walk on through the idle time.
        Assert.Equal(framesSteered == 120 ? 1f : 0f, stick.Vertical);
    }

    [Fact]
    public void AHeadlessRunWithProgressSaysTheSimulatedSecondsOnceAMinute()
    {
        using var session = new EngineSession(new StickGame(new PushingPilot()), new GameHost(1, new GameLog(), folder), autoplay: false);
        var progress = new StringWriter();
        // The 150 seconds pass two full minutes, and the last 30 seconds add no line.
        HeadlessHost.Run(session, 150, static () => FrameInput.None, new Dictionary<string, object?>(), CancellationToken.None, progress);
        Assert.Equal(["60", "120"], progress.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
