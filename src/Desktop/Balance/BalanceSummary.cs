using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velvetine.Desktop.Balance;

/// <summary>One milestone a run reached, in minutes.</summary>
public sealed record MilestoneTime(string Kind, string Name, double Minutes)
{
    public string Key => Kind + ":" + Name;
}

/// <summary>One seed's run as the lab reads its report.</summary>
public sealed record SeedSeries(
    int Seed,
    double[] Minutes,
    double[] Wallet,
    double[] Produced,
    double[] Earned,
    IReadOnlyList<MilestoneTime> Milestones,
    double FramesPerSecond,
    double AllocatedBytesPerFrame,
    int Exceptions)
{
    /// <summary>
    /// Money produced by the club floor alone (bills and tips), which staff keep going without the player; the
    /// lounge's part needs someone at its bar. Null when the report does not split it: then all of it counts.
    /// </summary>
    public double[]? FloorProduced { get; init; }

    /// <summary>Reads a run report written by the game with its timeline; null (with the reason) when it has none.</summary>
    public static SeedSeries? Read(int seed, string reportPath, out string? why)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(reportPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            why = $"its report cannot be read ({e.Message})";
            return null;
        }

        var timeline = root?["timeline"];
        if (timeline is null)
        {
            why = "its report has no timeline (a game without the balance sampler?)";
            return null;
        }

        double[] times = Numbers(timeline["time"]).Select(t => t / 60).ToArray();
        var milestones = new List<MilestoneTime>();
        foreach (var m in root!["milestones"]?.AsArray() ?? [])
        {
            if (m?["kind"]?.GetValue<string>() is { } kind && m["name"]?.GetValue<string>() is { } name && m["time"] is { } time)
                milestones.Add(new MilestoneTime(kind, name, time.GetValue<double>() / 60));
        }

        why = null;
        double[] produced = Numbers(timeline["moneyProduced"]);
        double[] beyondFloor = Numbers(timeline["moneyProducedBeyondFloor"]);
        return new SeedSeries(seed, times, Numbers(timeline["wallet"]), produced, Numbers(timeline["moneyEarned"]), milestones,
            Number(root["framesPerSecond"]), Number(root["allocatedBytesPerFrame"]), (int)Number(root["exceptions"]?["count"]))
        {
            FloorProduced = beyondFloor.Length == produced.Length ? produced.Select((p, i) => p - beyondFloor[i]).ToArray() : null,
        };
    }

    /// <summary>The targets the game ships with its reports.</summary>
    public static List<TargetResult> ReadTargets(string reportPath)
    {
        var root = JsonNode.Parse(File.ReadAllText(reportPath));
        var targets = new List<TargetResult>();
        foreach (var t in root?["balanceTargets"]?.AsArray() ?? [])
        {
            if (t?["milestone"]?.GetValue<string>() is { } milestone && t["rule"]?.GetValue<string>() is { } rule)
                targets.Add(new TargetResult(milestone, rule, Number(t["value"]), t["what"]?.GetValue<string>() ?? milestone, null, null));
        }

        return targets;
    }

    private static double[] Numbers(JsonNode? node) => node?.AsArray().Select(n => Number(n)).ToArray() ?? [];

    private static double Number(JsonNode? node) => node is JsonValue v && v.TryGetValue<double>(out double d) ? d : 0;
}

/// <summary>One milestone across the seeds: how many reached it, and when (minutes).</summary>
public sealed record MilestoneSpread(string Key, string Kind, string Name, int Reached, int Runs, double? Median, double? P10, double? P90, double[] Minutes);

/// <summary>A target and what the sweep measured for it; <see cref="Met"/> is null when it could not be measured.</summary>
public sealed record TargetResult(string Milestone, string Rule, double Value, string What, double? Measured, bool? Met);

/// <summary>One seed's figures beside its curve.</summary>
public sealed record SeedFigures(int Seed, double FramesPerSecond, double AllocatedBytesPerFrame, int Exceptions, double FinalWallet, double WallSeconds);

/// <summary>What balance.json holds: the sweep, its curves, its milestone spreads and its targets.</summary>
public sealed record BalanceSummary
{
    public string Label { get; init; } = "";
    public string? TuningFile { get; init; }

    /// <summary>The tuning file's values as given, so a sweep read back later still says what it changed.</summary>
    public JsonObject? Tuning { get; init; }
    public int[] Seeds { get; init; } = [];
    public double Seconds { get; init; }
    public double? IdleAfterMinutes { get; init; }
    public double WallSeconds { get; init; }
    public int Jobs { get; init; }

    /// <summary>Sample times in minutes, the same for every seed.</summary>
    public double[] Minutes { get; init; } = [];

    public double[] WalletMedian { get; init; } = [];
    public Dictionary<string, double[]> WalletBySeed { get; init; } = [];

    /// <summary>Minute m (from 1) holds what was made during minute m, median over the seeds.</summary>
    public double[] ProducedPerMinute { get; init; } = [];

    public double[] EarnedPerMinute { get; init; } = [];

    /// <summary>Money produced per minute over the last ten played minutes, and over the idle ones; null without --idle-after.</summary>
    public double? PlayedIncome { get; init; }

    public double? IdleIncome { get; init; }

    public List<MilestoneSpread> Milestones { get; init; } = [];
    public List<TargetResult> Targets { get; init; } = [];
    public List<SeedFigures> Runs { get; init; } = [];
    public List<string> Failures { get; init; } = [];

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { WriteIndented = true };

    public void Write(string path)
    {
        string temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(this, Json));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>A balance.json written by an earlier sweep; a file that is not one throws <see cref="InvalidDataException"/>.</summary>
    public static BalanceSummary Read(string path)
    {
        try
        {
            var summary = JsonSerializer.Deserialize<BalanceSummary>(File.ReadAllText(path), Json);
            if (summary is null || summary.Minutes.Length == 0 || summary.WalletMedian.Length != summary.Minutes.Length)
                throw new InvalidDataException($"'{path}' is not a balance.json with curves");
            return summary;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"'{path}' is not a balance.json ({e.Message})");
        }
    }
}
