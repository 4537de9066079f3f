/*
 * Ends runs in different ways and checks what is left behind: the focus-lost and quit events, the
 * frame count, the save and the report. Two tests work inside the process on a GameHost or
 * EngineSession with a probe component, and one delivers signals to QuitSignals directly. The last
 * starts the real program, waits for its log file, sends it a signal with kill and then reads its
 * exit code, save and report. Files go to a temporary folder that belongs to the test instance and
 * is deleted in Dispose.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Velvetine.Desktop.Shell;
using Velvetine.Engine;

namespace Velvetine.Tests.Desktop;

/// <summary>Every way out of a run saves and writes the report: the game's own quit, and the signals.</summary>
public sealed class QuitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so theory rows do not see one another's saves
    /// or reports.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("velvetine-quit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Asks to quit in the single frame whose number equals frame, which the scene builder sets
    /// while adding the component.
    /// </summary>
    private sealed class QuitAt : Component
    {
        public int frame;
        protected internal override void OnUpdate()
        {
            if (Time.FrameCount == frame) Host.RequestQuit();
        }
    }

    private sealed class FixtureGame(Action<Scene> build) : IGameEntry
    {
        public void RegisterScenes(GameHost host) => host.RegisterScene(0, "fixture", build);
    }

    [Fact]
    public void TheGamesQuitEndsAHeadlessRunAfterThatFrameWithASave()
    {
        SessionTests.FocusProbe? probe = null;
        using var session = new EngineSession(new FixtureGame(s =>
        {
            probe = s.CreateObject("Probe").AddComponent<SessionTests.FocusProbe>();
            s.CreateObject("Quit").AddComponent<QuitAt>(q => q.frame = 30);
        }), new GameHost(1, new GameLog(), folder), autoplay: false);
        var report = new Dictionary<string, object?>();

        // With no time limit and a token that cannot be cancelled, the component's request is what
        // ends this run.
        Assert.Equal(0, HeadlessHost.Run(session, seconds: null, static () => FrameInput.None, report, CancellationToken.None));
        // The frame that asks is finished and counted, so a request in frame 30 gives 30 frames
        // and not 29.
        Assert.Equal(30L, report["frames"]);
        Assert.Equal(["lost", "quit"], probe!.Events);
    }

    [Fact]
    public void ARequestedQuitStillQuitsOnce()
    {
        var host = new GameHost();
        SessionTests.FocusProbe? probe = null;
        host.LoadScene(0, "probe", s => probe = s.CreateObject("Probe").AddComponent<SessionTests.FocusProbe>());
        host.RequestQuit();
        Assert.True(host.QuitRequested);
        // A request just sets the flag; the events wait until Quit is called, and the second Quit
        // adds none.
        Assert.Empty(probe!.Events);
        host.Quit();
        host.Quit();
        Assert.Equal(["lost", "quit"], probe.Events);
    }

    [Fact]
    public void TheFirstSignalAsksToQuitAndASecondOneLetsTheProcessGo()
    {
        using var signals = new QuitSignals();
        var lines = new List<string>();
        // The sink is static and shared with other code in the process, so the old one is kept
        // here and put back in the finally block.
        var sink = DesktopLog.Sink;
        DesktopLog.Sink = lines.Add;
        try
        {
            // Starting from null tells a callback that was not called apart from one that got
            // false. True holds back the signal's default action; false lets it end the process.
            bool? first = null, second = null;
            signals.Deliver(PosixSignal.SIGTERM, c => first = c);
            Assert.True(signals.Token.IsCancellationRequested);
            signals.Deliver(PosixSignal.SIGINT, c => second = c);
            Assert.True(first);
            Assert.False(second);
            // The first signal stays on record although SIGINT came after it.
            Assert.Equal(PosixSignal.SIGTERM, signals.Received);
            Assert.Equal(2, lines.Count);
        }
        finally
        {
            DesktopLog.Sink = sink;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGHUP", 1)]
    [InlineData("SIGINT", 2)]
    public void ASignalToAHeadlessRunSavesWritesTheReportAndExitsNormally(string name, int number)
    {
        // Elsewhere the test returns early and counts as passed without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string game = Path.Combine(AppContext.BaseDirectory, "velvetine.dll");
        string data = Path.Combine(folder, "data");
        string reportPath = Path.Combine(folder, "run.json");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string? a in new[] { game, "--headless", "--autoplay", "--seed", "1", "--data-dir", data, "--report", reportPath })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading starts before the wait, because a child that fills the error pipe would block
        // and not exit.
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            // The log file is opened after the signals are taken over, just before the first frame.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(Path.Combine(data, "velvetine.log")) && DateTime.UtcNow < deadline && !process.HasExited)
                Thread.Sleep(20);
            // The log file appears just before the first frame, so this pause lets some frames run
            // before the signal arrives.
            Thread.Sleep(300);
            Assert.Equal(0, kill(process.Id, number));
            Assert.True(process.WaitForExit(60_000), "the run did not end");
        }
        finally
        {
            // A failed assertion above must not leave the child running and writing into the
            // folder that Dispose deletes.
            if (!process.HasExited) process.Kill();
        }

        // Zero shows that the signal was handled: a process ended by the signal's default action
        // reports a non-zero code.
        Assert.Equal(0, process.ExitCode);
        Assert.True(File.Exists(Path.Combine(data, "Xsave")), errors.Result);
        using var report = JsonDocument.Parse(File.ReadAllText(reportPath));
        Assert.Equal(name, report.RootElement.GetProperty("quitSignal").GetString());
        Assert.Equal(0, report.RootElement.GetProperty("exitCode").GetInt32());
        Assert.Contains($"{name} received", errors.Result, StringComparison.Ordinal);
    }
}
