using System.Numerics;
using Velvetine.Desktop.Shell;
using Velvetine.Engine;
using Velvetine.Game.Lounge;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.Lounge;

/// <summary>The framework's debug keys reach the club the way the window sends them: as keys held in a frame's input.</summary>
[Collection(LoungeCollection.Name)]
public sealed class LoungeKeysTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velvetine-lounge-keys-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static FrameInput Keys(params string[] keys) => new(Vector2.Zero, false, Vector2.Zero, Vector2.Zero, keys);

    [Fact]
    public void XRaisesTheLevelsTPrintsTheStatsAndSpaceDropsALoungeItem()
    {
        var host = new GameHost(1, dataFolder: folder);
        using var session = new EngineSession(new VelvetineGame(), host, autoplay: false);
        session.Step(1 / 60f, FrameInput.None);
        var lounge = host.ActiveScene!.FindObjectOfType<LoungeDirectory>()!;
        int club = lounge.clubLevel!.Level;
        int own = lounge.loungeLevel!.Level;
        int drops = host.ActiveScene.FindObjectsOfType<Quarnwell.Util.Interact.Collectible.ItemCollectible>().Count;
        var growth = host.ActiveScene.FindObjectOfType<GrowthDirectory>()!;
        var upgrades = growth.upgrades.Select(u => u.Level).ToList();
        Assert.NotEmpty(upgrades);

        session.Step(1 / 60f, Keys("X", "T", "Space"));
        Assert.Equal(club + 1, lounge.clubLevel.Level);
        Assert.Equal(own + 1, lounge.loungeLevel.Level);
        // The upgrade tracks count with level controllers too, but the key sells no upgrade.
        Assert.Equal(upgrades, growth.upgrades.Select(u => u.Level));
        Assert.Equal(drops + 1, host.ActiveScene.FindObjectsOfType<Quarnwell.Util.Interact.Collectible.ItemCollectible>().Count);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("STAT TYPE : Tip per drink", StringComparison.Ordinal));

        // Held down, a key counts once.
        session.Step(1 / 60f, Keys("X"));
        Assert.Equal(club + 1, lounge.clubLevel.Level);
    }
}
