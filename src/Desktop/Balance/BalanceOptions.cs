/*
 * Turns the arguments of the balance command into one immutable options record, which
 * BalanceRunner reads to plan its child processes. Parse handles options one by one, replacing the
 * record with a changed copy each time, and checks rules that span several options only after the
 * last has been read, so their order on the command line does not matter. Bad input ends in a
 * UsageException whose message names the option concerned.
 */
using System.Globalization;
using Velvetine.Desktop.Cli;

namespace Velvetine.Desktop.Balance;

/// <summary>What <c>velvetine balance</c> was asked for. Built only by <see cref="BalanceOptionsParser"/>.</summary>
public sealed record BalanceOptions
{
    public IReadOnlyList<int> Seeds { get; init; } = Enumerable.Range(1, 8).ToArray();
    public double Seconds { get; init; } = 3600;
    /// <summary>
    /// Null means the bot plays to the end, and the child process then gets no --idle-after flag.
    /// </summary>
    public double? IdleAfterMinutes { get; init; }
    public string? TuningPath { get; init; }

    /// <summary>The tuning's name in tables and legends: the file's name, or "shipped".</summary>
    public string Label { get; init; } = "shipped";

    /// <summary>
    /// Made absolute against the working directory at the moment the record is created.
    /// </summary>
    public string OutputFolder { get; init; } = Path.GetFullPath("balance");

    /// <summary>Runs at once; each is a process of its own.</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;

    /// <summary>Two balance.json files to set side by side instead of running.</summary>
    public (string A, string B)? Compare { get; init; }

    /// <summary>
    /// When set by Parse, the other arguments were not read and everything else holds its default.
    /// </summary>
    public bool ShowHelp { get; init; }
}

/// <summary>Strict, like the game's own flags: every option at most once, values checked before any run starts.</summary>
public static class BalanceOptionsParser
{
    public const string Command = "balance";
    public const int MaxSeeds = 1000;

    public const string HelpText =
        """
        Usage: velvetine balance [options]
               velvetine balance --compare A.json B.json [--out DIR]

        Plays the club with the bot over many seeds at once, each run a headless process of its own from a fresh
        data folder, and writes DIR/balance.png (dashboard), DIR/balance.json, DIR/balance.md and DIR/runs/.

          --seeds LIST       seeds to run: 1-16, 1,4,9 or 2-5,8 (default 1-8)
          --seconds N        simulated seconds per run (default 3600)
          --idle-after MIN   the bot stops at minute MIN, so income without a player shows
          --tuning FILE      JSON of named tuning values to run instead of the shipped ones
          --label TEXT       the tuning's name in tables and charts (default: the tuning file's name)
          --out DIR          output folder (default ./balance; made if missing)
          --jobs N           runs at once (default: the number of cores)
          --compare A B      set two balance.json files side by side: DIR/compare.png and DIR/compare.md
          -h, --help         show this text
        """;

    /// <summary>
    /// A name added here also needs its own case in Parse, because the switch's default branch
    /// reads the value as a job count.
    /// </summary>
    private static readonly string[] Valued = ["--seeds", "--seconds", "--idle-after", "--tuning", "--label", "--out", "--jobs"];

    public static BalanceOptions Parse(IReadOnlyList<string> args)
    {
        // Help wins wherever it stands, even beside options that would be refused, so this comes
        // before any parsing.
        if (args.Any(a => a is "--help" or "-h"))
            return new BalanceOptions { ShowHelp = true };

        var options = new BalanceOptions();
        // Held apart from the record because its fallback depends on the tuning path, which may
        // come later on the command line.
        string? label = null;
        var reader = new ArgumentReader(args, "balance: ", name => name == "--compare" || Valued.Contains(name));
        while (reader.TryNext(out string name))
        {
            if (name == "--compare")
            {
                string[] files = reader.Values(2) ?? throw new UsageException("balance: --compare needs two balance.json files");
                options = options with
                {
                    Compare = (LaunchOptionsParser.ParseInputFile(name, files[0]), LaunchOptionsParser.ParseInputFile(name, files[1])),
                };
                // Both values are already taken, so the single-value read below must be skipped.
                continue;
            }

            string value = reader.Value(name);
            switch (name)
            {
                case "--seeds":
                    options = options with { Seeds = ParseSeeds(value) };
                    break;
                case "--seconds":
                    options = options with { Seconds = LaunchOptionsParser.ParseSeconds(value) };
                    break;
                case "--idle-after":
                    options = options with { IdleAfterMinutes = LaunchOptionsParser.ParseMinutes(name, value) };
                    break;
                case "--tuning":
                    options = options with { TuningPath = LaunchOptionsParser.ParseInputFile(name, value) };
                    break;
                case "--label":
                    label = string.IsNullOrWhiteSpace(value) ? throw new UsageException("balance: --label needs a non-empty value") : value.Trim();
                    break;
                case "--out":
                    options = options with { OutputFolder = ParseFolder(value) };
                    break;
                default:
                    options = options with { Jobs = ParseJobs(value) };
                    break;
            }
        }

        // Asks which options were given, not what they hold, so even --jobs with its default
        // number is refused beside --compare.
        if (options.Compare is not null && reader.Seen.Overlaps(["--seeds", "--seconds", "--idle-after", "--tuning", "--jobs", "--label"]))
            throw new UsageException("balance: --compare reads finished sweeps; it takes only --out besides");
        // Minutes against seconds: with the default 3600 s, minute 59 passes (3540) and minute 60
        // is refused, as no idle time would be left to measure.
        if (options.IdleAfterMinutes is { } idle && idle * 60 >= options.Seconds)
            throw new UsageException($"balance: --idle-after {idle.ToString(CultureInfo.InvariantCulture)} is not before the end of the run ({options.Seconds.ToString(CultureInfo.InvariantCulture)} s)");
        // An explicit label wins; otherwise "tunings/fast.json" gives "fast".
        label ??= options.TuningPath is null ? "shipped" : Path.GetFileNameWithoutExtension(options.TuningPath);
        return options with { Label = label };
    }

    /// <summary>"1-16", "1,4,9", "2-5,8": distinct seeds in the order given.</summary>
    public static IReadOnlyList<int> ParseSeeds(string value)
    {
        var seeds = new List<int>();
        foreach (string part in value.Split(',', StringSplitOptions.TrimEntries))
        {
            // The search starts at the second character so that a leading minus stays a sign: "-5"
            // is one seed and "-3-2" runs from -3 to 2. Parts shorter than two characters start at
            // 0, since 1 would be out of range for an empty one.
            int dash = part.IndexOf('-', 1 < part.Length ? 1 : 0);
            bool ok;
            int from, to;
            if (dash > 0)
            {
                // The single & runs both parses, so that from and to are both assigned even when
                // the first fails.
                ok = int.TryParse(part[..dash], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out from)
                     & int.TryParse(part[(dash + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out to);
            }
            else
            {
                ok = int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out from);
                to = from;
            }

            // Empty parts land here too, so "1,,4" is refused rather than read as two seeds.
            if (!ok)
                throw new UsageException($"balance: --seeds takes whole numbers and ranges such as 1-16 or 1,4,9, not '{value}'");
            if (to < from)
                throw new UsageException($"balance: --seeds range '{part}' runs backwards");
            // Checked before the range is expanded, so a huge one costs nothing, and in long,
            // because the span of two ints can overflow an int. Repeats count as well: after
            // 1-1000, a further 5 makes 1001 and is refused.
            if ((long)to - from + 1 + seeds.Count > MaxSeeds)
                throw new UsageException($"balance: --seeds asks for more than {MaxSeeds} runs");
            // A long counter can step past int.MaxValue; an int would wrap round and never end the
            // loop.
            for (long s = from; s <= to; s++)
            {
                // Repeats are dropped because BalanceRunner names each run's report and scratch
                // folder by its seed, and two runs of one seed would share them.
                if (!seeds.Contains((int)s))
                    seeds.Add((int)s);
            }
        }

        // Holds at least one seed, since the first part either adds one or throws; BalanceRunner
        // relies on that, as it caps its parallelism at the seed count and a cap of 0 is invalid.
        return seeds;
    }

    private static int ParseJobs(string value)
    {
        // NumberStyles.None admits digits alone, so "+4" and " 4" are refused along with 0 and
        // 257.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int jobs) || jobs < 1 || jobs > 256)
            throw new UsageException($"balance: --jobs needs a whole number from 1 to 256, not '{value}'");
        return jobs;
    }

    private static string ParseFolder(string value)
    {
        if (string.IsNullOrWhiteSpace(value))
            throw new UsageException("balance: --out needs a non-empty value");
        string full;
        try
        {
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"balance: --out '{value}' is not a usable folder path");
        }

        // A folder that does not exist yet passes, because BalanceRunner.RunAll creates it
        // together with its runs subfolder.
        if (File.Exists(full))
            throw new UsageException($"balance: --out '{value}' is a file, not a folder");
        return full;
    }
}
