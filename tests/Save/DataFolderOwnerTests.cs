/*
 * Checks that one data folder serves one running game at a time, by starting the built game as a
 * separate process and judging it from outside: its exit code, its standard error and the files it
 * leaves. Three tests take the folder in the test process with DataFolderLock.TryTake and hold it
 * in a using block while the child runs, so the child must be turned away. The remaining test lets
 * six children race for a free folder. Both output pipes of a child are read while the test waits
 * for it, since a full, unread pipe would stop the child from exiting.
 */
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
        // Kept to compare after the refused run; equal bytes show that the second game did not
        // rewrite the save.
        byte[] before = File.ReadAllBytes(folder.File("Xsave"));
        Assert.True(DataFolderLock.TryTake(folder.Path, out var owner, out _, out _));
        using (owner)
        {
            (int exitCode, string error) = GameProcess.Run(folder.Path, seconds: 5, seed: 1);

            Assert.Equal(Launcher.FolderInUseExitCode, exitCode);
            // Dropping empty pieces removes the one after the final newline, so Single demands
            // exactly one message on standard error.
            string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("Another Velvetine is already running on the data folder", line);
            Assert.Equal(before, File.ReadAllBytes(folder.File("Xsave")));
            // A finished run over an existing save leaves this backup, as the end of the test
            // shows, so its absence here means nothing was saved.
            Assert.False(File.Exists(folder.File("Xsave.bak")));
            Assert.Contains("Another Velvetine is already running", File.ReadAllText(folder.File("velvetine.log")));
        }

        // Once the owner has gone, the next game runs and saves.
        (int code, _) = GameProcess.Run(folder.Path, seconds: 2, seed: 1);
        Assert.Equal(0, code);
        Assert.True(File.Exists(folder.File("Xsave.bak")));
    }

    [Fact]
    public void A_second_game_in_window_mode_exits_before_it_looks_for_a_display()
    {
        using var folder = new TempFolder();
        Assert.True(DataFolderLock.TryTake(folder.Path, out var owner, out _, out _));
        using (owner)
        {
            // Without a display a window cannot open: exit code 3 would mean the window came first.
            using var game = GameProcess.Start(folder.Path, seconds: 5, seed: 1,
                new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" }, window: true);
            _ = game.StandardOutput.ReadToEndAsync();
            var error = game.StandardError.ReadToEndAsync();
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)));

            Assert.Equal(Launcher.FolderInUseExitCode, game.ExitCode);
            string line = Assert.Single(error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("Another Velvetine is already running on the data folder", line);
            Assert.DoesNotContain(DisplayCheck.NoDisplayMessage, error.Result);
        }
    }

    [Fact]
    public void Games_started_together_on_one_folder_leave_one_owner_and_no_damaged_save()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("Xsave"), Quarnwell.Save.SaveFileCodec.Encode(SaveStatesForTests.Club()));

        // ToList starts all six games now. Left lazy, Select would start a game when the loop
        // below reached it, after the previous one had exited, and they would never compete.
        var games = Enumerable.Range(1, 6).Select(seed => GameProcess.Start(folder.Path, seconds: 600, seed)).ToList();
        var codes = new List<int>();
        foreach (var game in games)
        {
            _ = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)));
            codes.Add(game.ExitCode);
            game.Dispose();
        }

        // More than one 0 is allowed, because a late starter may find the folder free again. At
        // least one game must own it and at least one must be refused.
        Assert.All(codes, code => Assert.Contains(code, new[] { 0, Launcher.FolderInUseExitCode }));
        Assert.Contains(0, codes);
        Assert.Contains(Launcher.FolderInUseExitCode, codes);
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), path => path.Contains(".damaged-", StringComparison.Ordinal));
        // Decode throws on a malformed file, so the bare call is the check.
        Quarnwell.Save.SaveFileCodec.Decode(File.ReadAllBytes(folder.File("Xsave")));
        Quarnwell.Save.SaveFileCodec.Decode(File.ReadAllBytes(folder.File("Xsave.bak")));
    }

    [Fact]
    public void The_lock_holds_even_where_the_platform_is_told_not_to_lock_files()
    {
        using var folder = new TempFolder();
        Assert.True(DataFolderLock.TryTake(folder.Path, out var owner, out _, out _));
        using (owner)
        {
            // The variable is set for the child alone and turns off the runtime's own file locking
            // on Unix, so there the refusal must come from something else.
            using var game = GameProcess.Start(folder.Path, seconds: 5, seed: 1,
                new Dictionary<string, string> { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" });
            _ = game.StandardOutput.ReadToEndAsync();
            var error = game.StandardError.ReadToEndAsync();
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)));

            Assert.Equal(Launcher.FolderInUseExitCode, game.ExitCode);
            Assert.Contains("Another Velvetine is already running", error.Result);
            // The folder began without a save, so one found here would have been written by the
            // refused game.
            Assert.False(File.Exists(folder.File("Xsave")));
        }
    }
}
