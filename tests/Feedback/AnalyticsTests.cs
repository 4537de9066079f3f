/*
 * Exercises game analytics through the file that JsonLineAnalytics writes and the host's log.
 * xUnit builds a new instance per test, so each test gets its own fixture in fx, and Dispose
 * releases it afterwards. Some tests read the JSON lines back from FilePath; those on routing put
 * a Recorder in place of a client in AnalyticsServices and read its calls. Others make writing
 * fail and look for the log line.
 */
using System.Text.Json;
using Velvetine.Engine;

namespace Velvetine.Tests.Feedback;

public class AnalyticsTests : IDisposable
{
    private readonly FeedbackFixture fx = new();

    public void Dispose() => fx.Dispose();

    private string FilePath => Path.Combine(fx.DataFolder, JsonLineAnalytics.DefaultFileName);

    /// <summary>
    /// Parse throws on a blank or half-written line, so reading back also proves that each line is
    /// a whole JSON value.
    /// </summary>
    private List<JsonElement> Lines() =>
        File.ReadAllLines(FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// One list serves both interfaces, so the order of calls across them can be compared.
    /// </summary>
    private sealed class Recorder : IProgressionAnalytics, INamedEventAnalytics
    {
        public List<string> Calls = new();
        public void Initialize() => Calls.Add("init");
        public void AddProgressionEvent(ProgressionStatus status, string progression) => Calls.Add($"{status}:{progression}");
        public void LogEvent(string eventName) => Calls.Add("event:" + eventName);
    }

    [Fact]
    public void TheGameStartIsOneInitialisationThenOneStartLine()
    {
        fx.Load(_ => { });
        fx.Host.Run(3);
        AnalyticsServices.For(fx.Host).ReportGameStart();
        var lines = Lines();
        Assert.Equal(2, lines.Count);
        Assert.Equal("progression", lines[0].GetProperty("service").GetString());
        Assert.Equal("initialize", lines[0].GetProperty("type").GetString());
        Assert.Equal("start", lines[1].GetProperty("type").GetString());
        Assert.Equal("Game Started", lines[1].GetProperty("progression").GetString());
        Assert.Equal(0.05, lines[1].GetProperty("gameTime").GetDouble(), 3);
        Assert.True(lines[1].TryGetProperty("utc", out _));
    }

    [Theory]
    [InlineData("Private Area Bought")]
    [InlineData("quote \" back\\slash\nnew line")]
    [InlineData("Özel alan açıldı")]
    [InlineData("{\"injected\":true}")]
    public void SendAnalyticsMessageLogsThenWritesOneEscapedLine(string message)
    {
        AnalyticsLogger logger = null!;
        fx.Load(s => logger = s.CreateObject("Analytics").AddComponent<AnalyticsLogger>());
        logger.SendAnalyticsMessage(message);
        Assert.True(fx.Host.Log.Contains($"Analitik olayı gönderildi: {message}"));
        // The log keeps the message as it is, but in the file a line break must be escaped:
        // written raw, the message with a newline would give two lines and Single would fail.
        string[] raw = File.ReadAllLines(FilePath);
        string line = Assert.Single(raw);
        var json = JsonDocument.Parse(line).RootElement;
        Assert.Equal("events", json.GetProperty("service").GetString());
        Assert.Equal(message, json.GetProperty("name").GetString());
        Assert.False(json.TryGetProperty("injected", out _));
    }

    [Fact]
    public void ABuyEventWiredToTheLoggerIsSentOncePerInvocation()
    {
        AnalyticsLogger logger = null!;
        var bought = new DesignerEvent();
        var rec = new Recorder();
        fx.Load(s => logger = s.CreateObject("Analytics").AddComponent<AnalyticsLogger>());
        // Installed after the logger was created, so the logger has to look up the client when it
        // sends. The default client would have made the file, hence the check below that none
        // exists.
        AnalyticsServices.For(fx.Host).NamedEvents = rec;
        bought.AddListener(() => logger.SendAnalyticsMessage("Private Area Bought"));
        bought.Invoke();
        Assert.Equal(new[] { "event:Private Area Bought" }, rec.Calls);
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void ReplacedClientsReceiveTheCallsInOrder()
    {
        fx.Load(_ => { });
        var rec = new Recorder();
        var services = AnalyticsServices.For(fx.Host);
        services.Progression = rec;
        services.ReportGameStart();
        Assert.Equal(new[] { "init", "Start:Game Started" }, rec.Calls);
        // One services object per host: were a new one returned, the replacement would be lost on
        // the next lookup.
        Assert.Same(services, AnalyticsServices.For(fx.Host));
    }

    [Fact]
    public void AnUnwritableFileLogsOnceAndTheGameGoesOn()
    {
        Directory.CreateDirectory(FilePath); // a folder where the file should be
        var client = new JsonLineAnalytics(FilePath, fx.Host.Log);
        // Neither call may throw, as that would end the test; the failure shows only in the log,
        // once for both events.
        client.LogEvent("a");
        client.LogEvent("b");
        Assert.Equal(1, fx.Host.Log.Lines.Count(l => l.StartsWith("Analytics: cannot write", StringComparison.Ordinal)));
    }

    [Fact]
    public void APipeAtTheFilesNameIsRefusedWithoutWaitingForAReader()
    {
        // Counts as passed, not skipped, on other systems.
        if (!OperatingSystem.IsLinux()) return;
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [FilePath])) mkfifo.WaitForExit();
        var client = new JsonLineAnalytics(FilePath, fx.Host.Log);
        // Opening a pipe for writing normally blocks until someone reads, and nobody does here. A
        // task with a 20 second limit turns such a hang into a failed test.
        var send = Task.Run(() =>
        {
            client.LogEvent("a");
            client.LogEvent("b");
        });
        Assert.True(send.Wait(TimeSpan.FromSeconds(20)), "writing an event waited for the pipe");
        string line = Assert.Single(fx.Host.Log.Lines, l => l.StartsWith("Analytics: cannot write", StringComparison.Ordinal));
        Assert.Contains("a FIFO", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ALowDiskDropsEventsToKeepTheSavesRoom()
    {
        // No disk has this much to spare, so the write must be refused before the file is even
        // created.
        fx.Host.Log.ReserveBytes = long.MaxValue;
        var client = new JsonLineAnalytics(FilePath, fx.Host.Log);
        client.LogEvent("a");
        Assert.False(File.Exists(FilePath));
        Assert.Contains(fx.Host.Log.Lines, l => l.StartsWith("Analytics: cannot write", StringComparison.Ordinal) && l.Contains("kept for the save", StringComparison.Ordinal));
    }

    [Fact]
    public void KeysAreNeverWrittenOrShown()
    {
        var settings = new AnalyticsSettings("game-key-123", "secret-456");
        var client = new JsonLineAnalytics(FilePath, fx.Host.Log, settings: settings);
        client.Initialize();
        client.LogEvent("x");
        string text = File.ReadAllText(FilePath);
        Assert.DoesNotContain("secret-456", text);
        Assert.DoesNotContain("game-key-123", text);
        Assert.DoesNotContain("secret-456", settings.ToString());
        // The first line is the one from Initialize: it may tell that keys are set, but not what
        // they are.
        Assert.True(JsonDocument.Parse(text.Split('\n')[0]).RootElement.GetProperty("configured").GetBoolean());
        Assert.DoesNotContain(fx.Host.Log.Lines, l => l.Contains("secret-456"));
        Assert.False(new AnalyticsSettings("  ", null).IsConfigured);
    }
}
