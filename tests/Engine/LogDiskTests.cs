/*
 * Exercises GameLog against real files and against disks that refuse, fill up or fail. Each test
 * attaches a log to a fresh temporary folder, sometimes after swapping in its own FileOpener or
 * FreeSpaceProbe, writes lines, and checks both the file and the lines held in memory. The common
 * rule is that trouble with the file ends file logging with a single message while lines are still
 * kept in memory and the caller sees no exception. Some cases run only on Linux and return early
 * elsewhere.
 */
using System.Diagnostics;
using Velvetine.Engine;
using Velvetine.Engine.Platform;

namespace Velvetine.Tests.Engine;

/// <summary>The log on a disk that fails, fills up, or holds something else than a file at its name.</summary>
public class LogDiskTests
{
    /// <summary>
    /// Permission bits do not bind root, so the read-only case has to be imitated for it.
    /// </summary>
    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// The log still has the file open for writing, so the reader must share write access or the
    /// open can be refused.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Collects warnings from the moment of the call, so it must come before the step expected to
    /// warn. The returned list is live and keeps growing.
    /// </summary>
    private static List<string> Warnings(GameLog log)
    {
        var seen = new List<string>();
        log.LineWritten += (level, line) =>
        {
            if (level == LogLevel.Warning) seen.Add(line);
        };
        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebugLinesStayInMemoryUnlessVerboseWhileWarningsAlwaysReachTheFile(bool verbose)
    {
        string folder = EngineFixture.TempFolder();
        using var log = new GameLog { Verbose = verbose };
        Assert.True(log.AttachFile(folder));
        log.Debug("jump");
        log.Debug("destroyigngg");
        log.Info("Starting");
        log.Warning("careful");

        Assert.True(log.Contains("jump"));
        Assert.True(log.Contains("destroyigngg"));
        // All four lines are held in memory whatever Verbose says, and attaching adds none of its
        // own.
        Assert.Equal(4, log.LineCount);
        string text = ReadShared(log.FilePath!);
        // Comparing with verbose itself covers both rows: the debug line is in the file when it is
        // true and absent when it is false.
        Assert.Equal(verbose, text.Contains("[DBG] jump", StringComparison.Ordinal));
        Assert.Equal(verbose, text.Contains("[DBG] destroyigngg", StringComparison.Ordinal));
        Assert.Contains("[INF] Starting", text, StringComparison.Ordinal);
        Assert.Contains("[WRN] careful", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value selects the obstacle in the switch below, the second is a phrase the warning
    /// has to contain.
    /// </summary>
    public static readonly TheoryData<string, string> Obstacles = new()
    {
        { "folder", "a directory" },
        { "fifo", "a FIFO" },
        { "device", "a character device" },
        { "unwritable", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void SomethingElseThanAWritableFileAtTheLogsNameIsRefusedAtOnceAndSaidOnce(string obstacle, string said)
    {
        if (obstacle == "fifo" && !OperatingSystem.IsLinux()) return;
        string folder = EngineFixture.TempFolder();
        string path = Path.Combine(folder, "velvetine.log");
        using var log = new GameLog();
        switch (obstacle)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                MakeFifo(path);
                break;
            case "device":
                if (!OperatingSystem.IsLinux()) return;
                // The log's name is a link here, so the refusal has to look at what the link leads
                // to.
                File.CreateSymbolicLink(path, "/dev/full");
                break;
            default:
                File.WriteAllText(path, "");
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                // Mode 444 binds everyone but root; for root the open fails the same way by hand.
                if (IsRoot) log.FileOpener = p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
                break;
        }
        var warnings = Warnings(log);

        // A pipe must not hold the game: the attach returns at once.
        var attach = Task.Run(() => log.AttachFile(folder));
        // Opening a FIFO for writing can block until a reader turns up. Waiting on a task with a
        // limit turns such a hang into a failure.
        Assert.True(attach.Wait(TimeSpan.FromSeconds(20)), "attaching the log waited");
        Assert.False(attach.Result);

        Assert.Null(log.FilePath);
        Assert.True(log.Console);
        string warning = Assert.Single(warnings);
        Assert.Contains(said, warning, StringComparison.Ordinal);
        Assert.EndsWith("logging to the console only.", warning, StringComparison.Ordinal);
        log.Info("still here");
        for (int i = 0; i < 50; i++) log.Warning("more");
        // By now the list holds 51 warnings, the refusal and the 50 above, and only one may speak
        // of the console.
        Assert.Single(warnings, w => w.Contains("console only", StringComparison.Ordinal));
        Assert.True(log.Contains("still here"));
        log.Dispose();
    }

    [Fact]
    public void AFolderThatCanBeWrittenButNotListedStillTakesTheLog()
    {
        if (!OperatingSystem.IsLinux()) return;
        string folder = EngineFixture.TempFolder();
        // Write and execute without read: files can be created and opened by name, but the folder
        // cannot be listed. Rolling and pruning must therefore manage without a listing.
        File.SetUnixFileMode(folder, UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);
        try
        {
            using var log = new GameLog();
            Assert.True(log.AttachFile(folder, fileSizeLimitBytes: 200, retainedFileCount: 2));
            for (int i = 0; i < 20; i++) log.Info($"line {i:D2} and some words");
            Assert.Null(log.FileProblem);
            // Three lines fit in a file. velvetine.log and _001 to _005 take 18 of the 20 lines,
            // and the last two land in _006.
            Assert.EndsWith("velvetine_006.log", log.FilePath, StringComparison.Ordinal);
            Assert.Contains("line 19", ReadShared(log.FilePath!), StringComparison.Ordinal);
            // Keeping two files leaves _005 and _006.
            Assert.False(File.Exists(Path.Combine(folder, "velvetine_004.log")));
        }
        finally
        {
            // Gives back read access even after a failed check, so the folder can be listed and
            // cleaned up again.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void AFailingDiskStopsTheLogWithOneLineAndDisposeNeverThrows()
    {
        if (!OperatingSystem.IsLinux()) return;
        string folder = EngineFixture.TempFolder();
        // The file opens, and every write to it fails as on a full disk.
        using var log = new GameLog { FileOpener = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0) };
        var warnings = Warnings(log);
        // Attaching succeeds because only writing fails. With no buffer in the stream, the first
        // line meets the error at once instead of resting in memory.
        Assert.True(log.AttachFile(folder));

        log.Info("the first line fails");
        for (int i = 0; i < 100; i++) log.Info("and the game goes on");

        string warning = Assert.Single(warnings);
        Assert.StartsWith("Log stopped: writing", warning, StringComparison.Ordinal);
        Assert.NotNull(log.FileProblem);
        Assert.Null(log.FilePath);
        // The first line, the 100 that follow and the stop warning: 102, so memory loses nothing
        // when the file does.
        Assert.Equal(102, log.LineCount);
        // Disposed twice here and once more by the using declaration; none of the three may throw,
        // even with the disk failing.
        log.Dispose();
        log.Dispose();
    }

    [Fact]
    public void ALowDiskKeepsItsRoomForTheSaveFromTheStart()
    {
        string folder = EngineFixture.TempFolder();
        using var log = new GameLog { FreeSpaceProbe = _ => 64 * 1024 };
        Assert.False(log.AttachFile(folder));
        Assert.Contains(log.Lines, l => l.Contains("64 KB are free", StringComparison.Ordinal));
        // The free space is checked before the file is opened, so not even an empty one is left
        // behind.
        Assert.False(File.Exists(Path.Combine(folder, "velvetine.log")));
    }

    [Fact]
    public void ADiskThatFillsDuringPlayStopsTheLogBeforeTheReserve()
    {
        string folder = EngineFixture.TempFolder();
        long free = 20L * 1024 * 1024;
        using var log = new GameLog { ReserveBytes = 8L * 1024 * 1024 };
        // Each byte the log writes is a byte less on this make-believe disk, which someone else fills too.
        log.FreeSpaceProbe = _ => free - (Directory.Exists(folder) ? new DirectoryInfo(folder).GetFiles().Sum(f => f.Length) : 0);
        Assert.True(log.AttachFile(folder));
        string line = new string('x', 200);
        for (int i = 0; i < 1_000; i++)
        {
            if (i == 300) free = 8L * 1024 * 1024 + 10_000;
            log.Info(line);
        }

        Assert.NotNull(log.FileProblem);
        Assert.Contains("kept for the save", log.FileProblem, StringComparison.Ordinal);
        long written = new DirectoryInfo(folder).GetFiles().Sum(f => f.Length);
        // 300 lines of up to 220 bytes are 66,000, and 40 KB more leave room for noticing late.
        // All 1,000 lines would exceed 200,000, so a log that ignored the reserve would fail here.
        Assert.True(written < (300 * 220) + (40 * 1024), $"the log went on to {written} bytes");
        Assert.Single(log.Lines, l => l.StartsWith("Log stopped", StringComparison.Ordinal));
    }

    [Fact]
    public void ARestartAppendsToTheNewestFileAndKeepsRolling()
    {
        string folder = EngineFixture.TempFolder();
        // The block closes the first log before the second opens the same folder, as a restart
        // would.
        using (var log = new GameLog())
        {
            Assert.True(log.AttachFile(folder, fileSizeLimitBytes: 300, retainedFileCount: 3));
            // Each line is over 50 bytes, so twelve of them pass the 300-byte limit and force a
            // roll.
            for (int i = 0; i < 12; i++) log.Info($"first run {i:D2} " + new string('x', 40));
        }
        using (var log = new GameLog())
        {
            Assert.True(log.AttachFile(folder, fileSizeLimitBytes: 300, retainedFileCount: 3));
            log.Info("second run");
            Assert.Contains("second run", ReadShared(log.FilePath!), StringComparison.Ordinal);
            // The last line of the first run sits in the same file as the new one, which shows
            // appending rather than a fresh file.
            Assert.Contains("first run 11", ReadShared(log.FilePath!), StringComparison.Ordinal);
        }
        Assert.Equal(3, Directory.GetFiles(folder, "velvetine*.log").Length);
    }
}
