/*
 * Turns the game's command line into one checked LaunchOptions, or throws a UsageException whose
 * message names the problem. Parse looks for a help request first, then lets ArgumentReader walk
 * the arguments, copies each result into an immutable record, and finally tests which options may
 * stand together. The value helpers each check one text and keep no state, so they can be called
 * in any order. The two option lists, the switches in Parse and the help text have to change
 * together.
 */
using System.Globalization;

namespace Velvetine.Desktop.Cli;

/// <summary>A command line that cannot be run; the message is shown as it stands, followed by a pointer to --help.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// Strict parser: every flag at most once, values checked before anything starts, so a typo never
/// costs a long run. Accepts both "--seconds 5" and "--seconds=5".
/// </summary>
public static class LaunchOptionsParser
{
    public const string HelpText =
        """
        Usage: velvetine [options]

          --headless         run without a window: fixed 60 Hz steps, as fast as possible
          --autoplay         let the bot steer the player
          --seconds N        run N simulated seconds, then save (as on focus loss) and exit
          --seed N           seed the game's random numbers (integer)
          --data-dir DIR     folder for the save file and logs
          --screenshot FILE  window mode: write the last drawn frame to FILE (.png)
          --report FILE      write a JSON run report to FILE at exit
          --window-size WxH  window mode: open the window at W × H pixels (480x270 up to 7680x4320)
          --bench-draw       window mode: time our drawing against raw Raylib calls and exit
          --verbose          print the game's debug lines (one per bill, one per customer) and log them too
          --tuning FILE      set named tuning values from a JSON file before the game starts
          --idle-after MIN   with --autoplay: the bot stops playing after MIN simulated minutes
          --progress         headless: print the simulated seconds every simulated minute
          -h, --help         show this text

        velvetine balance [options] runs many seeds and draws the club's progression; see 'velvetine balance --help'.

        Keys: WASD or arrows move, F11 or Alt+Enter fullscreen, Esc settings, F3 debug overlay.
        """;

    /// <summary>
    /// A name listed here also needs its own arm in the flag switch in Parse: the default arm there
    /// stands for --bench-draw, so a flag without an arm would silently turn that on. Matching is
    /// case-sensitive.
    /// </summary>
    private static readonly string[] Flags = ["--headless", "--autoplay", "--bench-draw", "--verbose", "--progress", "--help", "-h"];
    /// <summary>
    /// The same rule holds for these: the default arm of the value switch is --report, so a new
    /// name without an arm would be read as the report path.
    /// </summary>
    private static readonly string[] Valued = ["--seconds", "--seed", "--data-dir", "--screenshot", "--report", "--window-size", "--tuning", "--idle-after"];

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        // --help wins over everything else, so "velvetine --oops --help" still helps.
        if (args.Any(a => a is "--help" or "-h"))
            return new LaunchOptions { ShowHelp = true };

        var options = new LaunchOptions();
        // The reader refuses unknown and repeated names itself, so the loop below only sees names
        // from the two lists, each at most once.
        var reader = new ArgumentReader(args, "", name => Flags.Contains(name) || Valued.Contains(name));
        while (reader.TryNext(out string name))
        {
            if (Flags.Contains(name))
            {
                // Without this check "--headless=false" would turn headless on, because the text
                // after '=' is otherwise ignored for flags.
                if (reader.HasInlineValue)
                    throw new UsageException($"{name} takes no value");
                options = name switch
                {
                    "--headless" => options with { Headless = true },
                    "--autoplay" => options with { Autoplay = true },
                    "--verbose" => options with { Verbose = true },
                    "--progress" => options with { Progress = true },
                    _ => options with { BenchDraw = true },
                };
                // A flag uses up no further argument, so it must skip the call to Value below,
                // which would swallow the next one.
                continue;
            }

            // Value may step past the next argument. It refuses one that starts with "--" but lets
            // a single dash through, so "--seed -5" gives -5. An empty "--seed=" arrives here as
            // "" and is left to the helper to refuse.
            string value = reader.Value(name);
            options = name switch
            {
                "--seconds" => options with { Seconds = ParseSeconds(value) },
                "--seed" => options with { Seed = ParseSeed(value) },
                "--data-dir" => options with { DataDir = NonEmpty(name, value) },
                "--screenshot" => options with { ScreenshotPath = ParseOutputFile(name, value, ".png") },
                "--window-size" => options with { WindowSize = ParseWindowSize(value) },
                "--tuning" => options with { TuningPath = ParseInputFile(name, value) },
                "--idle-after" => options with { IdleAfterMinutes = ParseMinutes(name, value) },
                _ => options with { ReportPath = ParseOutputFile(name, value, null) },
            };
        }

        // The checks on combinations wait until the whole line is read, so the order of the
        // options makes no difference: "--screenshot a.png --headless" fails just as the reverse
        // does.
        if (options.Headless && options.ScreenshotPath is not null)
            throw new UsageException("--screenshot needs a window; it cannot be used with --headless");
        if (options.Headless && options.WindowSize is not null)
            throw new UsageException("--window-size needs a window; it cannot be used with --headless");
        if (options.Headless && options.BenchDraw)
            throw new UsageException("--bench-draw needs a window; it cannot be used with --headless");
        // Tests for null and not for zero, so "--idle-after 0" needs --autoplay as well.
        if (options.IdleAfterMinutes is not null && !options.Autoplay)
            throw new UsageException("--idle-after stops the bot; it needs --autoplay");
        if (options.Progress && !options.Headless)
            throw new UsageException("--progress is for headless runs; it needs --headless");
        return options;
    }

    /// <summary>Minutes of simulated time, 0 or more (0 never plays).</summary>
    public static double ParseMinutes(string name, string value)
    {
        // The invariant culture makes "1.5" mean the same on every machine, and a comma is
        // refused. TryParse accepts "NaN" and "Infinity", which is why IsFinite is tested too;
        // exponents such as "1e2" (100) pass.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double minutes)
            || !double.IsFinite(minutes) || minutes < 0)
            throw new UsageException($"{name} needs a number of minutes, 0 or more, not '{value}'");
        return minutes;
    }

    /// <summary>The full path of a file that must exist.</summary>
    public static string ParseInputFile(string name, string value)
    {
        // Called only for its exception; the returned value is not needed.
        NonEmpty(name, value);
        string full;
        try
        {
            // Resolves a relative path against the current folder now, so the stored path still
            // points to the same file if that folder changes later.
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{name}: '{value}' is not a usable file path");
        }

        // File.Exists is also false for a folder, so a folder's path ends in this same message.
        if (!File.Exists(full))
            throw new UsageException($"{name}: file '{value}' does not exist");
        return full;
    }

    /// <summary>
    /// These four bounds are inclusive and also fill the error message, but the help text repeats
    /// them as plain digits and has to be edited by hand.
    /// </summary>
    public const int MinWindowWidth = 480;
    public const int MinWindowHeight = 270;
    public const int MaxWindowWidth = 7680;
    public const int MaxWindowHeight = 4320;

    /// <summary>
    /// Splits at 'x' or 'X' and needs exactly two parts: "1280x720" gives (1280, 720), while
    /// "1280", "1280x720x2" and "1280x" fail. NumberStyles.None allows digits only, so signs and
    /// spaces, as in "1280 x 720", are refused. Wrong form and wrong range share one message.
    /// </summary>
    private static (int Width, int Height) ParseWindowSize(string value)
    {
        string[] parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= MinWindowWidth and <= MaxWindowWidth && h is >= MinWindowHeight and <= MaxWindowHeight)
            return (w, h);
        throw new UsageException($"--window-size needs WIDTHxHEIGHT between {MinWindowWidth}x{MinWindowHeight} and {MaxWindowWidth}x{MaxWindowHeight}, not '{value}'");
    }

    /// <summary>
    /// Follows the number rules of ParseMinutes, except that zero is refused here: a run has to
    /// last some time, whereas idling may begin at once.
    /// </summary>
    public static double ParseSeconds(string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            || !double.IsFinite(seconds) || seconds <= 0)
            throw new UsageException($"--seconds needs a positive number of seconds, not '{value}'");
        return seconds;
    }

    /// <summary>
    /// Negative seeds are allowed. A number outside the int range, such as 2147483648, makes
    /// TryParse return false and so gets the same message as text that is no number.
    /// </summary>
    private static int ParseSeed(string value)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            throw new UsageException($"--seed needs a whole number between {int.MinValue} and {int.MaxValue}, not '{value}'");
        return seed;
    }

    /// <summary>
    /// Returns the value unchanged, without trimming, or throws when it is empty or only white
    /// space.
    /// </summary>
    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{name} needs a non-empty value") : value;

    /// <summary>
    /// Returns the full path of a file to be written later. A null extension accepts any name;
    /// otherwise the ending is compared without regard to case, so "shot.PNG" passes for ".png". An
    /// existing file is accepted, and nothing is created here.
    /// </summary>
    public static string ParseOutputFile(string name, string value, string? extension)
    {
        NonEmpty(name, value);
        if (extension is not null && !value.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"{name} writes a {extension} file; '{value}' does not end in {extension}");

        string full;
        try
        {
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{name}: '{value}' is not a usable file path");
        }

        if (Directory.Exists(full))
            throw new UsageException($"{name}: '{value}' is a folder, not a file");
        // GetDirectoryName gives null for a root path. A missing folder is reported and not
        // created, so a mistyped path shows up before the run and not at its end.
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
            throw new UsageException($"{name}: folder '{folder}' does not exist");
        return full;
    }
}
