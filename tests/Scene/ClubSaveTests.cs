/*
 * Checks what a club run leaves on disk for the next one that uses the same data folder. Both
 * tests let the bot play a first ClubRun, dispose it, then start a second without the bot and step
 * one frame before reading its state. Because the folder is passed in, disposing a run keeps it,
 * and the class deletes it once the test ends. One test takes focus away before the first run ends
 * and expects its progress back; the other does not and expects starting values.
 */
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubScene;

/// <summary>Losing focus saves the club; the next start restores it from the file.</summary>
public sealed class ClubSaveTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velvetine-club-save-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ARestartRestoresTheWalletTheOpenAreasTheTutorialAndTheSettings()
    {
        int wallet;
        List<string> open;
        using (var first = new ClubRun(seed: 1, autoplay: true, dataFolder: folder))
        {
            // That is 12,000 frames; the two asserts below confirm the bot got far enough for a
            // restore to be visible.
            first.RunSeconds(200);
            Assert.True(first.Directory.Area(AreaKind.Private).IsOpen);
            Assert.True(first.Stats.TutorialDone);
            GeneralSettings.Instance!.CloseVibration();
            wallet = first.Directory.wallet!.CurrentMoney;
            open = (List<string>)first.Report()["areasOpen"]!;
            first.Host.SetFocus(false);
        }
        Assert.True(File.Exists(Path.Combine(folder, "Xsave")));

        // A different seed and no bot, so matching values must come from the file rather than from
        // a replay.
        using var second = new ClubRun(seed: 2, dataFolder: folder);
        second.Frame();
        Assert.Equal(wallet, second.Directory.wallet!.CurrentMoney);
        Assert.Equal(open, second.Directory.areas.Where(a => a.IsOpen).Select(a => a.name).ToList());
        Assert.False(second.Directory.Area(AreaKind.Private).buyZonePoint!.SceneObject.ActiveInHierarchy);
        Assert.True(second.Directory.tutorial!.isTutorialDone);
        Assert.False(second.Directory.tutorial.SceneObject.ActiveSelf);
        Assert.False(GeneralSettings.Instance!.Vibration);
        Assert.True(GeneralSettings.Instance.Sound);
        // A restored area reopens without a second purchase report.
        Assert.DoesNotContain(second.Host.Log.Lines, l => l.Contains("Area Bought", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutASaveTheNextStartIsAFreshGame()
    {
        using (var first = new ClubRun(seed: 1, autoplay: true, dataFolder: folder))
        {
            first.RunSeconds(60);
        }
        using var second = new ClubRun(seed: 1, dataFolder: folder);
        second.Frame();
        Assert.Equal(ClubTuning.StartMoney, second.Directory.wallet!.CurrentMoney);
        Assert.False(second.Directory.tutorial!.isTutorialDone);
    }
}
