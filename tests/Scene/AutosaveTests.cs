using Quarnwell.Save;
using Velvetine.Game.Scenes;

namespace Velvetine.Tests.ClubScene;

/// <summary>The club saves about once a minute of play, with no loss of focus needed.</summary>
public sealed class AutosaveTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velvetine-autosave-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SaveFile => Path.Combine(folder, "Xsave");

    [Fact]
    public void AMinuteOfPlaySavesWhatWasEarnedWithoutLosingFocus()
    {
        int wallet;
        using (var run = new ClubRun(seed: 1, autoplay: true, dataFolder: folder))
        {
            var autosave = run.Scene.FindObjectOfType<Autosave>()!;
            run.RunSeconds(ClubTuning.AutosaveSeconds - 1);
            Assert.Equal(0, autosave.SavesMade);
            // A minute and a bit: the autosave has just happened, and nothing moves the wallet in between.
            run.RunSeconds(1.5);
            Assert.Equal(1, autosave.SavesMade);
            Assert.True(File.Exists(SaveFile));
            wallet = run.Directory.wallet!.CurrentMoney;
            // The run ends as a crash would: no focus loss, no quit.
        }

        using var next = new ClubRun(seed: 2, dataFolder: folder);
        next.Frame();
        Assert.Equal(wallet, next.Directory.wallet!.CurrentMoney);
    }

    [Fact]
    public void ADeletedSaveIsNotBroughtBackByTheClock()
    {
        // Standing still: the tutorial's own saves at its steps would bring the file back on purpose.
        using var run = new ClubRun(seed: 1, dataFolder: folder);
        run.RunSeconds(5);
        run.Scene.FindObjectOfType<SavingWrapper>()!.Delete();
        run.RunSeconds(ClubTuning.AutosaveSeconds * 2.5);
        Assert.False(File.Exists(SaveFile));
        Assert.Equal(0, run.Scene.FindObjectOfType<Autosave>()!.SavesMade);
    }

    [Fact]
    public void ALossOfFocusStartsTheIntervalAgain()
    {
        using var run = new ClubRun(seed: 1, autoplay: true, dataFolder: folder);
        var autosave = run.Scene.FindObjectOfType<Autosave>()!;
        run.RunSeconds(ClubTuning.AutosaveSeconds - 10);
        run.Host.SetFocus(false);
        run.Host.SetFocus(true);
        run.RunSeconds(ClubTuning.AutosaveSeconds - 5);
        Assert.Equal(0, autosave.SavesMade);
        run.RunSeconds(10);
        Assert.Equal(1, autosave.SavesMade);
    }
}
