/*
 * Checks three services the engine rests on: the seeded random generator, the log with its
 * in-memory tail and rolling files, and the choice of the data folder. File tests work in
 * temporary folders and use the real file system, including deliberate failures made by putting a
 * file where a folder is needed. The log doubles as the witness in the folder tests: a clean
 * resolve leaves it empty, a failed one leaves exactly one line.
 */
using Velvetine.Engine;
using Velvetine.Engine.Platform;

namespace Velvetine.Tests.Engine;

public class RandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(7, 9)]
    public void IntegerRangesExcludeTheUpperBoundAndReachEveryOtherValue(int min, int max)
    {
        var random = new GameRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(min, max);
            // InRange accepts both of its ends, so the exclusive upper bound is written as max −
            // 1.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // All values are already known to lie in the range, so as many distinct ones as the range
        // holds means each was drawn: for 7 to 9, the two values 7 and 8.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(0.1f, 0.3f)]
    public void FloatRangesStayWithinBothEnds(float min, float max)
    {
        var random = new GameRandom(5);
        for (int i = 0; i < 5000; i++) Assert.InRange(random.Range(min, max), min, max);
    }

    [Fact]
    public void DegenerateRangesAndSeedsBehave()
    {
        var random = new GameRandom(1);
        // Equal bounds leave no integer below the upper one; the generator answers with the bound
        // itself instead of failing.
        Assert.Equal(4, random.Range(4, 4));
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
        // Reversed bounds are accepted for floats and give a value between the two.
        Assert.InRange(random.Range(3f, 1f), 1f, 3f);
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        a.Reseed(9);
        b.Reseed(9);
        Assert.Equal(a.Value, b.Value);
    }
}

public class LogTests
{
    [Fact]
    public void LinesAreKeptForTestsInOrderUpToTheTailCapacity()
    {
        var log = new GameLog(tailCapacity: 3);
        log.Info("one");
        log.Warning("two");
        log.Error("three");
        log.Info("two");
        Assert.Equal(["two", "three", "two"], log.Lines);
        // Counts all lines written, including the one that the tail of three has dropped, whereas
        // Contains and Count below are checked against the tail.
        Assert.Equal(4, log.LineCount);
        Assert.True(log.Contains("three"));
        Assert.False(log.Contains("one"));
        Assert.Equal(2, log.Count("two"));
        log.Clear();
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void TheFileGetsEveryLineAsItIsWritten()
    {
        string folder = EngineFixture.TempFolder();
        using var log = new GameLog();
        Assert.True(log.AttachFile(folder));
        log.Info("Para yetersiz");
        log.Error("broken");
        // Read while the log is still open, so each line must have reached the file as it was
        // written and not at disposal.
        string text = ReadShared(log.FilePath!);
        Assert.Contains("[INF] Para yetersiz", text, StringComparison.Ordinal);
        Assert.Contains("[ERR] broken", text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheFileRollsAtItsSizeLimitAndKeepsOnlyTheNewestFiles()
    {
        string folder = EngineFixture.TempFolder();
        // The block disposes the log before the files are counted and measured, so nothing is
        // still being written.
        using (var log = new GameLog())
        {
            Assert.True(log.AttachFile(folder, fileSizeLimitBytes: 2_000, retainedFileCount: 3));
            // Each message is 50 characters long, so 400 of them make at least 20,000 bytes, far
            // more than three files of about 2,000 can hold. Older files must therefore have been
            // removed.
            for (int i = 0; i < 400; i++) log.Info($"line {i:D4} " + new string('x', 40));
        }
        string[] files = Directory.GetFiles(folder, "velvetine*.log");
        Assert.Equal(3, files.Length);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 2_000 + 100)); // the line that crosses the limit still lands
        // Relies on the file names sorting in the order the files were made.
        string newest = files.OrderBy(f => f, StringComparer.Ordinal).Last();
        Assert.Contains("line 0399", File.ReadAllText(newest), StringComparison.Ordinal);
    }

    [Fact]
    public void AFolderThatCannotBeMadeLogsAClearLineAndKeepsTheConsoleAndTail()
    {
        // A plain file stands where a parent folder is needed, so creating anything below it fails
        // whatever rights the user has.
        string blocker = Path.Combine(EngineFixture.TempFolder(), "a-file");
        File.WriteAllText(blocker, "");
        using var log = new GameLog();
        Assert.False(log.AttachFile(Path.Combine(blocker, "logs")));
        Assert.Null(log.FilePath);
        Assert.Contains(log.Lines, l => l.StartsWith("Log file cannot be written in", StringComparison.Ordinal));
        log.Info("still here");
        Assert.True(log.Contains("still here"));
    }

    private static string ReadShared(string path)
    {
        // The log still holds the file open for writing. Sharing both read and write lets this
        // second handle coexist with it, which a reader that shares only reading could be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

public class DataFolderTests
{
    private const string Home = "/home/player";

    [Theory]
    [InlineData("/flag/dir", "/env/dir", "/xdg", "/flag/dir")]
    [InlineData(null, "/env/dir", "/xdg", "/env/dir")]
    [InlineData("", "/env/dir", "/xdg", "/env/dir")]
    [InlineData(null, null, "/xdg", "/xdg/velvetine")]
    [InlineData(null, "", "/xdg", "/xdg/velvetine")]
    [InlineData(null, null, null, "/home/player/.local/share/velvetine")]
    [InlineData(null, null, "relative/xdg", "/home/player/.local/share/velvetine")]
    public void TheFlagWinsThenTheVariableThenXdgDataHomeThenTheHomeDefault(string? flag, string? env, string? xdg, string expected)
    {
        // The expected paths follow Linux conventions; on other systems the cases pass without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string root = EngineFixture.TempFolder();
        // Join is needed rather than Combine, which would drop the root when the second part
        // starts with a slash. Here "/xdg" becomes a folder under the temporary root, so no real
        // system path is touched.
        string Rooted(string p) => Path.Join(root, p);
        // Stands in for the process environment. Null and empty values go through unchanged so
        // that Resolve has to skip them itself, and a relative XDG path stays relative, since that
        // is the case where it must fall back to the home default.
        string? Lookup(string name) => name switch
        {
            DataFolder.EnvironmentVariable => env is { Length: > 0 } ? Rooted(env) : env,
            "XDG_DATA_HOME" => xdg is { Length: > 0 } && xdg.StartsWith('/') ? Rooted(xdg) : xdg,
            _ => null,
        };
        var log = new GameLog();
        string resolved = DataFolder.Resolve(flag is { Length: > 0 } ? Rooted(flag) : flag, log, Lookup, Rooted(Home));
        Assert.Equal(Rooted(expected), resolved);
        Assert.True(Directory.Exists(resolved));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AFolderThatCannotBeCreatedIsLoggedOnceAndStillAnswered()
    {
        string blocker = Path.Combine(EngineFixture.TempFolder(), "a-file");
        File.WriteAllText(blocker, "");
        var log = new GameLog();
        string path = DataFolder.Resolve(Path.Combine(blocker, "data"), log);
        // The unusable path is still returned, so callers get an answer and learn of the problem
        // only from the log.
        Assert.Equal(Path.Combine(blocker, "data"), path);
        string line = Assert.Single(log.Lines);
        Assert.StartsWith($"Data folder '{path}' cannot be created (", line, StringComparison.Ordinal);
        Assert.EndsWith("); progress will not be saved until it can.", line, StringComparison.Ordinal);
    }

    [Fact]
    public void AFolderThatExistsButCannotBeWrittenIsLogged()
    {
        // /proc/self is there and refuses new files even to root, which the test machines run as.
        if (!Directory.Exists("/proc/self"))
            return;
        var log = new GameLog();
        var seen = new List<(LogLevel, string)>();
        // The event carries the level, which the kept lines do not offer separately, so it is
        // needed to tell a warning from an error.
        log.LineWritten += (level, line) => seen.Add((level, line));
        Assert.Equal("/proc/self", DataFolder.Resolve("/proc/self", log));
        var (level, line) = Assert.Single(seen);
        Assert.Equal(LogLevel.Warning, level);
        Assert.StartsWith("Data folder '/proc/self' cannot be written (", line, StringComparison.Ordinal);
        Assert.Equal(line, Assert.Single(log.Lines));
    }

    [Fact]
    public void TheHostResolvesItsFlagOnFirstUse()
    {
        string folder = Path.Combine(EngineFixture.TempFolder(), "nested", "data");
        var host = new GameHost(1, dataFolder: folder);
        // Must come before the property is read, because reading it is what resolves and creates
        // the folder, missing parents included.
        Assert.False(Directory.Exists(folder));
        Assert.Equal(folder, host.DataFolder);
        Assert.True(Directory.Exists(folder));
    }
}
