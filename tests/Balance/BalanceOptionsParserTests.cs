/*
 * Checks how the command line of a balance sweep becomes a BalanceOptions, and how bad input is
 * turned down with a UsageException whose message gives the reason. The tests go through the small
 * Parse helper and read the result, except the seed grammar, which is put to ParseSeeds directly.
 * The last test carries the parsed options one step further: it builds the arguments of a child
 * run and feeds them to the game's own LaunchOptionsParser, so the two command lines cannot drift
 * apart unseen.
 */
using Velvetine.Desktop.Balance;
using Velvetine.Desktop.Cli;

namespace Velvetine.Tests.Balance;

public sealed class BalanceOptionsParserTests
{
    private static BalanceOptions Parse(params string[] args) => BalanceOptionsParser.Parse(args);

    [Fact]
    public void DefaultsToEightSeedsOfAnHourOnEveryCore()
    {
        var o = Parse();
        Assert.Equal(Enumerable.Range(1, 8), o.Seeds);
        Assert.Equal(3600, o.Seconds);
        Assert.Null(o.IdleAfterMinutes);
        Assert.Equal("shipped", o.Label);
        Assert.Equal(Environment.ProcessorCount, o.Jobs);
        // The folder comes back as a full path, so a relative name is already tied to the current
        // directory when the options are made.
        Assert.Equal(Path.GetFullPath("balance"), o.OutputFolder);
    }

    /// <summary>
    /// A minus is both a sign and the range mark: "-3--2" runs from -3 to -2, and "-2-0" from -2 to
    /// 0. In "2-4,8, 3" the blank after the comma is ignored, and the 3 adds nothing because 2-4
    /// already holds it.
    /// </summary>
    [Theory]
    [InlineData("1-16", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 })]
    [InlineData("4", new[] { 4 })]
    [InlineData("1,4,9", new[] { 1, 4, 9 })]
    [InlineData("2-4,8, 3", new[] { 2, 3, 4, 8 })]
    [InlineData("-2-0", new[] { -2, -1, 0 })]
    [InlineData("-3--2", new[] { -3, -2 })]
    [InlineData("7-7", new[] { 7 })]
    public void SeedListsAndRanges(string value, int[] expected) => Assert.Equal(expected, BalanceOptionsParser.ParseSeeds(value));

    [Fact]
    public void EveryOptionInBothForms()
    {
        // GetTempFileName creates the file, which matters because a tuning path that does not
        // exist is refused.
        string tuning = Path.GetTempFileName();
        try
        {
            var spaced = Parse("--seeds", "3-5", "--seconds", "600", "--idle-after", "7.5", "--tuning", tuning, "--out", "lab-out", "--jobs", "3");
            var joined = Parse("--seeds=3-5", "--seconds=600", "--idle-after=7.5", $"--tuning={tuning}", "--out=lab-out", "--jobs=3");
            foreach (var o in new[] { spaced, joined })
            {
                Assert.Equal([3, 4, 5], o.Seeds);
                Assert.Equal(600, o.Seconds);
                Assert.Equal(7.5, o.IdleAfterMinutes);
                Assert.Equal(tuning, o.TuningPath);
                // With no --label, the label is taken from the tuning file's name without its
                // extension.
                Assert.Equal(Path.GetFileNameWithoutExtension(tuning), o.Label);
                Assert.Equal(Path.GetFullPath("lab-out"), o.OutputFolder);
                Assert.Equal(3, o.Jobs);
            }

            // An explicit label wins over the file name and loses its outer blanks, but keeps the
            // inner one.
            Assert.Equal("faster dancers", Parse("--tuning", tuning, "--label", " faster dancers ").Label);
        }
        finally
        {
            File.Delete(tuning);
        }
    }

    [Fact]
    public void CompareTakesTwoFilesAndOnlyTheOutputFolder()
    {
        string a = Path.GetTempFileName();
        string b = Path.GetTempFileName();
        try
        {
            var o = Parse("--compare", a, b, "--out", "cmp");
            Assert.Equal((a, b), o.Compare);
            Assert.Equal(Path.GetFullPath("cmp"), o.OutputFolder);
            Assert.Contains("takes only --out", Assert.Throws<UsageException>(() => Parse("--compare", a, b, "--seeds", "1-4")).Message, StringComparison.Ordinal);
            Assert.Contains("needs two balance.json files", Assert.Throws<UsageException>(() => Parse("--compare", a)).Message, StringComparison.Ordinal);
            // An option after the first file is not swallowed as the second file: "--out" here
            // still leaves the comparison one file short.
            Assert.Contains("needs two balance.json files", Assert.Throws<UsageException>(() => Parse("--compare", a, "--out", "x")).Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(a);
            File.Delete(b);
        }
    }

    /// <summary>
    /// The first value is a part of the message, the rest are the arguments. Both forms of an
    /// option count as the same one, so "--seeds 1 --seeds=2" is a repeat. The widest range holds
    /// 4294967296 seeds, a count that wraps to 0 in 32 bits, yet it must still be refused as too
    /// many. Ten idle minutes equal the 600 seconds of the run, and the idle time has to come
    /// strictly before the end.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--seed'", "--seed", "4")]
    [InlineData("unexpected argument 'fast'", "fast")]
    [InlineData("--seeds given more than once", "--seeds", "1", "--seeds=2")]
    [InlineData("--seeds takes whole numbers and ranges", "--seeds", "1-")]
    [InlineData("--seeds takes whole numbers and ranges", "--seeds", "one")]
    [InlineData("--seeds takes whole numbers and ranges", "--seeds", "1,,2")]
    [InlineData("runs backwards", "--seeds", "9-3")]
    [InlineData("more than 1000 runs", "--seeds", "1-1001")]
    [InlineData("more than 1000 runs", "--seeds", "-2147483648-2147483647")]
    [InlineData("--seconds needs a positive number", "--seconds", "0")]
    [InlineData("--idle-after needs a number of minutes", "--idle-after", "-1")]
    [InlineData("is not before the end of the run", "--seconds", "600", "--idle-after", "10")]
    [InlineData("--jobs needs a whole number from 1 to 256", "--jobs", "0")]
    [InlineData("--jobs needs a whole number from 1 to 256", "--jobs", "-2")]
    [InlineData("--tuning: file 'no-such-tuning.json' does not exist", "--tuning", "no-such-tuning.json")]
    [InlineData("--label needs a non-empty value", "--label=")]
    [InlineData("--out needs a value", "--out")]
    public void RejectsWithAMessageThatSaysWhy(string expected, params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => Parse(args));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheChildRunsAreTheGamesOwnHeadlessFlags()
    {
        var o = Parse("--seconds", "90.5", "--idle-after", "1");
        // The seed is passed apart from the options because the options hold the whole list, while
        // a child plays just one.
        var args = BalanceRunner.ChildArguments(o, 7, "/tmp/d", "/tmp/r.json");
        // Only the report path is swapped, for one in the platform's temp folder. The other
        // arguments go to the launch parser exactly as the runner made them.
        var child = LaunchOptionsParser.Parse(args.Select(a => a == "/tmp/r.json" ? Path.Join(Path.GetTempPath(), "r.json") : a).ToArray());
        // The fraction in 90.5 has to survive being written as text and read again, and the idle
        // time stays in minutes on both sides.
        Assert.True(child is { Headless: true, Autoplay: true, Progress: true, Seed: 7, Seconds: 90.5, IdleAfterMinutes: 1, DataDir: "/tmp/d" });
    }
}
