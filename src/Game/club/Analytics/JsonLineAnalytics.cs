using System.Text.Json;
using Velvetine.Engine;
using Velvetine.Engine.Platform;

/// <summary>
/// The default client of both analytics services: each call becomes one JSON line appended to a file in the data
/// folder. Nothing goes over the network. A file that cannot be written logs one line and events are dropped.
/// </summary>
public sealed class JsonLineAnalytics : IProgressionAnalytics, INamedEventAnalytics
{
    public const string DefaultFileName = "analytics.jsonl";

    private readonly GameLog log;
    private readonly FrameClock? clock;
    private readonly AnalyticsSettings settings;
    private bool reportedFailure;

    public JsonLineAnalytics(string filePath, GameLog log, FrameClock? clock = null, AnalyticsSettings? settings = null)
    {
        FilePath = filePath;
        this.log = log;
        this.clock = clock;
        this.settings = settings ?? new AnalyticsSettings(null, null);
    }

    public string FilePath { get; }

    public void Initialize() => Write("progression", "initialize", w => w.WriteBoolean("configured", settings.IsConfigured));

    public void AddProgressionEvent(ProgressionStatus status, string progression) =>
        Write("progression", status.ToString().ToLowerInvariant(), w => w.WriteString("progression", progression));

    public void LogEvent(string eventName) => Write("events", "event", w => w.WriteString("name", eventName));

    private void Write(string service, string type, Action<Utf8JsonWriter> body)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("service", service);
                w.WriteString("type", type);
                body(w);
                if (clock != null) w.WriteNumber("gameTime", Math.Round(clock.Time, 3));
                w.WriteString("utc", DateTime.UtcNow);
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // A pipe would hold the game until someone reads it; a low disk keeps its room for the save.
            if (!SafeFile.IsRegularOrMissing(FilePath, out string? reason)) throw new IOException(reason);
            if (DiskSpace.FreeBytes(string.IsNullOrEmpty(folder) ? "." : folder) is { } free && free < log.ReserveBytes)
                throw new IOException($"only {free / 1024:N0} KB are free, kept for the save");
            using (var file = SafeFile.OpenAppend(FilePath))
            {
                buffer.Position = 0;
                buffer.CopyTo(file);
            }
            reportedFailure = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!reportedFailure) log.Warning($"Analytics: cannot write '{FilePath}' ({e.Message}); events are dropped.");
            reportedFailure = true;
        }
    }
}
