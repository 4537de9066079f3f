using Velvetine.Desktop.Shell;
using Velvetine.Engine.Platform;

namespace Velvetine.Tests.Save;

public class DataFolderOwnerTests
{
    [Fact]
    public void ASecondGameOnAFolderSaysSoOnceAndLeavesTheFolderAlone()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("Xsave"), Quarnwell.Save.SaveFileCodec.Encode(SaveStatesForTests.Club()));
        byte[] before = File.ReadAllBytes(folder.File("Xsave"));
        Assert.True(DataFolderLock.TryTake(folder.Path, out DataFolderLock? owner, out _, out _));
        using (owner)
        {
            (int exitCode, string error) = GameProcess.Run(folder.Path, seconds: 5, seed: 1);

            Assert.Equal(Launcher.FolderInUseExitCode, exitCode);
            string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("Another Velvetine is already running on the data folder", line);
            Assert.Equal(before, File.ReadAllBytes(folder.File("Xsave")));
            Assert.False(File.Exists(folder.File("Xsave.bak")));
            Assert.Contains("Another Velvetine is already running", File.ReadAllText(folder.File("velvetine.log")));
        }

        // Once the owner has gone, the next game runs and saves.
        (int code, _) = GameProcess.Run(folder.Path, seconds: 2, seed: 1);
        Assert.Equal(0, code);
        Assert.True(File.Exists(folder.File("Xsave.bak")));
    }
}
