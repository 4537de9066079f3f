using System.Diagnostics;
using System.Globalization;
using Quarnwell.Save;
using Xunit.Abstractions;

namespace Velvetine.Tests.Save;

/// <summary>
/// Kills the running game (SIGKILL, no chance to clean up) at random moments while it saves a few times per
/// second of play, and checks the folder after each kill.
/// </summary>
/// <remarks>
/// The kill count comes from VELVETINE_SOAK_KILLS (tools/kill-soak runs 200); the test run keeps it short.
/// </remarks>
public sealed class KillSoakTests(ITestOutputHelper output)
{
    public const string KillsVariable = "VELVETINE_SOAK_KILLS";

    [Fact]
    public void Killing_the_game_at_random_moments_never_damages_a_save_nor_loses_what_was_saved()
    {
        if (OperatingSystem.IsWindows())
            return;
        int kills = int.TryParse(Environment.GetEnvironmentVariable(KillsVariable), CultureInfo.InvariantCulture, out int asked) && asked > 0 ? asked : 20;
        using var folder = new TempFolder();
        var result = KillSoak.Run(folder.Path, kills, seed: 20261225);

        Assert.True(result.Problems.Count == 0, string.Join("\n", result.Problems.Take(20)));
        Assert.Equal(kills, result.Kills);
        // The kills must have hit a game that had saved: otherwise nothing was tested.
        Assert.True(result.KillsAfterASave >= kills / 2, $"only {result.KillsAfterASave} of {kills} kills came after a save");
        output.WriteLine($"kill soak: {kills} kills, {result.KillsAfterASave} after a save, {result.KillsDuringASave} while a save was being written");

        // After all of it the game starts from its save, runs and exits normally.
        (int exitCode, string error) = GameProcess.Run(folder.Path, seconds: 2, seed: 1);
        Assert.Equal(0, exitCode);
        Assert.DoesNotContain("could not be", error);
    }
}

/// <param name="KillsAfterASave">Kills of a run that had written the save file at least once.</param>
/// <param name="KillsDuringASave">Kills that left a temporary file behind: the run was killed while writing.</param>
internal sealed record KillSoakResult(int Kills, int KillsAfterASave, int KillsDuringASave, List<string> Problems);

internal static class KillSoak
{
    private const string Save = "Xsave";

    public static KillSoakResult Run(string folder, int kills, int seed)
    {
        var random = new Random(seed);
        var problems = new List<string>();
        int afterASave = 0;
        int duringASave = 0;
        HashSet<string> openAreas = [];
        var environment = new Dictionary<string, string> { [SaveCadence.EnvironmentVariable] = "0.2" };

        for (int kill = 1; kill <= kills; kill++)
        {
            byte[]? before = ReadOrNull(Path.Combine(folder, Save));
            var writtenBefore = File.GetLastWriteTimeUtc(Path.Combine(folder, Save));
            using var game = GameProcess.Start(folder, seconds: 100_000, seed: kill, environment);
            var error = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();

            // Every other kill lands anywhere in the start, before or after the first save; the rest wait for this
            // run's first save, so a loaded machine's slow start cannot leave the saving untested.
            if (kill % 2 == 0)
                WaitForASave(Path.Combine(folder, Save), writtenBefore, game, TimeSpan.FromSeconds(30));
            Thread.Sleep(random.Next(20, 900));
            if (game.HasExited)
            {
                problems.Add($"kill {kill}: the game had already exited with code {game.ExitCode}: {error.Result}");
                continue;
            }
            game.Kill();
            game.WaitForExit();

            string said = error.Result;
            foreach (string bad in new[] { "could not be read", "holds no progress", "Another Velvetine", "Not saving", "Could not write" })
            {
                if (said.Contains(bad, StringComparison.Ordinal))
                    problems.Add($"kill {kill}: the run said \"{bad}\": {said}");
            }
            problems.AddRange(Check(folder, kill, before, openAreas));
            // Each save makes the file anew, so its time tells a run that saved from one that did not.
            if (File.GetLastWriteTimeUtc(Path.Combine(folder, Save)) != writtenBefore)
                afterASave++;
            if (File.Exists(Path.Combine(folder, Save + ".tmp")))
                duringASave++;
        }
        return new KillSoakResult(kills, afterASave, duringASave, problems);
    }

    private static void WaitForASave(string path, DateTime writtenBefore, Process game, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (!game.HasExited && watch.Elapsed < limit && File.GetLastWriteTimeUtc(path) == writtenBefore)
            Thread.Sleep(5);
    }

    private static IEnumerable<string> Check(string folder, int kill, byte[]? before, HashSet<string> openAreas)
    {
        foreach (string name in Directory.GetFileSystemEntries(folder).Select(p => Path.GetFileName(p)))
        {
            if (name.Contains(".damaged-", StringComparison.Ordinal) || name.Contains(".kept-", StringComparison.Ordinal))
                yield return $"kill {kill}: '{name}' appeared";
        }

        string main = Path.Combine(folder, Save);
        if (before is not null && !File.Exists(main))
            yield return $"kill {kill}: the save file is gone";

        foreach (string path in new[] { main, main + ".bak" })
        {
            byte[]? bytes = ReadOrNull(path);
            if (bytes is null)
                continue;
            Dictionary<string, object>? state = null;
            string? fault = null;
            try
            {
                state = SaveFileCodec.Decode(bytes);
            }
            catch (SaveFileFormatException e)
            {
                fault = e.Message;
            }
            if (fault is not null)
            {
                yield return $"kill {kill}: '{Path.GetFileName(path)}' does not decode: {fault}";
                continue;
            }
            if (path != main)
                continue;

            // Bought areas only ever open: one that closed again is progress lost.
            var open = OpenAreas(state!);
            foreach (string area in openAreas.Where(a => !open.Contains(a)))
                yield return $"kill {kill}: the area '{area}' was open in an earlier save and is closed now";
            openAreas.UnionWith(open);
        }
    }

    private static HashSet<string> OpenAreas(Dictionary<string, object> state)
    {
        var open = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string entity, object value) in state)
        {
            if (value is not Dictionary<string, object> components)
                continue;
            foreach ((string component, object flag) in components)
            {
                if (component.EndsWith("DancerAreaBuyer", StringComparison.Ordinal) && flag is true)
                    open.Add(entity);
            }
        }
        return open;
    }

    private static byte[]? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
