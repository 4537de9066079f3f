/*
 * Starts the built game as a separate process, headless and with a fixed seed, and gives it a data
 * folder where the log cannot be written. Run returns the exit code and both output streams, and
 * each test prepares its own kind of trouble in a temporary folder that is deleted afterwards.
 */
using System.Diagnostics;

namespace Velvetine.Tests.Desktop;

/// <summary>Whole headless runs whose data folder gives the log trouble: the run ends normally and says so once.</summary>
public sealed class DiskTroubleRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velvetine-disk-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private (int Code, string Out, string Err) Run(string dataDir)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string? a in new[] { Path.Combine(AppContext.BaseDirectory, "velvetine.dll"), "--headless", "--autoplay", "--seconds", "20", "--seed", "1", "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; if one were left until after the wait, a
        // full pipe could block the game and the wait would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill();
            Assert.Fail("the run did not end");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void ALogOnAFullDeviceEndsNothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // Opening /dev/full succeeds but writes to it fail as on a full disk. It exists on Linux,
        // hence the early return elsewhere.
        File.CreateSymbolicLink(Path.Combine(data, "velvetine.log"), "/dev/full");

        var (code, output, errors) = Run(data);

        Assert.Equal(0, code);
        Assert.Single(errors.Split('\n'), l => l.Contains("logging to the console only", StringComparison.Ordinal));
        Assert.Contains("Starting VelvetineGame", output, StringComparison.Ordinal);
        // The save is still written, so the trouble stays with the log.
        Assert.True(File.Exists(Path.Combine(data, "Xsave")), errors);
    }

    [Fact]
    public void AnUnwritableDataFolderLogsToTheConsoleAsItSays()
    {
        // A plain file stands where a parent folder is needed, so creating the data folder fails
        // whatever rights the user has.
        string blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "");

        var (code, output, errors) = Run(Path.Combine(blocker, "data"));

        Assert.Equal(0, code);
        Assert.Contains("logging to the console only", errors, StringComparison.Ordinal);
        Assert.Contains("Starting VelvetineGame", output, StringComparison.Ordinal);
        // Debug lines stay out of the console without --verbose.
        Assert.DoesNotContain("\njump\n", output, StringComparison.Ordinal);
    }
}
