/*
 * Checks how the engine treats paths that may hold something other than a plain file, and how a
 * data folder is locked by one owner at a time. The tests create real files, links and FIFOs in
 * temporary folders, then look at the result, reason or exception that comes back. Opens and log
 * writes on a FIFO run in a task with a ten-second limit, so that a blocked call becomes a failed
 * test. MakeFifo serves all three classes and runs the mkfifo program, so the tests return early
 * off Linux before they reach it.
 */
using System.Diagnostics;
using Velvetine.Engine.Platform;

namespace Velvetine.Tests.Engine;

public class SafeFileTests
{
    public enum Special { Fifo, Directory, Device, LinkToFifo, LinkToDevice }

    [Theory]
    [InlineData(Special.Fifo, "it is a FIFO")]
    [InlineData(Special.Directory, "it is a directory")]
    [InlineData(Special.Device, "it is a character device")]
    [InlineData(Special.LinkToFifo, "it is a symbolic link to a FIFO")]
    [InlineData(Special.LinkToDevice, "it is a symbolic link to a character device")]
    public void SpecialFilesAreRefusedWithoutBeingOpened(Special special, string expected)
    {
        // Returning here makes the case count as passed, not skipped, on other systems.
        if (!OperatingSystem.IsLinux())
            return;
        string folder = EngineFixture.TempFolder();
        // Device nodes cannot be made without privileges: the test looks at a real one.
        string path = special == Special.Device ? "/dev/null" : Path.Combine(folder, "Xsave");
        // Make has no case for Device, so nothing is created and path keeps pointing at the
        // existing node.
        Make(special, path, folder);

        // A FIFO opened for reading would wait here for a writer for ever; the check must not open it.
        var watch = Stopwatch.StartNew();
        // For a link the expected reason names both the link and the kind of its target, so the
        // check has to look at the path itself and also through it.
        Assert.False(SafeFile.IsRegularOrMissing(path, out string? reason));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
        Assert.Equal(expected, reason);
    }

    [Fact]
    public void PlainFilesMissingFilesAndLinksToThemPass()
    {
        string folder = EngineFixture.TempFolder();
        string file = Path.Combine(folder, "plain");
        File.WriteAllText(file, "x");
        File.CreateSymbolicLink(Path.Combine(folder, "link"), file);
        // The target is never created: the link exists but leads nowhere, and it has to pass in
        // the same way as a missing file.
        File.CreateSymbolicLink(Path.Combine(folder, "dangling"), Path.Combine(folder, "gone"));

        foreach (string name in new[] { "plain", "missing", "link", "dangling" })
        {
            // The name is passed as the failure message, to tell which of the four paths was
            // refused.
            Assert.True(SafeFile.IsRegularOrMissing(Path.Combine(folder, name), out string? reason), name);
            Assert.Null(reason);
        }
        Assert.Equal(FileKind.SymbolicLink, SafeFile.KindOf(Path.Combine(folder, "link")));
        Assert.Equal(FileKind.Regular, SafeFile.KindOf(Path.Combine(folder, "link"), followLinks: true));
        // Here the parent folder is missing too, and that must also give Missing instead of an
        // exception.
        Assert.Equal(FileKind.Missing, SafeFile.KindOf(Path.Combine(folder, "missing", "below")));
    }

    [Fact]
    public void OpeningNeverWaitsOnAFifoAndAPlainFileReadsAndAppends()
    {
        string folder = EngineFixture.TempFolder();
        string plain = Path.Combine(folder, "plain");
        // Nothing has created the file yet, so this append must create it. The next one must add
        // after "ab", which gives "abc" when read back.
        using (var append = SafeFile.OpenAppend(plain))
            append.Write("ab"u8);
        using (var append = SafeFile.OpenAppend(plain))
            append.Write("c"u8);
        using (var read = SafeFile.OpenRead(plain))
            Assert.Equal("abc", new StreamReader(read).ReadToEnd());
        Assert.Throws<FileNotFoundException>(() => SafeFile.OpenRead(Path.Combine(folder, "missing")));

        if (!OperatingSystem.IsLinux())
            return;
        string fifo = Path.Combine(folder, "fifo");
        MakeFifo(fifo);
        // Both would wait for ever for the other end if opened the plain way.
        var opens = Task.Run(() =>
        {
            // Throws accepts exactly IOException, while ThrowsAny below also accepts types derived
            // from it.
            Assert.Throws<IOException>(() => SafeFile.OpenRead(fifo));
            Assert.ThrowsAny<IOException>(() => SafeFile.OpenAppend(fifo));
        });
        Assert.True(opens.Wait(TimeSpan.FromSeconds(10)), "an open waited on the FIFO");
    }

    [Fact]
    public void AFileLockedByAnotherStreamIsReportedAsBusy()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string path = Path.Combine(EngineFixture.TempFolder(), "held");
        File.WriteAllText(path, "x");
        // The stream is held only for the assertion below and is closed before the second open.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Contains("locked by another program", Assert.Throws<IOException>(() => SafeFile.OpenRead(path)).Message);
        // The same path opens once the holder is gone, which shows that the refusal came from the
        // lock and not from the file.
        using var again = SafeFile.OpenRead(path);
    }

    [Fact]
    public void AFolderCanBeFlushed()
    {
        if (OperatingSystem.IsWindows())
            return;
        // The outcome is a return value: a missing folder gives false and does not throw.
        Assert.True(SafeFile.FlushFolder(EngineFixture.TempFolder()));
        Assert.False(SafeFile.FlushFolder(Path.Combine(EngineFixture.TempFolder(), "missing")));
    }

    /// <summary>
    /// Puts the wanted kind of entry at path. For LinkToFifo the FIFO itself goes to "fifo" inside
    /// folder, so path must be a different name.
    /// </summary>
    internal static void Make(Special special, string path, string folder)
    {
        switch (special)
        {
            case Special.Fifo:
                MakeFifo(path);
                break;
            case Special.Directory:
                Directory.CreateDirectory(path);
                break;
            case Special.LinkToFifo:
                MakeFifo(Path.Combine(folder, "fifo"));
                File.CreateSymbolicLink(path, Path.Combine(folder, "fifo"));
                break;
            case Special.LinkToDevice:
                File.CreateSymbolicLink(path, "/dev/null");
                break;
        }
    }

    /// <summary>
    /// Waits for mkfifo to end, so the FIFO exists when this returns. mkfifo fails on a name that
    /// is already taken, and the exit code check turns that into a test failure.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}

public class DataFolderLockTests
{
    [Fact]
    public void ASecondOwnerIsRefusedUntilTheFirstLetsGo()
    {
        string folder = EngineFixture.TempFolder();
        Assert.True(DataFolderLock.TryTake(folder, out var first, out string? reason, out bool held));
        Assert.Null(reason);
        Assert.False(held);

        // The refusal has to set held as well as a reason: held is what separates a second owner
        // from a folder that cannot be used.
        Assert.False(DataFolderLock.TryTake(folder, out var second, out reason, out held));
        Assert.Null(second);
        Assert.True(held);
        Assert.Contains("Another Velvetine is already running", reason);

        // The first lock must be released before the third attempt, which takes the same folder.
        first!.Dispose();
        Assert.True(DataFolderLock.TryTake(folder, out var third, out _, out _));
        third!.Dispose();
    }

    [Fact]
    public void ALockFileLeftByAKilledGameDoesNotBlock()
    {
        string folder = EngineFixture.TempFolder();
        // The file exists but nobody holds it, so its presence alone must not count as a lock.
        File.WriteAllText(Path.Combine(folder, DataFolderLock.FileName), "12345\n");
        Assert.True(DataFolderLock.TryTake(folder, out var folderLock, out _, out _));
        folderLock!.Dispose();
        // The file outlives the lock, and its old content is replaced whole by this process's id.
        Assert.Equal($"{Environment.ProcessId}\n", File.ReadAllText(Path.Combine(folder, DataFolderLock.FileName)));
    }

    [Fact]
    public void AFifoAtTheLockIsAFolderProblemNotAnotherGame()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string folder = EngineFixture.TempFolder();
        SafeFileTests.MakeFifo(Path.Combine(folder, DataFolderLock.FileName));
        Assert.False(DataFolderLock.TryTake(folder, out _, out string? reason, out bool held));
        Assert.False(held);
        Assert.Contains("it is a FIFO", reason);
    }
}

public class DataFolderNoteTests
{
    [Fact]
    public void A_note_is_appended_to_the_owners_log_and_a_fifo_there_is_left_alone()
    {
        string folder = EngineFixture.TempFolder();
        string log = Path.Combine(folder, "velvetine.log");
        File.WriteAllText(log, "owner's line\n");

        DataFolderLock.NoteInLog(folder, "second game");

        string[] lines = File.ReadAllLines(log);
        Assert.Equal("owner's line", lines[0]);
        // Only the end of the line is compared, so the test does not fix what comes before the
        // level tag.
        Assert.EndsWith("[WRN] second game", lines[1]);

        if (!OperatingSystem.IsLinux())
            return;
        // The log must go first, since mkfifo refuses an existing path.
        File.Delete(log);
        SafeFileTests.MakeFifo(log);
        // Wait also rethrows a failure, so the note must neither block on the FIFO nor throw.
        var write = Task.Run(() => DataFolderLock.NoteInLog(folder, "second game"));
        Assert.True(write.Wait(TimeSpan.FromSeconds(10)), "writing the note waited on the FIFO");
    }
}
