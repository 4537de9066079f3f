using System.Text.Json;

namespace Velvetine.Desktop.Shell;

/// <summary>The machine-readable end-of-run summary that CI and the benchmarks read.</summary>
public static class RunReport
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static Dictionary<string, object?> Start(string mode, int seed, bool autoplay) => new()
    {
        ["mode"] = mode,
        ["seed"] = seed,
        ["autoplay"] = autoplay,
    };

    public static void Write(string path, IDictionary<string, object?> report)
    {
        // Write beside the target and move into place, so a reader never sees half a report.
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(report, Options));
        File.Move(temp, path, overwrite: true);
    }
}
