using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubScene;

/// <summary>The bot fetches money before it lies about: however busy the club, no pile waits for minutes.</summary>
public sealed class MoneyRotTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void NoMoneyWaitsOnAPileForLongWhileTheBotPlays(int seed)
    {
        using var run = new ClubRun(seed: seed, autoplay: true);
        run.RunSeconds(1200);
        var report = run.Report();
        Assert.True((double)report["longestPileWaitSeconds"]! < 60, $"money waited {report["longestPileWaitSeconds"]} s on a pile");
        Assert.Equal(5, ((List<string>)report["areasOpen"]!).Count);
    }
}
