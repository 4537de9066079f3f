/*
 * Feeds argument lists to LaunchOptionsParser and checks either the LaunchOptions that come back
 * or the text of the UsageException that refuses them. Parsing also looks at the file system, so
 * some cases depend on which files and folders exist. Refusals that need no prepared path share
 * one theory, while the output-path cases build their own paths.
 */
using Velvetine.Desktop.Cli;

namespace Velvetine.Tests.Desktop;

public class LaunchOptionsParserTests
{
    private static LaunchOptions Parse(params string[] args) => LaunchOptionsParser.Parse(args);

    [Fact]
    public void NoArgumentsOpensAWindowWithNothingSet()
    {
        var o = Parse();
        // Two separate instances are compared, so LaunchOptions must have value equality, and an
        // empty argument list must leave its defaults untouched.
        Assert.Equal(new LaunchOptions(), o);
    }

    [Fact]
    public void EveryFlagInBothForms()
    {
        string dir = Path.GetTempPath();
        string shot = Path.Combine(dir, "last.png");
        string report = Path.Combine(dir, "run.json");
        // A value may start with a single dash: -7 is read as the seed, while the theory below
        // refuses --headless as the value of --data-dir.
        var spaced = Parse("--autoplay", "--seconds", "2.5", "--seed", "-7", "--data-dir", "saves", "--screenshot", shot, "--report", report);
        var joined = Parse("--autoplay", "--seconds=2.5", "--seed=-7", "--data-dir=saves", $"--screenshot={shot}", $"--report={report}");
        foreach (var o in new[] { spaced, joined })
        {
            Assert.True(o.Autoplay);
            Assert.Equal(2.5, o.Seconds);
            Assert.Equal(-7, o.Seed);
            Assert.Equal("saves", o.DataDir);
            // Output paths are expected in GetFullPath form, while the data folder above is
            // expected just as typed.
            Assert.Equal(Path.GetFullPath(shot), o.ScreenshotPath);
            Assert.Equal(Path.GetFullPath(report), o.ReportPath);
        }

        Assert.True(Parse("--headless").Headless);
        Assert.True(Parse("--bench-draw").BenchDraw);
        Assert.True(Parse("--verbose").Verbose);
        Assert.Equal((800, 600), Parse("--window-size", "800x600").WindowSize);
        Assert.Equal((3840, 2160), Parse("--window-size=3840X2160").WindowSize);
    }

    /// <summary>
    /// The last two rows would be refused without --help, one for an unknown option and one for a
    /// missing value, so help has to win even over an error that comes before it.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--no-such-flag", "--help")]
    [InlineData("--seconds", "--help")]
    public void HelpWinsOverAnythingElse(params string[] args) => Assert.True(Parse(args).ShowHelp);

    /// <summary>
    /// The first string of a row is a piece of the expected message; the rest become args. The
    /// --seed 1 --seed=2 row shows that both forms count as the same option, and 99999999999 lies
    /// beyond the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--headless given more than once", "--headless", "--headless")]
    [InlineData("--seed given more than once", "--seed", "1", "--seed=2")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--seconds needs a value", "--seconds")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--seconds needs a positive number of seconds, not '0'", "--seconds", "0")]
    [InlineData("--seconds needs a positive number of seconds, not '-3'", "--seconds", "-3")]
    [InlineData("--seconds needs a positive number of seconds, not 'NaN'", "--seconds", "NaN")]
    [InlineData("--seconds needs a positive number of seconds, not 'Infinity'", "--seconds", "Infinity")]
    [InlineData("--seconds needs a positive number of seconds, not '1,5'", "--seconds", "1,5")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--seed needs a whole number", "--seed", "99999999999")]
    [InlineData("--data-dir needs a non-empty value", "--data-dir=")]
    [InlineData("does not end in .png", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--bench-draw needs a window", "--bench-draw", "--headless")]
    [InlineData("--window-size needs a window", "--headless", "--window-size", "800x600")]
    [InlineData("--window-size needs WIDTHxHEIGHT", "--window-size", "800")]
    [InlineData("--window-size needs WIDTHxHEIGHT", "--window-size", "479x600")]
    [InlineData("--window-size needs WIDTHxHEIGHT", "--window-size", "800x-600")]
    [InlineData("--window-size needs WIDTHxHEIGHT", "--window-size", "8000x4000")]
    [InlineData("--idle-after stops the bot; it needs --autoplay", "--headless", "--idle-after", "5")]
    [InlineData("--idle-after needs a number of minutes, 0 or more, not 'soon'", "--autoplay", "--idle-after", "soon")]
    [InlineData("--progress is for headless runs", "--progress")]
    [InlineData("--tuning: file 'no-such-tuning.json' does not exist", "--tuning", "no-such-tuning.json")]
    public void RejectsWithAMessageThatSaysWhy(string expected, params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => Parse(args));
        // Contains lets the message say more than the fragment, while Throws above accepts
        // UsageException itself but no type derived from it.
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OutputFilesMustBeWritablePlaces()
    {
        // The fresh GUID keeps this folder from existing, so the refusal concerns the missing
        // parent folder.
        string missing = Path.Combine(Path.GetTempPath(), "velvetine-no-such-folder-" + Guid.NewGuid().ToString("N"), "r.json");
        var e = Assert.Throws<UsageException>(() => Parse("--report", missing));
        Assert.Contains("does not exist", e.Message, StringComparison.Ordinal);

        var folder = Assert.Throws<UsageException>(() => Parse("--report", Path.GetTempPath()));
        Assert.Contains("is a folder", folder.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpTextNamesEveryFlag()
    {
        // This list is kept by hand: a flag is checked against the help text only once it is added
        // here.
        foreach (string? flag in new[] { "--headless", "--autoplay", "--seconds", "--seed", "--data-dir", "--screenshot", "--report", "--bench-draw", "--tuning", "--idle-after", "--progress", "--help", "velvetine balance" })
            Assert.Contains(flag, LaunchOptionsParser.HelpText, StringComparison.Ordinal);
    }
}
