using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubScene;

/// <summary>
/// The bot fetches money before it lies about, and the club's object count stays flat however long it plays: no pile
/// waits for minutes, none grows beyond its tray.
/// </summary>
public sealed class MoneyRotTests
{
    /// <summary>The club with its staff is about 650 objects; the piles add at most 180 bills, plus bills in the air.</summary>
    private const int ObjectBound = 1200;

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void TwentyMinutesOfBotPlayLeaveNoMoneyLyingAboutAndStayUnderTheObjectBound(int seed)
    {
        using var run = new ClubRun(seed: seed, autoplay: true);
        int peak = 0;
        for (int minute = 0; minute < 20; minute++)
        {
            run.RunSeconds(60);
            peak = Math.Max(peak, run.Scene.CountObjects());
        }
        var report = run.Report();
        Assert.True((double)report["longestPileWaitSeconds"]! < 60, $"money waited {report["longestPileWaitSeconds"]} s on a pile");
        Assert.True(peak < ObjectBound, $"{peak} objects");
        Assert.All(run.Directory.areas, a => Assert.True(a.Pile!.BillsOnPile <= ClubTuning.PileBillCapacity + 60, $"{a.Pile.BillsOnPile} bills on the {a.name} pile"));
        Assert.Equal(5, ((List<string>)report["areasOpen"]!).Count);
    }
}
