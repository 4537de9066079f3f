using System.Globalization;
using Velvetine.Engine.Platform;

namespace Velvetine.Engine;

public enum LogLevel
{
    /// <summary>Chatty lines (one per bill, one per customer): kept in memory, in the file and on the console only when verbose.</summary>
    Debug = -1,
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// The game's plain log lines. Each line goes to the console (when asked), to a rolling size-capped file (when a
/// folder is given) and to an in-memory tail that tests and the report read. Writing a line never fails: a file that
/// cannot take it is given up with one warning, and the game goes on.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>Below this much free space the log stops writing, so the save still finds room.</summary>
    public const long DefaultReserveBytes = 8L * 1024 * 1024;

    private readonly Queue<string> tail = new();
    private readonly int tailCapacity;
    private LogFile? file;
    private string? fileFolder;

    public GameLog(bool console = false, int tailCapacity = 4096)
    {
        Console = console;
        this.tailCapacity = tailCapacity;
    }

    public bool Console { get; set; }

    /// <summary>Debug lines go to the console and the file too, not only to memory.</summary>
    public bool Verbose { get; set; }

    /// <summary>Free bytes the file leaves on its disk; it stops before going below.</summary>
    public long ReserveBytes { get; set; } = DefaultReserveBytes;

    /// <summary>Raised after each line is stored, on the writing thread; the shell shows warnings from it.</summary>
    public event Action<LogLevel, string>? LineWritten;
    public long LineCount { get; private set; }

    /// <summary>Lines that reached the file so far.</summary>
    public long FileLineCount { get; private set; }

    /// <summary>The file lines go to now; null without one, or once it has stopped.</summary>
    public string? FilePath => file is { IsOpen: true } f ? f.Path : null;

    /// <summary>Why the file stopped taking lines, or null.</summary>
    public string? FileProblem { get; private set; }

    public IReadOnlyCollection<string> Lines => tail;

    // Tests stand in for the disk here: its free space, and how a file is opened.
    internal Func<string, long?>? FreeSpaceProbe { get; set; }
    internal Func<string, Stream>? FileOpener { get; set; }

    /// <summary>Sends lines to "velvetine.log" in <paramref name="folder"/> too, rolled at 1 MB with 5 files kept.</summary>
    public bool AttachFile(string folder) => AttachFile(folder, 1_000_000, 5);

    /// <summary>
    /// Sends lines to "velvetine.log" in <paramref name="folder"/> too: a new file is begun when one reaches
    /// <paramref name="fileSizeLimitBytes"/> ("velvetine_001.log", ...), and only the newest
    /// <paramref name="retainedFileCount"/> files are kept. Each line reaches the file as it is written. When the
    /// file cannot be written, says so once and turns the console on.
    /// </summary>
    public bool AttachFile(string folder, long fileSizeLimitBytes, int retainedFileCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(fileSizeLimitBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(retainedFileCount, 1);
        DetachFile();
        FileProblem = null;
        string? problem;
        try
        {
            Directory.CreateDirectory(folder);
            var opened = new LogFile(folder, fileSizeLimitBytes, retainedFileCount, ReserveBytes, FreeSpaceProbe, FileOpener);
            problem = opened.Problem;
            if (problem == null)
            {
                file = opened;
                fileFolder = folder;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
        }

        FileProblem = problem;
        Console = true;
        Write(LogLevel.Warning, $"Log file cannot be written in '{folder}' ({problem}); logging to the console only.");
        return false;
    }

    public void Debug(string line) => Write(LogLevel.Debug, line);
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
        bool shown = level != LogLevel.Debug || Verbose;
        if (Console && shown)
        {
            if (level >= LogLevel.Warning) System.Console.Error.WriteLine(line);
            else System.Console.WriteLine(line);
        }
        if (shown && file is { } f)
        {
            if (f.Write(Stamp(level, line)))
            {
                FileLineCount++;
            }
            else
            {
                // The disk is full or failing: the game goes on without the file, and says so once.
                FileProblem = f.Problem;
                DetachFile();
                Console = true;
                Write(LogLevel.Warning, $"Log stopped: {FileProblem} (the folder '{fileFolder}'); logging to the console only.");
            }
        }
        LineWritten?.Invoke(level, line);
    }

    private static string Stamp(LogLevel level, string line)
    {
        string tag = level switch
        {
            LogLevel.Debug => "DBG",
            LogLevel.Warning => "WRN",
            LogLevel.Error => "ERR",
            _ => "INF",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {line}");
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

    private void DetachFile()
    {
        var f = file;
        file = null;
        f?.Dispose();
    }

    /// <summary>Closes the file; never throws, whatever the disk does.</summary>
    public void Dispose() => DetachFile();
}
