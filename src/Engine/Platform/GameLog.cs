using Serilog;
using Serilog.Core;

namespace Velvetine.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The game's plain log lines. Each line goes to the console (when asked), to a rolling size-capped file (when a
/// folder is given) and to an in-memory tail that tests and the report read.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly Queue<string> tail = new();
    private readonly int tailCapacity;
    private Logger? file;

    public GameLog(bool console = false, int tailCapacity = 4096)
    {
        Console = console;
        this.tailCapacity = tailCapacity;
    }

    public bool Console { get; set; }

    /// <summary>Raised after each line is stored, on the writing thread; the shell shows warnings from it.</summary>
    public event Action<LogLevel, string>? LineWritten;
    public long LineCount { get; private set; }
    public string? FilePath { get; private set; }
    public IReadOnlyCollection<string> Lines => tail;

    /// <summary>Sends lines to "velvetine.log" in <paramref name="folder"/> too, rolled at 1 MB with 5 files kept.</summary>
    public bool AttachFile(string folder) => AttachFile(folder, 1_000_000, 5);

    /// <summary>
    /// Sends lines to "velvetine.log" in <paramref name="folder"/> too: a new file is begun when one reaches
    /// <paramref name="fileSizeLimitBytes"/> ("velvetine_001.log", ...), and only the newest
    /// <paramref name="retainedFileCount"/> files are kept. Each line reaches the file as it is written.
    /// </summary>
    public bool AttachFile(string folder, long fileSizeLimitBytes, int retainedFileCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(fileSizeLimitBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(retainedFileCount, 1);
        file?.Dispose();
        file = null;
        try
        {
            Directory.CreateDirectory(folder);
            FilePath = Path.Combine(folder, "velvetine.log");
            file = new LoggerConfiguration()
                .MinimumLevel.Verbose()
                .WriteTo.File(FilePath, outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:l}{NewLine}",
                    fileSizeLimitBytes: fileSizeLimitBytes, rollOnFileSizeLimit: true, retainedFileCountLimit: retainedFileCount,
                    flushToDiskInterval: TimeSpan.FromSeconds(2))
                .CreateLogger();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FilePath = null;
            Write(LogLevel.Warning, $"Log file cannot be written in '{folder}' ({e.Message}); logging to the console only.");
            return false;
        }
    }

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        line ??= "";
        lock (tail)
        {
            LineCount++;
            if (tail.Count == tailCapacity) tail.Dequeue();
            tail.Enqueue(line);
        }
        if (Console)
        {
            if (level == LogLevel.Error) System.Console.Error.WriteLine(line);
            else System.Console.WriteLine(line);
        }
        switch (level)
        {
            case LogLevel.Error: file?.Error("{Line:l}", line); break;
            case LogLevel.Warning: file?.Warning("{Line:l}", line); break;
            default: file?.Information("{Line:l}", line); break;
        }
        LineWritten?.Invoke(level, line);
    }

    public bool Contains(string line)
    {
        lock (tail) return tail.Contains(line);
    }

    public int Count(string line)
    {
        lock (tail) return tail.Count(l => l == line);
    }

    public void Clear()
    {
        lock (tail) tail.Clear();
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
